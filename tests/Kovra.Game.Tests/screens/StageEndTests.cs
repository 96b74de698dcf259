/*
 * Plays what follows the end of a stage: the victory and defeat screens, the boss reward that
 * waits for internet time, the revive offer and the paid heal. A test builds an EndWorld, opens a
 * popup through the game's own entry points, invokes its buttons, steps the host's clock, then
 * reads records, scene, toast and answers. Records, manager instances and rules such as
 * StageRules.HighestLevel and PopupConfirmHealing.CanHeal are static, so the world is built first
 * and the test's own values are set after it. What a popup reads on opening, such as the current
 * map, must be set before it is shown.
 */
using Kovra.Analytics;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Player;
using Kovra.Utils;
using Microsoft.Xna.Framework;
using Newtonsoft.Json.Linq;

namespace Kovra.Game.Tests;

/// <summary>
/// A stage with the hero and the run's real popup canvas (shipped templates), the loading screen, the time keeper,
/// the advert stand-in and the texts; "Home" and "z1map2" are stand-in scenes to arrive in.
/// </summary>
internal sealed class EndWorld : IDisposable
{
    /// <summary>
    /// Owns the hero, the stats, the save and the host that steps time. The world's other members
    /// reach the game through it or through static instances, and disposing the world disposes only
    /// this.
    /// </summary>
    public readonly HeroStageHost S;
    /// <summary>
    /// Counts how often the stage was built, the first time included. Tests take the value just
    /// before a click and expect one more after it, which tells a real reload from merely staying
    /// in the scene called "Stage".
    /// </summary>
    public int StageLoads;

    public EndWorld()
    {
        // The callback runs again when the stage is reloaded, not only at construction, so
        // whatever is added to it must cope with being run twice.
        S = new HeroStageHost(new Vector2(0, 0), extra: () =>
        {
            StageLoads++;
            // These managers outlive a scene change, so the null checks keep a reload from adding
            // a second copy. Their survival matters to the tests too: the defeat screen's
            // suggestion is kept on the UIManager while the game goes home.
            if (UpdateManager.Instance is null) new GameObject("Time Keeper").AddComponent<UpdateManager>(u => u.dontDestroyOnload = true);
            if (PopupManager.Instance is null) PopupTemplates.CreatePopupCanvas().dontDestroyOnload = true;
            if (LoadingScene.Instance is null) LoadingScene.Create();
            if (UIManager.Instance is null) new GameObject("Display").AddComponent<UIManager>(u => u.dontDestroyOnload = true);
            if (AdController.Instance is null) new GameObject("Ads").AddComponent<AdController>(a => a.dontDestroyOnload = true);
            if (Kovra.Localization.I18N.Instance is null) new GameObject("Texts").AddComponent<Kovra.Localization.I18N>(t => t.dontDestroyOnload = true);
        });
        foreach (var scene in new[] { SplashController.HomeScene, "z1map2" }) Host.Scenes.Register(scene, _ => new GameObject("Arrived"));
        var texts = Kovra.Localization.I18N.Instance!;
        texts.LoadData(null);
        // Labels are compared with looked-up texts, so parsing has to be over before a test opens
        // a popup.
        Assert.True(texts.WaitForParses());
        Host.StepSeconds(1f);   // the keeper's first time query fails: tests are offline
        // Set only after the first time query has had its second to fail. The network now counts
        // as reachable, yet there is still no internet time until a test calls Online().
        WebRequest.Reachability = () => true;
        // The default stage for tests that do not choose one; its number is the 3 expected in the
        // victory title.
        PlayerData.PlayerMapInfo.SetCurrentMap(new MapInfo(MapType.Suburban, 3), false);
    }

    public GameHost Host => S.Host;
    public PopupManager Popups => PopupManager.Instance!;
    public PlayerProp Prop => PlayerData.PlayerProp;
    public string Scene => Host.Scenes.ActiveScene.name;
    public bool Paused => Time.timeScale == 0f;

    /// <summary>
    /// Fetches the popup's component without asking whether it is on screen, so pair it with
    /// Showing where that matters. A popup lacking the component fails at the caller's first use of
    /// it.
    /// </summary>
    public T Popup<T>(PopupName name) where T : BasePopup => Popups.GetPopup(name)!.GetComponent<T>()!;
    public bool Showing(PopupName name) => Popups.IsPopupShowing(name);
    public string Toast => Popups.textNotice!.txt!.text;
    /// <summary>
    /// Looks the text up by key, so assertions hold whatever wording the language table has.
    /// </summary>
    public string Text(string key, params object[] args) => LanguageUtils.GetLanguageValue(key, args);

    /// <summary>
    /// Hands the keeper the save's own clock as internet time, so the two agree. This is the moment
    /// from which a waiting boss reward can be paid and the heal advert offered.
    /// </summary>
    public void Online() => UpdateManager.Instance!.SetInternetTime(S.Save.Now);

    /// <summary>Takings of the stage run, as pickups add them.</summary>
    public void Takings(int gold, int gem)
    {
        // The third argument is false here, and the result screen shows and doubles these amounts.
        // Tests that only need a certain balance pass true instead.
        Prop.AddResource(ResourceType.Gold, gold, false, false);
        Prop.AddResource(ResourceType.Gem, gem, false, false);
    }

    public void Stars(int n)
    {
        // Lights flames from the first one up: 2 gives indexes 0 and 1, and 0 gives none. The
        // result has three flames, so n stays within 0 to 3.
        for (int i = 0; i < n; i++) S.Stats.GetStar((StarIndex)i);
    }

