/*
 * Exercises moving platforms built from their templates, together with what they do to a hero or a
 * crate on them. Place sets up a platform and activates it, and the tests then step a
 * HeroStageHost and watch node numbers, positions, parents and stats. The effects are meant to be
 * undone on leaving: a rider is detached, mud gives back speed and jumping, and the crusher's
 * count returns to zero. Several tests therefore move the hero off again and check what remains.
 */
using Kovra.Engine;
using Kovra.Player;
using Kovra.Stage;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

/// <summary>Moving platforms from their shipped templates: paths, riders, mud and the crusher.</summary>
public sealed class MovingPlatformTests
{
    private static MovingPlatform Place(string template, Vector2 at, Action<MovingPlatform>? init = null)
    {
        PlatformLooks.Register();
        var go = Behaviour.Instantiate(Resources.Load<GameObject>(template)!);
        go.transform.position = new Vector3(at, 0);
        var p = go.GetComponent<MovingPlatform>()!;
        // The caller's settings go in before activation, so the platform starts with its final
        // path, speed and wait times.
        init?.Invoke(p);
        go.SetActive(true);
        return p;
    }

    /// <summary>
    /// Each string lists node indexes in visiting order. BACK_FORTH turns round at the end (2 then
    /// 1), LOOP goes from 2 straight to 0, ONCE stops at the last node and LOOP_ONCE stops after
    /// coming back to 0.
    /// </summary>
    [Theory]
    [InlineData(MovingPlatform.MovingPlatformType.BACK_FORTH, "0 1 2 1 0 1 2 1")]
    [InlineData(MovingPlatform.MovingPlatformType.LOOP, "0 1 2 0 1 2 0 1")]
    [InlineData(MovingPlatform.MovingPlatformType.ONCE, "0 1 2")]
    [InlineData(MovingPlatform.MovingPlatformType.LOOP_ONCE, "0 1 2 0")]
    public void A_platform_visits_its_nodes_in_the_order_of_its_kind(MovingPlatform.MovingPlatformType kind, string order)
    {
        MovingPlatform p = null!;
        // The host runs the extra callback while it is being constructed, so p is set by the time
        // the next statement reads it.
        using var s = new HeroStageHost(new Vector2(-3, 0), extra: () => p = Place(PlatformLooks.PlatformTemplate, new Vector2(10, 6), q =>
        {
            q.platformType = kind; q.speed = 4f; q.travel = Vector2.Zero;
            q.localNodes = new[] { Vector3.Zero, new Vector3(4, 0, 0), new Vector3(4, 2, 0) };
            q.waitTimes = new[] { 0.2f, 0.2f, 0.2f };
        }));
        var seen = new List<int> { p.Current };
        // 600 steps leave time for the longest listed sequence. A node is noted only when Current
        // changes, so waiting at a node adds no repeats.
        for (int i = 0; i < 50 * 12; i++)
        {
            s.Host.Step();
            if (p.Current != seen[^1]) seen.Add(p.Current);
        }
        var expected = order.Split(' ').Select(int.Parse).ToList();
        // The two endless kinds go on past the listed nodes, so just the beginning is compared.
        // The kinds that end must also match in length and have Started false.
        Assert.Equal(expected, seen.Take(expected.Count).ToList());
        if (kind is MovingPlatform.MovingPlatformType.ONCE or MovingPlatform.MovingPlatformType.LOOP_ONCE)
        {
            Assert.Equal(expected.Count, seen.Count);
            Assert.False(p.Started);
        }
    }

    [Fact]
    public void A_platform_waits_at_each_node_for_its_wait()
    {
        MovingPlatform p = null!;
        using var s = new HeroStageHost(new Vector2(-3, 0), extra: () => p = Place(PlatformLooks.PlatformTemplate, new Vector2(10, 6), q =>
        {
            // Two units at speed 10 take about 0.2 s, and the second wait time, 1 s, belongs to
            // node 1. The platform must still stand there after 0.9 s and have left by 1.2 s.
            q.speed = 10f; q.travel = new Vector2(2, 0); q.waitTimes = new[] { 0f, 1f };
        }));
        Assert.True(s.Until(() => p.Current == 1, 100));
        var at = p.transform.position;
        s.Host.StepSeconds(0.9f);
        Assert.Equal(at, p.transform.position);
        s.Host.StepSeconds(0.3f);
        Assert.NotEqual(at, p.transform.position);
    }

    [Fact]
    public void The_hero_rides_a_platform_and_is_let_go_when_it_steps_off()
    {
        MovingPlatform p = null!;
        using var s = new HeroStageHost(new Vector2(10, 0.5f), extra: () => p = Place(PlatformLooks.PlatformTemplate, new Vector2(10, 0.1f), q =>
        {
            q.speed = 2f; q.travel = new Vector2(6, 0); q.waitTimes = new[] { 0f };
        }));
        // Lets the hero drop onto the platform and settle before its starting position is read.
        s.Frames(20);
        float start = s.Pos.X;
        s.Host.StepSeconds(1.5f);
        // Speed 2 for 1.5 s makes 3 units, and the range leaves some slack around that. The hero
        // is carried as a child of the platform's Riders object, with no input of its own.
        Assert.InRange(s.Pos.X - start, 2.6f, 3.7f);
        Assert.Same(p.transform.Find("Riders"), s.Hero.transform.parent);
        s.Axis(-1);
        Assert.True(s.Until(() => s.Hero.transform.parent is null, 200), "the hero stayed attached after leaving");
    }

