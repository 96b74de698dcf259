/*
 * Checks that a newly staged hero, after twenty frames, stands idle within 0.05 of ground height
 * with five health points.
 */
using Kovra.Player;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

public class HeroMovementTests
{
    [Fact]
    public void The_hero_starts_standing_on_the_ground_with_full_health()
    {
        using var s = new HeroStageHost();
        s.Frames(20);
        Assert.IsType<PlayerIdleState>(s.State);
        Assert.InRange(s.Pos.Y, -0.05f, 0.05f);
        Assert.Equal(5, s.Hero.Health!.HealthPoints);
    }
}