    public PopupVictory ShowVictory(Action? next = null, bool boss = false)
    {
        // A boss result goes to the higher popup layer with its own title, an ordinary one to the
        // default layer with an empty title. Two frames are enough for it to open and fill its
        // labels, but the result animation is still playing on return, so callers step past
        // PopupVictory.ResultTime before using the buttons.
        Popups.OnShowScreen(PopupName.Victory, new PopupVictory.Param
        {
            Content = "s", btnText = "4", CallBack = next, bossVictory = boss, Title = boss ? "Boss Clear" : "",
        }, boss ? ParentPopup.Hight : ParentPopup.Default);
        Host.StepFrames(2);
        return Popup<PopupVictory>(PopupName.Victory);
    }

    public void Dispose() => S.Dispose();
}

public class StageResultTests
{
    /// <summary>
    /// One row for each possible flame count. Animation names are compared exactly, and the last is
    /// spelled with a capital S unlike the others, so the case must be kept.
    /// </summary>
    [Theory]
    [InlineData(0, "Active_0star")]
    [InlineData(1, "Active_1star")]
    [InlineData(2, "Active_2star")]
    [InlineData(3, "Active_3Star")]
    public void The_result_plays_then_pauses_on_the_flames_of_the_run(int stars, string anim)
    {
        using var w = new EndWorld();
        w.Stars(stars);
        w.Takings(12345, 7);
        var v = w.ShowVictory();

        Assert.False(w.Paused);                                    // play runs on while the result plays
        Assert.Equal(anim, v.skeletonGraphic!.playing);
        Assert.False(v.victoryContainer!.activeSelf);
        // Time still runs at this point, so it is the loss of control, not a pause, that stops the
        // player from steering the hero during the result.
        Assert.False(w.S.Hero.InputHandler!.CanControl);
        Assert.Equal("VILLAGE OUTSKIRTS - " + w.Text("MAP") + " 3", v.txtTitle!.text);
        Assert.Equal(": 12,345", v.gold!.text);
        Assert.Equal(": 7", v.gem!.text);

        // The extra 0.1 s carries the clock past the switch from animation to buttons, which
        // happens at ResultTime.
        w.Host.StepSeconds(PopupVictory.ResultTime + 0.1f);
        Assert.True(w.Paused);
        Assert.True(v.victoryContainer.activeSelf);
        Assert.False(v.skeletonGraphic.gameObject.activeSelf);
        // With 2 stars this expects lit, lit, unlit: the flames fill from the left without gaps.
        for (int i = 0; i < 3; i++) Assert.Equal(i < stars, v.starVictory!.IsLit(i));
        Assert.True(v.NextClickable);
        Assert.True(v.ReplayClickable);
        Assert.Same(v.btnNext, v.MainKeyButton());               // Enter goes on
    }

