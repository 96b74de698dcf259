/*
 * Checks how the inventory spends, crafts, rewards, upgrades and caps throwing blades. A test
 * loads a bag from a layout text, where commas separate slots counted from 0, each slot reads
 * Kind:quantity and "_" is an empty one. It then calls the inventory and compares the bag in
 * memory with the layout expected, often with the stored copy too. Throwing takes two calls in
 * order: SetShuriken chooses the kind, then GetWeaponType spends a blade and names what was
 * thrown, or gives None. Counts are also held in lookups such as DictWeapon and DictPotion, which
 * must agree with the slots.
 */
using Kovra.Analytics;
using Kovra.Defines;
using Kovra.PlayerDatas;
using Kovra.PlayerDatas.Models;

namespace Kovra.Game.Tests;

public class BladeTests
{
    [Fact]
    public void The_default_blade_is_never_used_up()
    {
        using var h = new InventoryTestHost();
        var inv = h.Load("DefautShuriken:100,SteelShuriken:50", afterLoad: false);
        inv.SetShuriken(InventoryItem.DefautShuriken);
        // The loop runs 150 times against a stack of 100, so even one blade taken per call would
        // empty it. GetWeaponType gives None for the default blade, the same answer as for having
        // nothing left to throw.
        for (int i = 0; i < 150; i++) Assert.Equal(WeaponType.None, inv.GetWeaponType());
        Assert.Equal("DefautShuriken:100,SteelShuriken:50", h.Layout());
        Assert.Equal(100, inv.GetNumberItem(InventoryItem.DefautShuriken));
        Assert.Null(inv.GetShurikenSlotData());
    }

    [Fact]
    public void A_throw_takes_one_blade_from_the_chosen_kinds_stack_and_stores_it()
    {
        using var h = new InventoryTestHost();
        var inv = h.Load("DefautShuriken:100,BronzeShuriken:100,SteelShuriken:100", afterLoad: false);
        var recorder = new MemoryAnalyticsRecorder();
        AnalyticsManager.Recorder = recorder;
        inv.SetShuriken(InventoryItem.SteelShuriken);
        Assert.Equal(WeaponType.Steel, inv.GetWeaponType());
        inv.RefreshDict(false);                       // a rebuild between throws keeps the chosen stack
        Assert.Equal(WeaponType.Steel, inv.GetWeaponType());
        // Two throws take the stack from 100 to 98. The slot, the count per kind, the weapon list,
        // the chosen slot and the stored copy must all show 98, as each can be read on its own.
        Assert.Equal("DefautShuriken:100,BronzeShuriken:100,SteelShuriken:98", h.Layout());
        Assert.Equal(98, inv.DictWeapon[InventoryItem.SteelShuriken]);
        Assert.Equal(98, inv.ListWeapon.Single(s => s.SlotIndex == 2).Quantity);
        Assert.Equal(98, inv.GetShurikenSlotData()!.Quantity);
        Assert.Equal(h.Layout(), h.StoredLayout());
        // Each throw raises two counters, one for blades in general and one for the steel kind, so
        // both stand at 2.
        Assert.Equal(2, AnalyticsManager.GetCount(AnalyticLevelParam.use_shuriken));
        Assert.Equal(2, AnalyticsManager.GetCount(AnalyticLevelParam.shuriken_steel));
    }

    [Fact]
    public void Throwing_moves_on_to_the_next_stack_of_the_kind_and_stops_when_all_are_spent()
    {
        using var h = new InventoryTestHost();
        var inv = h.Load("SteelShuriken:1,DefautShuriken:100,SteelShuriken:1", afterLoad: false);
        inv.SetShuriken(InventoryItem.SteelShuriken);
        Assert.Equal(WeaponType.Steel, inv.GetWeaponType());
        Assert.Equal(WeaponType.Steel, inv.GetWeaponType());
        Assert.Equal(WeaponType.None, inv.GetWeaponType());
        // The two throws empty slots 0 and 2 in turn, and the third finds nothing. Spent blade
        // stacks stay in their slots with quantity 0, while DictWeapon drops the kind, so a
        // missing key there doesn't mean the slot is gone.
        Assert.Equal("SteelShuriken:0,DefautShuriken:100,SteelShuriken:0", h.Layout());
        Assert.False(inv.DictWeapon.ContainsKey(InventoryItem.SteelShuriken));
    }