    [Fact]
    public void Mud_slows_the_hero_and_blocks_jumping_and_stepping_off_gives_back_what_it_had()
    {
        using var s = new HeroStageHost(new Vector2(6, 0));
        var stats = s.Stats.Stats;
        float before = stats.MoveSpeed;
        Place(PlatformLooks.MudTemplate, new Vector2(6, 0), q => { q.isMovingAtStart = false; });
        s.Hero.transform.position = new Vector3(6, 0.6f, 0);
        s.Frames(20);
        // Mud multiplies the speed by MudSpeedShare, and the value from before must come back on
        // leaving. Comparing with the saved speed also shows that the reduction was not applied
        // twice or left behind.
        Assert.Equal(before * PlatformCatcher.MudSpeedShare, stats.MoveSpeed, 3);
        Assert.False(s.Hero.Core!._movement!.CanJump);
        s.Axis(-1);
        Assert.True(s.Until(() => s.Pos.X < 3f, 300), $"stuck at {s.Pos} in {s.State}");
        s.Frames(10);
        Assert.Equal(before, stats.MoveSpeed, 3);
        Assert.True(s.Hero.Core._movement.CanJump);

        // A hero whose jump was already locked (a boss's root) keeps it locked after the mud.
        s.Axis(0);
        // The lock is set before the hero enters the mud. On leaving, the speed is restored but
        // the jump lock stays, so the platform must give back the earlier state and not simply
        // allow jumping.
        s.Hero.LockJump(true);
        s.Hero.transform.position = new Vector3(6, 0.6f, 0);
        s.Frames(20);
        s.Hero.transform.position = new Vector3(12, 0.1f, 0);
        s.Frames(20);
        Assert.False(s.Hero.Core._movement.CanJump);
        Assert.Equal(before, stats.MoveSpeed, 3);
    }

    [Fact]
    public void A_hero_caught_under_the_crusher_dies_after_a_second_and_a_half_and_leaving_resets_the_count()
    {
        using var s = new HeroStageHost(new Vector2(10, 0));
        s.Hero.Health!.SetupHealth(50, 50);
        // The hero held where the zone closes on it.
        s.Hero.Rb!.isKinematic = true;
        var zone = Place(PlatformLooks.CrusherTemplate, new Vector2(10, 2f), q => q.isMovingAtStart = false).GetComponentInChildren<PushPlayerMovingObj>()!;
        s.Frames(2);
        Assert.True(zone.movingUpDown && !zone.movingLeftRight);
        // The hero dies at about 1.5 s. At 1.3 s it must still live with timeStuck above 1.2,
        // which proves that the count is running.
        s.Host.StepSeconds(1.3f);
        Assert.False(s.Hero.IsDead());
        Assert.True(zone.timeStuck > 1.2f);
        s.Hero.transform.position = new Vector3(20, 0, 0);
        s.Frames(3);
        // Leaving sets the count to exactly 0. Without that, the next 1.3 s would bring the total
        // to 2.6 s and kill the hero before the following check.
        Assert.Equal(0f, zone.timeStuck);
        s.Hero.transform.position = new Vector3(10, 0, 0);
        s.Host.StepSeconds(1.3f);
        Assert.False(s.Hero.IsDead());
        Assert.True(s.Until(() => s.Hero.IsDead(), 20), "the hero outlived the crusher");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void On_ice_a_crate_beside_the_running_hero_drifts_and_on_plain_ground_it_stays(bool ice)
    {
        using var s = new HeroStageHost(new Vector2(8, 0));
        // The plain platform is the control case: same layout and same input, so a drift above
        // 0.05 on ice comes from the ice and not from the hero or from settling.
        Place(ice ? PlatformLooks.IceTemplate : PlatformLooks.PlatformTemplate, new Vector2(10, 3f), q => q.isMovingAtStart = false);
        // On a layer the hero's body passes through, so only the ice can move it.
        var crate = new GameObject("crate") { layer = 9 };
        crate.transform.position = new Vector3(11f, 3.6f, 0);
        crate.AddComponent<Rigidbody2D>(b => b.mass = 1f);
        crate.AddComponent<BoxCollider2D>(b => b.size = new Vector2(0.4f, 0.4f));
        s.Hero.transform.position = new Vector3(9f, 3.5f, 0);
        // The crate and the hero fall onto the platform first; measuring earlier would mix the
        // landing into the drift.
        s.Frames(30);
        float crateStart = crate.transform.position.X;
        s.Axis(1);
        s.Frames(10);
        s.Axis(0);
        s.Frames(20);
        float drift = crate.transform.position.X - crateStart;
        if (ice) Assert.True(drift > 0.05f, $"the crate drifted {drift}");
        else Assert.InRange(drift, -0.01f, 0.01f);
    }
}