    [Fact]
    public void A_boss_victory_fills_every_flame_marks_the_stage_and_leaves_only_home_and_doubling()
    {
        using var w = new EndWorld();
        // Only one flame is earned, so three lit ones below can come only from the boss flag and
        // not from the run.
        w.Stars(1);
        // Set before the popup opens, because the result is booked on the current map. The status
        // is read back below through a new MapInfo with the same zone and level.
        PlayerData.PlayerMapInfo.SetCurrentMap(new MapInfo(MapType.Suburban, 99), false);
        var v = w.ShowVictory(boss: true);
        w.Host.StepSeconds(PopupVictory.ResultTime + 0.1f);

        Assert.Equal("Boss Clear", v.txtTitle!.text);
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(v.starVictory!.IsLit(i)));
        Assert.False(v.NextClickable);
        Assert.False(v.ReplayClickable);
        Assert.True(v.btnHome!.interactable);
        Assert.Same(v.btnHome, v.MainKeyButton());               // with no next stage, Enter goes home
        Assert.Equal(LevelMapStatus.Star3, PlayerData.PlayerMapInfo.GetMapStatus(new MapInfo(MapType.Suburban, 99)));
        Assert.True(v.bossStatusImage!.gameObject.activeSelf);
    }

    /// <summary>
    /// Next is locked in two different cases: while the zone's boss is not open yet, and again once
    /// it is beaten. Only the middle row, open but unbeaten, lets the player go on.
    /// </summary>
    [Theory]
    // boss of the zone open, boss beaten, next locked
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void At_a_zones_last_stage_next_waits_for_the_boss_and_locks_once_it_is_beaten(bool bossOpen, bool beaten, bool locked)
    {
        using var w = new EndWorld();
        PlayerData.PlayerMapInfo.SetCurrentMap(new MapInfo(MapType.Forest, PlayerMapInfo.StagesPerZone), false);
        if (bossOpen) w.Prop.UnlockFeature(UnlockFeature.BossZ3);
        if (beaten) PlayerData.PlayerBossManager.KillTheBoss(PlayerBoss.LockBoss3, DateTime.UtcNow, true);
        var v = w.ShowVictory();
        Assert.Equal(locked, v.isLockNextBtn);
        Assert.Equal(!locked, v.NextClickable);
        Assert.Equal(locked, v.effect!.activeSelf);
    }

    /// <summary>
    /// The lock of the first showing must not leak into the second. Stage 5 is not a zone's last
    /// stage, so Next has to be opened again and not just left as it was.
    /// </summary>
    [Fact]
    public void An_ordinary_stage_after_a_locked_last_stage_opens_next_again()
    {
        using var w = new EndWorld();
        PlayerData.PlayerMapInfo.SetCurrentMap(new MapInfo(MapType.Suburban, PlayerMapInfo.StagesPerZone), false);
        var v = w.ShowVictory();
        Assert.True(v.isLockNextBtn);
        w.Popups.OnCloseScreen(PopupName.Victory);
        // Gives the closing time to finish before the same popup is asked for again.
        w.Host.StepSeconds(1f);
        PlayerData.PlayerMapInfo.SetCurrentMap(new MapInfo(MapType.Suburban, 5), false);
        v = w.ShowVictory();
        Assert.False(v.isLockNextBtn);
        Assert.True(v.NextClickable);
    }

    /// <summary>
    /// The limit is strict: a highest level of 104 shows no interstitial and 105 shows one. Replay
    /// shows none even at 105.
    /// </summary>
    [Theory]
    // button, highest level reached, interstitials shown
    [InlineData("next", 104, 0)]
    [InlineData("next", 105, 1)]
    [InlineData("home", 104, 0)]
    [InlineData("home", 105, 1)]
    [InlineData("replay", 105, 0)]
    public void Next_replay_and_home_lead_on_with_an_interstitial_only_above_level_104(string button, int highest, int interstitials)
    {
        using var w = new EndWorld();
        // Replaces the rule's source, so the limit can be tested without filling in the records of
        // a hundred stages.
        StageRules.HighestLevel = () => highest;
        int nextRuns = 0;
        // The callback both counts itself and starts the load, so the "next" case can check that
        // it ran exactly once and that the game arrived where it led.
        var v = w.ShowVictory(() => { nextRuns++; w.Popups.ShowLoadingScene("z1map2"); });
        w.Host.StepSeconds(PopupVictory.ResultTime + 0.1f);
        int loads = w.StageLoads;

        switch (button)
        {
            case "next": v.btnNext!.onClick.Invoke(); break;
            case "home": v.btnHome!.onClick.Invoke(); break;
            default: v.btnReplay!.onClick.Invoke(); break;
        }
        // Long enough for an interstitial, where there is one, and then the loading screen.
        w.Host.StepSeconds(3f);

        Assert.Equal(interstitials, AdController.NumberShowInterAds);
        Assert.False(w.Showing(PopupName.Victory));
        switch (button)
        {
            case "next": Assert.Equal(1, nextRuns); Assert.Equal("z1map2", w.Scene); break;
            case "home": Assert.Equal(SplashController.HomeScene, w.Scene); break;
            default: Assert.Equal("Stage", w.Scene); Assert.Equal(loads + 1, w.StageLoads); break;
        }
        Assert.Empty(w.S.Save.Errors);
    }

    [Fact]
    public void The_doubling_plays_the_advert_card_then_adds_the_takings_once_and_counts_up()
    {
        using var w = new EndWorld();
        w.Takings(300, 4);
        // Taken after the takings were added, so a correct doubling raises these totals by 300 and
        // 4 once more and the labels climb to 600 and 8.
        int gold = w.Prop.Gold, gem = w.Prop.Gem;
        var v = w.ShowVictory();
        w.Host.StepSeconds(PopupVictory.ResultTime + 0.1f);

        v.btnX2Reward!.onClick.Invoke();
        Assert.True(AdController.Instance!.IsShowingRewarded);
        w.Host.StepSeconds(AdController.RewardedSeconds - 0.5f);
        Assert.Equal(gold, w.Prop.Gold);                        // not paid before the end of the advert
        // The clock stood 0.5 s before the advert's end. This goes 0.1 s beyond it plus the
        // settling delay, after which the reward must have been paid.
        w.Host.StepSeconds(0.6f + AdController.SettleDelay);
        Assert.Equal(gold + 300, w.Prop.Gold);
        Assert.Equal(gem + 4, w.Prop.Gem);
        w.Host.StepSeconds(v.durationFx + 0.1f);
        Assert.Equal(": 600", v.gold!.text);
        Assert.Equal(": 8", v.gem!.text);

        w.Host.StepSeconds(0.3f);
        // Calls the handler directly instead of the button, so the refusal has to come from the
        // handler's own state. The advert count of 1 below shows that no second advert was booked
        // either.
        v.onX2Reward();                                         // a second time in the same showing grants nothing
        w.Host.StepSeconds(AdController.RewardedSeconds + 0.5f);
        Assert.Equal(gold + 300, w.Prop.Gold);
        Assert.Equal(1, PlayerData.playerAdventureShop.TodayAds);
    }

    [Fact]
    public void An_advert_closed_early_pays_nothing_and_offers_the_doubling_again()
    {
        using var w = new EndWorld();
        w.Takings(300, 0);
        int gold = w.Prop.Gold;
        var v = w.ShowVictory();
        w.Host.StepSeconds(PopupVictory.ResultTime + 0.1f);
        v.onX2Reward();
        w.Host.StepSeconds(1f);
        w.Popups.GetComponentInChildren<LocalAdvertCard>()!.Skip();
        // Waits a whole advert's length after the skip, so a reward still tied to the timer would
        // have shown up by now.
        w.Host.StepSeconds(AdController.RewardedSeconds);
        Assert.Equal(gold, w.Prop.Gold);
        Assert.False(v.isWatchAds);
        Assert.True(v.btnX2Reward!.interactable);
    }
}

public class BossClearOfflineTests
{
    private const PlayerBoss Boss = PlayerBoss.LockBoss1;

