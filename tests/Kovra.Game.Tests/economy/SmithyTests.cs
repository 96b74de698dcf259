/*
 * Drives the shuriken crafting popup headlessly and checks its cells, prices, payments, dialogs
 * and closing callback. A SmithyWorld loads an inventory layout, sets the gold and gem balances
 * and builds the popup canvas; a test then opens the popup, clicks its buttons and steps the host
 * forward so that animations and redraws finish before it asserts. Inventory and balances are read
 * back through the static PlayerData, so each test creates its own world and disposes it at the
 * end. The crafting limits are also checked as plain arithmetic, without a world.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Stage;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

/// <summary>The smithy over the shipped template, the shipped recipes and a stored inventory.</summary>
public sealed class SmithyWorld : IDisposable
{
    public readonly InventoryTestHost Inv = new();
    /// <summary>
    /// Assigned by the build callback in the constructor, so it must not be read before that has
    /// run.
    /// </summary>
    public PopupManager Popups = null!;

    /// <summary>
    /// The layout is a comma-separated list in slot order, each entry an item name and a quantity;
    /// "_" leaves its slot empty but still uses up an index.
    /// </summary>
    public SmithyWorld(string layout, int gold, int gems = 0)
    {
        PickupLooks.Register();
        Inv.Load(layout);
        var prop = PlayerData.PlayerProp;
        // Spends whatever the loaded player holds before adding the requested amount, so the
        // balance equals the argument exactly and tests can assert absolute totals.
        prop.UseGold(prop.Gold, "test");
        prop.AddResource(ResourceType.Gold, gold, false, false);
        if (prop.Gem > 0) prop.UseResource(ResourceType.Gem, prop.Gem, "test");
        if (gems > 0) prop.AddResource(ResourceType.Gem, gems, false, false);
        Host.World.Build(() =>
        {
            new GameObject("Config").AddComponent<GameConfig>();
            new GameObject("Notices").AddComponent<NoticeManager>(n => n.Init());
            Popups = PopupTemplates.CreatePopupCanvas();
        });
        Host.StepFrames(2);
    }

    public GameHost Host => Inv.Save.Host;
    public PopupCraftShuriken Smithy => Popups.GetPopup(PopupName.CraftShuriken)!.GetComponent<PopupCraftShuriken>()!;
    public CraftShurienPanel Panel => Smithy.craftPanel!;
    public UpgradeShurikenPanel Upgrade => Smithy.upgradePanel!;
    /// <summary>
    /// Null when the notice is missing or hidden, so a non-null value means a message is on screen
    /// right now.
    /// </summary>
    public string? Toast => Popups.textNotice is { } t && t.gameObject.activeSelf ? t.txt?.text : null;

    /// <summary>
    /// Without an argument this takes the overload that passes none, which the callback test relies
    /// on to open the popup with no follow-up.
    /// </summary>
    public PopupCraftShuriken Open(object? arg = null)
    {
        if (arg is null) Popups.OnShowScreen(PopupName.CraftShuriken);
        else Popups.OnShowScreen(PopupName.CraftShuriken, arg);
        Host.StepSeconds(0.4f);
        return Smithy;
    }

    /// <summary>
    /// Raises onClick directly instead of simulating pointer input, then runs a quarter second for
    /// the popup to react. A craft needs Work() afterwards, because its result is only checked once
    /// the smith's animation is over.
    /// </summary>
    public void Click(Button? b)
    {
        Assert.NotNull(b);
        b!.onClick.Invoke();
        Host.StepSeconds(0.25f);
    }

    /// <summary>Lets the smith finish and the cells redraw.</summary>
    public void Work() => Host.StepSeconds(Smithy.timeAnimation + 1.3f);

    /// <summary>
    /// Looks the stack up by slot index, not list position, and throws if no weapon stack has that
    /// index.
    /// </summary>
    public int Count(int slot) => PlayerData.Inventory.ListWeapon.First(s => s.SlotIndex == slot).Quantity;

    public void Dispose() => Inv.Dispose();
}

public sealed class SmithyTests
{
    /// <summary>
    /// The result is the smallest of three limits. Ore and gold round down (9 ore at 4 each gives
    /// 2, 79 gold at 40 gives 1), while room rounds up, since a last partial craft is still
    /// allowed: 30 / 20 gives 2. Zero or negative room gives 0.
    /// </summary>
    [Theory]
    // ore, per craft, gold, per craft, room, blades per craft -> crafts
    [InlineData(100, 4, 10_000, 40, 30, 20, 2)]      // room 30 fills with two crafts of 20 (the second overshoots)
    [InlineData(100, 4, 10_000, 40, 100, 20, 5)]
    [InlineData(9, 4, 10_000, 40, 100, 20, 2)]       // ore for two
    [InlineData(100, 4, 79, 40, 100, 20, 1)]         // gold for one
    [InlineData(100, 4, 39, 40, 100, 20, 0)]
    [InlineData(100, 4, 10_000, 40, 0, 20, 0)]       // full stack
    [InlineData(100, 4, 10_000, 40, -5, 20, 0)]      // past the capacity
    public void Crafts_are_bounded_by_ore_gold_and_room(int ore, int orePer, int gold, int goldPer, int room, int per, int expected) =>
        Assert.Equal(expected, PopupCraftShuriken.CraftCount(ore, orePer, gold, goldPer, room, per));

    [Fact]
    public void Shows_every_blade_stack_but_the_training_blade_and_at_least_fifteen_cells()
    {
        using var w = new SmithyWorld("DefautShuriken:50,BronzeShuriken:70,_,SteelShuriken:5,BronzeShuriken:100", 0);
        var s = w.Open();
        var shown = s.slots.Where(c => c.gameObject.activeSelf).ToList();
        Assert.Equal(PopupCraftShuriken.MinCells, shown.Count);
        // Counts inactive children too, so leftover hidden cells would also fail here.
        Assert.Equal(PopupCraftShuriken.MinCells, s.content!.GetComponentsInChildren<UISlotCraftShuriken>(true).Length);
        // Index 0 is the training blade and index 2 the empty slot, which leaves 1, 3 and 4. The
        // colours below follow that order: 70 is white, 5 is low, 100 is full.
        Assert.Equal(new[] { 1, 3, 4 }, shown.Where(c => c.Data is not null).Select(c => c.Data!.SlotIndex));
        Assert.Same(s.slots[0], s.itemSelected);
        Assert.Equal(UISlotCraftShuriken.Low, s.slots[1].txtQuantity!.color);
        Assert.Equal(s.slots[2].fullColor, s.slots[2].txtQuantity!.color);
        Assert.Equal(Color.White, s.slots[0].txtQuantity!.color);
    }

    [Fact]
    public void Sixteen_stacks_get_a_sixteenth_cell()
    {
        using var w = new SmithyWorld(string.Join(",", Enumerable.Repeat("BronzeShuriken:10", 16)), 0);
        var s = w.Open();
        Assert.Equal(16, s.slots.Count(c => c.gameObject.activeSelf && c.Data is not null));
        var view = s.scrollRect!.viewport!.WorldRect();
        Assert.True(s.content!.WorldRect().height > view.height);   // the fourth row can be scrolled into view
    }

    [Fact]
    public void A_craft_fills_the_stack_to_its_capacity_and_pays_every_craft_in_full()
    {
        // 70 blades leave room for 30, so two crafts of 20 are needed: 8 ore and 80 gold. The 10
        // blades above 100 are lost, yet the second craft costs the full price.
        using var w = new SmithyWorld("BronzeShuriken:70,Bronze:30", 1000);
        var s = w.Open();
        Assert.Equal("x8", w.Panel.txtMaterialCost!.text);
        Assert.Equal("80", w.Panel.txtGoldCost!.text);
        Assert.Equal("100", w.Panel.txtMax!.text);
        Assert.True(w.Panel.btnCraft!.interactable);
        w.Click(w.Panel.btnCraft);
        w.Work();
        Assert.Equal(KovraUtils.MaxSlot(ItemType.WeaponType), w.Count(0));
        Assert.Equal(22, PlayerData.Inventory.GetNumberItem(InventoryItem.Bronze));
        Assert.Equal(920, PlayerData.PlayerProp.Gold);
        Assert.Same(s.slots[0], s.itemSelected);
        Assert.False(w.Panel.particleSystem!.activeSelf);   // the sparks have died down
        Assert.Equal("0", w.Panel.txtGoldCost.text);      // now full
        Assert.False(w.Panel.btnCraft.interactable);
    }

    [Theory]
    [InlineData(39, 30, false, true)]    // gold short: the price of one craft in red
    [InlineData(1000, 3, true, false)]   // ore short: the ore of one craft in red
    public void A_craft_out_of_reach_shows_one_crafts_price_and_stays_disabled(int gold, int ore, bool goldWhite, bool oreWhite)
    {
        // One bronze craft takes 40 gold and 4 ore, so each row falls short by exactly one unit of
        // one resource.
        using var w = new SmithyWorld($"BronzeShuriken:50,Bronze:{ore}", gold);
        w.Open();
        Assert.False(w.Panel.btnCraft!.interactable);
        Assert.Equal("40", w.Panel.txtGoldCost!.text);
        Assert.Equal("x4", w.Panel.txtMaterialCost!.text);
        Assert.Equal(goldWhite, w.Panel.txtGoldCost.color == Color.White);
        Assert.Equal(oreWhite, w.Panel.txtMaterialCost.color == Color.White);
        w.Smithy.OnTutCraftClick();            // pressed anyway: no craft, nothing paid
        w.Work();
        Assert.Equal(50, w.Count(0));
        Assert.Equal(gold, PlayerData.PlayerProp.Gold);
    }

    [Fact]
    public void Craft_all_gives_scarce_ore_to_the_earlier_stack_after_asking()
    {
        // The first bronze stack needs two crafts and uses all 8 ore, so the second stays at 60.
        // Steel draws on iron instead and needs one craft to go from 90 to 100.
        using var w = new SmithyWorld("BronzeShuriken:60,BronzeShuriken:60,SteelShuriken:90,Bronze:8,Iron:4", 10_000);
        var s = w.Open();
        w.Click(s.btnCraftAll);
        Assert.True(s.panelResourceCraftAll!.activeSelf);
        // While the question is open, the main and close keys must answer it rather than act on
        // the popup behind.
        Assert.Same(s.btnConfirm, s.MainKeyButton());
        Assert.Same(s.btnCancel, s.CloseKeyButton());
        Assert.Equal("150", s.txtCraftAllDesc!.text);     // 2 bronze crafts of 40 and 1 steel craft of 70
        Assert.Equal(new[] { "x8", "x4" }, s.listIconOre.Where(i => i.gameObject.activeSelf).Select(i => i.txtNumber!.text));
        Assert.Equal(60, w.Count(0));                     // nothing happens before the answer

        w.Click(s.btnConfirm);
        w.Work();
        Assert.Equal(100, w.Count(0));
        Assert.Equal(60, w.Count(1));
        Assert.Equal(100, w.Count(2));
        Assert.Equal(0, PlayerData.Inventory.GetNumberItem(InventoryItem.Bronze));
        Assert.Equal(9_850, PlayerData.PlayerProp.Gold);
        Assert.False(s.panelResourceCraftAll.activeSelf);
    }

    [Fact]
    public void Cancelling_craft_all_changes_nothing()
    {
        // The 8 ore and 1000 gold would pay for two crafts, so an unchanged stack can only come
        // from cancelling.
        using var w = new SmithyWorld("BronzeShuriken:60,Bronze:8", 1000);
        var s = w.Open();
        w.Click(s.btnCraftAll);
        w.Click(s.btnCancel);
        w.Work();
        Assert.False(s.panelResourceCraftAll!.activeSelf);
        Assert.Equal(60, w.Count(0));
        Assert.Equal(1000, PlayerData.PlayerProp.Gold);
        Assert.Same(s.craftPanel!.btnCraft, s.MainKeyButton());
    }

    /// <summary>
    /// In the second row steel has room but there is no iron, and bronze ore does not help it. In
    /// the third the only stack is the training blade, which is not counted, so the "full" message
    /// appears despite its 3 blades.
    /// </summary>
    [Theory]
    [InlineData("BronzeShuriken:100,SteelShuriken:100,Bronze:50", "WarningAllShurikenFull")]
    [InlineData("BronzeShuriken:100,SteelShuriken:20,Bronze:50", "DontEnoughtResourceCraft")]
    [InlineData("DefautShuriken:3", "WarningAllShurikenFull")]
    public void Craft_all_with_nothing_to_do_only_says_why(string layout, string key)
    {
        using var w = new SmithyWorld(layout, 1000);
        var s = w.Open();
        w.Click(s.btnCraftAll);
        Assert.Equal(LanguageUtils.GetLanguageValue(key), w.Toast);
        Assert.False(s.panelResourceCraftAll!.activeSelf);
        Assert.Equal(1000, PlayerData.PlayerProp.Gold);
    }

    [Fact]
    public void Closing_runs_the_callers_follow_up_each_time_until_opened_without_one()
    {
        using var w = new SmithyWorld("BronzeShuriken:60", 0);
        int runs = 0;
        w.Open(new PopupCraftShuriken.ParamCallback { Callback = () => runs++ });
        w.Click(w.Smithy.btnClose);
        w.Host.StepSeconds(0.5f);
        Assert.Equal(1, runs);
        // Reopening without an argument must drop the earlier callback; if it were kept, the
        // second close would raise the count to 2.
        w.Open();
        w.Popups.OnCloseScreen(PopupName.CraftShuriken);
        w.Host.StepSeconds(0.5f);
        Assert.Equal(1, runs);
    }
}
