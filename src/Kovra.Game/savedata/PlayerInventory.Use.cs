using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas.Models;
using SlotData = Kovra.PlayerDatas.Models.SlotData;
using Kovra.Quest;

namespace Kovra.PlayerDatas
{
    // Taking items out of the slots, exchanging two slots and sorting the whole inventory.
    public partial class PlayerInventory
    {
        /// <summary>The dialogue that explains where poison grease comes from once the first supply runs out.</summary>
        public const string PoisonGreaseRunOutDialogue = "T8-EX";

        /// <summary>
        /// Takes <paramref name="quantity"/> of an item from its stacks in slot order; an emptied slot is cleared,
        /// except a blade slot, which keeps its kind with nothing left. Taking more than is held takes all.
        /// Without <paramref name="refreshDict"/> only the item's total is lowered (no event, no save).
        /// </summary>
        public void UsedItem(InventoryItem inventoryItem, int quantity, bool refreshDict)
        {
            if (quantity < 0) { Log.Error("Quan < 0 " + inventoryItem); return; }
            int taken = TakeFromStacks(inventoryItem, quantity);
            if (inventoryItem == InventoryItem.Shield) Raise(OnShielItemDataChange);
            if (refreshDict) RefreshDict(false);
            else LowerTotal(inventoryItem, taken);
        }

        /// <summary>Takes up to <paramref name="quantity"/> from the item's stacks, lowest key first; returns what was taken.</summary>
        private int TakeFromStacks(InventoryItem item, int quantity)
        {
            int left = quantity;
            var slots = _inventoryModel.DictSlotData;
            for (int key = 0; key < TotalSlot && left > 0; key++)
            {
                if (!slots.TryGetValue(key, out var slot) || !slot.HaveItem || slot.Item != item) continue;
                int held = slot.Quantity;
                if (held <= 0) continue;
                int take = Math.Min(held, left);
                slot.ItemData.Quantity = held - take;
                left -= take;
                if (slot.Quantity == 0)
                {
                    RemoveItem(key, false);   // a blade slot stays, with nothing left
                    CheckTut8Ex(item);
                }
            }
            return quantity - left;
        }

        private void LowerTotal(InventoryItem item, int taken)
        {
            if (taken <= 0 || !DictTotalItem.TryGetValue(item, out var n)) return;
            DictTotalItem[item] = Math.Max(0, n - taken);
        }

        /// <summary>
        /// Takes <paramref name="quantity"/> from one slot (the inventory screen's use, a boss doll at the gate);
        /// never the default blade. What was really taken is reported to the achievements.
        /// </summary>
        public void UsedItem(InventoryItem type, int slotIndex, int quantity, bool refreshDict)
        {
            if (quantity <= 0 || type is InventoryItem.None or InventoryItem.DefautShuriken) return;
            if (!_inventoryModel.DictSlotData.TryGetValue(slotIndex, out var slot))
            {
                Log.Error("Can not find slot " + slotIndex);
                return;
            }
            if (!slot.HaveItem) return;
            var held = slot.Item;
            int taken = Math.Min(slot.Quantity, quantity);
            slot.ItemData.Quantity -= taken;
            AchievementManager.Instance?.UseItem(type, taken);
            if (slot.Quantity <= 0) RemoveItem(slotIndex, false);
            if (type == InventoryItem.Shield) Raise(OnShielItemDataChange);
            if (refreshDict) RefreshDict(false);
            else LowerTotal(held, taken);
        }

        /// <summary>Empties one slot; a blade slot is never emptied.</summary>
        public void RemoveItem(int index, bool refreshDict)
        {
            if (!_inventoryModel.DictSlotData.TryGetValue(index, out var slot))
            {
                Log.Error("Can not find slot " + index);
                return;
            }
            if (Category(slot.Item) == ItemType.WeaponType) return;
            slot.Clear();
            if (refreshDict) RefreshDict(false);
        }

        /// <summary>Empties the listed slots (selling from the inventory screen), skipping blades, then rebuilds.</summary>
        public void RemoveItem(List<int> lsIndex)
        {
            if (lsIndex is null) return;
            var slots = _inventoryModel.DictSlotData;
            foreach (var index in lsIndex)
            {
                if (!slots.TryGetValue(index, out var slot)) { Log.Error("Can not find slot " + index); continue; }
                if (slot.Item == InventoryItem.None || Category(slot.Item) == ItemType.WeaponType) continue;
                slot.Clear();
            }
            RefreshDict(false);
        }

        /// <summary>Developer panel: empties every slot that holds no blade.</summary>
        public void RemoveAll()
        {
            foreach (var (_, slot) in _inventoryModel.DictSlotData)
                if (Category(slot.Item) != ItemType.WeaponType) slot.Clear();
            RefreshDict(false);
        }

        /// <summary>Developer panel: empties every blade slot but the default blade.</summary>
        public void RemoveAllWeapon()
        {
            foreach (var (_, slot) in _inventoryModel.DictSlotData)
                if (slot.Item != InventoryItem.DefautShuriken && Category(slot.Item) == ItemType.WeaponType) slot.Clear();
            RefreshDict(false);
        }