    /// <summary>
    /// Follows one reward of 500 gold and 6 gems through leaving the stage. The kill itself is
    /// recorded at once, while the reward stays pending across the scene change until internet time
    /// arrives, and is then paid a single time.
    /// </summary>
    [Fact]
    public void A_boss_cleared_offline_can_be_left_and_is_paid_once_when_the_time_returns()
    {
        using var w = new EndWorld();
        int gold = w.Prop.Gold, gem = w.Prop.Gem;
        BossSpawnManager.Instance!.KillBossNoInternet(500, 6, Boss);
        w.Host.StepFrames(2);
        var warning = w.Popup<PopupWarningKillBoss>(PopupName.WarningKillBoss);
        // The warning counts down from 30, so 40 s takes the test well past its end with the time
        // still unknown.
        w.Host.StepSeconds(40f);                                // the count-down ends and it waits, offline
        Assert.Equal(gold, w.Prop.Gold);
        Assert.True(PendingBossClear.IsPending);
        Assert.True(PlayerData.PlayerBossManager.IsUnlockBoss(Boss)); // the kill is booked at once, only the pay-out waits

        warning.btnHome!.onClick.Invoke();                      // the way out
        w.Host.StepSeconds(3f);
        Assert.Equal(SplashController.HomeScene, w.Scene);
        Assert.Equal(gold, w.Prop.Gold);
        Assert.True(PendingBossClear.IsPending);

        BossSpawnManager.Instance!.InitTime(false);             // the boss frame's tick, as the keeper starts it
        w.Online();
        w.Host.StepSeconds(3f);
        Assert.Equal(gold + 500, w.Prop.Gold);
        Assert.Equal(gem + 6, w.Prop.Gem);
        Assert.True(PlayerData.PlayerBossManager.IsUnlockBoss(Boss));
        Assert.False(PendingBossClear.IsPending);
        Assert.Equal(w.Text("BossRewardConfirmed", 500, 6), w.Toast);

        w.Host.StepSeconds(5f);
        Assert.Equal(gold + 500, w.Prop.Gold);                  // never twice
    }

    [Fact]
    public void A_boss_cleared_offline_finishes_its_stage_and_opens_the_next_zone_at_once()
    {
        using var w = new EndWorld();
        var bossStage = new MapInfo(MapType.Suburban, 99);
        PlayerData.PlayerMapInfo.UnlockMap(bossStage);
        PlayerData.PlayerMapInfo.SetCurrentMap(bossStage, false);
        // Opened first because an unopened boss locks Next as well. With the boss open, the lock
        // checked below can come only from the kill.
        w.Prop.UnlockFeature(UnlockFeature.BossZ1);
        int gold = w.Prop.Gold;
        BossSpawnManager.Instance!.KillBossNoInternet(500, 6, Boss);
        w.Host.StepFrames(2);

        Assert.True(PlayerData.PlayerMapInfo.MapFinishCheck(bossStage));
        Assert.Equal(LevelMapStatus.Star3, PlayerData.PlayerMapInfo.GetMapCacheData(bossStage).LevelMapStatus);
        Assert.True(PlayerData.PlayerBossManager.IsUnlockBoss(Boss));
        Assert.True(PopupVictory.NextLockedAtZoneEnd(MapType.Suburban));  // the zone's last stage no longer leads to its boss
        Assert.Equal(gold, w.Prop.Gold);                                   // the reward waits for the time
        Assert.True(PendingBossClear.IsPending);

        var warning = w.Popup<PopupWarningKillBoss>(PopupName.WarningKillBoss);
        var home = warning.btnHome!.GetComponent<RectTransform>()!;
        // The Home button's offset is negative while OK stands beside it and becomes 0 once OK is
        // hidden, so the remaining button is centred.
        Assert.True(home.anchoredPosition.X < 0);                          // Home beside OK
        warning.btnOk!.onClick.Invoke();                                    // checking: Home alone, in the middle
        Assert.False(warning.btnOk.gameObject.activeSelf);
        Assert.Equal(0f, home.anchoredPosition.X);
    }

    [Fact]
    public void A_boss_cleared_offline_leaves_the_runs_hit_and_kill_for_the_result_to_book()
    {
        using var w = new EndWorld();
        var bossStage = new MapInfo(MapType.Suburban, 99);
        PlayerData.PlayerMapInfo.UnlockMap(bossStage);
        PlayerData.PlayerMapInfo.SetCurrentMap(bossStage, false);
        var frame = BossSpawnManager.Instance!;
        // Spoils both clean-run flags before the kill. The stage record must take them over as
        // false, and the boss frame must still hold them afterwards, since clearing them on
        // booking would make the later result look like a clean run.
        frame.PlayerGetHit();
        frame.PlayerGetKill();
        frame.KillBossNoInternet(500, 6, Boss);
        w.Host.StepFrames(2);
        Assert.True(PlayerData.PlayerMapInfo.MapFinishCheck(bossStage));
        var record = PlayerData.PlayerMapInfo.GetMapCacheData(bossStage);
        Assert.False(record.finishNoHit);
        Assert.False(record.finishNoKill);
        Assert.False(frame.finishMapNoHit);                  // still the run's, for the result shown when the time returns
        Assert.False(frame.finishMapNoKill);
    }

    /// <summary>
    /// The other way to collect the reward: the player presses OK and stays. The boss frame's tick
    /// is started before the kill here, so it is running when the time arrives, and the payment
    /// also opens the boss version of the victory screen.
    /// </summary>
    [Fact]
    public void Waiting_in_the_stage_grants_once_and_shows_the_boss_result()
    {
        using var w = new EndWorld();
        int gold = w.Prop.Gold;
        BossSpawnManager.Instance!.InitTime(false);
        BossSpawnManager.Instance!.KillBossNoInternet(500, 6, Boss);
        w.Host.StepFrames(2);
        w.Popup<PopupWarningKillBoss>(PopupName.WarningKillBoss).btnOk!.onClick.Invoke();
        w.Host.StepSeconds(3f);
        Assert.Equal(gold, w.Prop.Gold);

        w.Online();
        w.Host.StepSeconds(2f);
        Assert.Equal(gold + 500, w.Prop.Gold);
        Assert.True(w.Showing(PopupName.Victory));
        Assert.True(w.Popup<PopupVictory>(PopupName.Victory).para!.bossVictory);
        w.Host.StepSeconds(5f);
        Assert.Equal(gold + 500, w.Prop.Gold);
    }

