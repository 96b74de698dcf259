/*
 * Exercises the two crafting benches, blades and coatings, from choosing a recipe to the reward
 * popup and back to the list. A Bench starts the game on a prepared save and offers helpers that
 * tap, press keys, set stock and read what is on screen. Tests set unlocks, stock and gold first,
 * then choose a recipe and compare button states, bag counts, gold and analytics events. The
 * PopupCraft component serves both benches, each with its own popup name and recipe table.
 */
using Kovra.Analytics;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Quest;
using Kovra.Utils;
using static GameDefine;
using CT = Kovra.Quest.Achievement.ChallengeType;

namespace Kovra.Game.Tests;

/// <summary>The workbench over the real start-up (the home scene, the shipped templates, recipes and texts).</summary>
public sealed class WorkbenchTests
{
    private sealed class Bench : IDisposable
    {
        public readonly SaveHost H = new();
        public readonly MemoryAnalyticsRecorder Analytics = new();
        public GameHost Host => H.Host;
        public PopupManager Popups => PopupManager.Instance!;

        public Bench()
        {
            // the first lessons done and a skill learnt: the home scene arrives without a lesson waiting for the keys
            H.Store.Data["PlayerProp"] = "{\"DictUnlockFeature\":{\"CompleteMainTutorial\":true,\"CompleteTutorial2B\":true,\"CompleteTutorial2\":true,\"CompleteTutorial3\":true,\"CompleteTutorial4\":true},\"DictSkill\":{\"Taijutsu\":1}}";
            DemoSceneAttribute.RegisterAll(Host.Scenes, typeof(GameHost).Assembly, typeof(KovraUtils).Assembly);
            // the records load under the splash; the home scene then arrives on them, as in a run
            Host.Scenes.LoadNow(SplashController.SplashScene);
            // Player data has to be ready before the home scene loads; the wait is capped at 300
            // frames and the assertion after it turns a stalled load into a clear failure.
            for (int i = 0; i < 300 && PlayerData.Instance is not { InitData: true }; i++) Host.Step();
            Assert.True(PlayerData.Instance is { InitData: true });
            Host.Scenes.LoadNow(SplashController.HomeScene);
            Host.StepSeconds(1f);
            Popups.CloseCurrentPopup();
            Host.StepSeconds(0.5f);
            // the texts are read off the main thread; lookups before them log their absence
            ShippedTexts.WaitFor(Host, "WORKBENCH_TITLE");
            // Cleared only once the texts are in, so that the tests asserting an empty error list
            // see what they caused themselves. The recorder is likewise put in place last and
            // holds no start-up events.
            H.Errors.Clear();
            AnalyticsManager.Recorder = Analytics;
        }

        public PopupCraft Open(PopupName name, object? arg = null)
        {
            // Without an argument the one-parameter call is used, so the popup is opened just as a
            // plain request would open it and not with a null parameter.
            if (arg is null) Popups.OnShowScreen(name); else Popups.OnShowScreen(name, arg);
            Host.StepSeconds(0.5f);
            return Popups.GetPopup(name)!.GetComponent<PopupCraft>()!;
        }

        public PopupCraft Blades() => Open(PopupName.CraftItemShuriken);
        public PopupCraft Coatings() => Open(PopupName.CraftItemPotion);

        /// <summary>
        /// Throws when the bench has no button for the product, so a missing recipe shows up here
        /// and not as a null further on.
        /// </summary>
        public static ButtonCraftItem Recipe(PopupCraft bench, InventoryItem product) => bench.buttons.First(b => b._itemType == product);

        /// <summary>Chooses a recipe as a tap would.</summary>
        public PanelMakeItem Choose(PopupCraft bench, InventoryItem product)
        {
            // Goes through the button's click, so the lock and room checks behind it run too. The
            // panel comes back whatever they decide; whether it is on show is told by BG2.
            Recipe(bench, product).GetComponent<Button>()!.Click();
            Host.StepFrames(2);
            return bench.panelMakeItem!;
        }

        public void Tap(ButtonMakeItem make)
        {
            // A click on a disabled button would make a test that expects nothing to happen pass
            // for the wrong reason, so the button must be live first.
            Assert.True(make.button!.IsInteractable());
            make.button.Click();
            Host.StepSeconds(0.5f);
        }

