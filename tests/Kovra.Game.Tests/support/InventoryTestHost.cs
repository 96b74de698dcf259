using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.PlayerDatas.Models;
using SlotData = Kovra.PlayerDatas.Models.SlotData;

namespace Kovra.Game.Tests;

/// <summary>
/// The save test store with the shipped item table and the managers the inventory talks to. Slot layouts are
/// written as text: "SteelShuriken:100,_,PoisonMushroom:40" (key order, "_" an empty slot).
/// </summary>
public sealed class InventoryTestHost : IDisposable
{
    public readonly SaveHost Save = new();
    public readonly UIManager Ui = null!;
    public readonly IAPManager Packs = null!;

    public InventoryTestHost()
    {
        UIManager? ui = null;
        IAPManager? packs = null;
        Save.Host.World.Build(() =>
        {
            new GameObject("Asset").AddComponent<GameAsset>();
            ui = HudBuilder.Create();
            packs = new GameObject("Packs").AddComponent<IAPManager>();
        });
        Ui = ui!;
        Packs = packs!;
        PlayerInventory.OpenDialogue = null;
    }

    public PlayerInventory Inv => PlayerData.Inventory;
    public List<string> Errors => Save.Errors;

    /// <summary>Loads the records; <paramref name="layout"/> (when given) is the stored inventory.</summary>
    public PlayerInventory Load(string? layout = null, int cap = 99, bool tutorialDone = false, bool afterLoad = true, int? totalSlot = null)
    {
        if (layout is not null) Save.Store.Data[nameof(ModelKey.Inventory)] = Stored(layout, cap, totalSlot);
        LoadOthers();
        if (tutorialDone) PlayerData.PlayerProp.UnlockFeature(UnlockFeature.CompleteMainTutorial);
        Inv.Load();
        Save.Host.StepFrames(2);
        if (afterLoad) Save.Host.StepSeconds(0.3f);
        else Inv.RefreshDict(false);
        return Inv;
    }

    /// <summary>Loads the records the inventory reads (progress flags, quests).</summary>
    public void LoadOthers()
    {
        PlayerData.PlayerProp.Load();
        PlayerData.PlayerQuest.Load();
        Save.Host.StepFrames(2);
    }

    public static string Stored(string layout, int cap = 99, int? totalSlot = null)
    {
        var data = new InventoryData { ShurikenCap = cap };
        var slots = Parse(layout);
        for (int key = 0; key < slots.Count; key++)
        {
            var (item, quantity) = slots[key];
            data.DictSlotData[key] = item == InventoryItem.None
                ? new SlotData(key)
                : new SlotData(true, new ItemData(item, quantity), key);
        }
        data.TotalSlot = totalSlot ?? slots.Count;
        return RecordJson.Write(data);
    }

    public static List<(InventoryItem Item, int Quantity)> Parse(string layout)
    {
        var slots = new List<(InventoryItem, int)>();
        if (layout.Length == 0) return slots;
        foreach (var entry in layout.Split(','))
        {
            var e = entry.Trim();
            if (e == "_") { slots.Add((InventoryItem.None, 0)); continue; }
            var parts = e.Split(':');
            slots.Add((Enum.Parse<InventoryItem>(parts[0]), int.Parse(parts[1])));
        }
        return slots;
    }

    /// <summary>The live slots as layout text.</summary>
    public string Layout() => Layout(Inv.ExportData());

    /// <summary>The last stored inventory record as layout text.</summary>
    public string StoredLayout() => Layout(StoredRecord());

    /// <summary>The inventory record as last written (after letting writes in flight end).</summary>
    public InventoryData StoredRecord()
    {
        Save.Host.StepFrames(2);
        return RecordJson.Read<InventoryData>(Save.Store.Data[nameof(ModelKey.Inventory)])!;
    }

    public static string Layout(InventoryData data)
    {
        var parts = new List<string>();
        for (int key = 0; key < data.TotalSlot; key++)
        {
            var slot = data.DictSlotData[key];
            Assert.Equal(key, slot.SlotIndex);
            parts.Add(slot.HaveItem ? slot.Item + ":" + slot.Quantity : "_");
        }
        return string.Join(",", parts);
    }

    /// <summary>Every item's total across the slots.</summary>
    public Dictionary<InventoryItem, int> Totals()
    {
        var totals = new Dictionary<InventoryItem, int>();
        foreach (var (_, slot) in Inv.ExportData().DictSlotData)
            if (slot.HaveItem) totals[slot.Item] = totals.GetValueOrDefault(slot.Item) + slot.Quantity;
        return totals;
    }

    public void Dispose()
    {
        PlayerInventory.OpenDialogue = null;
        Save.Dispose();
    }
}