    [Fact]
    public void The_count_down_starts_from_30_each_time_the_warning_opens()
    {
        using var w = new EndWorld();
        BossSpawnManager.Instance!.KillBossNoInternet(1, 1, Boss);
        w.Host.StepFrames(2);
        var warning = w.Popup<PopupWarningKillBoss>(PopupName.WarningKillBoss);
        // The extra 0.05 s puts the clock just after a whole second: 30 less 5 is 25. After
        // reopening, one second leaves 29, whereas a count carried over from the first showing
        // would be at 24 or lower.
        w.Host.StepSeconds(5.05f);
        Assert.Equal(25, warning.timeCd);
        w.Popups.OnCloseScreen(PopupName.WarningKillBoss);
        w.Host.StepSeconds(1f);
        BossSpawnManager.Instance!.KillBossNoInternet(1, 1, Boss);
        w.Host.StepSeconds(1.05f);
        Assert.Equal(29, warning.timeCd);
        Assert.StartsWith("29 ", warning.tmpSecondCd!.text);
    }

    [Fact]
    public void An_unreadable_stored_reward_is_dropped_with_an_error()
    {
        using var w = new EndWorld();
        // The middle field is a word where a number is needed. Reading it must return null, log an
        // error and delete the key, so the same bad entry is not met again on the next read.
        Prefs.SetString(PendingBossClear.Key, "3,lots,2");
        Assert.Null(PendingBossClear.Read());
        Assert.False(Prefs.HasKey(PendingBossClear.Key));
        Assert.Contains(w.S.Save.Errors, e => e.Contains("boss reward"));
    }
}

public class DefeatTests
{
    /// <summary>
    /// The button's name as Pick knows it, and the popup it should leave for the village. None
    /// marks the buttons that go home without recommending anything.
    /// </summary>
    public static TheoryData<string, PopupName> Suggestions => new()
    {
        { "upgrade", PopupName.UpgradeSkill },
        { "coating", PopupName.CraftPotion },
        { "blades", PopupName.Pack },
        { "special items", PopupName.ShopAll },
        { "craft items", PopupName.None },
        { "home", PopupName.None },
    };

    /// <summary>
    /// A name it does not know falls through to Home, so a misspelt row would press Home and not
    /// fail here. The coating and blade entries are game objects that are hidden as a whole, hence
    /// the component lookup.
    /// </summary>
    private static Button Pick(PopupDefeat d, string button) => button switch
    {
        "upgrade" => d.btnUpgradeSkill!,
        "coating" => d.btnCraftGrease!.GetComponent<Button>()!,
        "blades" => d.buyShurikenBtn!.GetComponent<Button>()!,
        "special items" => d.btnBuySpItems!,
        "craft items" => d.btnCraftSpItems!,
        _ => d.btnHome!,
    };

    /// <summary>
    /// Returns while the defeat animation is still playing. The container with the buttons appears
    /// only after PopupDefeat.ResultTime, which callers step through themselves.
    /// </summary>
    private static PopupDefeat Defeat(EndWorld w)
    {
        MainStats.Popups.ShowDefeat();
        w.Host.StepFrames(2);
        return w.Popup<PopupDefeat>(PopupName.Defeat);
    }

    [Theory]
    [MemberData(nameof(Suggestions))]
    public void A_suggestion_goes_home_and_leaves_its_popup_for_the_village(string button, PopupName recommended)
    {
        using var w = new EndWorld();
        var d = Defeat(w);
        Assert.False(d.defeatContainer!.activeSelf);
        w.Host.StepSeconds(PopupDefeat.ResultTime + 0.1f);
        Assert.True(d.defeatContainer.activeSelf);

        // Raises the button's event directly, so the coating row works although its recipe is not
        // unlocked here and the button would be hidden from the player.
        Pick(d, button).onClick.Invoke();
        w.Host.StepSeconds(3f);
        Assert.Equal(SplashController.HomeScene, w.Scene);
        var ui = UIManager.Instance!;
        Assert.Equal(recommended != PopupName.None, ui.showRecomentUpgrade);
        // The popup name is compared only when a suggestion is expected; without the flag its
        // value does not matter.
        if (recommended != PopupName.None) Assert.Equal(recommended, ui.popupWillShow);
    }

    [Theory]
    [InlineData("upgrade")]
    [InlineData("blades")]
    [InlineData("special items")]
    public void Back_in_the_village_the_suggestion_opens_what_it_names_on_its_tab(string button)
    {
        using var w = new EndWorld();
        var d = Defeat(w);
        w.Host.StepSeconds(PopupDefeat.ResultTime + 0.1f);
        Pick(d, button).onClick.Invoke();
        w.Host.StepSeconds(3f);
        // The registered Home scene holds one bare object and does not lay out the village itself,
        // so the arrival is called by hand. It opens the kept suggestion and clears the flag, as
        // checked at the end; otherwise a later arrival would open it again.
        UIManager.Instance!.ShowUIInVillage(false);                // the arrival's layout
        w.Host.StepSeconds(0.5f);
        switch (button)
        {
            case "upgrade":
                Assert.True(w.Showing(PopupName.UpgradeSkill));
                Assert.True(w.Popup<PopupUpgradeSkill>(PopupName.UpgradeSkill).param!.dontShowIap);
                break;
            case "blades":
                Assert.True(w.Showing(PopupName.Pack));
                Assert.Equal(IAPType.ExtraShuriken, w.Popup<PopupPack>(PopupName.Pack).Showing);
                break;
            default:
                Assert.True(w.Showing(PopupName.ShopAll));
                var hub = w.Popup<PopupShopAll>(PopupName.ShopAll);
                var packs = Assert.IsType<IAPPanel>(hub.CurrentPanel);
                Assert.Equal(IAPPanel.PackTab.Support, packs._param!.PackTab);
                break;
        }
        Assert.DoesNotContain(w.S.Save.Errors, e => e.Contains("without a pack"));
        Assert.False(UIManager.Instance.showRecomentUpgrade);
    }

