using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas.Models;
using SlotData = Kovra.PlayerDatas.Models.SlotData;
using Kovra.Quest;
using static GameDefine;

namespace Kovra.PlayerDatas
{
    /// <summary>
    /// The slot inventory's manager and the only code that changes its slots. Next to the slots it keeps views
    /// rebuilt from them (lists per category, counts per item) for screens, the stage and the quests, and it
    /// announces every change through its events.
    /// </summary>
    public partial class PlayerInventory : PlayerModelBase
    {
        /// <summary>Stack size of every category but the blades.</summary>
        public const int ItemStack = 100;

        private readonly InventoryModel _inventoryModel = new();

        public Dictionary<InventoryItem, int> DictPotion { get; set; } = new();
        public Dictionary<InventoryItem, int> DictWeapon { get; set; } = new();
        public Dictionary<InventoryItem, int> DictHealth { get; set; } = new();
        public List<SlotData> ListBossDoll { get; set; } = new();
        public List<SlotData> ListWeapon { get; set; } = new();
        public List<SlotData> ListGrease { get; set; } = new();
        public List<SlotData> ListMaterials { get; set; } = new();
        public List<SlotData> ListConsumable { get; set; } = new();
        public Dictionary<InventoryItem, int> DictTotalItem { get; set; } = new();
        public InventoryItem currentPotionItem { get; set; }
        public WeaponType CurrentWeaponType { get; set; }
        public int currentShirukenSlot { get; set; }

        public event Action<object>? OnPotionDataChange;
        public event Action<object>? OnShurikenDataChange;
        public event Action<object>? OnHealthItemDataChange;
        public event Action? OnShielItemDataChange;
        public event Action<InventoryItem>? OnAutoSort;
        public event Action? OnDataChange;

        public InventoryItem ShurikenListSelect { get; set; }

        /// <summary>
        /// Opens a dialogue by its id, with its resources loaded: set by the popup canvas to open
        /// <c>PopupName.Dialog</c> on the default layer. Unset (no popup canvas yet), nothing opens.
        /// </summary>
        public static Action<string>? OpenDialogue { get; set; }

        public override BaseModel Model => _inventoryModel;

        public int MaxShurikenCap => _inventoryModel.ShurikenCap;
        public int ShurikenCap => _inventoryModel.ShurikenCap;
        public int TotalSlot => _inventoryModel.TotalSlot;
        public bool HasEmptySlot => GetEmtySlot() != -1;

        // ---- loading and saving ----------------------------------------------------------------------

        public override Task Load() =>
            LoadModel(_inventoryModel, () => MainThreadWork.AfterRealtime(0.2f, AfterLoad));

        public override void SaveLocal() => StartSave(_inventoryModel);

        public override void SaveLocalDirty() => SaveWithWindow(_inventoryModel, 2f);

        public InventoryData ExportData() => _inventoryModel.ExportData();

        /// <summary>Views, at least fifteen slots, and the default blade once the main tutorial is done.</summary>
        private void AfterLoad()
        {
            RefreshDict(false);
            if (TotalSlot <= InventoryModel.FirstRunSlots - 1) AddSlotInventory(InventoryModel.FirstRunSlots - TotalSlot);
            if (GetNumberItem(InventoryItem.DefautShuriken, false) == 0
                && PlayerData.PlayerProp.IsUnlockFeature(UnlockFeature.CompleteMainTutorial))
                AddItem(InventoryItem.DefautShuriken, 1, false);
        }

        // ---- categories and capacity -----------------------------------------------------------------

        /// <summary>The item's category from the item table, None without one.</summary>
        public static ItemType Category(InventoryItem item) => GameAsset.Instance?.GetInventoryType(item) ?? ItemType.None;

        /// <summary>How many of a category one slot holds: the blade cap + 1 for blades, else 100.</summary>
        public int StackCapacity(ItemType type) =>
            type == ItemType.WeaponType && _inventoryModel.ShurikenCap > 0 ? _inventoryModel.ShurikenCap + 1 : ItemStack;

        // ---- queries ---------------------------------------------------------------------------------

        /// <summary>How many the player holds: the blade view for blades, the totals for everything else.</summary>
        public int GetNumberItem(InventoryItem type, bool onlyItemShuriken = false)
        {
            var counts = Category(type) == ItemType.WeaponType ? DictWeapon : DictTotalItem;
            return counts.TryGetValue(type, out var n) ? n : 0;
        }

