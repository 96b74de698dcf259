/*
 * Runs the splash and the loading screen on a host with a replaceable record store and checks
 * which scene the player ends up in. The splash tests write stored progress first, load the splash
 * and step past its title and any story. The loading tests build the managers by hand, request a
 * scene and follow the pause, the hold and the hooks that run on arrival. Time is moved by
 * stepping the host, so the checks fall just before and just after each deadline.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Utils;

namespace Kovra.Game.Tests;

public class SplashTests
{
    /// <summary>A host with the splash, the home scene and two stand-in stage scenes registered.</summary>
    private static SaveHost Host()
    {
        var h = new SaveHost();
        var scenes = h.Host.Scenes;
        scenes.Register(SplashController.SplashScene, SplashController.Build);
        scenes.Register(SplashController.HomeScene, HomeScene.Build);
        scenes.Register("z1map1", _ => new GameObject("Stage 1"));
        scenes.Register("z1map2", _ => new GameObject("Stage 2"));
        return h;
    }

    /// <summary>
    /// Builds the stored form of the unlocked features, for example
    /// {"DictUnlockFeature":{"CompleteTutorial3":true}}. Names are inserted without escaping, so
    /// they must not contain quotes.
    /// </summary>
    private static string Flags(params string[] names) =>
        "{\"DictUnlockFeature\":{" + string.Join(",", names.Select(n => "\"" + n + "\":true")) + "}}";

    /// <summary>
    /// Stage ids are the zone times 100 plus the stage, so 102 is z1map2. Only a highest stage of
    /// exactly 102, with the main tutorial done and 2B not, leads there; 101 and 103 go home.
    /// Without the main tutorial the first stage comes up whatever else is unlocked.
    /// </summary>
    [Theory]
    // unlocked flags, highest stage reached (0: none), scene, current stage id afterwards (0: unchanged)
    [InlineData("", 0, "z1map1", 101)]
    [InlineData("CompleteMainTutorial", 0, "Home", 0)]
    [InlineData("CompleteMainTutorial", 101, "Home", 0)]
    [InlineData("CompleteMainTutorial", 102, "z1map2", 102)]
    [InlineData("CompleteMainTutorial", 103, "Home", 0)]
    [InlineData("CompleteMainTutorial,CompleteTutorial2B", 102, "Home", 0)]
    [InlineData("CompleteTutorial2B", 102, "z1map1", 101)]
    public void The_splash_sends_each_player_where_their_progress_says(string flags, int highest, string expected, int current)
    {
        using var h = Host();
        // Progress is stored before the splash loads, because the records are read while it is
        // showing.
        if (flags.Length > 0) h.Store.Data["PlayerProp"] = Flags(flags.Split(','));
        if (highest > 0)
            h.Store.Data["MapInfo"] = StageRecord(highest);
        h.Host.Scenes.LoadNow(SplashController.SplashScene);
        // One second of waiting, one of fading in and three of fading out make 5 seconds, so the
        // splash must still be there at 4.9 and gone by 5.2.
        h.Host.StepSeconds(4.9f);
        Assert.Equal(SplashController.SplashScene, h.Host.Scenes.ActiveScene.name);
        h.Host.StepSeconds(0.3f);
        // A new player sees the story before the first stage, so it has to be ended before the
        // scene is checked; for others this only steps two frames.
        EndStory(h);
        Assert.Equal(expected, h.Host.Scenes.ActiveScene.name);
        if (current > 0) Assert.Equal(current, PlayerData.PlayerMapInfo.GetCurrentMapId());
        Assert.True(UpdateManager.IsInstanceValid);           // the managers came along
        Assert.True(PlayerData.Instance!.InitData);
    }

    [Fact]
    public void The_splash_never_draws_an_empty_frame_while_its_title_fades()
    {
        using var h = Host();
        h.Host.Scenes.LoadNow(SplashController.SplashScene);
        for (int frame = 1; frame <= 250; frame++)
        {
            h.Host.Step();
            foreach (ref readonly var c in h.Host.DrawList.Items)
            {
                // Lines, polylines and text have no fill to compare with, and a shape without an
                // outline cannot look like an empty frame.
                if (c.OutlineWidth <= 0 || c.Shape is DrawShape.Line or DrawShape.Polyline or DrawShape.Text) continue;
                // a shape whose outline shows must show its fill as strongly, or it reads as a missing picture
                Assert.True(c.Outline.A <= c.Fill.A, $"frame {frame}: an outline (alpha {c.Outline.A}) around a fill of alpha {c.Fill.A}");
            }
        }
    }

    /// <summary>A new player's story, when it plays, ended at once (the story has tests of its own).</summary>
    private static void EndStory(SaveHost h)
    {
        // Inactive boards are searched too, and nothing is ended unless a story is running, so
        // this can be called for any player. The two frames afterwards let the scene change take
        // place.
        if (GameObject.FindObjectOfType<StoryBoard>(true) is { IsRunning: true } story) story.EndStoryBoad();
        h.Host.StepFrames(2);
    }

    /// <summary>A stored stage record whose highest stage is <paramref name="id"/>, written by the record itself
    /// after <paramref name="more"/> (if any) has also changed it.</summary>
    internal static string StageRecord(int id, Action<PlayerMapInfo>? more = null)
    {
        var store = RecordStorage.Store;
        var scratch = new SaveTestStore();
        // The store is shared by all records, so it is swapped for a scratch one while this record
        // is written and put back afterwards. The host under test never sees the scratch data. A
        // current host must already exist, because its frames drive the load and the save.
        RecordStorage.Store = scratch;
        var map = new PlayerMapInfo();
        var load = map.Load();
        GameHost.Current.StepFrames(2);
        // Splits the id into zone and stage: 102 / 100 is 1 and 102 % 100 is 2.
        map.UnlockMap(new MapInfo((MapType)(id / 100), id % 100));
        more?.Invoke(map);
        // Saving takes frames as well, so the record is read from the scratch store only after
        // these have run.
        GameHost.Current.StepFrames(2);
        RecordStorage.Store = store;
        Assert.True(load.IsCompleted);
        return scratch.Data["MapInfo"];
    }

    [Fact]
    public void A_returning_player_whose_records_load_slowly_is_not_sent_to_the_tutorial()
    {
        using var h = Host();
        h.Store.Data["PlayerProp"] = Flags("CompleteMainTutorial");
        // Loads are held back before the splash starts. Eight seconds is well past its normal 5,
        // so only the missing records can be keeping it on screen.
        h.Store.HoldLoads = true;
        h.Host.Scenes.LoadNow(SplashController.SplashScene);
        h.Host.StepSeconds(8f);
        Assert.Equal(SplashController.SplashScene, h.Host.Scenes.ActiveScene.name);
        h.Store.ReleaseLoads();
        h.Host.StepFrames(5);
        Assert.Equal(SplashController.HomeScene, h.Host.Scenes.ActiveScene.name);
    }

    [Fact]
    public void The_title_fades_in_over_a_second_and_out_over_three()
    {
        using var h = Host();
        h.Host.Scenes.LoadNow(SplashController.SplashScene);
        var splash = GameObject.FindObjectOfType<SplashController>()!;
        var title = splash.titleTxt!;
        Assert.Equal(0f, title.alpha);
        // The title stays hidden for the first second. It is full at 2 seconds, partly faded at
        // 3.5 and gone at 5.
        h.Host.StepSeconds(1f);
        Assert.True(title.alpha < 0.1f);
        h.Host.StepSeconds(1f);
        Assert.True(title.alpha > 0.95f);
        h.Host.StepSeconds(1.5f);
        Assert.InRange(title.alpha, 0.1f, 0.9f);
        h.Host.StepSeconds(1.5f);
        Assert.True(title.alpha < 0.05f);
    }

    [Fact]
    public void With_no_fade_the_choice_comes_a_second_after_start()
    {
        using var h = Host();
        h.Host.Scenes.LoadNow(SplashController.SplashScene);
        var splash = GameObject.FindObjectOfType<SplashController>()!;
        // Changed after the scene is loaded but before any step, in time for the fade to use the
        // new lengths. Only the one-second wait remains.
        splash.timeFadeIn = 0;
        splash.timeFadeOut = 0;
        h.Host.StepSeconds(1.1f);
        Assert.True(splash.storyBoard!.IsRunning, "a new player sees the story first");
        EndStory(h);
        Assert.Equal("z1map1", h.Host.Scenes.ActiveScene.name);
    }
}

public class LoadingScreenTests
{
    private sealed class World
    {
        public LoadingScene Screen = null!;
        public PopupManager Popups = null!;
        public GameConfig Config = null!;
    }

    /// <summary>
    /// Puts together what a loading screen needs: an empty starting scene, two destinations, the
    /// managers that survive scene changes, the display and the popups. Texts, player records and
    /// time are then made ready, and a little time is stepped so that a test starts from a settled
    /// state.
    /// </summary>
    private static World Build(SaveHost h)
    {
        var w = new World();
        h.Host.Scenes.Register("Origin", _ => { });
        h.Host.Scenes.Register("z1map3", _ => new GameObject("Arrived"));
        h.Host.Scenes.Register(SplashController.HomeScene, HomeScene.Build);
        h.Host.Scenes.LoadNow("Origin");
        h.Host.World.Build(() =>
        {
            var go = new GameObject("Managers");
            go.AddComponent<DonDestroyOnload>();
            w.Config = go.AddComponent<GameConfig>(c => c.dontDestroyOnload = true);
            HudBuilder.Create();
            go.AddComponent<UpdateManager>(u => { u.dontDestroyOnload = true; u.ntpServerUrl = "http://127.0.0.1:9/"; });
            go.AddComponent<BossSpawnManager>(b => b.dontDestroyOnload = true);
            var i18n = go.AddComponent<Kovra.Localization.I18N>(i => i.dontDestroyOnload = true);
            var popupCanvas = PopupTemplates.CreatePopupCanvas();
            w.Popups = popupCanvas;
            w.Popups.dontDestroyOnload = true;
            w.Screen = LoadingScene.Create();
        });
        var manager = Kovra.Localization.I18N.Instance!;
        manager.LoadData(null);
        // Tips are looked up in the language data, so its parsing has to finish before a test asks
        // for one.
        Assert.True(manager.WaitForParses());
        h.Host.Step();
        h.Loaded(PlayerData.PlayerProp);
        UpdateManager.Instance!.InitTime(false);
        h.Host.StepSeconds(0.6f);
        return w;
    }

    [Fact]
    public void A_scene_change_shows_a_tip_holds_two_seconds_of_real_time_while_paused_then_runs_the_arrival_hooks()
    {
        using var h = new SaveHost();
        h.Store.Data["PlayerProp"] = "{\"DictUnlockFeature\":{\"CompleteTutorial3\":true}}";
        var w = Build(h);
        // Leaves marks of an earlier stage, a hit taken and a boss present, so the checks below
        // can show that the change of scene clears them.
        BossSpawnManager.Instance!.PlayerGetHit();
        BossSpawnManager.Instance.bossMapStatus = BossMapStatus.HadBoss;

        w.Popups.ShowLoadingScene("z1map3");
        Assert.True(w.Config.IsPause);
        Assert.True(w.Screen.gameObject.activeSelf);
        // Accepts the keys numbered 1 to 18 and nothing else, since the tip is not the same on
        // each run.
        Assert.Matches("^TIPS_AND_TRICK([1-9]|1[0-8])$", w.Screen.LastTipKey);
        Assert.False(string.IsNullOrEmpty(w.Screen.tipAndTrickTxt!.text));
        // Text equal to its key would mean that the translation was not found.
        Assert.NotEqual(w.Screen.LastTipKey, w.Screen.tipAndTrickTxt.text);
        Assert.True(BossSpawnManager.Instance.GetNoHit());
        h.Host.Step();
        Assert.Equal(BossMapStatus.None, BossSpawnManager.Instance.bossMapStatus);

        // Together with the step above this stays just under the two-second hold, and the next 0.2
        // seconds pass it. The game is paused throughout, so the hold cannot depend on game time.
        h.Host.StepSeconds(1.95f);
        Assert.Equal("Origin", h.Host.Scenes.ActiveScene.name);
        Assert.StartsWith("Loading.", w.Screen.loadingTxt!.text);   // the dots move on the real-time tick
        h.Host.StepSeconds(0.2f);
        Assert.Equal("z1map3", h.Host.Scenes.ActiveScene.name);
        Assert.False(w.Screen.gameObject.activeSelf);
        Assert.True(UIManager.Instance!.tutorialHealth!.activeSelf);   // the health-upgrade pointer
        // the pointer comes with its dialogue, which holds the game paused while it is read
        Assert.True(PopupManager.Instance!.GetPopup(PopupName.Dialog)!.activeSelf);
        Assert.True(w.Config.IsPause);
    }

    [Fact]
    public void A_second_request_during_a_load_starts_over_with_the_new_scene()
    {
        using var h = new SaveHost();
        var w = Build(h);
        w.Popups.ShowLoadingScene("z1map3");
        h.Host.StepSeconds(1.5f);
        w.Popups.ShowLoadingScene(SplashController.HomeScene);
        // The first request would have ended at 2 seconds, yet 3.4 have passed in total. Still
        // being at the origin shows that the hold restarted; 0.3 seconds more completes the second
        // one.
        h.Host.StepSeconds(1.9f);
        Assert.Equal("Origin", h.Host.Scenes.ActiveScene.name);
        h.Host.StepSeconds(0.3f);
        Assert.Equal(SplashController.HomeScene, h.Host.Scenes.ActiveScene.name);
        Assert.Equal(0f, UIManager.Instance!.canvas!.alpha);   // the display is out of sight at home
        // Waits longer than another full hold to show that the dropped first request does not
        // arrive late.
        h.Host.StepSeconds(3f);
        Assert.Equal(SplashController.HomeScene, h.Host.Scenes.ActiveScene.name);
    }

    [Fact]
    public void A_scene_that_cannot_be_loaded_never_leaves_the_game_paused()
    {
        using var h = new SaveHost();
        var w = Build(h);
        // No scene is registered under this name, so the load must fail and fall back to the home
        // scene.
        w.Popups.ShowLoadingScene("z9map77");
        h.Host.StepSeconds(LoadingScene.HoldSeconds + 0.5f);
        // Only the notice about it, which the player can close, holds the game.
        Assert.True(!w.Config.IsPause || w.Popups.IsPopupShowing(PopupName.Notice));
        Assert.False(w.Screen.gameObject.activeSelf);
        Assert.Equal(SplashController.HomeScene, h.Host.Scenes.ActiveScene.name);   // never back where it was, silently
    }

    [Theory]
    // scene, flags, highest stage, dialogue expected
    [InlineData("z1map3", "CompleteTutorial4", 0, "T5-0")]
    [InlineData("z1map3", "CompleteTutorial4,CompleteTutorial3", 0, "")]      // the health hint wins
    [InlineData("MainVillage", "", 104, "Q1")]
    [InlineData("Home", "", 104, "")]
    [InlineData("z1map5", "CraftBronzeShuriken", 104, "")]
    public void The_arrival_hooks_follow_the_scene_and_the_flags(string scene, string flags, int highest, string dialogue)
    {
        using var h = new SaveHost();
        if (flags.Length > 0)
            h.Store.Data["PlayerProp"] = "{\"DictUnlockFeature\":{" + string.Join(",", flags.Split(',').Select(f => "\"" + f + "\":true")) + "}}";
        var w = Build(h);
        // The stage record is loaded before a stage is unlocked in it, so that the load cannot
        // replace the change.
        h.Loaded(PlayerData.PlayerMapInfo);
        if (highest > 0) PlayerData.PlayerMapInfo.UnlockMap(new MapInfo(MapType.Suburban, highest % 100));
        var shown = new List<string>();
        // Dialogue ids are collected through the callback, and joined below, so an unexpected
        // second dialogue fails the row as surely as a wrong one.
        w.Screen.OnDialog = id => shown.Add(id);
        w.Screen.RunArrivalHooks(scene);
        Assert.Equal(dialogue, string.Join(",", shown));
    }
}