    /// <summary>
    /// The first row hides the coating for lack of its recipe. The other two set the pack limit:
    /// after 8 granted packs the offer still shows, after 9 it is gone.
    /// </summary>
    [Theory]
    // coating recipe unlocked, blade packs granted: coating shown, pack shown
    [InlineData(false, 0, false, true)]
    [InlineData(true, 8, true, true)]
    [InlineData(true, 9, true, false)]
    public void Suggestions_show_only_what_the_player_can_use(bool coating, int packs, bool coatingShown, bool packShown)
    {
        using var w = new EndWorld();
        if (coating) w.Prop.UnlockFeature(UnlockFeature.CraftPoisonGrease);
        for (int i = 0; i < packs; i++) PlayerData.PlayerPack.BuyPack(IAPType.ExtraShuriken);
        var d = Defeat(w);
        Assert.Equal(coatingShown, d.btnCraftGrease!.activeSelf);
        Assert.Equal(packShown, d.buyShurikenBtn!.activeSelf);
    }

    [Theory]
    // remote flag, button, interstitials
    [InlineData(false, "home", 0)]
    [InlineData(true, "home", 1)]
    [InlineData(false, "replay", 0)]
    [InlineData(true, "replay", 1)]
    public void Leaving_a_lost_stage_shows_an_interstitial_only_when_the_remote_flag_asks(bool flag, string button, int interstitials)
    {
        using var w = new EndWorld();
        FirebaseManager.Activate(new JObject { ["show_inter_ads_reset_map"] = flag });
        // At this level the victory screen would show no interstitial, since it asks for more than
        // 104. Leaving a defeat follows the remote flag with an earlier limit, so the two rules
        // must not be merged.
        StageRules.HighestLevel = () => 103;                    // past the first stages, where interstitials begin
        int loads = w.StageLoads;
        var d = Defeat(w);
        w.Host.StepSeconds(PopupDefeat.ResultTime + 0.1f);
        (button == "home" ? d.btnHome! : d.btnReplay!).onClick.Invoke();
        w.Host.StepSeconds(3f);
        Assert.Equal(interstitials, AdController.NumberShowInterAds);
        if (button == "home") Assert.Equal(SplashController.HomeScene, w.Scene);
        else Assert.Equal(loads + 1, w.StageLoads);
    }

    [Fact]
    public void A_mini_bosss_slain_overlay_does_not_keep_the_player_in_the_lost_stage()
    {
        using var w = new EndWorld();
        // The flag is on so that going home takes the longer way, through an interstitial, with
        // the overlay lying on top of the defeat.
        FirebaseManager.Activate(new JObject { ["show_inter_ads_reset_map"] = true });
        var d = Defeat(w);
        w.Host.StepSeconds(PopupDefeat.ResultTime + 0.1f);
        w.Popups.ShowBossSlay("Guard Captain");
        d.btnHome!.onClick.Invoke();
        w.Host.StepSeconds(3f);
        Assert.Equal(SplashController.HomeScene, w.Scene);
    }
}

public class ReviveAndHealTests
{
    /// <summary>
    /// The list records how the offer was answered: true for a revival paid with gems, false for
    /// one by advert. It stays empty when the offer runs out or is waiting to be shown again.
    /// </summary>
    private static (PopupRebith offer, List<bool> answers) Offer(EndWorld w, int price = 10)
    {
        var answers = new List<bool>();
        MainStats.Popups.ShowRebirth(answers.Add, price);
        w.Host.StepFrames(2);
        return (w.Popup<PopupRebith>(PopupName.Rebirth), answers);
    }

    [Fact]
    public void The_offer_counts_down_from_10_and_ends_in_the_defeat()
    {
        using var w = new EndWorld();
        var (offer, answers) = Offer(w);
        Assert.Equal("10", offer.txtTimeLeft!.text);
        Assert.Equal("10", offer.txtTotalGem!.text);
        // The steps add up to 1.05 s with 9 left, 9.05 s with no defeat yet, and 10.25 s with 0
        // left and the defeat on screen. Running out goes straight to the defeat without calling
        // the callback.
        w.Host.StepSeconds(1.05f);
        Assert.Equal("9", offer.txtTimeLeft.text);
        w.Host.StepSeconds(8f);
        Assert.False(w.Showing(PopupName.Defeat));
        w.Host.StepSeconds(1.2f);
        Assert.Equal("0", offer.txtTimeLeft.text);
        Assert.True(w.Showing(PopupName.Defeat));
        Assert.False(w.Showing(PopupName.Rebirth));
        Assert.Empty(answers);
    }

    [Theory]
    // gems owned, paid
    [InlineData(10, true)]
    [InlineData(9, false)]
    public void Gems_revive_at_the_exact_price_and_a_shortage_is_told_and_offered_again(int gems, bool paid)
    {
        using var w = new EndWorld();
        // Adds the difference to the present balance, which leaves exactly the wanted number of
        // gems whatever the record started with.
        w.Prop.AddResource(ResourceType.Gem, gems - w.Prop.Gem, true, false);
        var (offer, answers) = Offer(w);
        // Lets the count fall below 10 first, so that reading "10" after the notice proves a
        // restart.
        w.Host.StepSeconds(3.05f);
        offer.btnGem!.onClick.Invoke();
        w.Host.StepSeconds(0.5f);
        Assert.False(w.Showing(PopupName.Rebirth));
        if (paid)
        {
            Assert.Equal(new[] { true }, answers);
            Assert.Equal(0, w.Prop.Gem);
            return;
        }
        Assert.Empty(answers);
        Assert.Equal(gems, w.Prop.Gem);
        var notice = w.Popup<PopupNotice>(PopupName.Notice);
        Assert.Equal(w.Text("WarningNotEnoughtGem"), notice.txtContent!.text);
        notice.OnCancelClick();                                  // "not now": the offer comes back, counting from 10
        w.Host.StepSeconds(0.7f);
        Assert.True(w.Showing(PopupName.Rebirth));
        Assert.Equal("10", offer.txtTimeLeft!.text);
    }