        public void Key(string key)
        {
            // Back has its own input call, the other keys go by name. One frame lies between down
            // and up so that the game sees the key held, and the pause after it lets the popups
            // react.
            if (key == "back") Host.Input.SetBack(true); else Host.Input.Press(key);
            Host.Step();
            if (key == "back") Host.Input.SetBack(false); else Host.Input.Release(key);
            Host.StepSeconds(0.3f);
        }

        public string? NoticeText =>
            Popups.IsPopupShowing(PopupName.Notice) ? Popups.GetPopup(PopupName.Notice)!.GetComponent<PopupNotice>()!.txtContent!.text : null;

        /// <summary>
        /// Null while the toast is hidden, so text left over from an earlier message is not taken
        /// for a current one.
        /// </summary>
        public string? Toast => Popups.textNotice is { } t && t.gameObject.activeSelf ? t.txt?.text : null;

        public PopupGetItem? Reward =>
            Popups.IsPopupShowing(PopupName.GetItem) ? Popups.GetPopup(PopupName.GetItem)!.GetComponent<PopupGetItem>() : null;

        /// <summary>
        /// Sets the count to exactly this quantity whatever was held: the whole holding is used up,
        /// then the new amount added. Adding must succeed, so the bag needs room for it.
        /// </summary>
        public static void Stock(InventoryItem item, int quantity)
        {
            var bag = PlayerData.Inventory;
            bag.UsedItem(item, bag.GetNumberItem(item), true);
            if (quantity > 0) Assert.True(bag.AddItem(item, quantity, true));
        }

        /// <summary>
        /// Adds a full stack of Titan at a time until no empty slot is reported, which is what -1
        /// means. The assertion also ends the loop if an add is refused while a slot still seems
        /// free.
        /// </summary>
        public static void FillBag()
        {
            var bag = PlayerData.Inventory;
            while (bag.GetEmtySlot() != -1) Assert.True(bag.AddItem(InventoryItem.Titan, PlayerInventory.ItemStack, true));
        }

        public void Dispose() => H.Dispose();
    }

    private static int Count(InventoryItem item) => PlayerData.Inventory.GetNumberItem(item);

    /// <summary>
    /// The rows fit one rule: crafts are the least of ore / ore per craft, gold / gold per craft
    /// and 99 / items per craft, each rounded down. In the fifth, 8 / 4 = 2 crafts make 40, too few
    /// for x5. In the last, ore pays for 10 crafts but only 4 * 20 = 80 stays below 100, and a gold
    /// price of 0 sets no limit instead of being divided by.
    /// </summary>
    [Theory]
    // items per craft, ore per craft, ore owned, gold per craft, gold owned -> x1, x5, largest make
    [InlineData(3, 4, 160, 40, 1600, "x3", true, "x15", true, "x99", true)]      // 40 crafts: 33 of them stay below 100
    [InlineData(1, 1, 150, 1, 150, "x1", true, "x5", true, "x99", true)]         // 150 crafts: 99
    [InlineData(20, 4, 0, 40, 0, "x20", false, "x100", false, "x0", false)]      // nothing owned
    [InlineData(20, 4, 40, 40, 39, "x20", false, "x100", false, "x0", false)]    // ore enough, gold short of one craft
    [InlineData(20, 4, 8, 40, 10_000, "x20", true, "x100", false, "x40", true)]  // ore for two crafts
    [InlineData(20, 4, 40, 0, 0, "x20", true, "x100", true, "x80", true)]        // a free recipe is bound by its ore alone
    public void The_make_buttons_offer_what_the_stock_pays_for_and_the_largest_stays_below_a_stack(
        int perCraft, int orePer, int ore, int goldPer, int gold, string x1, bool x1On, string x5, bool x5On, string max, bool maxOn)
    {
        using var b = new Bench();
        var recipe = GameConfig.Instance!.CraftShuriken.dictCraftData[InventoryItem.BronzeShuriken];
        // The recipe object is the one the bench's buttons hold, so changing it before the bench
        // opens is enough for the panel to show these numbers.
        recipe.NumberPerTime = perCraft;
        recipe.itemDatas[0].Quantity = orePer;
        recipe.Gold = goldPer;
        Bench.Stock(InventoryItem.Bronze, ore);
        PlayerData.PlayerProp.SetResource(ResourceType.Gold, gold);
        PlayerData.PlayerProp.UnlockFeature(UnlockFeature.CraftBronzeShuriken);
        var panel = b.Choose(b.Blades(), InventoryItem.BronzeShuriken);
        Assert.Equal((x1, x1On), (panel.BtnX1!.txtQuantity!.text, panel.BtnX1.button!.interactable));
        // Despite its name, BtnX15 makes five crafts, and BtnX99 the largest affordable number.
        // The first two keep their fixed quantity when switched off, while the largest falls to
        // x0.
        Assert.Equal((x5, x5On), (panel.BtnX15!.txtQuantity!.text, panel.BtnX15.button!.interactable));
        Assert.Equal((max, maxOn), (panel.BtnX99!.txtQuantity!.text, panel.BtnX99.button!.interactable));
        Assert.Equal("x" + orePer, panel.itemResource1!.txtQuantity!.text);
        Assert.Equal("x" + goldPer, panel.itemResource2!.txtQuantity!.text);   // gold is the second cost of one material
        Assert.Equal(CraftShurikenTemplates.GoldIcon, panel.itemResource2.icon!.icon);
        Assert.Equal("x" + perCraft, panel.itemMake!.txtQuantity!.text);
        Assert.Empty(b.H.Errors);
    }

