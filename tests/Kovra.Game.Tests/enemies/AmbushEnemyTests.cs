/*
 * Drives three kinds of ambushing enemy through a simulated stage and checks the order of their
 * states. A test opens an EnemyStage with the hero at a chosen x, then a Place helper builds the
 * enemy inside World.Build and runs one step before handing it over. The test provokes the enemy
 * by moving the hero, hiding him through IsInvi or dealing damage, and lets time pass with Step,
 * StepSeconds, Until or KindKit.Walk. One step is 0.02 s, so 50 steps make a second. Starting the
 * hero at x = -11 keeps him out of the way until he is wanted.
 */
using Kovra.Defines;
using Kovra.Enemy;
using Kovra.Engine;
using Kovra.Player;
using Kovra.Stage;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

public class ZombieWithStickTests
{
    /// <summary>
    /// The phase is the length in seconds of one walking or standing spell; it is set in the same
    /// Build callback that places the zombie, so it holds before the first step runs.
    /// </summary>
    private static ZBWithStick Place(EnemyStage s, float x, float phase = 1f)
    {
        ZBWithStick z = null!;
        s.Host.World.Build(() =>
        {
            z = AmbushYard.PlaceStick(new Vector2(x, 0));
            z.timeCanMove = phase;
        });
        s.Host.Step();
        return z;
    }

    [Fact]
    public void With_no_hero_about_it_walks_and_stands_by_turns_each_phase_ending_once_its_timer_is_below_zero()
    {
        using var s = new EnemyStage(new Vector2(-11, 0));
        var z = Place(s, 4);
        // Holds one entry per change of IsStop, stamped with the loop step at which the new value
        // was first seen. The 250 steps leave room for the four changes needed, as 4 x 52 = 208.
        var phases = new List<(bool stop, int step)>();
        for (int i = 0; i < 50 * 5; i++)
        {
            s.Host.Step();
            bool stop = z.MoveState.IsStop;
            if (phases.Count == 0 || phases[^1].stop != stop) phases.Add((stop, i));
        }
        Assert.Equal(new[] { false, true, false, true, false }, phases.Take(5).Select(p => p.stop));
        // Entry 0 is left out because its phase was already running when the loop began, so its
        // length would come out short. Entries stamped 50 and 101, for example, give a phase of 51
        // steps.
        for (int i = 1; i < 4; i++) Assert.InRange(phases[i + 1].step - phases[i].step, 50, 52);   // 1 s each, plus the step past zero
    }

    [Theory]
    // hero x (the zombie at 0 facing left), seconds watched → its states
    [InlineData(-0.9f, 2f, "chase windup melee")]   // its walk is a charging state: within reach ahead it winds up
    [InlineData(-5f, 0.6f, "chase")]                // ahead but beyond reach: ignored, it walks on at its own pace
    [InlineData(2.2f, 0.2f, "chase")]               // behind, beyond reach: it only turns towards him
    public void Hero_placements_and_the_zombies_answer(float heroX, float seconds, string states)
    {
        using var s = new EnemyStage(new Vector2(heroX, 0));
        var z = Place(s, 0);
        // The walk ends at "melee" or when the seconds run out, so the rows without a strike show
        // that the chase lasted the whole time.
        Assert.Equal(states.Split(' '), KindKit.Walk(s, z, seconds, "melee"));
        // The two conditions pick out one row each: 2.2 has its turn checked and -5 its speed,
        // while -0.9 is judged by its states alone.
        if (heroX > 0) Assert.Equal(1, z.Core!.Movement!.FacingDirection);
        if (heroX < -2) Assert.InRange(MathF.Abs(z.Core!.Movement!.RB!.velocity.X), 0f, z.EnemyConfig.ChargeSpeed * 1.01f);
    }

    [Fact]
    public void A_hero_behind_a_standing_zombie_turns_it_walking_at_once()
    {
        using var s = new EnemyStage(new Vector2(-11, 0));
        // A 3 s phase outlasts the roughly 0.7 s that this test runs, so the timer cannot flip
        // IsStop by itself and upset the last assertion.
        var z = Place(s, 0, phase: 3f);
        s.Host.StepSeconds(0.5f);
        // Forces the standing phase instead of waiting for it, and the speed is zeroed with it, so
        // that any speed found later must come from the zombie setting off again.
        z.MoveState._isStop = true;                     // a standing phase
        z.Core!.Movement!.SetVelocityX(0);
        s.HeroAt(1.6f);
        s.Host.StepSeconds(0.2f);
        Assert.Equal(1, z.Core.Movement.FacingDirection);
        Assert.True(z.Core.Movement.RB!.velocity.X > 0.5f);
        Assert.True(z.MoveState.IsStop);                // the phase runs on while it walks
    }

