/*
 * Checks what the hero does once it is put into one of the end gate states: it walks on, or walks
 * briefly and then holds a victory pose. The tests enter the states directly through the state
 * machine instead of reaching a gate, then step frames of 0.02 s and compare animation, speed and
 * position. They also cover entry in mid-air and that input and damage have no effect.
 */
using Kovra.Player;

namespace Kovra.Game.Tests;

public class HeroEndGateStateTests
{
    public enum Gate { Reach, Victory1, Victory2, Victory3 }

    private static PlayerEndGateReach StateOf(Player.Player p, Gate g) => g switch
    {
        Gate.Victory1 => p.EndGateVictory1State,
        Gate.Victory2 => p.EndGateVictory2State,
        Gate.Victory3 => p.EndGateVictory3State,
        _ => p.EndGateReachState,
    };

    // No star: the hero walks on with the run. Stars: it walks a moment (0.3 s for two, 1 s otherwise), stops and poses.
    [Theory]
    [InlineData(Gate.Reach, PlayerAnimState.run, 0f)]
    [InlineData(Gate.Victory1, PlayerAnimState.victory1, 1f)]
    [InlineData(Gate.Victory2, PlayerAnimState.victory2, 0.3f)]
    [InlineData(Gate.Victory3, PlayerAnimState.victory3, 1f)]
    public void At_the_end_gate_the_hero_walks_on_and_with_stars_stops_in_a_victory_pose(Gate gate, PlayerAnimState pose, float walk)
    {
        using var s = CombatKit.Stage();
        int hp = CombatKit.HeroHealth(s);
        s.Hero.StateMachine.ChangeState(StateOf(s.Hero, gate));
        s.Host.Step();
        Assert.Equal(PlayerAnimState.run, s.Hero.Anim!.Current);   // on the ground it walks first
        // One step has been taken already, so the count starts at 1. A walk of 0.3 s must end
        // within frames 15 to 19 and one of 1 s within 50 to 54. For Reach the pose is the run
        // itself, so the loop takes no step.
        int frames = 1;
        while (s.Hero.Anim!.Current != pose && frames++ < 100) s.Host.Step();
        if (gate == Gate.Reach)
        {
            s.Frames(100);
            Assert.Equal(s.Hero.Stats.MoveSpeed, s.Velocity.X, 0.1f);
        }
        else
        {
            Assert.InRange(frames * 0.02f, walk, walk + 0.08f);
            // Gives the hero ten frames to come to rest before its position is noted.
            s.Frames(10);
            float x = s.Pos.X;
            s.Frames(50);
            Assert.Equal(x, s.Pos.X, 0.01f);
            Assert.Equal(pose, s.Hero.Anim.Current);
            Assert.False(s.Hero.hand!.gameObject.activeSelf);
        }
        s.Tap("Skill3");                                   // no input is taken, no hit lands
        s.Hero.TakeDamage(1, true, 0, Defines.DamageType.None, false);
        Assert.Same(StateOf(s.Hero, gate), s.State);
        Assert.Equal(hp, CombatKit.HeroHealth(s));
    }

    [Fact]
    public void Reaching_the_gate_in_the_air_falls_with_the_air_pose_then_walks_on_landing()
    {
        using var s = CombatKit.Stage();
        s.Tap("Jump");
        s.Frames(5);
        s.Hero.StateMachine.ChangeState(s.Hero.EndGateReachState);
        // Read without a step in between: entering the state in the air must set the pose at once.
        Assert.Equal(PlayerAnimState.inAir, s.Hero.Anim!.Current);
        Assert.True(s.Until(() => s.Hero.Anim.Current == PlayerAnimState.run, 120));
        s.Frames(20);
        Assert.Equal(s.Hero.Stats.MoveSpeed, s.Velocity.X, 0.1f);
    }
}
