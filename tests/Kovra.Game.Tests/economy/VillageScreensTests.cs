/*
 * Drives the dojo, the apothecary workshop and the tutorial step catalogue as a player or the game
 * would use them. The screen tests build a Village, which seeds a save, loads the home scene on a
 * headless host and steps frames by hand. They then open a popup and read its widgets next to the
 * player data behind it. Game time moves only when the host is stepped, so waits are counted in
 * frames or game seconds. The catalogue test works on source text instead and starts no host.
 */
using System.Text.RegularExpressions;
using Kovra.Data;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Utils;

namespace Kovra.Game.Tests;

/// <summary>The dojo, the apothecary and the lesson catalogue over the real start-up (the village scene).</summary>
public class VillageScreensTests
{
    private sealed class Village : IDisposable
    {
        public readonly SaveHost H = new();
        public GameHost Host => H.Host;

        /// <summary>
        /// The save text goes into the store before any scene loads, because the player data is
        /// read from it during start-up. Level 1 in Taijutsu and the finished tutorials in that
        /// text are what the dojo tests build on. The popup that greets the arrival is closed last,
        /// so that a test starts with a clear screen.
        /// </summary>
        public Village()
        {
            H.Store.Data["PlayerProp"] = "{\"DictUnlockFeature\":{\"CompleteMainTutorial\":true,\"CompleteTutorial2B\":true,\"CompleteTutorial2\":true,\"CompleteTutorial3\":true,\"CompleteTutorial4\":true},\"DictSkill\":{\"Taijutsu\":1}}";
            DemoSceneAttribute.RegisterAll(Host.Scenes, typeof(GameHost).Assembly, typeof(KovraUtils).Assembly);
            Host.Scenes.LoadNow(SplashController.HomeScene);
            Assert.True(Until(() => PlayerData.Instance is { InitData: true }, 300));
            Host.StepSeconds(1f);
            PopupManager.Instance!.CloseCurrentPopup();
            Host.StepSeconds(0.5f);
        }

        /// <summary>
        /// Steps at most the given number of frames and stops early once the condition holds. The
        /// condition is asked again for the return value, so it must be free of side effects; with
        /// zero frames it is asked once.
        /// </summary>
        public bool Until(Func<bool> c, int frames)
        {
            for (int i = 0; i < frames && !c(); i++) Host.Step();
            return c();
        }

        /// <summary>
        /// Half a second is stepped between the request and the lookup, so the caller gets a popup
        /// that has had time to open. T has to be the component which that popup name carries, or
        /// the result is null despite the signature.
        /// </summary>
        public T Open<T>(PopupName name) where T : BasePopup
        {
            PopupManager.Instance!.OnShowScreen(name);
            Host.StepSeconds(0.5f);
            return PopupManager.Instance.GetPopup(name)!.GetComponent<T>()!;
        }

        public string Toast => PopupManager.Instance!.textNotice!.txt!.text;

        public void Dispose() => H.Dispose();
    }

    /// <summary>
    /// The price is the row's gold scaled by the adverts still to watch over the row's adverts:
    /// 1000 * 2 / 3 gives 667, and with all 3 left the full 1,000 stands. The third row expects 101
    /// although the exact share 700 / 7 is 100, so plain integer arithmetic would fail it.
    /// </summary>
    [Theory]
    // row gold, row adverts, adverts still to watch, the gold label
    [InlineData(1000, 3, 2, "667")]
    [InlineData(1000, 3, 3, "1,000")]
    [InlineData(700, 7, 1, "101")]
    [InlineData(90, 3, 1, "30")]
    public void The_dojo_shows_and_charges_the_price_the_watched_adverts_leave(int gold, int ads, int left, string label)
    {
        using var v = new Village();
        // Index 1 is the row that leads from the saved level 1 to level 2, the level expected at
        // the end. The row is changed before the popup opens, because the label is read straight
        // after opening.
        var row = GameConfig.Instance!.SkillConfig[SkillUpgradeType.Taijutsu].SkillLevelConfigs[1];
        row.Gold = gold;
        row.Ads = ads;
        var prop = PlayerData.PlayerProp;
        prop.SetCurrentAds(SkillUpgradeType.Taijutsu, left);
        prop.AddResource(ResourceType.Gold, 5000, true, false);
        var dojo = v.Open<PopupUpgradeSkill>(PopupName.UpgradeSkill);
        Assert.Equal(SkillUpgradeType.Taijutsu, dojo.currentType);
        Assert.Equal(label, dojo.txtGold!.text);
        int before = prop.Gold;
        v.Host.StepSeconds(0.3f);
        dojo.btnGold!.Click();
        // The charge is taken from the label itself, which ties the price shown to the price paid.
        // The label can hold a group separator, as in 1,000, hence the number style and the fixed
        // culture.
        Assert.Equal(before - int.Parse(label, System.Globalization.NumberStyles.AllowThousands, System.Globalization.CultureInfo.InvariantCulture), prop.Gold);
        Assert.Equal(2, prop.GetCurrentSkill(SkillUpgradeType.Taijutsu));
    }

