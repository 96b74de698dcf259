using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

/// <summary>A hero that drops through a pit while it cannot be hit is not lost below the stage for good.</summary>
public sealed class LostHeroTests
{
    [Fact]
    public void A_hero_that_falls_past_a_pit_while_it_cannot_be_hit_dies_below_the_stage_and_the_stage_starts_again()
    {
        using var run = new StageRun("z1map4");
        for (int i = 0; i < 100; i++) run.Host.Step(Clock.FixedDelta);
        var hero = run.Hero!;
        float bottom = GameHost.Current.World.FindObjectsOfType<TiledMapRoot>().Single().Bounds.Min.Y;

        // over the wide pit, clear of its moving plank, still shut to hits from a blow just taken
        hero.transform.position = new Vector3(41f, bottom + 3f, 0);
        for (int i = 0; i < 300 && hero.transform.position.Y > bottom - 9f; i++)
        {
            hero.Health!.SetCanHit(false);
            run.Host.Step(Clock.FixedDelta);
        }
        hero.Health!.SetCanHit(true);
        Assert.False(hero.IsDead());
        Assert.True(hero.transform.position.Y <= bottom - 9f, "the hero is below the pit's trigger");

        Player.Player? now = null;
        for (int i = 0; i < 600 && (now is null || now == hero); i++)
        {
            run.Host.Step(Clock.FixedDelta);
            now = run.Hero;
        }
        Assert.NotNull(now);
        Assert.NotSame(hero, now);
        Assert.True(now!.transform.position.Y > bottom, "back on the stage");
    }
}

/// <summary>A hero who climbs over a piece's outer wall stands on its top instead of dropping off the far side.</summary>
public sealed class PieceSideTests
{
    [Theory]
    [InlineData("z1map99", 1f)]      // the tree's arena: its right wall is low enough to climb
    [InlineData("z1map99", -1f)]
    [InlineData("z1map1", 1f)]
    public void A_hero_pushing_past_the_pieces_side_stays_on_it(string scene, float push)
    {
        using var run = new StageRun(scene);
        for (int i = 0; i < 100; i++) run.Host.Step(Clock.FixedDelta);
        var hero = run.Hero!;
        var bounds = GameHost.Current.World.FindObjectsOfType<TiledMapRoot>().Single().Bounds;

        float edge = push > 0 ? bounds.Max.X : bounds.Min.X;
        hero.transform.position = new Vector3(edge - push * 0.5f, bounds.Max.Y - 1f, 0);   // above the wall's top
        try
        {
            run.Host.Input.SetAxis("Horizontal", push);
            for (int i = 0; i < 240; i++)
            {
                hero.Health!.SetCanHit(false);   // the arena's boss does not decide this
                run.Host.Step(Clock.FixedDelta);
                Assert.InRange(hero.transform.position.X, bounds.Min.X - 0.01f, bounds.Max.X + 0.01f);
            }
        }
        finally { run.Host.Input.SetAxis("Horizontal", 0); }
        Assert.Same(hero, run.Hero);
        Assert.False(hero.IsDead());
        Assert.True(hero.transform.position.Y > bounds.Min.Y, "still on the piece");
    }
}