    [Fact]
    public void Throwing_the_last_blade_keeps_the_spent_stack_and_hides_the_quick_panel()
    {
        using var h = new InventoryTestHost();
        var inv = h.Load("DefautShuriken:100,SteelShuriken:1", afterLoad: false);
        Assert.True(h.Ui.IsShurikenPanelShown);
        inv.SetShuriken(InventoryItem.SteelShuriken);
        Assert.Equal(WeaponType.Steel, inv.GetWeaponType());
        Assert.Equal("DefautShuriken:100,SteelShuriken:0", h.Layout());
        Assert.Equal(new[] { InventoryItem.DefautShuriken }, inv.DictWeapon.Keys);
        // The panel hides although 100 default blades remain, so the default kind alone doesn't
        // keep it open.
        Assert.False(h.Ui.IsShurikenPanelShown);
        Assert.Equal(WeaponType.None, inv.GetWeaponType());
        Assert.True(inv.HasShuriken(InventoryItem.SteelShuriken));   // a spent stack still counts as held
        inv.SetShuriken(InventoryItem.SteelShuriken);
        // Holding a stack isn't enough to choose it: with quantity 0, SetShuriken falls back to
        // the default blade, and the current slot becomes -1, meaning no slot.
        Assert.Equal((InventoryItem.DefautShuriken, -1), (inv.ShurikenListSelect, inv.currentShirukenSlot));
    }

    /// <summary>
    /// Each row gives the coating chosen, the bag before and after one throw and one UseGrease
    /// call, the grease units left over all stacks, and whether a coating was applied. In the third
    /// row the first grease stack goes from 1 to 0 and its slot becomes empty, leaving the 5 in the
    /// next slot. This differs from blades, whose spent stacks stay at 0. In the last row the
    /// chosen coating isn't in the bag, so the grease that is there stays untouched.
    /// </summary>
    [Theory]
    [InlineData("None", "FireGrease:3,SteelShuriken:100", "FireGrease:3,SteelShuriken:99", 3, false)]
    [InlineData("FireGrease", "FireGrease:3,SteelShuriken:100", "FireGrease:2,SteelShuriken:99", 2, true)]
    [InlineData("FireGrease", "FireGrease:1,FireGrease:5,SteelShuriken:100", "_,FireGrease:5,SteelShuriken:99", 5, true)]
    [InlineData("FireGrease", "FireGrease:1,SteelShuriken:100", "_,SteelShuriken:99", 0, true)]
    [InlineData("IceGrease", "FireGrease:3,SteelShuriken:100", "FireGrease:3,SteelShuriken:99", 3, false)]
    public void Throws_with_and_without_a_coating_take_exactly_one_unit(string coating, string before, string after, int greaseLeft, bool coated)
    {
        using var h = new InventoryTestHost();
        var inv = h.Load(before, afterLoad: false);
        inv.SetShuriken(InventoryItem.SteelShuriken);
        inv.SetPotion(Enum.Parse<InventoryItem>(coating));
        Assert.Equal(WeaponType.Steel, inv.GetWeaponType());
        Assert.Equal(coated, inv.UseGrease());
        Assert.Equal(after, h.Layout());
        Assert.Equal(greaseLeft, inv.GetNumberItem(InventoryItem.FireGrease));
        // The default of 0 matters in the fourth row, where the last unit is gone and the kind may
        // have no key at all.
        Assert.Equal(greaseLeft, inv.DictPotion.GetValueOrDefault(InventoryItem.FireGrease));
        Assert.Equal(greaseLeft, inv.ListGrease.Sum(s => s.Quantity));
        // RefreshDict rebuilds the lookups, so the same count before and after shows that the
        // running updates made by UseGrease match a full rebuild.
        inv.RefreshDict(false);
        Assert.Equal(greaseLeft, inv.GetNumberItem(InventoryItem.FireGrease));
        Assert.Equal(after, h.StoredLayout());
    }

    /// <summary>
    /// In the first row 90 + 30 would be 120, but the stack stops at 100, while the full 40 ore is
    /// still paid and 10 remains. The ore price is not scaled down to the blades that fit.
    /// </summary>
    [Theory]
    [InlineData("SteelShuriken:90,Iron:50", 30, 40, true, "SteelShuriken:100,Iron:10")]    // adds what fits, takes the ore asked
    [InlineData("SteelShuriken:10,Iron:50", 20, 4, true, "SteelShuriken:30,Iron:46")]
    [InlineData("SteelShuriken:10,Iron:3", 20, 4, false, "SteelShuriken:10,Iron:3")]      // missing ore: nothing happens
    [InlineData("SteelShuriken:10,_", 20, 4, false, "SteelShuriken:10,_")]
    public void Crafting_into_one_stack(string before, int quantity, int ore, bool crafted, string after)
    {
        using var h = new InventoryTestHost();
        var inv = h.Load(before, afterLoad: false);
        Assert.Equal(crafted, inv.CraftShuriken(0, InventoryItem.SteelShuriken, quantity, InventoryItem.Iron, ore));
        Assert.Equal(after, h.Layout());
        Assert.Equal(h.Layout(), h.StoredLayout());
        // The expected count is cut from the first slot of the expected text:
        // "SteelShuriken:100,Iron:10" gives "SteelShuriken:100" and then 100.
        Assert.Equal(int.Parse(after.Split(',')[0].Split(':')[1]), inv.GetNumberItem(InventoryItem.SteelShuriken));
    }

