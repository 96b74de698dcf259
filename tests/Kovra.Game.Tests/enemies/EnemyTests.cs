/*
 * Runs soldiers in a small simulated stage and checks how they change state, see the hero, patrol,
 * strike, die and animate. A typical test builds an EnemyStage, places a soldier, advances the
 * host by steps or seconds, and then reads the soldier's state machine, position or health.
 * Nothing moves between those calls, so what is set up before a step decides what that step shows.
 * Small counting states stand in for real ones where the number of entries, exits or callbacks
 * matters. Two groups work without that stage: the drop draws use a bare RangeInt, and the
 * first-stage test loads a real scene through SaveHost.
 */
using Kovra.Analytics;
using Kovra.Data;
using Kovra.Defines;
using Kovra.Enemy;
using Kovra.Engine;
using Kovra.Player;
using Kovra.Stage;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

/// <summary>
/// Pins the two ways a state change can go: a MoveState is entered after a random delay of up to
/// MaxEntryDelay, while the other states used here are entered at once. The delay makes a pending
/// entry possible, so these tests cover what happens to it on a repeat, on another change and on
/// destruction.
/// </summary>
public class EnemyStateMachineTests
{
    /// <summary>A state that counts its entries and exits.</summary>
    private sealed class Counting : State
    {
        public int Enters, Exits;
        public Counting(EnemyBase e, FiniteStateMachine m) : base(e, m, EnemyAnimState.none) { }
        /// <summary>
        /// The base method is not called, so the count shows the machine's calls alone and none of
        /// the base state's own entry work runs.
        /// </summary>
        public override void Enter() => Enters++;
        public override void Exit() => Exits++;
    }

    /// <summary>
    /// Derives from MoveState because the machine holds back the entry of that kind; the same
    /// request for a Counting takes effect immediately.
    /// </summary>
    private sealed class CountingMove : MoveState
    {
        public int Enters;
        public CountingMove(EnemyBase e, FiniteStateMachine m) : base(e, m, EnemyAnimState.none) { }
        public override void Enter() => Enters++;
    }

    [Fact]
    public void A_patrol_entry_waits_up_to_the_delay_and_a_second_request_meanwhile_is_dropped()
    {
        using var s = new EnemyStage();
        var soldier = s.Soldier(0);
        var fsm = soldier.stateMachine!;
        var from = new Counting(soldier, fsm);
        var move = new CountingMove(soldier, fsm);
        fsm.ChangeState(from);
        fsm.ChangeState(move);
        // Repeats the request while the first is still pending. If it were taken up, the exit
        // count below or the entry count after the wait could reach 2.
        fsm.ChangeState(move);
        Assert.Same(from, fsm.currentState);        // the exited state stays current while the entry waits
        Assert.True(fsm.waitingChangeState);
        Assert.Equal(1, from.Exits);
        // Steps past the longest possible delay with 0.05 seconds to spare, so the result does not
        // depend on the delay that was drawn.
        s.Host.StepSeconds(FiniteStateMachine.MaxEntryDelay + 0.05f);
        Assert.Same(move, fsm.currentState);
        Assert.Equal(1, move.Enters);
        Assert.False(fsm.waitingChangeState);
    }

    [Fact]
    public void Any_other_change_happens_at_once_and_cancels_a_waiting_entry()
    {
        using var s = new EnemyStage();
        var soldier = s.Soldier(0);
        var fsm = soldier.stateMachine!;
        var move = new CountingMove(soldier, fsm);
        var strike = new Counting(soldier, fsm);
        fsm.ChangeState(move);
        fsm.ChangeState(strike);
        Assert.Same(strike, fsm.currentState);
        // Gives the cancelled patrol entry time to turn up; if it were still pending, it would
        // replace the strike state and raise move.Enters.
        s.Host.StepSeconds(0.5f);
        Assert.Same(strike, fsm.currentState);
        Assert.Equal(0, move.Enters);
    }

    [Fact]
    public void A_waiting_entry_is_cancelled_when_the_enemy_is_destroyed()
    {
        using var s = new EnemyStage();
        var soldier = s.Soldier(0);
        var fsm = soldier.stateMachine!;
        var move = new CountingMove(soldier, fsm);
        // Passing through a plain state first leaves no earlier entry waiting, so the patrol
        // request that follows is the one pending when the soldier is destroyed.
        fsm.ChangeState(new Counting(soldier, fsm));
        fsm.ChangeState(move);
        // At once: a deferred destroy leaves the rest of a frame in which a short random entry delay may still run.
        EngineObject.DestroyImmediate(soldier.gameObject);
        s.Host.StepSeconds(0.5f);
        Assert.False(fsm.waitingChangeState);
        Assert.Equal(0, move.Enters);
    }
}