    [Fact]
    public void A_skill_advert_shown_through_the_advert_service_counts_once_so_the_twenty_fourth_is_not_refused()
    {
        using var v = new Village();
        var dojo = v.Open<PopupUpgradeSkill>(PopupName.UpgradeSkill);
        var shop = PlayerData.playerAdventureShop;
        // Twenty-three rounds leave the day one advert short of the twenty-fourth. Were the dojo
        // to add its own count on top of the service's, the total would stand at 46 and the next
        // click would be refused.
        for (int i = 0; i < 23; i++)
        {
            shop.WatchAds();                              // what the advert service counts for every paid-out advert
            dojo.ShowAdsComplete(shownThroughFacade: true);
        }
        Assert.Equal(23, shop.TodayAds);
        Assert.Equal(23, shop.TotalAdsUpgradeToday);
        v.Host.StepSeconds(0.5f);
        // The toast keeps its last text, so it is emptied first; otherwise a message left from the
        // loop could be taken for the answer to this click.
        PopupManager.Instance!.textNotice!.txt!.text = "";
        dojo.btnAds!.Click();
        Assert.NotEqual(LanguageUtils.GetLanguageValue("TryAdsTomorrow"), v.Toast);

        // granted without an advert (advert removal), the dojo counts it for the day itself
        dojo.ShowAdsComplete(shownThroughFacade: false);
        Assert.Equal(24, shop.TodayAds);
        Assert.Equal(24, shop.TotalAdsUpgradeToday);
    }

    [Fact]
    public void The_last_advert_towards_a_level_buys_it_and_starts_the_next_rows_count()
    {
        using var v = new Village();
        var prop = PlayerData.PlayerProp;
        var rows = GameConfig.Instance!.SkillConfig[SkillUpgradeType.Taijutsu].SkillLevelConfigs;
        // One advert left means a single completion finishes the level. The rows are indexed by
        // the current level, so after reaching level 2 the fresh count comes from rows[2].
        prop.SetCurrentAds(SkillUpgradeType.Taijutsu, 1);
        var dojo = v.Open<PopupUpgradeSkill>(PopupName.UpgradeSkill);
        dojo.ShowAdsComplete(shownThroughFacade: true);
        Assert.Equal(2, prop.GetCurrentSkill(SkillUpgradeType.Taijutsu));
        Assert.Equal(rows[2].Ads, prop.GetCurrentAds(SkillUpgradeType.Taijutsu));
    }

    [Fact]
    public void The_dojo_heads_the_skill_now_and_next_alike()
    {
        using var v = new Village();
        var dojo = v.Open<PopupUpgradeSkill>(PopupName.UpgradeSkill);
        Assert.True(dojo.txtNextLevel!.gameObject.activeSelf);
        Assert.EndsWith(":", dojo.txtNextLevel.text);
        Assert.EndsWith(":", dojo.txtCurrentLevel!.text);
    }

    [Fact]
    public void Outside_the_village_the_dojo_shows_the_skills_but_takes_no_payment()
    {
        using var v = new Village();
        v.Host.Scenes.LoadNow("z1map1");
        v.Host.StepSeconds(1f);
        var dojo = v.Open<PopupUpgradeSkill>(PopupName.UpgradeSkill);
        Assert.False(dojo.btnGold!.gameObject.activeSelf);
        Assert.True(dojo.txtLockFeature!.gameObject.activeSelf);
        // With this flag set, choosing Kenjutsu brings the gold button back even on the map, so
        // the lock depends on more than the scene.
        PlayerData.PlayerDailyReward.IsTeleKisnessActive = true;
        dojo.GetButtonSkill(SkillUpgradeType.Kenjutsu)!.OnBtnClick();
        Assert.True(dojo.btnGold.gameObject.activeSelf);
    }