    /// <summary>
    /// Expects the shop to be open already. It checks that the shop stands on the gems tab, closes
    /// it, and waits a moment for the popup underneath to return.
    /// </summary>
    private static void ShopOnGemsTabThenClosed(EndWorld w)
    {
        Assert.True(w.Showing(PopupName.ShopAll));
        var hub = w.Popup<PopupShopAll>(PopupName.ShopAll);
        Assert.Equal((int)ShopTab.GemGold, hub.tabGroup!.currentTabSelect);
        hub.btnClose!.onClick.Invoke();
        w.Host.StepSeconds(0.45f);
    }

    [Fact]
    public void Too_few_gems_leads_to_the_gems_tab_and_the_offer_comes_back_when_the_shop_closes()
    {
        using var w = new EndWorld();
        w.Prop.AddResource(ResourceType.Gem, 3 - w.Prop.Gem, true, false);
        var (offer, answers) = Offer(w);
        w.Host.StepSeconds(4.05f);
        offer.btnGem!.onClick.Invoke();
        w.Host.StepSeconds(0.3f);
        w.Popup<PopupNotice>(PopupName.Notice).btnOk!.onClick.Invoke();   // "Go"
        w.Host.StepSeconds(0.5f);
        Assert.False(w.Showing(PopupName.Rebirth));
        // Longer than the offer's 10 s count, so a count still running behind the shop would have
        // ended in a defeat.
        w.Host.StepSeconds(12f);                                          // shopping takes its time: no defeat meanwhile
        Assert.False(w.Showing(PopupName.Defeat));
        ShopOnGemsTabThenClosed(w);
        Assert.True(w.Showing(PopupName.Rebirth));                        // the same offer again, from 10
        Assert.Equal("10", offer.txtTimeLeft!.text);
        Assert.Equal("10", offer.txtTotalGem!.text);
        w.Prop.AddResource(ResourceType.Gem, 10, true, false);            // bought meanwhile
        w.Host.StepSeconds(0.3f);
        offer.btnGem.onClick.Invoke();
        Assert.Equal(new[] { true }, answers);
    }

    [Fact]
    public void The_heal_offer_short_of_gems_leads_to_the_gems_tab_and_comes_back()
    {
        using var w = new EndWorld();
        w.Prop.AddResource(ResourceType.Gem, -w.Prop.Gem, true, false);
        // Holds the heal window open, so gems are the only thing the offer can fail on.
        PopupConfirmHealing.CanHeal = () => true;
        var heals = new List<int>();
        var h = Heal(w, heals);
        h.btnGem!.onClick.Invoke();
        w.Host.StepSeconds(0.3f);
        w.Popup<PopupNotice>(PopupName.Notice).btnOk!.onClick.Invoke();
        w.Host.StepSeconds(0.5f);
        ShopOnGemsTabThenClosed(w);
        Assert.True(w.Showing(PopupName.ConfirmHealing));
        w.Prop.AddResource(ResourceType.Gem, 2, true, false);
        h.btnGem.onClick.Invoke();
        w.Host.StepSeconds(0.5f);
        Assert.Single(heals);                                             // the kept callback heals
    }

    [Fact]
    public void An_advert_revives_after_the_card_has_counted_down()
    {
        using var w = new EndWorld();
        var (offer, answers) = Offer(w);
        offer.btnAds!.onClick.Invoke();
        Assert.False(w.Showing(PopupName.Rebirth));
        w.Host.StepSeconds(AdController.RewardedSeconds - 0.5f);
        Assert.Empty(answers);
        w.Host.StepSeconds(1f + AdController.SettleDelay);
        Assert.Equal(new[] { false }, answers);
        Assert.False(w.Showing(PopupName.Defeat));
    }

    [Fact]
    public void Declining_on_a_boss_stage_forgets_the_death_place_before_the_defeat()
    {
        using var w = new EndWorld();
        PlayerData.PlayerMapInfo.SetCurrentMap(new MapInfo(MapType.Suburban, 99), false);
        // A remembered place of death on a boss stage. Declining must reset it to zero, so the
        // test needs a value other than zero to begin with.
        w.S.Stats.SetBossPosition(new Vector3(4, 2, 0));
        var (offer, _) = Offer(w);
        w.Host.StepSeconds(0.3f);
        offer.btnNoThanks!.onClick.Invoke();
        w.Host.StepFrames(2);
        Assert.Equal(Vector3.Zero, w.S.Stats.PositionWhenPlayerDied);
        Assert.True(w.Showing(PopupName.Defeat));
    }

    private static PopupConfirmHealing Heal(EndWorld w, List<int> heals)
    {
        // The callback adds an entry for each heal and closes the popup, so the list's length is
        // the number of heals granted.
        w.Popups.OnShowScreen(PopupName.ConfirmHealing, new PopupConfirmHealing.Param
        {
            Callback = () => { heals.Add(1); w.Popups.CloseCurrentPopup(); },
        });
        w.Host.StepFrames(2);
        return w.Popup<PopupConfirmHealing>(PopupName.ConfirmHealing);
    }