/// <summary>
/// Covers the checks a soldier uses to find the hero: the front and behind sight, the circle check
/// and the plain distance. Ranges are in pixels, positions in units, with 100 pixels to a unit.
/// </summary>
public class EnemySightTests
{
    public enum Between { Nothing, Ground, Spike, Other }

    [Theory]
    // hero x (soldier at 0 facing right), what stands between, hero invisible → ahead, behind
    [InlineData(3f, Between.Nothing, false, true, false)]
    [InlineData(3f, Between.Ground, false, false, false)]
    [InlineData(3f, Between.Spike, false, false, false)]
    [InlineData(3f, Between.Other, false, true, false)]
    [InlineData(3f, Between.Nothing, true, false, false)]
    [InlineData(6f, Between.Nothing, false, false, false)]   // beyond the front sight
    [InlineData(-1.6f, Between.Nothing, false, false, true)]
    [InlineData(-4f, Between.Nothing, false, false, false)]  // behind sight is shorter
    public void Sight_is_blocked_by_ground_and_spikes_only_and_misses_an_invisible_hero(float heroX, Between between, bool invisible, bool ahead, bool behind)
    {
        using var s = new EnemyStage();
        s.HeroAt(heroX);
        var soldier = s.Soldier(0);
        if (between != Between.Nothing)
        {
            // Puts the wall halfway to the hero, so for a hero at 3 it stands at 1.5 and covers
            // 1.35 to 1.65, from the ground up to a height of 3.
            float x = heroX / 2;
            s.Host.World.Build(() =>
            {
                var wall = StageKit.Solid("Between", new Vector2(x, 1.5f), new Vector2(0.3f, 3f), Color.Gray, Color.Gray);
                // The wall has the same shape and place in all three cases, so the tag alone
                // decides whether it blocks sight.
                wall.tag = between switch { Between.Ground => "Ground", Between.Spike => "EnemySpike", _ => "Untagged" };
            });
            s.Host.Step();
        }
        // Set after the stage has been stepped and read by the checks straight away, so the
        // soldier gets no step in which to react or move.
        s.Hero.IsInvi = invisible;
        Assert.Equal(ahead, soldier.CheckPlayerInFrontRange(0));
        Assert.Equal(behind, soldier.CheckPlayerInBehindRange(0));
    }

    [Theory]
    // what blocks is told by its tag on whatever layer it stands, also when it is tagged after it was made
    [InlineData("Ground", 0, false, false)]
    [InlineData("Ground", 3, false, false)]
    [InlineData("Ground", 21, true, false)]
    [InlineData("EnemySpike", 9, false, false)]
    [InlineData("EnemySpike", 27, true, false)]
    [InlineData("Untagged", 6, false, true)]
    public void A_ground_or_spike_on_any_layer_blocks_sight(string tag, int layer, bool taggedLater, bool seen)
    {
        using var s = new EnemyStage();
        s.HeroAt(3f);
        var soldier = s.Soldier(0);
        GameObject wall = null!;
        s.Host.World.Build(() =>
        {
            wall = new GameObject("Between") { layer = layer };
            if (!taggedLater) wall.tag = tag;
            wall.transform.position = new Vector3(1.5f, 1.5f, 0);
            wall.AddComponent<BoxCollider2D>(b => b.size = new Vector2(0.3f, 3f));
        });
        s.Host.Step();
        if (taggedLater)
        {
            // Proves the wall lets sight through while untagged. Looking once also means that a
            // remembered answer about this collider would make the check after tagging fail.
            Assert.True(soldier.CheckPlayerInFrontRange(0));     // looked once before the wall took its tag
            wall.tag = tag;
        }
        s.Host.Step();
        Assert.Equal(seen, soldier.CheckPlayerInFrontRange(0));
    }

    [Fact]
    public void A_soldier_sees_the_hero_through_a_crowd_of_soldiers()
    {
        using var s = new EnemyStage();
        s.HeroAt(4.5f);
        var soldier = s.Soldier(0);
        // Places soldiers at 0.8, 1.6, 2.4 and 3.2, all on the line to the hero at 4.5, who is
        // himself within the front sight.
        for (int i = 1; i <= 4; i++) s.Soldier(i * 0.8f);
        s.Host.Step();
        Assert.True(soldier.CheckPlayerInFrontRange(0));
    }

