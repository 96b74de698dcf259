/*
 * Checks what using, removing, swapping and sorting do to the slots, and when the last poison
 * grease opens its dialogue. Each test loads its layout with afterLoad false, so the slots stay as
 * written, with no top-up to fifteen and no default blade added. It then calls the inventory and
 * compares the layout in memory, often the stored one, and for moves the totals per item, which
 * would show a stack lost or doubled. Blades follow their own rule: use can bring a blade slot
 * down to zero, but the slot stays. The dialogue tests also depend on unlock flags and on the
 * static OpenDialogue hook, which must be set before the grease runs out.
 */
using Kovra.Defines;
using Kovra.PlayerDatas;

namespace Kovra.Game.Tests;

public class InventoryUseTests
{
    /// <summary>
    /// For 150 Iron, slot 2 gives its 100 and empties, then slot 5 gives 50 and keeps 30. Asking
    /// for 5 Aloe when 3 are held takes the 3 without an error. For 15 blades the first slot gives
    /// 10 and stays at zero, and the second gives the other 5.
    /// </summary>
    [Theory]
    [InlineData("_,_,Iron:100,_,_,Iron:80", "Iron", 150, "_,_,_,_,_,Iron:30", 30)]
    [InlineData("Aloe:3,_", "Aloe", 5, "_,_", 0)]
    [InlineData("Aloe:3,Aloe:100", "Aloe", 3, "_,Aloe:100", 100)]
    [InlineData("Aloe:3,_", "Aloe", 0, "Aloe:3,_", 3)]
    [InlineData("SteelShuriken:10,SteelShuriken:20", "SteelShuriken", 15, "SteelShuriken:0,SteelShuriken:15", 15)]   // blade slots stay
    public void Using_takes_from_stacks_in_slot_order(string before, string item, int quantity, string after, int left)
    {
        using var h = new InventoryTestHost();
        var inv = h.Load(before, afterLoad: false);
        var i = Enum.Parse<InventoryItem>(item);
        inv.UsedItem(i, quantity, true);
        Assert.Equal(after, h.Layout());
        Assert.Equal(left, inv.GetNumberItem(i));
        Assert.Equal(after, h.StoredLayout());
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void Using_without_a_rebuild_lowers_only_the_total_and_saves_nothing()
    {
        using var h = new InventoryTestHost();
        var inv = h.Load("Iron:10,Iron:10", afterLoad: false);
        // Counted after loading, so that writes made by the load itself do not matter.
        int writes = h.Save.Store.WritesOf("Inventory");
        // The slots do change, with 10 taken from the first and 2 from the second, and the total
        // falls to 8. Passing false leaves out the save, so the change reaches the store only with
        // a later one.
        inv.UsedItem(InventoryItem.Iron, 12, false);
        Assert.Equal("_,Iron:8", h.Layout());
        Assert.Equal(8, inv.GetNumberItem(InventoryItem.Iron));
        // Frames are stepped first, so that a write still waiting would show in the count.
        h.Save.Host.StepFrames(2);
        Assert.Equal(writes, h.Save.Store.WritesOf("Inventory"));
    }

    [Fact]
    public void A_negative_use_is_refused_with_its_message()
    {
        using var h = new InventoryTestHost();
        var inv = h.Load("Iron:10", afterLoad: false);
        inv.UsedItem(InventoryItem.Iron, -1, true);
        Assert.Equal("Iron:10", h.Layout());
        Assert.Contains("Quan < 0 Iron", h.Errors);
    }

    /// <summary>
    /// Asking for 3 from a stack of 2 just empties the slot. Item None takes nothing even from a
    /// filled slot, and the default blade stays at 100 after a use.
    /// </summary>
    [Theory]
    [InlineData("Heal:2,_", 0, "Heal", 3, "_,_")]
    [InlineData("Heal:5,_", 0, "Heal", 3, "Heal:2,_")]
    [InlineData("Heal:5,_", 1, "Heal", 3, "Heal:5,_")]          // an empty slot gives nothing
    [InlineData("Heal:5,_", 0, "None", 3, "Heal:5,_")]
    [InlineData("DefautShuriken:100,_", 0, "DefautShuriken", 1, "DefautShuriken:100,_")]
    [InlineData("Shield:1,_", 0, "Shield", 1, "_,_")]
    public void Using_from_one_slot(string before, int slot, string item, int quantity, string after)
    {
        using var h = new InventoryTestHost();
        var inv = h.Load(before, afterLoad: false);
        inv.UsedItem(Enum.Parse<InventoryItem>(item), slot, quantity, true);
        Assert.Equal(after, h.Layout());
        Assert.Equal(after, h.StoredLayout());
    }

    [Fact]
    public void A_slot_that_does_not_exist_is_reported_and_nothing_changes()
    {
        using var h = new InventoryTestHost();
        var inv = h.Load("Heal:5,Iron:3", afterLoad: false);
        inv.UsedItem(InventoryItem.Heal, 7, 1, true);
        inv.RemoveItem(9, true);
        inv.Swap(0, 9);
        // A bad index in the list is reported and skipped without stopping the rest: -1 logs the
        // fourth error, after one each from the three calls above, and slot 1 still loses its
        // Iron.
        inv.RemoveItem(new List<int> { -1, 1 });
        Assert.Equal("Heal:5,_", h.Layout());
        Assert.Equal(4, h.Errors.Count);
    }

    [Fact]
    public void Removing_and_selling_never_empty_a_blade_slot()
    {
        using var h = new InventoryTestHost();
        var inv = h.Load("SteelShuriken:50,Iron:3,Heal:1,DefautShuriken:100", afterLoad: false);
        inv.RemoveItem(0, true);
        Assert.Equal("SteelShuriken:50,Iron:3,Heal:1,DefautShuriken:100", h.Layout());
        // The blade slot in the list is passed over while the slots after it are emptied, so a
        // mixed selection is not refused as a whole.
        inv.RemoveItem(new List<int> { 0, 1, 2 });
        Assert.Equal("SteelShuriken:50,_,_,DefautShuriken:100", h.Layout());
        Assert.Equal("SteelShuriken:50,_,_,DefautShuriken:100", h.StoredLayout());
    }

    [Fact]
    public void The_developer_clear_outs_keep_blades_or_only_the_default_blade()
    {
        using var h = new InventoryTestHost();
        var inv = h.Load("SteelShuriken:50,Iron:3,DefautShuriken:100,OniDoll:1", afterLoad: false);
        inv.RemoveAll();
        Assert.Equal("SteelShuriken:50,_,DefautShuriken:100,_", h.Layout());
        inv.RemoveAllWeapon();
        Assert.Equal("_,_,DefautShuriken:100,_", h.Layout());
    }

    /// <summary>
    /// An empty slot can be one side of a swap, which then simply moves the stack, and swapping a
    /// slot with itself must not lose its contents.
    /// </summary>
    [Theory]
    [InlineData("Iron:3,_,Aloe:4", 0, 1, "_,Iron:3,Aloe:4")]
    [InlineData("Iron:3,_,Aloe:4", 0, 2, "Aloe:4,_,Iron:3")]
    [InlineData("Iron:3,_,Aloe:4", 2, 2, "Iron:3,_,Aloe:4")]
    public void Swapping_exchanges_contents_and_each_slot_keeps_its_key(string before, int from, int to, string after)
    {
        using var h = new InventoryTestHost();
        var inv = h.Load(before, afterLoad: false);
        var totals = h.Totals();
        inv.Swap(from, to);
        Assert.Equal(after, h.Layout());      // the layout check also checks every slot's own key
        Assert.Equal(after, h.StoredLayout());
        Assert.Equal(totals, h.Totals());
    }

    /// <summary>
    /// Equal items merge up to 100 per slot: three stacks of 70 Iron make 210 and come back as 100,
    /// 100 and 10. Blade slots at zero are kept and go behind the other blades, even behind the
    /// default one. The last argument is the blade selected after the sort, the one in the first
    /// slot, or None when no blade is held.
    /// </summary>
    [Theory]
    [InlineData("PoisonMushroom:40,SteelShuriken:100,PoisonMushroom:50", "SteelShuriken:100,PoisonMushroom:90,_", "SteelShuriken")]
    [InlineData("SteelShuriken:0,SteelShuriken:100,SteelShuriken:60", "SteelShuriken:100,SteelShuriken:60,SteelShuriken:0", "SteelShuriken")]
    [InlineData("DefautShuriken:100,BronzeShuriken:5,OrihalconShuriken:0,TitanSuriken:9", "TitanSuriken:9,BronzeShuriken:5,DefautShuriken:100,OrihalconShuriken:0", "TitanSuriken")]
    [InlineData("Iron:5,Heal:2,OniDoll:1,Aloe:3,Shield:1,FireGrease:4,PoisonGrease:2,Bronze:1,_",
                "FireGrease:4,PoisonGrease:2,Shield:1,Aloe:3,Iron:5,Bronze:1,OniDoll:1,Heal:2,_", "None")]
    [InlineData("Iron:70,_,Iron:70,Iron:70,Aloe:100", "Aloe:100,Iron:100,Iron:100,Iron:10,_", "None")]
    public void Sorting_restacks_blades_first_then_items_by_category_and_keeps_every_total(string before, string after, string chosen)
    {
        using var h = new InventoryTestHost();
        var inv = h.Load(before, afterLoad: false);
        var totals = h.Totals();
        InventoryItem? sorted = null;
        // The handler must be added before the sort, since the event is raised during it. It has
        // to carry the same blade that ShurikenListSelect ends up with.
        inv.OnAutoSort += item => sorted = item;
        inv.AutoSort();
        Assert.Equal(after, h.Layout());
        Assert.Equal(totals, h.Totals());
        Assert.Equal(after, h.StoredLayout());
        Assert.Equal(Enum.Parse<InventoryItem>(chosen), inv.ShurikenListSelect);
        Assert.Equal(inv.ShurikenListSelect, sorted);
    }

    [Fact]
    public void Sorting_after_uses_that_left_the_views_behind_still_keeps_exactly_what_the_slots_hold()
    {
        using var h = new InventoryTestHost();
        var inv = h.Load("FireGrease:3,Iron:50,_,Iron:50,SteelShuriken:100", afterLoad: false);
        inv.SetPotion(InventoryItem.FireGrease);
        // Uses one of the grease chosen by SetPotion, so 3 become 2.
        inv.UseGrease();
        inv.UsedItem(InventoryItem.Iron, 20, false);
        // Sorting must count from the slots, not from this total: 50 and 50 less the 20 used give
        // one stack of 80, where trusting the total would create hundreds of Iron.
        inv.DictTotalItem[InventoryItem.Iron] = 999;   // a view gone wrong must not matter
        inv.AutoSort();
        Assert.Equal("SteelShuriken:100,FireGrease:2,Iron:80,_,_", h.Layout());
    }

    [Fact]
    public void Use_remove_swap_and_sort_round_trip_keeps_every_total_it_did_not_take()
    {
        using var h = new InventoryTestHost();
        var inv = h.Load("Iron:100,Aloe:30,_,Iron:40,Heal:9,SteelShuriken:100,DefautShuriken:100,_,Reed:60,Reed:60", afterLoad: false);
        inv.Swap(0, 2);
        inv.AutoSort();
        inv.UsedItem(InventoryItem.Iron, 45, true);
        // After the first sort the default blade is in slot 1 and slot 9 is empty, so this sends
        // the blade to the end and the next sort has to bring it back.
        inv.Swap(1, 9);
        inv.AutoSort();
        // The 30 Aloe held grow to 105, more than one slot takes, so the final layout shows 100
        // and 5.
        inv.AddItem(InventoryItem.Aloe, 75, true);
        inv.AutoSort();
        var expected = new Dictionary<InventoryItem, int>
        {
            [InventoryItem.Iron] = 95, [InventoryItem.Aloe] = 105, [InventoryItem.Heal] = 9,
            [InventoryItem.SteelShuriken] = 100, [InventoryItem.DefautShuriken] = 100, [InventoryItem.Reed] = 120,
        };
        Assert.Equal(expected, h.Totals());
        Assert.Equal("SteelShuriken:100,DefautShuriken:100,Reed:100,Reed:20,Aloe:100,Aloe:5,Iron:95,Heal:9,_,_", h.Layout());
        Assert.Equal(h.Layout(), h.StoredLayout());
    }

    /// <summary>
    /// The dialogue needs the CompleteTutorial8 flag and a count that reaches zero, so the first of
    /// the two uses opens nothing. Opening it sets CompleteTutorial8B, and that flag keeps it shut
    /// when the grease runs out again.
    /// </summary>
    [Fact]
    public void Running_out_of_the_first_poison_grease_opens_its_dialogue_once()
    {
        using var h = new InventoryTestHost();
        var opened = new List<string>();
        PlayerInventory.OpenDialogue = id => opened.Add(id);
        var inv = h.Load("PoisonGrease:2,_,_", afterLoad: false);
        PlayerData.PlayerProp.UnlockFeature(UnlockFeature.CompleteTutorial8);
        inv.SetPotion(InventoryItem.PoisonGrease);
        inv.UseGrease();
        Assert.Empty(opened);
        inv.UseGrease();
        Assert.Equal(new[] { "T8-EX" }, opened);
        Assert.True(PlayerData.PlayerProp.IsUnlockFeature(UnlockFeature.CompleteTutorial8B));
        inv.AddItem(InventoryItem.PoisonGrease, 1, true);
        inv.UsedItem(InventoryItem.PoisonGrease, 1, true);
        Assert.Single(opened);
    }

    [Fact]
    public void Without_a_dialogue_screen_the_hint_is_kept_and_comes_once_the_screen_can_open()
    {
        using var h = new InventoryTestHost();
        // Two stacks of one, so that emptying the first slot does not yet mean the grease has run
        // out.
        var inv = h.Load("PoisonGrease:1,PoisonGrease:1,_", afterLoad: false);
        PlayerData.PlayerProp.UnlockFeature(UnlockFeature.CompleteTutorial8);
        inv.UsedItem(InventoryItem.PoisonGrease, 0, 1, true);
        // The last grease goes while this test has set no OpenDialogue. CompleteTutorial8B must
        // stay unset here, or the hint would count as shown and could not come later.
        inv.UsedItem(InventoryItem.PoisonGrease, 1, 1, true);
        Assert.False(PlayerData.PlayerProp.IsUnlockFeature(UnlockFeature.CompleteTutorial8B));

        var opened = new List<string>();
        PlayerInventory.OpenDialogue = id => opened.Add(id);
        inv.AddItem(InventoryItem.PoisonGrease, 1, true);
        inv.UsedItem(InventoryItem.PoisonGrease, 1, true);
        Assert.Equal(new[] { "T8-EX" }, opened);
        Assert.True(PlayerData.PlayerProp.IsUnlockFeature(UnlockFeature.CompleteTutorial8B));
    }

    [Theory]
    [InlineData(false, false)]    // before the lesson
    [InlineData(true, true)]      // the quest that teaches making more is done
    public void The_poison_grease_dialogue_waits_for_the_lesson_and_not_after_its_quest(bool lesson, bool questDone)
    {
        using var h = new InventoryTestHost();
        var opened = new List<string>();
        PlayerInventory.OpenDialogue = id => opened.Add(id);
        var inv = h.Load("PoisonGrease:1,_", afterLoad: false);
        if (lesson) PlayerData.PlayerProp.UnlockFeature(UnlockFeature.CompleteTutorial8);
        // With Q2 in the completed quests the hint is no longer given, although the lesson flag
        // alone would allow it.
        if (questDone) PlayerData.PlayerQuest.ListCompleteQuest.Add("Q2");
        inv.UsedItem(InventoryItem.PoisonGrease, 1, true);
        Assert.Empty(opened);
        // The flag must stay unset as well: before the lesson, setting it would use up the hint
        // without the player having seen it.
        Assert.False(PlayerData.PlayerProp.IsUnlockFeature(UnlockFeature.CompleteTutorial8B));
    }
}
