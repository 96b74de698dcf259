/*
 * Checks the achievements popup on top of the shipped goal list: how it sorts entries, what each
 * cell shows, and what a claim does to the list. A test usually sets progress in the manager
 * first, then calls Open, then fetches a cell by entry key through Cell. Order matters, because
 * the popup sorts the entries it finds when it opens and sorts again after a claim. The text
 * helpers for Roman numerals and fractions are tested without any world.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.PlayerDatas.Models;
using Kovra.Quest;
using static GameDefine;
using CT = Kovra.Quest.Achievement.ChallengeType;

namespace Kovra.Game.Tests;

/// <summary>The achievements screen over the real start-up: order, cell texts, claiming, and the home button.</summary>
public sealed class AchievementScreenTests
{
    [Theory]
    [InlineData(0, "")]
    [InlineData(1, "I")]
    [InlineData(3, "III")]
    [InlineData(4, "IV")]
    [InlineData(9, "IX")]
    [InlineData(14, "XIV")]
    [InlineData(40, "XL")]
    [InlineData(90, "XC")]
    [InlineData(400, "CD")]
    [InlineData(944, "CMXLIV")]
    [InlineData(1994, "MCMXCIV")]
    [InlineData(3999, "MMMCMXCIX")]
    public void Levels_read_as_roman_numerals(int level, string numeral) => Assert.Equal(numeral, AchievementCell.IntToRoman(level));

    /// <summary>
    /// 0 is not among the refused values: it gives an empty text in the cases above.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(4000)]
    public void Numbers_outside_one_to_3999_are_refused(int n)
    {
        // Contains is used because the framework can add its own words about the parameter to the
        // message.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => AchievementCell.IntToRoman(n));
        Assert.Contains("insert value betwheen 1 and 3999", e.Message);
    }

    /// <summary>
    /// Stage and shuriken goals are all or nothing, so reaching stage 3 reads 1/1 and not 3/3. The
    /// other kinds show the count, capped at the target: 25 of 10 reads 10/10.
    /// </summary>
    [Theory]
    [InlineData(CT.FinishMap, 0UL, 3UL, "0/1")]
    [InlineData(CT.FinishMap, 3UL, 3UL, "1/1")]
    [InlineData(CT.ObtainShuriken, 5UL, 2UL, "1/1")]
    [InlineData(CT.KillEnemys, 7UL, 10UL, "7/10")]
    [InlineData(CT.KillEnemys, 25UL, 10UL, "10/10")]
    [InlineData(CT.ObtainGold, 1500UL, 10000UL, "1500/10000")]
    public void Progress_reads_as_a_fraction(CT kind, ulong value, ulong goal, string text) =>
        Assert.Equal(text, AchievementCell.ProgressText(new AchievementData { AchieChallenge = kind, CurrentValua = value, TagetValua = goal }));

    private static PopupAchievement Open(QuestTestWorld w)
    {
        w.Popups.OnShowScreen(PopupName.Achievement, ParentPopup.Default);
        w.Host.StepSeconds(0.4f);
        return w.Popups.GetPopup(PopupName.Achievement)!.GetComponent<PopupAchievement>()!;
    }

    /// <summary>
    /// Finds the cell that shows an entry. The grid hands out only cells in view, so the panel is
    /// first moved to the entry's place in the sorted list; null comes back if no cell is shown
    /// there. The place is looked up at each call, so call this again once the list has been
    /// reordered.
    /// </summary>
    private static AchievementCell? Cell(PopupAchievement p, int key)
    {
        var grid = p.scrollView!.mLoopListView!;
        int index = p.listAchievementKey.IndexOf(key);
        grid.MovePanelToItemIndex(index);
        return grid.GetShownCell(index)?.GetComponent<AchievementCell>();
    }

    /// <summary>
    /// The key is searched for by kind and target, since keys depend on how many targets the goals
    /// before it have. First throws if the shipped list has no such entry.
    /// </summary>
    private static int KeyOf(AchievementManager a, CT kind, int target = 0) =>
        a.DictAchieInfo.First(kv => kv.Value.AchieChallenge == kind && kv.Value.IdChallengeTaget == target).Key;

    [Fact]
    public void Claimable_entries_come_first_then_by_falling_progress_with_finished_ones_last_and_ties_in_key_order()
    {
        using var w = new QuestTestWorld();
        var a = w.Achievements;
        int kills = KeyOf(a, CT.KillEnemys), gold = KeyOf(a, CT.ObtainGold), ads = KeyOf(a, CT.WatchAds), gems = KeyOf(a, CT.ObitainGem);
        a.CheckAddAchievemt(CT.KillEnemys, (int)a.DictAchieInfo[kills].TagetValua);                     // claimable
        a.CheckAddAchievemt(CT.ObtainGold, (int)(a.DictAchieInfo[gold].TagetValua / 2));           // half way
        a.CheckAddAchievemt(CT.WatchAds, 1);                                                       // a little
        // Set by hand to the value the engine leaves after the last level is claimed, which saves
        // claiming every level.
        a.DictAchieInfo[gems].Progress = -1;                                                       // finished

        var p = Open(w);
        var order = p.listAchievementKey;
        Assert.Equal(a.DictAchieInfo.Count, order.Count);
        Assert.Equal(kills, order[0]);
        Assert.True(order.IndexOf(gold) < order.IndexOf(ads));
        Assert.Equal(gems, order[^1]);
        // Entries with equal progress must keep rising key order; those still at 0 are the tie
        // that is checked.
        var zeros = order.Where(k => a.DictAchieInfo[k].Progress == 0).ToList();
        Assert.Equal(zeros.OrderBy(k => k), zeros);
        Assert.True(p._isInitScroll);

        var first = Cell(p, kills)!;
        Assert.True(first.achievementClaimButton!.interactable);
        Assert.Equal(LanguageUtils.GetLanguageValue("COLLECT"), first.achievementButtonTxt!.text);
        Assert.False(Cell(p, gold)!.achievementClaimButton!.interactable);

        var done = Cell(p, gems)!;
        // The stored progress is -1, but a finished entry has to show a full bar.
        Assert.Equal(1f, done.achievementProgressSlider!.value);
        Assert.False(done.achievementClaimButton!.interactable);
        Assert.Equal(LanguageUtils.GetLanguageValue("CLAIMED"), done.achievementButtonTxt!.text);
        Assert.Equal(done.textFinishColor, done.achievementButtonTxt.color);
        Assert.False(done.achievementBtnImage!.enabled);
    }

    [Fact]
    public void A_claim_pays_raises_the_level_and_moves_the_entry_down_at_once()
    {
        using var w = new QuestTestWorld();
        var a = w.Achievements;
        int kills = KeyOf(a, CT.KillEnemys);
        var entry = a.DictAchieInfo[kills];
        a.CheckAddAchievemt(CT.KillEnemys, (int)entry.TagetValua);
        int ads = KeyOf(a, CT.WatchAds);
        a.CheckAddAchievemt(CT.WatchAds, (int)a.DictAchieInfo[ads].TagetValua);   // a second claimable, later in key order
        // Read before the claim, because the claim moves the entry on to level 2 and its reward
        // may change with it.
        var reward = entry.RewardValua;
        Assert.Equal(RewardType.Gold, entry.rewardType);
        int goldBefore = PlayerData.PlayerProp!.Gold;

        var p = Open(w);
        // Both entries have progress 1, so the lower key leads.
        Assert.Equal(new[] { kills, ads }, p.listAchievementKey.Take(2));
        var cell = Cell(p, kills)!;
        Assert.Equal(LanguageUtils.GetLanguageValue("ARCHIE_NAME_3", "", "I", "", ""), cell.achievementNameAndTitleTxt!.text);
        Assert.Equal("x" + reward.ToString("#,##0", System.Globalization.CultureInfo.InvariantCulture), cell.achievementRewardQuantityTxt!.text);

        // Enter presses the first claim button in view
        Assert.Same(cell.achievementClaimButton, p.MainKeyButton());
        cell.achievementClaimButton!.Click();
        // The button goes dead within the click itself, before any frame runs, so a second press
        // cannot claim again.
        Assert.False(cell.achievementClaimButton.interactable);
        w.Host.StepSeconds(0.5f);
        // The gold is already paid while the reward popup is still open; OK only closes that
        // popup.
        Assert.Equal(goldBefore + reward, PlayerData.PlayerProp.Gold);
        Assert.Equal(2, entry.CurrentLvl);
        w.Popups.GetPopup(PopupName.GetItem)!.GetComponent<PopupGetItem>()!.OnOkClick();
        w.Host.StepSeconds(0.5f);

        // The kill entry now faces the higher target of level 2 and is no longer claimable, so the
        // advert entry moves to the front.
        Assert.Equal(ads, p.listAchievementKey[0]);
        var again = Cell(p, kills)!;
        Assert.Contains("II", again.achievementNameAndTitleTxt!.text);
        Assert.False(again.achievementClaimButton!.interactable);
    }

    [Fact]
    public void A_claim_refused_for_a_full_bag_leaves_the_button_pressable()
    {
        using var w = new QuestTestWorld();
        var a = w.Achievements;
        int weak = KeyOf(a, CT.KillEnemyWithGease);                 // pays in coatings
        var entry = a.DictAchieInfo[weak];
        Assert.NotEqual(RewardType.None, entry.rewardType);
        // The call takes both the goal's Id and the entry's key, which differ once goals have
        // several targets. Adding the whole target makes the entry claimable.
        a.AddAchieRequire(entry.Id, weak, entry.TagetValua);
        var inventory = PlayerData.Inventory!;
        // Fills the bag with bronze until this very reward no longer fits, in at most 400 rounds.
        // The reward type is cast to the inventory item of the same number. The assertion after
        // the loop catches a bag that never filled up.
        for (int i = 0; i < 400 && inventory.CanAddItem((InventoryItem)(int)entry.rewardType, entry.RewardValua); i++)
            inventory.AddItem(InventoryItem.Bronze, 99, false);
        Assert.False(inventory.CanAddItem((InventoryItem)(int)entry.rewardType, entry.RewardValua));

        var p = Open(w);
        var cell = Cell(p, weak)!;
        cell.achievementClaimButton!.Click();
        w.Host.StepSeconds(0.4f);
        Assert.True(w.Popups.IsPopupShowing(PopupName.Notice));
        // Nothing was paid, so the button must stay live for another try once there is room.
        Assert.True(cell.achievementClaimButton.interactable);
        Assert.Equal(1, entry.CurrentLvl);
    }

    [Fact]
    public void Marks_in_the_authored_texts_choose_the_values_filled_in()
    {
        using var w = new QuestTestWorld();
        var a = w.Achievements;
        var p = Open(w);
        var cell = Cell(p, p.listAchievementKey[0])!;

        int map = KeyOf(a, CT.FinishMap);
        var stage = a.DictAchieInfo[map];
        // Level 24 is twelve stages of the first zone and twelve of the second, hence
        // FishingVillage stage 12.
        stage.CurrentLvl = 24;
        var config = a.GetAchieConvert(map)!;
        // Each mark fills a fixed slot: # the target in 0, & the Roman level in 1, * the stage
        // name in 2. Slot 0 stays empty here because the text has no #.
        var values = cell.ReplaceConfigText("&*", config, stage);
        Assert.Equal(LanguageUtils.GetLanguageValue("FishingVillage") + " " + LanguageUtils.GetLanguageValue("LEVEL") + " 12", values[2]);
        Assert.Equal("XXIV", values[1]);
        Assert.Equal("", values[0]);

        int weak = KeyOf(a, CT.KillEnemyWithGease);
        var hunt = a.DictAchieInfo[weak];
        var huntConfig = a.GetAchieConvert(weak)!;
        // Here @ puts the enemy's name in slot 2, which * used for the stage, and x puts the
        // enemy's first weakness in slot 3.
        values = cell.ReplaceConfigText("#&@x", huntConfig, hunt);
        Assert.Equal(hunt.TagetValua.ToString(), values[0]);
        Assert.Equal(LanguageUtils.GetLanguageValue("ENEMY_NAME_" + huntConfig.enemysTaget), values[2]);
        Assert.Equal(LanguageUtils.GetLanguageValue("DAMEGE_TYPE_" + AchievementManager.FirstWeakness(huntConfig.enemysTaget)), values[3]);
        Assert.NotEqual("", values[3]);
    }

    [Theory]
    [InlineData(12500, "EN", "x12,500")]
    [InlineData(0, "EN", "x0")]
    [InlineData(12500, "VN", "x12.500")]   // written as the player's language writes numbers
    [InlineData(1250000, "VN", "x1.250.000")]
    public void Reward_amounts_carry_thousands_separators(int amount, string language, string text)
    {
        using var w = new QuestTestWorld();
        var texts = Kovra.Localization.I18N.Instance!;
        texts.setLanguage(language);
        // The new language takes hold only after its texts are parsed and a frame has run, so this
        // waits for both, up to 100 times. The check below fails if it never arrives.
        for (int i = 0; i < 100 && texts.gameLang.ToString() != language; i++) { texts.WaitForParses(); w.Host.StepFrames(1); }
        Assert.Equal(language, texts.gameLang.ToString());
        var a = w.Achievements;
        int kills = KeyOf(a, CT.KillEnemys);
        // Overwritten before the popup opens, so the cell is filled from this amount.
        a.DictAchieInfo[kills].RewardValua = amount;
        var p = Open(w);
        Assert.Equal(text, Cell(p, kills)!.achievementRewardQuantityTxt!.text);
    }
}

/// <summary>
/// Goes through the home screen's own handler and closes with the back key, where the tests above
/// open the popup directly.
/// </summary>
public sealed class AchievementHomeButtonTests
{
    [Fact]
    public void The_home_awards_button_opens_the_achievements_screen()
    {
        using var w = new ScreensWorld();
        HomeController.Instance!.OnBtnAchivementsClick();
        w.Host.StepSeconds(0.6f);
        Assert.True(w.Popups.IsPopupShowing(PopupName.Achievement));
        var p = w.Popups.GetPopup(PopupName.Achievement)!.GetComponent<PopupAchievement>()!;
        Assert.NotEmpty(p.listAchievementKey);
        // A filled key list does not prove that the grid built cells, so both are checked.
        Assert.True(p.scrollView!.mLoopListView!.ShownCount > 0);
        w.Key(i => i.SetBack(true), i => i.SetBack(false));
        w.Host.StepSeconds(0.6f);
        Assert.False(w.Popups.IsPopupShowing(PopupName.Achievement));
    }
}