    [Fact]
    public void A_locked_recipe_only_says_to_finish_the_quest()
    {
        using var b = new Bench();
        var bench = b.Blades();
        Assert.True(Bench.Recipe(bench, InventoryItem.MithrilSuriken).lockIcon!.activeSelf);
        Assert.Equal(LanguageUtils.GetLanguageValue("ITEM_NAME_MithrilSuriken"), Bench.Recipe(bench, InventoryItem.MithrilSuriken).txtLabel!.text);
        b.Choose(bench, InventoryItem.MithrilSuriken);
        Assert.Equal(LanguageUtils.GetLanguageValue("Complete_Quest"), b.NoticeText);
        // BG2 holds the make panel, so its staying off shows that the choice went no further than
        // the notice.
        Assert.False(bench.BG2!.activeSelf);
        Assert.True(b.Popups.IsPopupShowing(PopupName.CraftItemShuriken));
    }

    [Fact]
    public void With_no_empty_slot_the_bench_closes_and_the_notice_leads_to_the_bag()
    {
        using var b = new Bench();
        // Unlocked first, because a locked recipe would answer with the quest notice and the check
        // for room would not be what is tested.
        PlayerData.PlayerProp.UnlockFeature(UnlockFeature.CraftPoisonGrease);
        Bench.FillBag();
        var bench = b.Coatings();
        b.Choose(bench, InventoryItem.PoisonGrease);
        b.Host.StepSeconds(0.5f);
        Assert.False(b.Popups.IsPopupShowing(PopupName.CraftItemPotion));
        Assert.Equal(LanguageUtils.GetLanguageValue("WarningFullSlotInventory"), b.NoticeText);
        // The notice outlives the bench that raised it, and confirming it opens the inventory,
        // where room can be made.
        b.Key(PopupKeys.ConfirmButton);
        b.Host.StepSeconds(0.5f);
        Assert.True(b.Popups.IsPopupShowing(PopupName.Inventory));
    }

    [Fact]
    public void A_blade_make_takes_ore_and_gold_for_its_crafts_and_the_reward_brings_the_list_back()
    {
        using var b = new Bench();
        PlayerData.PlayerProp.UnlockFeature(UnlockFeature.CraftBronzeShuriken);
        Bench.Stock(InventoryItem.Bronze, 24);
        PlayerData.PlayerProp.SetResource(ResourceType.Gold, 1500);
        var bench = b.Blades();
        var panel = b.Choose(bench, InventoryItem.BronzeShuriken);
        b.Tap(panel.BtnX15!);                                        // five crafts of 20: 20 bronze, 200 gold
        Assert.Equal(4, Count(InventoryItem.Bronze));
        Assert.Equal(1300, PlayerData.PlayerProp.Gold);
        Assert.True(Count(InventoryItem.BronzeShuriken) > 0);
        // Five crafts in one press are reported as a single event.
        var craft = Assert.Single(b.Analytics.Events, e => e.Name == "craft_shuriken");
        Assert.Equal(LanguageUtils.GetLanguageValue("ITEM_NAME_BronzeShuriken"), craft.Parameters["name"]);
        // List and make panel are both hidden while the reward is up; collecting it has to bring
        // back the list alone, with the overlay no longer taking input.
        Assert.False(bench.BG1!.activeSelf);
        Assert.False(bench.BG2!.activeSelf);
        var reward = b.Reward;
        Assert.NotNull(reward);
        Assert.Equal(100, reward!.para!.Number);

        b.Key(PopupKeys.ConfirmButton);                              // collect
        b.Host.StepSeconds(1f);
        Assert.Null(b.Reward);
        Assert.True(b.Popups.IsPopupShowing(PopupName.CraftItemShuriken));
        Assert.True(bench.BG1.activeSelf);
        Assert.False(bench.BG2.activeSelf);
        Assert.False(bench.overlay!.interactable);
        Assert.Empty(b.H.Errors);
    }