    [Fact]
    public void A_zombie_that_struck_with_the_hero_still_in_reach_strikes_again_without_a_wind_up()
    {
        using var s = new EnemyStage(new Vector2(-0.9f, 0));
        var z = Place(s, 0);
        // Waits for the moment the first blow is struck, not just for the attack state to begin;
        // the counting below starts from there.
        Assert.True(s.Until(() => z.stateMachine!.currentState is ZBWithStick_AttackState { isTriggerAttack: true }, 4f));
        // Starts at 1 with landed true because the blow just waited for is already counted. A
        // further strike needs isTriggerAttack to go false and then true again.
        int strikes = 1;
        bool landed = true;
        var seen = new HashSet<string>();
        for (int i = 0; i < 75; i++)
        {
            s.Host.Step();
            seen.Add(KindKit.Name(z.stateMachine!.currentState));
            bool now = z.AttackState.isTriggerAttack;
            if (now && !landed) strikes++;
            landed = now;
        }
        // The set must hold this one name, so a single step spent in a wind-up or a chase during
        // the 1.5 s would fail the test.
        Assert.Equal(new[] { "melee" }, seen);   // straight from one strike to the next
        Assert.True(strikes >= 2);
    }
}

public class HangingBanditTests
{
    /// <summary>
    /// The height in at.Y is where the bandit waits above the ground, and onWall picks the clinging
    /// pose over the plain hanging one.
    /// </summary>
    private static HangingBandit Place(EnemyStage s, Vector2 at, bool onWall)
    {
        HangingBandit b = null!;
        s.Host.World.Build(() => b = AmbushYard.PlaceHanging(at, onWall));
        s.Host.Step();
        return b;
    }

    [Fact]
    public void A_hanging_bandit_hit_from_out_of_sight_wakes_drops_and_lands_on_its_feet()
    {
        using var s = new EnemyStage(new Vector2(-11, 0));
        var b = Place(s, new Vector2(4, 2.5f), false);
        s.Host.StepSeconds(0.5f);
        Assert.IsType<HangingBandit_Idle>(b.stateMachine!.currentState);
        // A kinematic body is not pulled down by gravity, which is why the height is still 2.5
        // after half a second.
        Assert.True(b.Core!.Movement!.RB!.isKinematic);
        Assert.Equal(2.5f, b.transform.position.Y, 2);
        // The hero is 15 units away, so the hit alone is what wakes it. IsWakeUp is read with no
        // step in between, which means GetDamage itself must set it.
        b.GetDamage(1, 0, DamageType.None, true, null);
        Assert.True(b.IsWakeUp);
        var seen = KindKit.Walk(s, b, 4f, "HangingBandit_StandState");
        Assert.Equal(new[] { "HangingBandit_Rotation", "HangingBandit_InAir", "HangingBandit_LandState", "HangingBandit_StandState" }, seen);
        Assert.InRange(b.transform.position.Y, -0.05f, 0.1f);
    }

    [Theory]
    // woken by the hero's approach a clinging bandit leaps up and out; woken by a hit it only pushes out
    [InlineData(true)]
    [InlineData(false)]
    public void A_clinging_bandit_pushes_off_its_wall(bool byApproach)
    {
        using var s = new EnemyStage(new Vector2(-11, 0));
        var b = Place(s, new Vector2(4, 2.5f), true);
        s.Host.StepSeconds(0.3f);
        if (byApproach) s.HeroAt(1.5f);
        else b.GetDamage(1, 0, DamageType.None, true, null);
        Assert.True(s.Until(() => b.stateMachine!.currentState is HangingBandit_WakeUp, 1f));
        // Taken on the first check that finds the wake-up state, so both the leap and the plain
        // push are measured from the height at which the bandit left the wall.
        float y0 = b.transform.position.Y, top = y0;
        // The condition doubles as a sampler: it records the highest point at each check until the
        // wake-up state ends. Measuring only afterwards would miss the top of the leap.
        s.Until(() => { top = MathF.Max(top, b.transform.position.Y); return b.stateMachine!.currentState is not HangingBandit_WakeUp; }, 1f);
        Assert.True(b.transform.position.X < 3.5f, "pushed out to the open side");
        if (byApproach) Assert.True(top > y0 + 0.5f, "leapt up");
        else Assert.True(top < y0 + 0.05f, "only pushed out");
    }

