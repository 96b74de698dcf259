using Kovra.Engine;

namespace Kovra.Game.Tests;

/// <summary>
/// A boss keeps fighting a hero who stops: walked into its arena, a few blades thrown from where he stands, then
/// standing still or only jumping in place, the hero is hurt within a bounded time (every boss's skills reach past
/// the blade's flight, and a mini-boss walks to him).
/// </summary>
public class BossEngageTests
{
    private readonly Xunit.Abstractions.ITestOutputHelper _out;
    public BossEngageTests(Xunit.Abstractions.ITestOutputHelper output) => _out = output;

    public enum Then { Stand, Jump }

    // scene, where the hero stops, blades thrown, what he does then
    [Theory]
    [InlineData("z1map99", 26.3f, 5, Then.Stand)]      // 21 units from the elder tree: a blade reaches, its old sight did not
    [InlineData("z1map99", 26.3f, 5, Then.Jump)]
    [InlineData("z3map99", 11.4f, 5, Then.Stand)]      // 19 units from the fox spirit, out of her sight
    [InlineData("z3map99", 11.4f, 5, Then.Jump)]
    [InlineData("z3map99", 29f, 0, Then.Stand)]        // walked up to her and stood inside her
    [InlineData("z2map8", 44.5f, 0, Then.Stand)]       // run past the samebito to its barred gate
    [InlineData("z2map8", 22f, 3, Then.Stand)]
    [InlineData("z2map99", 20f, 3, Then.Stand)]
    [InlineData("z1map6", 40f, 3, Then.Stand)]
    [InlineData("z2map4", 20f, 3, Then.Stand)]        // the blades unmask the kappa, which then comes for him
    [InlineData("z3map4", 60f, 0, Then.Stand)]        // set down at the bird of death's arena
    [InlineData("z3map8", 78f, 0, Then.Stand)]        // and at the great skeleton's
    public void An_idle_hero_in_the_arena_is_hurt(string scene, float standX, int throws, Then then)
    {
        using var run = new BossStageRun(scene);
        var input = run.Host.Input;
        for (int i = 0; i < 300 && run.Hero is null; i++) run.Host.Step(Clock.FixedDelta);
        Assert.NotNull(run.Hero);
        // the forest's mini-boss arenas lie past pits and thorns: the hero is set down at their edge
        if (scene.StartsWith("z3map", StringComparison.Ordinal) && scene != "z3map99") { run.Host.StepFrames(60); SetHeroAt(run, standX); run.Host.StepFrames(10); }
        else WalkTo(run, standX);
        int start = MainStats.Instance!.CurrentHealth;
        for (int i = 0; i < throws * 20; i++)
        {
            input.SetButton("Skill1", i % 20 < 2);
            run.Host.Step(Clock.FixedDelta);
        }
        input.SetButton("Skill1", false);
        int hurtAt = -1;
        for (int f = 0; f < 1500 && hurtAt < 0; f++)
        {
            if (then == Then.Jump) input.SetButton("Jump", f % 50 < 8);
            run.Host.Step(Clock.FixedDelta);
            if (MainStats.Instance!.CurrentHealth < start || run.Hero is null || run.Hero.IsDead()) hurtAt = f;
        }
        _out.WriteLine($"{scene} at {standX}, {then}: hurt after {hurtAt} frames ({Bosses()})");
        Assert.True(hurtAt >= 0, $"{scene}: a hero standing at {run.Hero?.transform.position} kept {MainStats.Instance!.CurrentHealth} hearts for 1500 frames ({Bosses()})");
    }

    private static string Bosses() => string.Join(", ", GameHost.Current.World.FindObjectsOfType<Kovra.Enemy.EnemyBase>()
        .Where(e => e.EnemyConfig.isBoss).Select(e => $"{e.name} at {e.transform.position} in {e.stateMachine?.currentState?.GetType().Name}, seen {e.IsVisible}"));

    /// <summary>Sets the hero down at <paramref name="x"/> just over the floor (at 2), at rest.</summary>
    internal static void SetHeroAt(BossStageRun run, float x)
    {
        var at = new Microsoft.Xna.Framework.Vector3(x, 2.2f, 0);
        run.Hero!.transform.position = at;
        if (run.Hero.Rb is { } body) { body.position = new Microsoft.Xna.Framework.Vector2(at.X, at.Y); body.velocity = Microsoft.Xna.Framework.Vector2.Zero; }
    }

