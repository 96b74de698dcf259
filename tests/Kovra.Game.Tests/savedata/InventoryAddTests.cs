/*
 * Checks how items enter the inventory, how the room tests predict that, and how the category
 * views and totals are built from the slots. Layouts are written as text, one entry per slot in
 * key order, with "_" for an empty slot and "Iron:60" for a stack. InventoryTestHost loads such a
 * layout and gives back the one in memory and the stored one. An add either places the full amount
 * or changes no slot. Blades follow rules of their own: they arrive as new full stacks and are
 * left out of the totals.
 */
using Kovra.Defines;
using Kovra.PlayerDatas;
using static GameDefine;

namespace Kovra.Game.Tests;

public class InventoryAddTests
{
    /// <summary>
    /// In the first case 150 mushrooms meet a stack of 80: 20 fill it, 100 fill the next slot and
    /// 30 start the last. With 250 the room is 20 + 100 + 100 = 220, so nothing at all is placed.
    /// </summary>
    [Theory]
    // herbs and ores: top up the stack first, then empty slots, lowest key first
    [InlineData("PoisonMushroom:80,_,_", "PoisonMushroom", 150, true, "PoisonMushroom:100,PoisonMushroom:100,PoisonMushroom:30")]
    [InlineData("_,Iron:100,_", "Iron", 100, true, "Iron:100,Iron:100,_")]
    [InlineData("Iron:60,Iron:70,_", "Iron", 50, true, "Iron:100,Iron:80,_")]
    // coatings, heals, usable items and dolls stack by 100 too
    [InlineData("FireGrease:90,_", "FireGrease", 30, true, "FireGrease:100,FireGrease:20")]
    [InlineData("_,_", "Heal", 5, true, "Heal:5,_")]
    [InlineData("Shield:99,_", "Shield", 2, true, "Shield:100,Shield:1")]
    [InlineData("_,_", "OniDoll", 1, true, "OniDoll:1,_")]
    // a new blade kind arrives as a full stack (cap + 1), whatever the amount
    [InlineData("Iron:5,_", "SteelShuriken", 7, true, "Iron:5,SteelShuriken:100")]
    [InlineData("SteelShuriken:40,_", "SteelShuriken", 1, true, "SteelShuriken:40,SteelShuriken:100")]
    // more than a stack's worth fills a full stack for each stack's worth begun, so none of it is lost
    [InlineData("_,Iron:5,_,_", "SteelShuriken", 150, true, "SteelShuriken:100,Iron:5,SteelShuriken:100,_")]
    [InlineData("_,_", "SteelShuriken", 100, true, "SteelShuriken:100,_")]
    [InlineData("_,Iron:5", "SteelShuriken", 101, false, "_,Iron:5")]
    // refusals change nothing
    [InlineData("PoisonMushroom:80,_,_", "PoisonMushroom", 250, false, "PoisonMushroom:80,_,_")]
    [InlineData("PoisonMushroom:80,Iron:100", "PoisonMushroom", 21, false, "PoisonMushroom:80,Iron:100")]
    [InlineData("Iron:100,Aloe:3", "SteelShuriken", 1, false, "Iron:100,Aloe:3")]
    [InlineData("DefautShuriken:100,_", "DefautShuriken", 1, false, "DefautShuriken:100,_")]
    [InlineData("_,_", "None", 5, false, "_,_")]
    [InlineData("_,_", "Iron", 0, false, "_,_")]
    [InlineData("_,_", "Iron", -4, false, "_,_")]
    public void Adding_fills_stacks_then_empty_slots_or_refuses_as_a_whole(string before, string item, int quantity, bool added, string after)
    {
        using var h = new InventoryTestHost();
        var inv = h.Load(before, afterLoad: false);
        Assert.Equal(added, inv.AddItem(Enum.Parse<InventoryItem>(item), quantity, true));
        Assert.Equal(after, h.Layout());
        // The stored layout has to match as well, after a refusal just as after a successful add.
        Assert.Equal(after, h.StoredLayout());
    }