    /// <summary>
    /// The bag has three slots, so 5 is out of range, 1 holds another kind and 2 is empty. The last
    /// two share one message, which differs from the one for a missing slot.
    /// </summary>
    [Theory]
    [InlineData(5, "Error add shuriken! Dont have slotIndex5")]
    [InlineData(1, "Error add shuriken! Check slotData1")]
    [InlineData(2, "Error add shuriken! Check slotData2")]
    public void Crafting_into_a_slot_that_is_not_that_blade_is_refused(int slot, string message)
    {
        using var h = new InventoryTestHost();
        var inv = h.Load("SteelShuriken:10,BronzeShuriken:10,_", afterLoad: false);
        // An ore price of 0 rules out missing ore as the cause of the refusal. Crafting and
        // rewarding must each log the message once, hence the count of 2 below.
        Assert.False(inv.CraftShuriken(slot, InventoryItem.SteelShuriken, 5, InventoryItem.Iron, 0));
        Assert.False(inv.RewardShuriken(slot, InventoryItem.SteelShuriken, 5));
        Assert.Equal("SteelShuriken:10,BronzeShuriken:10,_", h.Layout());
        Assert.Equal(2, h.Errors.Count(e => e.StartsWith(message, StringComparison.Ordinal)));
    }

    /// <summary>
    /// Turns short tuples into the slot list CraftAllShuriken takes. Quantity is the number of
    /// blades to add to that slot, not the size the stack should end with.
    /// </summary>
    private static List<SlotData> Entries(params (int Slot, InventoryItem Kind, int Quantity)[] entries) =>
        entries.Select(e => new SlotData(true, new ItemData(e.Kind, e.Quantity), e.Slot)).ToList();

    /// <summary>
    /// The columns are the bag before, the blades to add per slot, the ore taken of each of the two
    /// ores, the gold price, the expected answer, the bag after and the gold left from 500. In the
    /// first row steel goes from 50 to 70, bronze stops at 100 instead of 110, each ore drops from
    /// 20 to 12 and gold from 500 to 400. The last price, 501, is just one more than the player
    /// has.
    /// </summary>
    public static TheoryData<string, (int, InventoryItem, int)[], int, int, bool, string, int> CraftAllCases() => new()
    {
        // everything there: all stacks filled, ore taken, gold paid
        { "SteelShuriken:50,BronzeShuriken:90,Iron:20,Bronze:20", new[] { (0, InventoryItem.SteelShuriken, 20), (1, InventoryItem.BronzeShuriken, 20) }, 8, 100,
          true, "SteelShuriken:70,BronzeShuriken:100,Iron:12,Bronze:12", 400 },
        // the second entry names the wrong kind: nothing at all changes
        { "SteelShuriken:50,BronzeShuriken:90,Iron:20,Bronze:20", new[] { (0, InventoryItem.SteelShuriken, 20), (1, InventoryItem.SteelShuriken, 20) }, 8, 100,
          false, "SteelShuriken:50,BronzeShuriken:90,Iron:20,Bronze:20", 500 },
        // a slot that does not exist
        { "SteelShuriken:50,BronzeShuriken:90,Iron:20,Bronze:20", new[] { (0, InventoryItem.SteelShuriken, 20), (7, InventoryItem.BronzeShuriken, 20) }, 8, 100,
          false, "SteelShuriken:50,BronzeShuriken:90,Iron:20,Bronze:20", 500 },
        // missing ore
        { "SteelShuriken:50,BronzeShuriken:90,Iron:20,Bronze:5", new[] { (0, InventoryItem.SteelShuriken, 20), (1, InventoryItem.BronzeShuriken, 20) }, 8, 100,
          false, "SteelShuriken:50,BronzeShuriken:90,Iron:20,Bronze:5", 500 },
        // not enough gold
        { "SteelShuriken:50,BronzeShuriken:90,Iron:20,Bronze:20", new[] { (0, InventoryItem.SteelShuriken, 20), (1, InventoryItem.BronzeShuriken, 20) }, 8, 501,
          false, "SteelShuriken:50,BronzeShuriken:90,Iron:20,Bronze:20", 500 },
    };

