using Kovra.Analytics;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas.Models;
using Kovra.Quest;
using SlotData = Kovra.PlayerDatas.Models.SlotData;

namespace Kovra.PlayerDatas
{
    // Throwing blades and coatings, filling and upgrading blade stacks, and the blade cap. Blade stacks never
    // empty their slot; the default blade is never used up.
    public partial class PlayerInventory
    {
        /// <summary>Largest single raise of the blade cap.</summary>
        public const int MaxCapStep = 24;

        /// <summary>Chooses the blade kind to throw: its first stack with blades left, else the default blade.</summary>
        public void SetShuriken(InventoryItem itemType)
        {
            if (DictWeapon.ContainsKey(itemType))
            {
                foreach (var stack in ListWeapon)
                {
                    if (stack.Item != itemType || stack.Quantity <= 0) continue;
                    ShurikenListSelect = itemType;
                    currentShirukenSlot = stack.SlotIndex;
                    return;
                }
            }
            ShurikenListSelect = InventoryItem.DefautShuriken;
            currentShirukenSlot = -1;
        }

        /// <summary>Chooses the coating for the next throws; None throws uncoated.</summary>
        public void SetPotion(InventoryItem itemType) => currentPotionItem = itemType;

        /// <summary>
        /// One throw: takes one blade of the chosen kind, from the chosen stack while it has blades and otherwise
        /// from the first stack of that kind that has, and returns the kind thrown. The default blade (and a kind
        /// with nothing left) returns None and uses nothing.
        /// </summary>
        public WeaponType GetWeaponType()
        {
            var kind = ShurikenListSelect;
            if (kind == InventoryItem.DefautShuriken) return WeaponType.None;
            if (!DictWeapon.TryGetValue(kind, out var count) || count <= 0)
            {
                DictWeapon.Remove(kind);
                return WeaponType.None;
            }
            int key = BladeStackToThrow(kind);
            if (key == -1)
            {
                DictWeapon.Remove(kind);   // the view was ahead of the slots
                return WeaponType.None;
            }
            _inventoryModel.DictSlotData[key].ItemData.Quantity--;
            currentShirukenSlot = key;
            ShurikenChange(key, kind, -1);

            AnalyticsManager.Count(KovraUtils.MatchInventoryToAnalysticParam(kind), 1);
            AnalyticsManager.Count(AnalyticLevelParam.use_shuriken, 1);

            CurrentWeaponType = KovraUtils.MatchWeaponType(kind);
            Raise(OnShurikenDataChange, DictWeapon);
            Raise(OnDataChange);
            SaveLocal();
            return CurrentWeaponType;
        }

        /// <summary>The chosen stack when it holds the kind with blades left, else the kind's first such stack, or -1.</summary>
        private int BladeStackToThrow(InventoryItem kind)
        {
            var slots = _inventoryModel.DictSlotData;
            if (slots.TryGetValue(currentShirukenSlot, out var chosen) && chosen.HaveItem && chosen.Item == kind && chosen.Quantity > 0)
                return currentShirukenSlot;
            for (int key = 0; key < TotalSlot; key++)
                if (slots.TryGetValue(key, out var slot) && slot.HaveItem && slot.Item == kind && slot.Quantity > 0) return key;
            return -1;
        }

        /// <summary>
        /// One coated throw: one unit of the chosen coating leaves its first stack, its views and its total.
        /// False when no coating is chosen or none is left (the throw is then uncoated).
        /// </summary>
        public bool UseGrease()
        {
            var grease = currentPotionItem;
            if (!DictPotion.TryGetValue(grease, out var count)) return false;
            int taken = TakeFromStacks(grease, 1);
            if (taken == 0)
            {
                DictPotion.Remove(grease);   // the view was ahead of the slots
                Raise(OnPotionDataChange, DictPotion);
                return false;
            }
            LowerTotal(grease, taken);

            if (count - 1 <= 0) DictPotion.Remove(grease);
            else DictPotion[grease] = count - 1;
            for (int i = 0; i < ListGrease.Count; i++)
            {
                var copy = ListGrease[i];
                if (copy.Item != grease) continue;
                copy.ItemData.Quantity--;
                if (copy.Quantity <= 0) ListGrease.RemoveAt(i);
                break;
            }
            Raise(OnPotionDataChange, DictPotion);
            SaveLocal();
            return true;
        }