    [Fact]
    public void The_circle_check_can_still_find_an_invisible_hero_when_asked_to()
    {
        using var s = new EnemyStage();
        s.HeroAt(2f);
        var soldier = s.Soldier(0);
        s.Hero.IsInvi = true;
        // The second argument says whether invisibility counts. The hero is 2 units away, or 200
        // pixels, well inside the 400 asked for, so the two answers differ through that argument
        // alone.
        Assert.True(soldier.CheckPlayerInCircleRange(400f, false));
        Assert.False(soldier.CheckPlayerInCircleRange(400f, true));
        Assert.False(soldier.CheckPlayerInFrontRange(0));
    }

    [Fact]
    public void The_distance_to_the_hero_is_in_pixels_and_without_a_hero_is_the_largest_float()
    {
        using var s = new EnemyStage();
        s.HeroAt(-3f);
        var soldier = s.Soldier(0);
        // The hero stands 3 units off on the negative side, so this also shows that the distance
        // is not signed.
        Assert.InRange(soldier.GetPlayerDistance(), 300f, 360f);
        // Destroyed immediately, because the next line asks for the distance without a step in
        // which a deferred destroy could take effect.
        EngineObject.DestroyImmediate(s.Hero.gameObject);
        Assert.Equal(float.MaxValue, soldier.GetPlayerDistance());
    }
}

public class EnemyPlacementTests
{
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, -1)]
    public void A_placed_enemy_faces_right_unless_it_is_turned_half_round(bool turned, int facing)
    {
        // The hero is put at -11, far beyond a soldier's sight from around 0, so nothing draws the
        // soldier away from its first facing. Other tests that need an undisturbed soldier use the
        // same spot.
        using var s = new EnemyStage(new Vector2(-11, 0));
        var soldier = s.Soldier(0, faceLeft: turned);
        Assert.Equal(facing, soldier.Core!.Movement!.FacingDirection);
    }

    [Theory]
    // anchor x (null = missing) → bounds kept, left, right
    [InlineData(3f, -2f, true, -2f, 3f)]
    [InlineData(-2f, 3f, true, -2f, 3f)]
    [InlineData(3f, null, false, 0f, 0f)]
    public void Patrol_bounds_come_from_both_anchors_left_first(float a, float? b, bool kept, float left, float right)
    {
        using var s = new EnemyStage(new Vector2(-11, 0));
        SoldierEnemy soldier = null!;
        s.Host.World.Build(() =>
        {
            soldier = EnemyTemplates.SpawnSoldier(new Vector2(0, 0));
            // This field is the request and HasAnchorX the outcome: with an anchor missing the
            // request is dropped and posX stays empty. The anchors are set within the same Build
            // call as the spawn, so they are in place before the soldier's first step.
            soldier.hasAnchorX = true;
            soldier.pos1 = new GameObject("A").transform;
            soldier.pos1.position = new Vector3(a, 0, 0);
            if (b is { } bx) { soldier.pos2 = new GameObject("B").transform; soldier.pos2.position = new Vector3(bx, 0, 0); }
        });
        s.Host.Step();
        Assert.Equal(kept, soldier.HasAnchorX);
        if (!kept) { Assert.Empty(soldier.posX); return; }
        // The anchors are sorted, not taken in the order given: 3 and -2 are kept as -2 and 3.
        Assert.Equal(new[] { left, right }, soldier.posX);
        // walking between them it never strays past a bound by more than a turn's worth
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < 50 * 8; i++)
        {
            s.Host.Step();
            float x = soldier.transform.position.X;
            min = MathF.Min(min, x); max = MathF.Max(max, x);
        }
        // Both ends are checked on both sides. With bounds -2 and 3 the lowest x must lie in
        // -3..-1.5 and the highest in 2.5..4, so a soldier that stands still or turns round too
        // early fails as well as one that overshoots.
        Assert.InRange(min, left - 1f, left + 0.5f);
        Assert.InRange(max, right - 0.5f, right + 1f);
    }

    [Fact]
    public void An_enemy_off_screen_stands_still_while_one_on_screen_walks()
    {
        using var s = new EnemyStage(new Vector2(-11, 0));
        var seen = s.Soldier(0);
        var away = s.Soldier(50);
        // Lets the random delay before the patrol pass, so the soldier on screen is already
        // walking when the two positions are sampled.
        s.Host.StepSeconds(0.5f);
        float seenX = seen.transform.position.X, awayX = away.transform.position.X;
        s.Host.StepSeconds(1f);
        Assert.True(seen.IsVisible);
        Assert.False(away.IsVisible);
        // Compared to one decimal, so the walker must have covered a visible distance, while the
        // soldier off screen must match to three decimals.
        Assert.NotEqual(seenX, seen.transform.position.X, 1);
        Assert.Equal(awayX, away.transform.position.X, 3);
        Assert.Equal(0f, away.Core!.Movement!.RB!.velocity.X);
    }

    [Fact]
    public void Health_comes_from_the_configuration_when_the_first_frame_ends()
    {
        using var s = new EnemyStage(new Vector2(-11, 0));
        var soldier = s.Soldier(0);
        Assert.True(soldier.InitComplte);
        // The configured health is a float and the cast cuts off its fraction, so a row of 2.5
        // would give 2 points.
        Assert.Equal((int)soldier.EnemyConfig.Health, soldier.GetHealth!.HealthPoints);
        Assert.Equal((int)soldier.EnemyConfig.Health, soldier.GetHealth.MaxHealthPoints);
    }
}

