using Kovra.Engine;
using Kovra.Player;
using Kovra.Stage;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

/// <summary>
/// Where the zone-1 flags stand: a hero brought back at one who keeps a direction held for a moment (as a thumb still
/// on the pad does) is still on his feet, not back in the pit he died in nor in the next one.
/// </summary>
public sealed class CheckpointFootingTests
{
    /// <summary>A moment of a held direction: long enough to see where the hero is going and let go.</summary>
    private const int HeldFrames = 30;

    public static TheoryData<string, int> ZoneOneFlagsAndDirections()
    {
        var data = new TheoryData<string, int>();
        foreach (var (scene, zone, _) in StageRunTests.Pieces())
            if (zone == Kovra.Defines.MapType.Suburban)
                foreach (var dir in new[] { -1, 1 }) data.Add(scene, dir);
        return data;
    }

    private static List<Vector3> Flags() =>
        GameObject.FindObjectOfType<MapManager>()!.CurrentMap!.GetComponent<TiledMapRoot>()!
            .GetComponentsInChildren<TiledProperties>().Where(p => p.Type == "CheckpointKovra").Select(p => p.transform.position)
            .OrderBy(p => p.X).ToList();

    private static void QuietTeachers()
    {
        foreach (var t in GameHost.Current.World.FindObjectsOfType<TutNPC>()) t.canTriger = false;
    }

    /// <summary>Holds <paramref name="dir"/> for a moment from when the hero first moves, lets go and waits: whether he
    /// went down a pit (its fall trigger below, anywhere over its width), and where he was let go.</summary>
    private static (bool fell, Vector3 at) HoldAMoment(StageRun run, int dir)
    {
        var pits = run.Host.World.FindObjectsOfType<Collider2D>().Where(c => c.CompareTag("Hole")).Select(c => c.bounds).ToList();
        var hero = run.Hero!;
        bool InAPit()
        {
            var p = hero.transform.position;
            return pits.Any(b => p.X > b.Min.X && p.X < b.Max.X && p.Y < b.Max.Y + 1f);
        }
        float x0 = hero.transform.position.X;
        run.Host.Input.SetAxis("Horizontal", dir);
        for (int i = 0; i < 200 && MathF.Abs(hero.transform.position.X - x0) < 0.05f; i++) run.Host.Step();
        for (int i = 0; i < HeldFrames; i++) { run.Host.Step(); if (InAPit()) return (true, hero.transform.position); }
        run.Host.Input.SetAxis("Horizontal", 0);
        var at = hero.transform.position;
        for (int i = 0; i < 100 && run.Hero == hero && !hero.IsDead(); i++)
        {
            run.Host.Step();
            if (InAPit()) return (true, at);
        }
        return (false, at);
    }

    [Theory]
    [MemberData(nameof(ZoneOneFlagsAndDirections))]
    public void A_hero_set_down_at_a_flag_who_holds_a_direction_for_a_moment_stays_on_his_feet(string scene, int dir)
    {
        using var run = StageRun.Awake(scene);
        var flags = Flags();
        var fell = new List<string>();
        foreach (var flag in flags)
        {
            run.Host.Scenes.LoadNow(scene);
            for (int i = 0; i < 200 && run.Hero?.StateMachine.CurrentState is null; i++) run.Host.Step();
            run.Host.StepFrames(5);
            QuietTeachers();
            run.PutHero(new Vector2(flag.X, flag.Y + 0.05f));
            run.Host.StepFrames(3);
            var (down, at) = HoldAMoment(run, dir);
            if (down) fell.Add($"the flag at {flag.X:0.0},{flag.Y:0.0} (let go at {at.X:0.0},{at.Y:0.0})");
        }
        Assert.True(fell.Count == 0, $"{scene}, held {(dir < 0 ? "left" : "right")}: " + string.Join("; ", fell));
    }

    [Fact]
    public void Reborn_at_the_first_flag_of_the_first_stage_with_left_held_the_hero_does_not_drop_back_into_the_pit()
    {
        using var run = StageRun.Awake("z1map1");
        QuietTeachers();
        var flag = Flags()[0];
        run.PutHero(new Vector2(flag.X, flag.Y + 0.05f));
        run.Host.StepFrames(5);
        Assert.Equal(flag, MainStats.Instance!.LastCheckpoint);

        // into the pit before the flag
        var pit = run.Host.World.FindObjectsOfType<Collider2D>().Where(c => c.CompareTag("Hole") && c.bounds.center.X < flag.X)
            .OrderByDescending(c => c.bounds.center.X).First();
        var span = pit.bounds;
        var dead = run.Hero!;
        run.PutHero(new Vector2(span.center.X, span.Max.Y + 1f));
        // left is held from the fall, through the reload and the rebirth
        run.Host.Input.SetAxis("Horizontal", -1);
        for (int i = 0; i < 800 && !(run.Hero is { } h && h != dead && h.StateMachine.CurrentState is not null); i++) run.Host.Step();
        Assert.NotSame(dead, run.Hero);
        QuietTeachers();
        var reborn = run.Hero!;
        Assert.InRange(reborn.transform.position.X, flag.X - 0.1f, flag.X + 0.1f);

        var (down, at) = HoldAMoment(run, -1);
        Assert.False(down, $"the reborn hero fell back in: let go at {at}, the pit {span.Min.X}..{span.Max.X}");
        Assert.Same(reborn, run.Hero);
    }
}