        /// <summary>The lowest empty slot, or -1.</summary>
        public int GetEmtySlot()
        {
            var slots = _inventoryModel.DictSlotData;
            for (int key = 0; key < TotalSlot; key++)
                if (slots.TryGetValue(key, out var slot) && !slot.HaveItem) return key;
            return -1;
        }

        public int GetTotalEmtySlot()
        {
            var slots = _inventoryModel.DictSlotData;
            int empty = 0;
            for (int key = 0; key < TotalSlot; key++)
                if (slots.TryGetValue(key, out var slot) && !slot.HaveItem) empty++;
            return empty;
        }

        public bool IsMaxSlotInventory() => TotalSlot >= InventoryModel.MaxSlots;

        /// <summary>A deep copy of the slot, or null when there is no such key.</summary>
        public SlotData? GetSlotData(int slotIndex) =>
            _inventoryModel.DictSlotData.TryGetValue(slotIndex, out var slot) ? slot.Copy() : null;

        /// <summary>Whether the whole quantity fits: a blade kind needs an empty slot per stack it fills, anything else stack room.</summary>
        public bool CanAddItem(InventoryItem itemType, int quantity)
        {
            if (itemType is InventoryItem.None or InventoryItem.Default) return false;
            var category = Category(itemType);
            if (category == ItemType.WeaponType) return GetTotalEmtySlot() >= BladeStacks(itemType, quantity, StackCapacity(category));
            return FitsInStacks(itemType, StackCapacity(category), quantity);
        }

        public bool CanAddItem(ItemData itemData) => itemData is not null && CanAddItem(itemData.InventoryItem, itemData.Quantity);

        /// <summary>Gold and gems need no room; any other reward fits when it is an item that fits.</summary>
        public bool CanAddItem(RewardInfo reward)
        {
            if (reward is null) return false;
            if (reward.RewardType is RewardType.Gold or RewardType.Gem) return true;
            var item = KovraUtils.MatchInventoryItemFromReward(reward.RewardType);
            return item != InventoryItem.None && CanAddItem(item, reward.Quantity);
        }

        /// <summary>
        /// Whether every item of the list fits at once, counting the stacks each quantity needs: rewards are
        /// placed in order on a scratch copy of the slots, into room left in stacks of the same item first.
        /// Gold, gems and slot rewards need no room.
        /// </summary>
        public bool CanAddListItem(List<RewardInfo> rewards)
        {
            if (rewards is null) return true;
            int n = TotalSlot;
            var items = new InventoryItem[n];
            var counts = new int[n];
            var slots = _inventoryModel.DictSlotData;
            for (int key = 0; key < n; key++)
            {
                if (!slots.TryGetValue(key, out var slot)) { items[key] = InventoryItem.Default; continue; }   // no slot: no room
                items[key] = slot.HaveItem ? slot.Item : InventoryItem.None;
                counts[key] = slot.Quantity;
            }
            foreach (var reward in rewards)
            {
                if (reward is null || reward.Quantity <= 0) continue;
                if (reward.RewardType is RewardType.Gold or RewardType.Gem or RewardType.InventorySlot) continue;
                var item = KovraUtils.MatchInventoryItemFromReward(reward.RewardType);
                if (item == InventoryItem.None) continue;
                var category = Category(item);
                int cap = StackCapacity(category);
                int left = category == ItemType.WeaponType ? BladeStacks(item, reward.Quantity, cap) * cap : reward.Quantity;
                if (category != ItemType.WeaponType)
                {
                    for (int key = 0; key < n && left > 0; key++)
                    {
                        if (items[key] != item || counts[key] >= cap) continue;
                        int put = Math.Min(left, cap - counts[key]);
                        counts[key] += put;
                        left -= put;
                    }
                }
                for (int key = 0; key < n && left > 0; key++)
                {
                    if (items[key] != InventoryItem.None) continue;
                    int put = Math.Min(left, cap);
                    items[key] = item;
                    counts[key] = put;
                    left -= put;
                }
                if (left > 0) return false;
            }
            return true;
        }

        // ---- adding ----------------------------------------------------------------------------------

        public bool AddItem(InventoryItem inventoryItem, int quantity, bool ignoreShowPack) =>
            AddItem(inventoryItem, Category(inventoryItem), quantity, ignoreShowPack, true);

        public bool AddItem(ItemData itemData, bool ignoreShowPack) =>
            itemData is not null && AddItem(itemData.InventoryItem, itemData.Quantity, ignoreShowPack);