    /// <summary>
    /// The price is 2 gems. Having exactly 2 leaves 0; with 1 the shortage notice appears and the
    /// gem stays; with the window shut a toast appears and all 5 gems stay.
    /// </summary>
    [Theory]
    // gems owned, heal window open, healed, gems left
    [InlineData(2, true, true, 0)]
    [InlineData(1, true, false, 1)]
    [InlineData(5, false, false, 5)]
    public void Heals_for_two_gems_and_charges_only_for_a_heal(int gems, bool canHeal, bool healed, int left)
    {
        using var w = new EndWorld();
        w.Prop.AddResource(ResourceType.Gem, gems - w.Prop.Gem, true, false);
        PopupConfirmHealing.CanHeal = () => canHeal;
        var heals = new List<int>();
        var h = Heal(w, heals);
        h.btnGem!.onClick.Invoke();
        h.btnGem.onClick.Invoke();                               // a second tap inside 0.2 s pays nothing more
        w.Host.StepSeconds(0.5f);
        Assert.Equal(healed ? 1 : 0, heals.Count);
        Assert.Equal(left, w.Prop.Gem);
        if (gems < 2) Assert.Equal(w.Text("WarningNotEnoughtGem"), w.Popup<PopupNotice>(PopupName.Notice).txtContent!.text);
        if (!canHeal) Assert.Equal(w.Text("HealNotReady"), w.Toast);
    }

    /// <summary>A hero with 1 of 5 health and 10 gems standing in an advert-heal icon's zone.</summary>
    private static (Kovra.Player.Player hero, GameObject icon, Kovra.Player.AdsGetHealth heal) HurtAtHealIcon(EndWorld w)
    {
        w.Prop.AddResource(ResourceType.Gem, 10 - w.Prop.Gem, true, false);
        var hero = w.S.Hero;
        hero.Health!.SetupHealth(1, 5);
        var icon = new GameObject("Heal Icon");
        // The zone's "player inside" state is set directly, so the hero does not have to walk in.
        // Each heal in the tests built on this gives 2 health for 2 gems.
        var heal = new GameObject("Heal Zone").AddComponent<Kovra.Player.AdsGetHealth>(a => { a.iconShow = icon; a._isPlayerEnter = true; });
        w.Host.StepFrames(2);
        return (hero, icon, heal);
    }

    [Fact]
    public void The_checkpoint_heal_icon_heals_through_the_heros_offer_once_inside_its_window()
    {
        using var w = new EndWorld();
        var (hero, icon, heal) = HurtAtHealIcon(w);
        icon.SetActive(true);
        heal.OnClickHealth();
        w.Host.StepFrames(2);
        var offer = w.Popup<PopupConfirmHealing>(PopupName.ConfirmHealing);
        offer.btnGem!.onClick.Invoke();
        w.Host.StepSeconds(0.5f);
        // One health plus 2 is 3, and 10 gems less 2 is 8. The same two numbers are expected after
        // the second tap, which shows that it neither heals nor charges.
        Assert.Equal(3, hero.Health!.HealthPoints);
        Assert.Equal(8, w.Prop.Gem);
        Assert.False(w.Showing(PopupName.ConfirmHealing));
        Assert.False(hero.CanShowAdsHealing());                          // the heal window has started
        Assert.False(heal.IsIconShown);

        icon.SetActive(true);                                             // even a tap inside the window
        heal.OnClickHealth();
        w.Host.StepFrames(2);
        offer.btnGem.onClick.Invoke();
        w.Host.StepSeconds(0.5f);
        Assert.Equal(3, hero.Health.HealthPoints);                       // heals nothing more
        Assert.Equal(8, w.Prop.Gem);
        Assert.Equal(w.Text("HealNotReady"), w.Toast);
    }

    [Fact]
    public void The_heal_icons_minute_counts_the_games_own_time_not_the_device_clock()
    {
        using var w = new EndWorld();
        var (hero, icon, heal) = HurtAtHealIcon(w);
        // Switches the icon on by hand before tapping, so it does not depend on the icon having
        // come back. It ends half a second after the purchase, which counts towards the minute
        // measured below.
        void TapAndTake()
        {
            icon.SetActive(true);
            heal.OnClickHealth();
            w.Host.StepFrames(2);
            w.Popup<PopupConfirmHealing>(PopupName.ConfirmHealing).btnGem!.onClick.Invoke();
            w.Host.StepSeconds(0.5f);
        }
        TapAndTake();
        Assert.Equal(3, hero.Health!.HealthPoints);

        // Two minutes exceed the one-minute wait, so a window measured by the device's clock would
        // open here.
        w.S.Save.Now = w.S.Save.Now.AddMinutes(2);                      // the device's clock alone moves on
        Assert.False(hero.CanShowAdsHealing());
        heal.ShowIcon();
        Assert.False(heal.IsIconShown);

        // Together with the half second after the heal this makes about 58.5 s, still inside the
        // minute. The next 1.6 s bring it to about 60.1 s, just past it.
        w.Host.StepSeconds(58f);                                          // a minute of play since the heal
        Assert.False(hero.CanShowAdsHealing());
        w.Host.StepSeconds(1.6f);
        Assert.True(hero.CanShowAdsHealing());
        w.Host.StepSeconds(3f);                                           // the icon comes back by itself
        Assert.True(heal.IsIconShown);
        TapAndTake();
        Assert.Equal(5, hero.Health.HealthPoints);
        Assert.Equal(6, w.Prop.Gem);
    }

    /// <summary>
    /// The first row meets both conditions and the others break one each: 45 adverts already use up
    /// the day's allowance, and without internet time the button stays hidden even at 0.
    /// </summary>
    [Theory]
    // adverts today, internet time, advert button shown
    [InlineData(0, true, true)]
    [InlineData(45, true, false)]
    [InlineData(0, false, false)]
    public void The_heal_advert_is_offered_below_the_daily_limit_and_with_trusted_time(int adsToday, bool online, bool shown)
    {
        using var w = new EndWorld();
        _ = PlayerData.playerAdventureShop.TodayAds;            // the record's day starts now
        for (int i = 0; i < adsToday; i++) PlayerData.playerAdventureShop.WatchAds();
        if (online) w.Online();
        var h = Heal(w, new List<int>());
        Assert.Equal(shown, h.btnAds!.gameObject.activeSelf);
    }
}