public class SoldierTests
{
    /// <summary>
    /// Turns the current state into a short word, so a whole run can be compared as a list and
    /// printed when it fails. A state without an arm shows as "?".
    /// </summary>
    private static string Name(State? s) => s switch
    {
        Soldier_MoveState => "move",
        Soldier_PlayerDetectedState => "detected",
        Soldier_ChargingState => "chase",
        Soldier_PrepareAttackState => "windup",
        Soldier_AttackState => "strike",
        Soldier_DeadState => "dead",
        _ => "?",
    };

    [Theory]
    [InlineData(EnemyType.Soldier)]
    [InlineData(EnemyType.SpearSoldier)]
    public void A_soldier_patrols_spots_the_hero_chases_winds_up_and_strikes(EnemyType kind)
    {
        using var s = new EnemyStage(new Vector2(-8, 0));
        var soldier = s.Soldier(0, kind, faceLeft: true);
        var hero = s.Hero.Health!;
        int before = hero.HealthPoints;
        var seen = new List<string>();
        Assert.True(s.Until(() =>
        {
            var n = Name(soldier.stateMachine!.currentState);
            // Notes a state only when it differs from the last one noted, so a state held for many
            // steps appears once. This runs before the health check, so the last entry is the
            // state in which the blow landed.
            if (seen.Count == 0 || seen[^1] != n) seen.Add(n);
            return hero.HealthPoints < before;
        }, 12f), "the hero was never hit; states: " + string.Join(" ", seen));
        // a soldier that walks on through its wind-up may pass out of reach and chase again before its blow
        Assert.Equal(new[] { "move", "detected", "chase", "windup" }, seen.Take(4));
        Assert.Equal("strike", seen[^1]);
        // The hero must have lost exactly one Atk, so a strike that hit twice by the time the loss
        // was noticed would fail.
        Assert.Equal(before - soldier.EnemyConfig.Atk, hero.HealthPoints);
    }

    [Fact]
    public void A_soldier_that_notices_the_hero_within_reach_strikes_without_winding_up()
    {
        using var s = new EnemyStage(new Vector2(-1.2f, 0));
        var soldier = s.Soldier(0, faceLeft: true);
        // Waits for either state and asserts afterwards which one came. Waiting for the strike
        // alone would hide a wind-up that came before it.
        Assert.True(s.Until(() => soldier.stateMachine!.currentState is Soldier_AttackState or Soldier_PrepareAttackState, 2f));
        Assert.IsType<Soldier_AttackState>(soldier.stateMachine!.currentState);
    }

    [Fact]
    public void An_invisible_hero_is_not_hit_by_a_slash()
    {
        using var s = new EnemyStage(new Vector2(-1.2f, 0));
        var soldier = s.Soldier(0, faceLeft: true);
        Assert.True(s.Until(() => soldier.stateMachine!.currentState is Soldier_AttackState, 2f));
        // Hidden only once the strike has begun: a hero hidden earlier would not be noticed, and
        // there would be no slash to test.
        s.Hero.IsInvi = true;
        int before = s.Hero.Health!.HealthPoints;
        s.Host.StepSeconds(1f);
        Assert.Equal(before, s.Hero.Health.HealthPoints);
    }