        /// <summary>Exchanges the contents of two slots (each keeps its key), then rebuilds.</summary>
        public void Swap(int fromIndex, int toIndex)
        {
            var slots = _inventoryModel.DictSlotData;
            if (!slots.TryGetValue(fromIndex, out var from) || !slots.TryGetValue(toIndex, out var to))
            {
                Log.Error("Can not swap slot " + fromIndex + " with " + toIndex);
                return;
            }
            (from.HaveItem, to.HaveItem) = (to.HaveItem, from.HaveItem);
            (from.ItemData, to.ItemData) = (to.ItemData, from.ItemData);
            RefreshDict(false);
        }

        /// <summary>
        /// Sorts and restacks the whole inventory from the slots themselves: blade stacks first (best kind first,
        /// the default blade after the others, fuller stacks first, exhausted stacks last), then every other item
        /// in as few stacks as its total allows, ordered by category and item number; empty slots end up last.
        /// The first blade placed becomes the chosen blade.
        /// </summary>
        public void AutoSort()
        {
            var slots = _inventoryModel.DictSlotData;
            var blades = new List<(InventoryItem Item, int Quantity, int Order)>();
            var totals = new Dictionary<InventoryItem, int>();
            var totalOrder = new List<InventoryItem>();
            for (int key = 0; key < TotalSlot; key++)
            {
                if (!slots.TryGetValue(key, out var slot) || !slot.HaveItem || slot.Item == InventoryItem.None) continue;
                if (Category(slot.Item) == ItemType.WeaponType) { blades.Add((slot.Item, slot.Quantity, key)); continue; }
                if (totals.TryGetValue(slot.Item, out var n)) totals[slot.Item] = n + slot.Quantity;
                else { totals[slot.Item] = slot.Quantity; totalOrder.Add(slot.Item); }
            }

            blades.Sort(static (a, b) =>
            {
                int c = (a.Quantity > 0 ? 0 : 1).CompareTo(b.Quantity > 0 ? 0 : 1);
                if (c == 0) c = BladeSortNumber(b.Item).CompareTo(BladeSortNumber(a.Item));
                if (c == 0) c = b.Quantity.CompareTo(a.Quantity);
                return c != 0 ? c : a.Order.CompareTo(b.Order);
            });
            totalOrder.Sort(static (a, b) =>
            {
                int c = SortRank(Category(a)).CompareTo(SortRank(Category(b)));
                return c != 0 ? c : ((int)b).CompareTo((int)a);
            });

            int needed = blades.Count;
            foreach (var item in totalOrder) needed += StacksFor(totals[item], StackCapacity(Category(item)));
            if (needed > TotalSlot)
            {
                // Only stacks stored above their capacity can need more room than they had: leave everything as it is.
                Log.Error("wrong sort data");
                return;
            }

            foreach (var (_, slot) in slots) slot.Clear();
            if (blades.Count > 0) ShurikenListSelect = blades[0].Item;
            int next = 0;
            foreach (var blade in blades) slots[next++].Fill(blade.Item, blade.Quantity);
            foreach (var item in totalOrder)
            {
                int left = totals[item];
                int cap = StackCapacity(Category(item));
                do
                {
                    int put = Math.Min(left, cap);
                    slots[next++].Fill(item, put);
                    left -= put;
                } while (left > 0);
            }
            RefreshDict(true);
        }

        private static int StacksFor(int total, int cap) => total <= 0 ? 1 : (total + cap - 1) / cap;

        /// <summary>The default blade sorts below every other kind.</summary>
        private static int BladeSortNumber(InventoryItem item) => item == InventoryItem.DefautShuriken ? 0 : (int)item;

        private static int SortRank(ItemType type) => type switch
        {
            ItemType.WeaponType => 0,
            ItemType.Grease => 1,
            ItemType.CanUse => 2,
            ItemType.CollectItemPoison => 3,
            ItemType.CollectItemOre => 4,
            ItemType.BossDoll => 5,
            ItemType.HealthItem => 6,
            _ => 7,
        };

        /// <summary>
        /// The first time the player's poison grease runs out after the coating lesson (and before the quest that
        /// teaches how to make more is done), a short dialogue tells where to get more. It reads the slots, so it
        /// holds however the use lowered the views.
        /// </summary>
        public void CheckTut8Ex(InventoryItem item)
        {
            if (item != InventoryItem.PoisonGrease) return;
            var prop = PlayerData.PlayerProp;
            if (!prop.IsUnlockFeature(UnlockFeature.CompleteTutorial8) || prop.IsUnlockFeature(UnlockFeature.CompleteTutorial8B)) return;
            if (PlayerData.PlayerQuest.ListCompleteQuest.Contains("Q2")) return;
            if (HeldInSlots(item) != 0) return;
            // A hint that cannot be shown is not spent: it comes when the dialogue screen can open.
            var open = OpenDialogue;
            if (open is null) { Log.Info("Dialogue " + PoisonGreaseRunOutDialogue + " has no screen yet; kept for later"); return; }
            prop.UnlockFeature(UnlockFeature.CompleteTutorial8B);
            try { open(PoisonGreaseRunOutDialogue); } catch (Exception e) { Log.Exception(e, null); }
        }

        /// <summary>How many of an item the slots hold, counted from the slots themselves.</summary>
        public int HeldInSlots(InventoryItem item)
        {
            int held = 0;
            var slots = _inventoryModel.DictSlotData;
            for (int key = 0; key < TotalSlot; key++)
                if (slots.TryGetValue(key, out var slot) && slot.HaveItem && slot.Item == item) held += slot.Quantity;
            return held;
        }
    }
}