    [Fact]
    public void An_invisible_hero_passing_under_it_does_not_wake_it()
    {
        using var s = new EnemyStage(new Vector2(-11, 0));
        var b = Place(s, new Vector2(4, 2.5f), false);
        // Hidden before he is moved, so that no step sees a visible hero half a unit from the spot
        // below the bandit.
        s.Hero.IsInvi = true;
        s.HeroAt(3.5f);
        s.Host.StepSeconds(1f);
        Assert.False(b.IsWakeUp);
        // He stays where he is and only becomes visible, which proves that his invisibility, not
        // his distance, had kept the bandit asleep.
        s.Hero.IsInvi = false;
        s.Host.StepSeconds(0.1f);
        Assert.True(b.IsWakeUp);
    }

    [Fact]
    public void A_bandit_that_lands_with_the_hero_in_reach_ahead_strikes_without_a_wind_up()
    {
        using var s = new EnemyStage(new Vector2(-11, 0));
        var b = Place(s, new Vector2(4, 1.5f), false);
        s.HeroAt(3.1f);
        // Both names end the walk, so a wind-up would show up as the last entry instead of being
        // passed on the way to the blow.
        var seen = KindKit.Walk(s, b, 4f, "melee", "windup");
        Assert.Equal("melee", seen[^1]);
        Assert.Contains("HangingBandit_StandState", seen);
        Assert.DoesNotContain("windup", seen);
    }

    [Fact]
    public void A_bandit_killed_by_its_first_hit_wakes_and_dies_at_once()
    {
        using var s = new EnemyStage(new Vector2(-11, 0));
        var b = Place(s, new Vector2(4, 2.5f), false);
        s.Host.StepSeconds(0.3f);
        b.GetDamage(100, 0, DamageType.None, true, null);
        // No step runs after the hit, so waking and dying both have to happen inside GetDamage.
        Assert.True(b.IsWakeUp);
        Assert.IsType<HangingBandit_DeadState>(b.stateMachine!.currentState);
    }

    [Fact]
    public void On_the_ground_it_chases_winds_up_on_the_run_and_strikes()
    {
        using var s = new EnemyStage(new Vector2(-11, 0));
        var b = Place(s, new Vector2(4, 0.5f), false);
        b.GetDamage(1, 0, DamageType.None, true, null);
        Assert.True(s.Until(() => b.stateMachine!.currentState is HangingBandit_StandState, 3f));
        s.HeroAt(0.5f);
        // Read before the walk, because the blow may land at any time after the strike state
        // begins; the last assertion allows it one more second.
        int before = s.Hero.Health!.HealthPoints;
        var seen = KindKit.Walk(s, b, 5f, "melee");
        // it runs on through its wind-up, so it may pass the hero and chase again before its blow
        Assert.Equal(new[] { "HangingBandit_StandState", "chase", "windup" }, seen.Where(n => n != "detected").Take(3));
        Assert.Equal("melee", seen[^1]);
        Assert.True(s.Until(() => s.Hero.Health.HealthPoints < before, 1f));
    }
}

public class LurkingBanditTests
{
    private static LurkingBandit Place(EnemyStage s, float x)
    {
        LurkingBandit b = null!;
        s.Host.World.Build(() => b = AmbushYard.PlaceLurking(new Vector2(x, 0)));
        s.Host.Step();
        return b;
    }

    [Fact]
    public void A_hero_in_sight_but_beyond_reach_does_not_wake_it_and_one_behind_only_turns_it()
    {
        // At 3 units ahead the hero is seen but not reached; he is then put 2.5 units behind,
        // where the bandit should face him yet stay idle.
        using var s = new EnemyStage(new Vector2(-3, 0));
        var b = Place(s, 0);
        s.Host.StepSeconds(1f);
        Assert.IsType<LurkingBandit_Idle>(b.stateMachine!.currentState);
        s.HeroAt(2.5f);
        s.Host.StepSeconds(0.5f);
        Assert.IsType<LurkingBandit_Idle>(b.stateMachine!.currentState);
        Assert.Equal(1, b.Core!.Movement!.FacingDirection);
    }