    /// <summary>Holds right until the hero is at <paramref name="x"/>, jumping whatever stops him.</summary>
    internal static void WalkTo(BossStageRun run, float x)
    {
        var input = run.Host.Input;
        float lastX = float.MinValue;
        int stuck = 0;
        for (int i = 0; i < 3000 && run.Hero is { } h && h.transform.position.X < x; i++)
        {
            // the fox spirit's charm swaps left and right for a while
            input.SetAxis("Horizontal", h.InvertMove ? -1 : 1);
            float hx = h.transform.position.X;
            stuck = MathF.Abs(hx - lastX) < 0.01f ? stuck + 1 : 0;
            lastX = hx;
            input.SetButton("Jump", stuck is > 3 and < 15);
            if (stuck > 30) stuck = 0;
            run.Host.Step(Clock.FixedDelta);
        }
        input.SetButton("Jump", false);
        input.SetAxis("Horizontal", 0);
    }
}

/// <summary>An arena holds the hero in the fight: its side walls cannot be climbed, and the view keeps the boss in it.</summary>
public class BossArenaTests
{
    [Theory]
    [InlineData("z2map99", 1)]
    [InlineData("z2map99", -1)]
    [InlineData("z3map99", 1)]
    [InlineData("z3map99", -1)]
    public void Holding_into_a_side_wall_and_jumping_does_not_climb_it(string scene, int side)
    {
        using var run = new BossStageRun(scene);
        var input = run.Host.Input;
        for (int i = 0; i < 300 && run.Hero is null; i++) run.Host.Step(Clock.FixedDelta);
        float top = float.MinValue;
        for (int f = 0; f < 900; f++)
        {
            input.SetAxis("Horizontal", run.Hero is { InvertMove: true } ? -side : side);
            input.SetButton("Jump", f % 16 < 8);
            run.Host.Step(Clock.FixedDelta);
            // by then he has long reached the wall (on the way a raft may lift him higher)
            if (f >= 600 && run.Hero is { } h && !h.IsDead()) top = MathF.Max(top, h.transform.position.Y);
        }
        // the floor is at 2; a double jump from it rises some 5 units, a wall climb takes him to the walls' top at 13
        Assert.True(top < 8f, $"{scene}: the hero climbed to {top}");
    }

    // goal, hero, boss, room (half the view's width less the margin) -> the view's centre
    [Theory]
    [InlineData(20f, 18f, 30f, 14f, 20f)]     // both already in view: the view stays
    [InlineData(10f, 8f, 30f, 14f, 16f)]      // the boss beyond the view's right: the view slides just far enough
    [InlineData(40f, 44f, 21f, 14f, 35f)]     // the boss behind the hero's back
    [InlineData(20f, 10f, 45f, 14f, 24f)]     // too far apart for both: the hero kept at the side nearest the boss
    public void The_view_slides_to_keep_hero_and_boss(float goal, float hero, float boss, float room, float expected)
    {
        Assert.Equal(expected, Kovra.Stage.BossFraming.Frame(goal, hero, boss, room), 3);
    }

    [Theory]
    [InlineData("z2map8", 44.5f)]
    [InlineData("z3map99", 46f)]
    public void The_boss_stays_in_view_of_a_hero_at_the_far_end_of_its_arena(string scene, float standX)
    {
        using var run = new BossStageRun(scene);
        for (int i = 0; i < 300 && run.Hero is null; i++) run.Host.Step(Clock.FixedDelta);
        BossEngageTests.WalkTo(run, standX);
        var boss = GameHost.Current.World.FindObjectsOfType<Kovra.Enemy.EnemyBase>().First(e => e.EnemyConfig.isBoss);
        int seen = 0, frames = 0;
        for (int f = 0; f < 600 && run.Hero is { } h && !h.IsDead() && !boss.IsDestroyed; f++, frames++)
        {
            run.Host.Step(Clock.FixedDelta);
            if (boss.IsVisible) seen++;
        }
        Assert.True(frames > 0);
        Assert.True(seen >= frames * 9 / 10, $"{scene}: the boss was in view {seen} of {frames} frames");
    }
}