    [Fact]
    public void A_full_inventory_refuses_and_keeps_the_item_with_its_sender()
    {
        using var h = new InventoryTestHost();
        var inv = h.Load("Iron:100,Aloe:100,Heal:100", afterLoad: false);
        var mail = new ItemData(InventoryItem.Aloe, 5);
        Assert.False(inv.CanAddItem(mail));
        Assert.False(inv.AddItem(mail, true));
        // The sender's ItemData keeps its quantity of 5, so the mail can be claimed again once
        // there is room.
        Assert.Equal(5, mail.Quantity);
        Assert.Equal("Iron:100,Aloe:100,Heal:100", h.Layout());
        Assert.False(inv.HasEmptySlot);
        // -1 stands for no empty slot, so callers must test for it before using the result as a
        // key.
        Assert.Equal(-1, inv.GetEmtySlot());
    }

    [Fact]
    public void Raising_the_cap_makes_new_blade_stacks_larger_and_other_stacks_stay_at_one_hundred()
    {
        using var h = new InventoryTestHost();
        var inv = h.Load("_,_,_", cap: 300, afterLoad: false);
        // Asking for one blade gives a full stack of cap + 1, here 301. Iron ignores the cap and
        // splits 150 into 100 and 50.
        inv.AddItem(InventoryItem.TitanSuriken, 1, true);
        inv.AddItem(InventoryItem.Iron, 150, true);
        Assert.Equal("TitanSuriken:301,Iron:100,Iron:50", h.Layout());
        Assert.Equal(301, inv.GetNumberItem(InventoryItem.TitanSuriken));
        Assert.Equal(150, inv.GetNumberItem(InventoryItem.Iron));
    }

    [Fact]
    public void A_first_coating_unlocks_the_coating_list_even_when_it_does_not_fit()
    {
        using var h = new InventoryTestHost();
        var inv = h.Load("Iron:100", afterLoad: false);
        // The only slot is full, so the add is refused, yet the feature is unlocked. The unlock
        // therefore must not depend on the item being placed.
        Assert.False(inv.AddItem(InventoryItem.WaterGrease, 1, true));
        Assert.True(PlayerData.PlayerProp.IsUnlockFeature(UnlockFeature.UnlockListGrease));
    }

    /// <summary>
    /// Empty slots are counted before a placement, not after it: two reeds going into three empty
    /// slots ask nothing, while going into two they ask once.
    /// </summary>
    [Theory]
    [InlineData("_,_,_", 2, 0)]    // 3 empty before the placement
    [InlineData("_,_", 2, 1)]      // 2 empty before the placement
    [InlineData("_,_,_,_", 150, 0)]
    [InlineData("_,_,_", 150, 2)]  // after the first full stack, and before the last 50
    public void A_nearly_full_inventory_asks_for_the_inventory_pack(string before, int quantity, int asks)
    {
        using var h = new InventoryTestHost();
        var inv = h.Load(before, afterLoad: false);
        inv.AddItem(InventoryItem.Reed, quantity, false);
        Assert.Equal(asks, h.Packs.InventoryPackAsks);
        // With true as the last argument the add does not ask for the pack, even though there is
        // now less room than before.
        inv.AddItem(InventoryItem.Lily, 1, true);
        Assert.Equal(asks, h.Packs.InventoryPackAsks);
    }

    [Fact]
    public void Adding_raises_the_view_events_and_a_shield_its_own()
    {
        using var h = new InventoryTestHost();
        var inv = h.Load("Shield:10,_,_", afterLoad: false);
        var seen = new List<string>();
        inv.OnDataChange += () => seen.Add("data");
        inv.OnShielItemDataChange += () => seen.Add("shield");
        inv.OnPotionDataChange += _ => seen.Add("potion");
        inv.OnShurikenDataChange += _ => seen.Add("blade");
        // This handler is subscribed last and throws. The add must still return true and keep the
        // item, so a failing view cannot undo or hide a completed add.
        inv.OnDataChange += () => throw new InvalidOperationException("a broken screen");
        Assert.True(inv.AddItem(InventoryItem.Shield, 3, true));
        // The order is part of the contract: the shield event comes first and the general one
        // last. The potion and blade events are raised even though only a shield was added.
        Assert.Equal(new[] { "shield", "potion", "blade", "data" }, seen);
        Assert.Equal(13, inv.GetNumberItem(InventoryItem.Shield));
    }