        /// <summary>A copy of the chosen blade stack, or null when nothing has been thrown or no stack is chosen.</summary>
        public SlotData? GetShurikenSlotData()
        {
            if (CurrentWeaponType == WeaponType.None || currentShirukenSlot == -1) return null;
            return GetSlotData(currentShirukenSlot);
        }

        /// <summary>Moves a blade kind's view count by a signed amount; the quick panel follows the number of kinds.</summary>
        public void ShurikenChange(int slotIndex, InventoryItem type, int quantity)
        {
            if (DictWeapon.TryGetValue(type, out var count))
            {
                count += quantity;
                if (count <= 0)
                {
                    DictWeapon.Remove(type);
                    if (DictWeapon.Count <= 1) UIManager.Instance?.ToggleShurikenPanel(false);
                }
                else DictWeapon[type] = count;
            }
            else if (quantity > 0)
            {
                if (DictWeapon.Count == 1) UIManager.Instance?.ToggleShurikenPanel(true);
                DictWeapon[type] = quantity;
            }
            foreach (var copy in ListWeapon)
                if (copy.SlotIndex == slotIndex) copy.ItemData.Quantity += quantity;
        }

        /// <summary>The blade slot under <paramref name="slotIndex"/> when it holds <paramref name="type"/>, else null (logged).</summary>
        private SlotData? BladeSlot(int slotIndex, InventoryItem type, string separator)
        {
            if (!_inventoryModel.DictSlotData.TryGetValue(slotIndex, out var slot))
            {
                Log.Error("Error add shuriken! Dont have slotIndex" + separator + slotIndex);
                return null;
            }
            if (!slot.HaveItem || slot.Item != type)
            {
                Log.Error("Error add shuriken! Check slotData" + separator + slotIndex);
                return null;
            }
            return slot;
        }

        /// <summary>Adds up to <paramref name="quantity"/> to a blade stack without passing its capacity; returns what was added.</summary>
        private int FillBladeStack(SlotData slot, int quantity)
        {
            int room = Math.Max(0, StackCapacity(ItemType.WeaponType) - slot.Quantity);
            int crafted = Math.Min(quantity, room);
            slot.ItemData.Quantity += crafted;
            return crafted;
        }

        /// <summary>
        /// The smithy: adds crafted blades to one blade stack (up to its capacity) and takes the ore. Refused,
        /// changing nothing, when the slot does not hold that kind or the ore is not all there. The caller pays the gold.
        /// </summary>
        public bool CraftShuriken(int slotIndex, InventoryItem type, int quantity, InventoryItem resourceType, int resourceQuantity)
        {
            if (quantity < 0 || resourceQuantity < 0) { Log.Error("Wrong quantity"); return false; }
            var slot = BladeSlot(slotIndex, type, "");
            if (slot is null) return false;
            if (resourceQuantity > 0 && HeldInSlots(resourceType) < resourceQuantity)
            {
                Log.Error("Not enough " + resourceType + " to craft " + type);
                return false;
            }
            int crafted = FillBladeStack(slot, quantity);
            if (resourceQuantity > 0) UsedItem(resourceType, resourceQuantity, false);
            ShurikenChange(slotIndex, type, crafted);
            AchievementManager.Instance?.CraftShuriken(crafted);
            Raise(OnShurikenDataChange, DictWeapon);
            Raise(OnDataChange);
            SaveLocal();
            return true;
        }

