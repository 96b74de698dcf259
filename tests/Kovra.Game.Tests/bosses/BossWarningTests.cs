using Kovra.Enemy;
using Kovra.Engine;

namespace Kovra.Game.Tests;

/// <summary>A mini-boss is announced when the hero reaches its arena, once a visit: not at the stage's start, not again after a death.</summary>
public class BossWarningTests
{
    private static bool Showing => GameHost.Current.World.FindObjectsOfType<BossNotice>().Any(n => n.gameObject.activeInHierarchy);

    [Theory]
    [InlineData("z3map4", Kovra.Defines.EnemyType.MiniBossBirdOfDeath)]
    [InlineData("z3map8", Kovra.Defines.EnemyType.Gashadokuro)]
    public void The_warning_waits_for_the_arena_and_is_not_repeated_after_a_death(string scene, Kovra.Defines.EnemyType kind)
    {
        using var run = new BossStageRun(scene);
        bool early = false;
        for (int f = 0; f < 250; f++) { run.Host.Step(Clock.FixedDelta); early |= Showing; }
        Assert.False(early, "no warning while the arena is still far off");
        var boss = GameHost.Current.World.FindObjectsOfType<EnemyBase>().First(e => e.EnemyType == kind);
        // set down just inside the warning's reach, on the floor before the arena
        var at = new Microsoft.Xna.Framework.Vector3(boss.transform.position.X - Kovra.BossPresence.WarnReach + 1f, 2.2f, 0);
        run.Hero!.transform.position = at;
        if (run.Hero.Rb is { } body) { body.position = new Microsoft.Xna.Framework.Vector2(at.X, at.Y); body.velocity = Microsoft.Xna.Framework.Vector2.Zero; }
        bool shown = false;
        for (int f = 0; f < 100 && !shown; f++) { run.Host.Step(Clock.FixedDelta); shown = Showing; }
        Assert.True(shown, "the warning shows at the arena");
        run.Host.StepFrames(300);
        var hero = run.Hero!;
        for (int i = 0; i < 20 && !hero.IsDead(); i++) { hero.TakeDamage(99, false, 0f, Kovra.Defines.DamageType.None, false); run.Host.StepFrames(25); }
        bool again = false;
        for (int f = 0; f < 600; f++) { run.Host.Step(Clock.FixedDelta); again |= Showing; }
        Assert.True(run.Hero is { } back && back != hero && !back.IsDead(), "the hero is back");
        Assert.False(again, "not warned again in the same visit");
    }
}