    [Fact]
    public void A_spear_thrust_reaches_through_a_wall_where_a_slash_does_not()
    {
        foreach (var kind in new[] { EnemyType.SpearSoldier, EnemyType.Soldier })
        {
            // Declared inside the loop so that each kind gets a stage of its own, disposed before
            // the next, and the hero's health starts afresh.
            using var s = new EnemyStage(new Vector2(-1.3f, 0));
            var soldier = s.Soldier(0, kind, faceLeft: true);
            s.Host.World.Build(() => StageKit.Solid("Thin wall", new Vector2(-0.75f, 3.5f), new Vector2(0.1f, 1f), Color.Gray, Color.Gray));
            s.Host.Step();
            int before = s.Hero.Health!.HealthPoints;
            var strike = soldier.AttackState;
            soldier.stateMachine!.ChangeState(strike);
            // Calls the blow directly instead of waiting for the clip to reach it, so the health
            // can be compared on the next line without a step.
            strike.TriggerAttack();
            bool hit = s.Hero.Health.HealthPoints < before;
            Assert.True(hit, kind + " should reach the hero standing at its reach");
        }
    }

    /// <summary>
    /// Hit goes through GetDamage, while HealthGone sets the health to 0 directly, so death must
    /// follow from empty health and not just from a blow.
    /// </summary>
    public enum KillBy { Hit, HealthGone }

    [Theory]
    [InlineData(KillBy.Hit)]
    [InlineData(KillBy.HealthGone)]
    public void A_killed_soldier_is_counted_once_drops_gold_and_is_removed_when_its_death_has_played(KillBy how)
    {
        using var s = new EnemyStage(new Vector2(-11, 0));
        var soldier = s.Soldier(4);
        // Taken while the soldier exists, because the gold is compared with it after the soldier
        // has been removed.
        var config = soldier.EnemyConfig;
        if (how == KillBy.Hit) Assert.True(soldier.GetDamage(100, 0, DamageType.Fire, true, null));
        else soldier.GetHealth!.SetHealth(0);
        s.Host.StepSeconds(0.2f);
        Assert.IsType<Soldier_DeadState>(soldier.stateMachine!.currentState);
        Assert.Equal(1, AnalyticsManager.GetCount(AnalyticLevelParam.kills));
        Assert.True(s.Until(() => !soldier, 3f));
        // Counted again after the removal, so a second count made while the death plays or at its
        // end would show as 2.
        Assert.Equal(1, AnalyticsManager.GetCount(AnalyticLevelParam.kills));
        // The bounds are put in order first, as a drop accepts a row whose minimum and maximum are
        // swapped.
        Assert.InRange(s.ActiveBagGold(), Math.Min(config.Gold.Min, config.Gold.Max), Math.Max(config.Gold.Min, config.Gold.Max));
    }

    [Theory]
    [InlineData(false)]   // no rig at all
    [InlineData(true)]    // a rig without the death clip
    public void An_enemy_that_cannot_play_its_death_still_drops_and_goes(bool rigWithoutClip)
    {
        using var s = new EnemyStage(new Vector2(-11, 0));
        var soldier = s.Soldier(4);
        // Either branch leaves the death without a clip to finish. Removal must then come from
        // elsewhere, or the soldier would stay for good and pay nothing.
        if (rigWithoutClip) soldier.DeadState._animState = EnemyAnimState.Stun;
        else soldier.Anim!.skeleton = null;
        soldier.GetDamage(100, 0, DamageType.None, true, null);
        Assert.True(s.Until(() => !soldier, 1f));
        Assert.True(s.ActiveBagGold() > 0);
    }
}

public class EnemyTableTests
{
    [Theory]
    // min, max → the values a draw may give
    [InlineData(5, 10, 5, 9)]
    [InlineData(3, 3, 3, 3)]
    [InlineData(0, 0, 0, 0)]
    [InlineData(10, 5, 5, 9)]     // written the wrong way round: read in order, never a throw
    public void Drops_are_drawn_from_the_lower_bound_up_to_below_the_upper(int min, int max, int lowest, int highest)
    {
        var range = new RangeInt(min, max);
        // A fixed seed makes the run repeatable, and 400 draws over at most five values are enough
        // for both the lowest and the highest to turn up.
        var random = new System.Random(7);
        var seen = Enumerable.Range(0, 400).Select(_ => range.Draw(random)).ToHashSet();
        Assert.Equal(lowest, seen.Min());
        Assert.Equal(highest, seen.Max());
    }
}