        /// <summary>
        /// The smithy's "craft all": fills several blade stacks, takes all the ore and pays the gold. Every entry,
        /// every material and the gold are checked first, so the craft either completes or changes nothing.
        /// </summary>
        public bool CraftAllShuriken(List<SlotData> slotDatas, Dictionary<InventoryItem, int> dictResource, int totalGold)
        {
            if (slotDatas is null || dictResource is null || totalGold < 0) { Log.Error("Wrong quantity"); return false; }
            foreach (var entry in slotDatas)
            {
                if (entry?.ItemData is null || entry.Quantity < 0) { Log.Error("Wrong quantity"); return false; }
                if (BladeSlot(entry.SlotIndex, entry.Item, " ") is null) return false;
            }
            foreach (var (item, amount) in dictResource)
            {
                if (amount >= 1 && HeldInSlots(item) < amount)
                {
                    Log.Error("Not enough " + item + " to craft shuriken");
                    return false;
                }
            }
            if (totalGold > 0 && PlayerData.PlayerProp.Gold < totalGold) { Log.Error("Wrong number of Gold"); return false; }

            foreach (var (item, amount) in dictResource)
                if (amount >= 1) UsedItem(item, amount, false);
            var names = GameAsset.Instance?.InventoryItemAsset;
            foreach (var entry in slotDatas)
            {
                var kind = entry.Item;
                int crafted = FillBladeStack(_inventoryModel.DictSlotData[entry.SlotIndex], entry.Quantity);
                AnalyticsManager.LogEventCraft("craft_shuriken", names?.GetName(kind) ?? kind.ToString(), crafted);
                AchievementManager.Instance?.CraftShuriken(crafted);
                DictWeapon.TryGetValue(kind, out var count);
                DictWeapon[kind] = count + crafted;
                foreach (var copy in ListWeapon)
                    if (copy.SlotIndex == entry.SlotIndex) copy.ItemData.Quantity += crafted;
            }
            if (DictWeapon.Count > 1) UIManager.Instance?.ToggleShurikenPanel(true);
            if (totalGold > 0) PlayerData.PlayerProp.UseGold(totalGold, "Craft Shuriken");
            Raise(OnShurikenDataChange, DictWeapon);
            Raise(OnDataChange);
            SaveLocal();
            return true;
        }

        /// <summary>Rewarded blades (the lucky wheel): added to one blade stack with no cap.</summary>
        public bool RewardShuriken(int slotIndex, InventoryItem type, int quantity)
        {
            if (quantity < 0) { Log.Error("Wrong quantity"); return false; }
            var slot = BladeSlot(slotIndex, type, "");
            if (slot is null) return false;
            slot.ItemData.Quantity += quantity;
            if (DictWeapon.TryGetValue(type, out var count)) DictWeapon[type] = count + quantity;
            foreach (var copy in ListWeapon)
                if (copy.SlotIndex == slotIndex) copy.ItemData.Quantity += quantity;
            Raise(OnShurikenDataChange, DictWeapon);
            SaveLocal();
            return true;
        }

        /// <summary>Turns a blade stack into a full stack of a better kind (the caller pays); the views are rebuilt either way.</summary>
        public void UpgradeWeapon(int slotIndex, InventoryItem weaponToUpgrade, InventoryItem weaponTarget)
        {
            if (Category(weaponTarget) != ItemType.WeaponType) Log.Error("Can not upgrade into " + weaponTarget);
            else if (_inventoryModel.DictSlotData.TryGetValue(slotIndex, out var slot) && slot.HaveItem && slot.Item == weaponToUpgrade)
                slot.Fill(weaponTarget, StackCapacity(ItemType.WeaponType));
            RefreshDict(false);
        }

        /// <summary>Raises the blade cap by 1 to 24 (a larger step is ignored), never past 300; saves in every case.</summary>
        public void AddShurikenCap(int number)
        {
            if (number >= 1 && number <= MaxCapStep) _inventoryModel.ShurikenCap += number;
            if (_inventoryModel.ShurikenCap > InventoryModel.MaxShurikenCap) _inventoryModel.ShurikenCap = InventoryModel.MaxShurikenCap;
            SaveLocal();
        }

        /// <summary>The smithy marker: some blade stack (not the default blade) holds fewer than the cap.</summary>
        public bool CanCraftShuriken()
        {
            foreach (var stack in ListWeapon)
                if (stack.Item != InventoryItem.DefautShuriken && stack.Quantity < ShurikenCap) return true;
            return false;
        }

        /// <summary>Whether a stack of that blade kind exists (an exhausted one counts).</summary>
        public bool HasShuriken(InventoryItem type)
        {
            foreach (var stack in ListWeapon)
                if (stack.HaveItem && stack.Item == type) return true;
            return false;
        }

        public bool CheckWeapon(InventoryItem weaponType)
        {
            foreach (var stack in ListWeapon)
                if (stack.Item == weaponType) return true;
            return false;
        }
    }
}
