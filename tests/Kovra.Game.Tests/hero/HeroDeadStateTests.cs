/*
 * Checks the hero's dead state: what it blocks while the hero lies there, how long it lasts and
 * when it passes the death on. Both tests kill the hero with one large hit and step frames of 0.02
 * s until HandedOn is set, once with a pause in between and once with the victory screen reported
 * as showing.
 */
using Kovra.Defines;
using Kovra.Player;

namespace Kovra.Game.Tests;

public class HeroDeadStateTests
{
    private static void Kill(HeroStageHost s) => s.Hero.Health!.TakeDamage(999, true, 0, DamageType.None, false, null);

    [Fact]
    public void The_fallen_hero_lies_still_takes_no_input_and_is_handed_on_once_after_four_seconds_of_play()
    {
        using var s = CombatKit.Stage();
        s.Axis(1);
        s.Frames(10);
        Kill(s);
        Assert.IsType<PlayerDeadState>(s.State);
        Assert.Equal(PlayerAnimState.death, s.Hero.Anim!.Current);
        var dead = s.Hero;
        s.Frames(2);
        Assert.Equal(0, s.Velocity.X, 0.01f);
        s.Tap("Jump");
        s.Tap("Skill3");
        Assert.IsType<PlayerDeadState>(s.State);
        Assert.False(dead.Health!.GetCanHit());

        GameConfig.Instance!.PauseGame(true);             // a pause holds the count
        // Three seconds that must not count. If they did, the loop below would end near 50 frames,
        // or 1 s, and miss the range.
        s.Frames(150);
        GameConfig.Instance.PauseGame(false);
        Assert.False(dead.DeadState.HandedOn);
        int frames = 6;                                    // already lain for the frames above
        while (!dead.DeadState.HandedOn && frames++ < 400) s.Host.Step();
        Assert.InRange(frames * 0.02f, 3.98f, 4.1f);
        Assert.False(dead.InputHandler!.CanControl);
    }

    [Fact]
    public void A_death_while_the_victory_screen_shows_is_not_handed_on()
    {
        // VictoryShowing is static and outlives the stage, so the finally block puts it back even
        // when a check fails.
        var keep = PlayerDeadState.VictoryShowing;
        try
        {
            PlayerDeadState.VictoryShowing = () => true;
            using var s = CombatKit.Stage();
            var hero = s.Hero;
            Kill(s);
            s.Frames(260);
            Assert.True(hero.DeadState.HandedOn);
            Assert.Same(hero, Player.Player.Instance);     // no reload followed
            Assert.True(hero.InputHandler!.CanControl);
            Assert.Equal(0, s.Stats.TotalRebirthInMap);
        }
        finally { PlayerDeadState.VictoryShowing = keep; }
    }
}
