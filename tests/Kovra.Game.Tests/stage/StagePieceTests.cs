/*
 * Plays two pieces that wait for an event before they move: a gate tied to an enemy's health and a
 * plank tied to the hero's landing. Each test first lets time pass with nothing done, to show that
 * the piece stays put, then causes the event and checks how far it travelled.
 */
using Kovra.Defines;
using Kovra.Enemy;
using Kovra.Engine;
using Kovra.Player;
using Kovra.Stage;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

/// <summary>The stage pieces the map loader builds from placed objects, in the shipped stages that place them.</summary>
public sealed class StagePieceTests
{
    [Fact]
    public void The_gate_of_the_outskirts_exam_stays_shut_until_its_guard_falls_then_slides_out_of_the_way()
    {
        using var run = StageRun.Awake("z1map12");
        var door = Assert.Single(GameHost.Current.World.FindObjectsOfType<ActivateDoor>());
        Assert.NotNull(door.enemyHealth);
        var platform = door.movingPlatform!;
        var shut = door.transform.position;
        run.Host.StepSeconds(2f);
        Assert.Equal(shut, door.transform.position);
        Assert.False(platform.Started);

        var guard = door.enemyHealth!.GetComponent<EnemyBase>()!;
        // The damage is far larger than needed to fell the guard in one hit, as only his fall
        // matters here. The gate then has 6 seconds to rise by at least its own height.
        guard.GetDamage(1000, 0, DamageType.None, true, null);
        run.Host.StepSeconds(6f);
        Assert.True(door.transform.position.Y >= shut.Y + StagePieceLooks.DoorHeight, $"the gate rose to {door.transform.position.Y}");
    }

    [Fact]
    public void The_loose_plank_waits_until_the_hero_lands_on_it_and_shakes_its_rocks_loose_once()
    {
        using var run = StageRun.Awake("z1map4");
        var plank = Assert.Single(GameHost.Current.World.FindObjectsOfType<InvisibleGround>());
        var platform = plank.GetComponent<MovingPlatform>()!;
        var rocks = plank.rockFallFx!;
        var start = plank.transform.position;
        run.Host.StepSeconds(3f);
        Assert.Equal(start, plank.transform.position);
        Assert.False(rocks.isPlayed);

        // The hero is dropped from one unit above, so that he lands on the plank rather than
        // starting inside it. Within 1.5 seconds it must have carried on more than half a unit to
        // the right.
        run.PutHero(new Vector2(start.X, start.Y + 1f));
        run.Host.StepSeconds(1.5f);
        Assert.True(platform.Started || plank.transform.position != start, "the plank set off under the hero");
        Assert.True(plank.transform.position.X > start.X + 0.5f, $"the plank is at {plank.transform.position}");
        Assert.True(rocks.isPlayed);
    }
}
