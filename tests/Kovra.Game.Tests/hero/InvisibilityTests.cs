/*
 * Checks the invisibility skill from the press of Skill2 to its end, which comes by running out,
 * by a throw or by a jump. The tests watch the state together with IsInvi, since both have to
 * change at the same time.
 */
using Kovra.Player;

namespace Kovra.Game.Tests;

public class InvisibilityTests
{
    [Fact]
    public void Invisibility_slows_the_hero_fades_it_and_a_second_press_restarts_the_full_time()
    {
        using var s = CombatKit.Stage();
        s.Tap("Skill2");
        Assert.IsType<PlayerInviState>(s.State);
        Assert.True(s.Hero.IsInvi);
        Assert.True(s.Hero.Anim!.IsGhost);
        s.Axis(1);
        s.Frames(10);
        var st = s.Hero.Stats;
        // The reduction is a percentage: a value of 25 would leave three quarters of MoveSpeed.
        Assert.Equal(st.MoveSpeed * (1 - st.MoveReducePecent / 100f), s.Velocity.X, 0.05f);
        s.Frames(40);
        s.Tap("Skill2");
        // About a second has passed since the first press, so a timer that had not restarted would
        // be far outside the 0.05 s allowed.
        Assert.Equal(st.TimeInvi, s.Hero.InviState.TimeLeft, 0.05f);
        s.Axis(0);
        Assert.True(s.Until(() => s.State is not PlayerInviState, (int)(st.TimeInvi / 0.02f) + 5));
        Assert.IsType<PlayerIdleState>(s.State);
        Assert.False(s.Hero.IsInvi);
        Assert.False(s.Hero.Anim.IsGhost);
    }

    [Fact]
    public void A_throw_is_held_back_for_the_first_fifth_of_a_second_then_ends_invisibility_with_the_blade()
    {
        using var s = CombatKit.Stage();
        var log = new CombatKit.ThrowLog(s.Hero);
        s.Tap("Skill2");
        s.Tap("Skill1");
        Assert.IsType<PlayerInviState>(s.State);
        Assert.Equal(0, log.Count);
        // Skill1 is not pressed again: the early press is kept and carried out within these 20
        // frames.
        Assert.True(s.Until(() => log.Count == 1, 20));
        Assert.False(s.Hero.IsInvi);
        Assert.IsType<PlayerIdleState>(s.State);
    }

    [Fact]
    public void Jumping_ends_invisibility()
    {
        using var s = CombatKit.Stage();
        s.Tap("Skill2");
        s.Frames(5);
        s.Tap("Jump");
        Assert.IsType<PlayerJumpState>(s.State);
        Assert.False(s.Hero.IsInvi);
    }
}