    [Fact]
    public void Within_reach_it_rises_leaps_and_strikes_once_even_when_the_leap_meets_the_hero_early()
    {
        using var s = new EnemyStage(new Vector2(-0.8f, 0));
        var b = Place(s, 0);
        int strikes = 0;
        State? last = null;
        var seen = new List<string>();
        // Until serves as an observer here: its condition runs at each check and returns true only
        // on the first one that finds the strike over. States after the strike therefore never
        // enter seen.
        s.Until(() =>
        {
            var st = b.stateMachine!.currentState;
            // Counts a change into the attack state, not the time spent in it. This comparison and
            // the next need last to hold the previous check's state, so last must be updated after
            // both.
            if (st != last && st is LurkingBandit_AttackState) strikes++;
            if (last is LurkingBandit_AttackState && st is not LurkingBandit_AttackState) return true;   // the strike is over
            if (st is LurkingBandit_AttackState) b.Jump.EndJump();   // a late end of the leap changes nothing
            last = st;
            var n = KindKit.Name(st);
            if (seen.Count == 0 || seen[^1] != n) seen.Add(n);
            return false;
        }, 2f);
        Assert.Equal(new[] { "LurkingBandit_Idle", "LurkingBandit_WakeUp", "LurkingBandit_Jump", "melee" }, seen.Take(4));
        Assert.Equal(1, strikes);
    }

    [Fact]
    public void After_a_strike_with_the_hero_still_in_reach_it_leaps_again_without_rising_or_winding_up()
    {
        using var s = new EnemyStage(new Vector2(-0.8f, 0));
        var b = Place(s, 0);
        Assert.True(s.Until(() => b.stateMachine!.currentState is LurkingBandit_AttackState, 2f));
        var x = b.transform.position.X;
        // The leap has carried the bandit to a new place, so the hero is set 0.8 units to its left
        // again, the same gap as at the start.
        s.HeroAt(x - 0.8f);
        // The walk stops at whichever of the three names comes first, so ending on the jump shows
        // that neither a wind-up nor a rise came before it.
        var seen = KindKit.Walk(s, b, 2f, "LurkingBandit_Jump", "windup", "LurkingBandit_WakeUp");
        Assert.Equal("LurkingBandit_Jump", seen[^1]);
    }

    [Fact]
    public void A_bandit_that_loses_the_hero_while_chasing_walks_one_step_hides_and_lies_in_wait_again()
    {
        using var s = new EnemyStage(new Vector2(-0.8f, 0));
        var b = Place(s, 0);
        Assert.True(s.Until(() => b.stateMachine!.currentState is LurkingBandit_AttackState, 2f));
        s.HeroAt(b.transform.position.X - 3f);
        Assert.True(s.Until(() => b.stateMachine!.currentState is LurkingBandit_ChargingState, 2f));
        // Hidden only once the chase has begun, since the path being tested starts from a chase
        // that loses its target.
        s.Hero.IsInvi = true;
        var seen = KindKit.Walk(s, b, 3f, "LurkingBandit_Idle");
        Assert.Equal(new[] { "chase", "move", "LurkingBandit_Hiden", "LurkingBandit_Idle" }, seen);
    }

    [Fact]
    public void The_first_wind_up_of_its_life_waits_the_configured_time_and_every_later_one_a_tenth_of_a_second()
    {
        using var s = new EnemyStage(new Vector2(-11, 0));
        var b = Place(s, 0);
        s.Host.StepSeconds(0.2f);
        Assert.Equal(0f, b.PrepareAttackState.delayTime);
        b.PrepareAttackState.delayTime = 0;
        s.HeroAt(-3f);
        // Enters the wind-up directly, without the states that would lead to it. The next
        // assertion comes before any step, so entering must itself load the wait from DelayTime.
        b.stateMachine!.ChangeState(b.PrepareAttackState);
        Assert.Equal(b.PrepareAttackState.DelayTime, b.PrepareAttackState.delayTime, 3);
        // Three similar names meet here: DelayTime is the configured wait, _delayTime the length
        // used for later ones, and delayTime what is left of the current one. Leaving 0.001 s,
        // less than one step, ends the first wind-up almost at once, after which both lower-case
        // values must read 0.1.
        b.PrepareAttackState.delayTime = 0.001f;
        s.Host.StepSeconds(0.05f);
        Assert.Equal(0.1f, b.PrepareAttackState._delayTime);
        Assert.Equal(0.1f, b.PrepareAttackState.delayTime, 3);
    }
}