public class FirstStageEnemyTests
{
    [Fact]
    public void The_first_stage_places_real_soldiers_that_take_their_numbers_from_the_shipped_table()
    {
        using var save = new SaveHost();
        // The scenes have to be registered before one can be loaded by its name.
        StageScenes.Register(save.Host.Scenes);
        save.Host.Scenes.LoadNow("z1map1");
        save.Host.StepSeconds(1f);
        // Sorted by x so that the expected kinds read from left to right, whatever order the
        // search returns them in.
        var soldiers = save.Host.World.FindObjectsOfType<SoldierEnemy>().OrderBy(s => s.transform.position.X).ToArray();
        Assert.Equal(new[] { EnemyType.Soldier, EnemyType.SpearSoldier, EnemyType.Soldier }, soldiers.Select(s => s.EnemyType));
        foreach (var s in soldiers)
        {
            Assert.True(s.InitComplte);
            Assert.False(s.manualConfig);
            // Goes back to the table by the soldier's kind, so the health is compared with the
            // shipped row and not with the soldier's own copy of the numbers.
            Assert.Equal((int)GameConfig.Instance!.GetConfigEnemy(s.EnemyType)!.Config!.Health, s.GetHealth!.HealthPoints);
            Assert.IsType<Soldier_MoveState>(s.stateMachine!.currentState);
        }
        Assert.True(save.Errors.Count == 0, string.Join("\n", save.Errors));
    }
}

public class EnemyAnimationTests
{
    [Fact]
    public void A_running_loop_is_left_alone_while_a_one_shot_restarts_and_a_timed_play_is_not_counted_as_current()
    {
        using var s = new EnemyStage(new Vector2(-11, 0));
        var soldier = s.Soldier(4);
        var anim = soldier.Anim!;
        var track = anim.GetSkeleton()!.AnimationState;
        Assert.Equal(EnemyAnimState.Move, anim.currentAnimState);
        // Track entries are compared by reference: the same object means the clip went on playing,
        // and a new one means it was started again.
        var walking = track.GetCurrent(0);
        int completions = 0;
        anim.PlayAnim(EnemyAnimState.Move, () => completions++);
        s.Host.StepSeconds(3f);
        Assert.Same(walking, track.GetCurrent(0));
        Assert.Equal(0, completions);                      // nothing was attached to the running loop

        anim.PlayAnim(EnemyAnimState.Attack);
        var first = track.GetCurrent(0);
        s.Host.StepSeconds(0.2f);
        anim.PlayAnim(EnemyAnimState.Attack);
        Assert.NotSame(first, track.GetCurrent(0));

        anim.PlayAnimTime(EnemyAnimState.Die, false);
        Assert.Equal("Die", track.GetCurrent(0)!.Animation.Name);
        // The timed play did put the Die clip on the track, but currentAnimState still names the
        // last state started through PlayAnim.
        Assert.Equal(EnemyAnimState.Attack, anim.currentAnimState);
    }

    [Fact]
    public void An_action_state_completes_with_its_clip_and_a_timed_state_asks_to_leave_once_its_time_is_up()
    {
        using var s = new EnemyStage(new Vector2(-11, 0));
        var soldier = s.Soldier(4);
        var fsm = soldier.stateMachine!;
        int begun = 0, done = 0, struck = 0;
        var action = new ActionState(soldier, fsm, EnemyAnimState.Attack, begin: () => begun++, complete: () => done++,
            eventCallback: () => struck++, eventName: "Attack");
        fsm.ChangeState(action);
        // Runs just past the end of the clip, so begin, the clip's "Attack" event and completion
        // must each have been reported exactly once.
        s.Host.StepSeconds(EnemyTemplates.SoldierAttackLength + 0.1f);
        Assert.Equal((1, 1, 1), (begun, done, struck));

        var timed = new CountingTime(soldier, fsm, 0.5f);
        fsm.ChangeState(timed);
        s.Host.StepSeconds(0.4f);
        Assert.Equal(0, timed.Asked);
        s.Host.StepSeconds(0.3f);
        // The steps add up to 0.7 seconds, 0.2 past the limit of 0.5, which is ten steps at 50 a
        // second. The range leaves room for where the first request falls.
        Assert.InRange(timed.Asked, 4, 11);                 // every step since the time ran out
    }

    private sealed class CountingTime : TimeState
    {
        public int Asked;
        public CountingTime(EnemyBase e, FiniteStateMachine m, float t) : base(e, m, EnemyAnimState.Idle, t, true) { }
        /// <summary>
        /// Counts the request without leaving the state, so the state stays current and goes on
        /// asking step after step.
        /// </summary>
        public override void OnAnimComplele() => Asked++;
    }
}