        /// <summary>Adds a reward that is an item; gold and gems are no items and are refused here.</summary>
        public bool AddItem(RewardInfo reward, bool ignoreShowPack)
        {
            if (reward is null) return false;
            if (reward.RewardType is RewardType.Gold or RewardType.Gem)
            {
                Log.Error("Not an item reward " + reward.RewardType);
                return false;
            }
            return AddItem(KovraUtils.MatchInventoryItemFromReward(reward.RewardType), reward.Quantity, ignoreShowPack);
        }

        /// <summary>
        /// Adds the whole quantity or nothing. A blade kind arrives as full stacks in the first empty slots, one for
        /// every stack's worth of the quantity begun (so none of a large reward is lost);
        /// anything else tops up its stacks below capacity, then fills empty slots, lowest key first. When the
        /// whole quantity does not fit, nothing is added and false comes back, so the caller still holds the
        /// item (and can send it to the mailbox).
        /// </summary>
        public bool AddItem(InventoryItem inventoryItem, ItemType itemType, int quantity, bool ignoreShowPack, bool refreshDict)
        {
            if (inventoryItem == InventoryItem.None || quantity <= 0) return false;
            if (inventoryItem == InventoryItem.DefautShuriken && GetNumberItem(inventoryItem, false) != 0) return false;
            int cap = StackCapacity(itemType);
            var slots = _inventoryModel.DictSlotData;

            if (itemType == ItemType.Grease && !PlayerData.PlayerProp.IsUnlockFeature(UnlockFeature.UnlockListGrease))
                PlayerData.PlayerProp.UnlockFeature(UnlockFeature.UnlockListGrease);

            if (itemType == ItemType.WeaponType)
            {
                int stacks = BladeStacks(inventoryItem, quantity, cap);
                if (GetTotalEmtySlot() < stacks) return false;
                for (int i = 0; i < stacks; i++) slots[GetEmtySlot()].Fill(inventoryItem, cap);
                if (refreshDict) RefreshDict(false);
                AchievementManager.Instance?.ObtainShuriken(inventoryItem);
                IAPManager.Instance?.CheckPack(IAPType.UpgradeShuriken, true);
                return true;
            }

            if (!FitsInStacks(inventoryItem, cap, quantity)) return false;

            int left = quantity;
            for (int key = 0; key < TotalSlot && left > 0; key++)
            {
                if (!slots.TryGetValue(key, out var slot) || !slot.HaveItem) continue;
                if (slot.Item != inventoryItem || slot.Quantity >= cap) continue;
                int put = Math.Min(left, cap - slot.Quantity);
                slot.ItemData.Quantity += put;
                left -= put;
            }
            while (left > 0)
            {
                int key = GetEmtySlot();
                if (key == -1) break;   // cannot happen after the fit test
                if (left > cap)
                {
                    slots[key].Fill(inventoryItem, cap);
                    left -= cap;
                    if (!ignoreShowPack && GetTotalEmtySlot() <= 2) IAPManager.Instance?.ShowInventoryPack();
                }
                else
                {
                    if (!ignoreShowPack && GetTotalEmtySlot() <= 2) IAPManager.Instance?.ShowInventoryPack();
                    slots[key].Fill(inventoryItem, left);
                    left = 0;
                }
            }
            if (inventoryItem == InventoryItem.Shield) Raise(OnShielItemDataChange);
            if (refreshDict) RefreshDict(false);
            return true;
        }

        /// <summary>
        /// The blade stacks a quantity of new blades fills: one for every stack's worth begun, at least one; the
        /// training blade is only ever one stack.
        /// </summary>
        public static int BladeStacks(InventoryItem blade, int quantity, int cap) =>
            blade == InventoryItem.DefautShuriken || cap <= 0 || quantity <= cap ? 1 : (int)Math.Min(InventoryModel.MaxSlots + 1L, ((long)quantity + cap - 1) / cap);

        /// <summary>Whether <paramref name="quantity"/> fits into room of its stacks and empty slots.</summary>
        private bool FitsInStacks(InventoryItem item, int cap, int quantity)
        {
            int left = quantity;
            var slots = _inventoryModel.DictSlotData;
            for (int key = 0; key < TotalSlot && left > 0; key++)
            {
                if (!slots.TryGetValue(key, out var slot)) continue;
                if (!slot.HaveItem) left -= cap;
                else if (slot.Item == item && slot.Quantity < cap) left -= cap - slot.Quantity;
            }
            return left <= 0;
        }

        public void AddSlotInventory()
        {
            _inventoryModel.AddSlotInventory();
            SaveLocal();
        }

        public void AddSlotInventory(int slot)
        {
            _inventoryModel.AddSlotInventory(slot);
            SaveLocal();
        }

        // ---- views -----------------------------------------------------------------------------------

