/*
 * Plays whole stages through the nested Run, which starts a scene, waits for a working hero and
 * offers short ways to the popups, the lives counter and the entry gate. A death reloads the stage
 * and brings a new hero object, so tests read r.Hero again after a death, or keep the old
 * reference on purpose to prove that a reload took place. Time passes only when the host is
 * stepped, and the waits leave room for death, reload and popups to play out. Further tests follow
 * the analytics file, the dead state's own reload, the control scheme, a checkpoint's offer and
 * the stage panel.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Player;
using Kovra.PlayerDatas;
using Kovra.Analytics;
using Microsoft.Xna.Framework;
using Newtonsoft.Json.Linq;

namespace Kovra.Game.Tests;

/// <summary>
/// What follows the hero's deaths in the shipped stages, with their real start-up, display and popups: lives, the
/// revival offer, the defeat, the entry gate after a rebirth and the boss-hunter offer.
/// </summary>
public class DeathFlowTests
{
    /// <summary>
    /// Owns the running stage and must be disposed by the test. Its members look things up on every
    /// read, so they follow the game across a reload.
    /// </summary>
    private sealed class Run : IDisposable
    {
        public readonly Z1Map1SceneTests.Stage S;

        /// <summary>
        /// With pastFirstStages the progress record is raised to stage 1-3 before play, which takes
        /// the hero out of the early stages where deaths are free. Without it the record stays as
        /// the start-up left it.
        /// </summary>
        public Run(string scene, bool pastFirstStages)
        {
            S = new Z1Map1SceneTests.Stage(lessonsDone: true, scene: scene);
            if (pastFirstStages)
            {
                PlayerData.PlayerMapInfo.UnlockMap(new MapInfo(MapType.Suburban, 3));
                // The stage was already running when the record was raised, so it is loaded again
                // to start under the new progress.
                S.Host.Scenes.LoadNow(scene);
                Assert.True(S.Until(() => S.Hero?.StateMachine.CurrentState is not null, 20));
            }
            S.Host.StepSeconds(1f);
        }

        public GameHost Host => S.Host;
        public Kovra.Player.Player Hero => S.Hero!;
        public PopupManager Popups => PopupManager.Instance!;
        public bool Showing(PopupName name) => Popups.IsPopupShowing(name);
        public string Lives => UIManager.Instance!.livesPanel!.Shown;
        /// <summary>
        /// The first gate not marked as an end gate. A Gate kept from before a death belongs to the
        /// old scene, so ask again after a reload.
        /// </summary>
        public Gate EntryGate => GameHost.Current.World.FindObjectsOfType<Gate>().First(g => !g.mapInfo.isEndGate);

        /// <summary>
        /// Strikes the hero down (a reborn hero once his rebirth is over, closing the support offer it may bring), lets
        /// the death play out and returns the hero of the stage after it.
        /// </summary>
        public void Die()
        {
            // Captured once, because Hero may return the reborn hero after a reload, and the loop
            // must go on striking the same one.
            var hero = Hero;
            Assert.True(S.Until(() =>
            {
                if (Showing(PopupName.Pack)) Popups.GetPopup(PopupName.Pack)!.GetComponent<PopupPack>()!.btnClose!.onClick.Invoke();
                // The blow is repeated until it takes effect, since a hero still in his rebirth
                // does not fall to it. The damage of 99 is meant to fell him in one blow.
                if (!hero.IsDead()) hero.Health!.TakeDamage(99, true, 0, DamageType.None, false, null);
                return hero.IsDead();
            }, 300), "the hero never fell");
            Host.StepSeconds(5f);
        }

        public void Dispose() => S.Dispose();
    }

    /// <summary>
    /// The counter goes 3, 2, 1, 0. The first two deaths only restart the stage; the third opens
    /// the revival offer, and declining it leads to the defeat popup. The row with false shows that
    /// lives are counted by the stage being played, even when the progress record is behind it.
    /// </summary>
    [Theory]
    // stage, highest stage reached past the first stages
    [InlineData("z1map3", true)]
    [InlineData("z1map3", false)]     // the record lags behind the stage played (a stage opened directly)
    [InlineData("z1map6", true)]      // a mini-boss stage
    public void The_last_life_runs_out_into_the_revival_offer_then_the_defeat_and_the_counter_tells_it(string scene, bool past)
    {
        using var r = new Run(scene, past);
        Assert.Equal("3", r.Lives);
        r.Die();
        Assert.Equal("2", r.Lives);
        Assert.False(r.Showing(PopupName.Rebirth));
        r.Die();
        Assert.Equal("1", r.Lives);
        r.Die();
        Assert.True(r.Showing(PopupName.Rebirth), "the last life ends in the revival offer");
        Assert.Equal("0", r.Lives);
        r.Popups.GetPopup(PopupName.Rebirth)!.GetComponent<PopupRebith>()!.btnNoThanks!.onClick.Invoke();
        r.Host.StepFrames(3);
        Assert.True(r.Showing(PopupName.Defeat));
    }

    /// <summary>
    /// Four deaths would be more than the three lives of a later stage, yet neither popup opens and
    /// the hero is standing again at the end.
    /// </summary>
    [Fact]
    public void Deaths_in_the_first_stages_stay_free_however_often()
    {
        using var r = new Run("z1map2", false);
        for (int i = 0; i < 4; i++) r.Die();
        Assert.False(r.Showing(PopupName.Rebirth));
        Assert.False(r.Showing(PopupName.Defeat));
        Assert.False(r.Hero.IsDead());
        Assert.Equal("1", r.Lives);
    }

    /// <summary>
    /// The reborn hero must not touch the gate's trigger, or the way-out question would open
    /// without a step from the player. Standing still for three seconds proves that; walking left
    /// into the gate then does bring the question.
    /// </summary>
    [Fact]
    public void A_reborn_hero_stands_clear_of_the_entry_gate_and_is_asked_only_when_he_walks_back_in()
    {
        using var r = new Run("z1map99", true);
        r.Die();
        var gate = r.EntryGate;
        Assert.True(MathF.Abs(r.Hero.transform.position.X - gate.transform.position.X) > 1.3f, "reborn inside the gate");
        r.Host.StepSeconds(3f);
        Assert.False(r.Showing(PopupName.Notice));
        Assert.False(gate.isPlayEnter);

        r.Host.Input.SetAxis("Horizontal", -1);
        Assert.True(r.S.Until(() => r.Showing(PopupName.Notice), 300), "walking into the gate asks the way");
        r.Host.Input.SetAxis("Horizontal", 0);
    }

    /// <summary>
    /// The wait ends on isPlayEnter and not on the popup, so the blow lands between entering the
    /// gate and the question. The death has to win: no popup opens and the hero is not put back on
    /// his feet.
    /// </summary>
    [Fact]
    public void A_hero_who_falls_in_the_gate_is_asked_nothing_and_loses_his_life()
    {
        using var r = new Run("z1map99", true);
        var gate = r.EntryGate;
        r.Host.Input.SetAxis("Horizontal", 1);                        // out of the gate he started in
        r.Host.StepSeconds(1f);
        r.Host.Input.SetAxis("Horizontal", -1);
        Assert.True(r.S.Until(() => gate.isPlayEnter, 300), "the hero walks back into the gate");
        r.Host.Input.SetAxis("Horizontal", 0);
        var fallen = r.Hero;
        fallen.Health!.TakeDamage(99, true, 0, DamageType.None, false, null);   // struck down as the question makes ready
        Assert.True(fallen.IsDead());
        r.Host.StepSeconds(2f);
        Assert.False(r.Showing(PopupName.Notice));
        Assert.True(fallen.IsDead());                                  // nothing stands him up again
        // By now the stage has been reloaded, so r.Hero is another object than the fallen one and
        // one of three lives is gone.
        r.Host.StepSeconds(4f);
        Assert.NotEqual(fallen, r.Hero);                               // the death went on: the stage again, a life less
        Assert.Equal(1, MainStats.Instance!.TotalRebirthInMap);
        Assert.Equal("2", r.Lives);
    }

    /// <summary>
    /// Two popups compete for the last death at a boss, and they must come one after the other: the
    /// pack first, the revival offer only once the pack is closed. Die closes a pack only before
    /// its blow, so the one opened by the third death is still there to check.
    /// </summary>
    [Fact]
    public void The_last_death_at_a_boss_offers_the_boss_hunter_pack_and_closing_it_brings_the_revival_offer()
    {
        using var r = new Run("z1map99", true);
        r.Die();
        r.Die();
        r.Die();
        Assert.True(r.Showing(PopupName.Pack));
        var pack = r.Popups.GetPopup(PopupName.Pack)!.GetComponent<PopupPack>()!;
        Assert.Equal(IAPType.BossHunter, pack._param!.Type);
        Assert.False(r.Showing(PopupName.Rebirth));
        pack.OnButtonCloseClick();
        r.Host.StepSeconds(0.5f);
        Assert.True(r.Showing(PopupName.Rebirth));
    }

    /// <summary>
    /// The revival offer is still held back at this point, so the counter must drop to 0 by the
    /// death itself and not by that popup opening.
    /// </summary>
    [Fact]
    public void Under_the_boss_hunter_offer_the_counter_shows_no_life_left()
    {
        using var r = new Run("z1map99", true);
        r.Die();
        r.Die();
        Assert.Equal("1", r.Lives);
        r.Die();
        Assert.True(r.Showing(PopupName.Pack));
        Assert.Equal("0", r.Lives);
    }

    [Fact]
    public void A_fallen_hero_carries_no_health_bar()
    {
        using var r = new Run("z1map3", true);
        var bar = r.Hero.GetComponentInChildren<PlayerHPBarController>()!;
        // A light hit makes the bar appear first; without it the later checks for a hidden bar
        // would pass even if death did nothing to it.
        r.Hero.Health!.TakeDamage(1, true, 0, DamageType.None, false, null);
        r.Host.StepFrames(2);
        Assert.True(bar.IsShown);
        r.Host.StepSeconds(0.5f);
        r.Hero.Health!.TakeDamage(99, true, 0, DamageType.None, false, null);
        r.Host.StepFrames(2);
        Assert.True(r.Hero.IsDead());
        Assert.False(bar.IsShown);
        r.Host.StepSeconds(2f);
        Assert.False(bar.IsShown);
    }

    // ---- stage reports -------------------------------------------------------------------------------------

    public static TheoryData<string, int> ResultButtons => new()
    {
        { "victory next", 1 }, { "victory replay", 2 }, { "victory home", 0 },
        { "defeat replay", 2 }, { "defeat upgrade", 4 }, { "defeat blades", 6 }, { "defeat craft items", 7 }, { "defeat special items", 8 },
    };

    /// <summary>
    /// The victory or defeat popup is opened directly, so the stage need not be played to its end.
    /// Each row names a button and the action number its level_up event must carry; replay gives 2
    /// from either popup.
    /// </summary>
    [Theory]
    [MemberData(nameof(ResultButtons))]
    public void A_played_stage_reports_its_start_its_death_and_the_result_button_chosen(string button, int action)
    {
        using var r = new Run("z1map3", true);
        // The service is added once the stage is running, and the two frames let it start before
        // the run is begun and its events are written.
        new GameObject("Services").AddComponent<FirebaseManager>(f => f.dontDestroyOnload = true);
        r.Host.StepFrames(2);
        var file = System.IO.Path.Combine(r.Host.DataFolder, "analytics.jsonl");
        var stage = new MapInfo(MapType.Suburban, 3);
        UIManager.Instance!.ShowUINormalMap(stage);                 // as the stage map's level button starts a run
        int replays = PlayerData.PlayerMapInfo.GetMapCacheData(stage).TotalCompleteReplay;
        // Stage 1-3 is open but has no three stars, so beginning the run counts as a complete
        // replay.
        Assert.Equal(1, replays);                                   // the run was begun (and counted)
        r.Die();
        var events = Events(file);
        var die = Assert.Single(events, e => (string)e["name"]! == "level_die");
        // Stage 1-3 gives 1 * 100 + 3 = 103, and the highest level is the same because Run
        // unlocked exactly that stage.
        Assert.Equal(103, (int)die["params"]!["level_die_level"]!);
        Assert.Equal(103, (int)die["params"]!["level_die_level_highest"]!);

        if (button.StartsWith("victory", StringComparison.Ordinal))
        {
            r.Popups.OnShowScreen(PopupName.Victory, new PopupVictory.Param { Content = "s", btnText = "4" }, ParentPopup.Default);
            // The popup is given its whole result time and half a second more before a button is
            // pressed.
            r.Host.StepSeconds(PopupVictory.ResultTime + 0.5f);
            var v = r.Popups.GetPopup(PopupName.Victory)!.GetComponent<PopupVictory>()!;
            (button switch { "victory next" => v.btnNext!, "victory replay" => v.btnReplay!, _ => v.btnHome! }).onClick.Invoke();
        }
        else
        {
            MainStats.Popups.ShowDefeat();
            r.Host.StepSeconds(PopupDefeat.ResultTime + 0.5f);
            var d = r.Popups.GetPopup(PopupName.Defeat)!.GetComponent<PopupDefeat>()!;
            (button switch
            {
                "defeat replay" => d.btnReplay!, "defeat upgrade" => d.btnUpgradeSkill!, "defeat blades" => d.buyShurikenBtn!.GetComponent<Button>()!,
                "defeat craft items" => d.btnCraftSpItems!, _ => d.btnBuySpItems!,
            }).onClick.Invoke();
        }
        r.Host.StepFrames(3);
        // The earlier list was read before the button press, so the file has to be read again.
        // Single also proves that the run is reported once, not at both the popup and the button.
        events = Events(file);
        var end = Assert.Single(events, e => (string)e["name"]! == "level_up");
        var p = end["params"]!;
        Assert.Equal(1, (int)p["level_up_value"]!);
        Assert.Equal(action, (int)p["level_up_victory_action"]!);
        Assert.Equal(1, (int)p["level_up_dies"]!);
        Assert.Equal(103, (int)p["level_up_level"]!);
        Assert.Contains(events, e => (string)e["name"]! == "level_collect");
        if (button.EndsWith("replay", StringComparison.Ordinal))
            Assert.Equal(replays + 1, PlayerData.PlayerMapInfo.GetMapCacheData(stage).TotalCompleteReplay);   // the replay begins a new run
    }

    /// <summary>
    /// The file holds one JSON object per line, and lines of another kind than event are dropped. A
    /// file not yet written gives an empty list, so the caller fails on its own check instead of on
    /// a missing file.
    /// </summary>
    private static List<JObject> Events(string file) =>
        File.Exists(file) ? File.ReadAllLines(file).Select(JObject.Parse).Where(o => (string?)o["kind"] == "event").ToList() : new();

    // ---- the dead state's own reload and the control scheme ------------------------------------------------

    [Theory]
    // remote flag for interstitials, interstitials shown
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void The_dead_states_reload_loads_the_stage_again_after_an_interstitial_only_when_asked(bool flag, int interstitials)
    {
        using var r = new Run("z1map3", true);
        // Set after the stage has started, so the value replaces whatever the start-up put in
        // force.
        FirebaseManager.Activate(new JObject { ["show_interstitial_ads"] = flag });
        var before = r.Hero;
        // The counter is static and may already stand above zero, so only its growth is compared.
        int shown = AdController.NumberShowInterAds;
        // Called on a living hero, so the reload is tested apart from an actual death. The new
        // hero and the unchanged scene name show that the same stage was loaded again.
        before.DeadState!.ReLoadMap();
        r.Host.StepSeconds(6f);
        Assert.NotEqual(before, r.Hero);
        Assert.Equal("z1map3", r.Host.Scenes.ActiveScene.name);
        Assert.Equal(shown + interstitials, AdController.NumberShowInterAds);
    }

    /// <summary>
    /// The scheme is saved first and the stage loaded afterwards, because the screen is set up from
    /// the stored setting as the stage starts. Exactly one of joystick and buttons may be active,
    /// and the hero's input handler must agree with it.
    /// </summary>
    [Theory]
    [InlineData(GameDefine.InputType.Joystick, true)]
    [InlineData(GameDefine.InputType.Button, false)]
    public void The_stored_control_scheme_sets_up_the_stage_screen(GameDefine.InputType scheme, bool joystick)
    {
        using var r = new Run("z1map3", true);
        PlayerData.PlayerSettings.SaveInputType(scheme);
        var hud0 = UIManager.Instance!;
        var stick = new GameObject("Fixed Joystick");
        stick.transform.SetParent(hud0.transform, false);
        // The test builds its own stick and hands it to the screen, so that there is an object
        // whose active state can be checked.
        hud0.fixedJoystickInput = stick.AddComponent<FixedJoystick>();
        r.Host.Scenes.LoadNow("z1map3");
        Assert.True(r.S.Until(() => r.S.Hero?.StateMachine.CurrentState is not null, 20));
        var hud = UIManager.Instance!;
        Assert.Equal(joystick, hud.fixedJoystickInput!.gameObject.activeSelf);
        Assert.Equal(!joystick, hud.buttonInput!.activeSelf);
        Assert.Equal(joystick ? InputType.Joystick : InputType.Button, r.Hero.InputHandler!.inputType);
    }

    [Fact]
    public void Resting_at_a_checkpoint_with_only_the_training_blade_offers_the_blade_bundle()
    {
        using var r = new Run("z1map3", true);
        IAPManager.Instance!.AddPack(IAPType.ExtraShuriken);          // on offer (after the first day of play)
        var checkpoint = GameHost.Current.World.FindObjectsOfType<CheckpointKovra>().OrderBy(c => c.transform.position.X).First();
        var at = checkpoint.transform.position;
        r.Hero.transform.position = new Vector3(at.X, at.Y + 0.5f, 0);
        // The wait is taken from the checkpoint's own delay, so changing that delay does not break
        // the test.
        r.Host.StepSeconds(checkpoint.timeDelayShowPack + 1f);
        Assert.True(r.Showing(PopupName.Pack));
        Assert.Equal(IAPType.ExtraShuriken, r.Popups.GetPopup(PopupName.Pack)!.GetComponent<PopupPack>()!.Showing);
    }

    /// <summary>
    /// Opening the menu sets the time scale to 0 just as the panel is growing. The panel must still
    /// reach full size, so its growth may not depend on scaled game time.
    /// </summary>
    [Fact]
    public void The_stage_panel_grows_to_its_full_size_under_a_popup_that_opens_as_the_reborn_stage_starts()
    {
        using var r = new Run("z1map3", true);
        var hero = r.Hero;
        hero.Health!.TakeDamage(99, true, 0, DamageType.None, false, null);
        // Waits for another hero with a running state, which is the earliest moment of the reborn
        // stage; a later one could find the panel already grown.
        Assert.True(r.S.Until(() => r.S.Hero is { } h && h != hero && h.StateMachine.CurrentState is not null, 400), "no rebirth");
        r.Popups.OnShowScreen(PopupName.Menu, ParentPopup.Default);   // an offer pauses play at once
        r.Host.StepSeconds(1.5f);
        // Confirms that play really is paused; otherwise the size check below would prove nothing.
        Assert.True(Time.timeScale == 0f);
        var panel = UIManager.Instance!.mapProgress!.transform;
        Assert.Equal(1f, panel.localScale.X, 3);
    }
}