    [Fact]
    public void A_coating_make_takes_both_herbs_and_counts_for_the_coating_achievement()
    {
        using var b = new Bench();
        var engine = AchievementManager.Instance!;
        var goal = new Achievement
        {
            challengeType = CT.CraftGrease, TotalLeval = 3, requireType = RequireType.Recipe, requireRecipeOrStatic = "100*X",
            rewardNumberType = RequireType.Recipe, rewardNumberRecipe = "50", listRewardType = { RewardType.Gold },
        };
        // A config with one goal replaces the shipped one, so only this goal counts. PoisonGrease
        // stands second in listGrease, at index 1, which is the target id the counter is looked up
        // by below.
        engine.achievementConfig = new AchievementDataBase
        {
            listGrease = { InventoryItem.FireGrease, InventoryItem.PoisonGrease },
            m_allAchievements = { goal },
        };
        // Old progress is dropped before Init, so the counter starts from nothing and can be
        // compared with an exact number at the end.
        PlayerData.PlayerAchievement.DictAchieInfo.Clear();
        engine.Init();
        PlayerData.PlayerProp.UnlockFeature(UnlockFeature.CraftPoisonGrease);
        Bench.Stock(InventoryItem.PoisonMushroom, 30);
        Bench.Stock(InventoryItem.Herbal, 12);
        PlayerData.PlayerProp.SetResource(ResourceType.Gold, 500);
        var bench = b.Coatings();
        var panel = b.Choose(bench, InventoryItem.PoisonGrease);
        Assert.Equal(("x2", "x1"), (panel.itemResource1!.txtQuantity!.text, panel.itemResource2!.txtQuantity!.text));
        // Mushrooms pay for 30 / 2 = 15 crafts and herbs for 12 / 1 = 12, so herbs bind; the limit
        // below 100 then cuts 12 down to 4, which is 80 coatings. Those 4 take 8 mushrooms and 4
        // herbs and leave 22 and 8.
        Assert.Equal("x80", panel.BtnX99!.txtQuantity!.text);       // 12 crafts paid for, 4 stay below a stack
        b.Tap(panel.BtnX99);
        Assert.Equal(80, Count(InventoryItem.PoisonGrease));
        Assert.Equal(22, Count(InventoryItem.PoisonMushroom));
        Assert.Equal(8, Count(InventoryItem.Herbal));
        Assert.Equal(500, PlayerData.PlayerProp.Gold);                 // two materials: no gold
        Assert.Single(b.Analytics.Events, e => e.Name == "craft_grease");
        var counter = engine.DictAchieInfo.Values.Single(a => a.AchieChallenge == CT.CraftGrease && a.IdChallengeTaget == 1);
        // The achievement counts coatings made, not presses or crafts: 80 and not 1 or 4.
        Assert.Equal(80UL, counter.CurrentValua);
        Assert.Equal(80, b.Reward!.para!.Number);
    }

