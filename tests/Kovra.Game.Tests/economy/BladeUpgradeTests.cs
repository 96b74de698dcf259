/*
 * Tests blade upgrades by both routes: the smithy's card, paid in ore, gold and gems, and the
 * smith's crates, taken in the pack popup. Each test builds a world with a given bag or purse,
 * opens a screen, presses buttons or keys, and steps the host before reading the static
 * PlayerData. A smithy upgrade takes effect once the smith's animation has run, so time must pass
 * between the click and the checks. An upgraded stack keeps its place in the bag, turns into the
 * new kind and is filled to the full stack size.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Utils;

namespace Kovra.Game.Tests;

/// <summary>The smithy's upgrade card over the shipped upgrade table.</summary>
public sealed class SmithyUpgradeTests
{
    /// <summary>
    /// Reads the expected name from the same language table as the card, so the checks do not hang
    /// on the wording.
    /// </summary>
    private static string Name(InventoryItem kind) => LanguageUtils.GetLanguageValue("ITEM_NAME_" + kind);

    /// <summary>
    /// The button needs ore, gold and gems together, and most refused rows miss by exactly one: 5
    /// of 6 iron, 149 of 150 gold, 4 of 5 gems. The material's colour follows the ore alone, so it
    /// stays green in the row where gold is short. The gem group shows only for a step that costs
    /// gems.
    /// </summary>
    [Theory]
    // layout, gold, gems -> next kind, material text, gem group shown, button on
    [InlineData("BronzeShuriken:50,Iron:6", 150, 0, "SteelShuriken", "<color=green>6</color>/6", false, true)]
    [InlineData("BronzeShuriken:50,Iron:5", 150, 0, "SteelShuriken", "<color=red>5</color>/6", false, false)]
    [InlineData("BronzeShuriken:50,Iron:9", 149, 0, "SteelShuriken", "<color=green>9</color>/6", false, false)]
    [InlineData("TitanSuriken:50,Silver:6", 450, 5, "SliverShuriken", "<color=green>6</color>/6", true, true)]
    [InlineData("TitanSuriken:50,Silver:6", 450, 4, "SliverShuriken", "<color=green>6</color>/6", true, false)]
    [InlineData("BronzeShuriken:50", 150, 0, "SteelShuriken", "<color=red>0</color>/6", false, false)]
    public void The_card_shows_both_kinds_and_the_price_and_offers_only_what_is_affordable(
        string layout, int gold, int gems, string next, string material, bool gemShown, bool on)
    {
        using var w = new SmithyWorld(layout, gold, gems);
        w.Open();
        var u = w.Upgrade;
        var kind = w.Smithy.itemSelectData!.Item;
        Assert.Equal(Name(kind), u.txtCurrentName!.text);
        Assert.Equal(LanguageUtils.GetLanguageValue(kind + "_DESC_CRAFT"), u.txtCurrentStat!.text);
        Assert.Equal(Name(Enum.Parse<InventoryItem>(next)), u.txtNewName!.text);
        Assert.Equal(LanguageUtils.GetLanguageValue(next + "_DESC_CRAFT"), u.txtNewStat!.text);
        Assert.True(u.iconNew!.gameObject.activeSelf);
        Assert.Equal(material, u.txtMaterialCost!.text);
        Assert.Equal(gemShown, u.GemContainer!.activeSelf);
        Assert.Equal(on, u.btnUpgrade!.interactable);
    }

    [Fact]
    public void The_finest_kind_has_nothing_to_become()
    {
        // Ore, gold and gems are all plentiful, so the missing next kind is the only thing that
        // can hold the upgrade back.
        using var w = new SmithyWorld("OrihalconShuriken:40,Orihalcon:50", 100_000, 100);
        w.Open();
        var u = w.Upgrade;
        Assert.Equal(Name(InventoryItem.OrihalconShuriken), u.txtCurrentName!.text);
        Assert.All(new[] { u.txtNewName, u.txtNewStat, u.txtMaterialCost, u.txtGemCost, u.txtGoldCost }, t => Assert.Equal("", t!.text));
        Assert.False(u.iconNew!.gameObject.activeSelf);
        Assert.False(u.btnUpgrade!.interactable);
        // Calling the handler skips the disabled button, so the refusal tested here has to come
        // from the handler itself. Work then gives a wrongly started job the time to show.
        w.Smithy.OnBtnUpgradeClick();                 // pressed anyway: nothing changes
        w.Work();
        Assert.Equal(40, w.Count(0));
        Assert.Equal(InventoryItem.OrihalconShuriken, PlayerData.Inventory.ListWeapon[0].Item);
        Assert.Equal(100_000, PlayerData.PlayerProp.Gold);
    }

    [Fact]
    public void A_gem_free_upgrade_takes_the_ore_and_gold_only_and_refills_the_stack()
    {
        using var w = new SmithyWorld("BronzeShuriken:12,SteelShuriken:30,Iron:10", 1000, 7);
        var s = w.Open();
        w.Click(w.Upgrade.btnUpgrade);
        Assert.True(s.smithAnimation!.activeSelf);
        Assert.Equal(InventoryItem.BronzeShuriken, PlayerData.Inventory.ListWeapon[0].Item);   // nothing before the smith is done
        w.Work();
        var stack = PlayerData.Inventory.ListWeapon[0];
        Assert.Equal((InventoryItem.SteelShuriken, KovraUtils.MaxSlot(ItemType.WeaponType)), (stack.Item, stack.Quantity));
        // The steel stack that was already in the bag stays at 30: the new steel stack is not
        // merged with it.
        Assert.Equal(30, w.Count(1));
        // Six of the ten iron are used, and below 150 of the 1000 gold. The seven gems stay, as
        // this step costs none.
        Assert.Equal(4, PlayerData.Inventory.GetNumberItem(InventoryItem.Iron));
        Assert.Equal((850, 7), (PlayerData.PlayerProp.Gold, PlayerData.PlayerProp.Gem));
        // A gem price of 0 must pass without a quantity error in the log.
        Assert.DoesNotContain(w.Inv.Errors, e => e.Contains("Wrong quantity"));
        Assert.False(s.smithAnimation.activeSelf);
        Assert.Same(s.slots[0], s.itemSelected);                       // the same cell, redrawn for the new kind
        Assert.Equal(Name(InventoryItem.SteelShuriken), w.Upgrade.txtCurrentName!.text);
        Assert.Equal(Name(InventoryItem.MithrilSuriken), w.Upgrade.txtNewName!.text);
    }

    [Fact]
    public void Six_upgrades_take_a_bronze_stack_up_the_whole_ladder_to_orihalcon()
    {
        // The bag and purse hold exactly what six steps cost. An overcharge anywhere would leave a
        // later button off, and the message in the loop then names the step.
        using var w = new SmithyWorld("BronzeShuriken:5,Iron:6,Mithril:6,Titan:6,Silver:6,Adamantium:6,Orihalcon:6", 2400, 30);
        w.Open();
        var seen = new List<InventoryItem> { InventoryItem.BronzeShuriken };
        for (int i = 0; i < 6; i++)
        {
            Assert.True(w.Upgrade.btnUpgrade!.interactable, "step " + i);
            w.Click(w.Upgrade.btnUpgrade);
            w.Work();
            seen.Add(PlayerData.Inventory.ListWeapon[0].Item);
        }
        // The seven kinds are numbered 31 to 37 in ladder order, so consecutive numbers show that
        // no step was skipped or repeated.
        Assert.Equal(Enumerable.Range(31, 7).Select(i => (InventoryItem)i), seen);
        Assert.Equal(100, w.Count(0));
        Assert.Equal((0, 0), (PlayerData.PlayerProp.Gold, PlayerData.PlayerProp.Gem));   // 150 + 250 + ... + 650 gold, 5 + 10 + 15 gems
        foreach (var ore in new[] { InventoryItem.Iron, InventoryItem.Mithril, InventoryItem.Titan, InventoryItem.Silver, InventoryItem.Adamantium, InventoryItem.Orihalcon })
            Assert.Equal(0, PlayerData.Inventory.GetNumberItem(ore));
        Assert.False(w.Upgrade.btnUpgrade!.interactable);              // the top of the ladder
        Assert.False(w.Upgrade.iconNew!.gameObject.activeSelf);
    }

    [Fact]
    public void Gold_gone_before_the_smith_is_done_leaves_everything_as_it_was()
    {
        using var w = new SmithyWorld("BronzeShuriken:20,Iron:6", 150);
        w.Open();
        w.Click(w.Upgrade.btnUpgrade);
        // The click was valid with 150 gold, but only 50 are left when the smith finishes. The
        // price must therefore be checked again at that point, before any ore is taken or the
        // stack is changed.
        PlayerData.PlayerProp.UseGold(100, "test");                   // spent elsewhere while the smith works
        w.Work();
        Assert.Equal(InventoryItem.BronzeShuriken, PlayerData.Inventory.ListWeapon[0].Item);
        Assert.Equal(20, w.Count(0));
        Assert.Equal(6, PlayerData.Inventory.GetNumberItem(InventoryItem.Iron));
        Assert.Equal(50, PlayerData.PlayerProp.Gold);
        Assert.Null(w.Toast);
        Assert.False(w.Upgrade.btnUpgrade!.interactable);
    }
}

/// <summary>The smithy's keys while a question is up or the smith is at work.</summary>
public sealed class SmithyKeysTests
{
    /// <summary>
    /// Holds an input for one frame, lets go, and runs two more frames so that the release is seen
    /// and the next key counts as a new press.
    /// </summary>
    private static void Key(GameHost host, Action<VirtualInput> down, Action<VirtualInput> up)
    {
        down(host.Input);
        host.Step();
        up(host.Input);
        host.StepFrames(2);
    }

    /// <summary>
    /// An axis has no release of its own, so going back to 0 ends the press.
    /// </summary>
    private static void Arrow(GameHost host, string axis, float to) => Key(host, k => k.SetAxis(axis, to), k => k.SetAxis(axis, 0));

    [Fact]
    public void The_arrows_move_only_between_the_craft_all_answers_and_wait_while_the_smith_works()
    {
        // The bronze ore and the two part-filled stacks give craft-all something to ask about. The
        // 6 iron and the gold pay for the upgrade in the second half.
        using var w = new SmithyWorld("BronzeShuriken:20,BronzeShuriken:60,Bronze:40,Iron:6", 1000);
        var s = w.Open();
        w.Click(s.btnCraftAll);
        Assert.True(s.panelResourceCraftAll!.activeSelf);
        var answers = new[] { s.btnConfirm, s.btnCancel };
        // Both directions of both axes are tried, since a ring that could leave the question might
        // do so in just one of them.
        foreach (var (axis, to) in new[] { ("Horizontal", 1f), ("Vertical", 1f), ("Horizontal", -1f), ("Vertical", -1f), ("Horizontal", -1f) })
        {
            Arrow(w.Host, axis, to);
            Assert.Contains(ScreenKeys.Focused, answers);
        }
        Key(w.Host, k => k.SetBack(true), k => k.SetBack(false));     // Esc: the question goes, the smithy stays
        w.Host.StepSeconds(0.3f);
        Assert.False(s.panelResourceCraftAll.activeSelf);
        Assert.True(w.Popups.IsPopupShowing(PopupName.CraftShuriken));

        w.Click(w.Upgrade.btnUpgrade);                                 // the smith is at work on the first stack
        Assert.True(s.smithAnimation!.activeSelf);
        // The focus is remembered before an arrow and the confirm key are sent during the work.
        // Neither may move the ring or press the button it stands on, which could open the
        // craft-all question again.
        var before = ScreenKeys.Focused;
        Arrow(w.Host, "Horizontal", 1);
        Key(w.Host, k => k.Press(PopupKeys.ConfirmButton), k => k.Release(PopupKeys.ConfirmButton));
        Assert.Same(before, ScreenKeys.Focused);                       // no ring moves under the smith
        Assert.False(s.panelResourceCraftAll.activeSelf);
        w.Work();
        Assert.Equal(InventoryItem.SteelShuriken, PlayerData.Inventory.ListWeapon[0].Item);
        Assert.Equal(InventoryItem.BronzeShuriken, PlayerData.Inventory.ListWeapon[1].Item);
    }
}

/// <summary>The smith's crates over the shipped start-up: the proposal, the chooser and the upgrade when a crate is taken.</summary>
public sealed class BladeUpgradePackTests
{
    /// <summary>
    /// Puts the crate on offer, waits until its popup is up and returns the panel for that type.
    /// InitializePack decides which packs are on offer; a test passes false for decideOffers when
    /// it has already done this and changed the bag since, because deciding again would use the
    /// changed bag.
    /// </summary>
    private static UIUpgradeShurikenPanel Open(ServicesWorld w, IAPType type, bool decideOffers = true)
    {
        if (decideOffers) w.Packs.InitializePack();
        IAPManager.Offer(type);
        w.Host.StepSeconds(0.5f);
        var popup = w.Popup<PopupPack>(PopupName.Pack);
        return popup.panels[type].GetComponent<UIUpgradeShurikenPanel>()!;
    }

    /// <summary>
    /// Keeps the order of the bag, so a comparison shows which stack changed and not just that one
    /// did.
    /// </summary>
    private static List<(InventoryItem, int)> Blades() =>
        PlayerData.Inventory.ListWeapon.Select(s => (s.Item, s.Quantity)).ToList();

    /// <summary>
    /// The one-step crate proposes the highest held kind that can still rise, the finest crate the
    /// lowest: with bronze and titan in the bag they pick titan and bronze. Place in the bag does
    /// not decide it, as adamantium stands before steel in the third row. Orihalcon and the default
    /// blade are never proposed.
    /// </summary>
    [Theory]
    // bag -> the one-step crate's proposal (None: nothing shown), the finest crate's proposal
    [InlineData("BronzeShuriken:50", "BronzeShuriken", "SteelShuriken", "BronzeShuriken")]
    [InlineData("BronzeShuriken:50,TitanSuriken:50", "TitanSuriken", "SliverShuriken", "BronzeShuriken")]
    [InlineData("AdamantiumShuriken:9,SteelShuriken:3", "AdamantiumShuriken", "OrihalconShuriken", "SteelShuriken")]
    [InlineData("OrihalconShuriken:50", "None", "None", "None")]
    [InlineData("DefautShuriken:100", "None", "None", "None")]
    public void Each_crate_proposes_a_held_kind(string bag, string upIn, string upOut, string maxIn)
    {
        using var w = new ServicesWorld(inventory: bag);
        var up = Open(w, IAPType.UpgradeShuriken);
        bool any = upIn != "None";
        Assert.Equal(any, up.imageShurikenIn!.gameObject.activeSelf);
        Assert.Equal(any, up.imageShurikenOut!.gameObject.activeSelf);
        if (any) Assert.Equal((Enum.Parse<InventoryItem>(upIn), Enum.Parse<InventoryItem>(upOut)), (up.shurikenIn, up.shurikenOut));
        Assert.False(up.listChosseShuriken!.gameObject.activeSelf);
        // Both crates use the same popup, so the first has to be closed before the second is
        // opened.
        w.Popups.OnCloseScreen(PopupName.Pack);
        w.Host.StepSeconds(0.5f);

        var max = Open(w, IAPType.UpgradeShurikenMax);
        Assert.Equal(any, max.imageShurikenIn!.gameObject.activeSelf);
        Assert.True(max.imageShurikenOut!.gameObject.activeSelf);        // the finest kind is the crate's own picture
        if (any) Assert.Equal((Enum.Parse<InventoryItem>(maxIn), InventoryItem.OrihalconShuriken), (max.shurikenIn, max.shurikenOut));
    }

    [Fact]
    public void Without_a_kind_to_upgrade_the_take_button_says_so_and_takes_nothing()
    {
        // the crate went on offer for the adamantium stack, which the smithy then reforged (offers are decided again later)
        using var w = new ServicesWorld(inventory: "OrihalconShuriken:50,AdamantiumShuriken:0");
        // The offers must be decided while slot 1 still holds adamantium. UpgradeWeapon then
        // removes the last kind that could rise, which leaves a crate on offer with nothing to
        // work on.
        w.Packs.InitializePack();
        PlayerData.Inventory.UpgradeWeapon(1, InventoryItem.AdamantiumShuriken, InventoryItem.OrihalconShuriken);
        var up = Open(w, IAPType.UpgradeShuriken, decideOffers: false);
        Assert.False(up.imageShurikenIn!.gameObject.activeSelf);
        // The button stays on although there is nothing to upgrade, because pressing it is what
        // brings up the explanation.
        Assert.True(up.btnPurchars!.interactable);
        up.btnPurchars!.onClick.Invoke();
        w.Host.StepSeconds(0.5f);
        Assert.Equal(w.Text("WarningShurikenUpgradeMax"), w.Notice);
        Assert.Equal(0, PlayerData.PlayerPack.GetTotalBuyCount(IAPType.UpgradeShuriken));
    }

    [Fact]
    public void The_one_step_crate_upgrades_the_emptier_stack_of_the_kind_and_flies_the_new_blade_in()
    {
        // The fuller steel stack comes first, so taking simply the first match would show up: the
        // stack of 12 has to become mithril and the 80 must stay.
        using var w = new ServicesWorld(inventory: "SteelShuriken:80,Iron:3,SteelShuriken:12");
        int gold = PlayerData.PlayerProp.Gold;
        var up = Open(w, IAPType.UpgradeShuriken);
        Assert.Equal((InventoryItem.SteelShuriken, InventoryItem.MithrilSuriken), (up.shurikenIn, up.shurikenOut));
        Assert.True(up.btnPurchars!.interactable);
        Assert.Same(up.btnPurchars, w.Popup<PopupPack>(PopupName.Pack).MainKeyButton());
        up.btnPurchars.onClick.Invoke();
        up.btnPurchars.onClick.Invoke();                                 // a second tap takes nothing more
        w.Host.StepSeconds(0.5f);
        Assert.Equal(new[] { (InventoryItem.SteelShuriken, 80), (InventoryItem.MithrilSuriken, 100) }, Blades());
        // The crate brings gold as well, and comparing with the amount read at the start makes a
        // second payout from the second tap visible.
        Assert.Equal(gold + IAPManager.UpgradeShurikenGold, PlayerData.PlayerProp.Gold);
        Assert.Equal(1, PlayerData.PlayerPack.GetTotalBuyCount(IAPType.UpgradeShuriken));
        Assert.False(w.Showing(PopupName.Pack));
        Assert.True(w.Packs.IsActivePack(IAPType.UpgradeShuriken));      // a steel stack is left to upgrade
        // The flying reward is recognised by its mithril icon, and the activeSelf check leaves out
        // cells that exist but are switched off.
        string blade = GameAsset.Instance!.InventoryItemAsset.GetIcon(InventoryItem.MithrilSuriken);
        Assert.Contains(w.Popups.GetComponentsInChildren<UIItemReward>(), r => r.gameObject.activeSelf && r.icon?.icon == blade);
    }

    [Fact]
    public void The_chooser_lists_held_kinds_and_the_finest_crate_reforges_the_chosen_one()
    {
        using var w = new ServicesWorld(inventory: "BronzeShuriken:60,MithrilSuriken:40,OrihalconShuriken:7");
        var max = Open(w, IAPType.UpgradeShurikenMax);
        Assert.Equal(InventoryItem.BronzeShuriken, max.shurikenIn);
        max.btnChoose!.onClick.Invoke();
        var list = max.listChosseShuriken!;
        Assert.True(list.gameObject.activeSelf);
        // The chooser has one button for each of the six kinds below orihalcon, in ladder order.
        // Bronze and mithril are held, which lights buttons 0 and 2; the orihalcon stack has no
        // button, as it cannot rise.
        Assert.Equal(new[] { true, false, true, false, false, false }, list.lishShurikensBtn.Select(b => b.gameObject.activeSelf));
        list.lishShurikensBtn[2].onClick.Invoke();
        Assert.False(list.gameObject.activeSelf);
        Assert.Equal(InventoryItem.MithrilSuriken, max.shurikenIn);
        max.btnPurchars!.onClick.Invoke();
        w.Host.StepSeconds(0.5f);
        // The chosen stack becomes orihalcon in its own place with a full 100, and the older stack
        // of 7 is neither merged nor topped up.
        Assert.Equal(new[] { (InventoryItem.BronzeShuriken, 60), (InventoryItem.OrihalconShuriken, 100), (InventoryItem.OrihalconShuriken, 7) }, Blades());
        Assert.False(w.Showing(PopupName.Pack));
    }

    [Fact]
    public void While_the_chooser_is_open_the_keys_answer_it_and_never_the_take_button_beneath()
    {
        // The crate proposes titan for this bag, so picking bronze later proves that the chooser's
        // answer replaced the proposal.
        using var w = new ServicesWorld(inventory: "BronzeShuriken:60,TitanSuriken:30");
        var up = Open(w, IAPType.UpgradeShuriken);
        var list = up.listChosseShuriken!;
        // Waits 0.3 s after the release and not just a few frames, so that the chooser has settled
        // before the next key or check.
        void Key(Action<VirtualInput> down, Action<VirtualInput> release)
        {
            down(w.Host.Input);
            w.Host.Step();
            release(w.Host.Input);
            w.Host.StepSeconds(0.3f);
        }
        void Enter() => Key(k => k.Press(PopupKeys.ConfirmButton), k => k.Release(PopupKeys.ConfirmButton));
        void Esc() => Key(k => k.SetBack(true), k => k.SetBack(false));

        up.btnChoose!.onClick.Invoke();
        w.Host.StepSeconds(0.3f);
        Enter();                                                         // no blade ringed yet: nothing is taken
        Assert.True(list.gameObject.activeSelf);
        Assert.Equal(0, PlayerData.PlayerPack.GetTotalBuyCount(IAPType.UpgradeShuriken));
        // Only bronze and titan are listed, so three moves to the left are more than the row
        // needs. The ring must not slip through to the crate beneath, and it has to end on bronze.
        for (int i = 0; i < 3; i++)
        {
            Key(k => k.SetAxis("Horizontal", -1), k => k.SetAxis("Horizontal", 0));
            Assert.Contains(ScreenKeys.Focused, list.lishShurikensBtn);   // the ring stays on the chooser's blades
        }
        Assert.Same(list.lishShurikensBtn[0], ScreenKeys.Focused);
        Enter();
        Assert.False(list.gameObject.activeSelf);
        Assert.Equal((InventoryItem.BronzeShuriken, InventoryItem.SteelShuriken), (up.shurikenIn, up.shurikenOut));
        // Enter on a blade only chooses it; taking the crate needs a separate press.
        Assert.Equal(0, PlayerData.PlayerPack.GetTotalBuyCount(IAPType.UpgradeShuriken));

        up.btnChoose.onClick.Invoke();
        w.Host.StepSeconds(0.3f);
        Esc();                                                           // Esc puts the chooser away, the crate stays
        Assert.False(list.gameObject.activeSelf);
        Assert.True(w.Showing(PopupName.Pack));
        // With the chooser closed, the main key belongs to the take button again.
        Assert.Same(up.btnPurchars, w.Popup<PopupPack>(PopupName.Pack).MainKeyButton());
    }

    [Fact]
    public void The_shops_card_for_a_crate_opens_its_screen_rather_than_taking_it()
    {
        using var w = new ServicesWorld(inventory: "BronzeShuriken:60,SteelShuriken:5");
        var canvas = UIFactory.Canvas("Shop", 10);
        var tab = IAPPanelTemplates.Build(canvas, new Microsoft.Xna.Framework.Vector2(1400, 840));
        // The offers are decided before the tab is shown, so that the crate is already on offer
        // when the cards are drawn.
        w.Packs.InitializePack();
        tab.OnShowScreen();
        var card = tab.items.Single(i => i.IAPType == IAPType.UpgradeShuriken);
        Assert.True(card.gameObject.activeSelf);
        card.btnBuy!.onClick.Invoke();
        w.Host.StepSeconds(0.5f);
        Assert.Equal(IAPType.UpgradeShuriken, w.Popup<PopupPack>(PopupName.Pack).Showing);
        // The buy count is still 0 after the popup opens, so the card's button leads only to the
        // crate's own screen, where the kind can be chosen before anything is taken.
        Assert.Equal(0, PlayerData.PlayerPack.GetTotalBuyCount(IAPType.UpgradeShuriken));
    }
}

/// <summary>The smithy's upgrade from the home screen of the shipped start-up, reached with the keyboard.</summary>
public sealed class SmithyUpgradeStartUpTests
{
    [Fact]
    public void From_home_the_arrows_reach_the_upgrade_button_and_enter_upgrades_the_stack()
    {
        using var w = new ScreensWorld();
        var inv = PlayerData.Inventory;
        // A single blade is enough: the stack still comes out with 100, because an upgrade fills
        // it whatever it held.
        inv.AddItem(InventoryItem.BronzeShuriken, 1, true);
        inv.AddItem(InventoryItem.Iron, 6, true);
        PlayerData.PlayerProp.AddResource(ResourceType.Gold, 150, false, false);
        // Read after the 150 are added, so the later check holds whatever gold the start-up itself
        // gives.
        int gold = PlayerData.PlayerProp.Gold;
        w.Popups.OnShowScreen(PopupName.CraftShuriken);
        w.Host.StepSeconds(0.5f);
        var smithy = w.Popups.GetPopup(PopupName.CraftShuriken)!.GetComponent<PopupCraftShuriken>()!;
        var target = smithy.upgradePanel!.btnUpgrade!;
        Assert.True(target.interactable);
        var goal = target.rectTransform.WorldRect();
        // The limit of 16 presses turns a ring that never arrives into a failed check and not an
        // endless loop.
        for (int i = 0; i < 16 && ScreenKeys.Focused != target; i++)
        {
            // Steers right while the middle of the focused element lies left of the button's x,
            // and otherwise sends the vertical axis to -1. With nothing focused yet the pattern
            // does not match, so the first press is a vertical one.
            var at = ScreenKeys.Focused?.rectTransform.WorldRect();
            if (at is { } r && r.x + r.width / 2 < goal.x) w.Key(k => k.SetAxis("Horizontal", 1), k => k.SetAxis("Horizontal", 0));
            else w.Key(k => k.SetAxis("Vertical", -1), k => k.SetAxis("Vertical", 0));
        }
        Assert.Same(target, ScreenKeys.Focused);
        w.Key(k => k.Press(PopupKeys.ConfirmButton), k => k.Release(PopupKeys.ConfirmButton));
        // The wait follows the smith's own animation time, with 0.6 s to spare, so changing that
        // time does not break the test.
        w.Host.StepSeconds(smithy.timeAnimation + 0.6f);
        // Default blades may stand ahead of the upgraded stack, so they are passed over and no
        // slot number is assumed.
        var blade = inv.ListWeapon.First(s => s.Item != InventoryItem.DefautShuriken);
        Assert.Equal((InventoryItem.SteelShuriken, 100), (blade.Item, blade.Quantity));
        Assert.Equal(gold - 150, PlayerData.PlayerProp.Gold);
        Assert.True(w.Popups.IsPopupShowing(PopupName.CraftShuriken));
        w.Key(k => k.SetBack(true), k => k.SetBack(false));
        w.Host.StepSeconds(0.5f);
        Assert.False(w.Popups.IsPopupShowing(PopupName.CraftShuriken));
    }
}