    [Theory]
    [MemberData(nameof(CraftAllCases))]
    public void Crafting_everything_completes_or_changes_nothing(string before, (int, InventoryItem, int)[] entries, int ore, int gold,
        bool crafted, string after, int goldLeft)
    {
        using var h = new InventoryTestHost();
        var inv = h.Load(before, afterLoad: false);
        // Gold lives in the player's properties, not in the bag, so it is set here to give every
        // row the same 500 to start from.
        PlayerData.PlayerProp.SetResource(ResourceType.Gold, 500);
        int events = 0;
        inv.OnShurikenDataChange += _ => events++;
        var resources = new Dictionary<InventoryItem, int> { [InventoryItem.Iron] = ore, [InventoryItem.Bronze] = ore };
        Assert.Equal(crafted, inv.CraftAllShuriken(Entries(entries), resources, gold));
        Assert.Equal(after, h.Layout());
        Assert.Equal(goldLeft, PlayerData.PlayerProp.Gold);
        // A completed batch raises one event for all its stacks, not one for each, and a refused
        // batch raises none.
        Assert.Equal(crafted ? 1 : 0, events);
        Assert.Equal(after, h.StoredLayout());
        // The numbers below belong to the one row that succeeds, so the refused rows stop here.
        if (!crafted) return;
        inv.RefreshDict(false);
        Assert.Equal(70, inv.GetNumberItem(InventoryItem.SteelShuriken));
        Assert.Equal(100, inv.GetNumberItem(InventoryItem.BronzeShuriken));
    }

    /// <summary>
    /// RewardShuriken adds the whole amount, 100 + 50 = 150, where CraftShuriken would stop the
    /// same stack at 100.
    /// </summary>
    [Fact]
    public void Rewarded_blades_pass_the_cap()
    {
        using var h = new InventoryTestHost();
        var inv = h.Load("SteelShuriken:100,_", afterLoad: false);
        Assert.True(inv.RewardShuriken(0, InventoryItem.SteelShuriken, 50));
        Assert.Equal("SteelShuriken:150,_", h.Layout());
        Assert.Equal(150, inv.GetNumberItem(InventoryItem.SteelShuriken));
        Assert.Equal(h.Layout(), h.StoredLayout());
    }

    /// <summary>
    /// The old quantity plays no part: 12 or 0 blades both become a full stack, which is one more
    /// than the cap, so 99 gives 100 and 150 gives 151. The third row holds a kind other than the
    /// one being upgraded from, so nothing changes.
    /// </summary>
    [Theory]
    [InlineData("BronzeShuriken:12", 99, "SteelShuriken:100")]
    [InlineData("BronzeShuriken:0", 150, "SteelShuriken:151")]
    [InlineData("TitanSuriken:12", 99, "TitanSuriken:12")]
    public void Upgrading_turns_a_stack_into_a_full_stack_of_the_better_kind(string before, int cap, string after)
    {
        using var h = new InventoryTestHost();
        var inv = h.Load(before, cap: cap, afterLoad: false);
        inv.UpgradeWeapon(0, InventoryItem.BronzeShuriken, InventoryItem.SteelShuriken);
        Assert.Equal(after, h.Layout());
        Assert.Equal(after, h.StoredLayout());
    }

    /// <summary>
    /// A step of 24 is accepted, while 25, 0 and negative steps leave the cap as it was. In the
    /// first row 290 + 20 would be 310 and is cut to 300.
    /// </summary>
    [Theory]
    [InlineData(290, 20, 300)]
    [InlineData(99, 20, 119)]
    [InlineData(99, 24, 123)]
    [InlineData(99, 25, 99)]
    [InlineData(99, 0, 99)]
    [InlineData(99, -5, 99)]
    public void The_blade_cap_rises_by_small_steps_up_to_three_hundred(int cap, int step, int after)
    {
        using var h = new InventoryTestHost();
        var inv = h.Load("_", cap: cap, afterLoad: false);
        inv.AddShurikenCap(step);
        Assert.Equal(after, inv.MaxShurikenCap);
        Assert.Equal(after, h.StoredRecord().ShurikenCap);
        // A blade stack holds one more than the cap, so a cap of 119 gives room for 120. Grease
        // stays at 100 whatever the blade cap is.
        Assert.Equal(after + 1, inv.StackCapacity(ItemType.WeaponType));
        Assert.Equal(100, inv.StackCapacity(ItemType.Grease));
    }

    /// <summary>
    /// The marker is already off at 99, although crafting can fill a stack to 100. Default blades
    /// don't count: 0 of them in the first row and 3 in the last leave it off.
    /// </summary>
    [Theory]
    [InlineData("SteelShuriken:99,DefautShuriken:0", false)]
    [InlineData("SteelShuriken:98,DefautShuriken:100", true)]
    [InlineData("DefautShuriken:3", false)]
    public void The_smithy_marker_shows_for_a_blade_stack_below_the_cap(string layout, bool marker)
    {
        using var h = new InventoryTestHost();
        var inv = h.Load(layout, afterLoad: false);
        Assert.Equal(marker, inv.CanCraftShuriken());
    }
}
