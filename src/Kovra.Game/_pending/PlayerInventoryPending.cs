using Kovra.Defines;

namespace Kovra.PlayerDatas
{
    /// <summary>
    /// Placeholder until the inventory's slot table lands: the room test and the add that the mailbox and the
    /// garden call. It keeps one stack per item kind of at most 100 in 15 slots, which is enough for the
    /// records that grant items; the real inventory replaces this file.
    /// </summary>
    public partial class PlayerInventory
    {
        private const int PendingStack = 100;
        private readonly Dictionary<InventoryItem, int> _pendingStacks = new();

        /// <summary>Whether the whole quantity of the item fits.</summary>
        public bool CanAddItem(InventoryItem itemType, int quantity)
        {
            if (itemType == InventoryItem.None || quantity <= 0) return false;
            _pendingStacks.TryGetValue(itemType, out var held);
            if (held > 0) return held + quantity <= PendingStack;
            return _pendingStacks.Count < TotalSlot && quantity <= PendingStack;
        }

        public bool CanAddItem(ItemData? itemData) => itemData is not null && CanAddItem(itemData.InventoryItem, itemData.Quantity);

        /// <summary>Adds what fits and drops the rest; true when anything was added.</summary>
        public bool AddItem(InventoryItem inventoryItem, int quantity, bool ignoreShowPack)
        {
            if (inventoryItem == InventoryItem.None || quantity <= 0) return false;
            _pendingStacks.TryGetValue(inventoryItem, out var held);
            if (held == 0 && _pendingStacks.Count >= TotalSlot) return false;
            int added = Math.Min(quantity, PendingStack - held);
            if (added <= 0) return false;
            _pendingStacks[inventoryItem] = held + added;
            return true;
        }

        public bool AddItem(ItemData? itemData, bool ignoreShowPack) =>
            itemData is not null && AddItem(itemData.InventoryItem, itemData.Quantity, ignoreShowPack);

        /// <summary>How many of the item the player holds.</summary>
        public int GetNumberItem(InventoryItem type, bool onlyItemShuriken) => _pendingStacks.TryGetValue(type, out var n) ? n : 0;
    }
}