    /// <summary>
    /// Blades need a free slot per stack's worth, so 200 need two. Other items first use what is
    /// left in their stacks: Iron:90 takes 10 more but not 11.
    /// </summary>
    [Theory]
    [InlineData("_,_", "Default", 1, false)]
    [InlineData("_,_", "None", 1, false)]
    [InlineData("Iron:100,_", "SteelShuriken", 1, true)]
    [InlineData("Iron:100,Iron:100", "SteelShuriken", 1, false)]
    [InlineData("_,_", "SteelShuriken", 200, true)]
    [InlineData("Iron:100,_", "SteelShuriken", 200, false)]
    [InlineData("Iron:100,Iron:90", "Iron", 10, true)]
    [InlineData("Iron:100,Iron:90", "Iron", 11, false)]
    [InlineData("Aloe:50,_", "Iron", 100, true)]
    [InlineData("Aloe:50,_", "Iron", 101, false)]
    [InlineData("DefautShuriken:100,_", "DefautShuriken", 1, true)]   // the room test allows it; the add refuses
    public void Room_test_for_one_item(string layout, string item, int quantity, bool fits)
    {
        using var h = new InventoryTestHost();
        var inv = h.Load(layout, afterLoad: false);
        var i = Enum.Parse<InventoryItem>(item);
        Assert.Equal(fits, inv.CanAddItem(i, quantity));
        // The two overloads must agree, because callers use either form.
        Assert.Equal(fits, inv.CanAddItem(new ItemData(i, quantity)));
    }

    /// <summary>
    /// Quantities of the same item are added up before stacks are counted: two rewards of 60 Aloe
    /// make 120 and do not fit one slot. Gold, gems, boosts and a quantity of 0 take no room.
    /// </summary>
    public static TheoryData<string, RewardInfo[], bool> RewardLists() => new()
    {
        { "_", new[] { new RewardInfo(RewardType.Gold, 500), new RewardInfo(RewardType.Aloe, 5), new RewardInfo(RewardType.Aloe, 0), new RewardInfo(RewardType.InventorySlot, 1) }, true },
        { "Iron:1", new[] { new RewardInfo(RewardType.Gold, 500), new RewardInfo(RewardType.Gem, 5) }, true },
        { "_,_", new[] { new RewardInfo(RewardType.Aloe, 250) }, false },            // three stacks needed
        { "_,_,_", new[] { new RewardInfo(RewardType.Aloe, 250) }, true },
        { "Aloe:50,_,_", new[] { new RewardInfo(RewardType.Aloe, 250) }, true },     // the stack takes 50
        { "_", new[] { new RewardInfo(RewardType.Aloe, 60), new RewardInfo(RewardType.Aloe, 60) }, false },
        { "_,_", new[] { new RewardInfo(RewardType.Aloe, 60), new RewardInfo(RewardType.Aloe, 40) }, true },
        { "_", new[] { new RewardInfo(RewardType.SteelShuriken, 5), new RewardInfo(RewardType.Iron, 5) }, false },
        { "SteelShuriken:3,_", new[] { new RewardInfo(RewardType.SteelShuriken, 5) }, true },
        { "SteelShuriken:3", new[] { new RewardInfo(RewardType.SteelShuriken, 5) }, false },   // a blade kind needs its own slot
        { "_,_", new[] { new RewardInfo(RewardType.SteelShuriken, 200), new RewardInfo(RewardType.Iron, 5) }, false },   // a slot per stack's worth
        { "_,_,_", new[] { new RewardInfo(RewardType.SteelShuriken, 200), new RewardInfo(RewardType.Iron, 5) }, true },
        { "Iron:100", new[] { new RewardInfo(RewardType.GoldBoost, 1), new RewardInfo(RewardType.TextReward, 1) }, true },
    };