    /// <summary>
    /// Fills the bag before opening, since the tests read the craftable quantity as soon as the
    /// popup is up. A count of zero adds nothing at all.
    /// </summary>
    private static Popup_CraftGrease Workshop(Village v, int mushrooms, int herbs)
    {
        var bag = PlayerData.Inventory;
        if (mushrooms > 0) bag.AddItem(InventoryItem.PoisonMushroom, mushrooms, true);
        if (herbs > 0) bag.AddItem(InventoryItem.Herbal, herbs, true);
        return v.Open<Popup_CraftGrease>(PopupName.CraftPotion);
    }

    [Fact]
    public void The_workshop_slider_moves_in_whole_batches_and_the_herbs_follow_it()
    {
        using var v = new Village();
        var w = Workshop(v, 7, 3);
        Assert.Equal(InventoryItem.PoisonGrease, w.currentGreaseType);
        // A batch takes 2 mushrooms and 1 herb and gives 20 coatings. Seven mushrooms pay for 3
        // batches with one left over, three herbs for 3 as well, so the maximum is 3 * 20 = 60 and
        // the slider starts on one batch.
        Assert.Equal(60, w.maxQuantityCanCraft);
        Assert.Equal(3, w.numberOfStep);
        Assert.Equal(20, w.quantitySlider!.value);
        Assert.Equal((2, 1), (w.quantityGreaseSelect, w.quantityGreaseSelect1));
        // The slider rounds up to a whole batch, not to the nearest: 45 lies closer to 40, yet it
        // lands on 60, and the herbs follow with 6 and 3.
        w.quantitySlider.value = 45;
        Assert.Equal(60, w.quantitySlider.value);
        Assert.Equal((6, 3), (w.quantityGreaseSelect, w.quantityGreaseSelect1));
        Assert.False(w.currentGreaseQuantitySliderTxt!.gameObject.activeSelf);   // at the maximum
        w.quantitySlider.value = 20;
        v.Host.StepSeconds(0.3f);
        w.OnDecreaseQuantityClick();
        Assert.Equal(0, w.quantitySlider.value);
        Assert.False(w.craftBtn!.interactable);
        Assert.False(w.greaseQuantityTxt!.gameObject.activeSelf);
    }

    [Fact]
    public void Without_herbs_for_one_batch_the_workshop_offers_nothing_and_reads_twenty()
    {
        using var v = new Village();
        var w = Workshop(v, 1, 0);
        Assert.Equal(0, w.maxQuantityCanCraft);
        // The label still reads the size of one batch although the craftable maximum is 0. Green
        // marks the mushroom of which one is held, red the herb of which none is.
        Assert.Equal("20", w.maxGreaseQuantityTxt!.text);
        Assert.False(w.increaseQuantityBtn!.interactable);
        Assert.False(w.decreaseQuantityBtn!.interactable);
        Assert.False(w.craftBtn!.interactable);
        Assert.Contains("red", w.greaseSelects[1].txtQuantity!.text);
        Assert.Contains("green", w.greaseSelects[0].txtQuantity!.text);
    }

    [Fact]
    public void The_herb_shelf_counts_read_against_the_shelf_whether_held_or_not()
    {
        using var v = new Village();
        var w = Workshop(v, 7, 0);
        // Relative luminance from 0 for black to 1 for white: each channel is made linear first,
        // then weighted, because the eye takes green as brighter than red or blue.
        static double Light(Microsoft.Xna.Framework.Color c)
        {
            static double Lin(byte b) { double x = b / 255.0; return x <= 0.03928 ? x / 12.92 : Math.Pow((x + 0.055) / 1.055, 2.4); }
            return 0.2126 * Lin(c.R) + 0.7152 * Lin(c.G) + 0.0722 * Lin(c.B);
        }
        foreach (var herb in new[] { InventoryItem.PoisonMushroom, InventoryItem.Herbal })
        {
            var stock = w.greaseInventories.Single(m => m.item == herb);
            var shelf = stock.txtQuantity!.transform.parent!.GetComponent<Image>()!.color;   // what the count is drawn on
            var tag = Regex.Match(stock.txtQuantity!.text, "<color=([^>]+)>").Groups[1].Value;
            Assert.True(RichText.TryParseColor(tag, out var ink), tag);
            double a = Light(shelf), b = Light(ink);
            // The lighter colour goes on top, so the ratio is the same whichever of the two is
            // lighter. It runs from 1 for equal colours to 21 for black on white; at least 2 is
            // asked here.
            double contrast = (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);
            Assert.True(contrast >= 2, $"{herb}: {tag} on the shelf has a contrast of {contrast:0.00}");
        }
    }

