using Kovra.Defines;
using Kovra.Engine;
using Newtonsoft.Json;

namespace Kovra.PlayerDatas.Models
{
    /// <summary>One inventory slot: at most one stack of one item, under its own key.</summary>
    public class SlotData
    {
        public bool HaveItem;
        public ItemData ItemData = new(InventoryItem.None, 0);
        public int SlotIndex = -1;

        public SlotData() { }

        /// <summary>Keeps the given stack object itself, not a copy.</summary>
        public SlotData(bool haveItem, ItemData itemData, int slotIndex)
        {
            HaveItem = haveItem;
            ItemData = itemData;
            SlotIndex = slotIndex;
        }

        /// <summary>An empty slot under <paramref name="slotIndex"/>.</summary>
        public SlotData(int slotIndex) { SlotIndex = slotIndex; }

        [JsonIgnore] public InventoryItem Item => ItemData?.InventoryItem ?? InventoryItem.None;
        [JsonIgnore] public int Quantity => ItemData?.Quantity ?? 0;

        /// <summary>A deep copy: a new slot with a new stack.</summary>
        public SlotData Copy() => new(HaveItem, new ItemData(Item, Quantity), SlotIndex);

        /// <summary>Empties the slot; its key stays.</summary>
        public void Clear()
        {
            HaveItem = false;
            ItemData = new ItemData(InventoryItem.None, 0);
        }

        /// <summary>Puts a new stack into the slot.</summary>
        public void Fill(InventoryItem item, int quantity)
        {
            HaveItem = true;
            ItemData = new ItemData(item, quantity);
        }

        public override string ToString() => SlotIndex + ": " + (HaveItem ? ItemData.ToString() : "empty");
    }

    /// <summary>The stored inventory record.</summary>
    public class InventoryData
    {
        public int TotalSlot;
        public Dictionary<int, SlotData> DictSlotData = new();
        public int ShurikenCap;
    }

    /// <summary>
    /// The live inventory: a table of slots keyed 0 to <see cref="TotalSlot"/> - 1, each holding at most one stack.
    /// Only the inventory manager changes it; the model itself never saves.
    /// </summary>
    public class InventoryModel : BaseModel
    {
        public const int FirstRunSlots = 15;
        public const int MaxSlots = 100;
        public const int FirstRunShurikenCap = 99;
        public const int MaxShurikenCap = 300;
        /// <summary>The most of one item a stored stack may hold; more is taken as this many.</summary>
        public const int MaxStack = 999_999;

        public int TotalSlot = FirstRunSlots;
        public Dictionary<int, SlotData> DictSlotData = new();
        public int ShurikenCap = FirstRunShurikenCap;

        public InventoryModel()
        {
            _modelKey = nameof(ModelKey.Inventory);
        }

        public override string ToJson() => RecordJson.Write(ExportData());

        public override void FromJson(string? json)
        {
            if (string.IsNullOrEmpty(json)) { InitData(); return; }
            FromData(RecordJson.Read<InventoryData>(json));
        }

        /// <summary>A deep copy of the record: later changes to the live slots leave it as it is.</summary>
        public InventoryData ExportData()
        {
            var data = new InventoryData { TotalSlot = TotalSlot, ShurikenCap = ShurikenCap };
            foreach (var (key, slot) in DictSlotData) data.DictSlotData[key] = slot.Copy();
            return data;
        }

        /// <summary>First-run content: an empty slot for every missing key below <see cref="TotalSlot"/>.</summary>
        public void InitData()
        {
            for (int key = 0; key < TotalSlot; key++)
                if (!DictSlotData.ContainsKey(key)) DictSlotData[key] = new SlotData(key);
        }

        /// <summary>
        /// Takes in a stored record; stored slots are copied, never shared. A stored slot beyond the stored count
        /// that holds an item widens the table to it, so no key is ever added twice and nothing stored is lost.
        /// </summary>
        public void FromData(InventoryData? data)
        {
            if (data is null) return;
            int total = Math.Clamp(data.TotalSlot, 0, MaxSlots);
            var stored = data.DictSlotData ?? new Dictionary<int, SlotData>();
            foreach (var (key, slot) in stored)
            {
                if (slot?.ItemData is null || !slot.HaveItem) continue;
                if (key < 0 || key >= MaxSlots)
                {
                    Repaired("slot " + key + " is out of range, its " + slot.ItemData + " is dropped");
                    continue;
                }
                if (key >= total) total = key + 1;
            }

            TotalSlot = total;
            DictSlotData.Clear();
            InitData();
            foreach (var (key, slot) in stored)
            {
                if (!DictSlotData.TryGetValue(key, out var live)) continue;   // out of range or an empty slot beyond the count
                live.SlotIndex = key;
                var item = slot?.ItemData;
                // No stack, no item, or less than nothing of it: the slot is empty.
                if (item is null || !slot!.HaveItem || item.InventoryItem == InventoryItem.None) live.Clear();
                else if (item.Quantity < 0)
                {
                    Repaired("slot " + key + " holds " + item.Quantity + " of " + item.InventoryItem + "; it is emptied");
                    live.Clear();
                }
                else if (!Enum.IsDefined(item.InventoryItem))
                {
                    Repaired("slot " + key + " holds the unknown item " + (int)item.InventoryItem + "; it is emptied");
                    live.Clear();
                }
                else live.Fill(item.InventoryItem, InRange("slot " + key + " quantity", item.Quantity, 0, MaxStack));
            }
            ShurikenCap = data.ShurikenCap <= 0 ? FirstRunShurikenCap : InRange("ShurikenCap", data.ShurikenCap, 1, MaxShurikenCap);
        }

        /// <summary>One more empty slot at the end; refused at <see cref="MaxSlots"/>.</summary>
        public void AddSlotInventory() => AddSlotInventory(1);

        /// <summary><paramref name="slot"/> more empty slots at the end, stopping at <see cref="MaxSlots"/>.</summary>
        public void AddSlotInventory(int slot)
        {
            for (int i = 0; i < slot; i++)
            {
                if (TotalSlot >= MaxSlots) { Log.Error("Maximum Slot"); return; }
                DictSlotData[TotalSlot] = new SlotData(TotalSlot);
                TotalSlot++;
            }
        }
    }
}