        /// <summary>Rebuilds every view from the slots, raises the view events and saves.</summary>
        public void RefreshDict(bool autoSort)
        {
            DictPotion.Clear();
            DictTotalItem.Clear();
            DictHealth.Clear();
            DictWeapon.Clear();
            ListBossDoll.Clear();
            ListWeapon.Clear();
            ListGrease.Clear();
            ListMaterials.Clear();
            ListConsumable.Clear();
            int lowestBlade = -1, chosenBlade = -1;

            var slots = _inventoryModel.DictSlotData;
            for (int key = 0; key < TotalSlot; key++)
            {
                if (!slots.TryGetValue(key, out var slot) || !slot.HaveItem || slot.Item == InventoryItem.None) continue;
                var item = slot.Item;
                int quantity = slot.Quantity;
                var category = Category(item);
                switch (category)
                {
                    case ItemType.CollectItemPoison:
                    case ItemType.CollectItemOre:
                        ListMaterials.Add(slot.Copy());
                        break;
                    case ItemType.WeaponType:
                        if (lowestBlade == -1) lowestBlade = key;
                        if (chosenBlade == -1 && item == ShurikenListSelect && quantity > 0) chosenBlade = key;
                        ListWeapon.Add(slot.Copy());
                        AddCount(DictWeapon, item, quantity, onlyPositive: true);
                        continue;   // blades have no total
                    case ItemType.Grease:
                        ListGrease.Add(slot.Copy());
                        AddCount(DictPotion, item, quantity, onlyPositive: false);
                        break;
                    case ItemType.CanUse:
                        ListConsumable.Add(slot.Copy());
                        break;
                    case ItemType.BossDoll:
                        ListBossDoll.Add(slot.Copy());
                        break;
                    case ItemType.HealthItem:
                        ListConsumable.Add(slot.Copy());
                        AddCount(DictHealth, item, quantity, onlyPositive: true);
                        break;
                }
                AddCount(DictTotalItem, item, quantity, onlyPositive: false);
            }
            // The chosen blade stays on a stack of its own kind; with none chosen (or none left) the lowest blade slot.
            currentShirukenSlot = chosenBlade != -1 ? chosenBlade : lowestBlade;

            UIManager.Instance?.ToggleShurikenPanel(DictWeapon.Count > 1);
            Raise(OnPotionDataChange, DictPotion);
            Raise(OnHealthItemDataChange, DictHealth);
            RefreshShuriken(autoSort);
            Raise(OnDataChange);
            SaveLocal();
        }

        private static void AddCount(Dictionary<InventoryItem, int> counts, InventoryItem item, int quantity, bool onlyPositive)
        {
            if (counts.TryGetValue(item, out var n)) counts[item] = n + quantity;
            else if (!onlyPositive || quantity > 0) counts[item] = quantity;
        }

        public void RefreshData() => Raise(OnDataChange);
        public void RefreshPotion() => Raise(OnPotionDataChange, DictPotion);
        public void RefreshHealthItem() => Raise(OnHealthItemDataChange, DictHealth);

        private readonly List<KeyValuePair<InventoryItem, int>> _bladeOrder = new();

        /// <summary>Puts the blade view in order (the default blade first, then by item number) and tells the blade screens.</summary>
        public void RefreshShuriken(bool autoSort)
        {
            _bladeOrder.Clear();
            foreach (var entry in DictWeapon) _bladeOrder.Add(entry);
            _bladeOrder.Sort(static (a, b) => BladeViewRank(a.Key).CompareTo(BladeViewRank(b.Key)));
            DictWeapon.Clear();
            foreach (var (item, count) in _bladeOrder) DictWeapon[item] = count;
            _bladeOrder.Clear();
            if (autoSort) Raise(OnAutoSort, ShurikenListSelect);
            else Raise(OnShurikenDataChange, DictWeapon);
        }

        private static int BladeViewRank(InventoryItem item) => item == InventoryItem.DefautShuriken ? -1 : (int)item;

        // ---- guarded events --------------------------------------------------------------------------

        private static void Raise(Action? handlers)
        {
            if (handlers is null) return;
            foreach (var d in handlers.GetInvocationList())
            {
                try { ((Action)d)(); } catch (Exception e) { Log.Exception(e, null); }
            }
        }

        private static void Raise<T>(Action<T>? handlers, T arg)
        {
            if (handlers is null) return;
            foreach (var d in handlers.GetInvocationList())
            {
                try { ((Action<T>)d)(arg); } catch (Exception e) { Log.Exception(e, null); }
            }
        }
    }
}