    [Fact]
    public void A_brew_takes_the_herbs_and_gives_the_coatings_three_seconds_later_and_the_workshop_stays_open_meanwhile()
    {
        using var v = new Village();
        var w = Workshop(v, 4, 2);
        var bag = PlayerData.Inventory;
        w.quantitySlider!.value = 40;
        v.Host.StepSeconds(0.3f);
        w.craftBtn!.Click();
        Assert.True(w.isRunningCraftFx);
        PopupManager.Instance!.OnCloseScreen(PopupName.CraftPotion);
        Assert.True(w.IsShow);                                            // refused while brewing
        // The two waits bracket the three seconds: nothing has arrived after 2.5, everything by
        // 3.1. Two batches use up exactly the 4 mushrooms and 2 herbs in the bag.
        v.Host.StepSeconds(2.5f);
        Assert.Equal(0, bag.GetNumberItem(InventoryItem.PoisonGrease));
        v.Host.StepSeconds(0.6f);
        Assert.Equal(40, bag.GetNumberItem(InventoryItem.PoisonGrease));
        Assert.Equal(0, bag.GetNumberItem(InventoryItem.PoisonMushroom));
        Assert.Equal(0, bag.GetNumberItem(InventoryItem.Herbal));
        Assert.True(PopupManager.Instance.IsPopupShowing(PopupName.GetItem));
    }

    [Fact]
    public void The_dojo_and_the_apothecary_open_from_their_village_houses()
    {
        using var v = new Village();
        var home = HomeController.Instance!;
        home.GetButtonSkill()!.GetComponent<Button>()!.Click();
        v.Host.StepSeconds(0.5f);
        Assert.True(PopupManager.Instance!.IsPopupShowing(PopupName.UpgradeSkill));
        PopupManager.Instance.CloseCurrentPopup();
        v.Host.StepSeconds(0.8f);
        PlayerData.PlayerProp.UnlockFeature(UnlockFeature.CraftPoisonGrease);
        home.GetButtonCraft()!.GetComponent<Button>()!.Click();
        v.Host.StepSeconds(0.5f);
        Assert.True(PopupManager.Instance.IsPopupShowing(PopupName.CraftPotion));
    }

    [Fact]
    public void Every_step_the_game_asks_for_by_name_is_in_the_one_catalogue()
    {
        // Climbs from the test's output folder to the one holding the solution, so the test needs
        // the source tree around it.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Kovra.sln"))) dir = dir.Parent;
        var game = Path.Combine(dir!.FullName, "src", "Kovra.Game");
        // Group 1 catches ShowStep("X") and ShowStepAfterWait("X"), group 2
        // nameof(TutorialStepEnum.X), group 3 a bare Step("X"). The last form is loose enough to
        // match other calls, so it counts only in HomeController.cs.
        var requests = new Regex(@"ShowStep(?:AfterWait)?\(\s*""(\w+)""|nameof\(TutorialStepEnum\.(\w+)\)|Step\(""(\w+)""(?:, afterWait: true)?\)");
        var asked = new SortedSet<string>();
        foreach (var file in Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains(Path.DirectorySeparatorChar + "showcase" + Path.DirectorySeparatorChar)) continue;
            bool home = file.EndsWith("HomeController.cs", StringComparison.Ordinal);
            foreach (Match m in requests.Matches(File.ReadAllText(file)))
            {
                if (m.Groups[1].Success) asked.Add(m.Groups[1].Value);
                else if (m.Groups[2].Success) asked.Add(m.Groups[2].Value);
                else if (home) asked.Add(m.Groups[3].Value);
            }
        }
        // Two names known to be requested guard the search itself: if the pattern stopped
        // matching, an empty set would otherwise pass.
        Assert.Contains("StartTut3", asked);
        Assert.Contains("Invi", asked);
        var steps = TutorialCatalogue.Steps().Select(s => s.Name).ToHashSet();
        // every successor named in the catalogue is a step too
        foreach (var s in TutorialCatalogue.Steps()) if (s.Next != "None") asked.Add(s.Next);
        var missing = asked.Where(a => !steps.Contains(a)).ToList();
        Assert.True(missing.Count == 0, "asked for but not in the catalogue: " + string.Join(", ", missing));
    }
}