    [Theory]
    // what changes while the make panel is open -> the toast (none: the bench closes for lack of room)
    [InlineData("ore", "DontEnoughtResourceCraft")]
    [InlineData("gold", "DontHaveEnoughtGold")]
    [InlineData("room", null)]
    public void A_press_after_the_stock_changed_makes_nothing_and_takes_nothing(string change, string? toast)
    {
        using var b = new Bench();
        PlayerData.PlayerProp.UnlockFeature(UnlockFeature.CraftBronzeShuriken);
        Bench.Stock(InventoryItem.Bronze, 8);
        PlayerData.PlayerProp.SetResource(ResourceType.Gold, 1000);
        var bench = b.Blades();
        var panel = b.Choose(bench, InventoryItem.BronzeShuriken);
        Assert.True(panel.BtnX1!.button!.interactable);
        // Each change falls just short of one craft: 3 ore where 4 are needed, 39 gold where 40
        // are, or no free slot. The panel is already open, so its buttons still show the earlier
        // stock.
        switch (change)
        {
            case "ore": Bench.Stock(InventoryItem.Bronze, 3); break;
            case "gold": PlayerData.PlayerProp.SetResource(ResourceType.Gold, 39); break;
            default: Bench.FillBag(); break;
        }
        // Read after the change, so the comparison below covers only what the press itself takes.
        int ore = Count(InventoryItem.Bronze), gold = PlayerData.PlayerProp.Gold;
        b.Tap(panel.BtnX1);
        Assert.Equal(0, Count(InventoryItem.BronzeShuriken));
        Assert.Equal(ore, Count(InventoryItem.Bronze));
        Assert.Equal(gold, PlayerData.PlayerProp.Gold);
        Assert.Null(b.Reward);
        Assert.DoesNotContain(b.Analytics.Events, e => e.Name == "craft_shuriken");
        if (toast is null)
        {
            // Lack of room closes the bench and raises a notice, whereas missing ore or gold
            // leaves it open with a toast and refreshed buttons.
            Assert.False(b.Popups.IsPopupShowing(PopupName.CraftItemShuriken));
            Assert.Equal(LanguageUtils.GetLanguageValue("WarningFullSlotInventory"), b.NoticeText);
        }
        else
        {
            Assert.Equal(LanguageUtils.GetLanguageValue(toast), b.Toast);
            Assert.False(panel.BtnX1.button.interactable);              // the panel now shows the stock as it is
        }
    }

    [Fact]
    public void Keys_make_one_craft_go_back_to_the_list_and_close_and_closing_runs_the_follow_up()
    {
        using var b = new Bench();
        int closed = 0;
        PlayerData.PlayerProp.UnlockFeature(UnlockFeature.CraftPoisonGrease);
        // Enough for two batches: the first press uses half, and the rest still covers a craft
        // when the recipe is chosen a second time.
        Bench.Stock(InventoryItem.PoisonMushroom, 4);
        Bench.Stock(InventoryItem.Herbal, 2);
        // The callback only counts, which shows both that it has not run while the bench merely
        // went back to its list and that closing runs it exactly once.
        var bench = b.Open(PopupName.CraftItemPotion, new PopupCraft.ParamCallback { Callback = () => closed++ });
        b.Choose(bench, InventoryItem.PoisonGrease);
        b.Key(PopupKeys.ConfirmButton);                              // Enter on the panel: one craft
        Assert.Equal(20, Count(InventoryItem.PoisonGrease));
        b.Key(PopupKeys.ConfirmButton);                              // collect
        b.Host.StepSeconds(0.5f);
        b.Choose(bench, InventoryItem.PoisonGrease);
        Assert.True(bench.BG2!.activeSelf);
        b.Key("back");                                               // Esc: back to the list
        Assert.False(bench.BG2.activeSelf);
        Assert.True(b.Popups.IsPopupShowing(PopupName.CraftItemPotion));
        Assert.Equal(0, closed);
        b.Key("back");                                               // Esc again: the bench closes
        b.Host.StepSeconds(0.5f);
        Assert.False(b.Popups.IsPopupShowing(PopupName.CraftItemPotion));
        Assert.Equal(1, closed);
    }

    [Theory]
    [InlineData(PopupName.CraftItemPotion, PopupCraft.Param.Potion)]
    [InlineData(PopupName.CraftItemShuriken, PopupCraft.Param.Shuriken)]
    public void Each_bench_opens_from_the_shipped_table_with_a_button_for_every_recipe(PopupName name, PopupCraft.Param kind)
    {
        using var b = new Bench();
        var bench = b.Open(name);
        Assert.True(b.Popups.IsPopupShowing(name));
        Assert.Equal(kind, bench.craftType);
        var table = kind == PopupCraft.Param.Potion ? GameConfig.Instance!.CraftPotion : GameConfig.Instance!.CraftShuriken;
        // The sequences are compared in order, so the buttons must follow the recipe table's own
        // order and not just contain the same items.
        Assert.Equal(table.dictCraftData.Keys, bench.buttons.Select(x => x._itemType));
        // Same asks for the identical object, not an equal copy; the tests that edit a recipe in
        // the table depend on the buttons sharing it.
        Assert.All(bench.buttons, x => Assert.Same(table.dictCraftData[x._itemType], x._dataConfig));
        Assert.True(bench.BG1!.activeSelf);
        Assert.False(bench.BG2!.activeSelf);
        Assert.False(bench.BG3!.activeSelf);
        Assert.NotNull(bench.panelMakeItem);
        Assert.Empty(b.H.Errors);
    }
}
