/*
 * Drives the in-game display in a simulated host and reads back what its components show. HudStage
 * builds a hero stage, creates the display during that build and turns taps and keys into host
 * input, while other checks call the display's methods directly. The tests reach the hero, the run
 * state and the inventory through static entry points such as UIManager.Instance,
 * MainStats.Instance and PlayerData, so a host has to exist before those are read. Time advances
 * when a test steps the host, which makes the order and length of the steps part of what is
 * tested. The first class covers layouts, skills, health, lives and potions; the second covers the
 * blade and coating panels and the distance bar.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Player;
using Kovra.PlayerDatas;
using Kovra.PlayerDatas.Models;
using Kovra.Stage;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

/// <summary>The heads-up display over a stage with the hero: the real builder, records and run state.</summary>
public sealed class HudStage : IDisposable
{
    public readonly HeroStageHost S;
    /// <summary>
    /// Read from the singleton at each use instead of being stored, so a test works with the
    /// instance registered at that moment.
    /// </summary>
    public UIManager Ui => UIManager.Instance!;
    public GameHost Host => S.Host;

    public HudStage(Action? extra = null)
    {
        // The display is created inside the host's build callback and ahead of the caller's extra,
        // so whatever extra adds is built with the display already made.
        S = new HeroStageHost(extra: () => { HudBuilder.Create(); extra?.Invoke(); });
        Host.StepSeconds(0.5f);   // the records' after-load step has run
    }

    /// <summary>
    /// Looked up at each use, because a test may reload the map; a hero kept from before the reload
    /// could be a different object from the registered one.
    /// </summary>
    public Player.Player Hero => Player.Player.Instance!;

    /// <summary>The reference-screen centre of an element (for taps).</summary>
    public static Vector2 Centre(Component c) => c.GetComponent<RectTransform>()!.WorldRect().center;

    /// <summary>
    /// Component rectangles are in reference-screen units, while the host's pointer works in window
    /// units. Without this conversion a tap would miss its target whenever the two sizes differ.
    /// </summary>
    private Vector2 Window(Vector2 reference) => Host.GetModule<UIModule>().ReferenceToWindow(reference);
    /// <summary>
    /// The step after setting the pointer lets the host see the press as a frame of its own. If
    /// press and release were both set before one step, the release would overwrite the press and
    /// no tap would happen.
    /// </summary>
    public void Down(Component c) { Host.Input.SetPointer(true, Window(Centre(c))); Host.Step(); }
    public void Up(Component c) { Host.Input.SetPointer(false, Window(Centre(c))); Host.Step(); }
    public void Tap(Component c) { Down(c); Up(c); }

    /// <summary>
    /// Takes two frames, one with the button down and one after it is let go, so game time has
    /// already moved slightly when the caller checks the result.
    /// </summary>
    public void Key(string button) { Host.Input.Press(button); Host.Step(); Host.Input.Release(button); Host.Step(); }

    public SkillButtonDelay Overlay(ButtonSkill b) => b.GetComponent<SkillButtonDelay>()!;

    public void Dispose() => S.Dispose();
}

public class HudTests
{
    [Fact]
    public void The_first_stage_opened_as_a_scene_builds_the_display_with_hearts_lives_flames_and_a_running_progress_bar()
    {
        using var save = new SaveHost();
        // a player past the first lessons: no teacher stops the walk
        save.Store.Data["PlayerProp"] = "{\"DictUnlockFeature\":{\"CompleteMainTutorial\":true}}";
        // The stage scenes are registered before LoadNow asks for one by name, and the stored
        // player above is in place before that, so the stage starts with the tutorial already
        // marked as done.
        StageScenes.Register(save.Host.Scenes);
        save.Host.Scenes.LoadNow("z1map1");
        save.Host.StepFrames(20);
        var ui = UIManager.Instance!;
        var hearts = ui.GetComponentsInChildren<HealthBlock>();
        // Counts blocks that are both active and full, so a hidden block or an empty heart cannot
        // pass as a point of health.
        Assert.Equal(5, hearts.Count(h => h.gameObject.activeSelf && h.IsFull));
        Assert.Equal("3", ui.livesPanel!.Shown);
        Assert.Equal("0/3", ui.starBar!.countTxt!.text);
        Assert.True(ui.mapProgress!.gameObject.activeSelf, "the hero sets the progress bar up on its first frames");
        // Joining the errors and comparing with an empty string puts their texts into the failure
        // message, which a bare count would not do.
        Assert.Equal("", string.Join("; ", save.Errors));

        // Walking towards the end fills the bar.
        save.Host.Input.SetAxis("Horizontal", 1);
        save.Host.StepSeconds(3);
        save.Host.Input.SetAxis("Horizontal", 0);
        save.Host.StepSeconds(0.3f);
        // The bounds ask only that the bar has left its start and not reached its end. The exact
        // fraction depends on walking speed and stage length, which this test does not fix.
        Assert.InRange(ui.mapProgress.Fraction, 0.05f, 0.95f);
    }

    [Theory]
    // layout, zone, level: flames shown, lives shown, potions bar shown, dash and invisibility buttons shown (hidden before)
    [InlineData("normal", MapType.Suburban, 2, true, true, true, false)]
    [InlineData("normal", MapType.FishingVillage, 1, true, true, true, false)]
    [InlineData("normal", MapType.FishingVillage, 2, true, true, true, true)]
    [InlineData("boss", MapType.Suburban, 99, false, true, true, true)]
    [InlineData("village", MapType.MainVillage, 0, false, false, false, true)]
    public void Each_scene_kind_gets_its_layout(string layout, MapType zone, int level, bool flames, bool lives, bool potions, bool skills)
    {
        using var h = new HudStage();
        var ui = h.Ui;
        // Both skill buttons start hidden, so a layout that shows them has to do it itself. The
        // Suburban level 2 row expects them to stay hidden, which proves that a normal layout does
        // not turn them on in that case.
        ui.btnInvi!.gameObject.SetActive(false);
        ui.btnMeleAttack!.gameObject.SetActive(false);
        // Going home first sets the canvas alpha to 0, so the alpha of 1 checked below can only
        // come from the layout call that follows.
        ui.ShowUIHome(true);
        var map = new MapInfo(zone, level);
        switch (layout)
        {
            case "normal": ui.ShowUINormalMap(map); break;
            case "boss": ui.ShowUIMapBoss(map); break;
            default: ui.ShowUIInVillage(false); break;
        }
        Assert.Equal(1f, ui.canvas!.alpha);
        Assert.Equal(flames, ui.starBar!.gameObject.activeSelf);
        Assert.Equal(lives, ui.livesPanel!.gameObject.activeSelf);
        Assert.Equal(potions, ui.spItemPanelController!.gameObject.activeSelf);
        Assert.Equal(skills, ui.btnInvi.gameObject.activeSelf);
        Assert.Equal(skills, ui.btnMeleAttack.gameObject.activeSelf);
    }

    [Fact]
    public void On_a_boss_stage_the_first_boss_binds_the_boss_bar_in_place_of_the_progress_bar()
    {
        using var h = new HudStage();
        var ui = h.Ui;
        ui.ShowUIMapBoss(new MapInfo(MapType.Suburban, 99));
        ui.SetUpMapProgress(80);
        // Makes a separate health object per call, so the two bosses can be told apart by
        // reference and not just by their points.
        Health Boss(int hp)
        {
            var health = new GameObject("Boss").AddComponent<Health>();
            health.SetupHealth(hp);
            return health;
        }
        var first = Boss(300);
        ui.SetupBossHpBar(first, new Kovra.Data.EnemyConfig { Health = 300 }, EnemyType.BossGuardCaptain);
        Assert.True(ui.BossHPBar!.gameObject.activeSelf);
        Assert.False(ui.mapProgress!.gameObject.activeSelf);
        ui.SetupBossHpBar(Boss(50), new Kovra.Data.EnemyConfig { Health = 50 }, EnemyType.BossGuardCaptain);   // a second boss: ignored
        Assert.Same(first, ui.BossHPBar.health);

        // The reset is made on MainStats and not on the display, so this checks that the bar
        // follows the run state: it hides and reads 0 although the boss itself was not hit.
        MainStats.Instance!.ResetLevel();
        Assert.False(ui.BossHPBar.gameObject.activeSelf);
        Assert.Equal(0, ui.BossHPBar.CurrentBossHealth);
    }

    [Fact]
    public void At_home_the_display_is_out_of_sight_and_its_keys_do_nothing()
    {
        using var h = new HudStage();
        h.Ui.ShowUIHome(true);
        Assert.Equal(0f, h.Ui.canvas!.alpha);
        // An alpha of 0 hides the display but would not by itself stop it from catching taps or
        // keys, hence the separate checks on raycasts and on AcceptPress.
        Assert.False(h.Ui.canvas.blocksRaycasts);
        Assert.False(h.Ui.AcceptPress("Skill3"));
        h.Ui.ShowUIHome(false);
        Assert.True(h.Ui.AcceptPress("Skill3"));
    }

    [Theory]
    [InlineData(true)]    // the key
    [InlineData(false)]   // a finger on the button
    public void A_cooldown_locks_the_button_while_its_fill_runs_on_game_time(bool byKey)
    {
        using var h = new HudStage();
        var dash = h.Ui.btnMeleAttack!;
        var overlay = h.Overlay(dash);
        // The cooldown is read from the stats, so the test follows the configured value. It must
        // exceed 2 s because the fill is sampled after 1 s and has to be clearly between full and
        // empty.
        float cooldown = MainStats.Instance!.Stats.DictSkillDelay[SkillType.Kenjutsu];
        Assert.True(cooldown > 2, "the dash cooldown is long enough to watch");

        if (byKey) h.Key("Skill3"); else h.Tap(dash);
        Assert.False(dash.CanClick);
        Assert.IsType<PlayerMeleAttackState>(h.Hero.StateMachine.CurrentState);
        Assert.True(overlay.coolDownTxt!.gameObject.activeSelf);

        h.Host.StepSeconds(1f);
        float fill = overlay.delayImage!.fillAmount;
        // The fill is the share of the cooldown still to run, with 0.2 s allowed either way for
        // the frames spent on input. With a cooldown of 5 s, one second in, it would have to lie
        // between 0.76 and 0.84.
        Assert.InRange(fill, (cooldown - 1.2f) / cooldown, (cooldown - 0.8f) / cooldown);

        // Paused, nothing moves; a second press is refused.
        GameConfig.Instance!.PauseGame(true);
        h.Host.StepSeconds(3f);
        Assert.Equal(fill, overlay.delayImage.fillAmount);
        GameConfig.Instance.PauseGame(false);
        // The first dash has to end before the second press. Otherwise the hero would still be in
        // the attack state from the first one, and the check below could not tell a refused press
        // from an accepted one.
        h.S.Until(() => h.Hero.StateMachine.CurrentState is PlayerIdleState, 200);
        if (byKey) h.Key("Skill3"); else h.Tap(dash);
        Assert.False(h.Hero.StateMachine.CurrentState is PlayerMeleAttackState, "a press during the cooldown does nothing");

        // A full cooldown is stepped although part of it has already run, so the lock must be over
        // by now whatever the wait for the idle state took.
        h.Host.StepSeconds(cooldown);
        Assert.True(dash.CanClick);
        Assert.Equal(0f, overlay.delayImage.fillAmount);
        Assert.False(overlay.coolDownTxt.gameObject.activeSelf);
        if (byKey) h.Key("Skill3"); else h.Tap(dash);
        Assert.IsType<PlayerMeleAttackState>(h.Hero.StateMachine.CurrentState);
    }

    [Fact]
    public void A_hidden_skill_button_refuses_its_key_and_the_hero_starting_resets_every_cooldown()
    {
        using var h = new HudStage();
        // The key is sent through the host's input and does not touch the button, so hiding the
        // button has to block the key path too.
        h.Ui.btnInvi!.gameObject.SetActive(false);
        h.Key("Skill2");
        Assert.False(h.Hero.IsInvi);

        h.Key("Skill3");
        Assert.False(h.Ui.btnMeleAttack!.CanClick);
        // The reset is raised directly instead of by starting a hero. No step follows, so the
        // button must be unlocked within the call itself.
        SkillButtonDelay.RaiseResetSkill();
        Assert.True(h.Ui.btnMeleAttack.CanClick);
    }

    [Fact]
    public void Inverted_controls_lock_the_skills_mirror_the_buttons_and_give_them_back()
    {
        using var h = new HudStage();
        // The starting scale is remembered because it need not be 1: mirroring is tested as a
        // change of sign on X, and the end of the effect as a return to this value.
        float scale = h.Ui.btnJump!.transform.localScale.X;
        h.Hero.GetInvertMove(2);
        Assert.True(h.Ui.confuseMoveEffect!.activeSelf);
        h.Host.StepSeconds(0.6f);
        Assert.Equal(-scale, h.Ui.btnJump.transform.localScale.X, 3);
        // Together with the 0.6 s above, 3.6 s have passed since GetInvertMove(2), enough for the
        // effect to have ended and the buttons to have turned back.
        h.Host.StepSeconds(3f);
        Assert.False(h.Hero.InvertMove);
        Assert.False(h.Ui.confuseMoveEffect.activeSelf);
        Assert.Equal(scale, h.Ui.btnJump.transform.localScale.X, 3);
    }

    [Fact]
    public void God_mode_needs_developer_mode()
    {
        // The block disposes the ordinary stage before the developer one is built, so the two do
        // not hold the shared singletons at the same time.
        using (var h = new HudStage())
        {
            Assert.Null(h.Ui.godModeButton);
            h.Ui.ToggleGodMode(true);
            Assert.True(h.Hero.Health!.canHit);
            Assert.False(h.Ui.GetToggleStatus());
            Assert.False(h.Ui.godModeTxt!.gameObject.activeSelf, "no label flashes when the hero starts");
        }
        try
        {
            // The flag must be set before HudStage is constructed, because the god mode button is
            // made, or left out, while the display is being built.
            DevFlags.DevMode = true;
            using var h = new HudStage();
            h.Host.StepFrames(1);
            Assert.True(h.Ui.godModeButton!.activeSelf);
            h.Ui.ToggleGodMode(true);
            Assert.False(h.Hero.Health!.canHit);
            Assert.True(h.Ui.GetToggleStatus());

            // A new scene keeps it: the hero re-applies it when it starts.
            MainStats.Instance!.ReLoadMap(false);
            // The hero needs a few frames after the reload to start and take over the mode;
            // reading canHit straight away could see the value from before that.
            h.Host.StepFrames(5);
            Assert.False(Player.Player.Instance!.Health!.canHit);

            h.Ui.ToggleGodMode(false);
            Assert.True(Player.Player.Instance.Health.canHit);
            Assert.True(h.Ui.godModeTxt!.gameObject.activeSelf);
            // Switching the mode off shows the label for a short time: it is visible right after
            // the call and gone 1.1 s later.
            h.Host.StepSeconds(1.1f);
            Assert.False(h.Ui.godModeTxt.gameObject.activeSelf);
        }
        finally { DevFlags.DevMode = false; }
    }

    [Fact]
    public void The_flame_bar_lights_one_flame_per_star_and_falls_back_to_the_marks_stars_after_a_rebirth()
    {
        using var h = new HudStage();
        var stats = MainStats.Instance!;
        var bar = h.Ui.starBar!;
        stats.GetStar(StarIndex.Star1);
        // The cache is taken between the two stars, so it holds Star1 alone. RebirthStar goes back
        // to that state, which drops Star3 and turns 2/3 into 1/3.
        stats.CacheStarAtMarkOfRebirth();
        stats.GetStar(StarIndex.Star3);
        Assert.Equal("2/3", bar.countTxt!.text);
        // Star1 and Star3 are held, yet the second flame is the one lit: flames fill from the
        // first by how many stars there are, not by which star was taken.
        Assert.Equal(bar.activeSprite, bar.stars[1].color);

        stats.RebirthStar();
        Assert.Equal("1/3", bar.countTxt.text);
        Assert.Equal(new[] { bar.activeSprite, bar.disableSprite, bar.disableSprite }, bar.stars.Select(s => s.color));
        Assert.Equal(new[] { false, true, true }, bar.starsMissing.Select(m => m.gameObject.activeSelf));
    }

    /// <summary>
    /// The cell width is the smaller of 52 and 520 divided by the maximum health, and the row stays
    /// 520 wide. Seven hearts need 364 and keep the full 52, ten would just fit, and twelve shrink
    /// to 43.33 each.
    /// </summary>
    [Theory]
    // maximum health, current: hearts made, filled, cell width, row width
    [InlineData(5, 3, 5, 3, 52f, 520f)]
    [InlineData(7, 7, 7, 7, 52f, 520f)]
    [InlineData(12, 10, 12, 10, 520f / 12, 520f)]
    public void Hearts_follow_the_maximum_health(int max, int current, int made, int filled, float cell, float row)
    {
        using var h = new HudStage();
        var stats = MainStats.Instance!;
        // Replaces the stats to change the maximum, but carries the skill delays over so that the
        // cooldown lookups still find their entries.
        stats.Stats = new MainPlayerStat { Health = max, DictSkillDelay = stats.Stats.DictSkillDelay };
        var display = h.Ui.GetComponentInChildren<HealthDisplayUI>()!;
        // Rebuilds the hearts from the new maximum. It comes before UpdateCurrentHealth, which
        // then has the right number of blocks to fill.
        display.GetHealth();
        stats.UpdateCurrentHealth(current);
        Assert.Equal(made, display.healthBlocks.Count);
        Assert.Equal(filled, display.healthBlocks.Count(b => b.IsFull));
        var grid = display.GetComponent<GridLayoutGroup>()!;
        Assert.Equal(cell, grid.cellSize.X, 3);
        Assert.Equal(row, display.GetComponent<RectTransform>()!.sizeDelta.X, 3);
    }

    /// <summary>
    /// A reported 0 is raised to 1 at highest level 101 but shown as 0 at 103. The row with 2 lives
    /// shows that a count above the minimum passes through unchanged.
    /// </summary>
    [Theory]
    // highest level, lives reported: shown
    [InlineData(101, 0, "1")]
    [InlineData(102, 2, "2")]
    [InlineData(103, 0, "0")]
    public void Lives_show_at_least_one_early_on(int highest, int lives, string shown)
    {
        using var h = new HudStage();
        // StageRules holds this rule as a replaceable static delegate, so the test can choose the
        // level without saved progress. It has to be in place before UpdateTxt reads it.
        StageRules.HighestLevel = () => highest;
        h.Ui.livesPanel!.UpdateTxt(lives);
        Assert.Equal(shown, h.Ui.livesPanel.Shown);
    }

    [Fact]
    public void A_new_stage_run_shows_the_full_lives_again()
    {
        using var h = new HudStage();
        StageRules.HighestLevel = () => 150;
        StageRules.NumberLive = () => 4;
        // Shows a different count first, so the 4 below can only come from the reset asking
        // NumberLive again. The highest level of 150 keeps the early minimum of one life out of
        // the result.
        h.Ui.livesPanel!.UpdateTxt(1);
        MainStats.Instance!.ResetLevel();
        Assert.Equal("4", h.Ui.livesPanel.Shown);
    }

    [Fact]
    public void The_bar_over_the_hero_shows_a_hit_and_a_heal_and_hides_when_both_are_three_seconds_old()
    {
        using var h = new HudStage();
        var bar = h.Hero.GetComponentInChildren<PlayerHPBarController>()!;
        Assert.False(bar.IsShown);
        h.Hero.TakeDamage(2, true, 0, DamageType.None, false);
        h.Host.StepSeconds(0.2f);
        Assert.True(bar.IsShown);
        // Two of five points are gone, so the front bar stands at 3/5 = 0.6. The heal further down
        // brings it to 4/5 = 0.8.
        Assert.Equal(0.6f, bar.Front, 2);
        Assert.True(bar.Back > 0.65f, "the pale bar follows slowly");
        h.Host.StepSeconds(1.8f);
        h.Hero.Health!.Healing(1, true);
        h.Host.StepSeconds(1.5f);           // the hit is 3.5 s old, the heal 1.5 s
        Assert.True(bar.IsShown);
        Assert.Equal(0.8f, bar.Front, 2);
        // The heal is now 3.1 s old and the hit 5.1 s, so both are past three seconds and the bar
        // may hide. Had the hit alone counted, it would have been hidden at the check before this.
        h.Host.StepSeconds(1.6f);
        Assert.False(bar.IsShown);
    }

    [Fact]
    public void A_potion_is_used_up_only_when_it_heals()
    {
        using var h = new HudStage();
        var inventory = PlayerData.Inventory;
        Assert.True(inventory.AddItem(InventoryItem.Heal, 3, true));
        // The potions are added before the layout is shown, and the first health button then
        // carries the heal.
        h.Ui.ShowUINormalMap(new MapInfo(MapType.Suburban, 2));
        var potion = h.Ui.spItemPanelController!.listButtonHealth[0];
        Assert.True(potion.gameObject.activeSelf);
        Assert.Equal(InventoryItem.Heal, potion.itemType);

        // At full health: nothing is used, the toast says why.
        potion.OnOkClick();
        Assert.Equal(3, inventory.GetNumberItem(InventoryItem.Heal));

        h.Hero.TakeDamage(2, true, 0, DamageType.None, false);
        h.Host.StepFrames(2);
        Assert.Equal(3, MainStats.Instance!.CurrentHealth);
        potion.OnOkClick();
        Assert.Equal(4, MainStats.Instance.CurrentHealth);
        Assert.Equal("2", potion.textNumber!.text);

        // A second one within the heal window would not heal: it stays in the bag.
        potion.OnOkClick();
        Assert.Equal(4, MainStats.Instance.CurrentHealth);
        Assert.Equal(2, inventory.GetNumberItem(InventoryItem.Heal));

        // Waits out the pause between heals, so the same button that was refused a moment ago
        // works again and takes one more potion.
        h.Host.StepSeconds(1.1f);
        potion.OnOkClick();
        Assert.Equal(5, MainStats.Instance.CurrentHealth);
        Assert.Equal(1, inventory.GetNumberItem(InventoryItem.Heal));
    }

    [Fact]
    public void Potion_kinds_set_the_strip_and_the_shield_cools_down_for_twenty_seconds_of_play()
    {
        using var h = new HudStage();
        var inventory = PlayerData.Inventory;
        var bar = h.Ui.spItemPanelController!;
        inventory.AddItem(InventoryItem.Heal, 1, true);
        h.Ui.ShowUINormalMap(new MapInfo(MapType.Suburban, 2));
        Assert.False(bar.buttonExtend!.activeSelf);
        inventory.AddItem(InventoryItem.GreatHeal, 1, true);
        inventory.AddItem(InventoryItem.VastHeal, 1, true);
        Assert.True(bar.buttonExtend.activeSelf);
        // The mask widens by one button width per kind of healing potion: three kinds give three
        // widths. With a single kind there was nothing to extend, so the extend button stayed
        // hidden.
        Assert.Equal(bar.minWidthContent.X * 3, bar.maskRect!.sizeDelta.X);

        inventory.AddItem(InventoryItem.Shield, 2, true);
        Assert.True(bar.btnShield!.activeSelf);
        bar.OnShieldClick();
        Assert.True(h.Hero.isShieldActive);
        Assert.True(bar.onShieldCd);
        Assert.Equal(1, inventory.GetNumberItem(InventoryItem.Shield));
        // A click during the cooldown must cost nothing, so the count stays at 1 after the first
        // shield was taken.
        bar.OnShieldClick();
        Assert.Equal(1, inventory.GetNumberItem(InventoryItem.Shield));

        // The checks at 19.5 s and 20.5 s bracket the end of the cooldown from both sides, so one
        // that is too short fails as well as one that is too long.
        h.Host.StepSeconds(19.5f);
        Assert.True(bar.onShieldCd);
        h.Host.StepSeconds(1f);
        Assert.False(bar.onShieldCd);
        Assert.True(bar.hightlightShield!.activeSelf);
    }
}

public class QuickPanelAndProgressTests
{
    /// <summary>
    /// The four slanted drags are about 100 long and differ in angle alone. They place the limit
    /// between 39.66 and 41 degrees from the horizontal, with its mirror image between 139 and
    /// 140.34; straight up and straight down both swap.
    /// </summary>
    [Theory]
    // drag from (0, 0) to: swaps
    [InlineData(0f, 0f, false)]
    [InlineData(100f, 0f, false)]
    [InlineData(0f, 100f, true)]
    [InlineData(0f, -100f, true)]
    [InlineData(76.9771f, 63.8235f, false)]    // 39.66 degrees
    [InlineData(75.4710f, 65.6059f, true)]     // 41 degrees
    [InlineData(-75.4710f, 65.6059f, true)]    // 139 degrees
    [InlineData(-76.9771f, 63.8235f, false)]   // 140.34 degrees
    public void Only_a_mostly_vertical_drag_swaps_the_panels(float x, float y, bool swaps) =>
        Assert.Equal(swaps, DragController.IsSwapDrag(Vector2.Zero, new Vector2(x, y)));

    [Fact]
    public void Two_panels_stack_and_swap_and_one_alone_stays_in_front()
    {
        using var h = new HudStage();
        var drag = h.Ui.dragController!;
        var blade = drag.shurikenPanel!;
        var coating = drag.greasePanel!;

        drag.ToggleGreasePanel(false);   // both hidden: the pairs stay as they are
        drag.ToggleShurikenPanel(true);
        Assert.Equal(Vector3.One, blade.transform.localScale);
        drag.SwapPanel();   // one panel alone: nothing to swap
        Assert.Equal(Vector3.One, blade.transform.localScale);

        drag.ToggleGreasePanel(true);    // the coating goes behind
        Assert.Equal(DragController.BackScale, coating.transform.localScale.X);
        // The cover over the rear panel takes the raycasts, so a tap there does not reach the
        // panel's own controls. It has to be released when that panel comes to the front.
        Assert.True(drag.blockGreasePanel!.raycastTarget);
        // In these checks startPanel is the panel at the back: the coating here, and the blade
        // once they are swapped.
        Assert.Same(coating, drag.startPanel);

        drag.SwapPanel();
        Assert.Equal(1f, coating.transform.localScale.X);
        Assert.Equal(DragController.BackScale, blade.transform.localScale.X);
        Assert.False(drag.blockGreasePanel.raycastTarget);
        Assert.Same(blade, drag.startPanel);
        Assert.Equal(0, blade.transform.GetSiblingIndex());   // drawn behind
        var bladeRect = blade.GetComponent<RectTransform>()!;
        h.Host.StepFrames(25);   // the 0.4 s slide, on real time
        Assert.Equal(drag.posYLower, bladeRect.anchoredPositionY, 3);

        // Hiding the front panel has to bring the other one forward. Otherwise the remaining panel
        // would stay small and covered, with nothing left to swap it with.
        drag.ToggleGreasePanel(false);   // the blade comes to the front again
        Assert.Equal(1f, blade.transform.localScale.X);
        Assert.False(drag.blockShurikenPanel!.raycastTarget);
    }

    /// <summary>
    /// One kind gives an empty list and no panel. Two kinds get the Default filler in front, which
    /// makes three entries, and three kinds need no filler. The default blade leads the real ones
    /// although the layouts hold it last.
    /// </summary>
    [Theory]
    // blades held: entries of the blade list, the blade chosen at first (None: the inventory's own choice stays)
    [InlineData("DefautShuriken:100", "", InventoryItem.None)]
    [InlineData("BronzeShuriken:9,DefautShuriken:100", "Default,DefautShuriken,BronzeShuriken", InventoryItem.DefautShuriken)]
    [InlineData("OrihalconShuriken:5,BronzeShuriken:9,DefautShuriken:100", "DefautShuriken,BronzeShuriken,OrihalconShuriken", InventoryItem.DefautShuriken)]
    public void The_blade_list_holds_the_kinds_owned_and_its_choice_reaches_the_inventory(string layout, string entries, InventoryItem first)
    {
        using var h = new InventoryTestHost();
        // With afterLoad set to false the test can note the inventory's own choice first and then
        // run Init by hand, so it can tell whether Init changed that choice.
        var inv = h.Load(layout, afterLoad: false);
        var drag = h.Ui.dragController!;
        var before = inv.ShurikenListSelect;
        drag.Init();
        var bank = drag.shurikenList!;
        Assert.Equal(entries, string.Join(",", bank.Entries.Select(e => e.Item)));
        Assert.Equal(entries.Length > 0, h.Ui.IsShurikenPanelShown);
        Assert.Equal(first == InventoryItem.None ? before : first, inv.ShurikenListSelect);

        bank.OnSellectShuriken(InventoryItem.BronzeShuriken);
        // With an empty list the choice is ignored and the inventory keeps what it had, even for a
        // blade asked for by name.
        Assert.Equal(entries.Length > 0 ? InventoryItem.BronzeShuriken : before, inv.ShurikenListSelect);
        if (entries.Length == 0) return;
        Assert.True(bank.boxes.Single(b => b.IsSelect).data.Item == InventoryItem.BronzeShuriken);

        // Centring the filler moves on: the inventory ends with a real blade.
        if (entries.StartsWith("Default,"))
        {
            // Content id 0 is the filler in the two-kind list. The following second gives the list
            // time to move off it, so neither the inventory nor the centre of the list may end
            // there.
            bank.circularList!.RefreshCentredOn(0);
            bank.OnCenterChange();
            h.Save.Host.StepSeconds(1f);
            Assert.NotEqual(InventoryItem.Default, inv.ShurikenListSelect);
            Assert.NotEqual(0, bank.circularList.GetCenteredContentId());
        }
    }

    [Fact]
    public void One_coating_shows_its_panel_with_the_uncoated_entry_and_a_filler_and_the_choice_reaches_the_inventory()
    {
        using var h = new InventoryTestHost();
        var inv = h.Load("PoisonGrease:10,DefautShuriken:100", afterLoad: false);
        var drag = h.Ui.dragController!;
        drag.Init();
        var bank = drag.potionList!;
        // One coating is filled up to three entries: None for an uncoated blade, the Default
        // filler and the coating itself.
        Assert.Equal("None,Default,PoisonGrease", string.Join(",", bank.Entries.Select(e => e.Item)));
        Assert.False(drag.IsActivePanel(drag.greasePanel!), "at start-up the coating list waits for its unlock");
        bank.OnPotionDataChange(inv.DictPotion);   // the first coating arriving
        Assert.True(drag.IsActivePanel(drag.greasePanel!), "shown without the coating list unlocked");

        bank.OnSellectGrease(InventoryItem.PoisonGrease);
        Assert.Equal(InventoryItem.PoisonGrease, inv.currentPotionItem);
        bank.OnSellectGrease(InventoryItem.FireGrease);   // not listed: nothing changes
        Assert.Equal(InventoryItem.PoisonGrease, inv.currentPotionItem);

        bank.OnPotionDataChange(new Dictionary<InventoryItem, int>());
        Assert.False(drag.IsActivePanel(drag.greasePanel!));
    }

    /// <summary>
    /// Fraction = (start - report) / (start - 10), held at 1 at the most. From 100, a report of 55
    /// gives 45/90 = 0.5 and 10 gives 1. The bar is complete at 7 but not yet at 10, so a full bar
    /// and a finished one are different states.
    /// </summary>
    [Theory]
    // starting distance, report: fraction, finished
    [InlineData(100f, 100f, 0f, false)]
    [InlineData(100f, 55f, 0.5f, false)]
    [InlineData(100f, 10f, 1f, false)]
    [InlineData(100f, 7f, 1f, true)]
    [InlineData(100f, 4f, 0f, false)]                        // below 5: never moves the bar
    [InlineData(100f, float.PositiveInfinity, 0f, false)]
    public void The_progress_bar_follows_the_distance_left(float start, float report, float fraction, bool finished)
    {
        using var h = new HudStage();
        var bar = h.Ui.mapProgress!;
        bar.Init(start, new MapInfo(MapType.Suburban, 1));
        // The starting distance is reported first and given time to show, so the second report is
        // tested as a change from a known position. When both are equal the second call is
        // skipped.
        bar.OnDistanceChange(start);
        h.Host.StepSeconds(0.2f);
        if (report != start) bar.OnDistanceChange(report);
        h.Host.StepSeconds(0.2f);
        Assert.Equal(fraction, bar.Fraction, 2);
        Assert.Equal(finished, bar.complete);
    }
}
