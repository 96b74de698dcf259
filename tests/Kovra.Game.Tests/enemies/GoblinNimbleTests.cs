/*
 * Checks the nimble goblin's way from noticing the hero to its lunge, and when that lunge can
 * hurt. The tests place one goblin at 0 facing left, put the hero at a chosen x and step the stage
 * until a state or a loss of health appears. A lunge has two parts: a crouch, during which
 * IsAttack is false, and a leap, which hurts on contact. The later tests follow that flag through
 * a full lunge and through one that is broken off.
 */
using Kovra.Defines;
using Kovra.Enemy;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

public class GoblinNimbleTests
{
    private static GoblinNimble Place(EnemyStage s, float x, bool faceLeft = true) =>
        s.Place<GoblinNimble>(x, EnemyType.GoblinNimble, (go, _) => EnemyTemplates.BuildGoblinNimble(go), faceLeft);

    /// <summary>
    /// Most arms name the goblin's own states, but its death is recognised by the shared DeadState.
    /// States outside the list show as "?".
    /// </summary>
    private static string Name(State? st) => st switch
    {
        GoblinNimble_MoveState => "move",
        GoblinNimble_PlayerDetectedState => "detected",
        GoblinNimble_ChargingState => "chase",
        GoblinNimble_PrepareAttackState => "windup",
        GoblinNimble_AttackState => "lunge",
        DeadState => "dead",
        _ => "?",
    };

    [Theory]
    // hero x (goblin at 0 facing left) → the states up to its first lunge
    [InlineData(-2f, "move lunge")]                      // within reach when noticed: straight from noticing, no wind-up
    [InlineData(-4.5f, "move detected chase windup lunge")]
    [InlineData(2f, "move detected chase windup lunge")]  // behind: turns, and the lunge's reach is ahead only
    [InlineData(-11f, "move")]
    public void Hero_placements_and_the_goblins_answer(float heroX, string states)
    {
        using var s = new EnemyStage(new Vector2(heroX, 0));
        var e = Place(s, 0);
        var seen = new List<string>();
        s.Until(() =>
        {
            var n = Name(e.stateMachine!.currentState);
            // The state is sampled as the stage runs, so one that is entered and left between two
            // samples does not appear in the list.
            if (seen.Count == 0 || seen[^1] != n) seen.Add(n);
            return n == "lunge";
        }, heroX < -10 ? 0.5f : 6f);
        // The result of Until is not used, because the hero at -11 is never met and that run
        // simply ends after half a second. The comparison covers the whole list, so an extra state
        // fails too.
        Assert.Equal(states.Split(' '), seen);
    }

    [Fact]
    public void The_lunge_crouches_harmlessly_then_hurts_on_contact_and_ends_in_the_patrol()
    {
        using var s = new EnemyStage(new Vector2(-2f, 0));
        var e = Place(s, 0);
        Assert.True(s.Until(() => e.stateMachine!.currentState is GoblinNimble_AttackState, 3f));
        Assert.False(e.AttackState.IsAttack);
        // Stops 0.05 seconds before the crouch ends, the latest point at which the goblin must
        // still be harmless and standing still.
        s.Host.StepSeconds(GoblinNimble_AttackState.Crouch - 0.05f);
        Assert.False(e.AttackState.IsAttack);
        Assert.Equal(0f, e.Core!.Movement!.RB!.velocity.X, 2);
        int before = s.Hero.Health!.HealthPoints;
        Assert.True(s.Until(() => s.Hero.Health.HealthPoints < before, 1f), "the leap should reach the hero");
        Assert.Equal(before - e.EnemyConfig.Atk, s.Hero.Health.HealthPoints);
        Assert.True(s.Until(() => e.stateMachine!.currentState is not GoblinNimble_AttackState, 2f));
        Assert.IsType<GoblinNimble_MoveState>(e.stateMachine!.currentState);
        // The flag must be down again once the patrol resumes, or brushing against a walking
        // goblin would hurt.
        Assert.False(e.AttackState.IsAttack);
    }

    public enum Leave { Death, Patrol }

    [Theory]
    [InlineData(Leave.Death)]
    [InlineData(Leave.Patrol)]
    public void A_lunge_left_during_its_crouch_never_leaps_so_touching_the_goblin_afterwards_is_harmless(Leave how)
    {
        using var s = new EnemyStage(new Vector2(-2f, 0));
        var e = Place(s, 0);
        Assert.True(s.Until(() => e.stateMachine!.currentState is GoblinNimble_AttackState, 3f));
        // Goes a little way into the crouch, so the leap is still ahead when the lunge is broken
        // off.
        s.Host.StepSeconds(0.1f);
        if (how == Leave.Death) e.GetDamage(100, 0, DamageType.None, true, null);
        else e.stateMachine!.ChangeState(e.MoveState);
        // until the goblin has patrolled again (after which a fresh lunge may leap), the left lunge never leaps
        bool patrolled = false;
        for (int i = 0; i < 20; i++)
        {
            s.Host.Step();
            // The goblin is tested first because a killed one may be gone by then. Once set, the
            // flag stays set; a dead goblin does not patrol, so after a death all 20 steps are
            // checked.
            patrolled |= e && e.stateMachine!.currentState is GoblinNimble_MoveState;
            if (!patrolled) Assert.False(e.AttackState.IsAttack);
        }
        if (how == Leave.Death) Assert.Equal(0f, e.Core!.Movement!.RB!.velocity.X, 2);
    }
}