    [Theory]
    [MemberData(nameof(RewardLists))]
    public void Room_test_for_a_reward_list_counts_the_stacks_each_quantity_needs(string layout, RewardInfo[] rewards, bool fits)
    {
        using var h = new InventoryTestHost();
        var inv = h.Load(layout, afterLoad: false);
        Assert.Equal(fits, inv.CanAddListItem(rewards.ToList()));
        // The room test only calculates; it must leave the slots as they were.
        Assert.Equal(layout, h.Layout());
    }

    [Fact]
    public void Gold_and_gem_rewards_need_no_room_and_never_become_blades()
    {
        using var h = new InventoryTestHost();
        var inv = h.Load("_,_", afterLoad: false);
        Assert.True(inv.CanAddItem(new RewardInfo(RewardType.Gold, 100)));
        Assert.True(inv.CanAddItem(new RewardInfo(RewardType.Gem, 1)));
        // A boost fails this single-reward test although the list test above lets it pass, so the
        // two are not interchangeable for rewards that are not items.
        Assert.False(inv.CanAddItem(new RewardInfo(RewardType.GoldBoost, 1)));
        // Gold passes the room test but is not an inventory item, so the add returns false and
        // places nothing. A caller must not read that false as a full inventory.
        Assert.False(inv.AddItem(new RewardInfo(RewardType.Gold, 100), true));
        Assert.Equal("_,_", h.Layout());
        Assert.True(inv.AddItem(new RewardInfo(RewardType.CrimsonDoll, 2), true));
        Assert.Equal("CrimsonDoll:2,_", h.Layout());
    }

    [Fact]
    public void Views_list_each_category_and_totals_leave_blades_out()
    {
        using var h = new InventoryTestHost();
        var inv = h.Load("DefautShuriken:100,SteelShuriken:0,PoisonGrease:4,Heal:2,Shield:1,Iron:7,Aloe:3,FoxDoll:1,Iron:2,_", afterLoad: false);
        // SteelShuriken has 0 left, so it is missing from DictWeapon but still takes a place in
        // ListWeapon, which therefore holds 2.
        Assert.Equal(new[] { InventoryItem.DefautShuriken }, inv.DictWeapon.Keys);   // an exhausted stack is listed, not counted
        Assert.Equal(2, inv.ListWeapon.Count);
        Assert.Equal(4, inv.DictPotion[InventoryItem.PoisonGrease]);
        Assert.Equal(2, inv.DictHealth[InventoryItem.Heal]);
        // The list holds stacks, not kinds: Iron:7, Aloe:3 and Iron:2 make three entries, while
        // the total for Iron below is 7 + 2 = 9.
        Assert.Equal(3, inv.ListMaterials.Count);
        Assert.Equal(new[] { InventoryItem.Heal, InventoryItem.Shield }, inv.ListConsumable.Select(s => s.Item));
        Assert.Single(inv.ListBossDoll);
        Assert.Equal(9, inv.GetNumberItem(InventoryItem.Iron));
        Assert.False(inv.DictTotalItem.ContainsKey(InventoryItem.DefautShuriken));
        Assert.Equal(1, inv.GetTotalEmtySlot());
        // Only one blade kind has any left, and the exhausted one does not count towards showing
        // the panel.
        Assert.False(h.Ui.IsShurikenPanelShown);
    }

    [Fact]
    public void The_blade_view_puts_the_default_blade_first_and_shows_the_quick_panel_for_two_kinds()
    {
        using var h = new InventoryTestHost();
        var inv = h.Load("OrihalconShuriken:5,BronzeShuriken:9,DefautShuriken:100", afterLoad: false);
        // The slots hold these blades in the opposite order, so the view sorts them itself and
        // does not follow slot order.
        Assert.Equal(new[] { InventoryItem.DefautShuriken, InventoryItem.BronzeShuriken, InventoryItem.OrihalconShuriken }, inv.DictWeapon.Keys);
        Assert.True(h.Ui.IsShurikenPanelShown);
    }
}
