/*
 * Checks how the inventory record loads, fills up to its starting size, grows and is written back
 * as JSON. Most tests load a layout through an InventoryTestHost and compare the slots in memory
 * with the stored ones. In the layout text an underscore is an empty slot, Iron:5 is a stack of
 * five, and the position in the list is the slot's key, counted from 0. Loading has two parts,
 * reading the record and a delayed step that tops it up and gives the default blade, so a test
 * must know which of them has run. The model, slot and reward tests need no host.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.PlayerDatas.Models;
using static GameDefine;
using SlotData = Kovra.PlayerDatas.Models.SlotData;

namespace Kovra.Game.Tests;

public class InventoryRecordTests
{
    /// <summary>
    /// Joins without a trailing comma, so Empty(3) gives "_,_,_" and a caller that puts a stack in
    /// front must add the comma itself.
    /// </summary>
    private static string Empty(int n) => string.Join(",", Enumerable.Repeat("_", n));

    [Theory]
    [InlineData(false, "")]
    [InlineData(true, "DefautShuriken:100")]
    public void First_run_has_fifteen_empty_slots_and_the_default_blade_once_the_main_tutorial_is_done(bool tutorialDone, string first)
    {
        using var h = new InventoryTestHost();
        var inv = h.Load(tutorialDone: tutorialDone);
        Assert.Equal(15, inv.TotalSlot);
        Assert.Equal(99, inv.MaxShurikenCap);
        // The blade takes one of the fifteen slots, so fourteen empty ones follow it. Without the
        // tutorial flag all fifteen are empty and the first argument is not used.
        string expected = tutorialDone ? first + "," + Empty(14) : Empty(15);
        Assert.Equal(expected, h.Layout());
        Assert.Equal(expected, h.StoredLayout());
        Assert.Equal(15, h.StoredRecord().DictSlotData.Count);
    }

    [Fact]
    public void A_small_stored_inventory_is_topped_up_to_fifteen_and_the_default_blade_takes_the_first_empty_slot()
    {
        using var h = new InventoryTestHost();
        // Twelve slots are stored: three written out and nine empty. The top-up adds three, and
        // the blade fills key 1, so twelve empty slots remain behind Aloe.
        h.Load("Iron:5,_,Aloe:3" + "," + Empty(9), tutorialDone: true);
        Assert.Equal("Iron:5,DefautShuriken:100,Aloe:3," + Empty(12), h.Layout());
        Assert.Equal(h.Layout(), h.StoredLayout());
    }

    [Fact]
    public void A_held_default_blade_is_not_given_twice()
    {
        using var h = new InventoryTestHost();
        var inv = h.Load("DefautShuriken:100," + Empty(14), tutorialDone: true);
        Assert.Equal("DefautShuriken:100," + Empty(14), h.Layout());
        // Even a single extra default blade is refused with false while one stack is held.
        Assert.False(inv.AddItem(InventoryItem.DefautShuriken, 1, false));
    }

    [Fact]
    public void The_step_after_loading_waits_a_fifth_of_a_second_of_real_time_even_while_paused()
    {
        using var h = new InventoryTestHost();
        // The record goes into the store directly and Load is called by hand, so that the state
        // between reading and the delayed step can be seen.
        h.Save.Store.Data["Inventory"] = InventoryTestHost.Stored(Empty(12));
        h.LoadOthers();
        PlayerData.PlayerProp.UnlockFeature(UnlockFeature.CompleteMainTutorial);
        // With the time scale at zero, game time stands still, so only a wait on real time can
        // finish.
        Time.timeScale = 0;
        PlayerData.Inventory.Load();
        h.Save.Host.StepFrames(2);
        // A tenth of a second is too short for the delayed step: the twelve stored slots are
        // there, but the weapon view is still empty. The next 0.2 seconds bring the wait past its
        // end.
        h.Save.Host.StepSeconds(0.1f);
        Assert.Equal(12, PlayerData.Inventory.TotalSlot);
        Assert.Empty(PlayerData.Inventory.DictWeapon);
        h.Save.Host.StepSeconds(0.2f);
        Assert.Equal(15, PlayerData.Inventory.TotalSlot);
        Assert.Equal(100, PlayerData.Inventory.GetNumberItem(InventoryItem.DefautShuriken));
    }

    [Fact]
    public void Stored_slots_beyond_the_first_fifteen_load_and_missing_keys_come_back_empty()
    {
        using var h = new InventoryTestHost();
        // The text supplies keys 0 to 14 while the total says 20, so keys 15 to 19 are missing and
        // must be created empty.
        var inv = h.Load("Iron:5," + Empty(14), totalSlot: 20);
        Assert.Equal(20, inv.TotalSlot);
        Assert.Equal("Iron:5," + Empty(19), h.Layout());
    }

    /// <summary>
    /// Row by row: a slot that claims an item but has no item data loads empty, and a cap of 0
    /// becomes 99; item number 0 loads empty whatever its quantity, and a cap of 150 is kept; a
    /// stack under key 3 survives a total of 2 by stretching the layout to four slots; a slot
    /// marked as having no item drops the Iron it still lists.
    /// </summary>
    [Theory]
    [InlineData("{\"TotalSlot\":3,\"DictSlotData\":{\"0\":{\"HaveItem\":true,\"SlotIndex\":0}},\"ShurikenCap\":0}", "_,_,_", 99)]
    [InlineData("{\"TotalSlot\":2,\"DictSlotData\":{\"0\":{\"HaveItem\":true,\"ItemData\":{\"InventoryItem\":0,\"Quantity\":4}}},\"ShurikenCap\":150}", "_,_", 150)]
    [InlineData("{\"TotalSlot\":2,\"DictSlotData\":{\"3\":{\"HaveItem\":true,\"ItemData\":{\"InventoryItem\":2,\"Quantity\":4}}},\"ShurikenCap\":99}", "_,_,_,Iron:4", 99)]
    [InlineData("{\"TotalSlot\":2,\"DictSlotData\":{\"1\":{\"HaveItem\":false,\"ItemData\":{\"InventoryItem\":2,\"Quantity\":4}}},\"ShurikenCap\":99}", "_,_", 99)]
    public void Odd_stored_slots_load_safely(string text, string layout, int cap)
    {
        var model = new InventoryModel();
        model.FromJson(text);
        Assert.Equal(layout, InventoryTestHost.Layout(model.ExportData()));
        Assert.Equal(cap, model.ShurikenCap);
    }

    [Fact]
    public void An_unreadable_record_is_kept_aside_and_a_usable_first_run_inventory_takes_its_place()
    {
        using var h = new InventoryTestHost();
        h.Save.Store.Data["Inventory"] = "{\"TotalSlot\":\"lots\",";
        var inv = h.Load();
        Assert.Contains("Inventory", h.Save.Store.Quarantined);
        Assert.Equal(15, inv.TotalSlot);
        Assert.True(inv.AddItem(InventoryItem.Iron, 5, true));
    }

    /// <summary>
    /// 95 plus 10 would be 105, so the count stops at 100 and the limit is logged once, not once
    /// per refused slot. Adding 0 changes nothing and logs nothing.
    /// </summary>
    [Theory]
    [InlineData(95, 10, 100, 1)]
    [InlineData(15, 3, 18, 0)]
    [InlineData(100, 1, 100, 1)]
    [InlineData(15, 0, 15, 0)]
    public void Slots_are_added_at_the_end_up_to_one_hundred(int start, int add, int end, int maxLogs)
    {
        using var h = new InventoryTestHost();
        var inv = h.Load(Empty(start));
        inv.AddSlotInventory(add);
        Assert.Equal(end, inv.TotalSlot);
        Assert.Equal(maxLogs, h.Errors.Count(e => e == "Maximum Slot"));
        Assert.Equal(end, h.StoredRecord().TotalSlot);
        Assert.Equal(inv.IsMaxSlotInventory(), end == 100);
    }

    [Fact]
    public void Exported_records_and_slot_copies_are_deep()
    {
        using var h = new InventoryTestHost();
        var inv = h.Load("Iron:5," + Empty(14));
        var export = inv.ExportData();
        var copy = inv.GetSlotData(0)!;
        // Writes to the slot copy and to the materials view must not reach the real slot: using 2
        // of the 5 Iron leaves 3, not 97 or 75, and the earlier export still says 5.
        copy.ItemData.Quantity = 99;
        inv.ListMaterials[0].ItemData.Quantity = 77;
        inv.UsedItem(InventoryItem.Iron, 2, true);
        Assert.Equal(5, export.DictSlotData[0].Quantity);
        Assert.Equal(3, inv.GetSlotData(0)!.Quantity);
        Assert.Null(inv.GetSlotData(15));
    }

    [Fact]
    public void The_stored_text_keeps_slots_under_their_keys_with_items_as_numbers()
    {
        using var h = new InventoryTestHost();
        // Leaving out the step after loading keeps the record at two slots, short enough to
        // compare as whole text.
        var inv = h.Load("_,_", afterLoad: false);
        inv.AddItem(InventoryItem.PoisonMushroom, 5, true);
        h.StoredRecord();
        // An empty slot is written out in full with zeros, and SlotIndex repeats the slot's key.
        Assert.Equal(
            "{\"TotalSlot\":2,\"DictSlotData\":{\"0\":{\"HaveItem\":true,\"ItemData\":{\"InventoryItem\":8,\"Quantity\":5},\"SlotIndex\":0}," +
            "\"1\":{\"HaveItem\":false,\"ItemData\":{\"InventoryItem\":0,\"Quantity\":0},\"SlotIndex\":1}},\"ShurikenCap\":99}",
            h.Save.Store.Data["Inventory"]);
    }

    [Fact]
    public void Slot_constructor_keeps_the_given_stack()
    {
        var stack = new ItemData(InventoryItem.Heal, 2);
        var slot = new SlotData(true, stack, 4);
        // The slot holds the very object it was given, so a later change to that stack shows in
        // the slot too.
        Assert.Same(stack, slot.ItemData);
        var empty = new SlotData(7);
        Assert.Equal((false, InventoryItem.None, 0, 7), (empty.HaveItem, empty.Item, empty.Quantity, empty.SlotIndex));
        Assert.Equal(-1, new SlotData().SlotIndex);
    }

    /// <summary>
    /// A mapping by name would fail here: DefautShuriken has to become Gold and Default has to
    /// become None.
    /// </summary>
    [Theory]
    [InlineData(InventoryItem.DefautShuriken, RewardType.Gold)]
    [InlineData(InventoryItem.Default, RewardType.None)]
    [InlineData(InventoryItem.Shield, RewardType.Shield)]
    [InlineData(InventoryItem.RaionDoll, RewardType.RaionDoll)]
    public void Item_rewards_keep_the_item_number(InventoryItem item, RewardType reward)
    {
        Assert.Equal(reward, new RewardInfo(item, 3).RewardType);
        Assert.Equal(3, new RewardInfo(item, 3).Quantity);
    }
}
