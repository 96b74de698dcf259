/*
 * Checks the mark of rebirth, a checkpoint that the hero places and that brings him back after a
 * death. Stage() builds the ground and the zone, StandAt lets the hero settle, and one call to
 * CanUseMarkOfRebirth then either refuses or places a mark. The outcome is read from the active
 * copies in the object pool and from the stage's stats, where a zero LastCheckpoint means that no
 * checkpoint is held.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Player;
using Kovra.PlayerDatas;
using Kovra.Stage;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

public class MarkOfRebirthTests
{
    /// <summary>The proving ground with a lift (ground that may move) at x -3 and a no-mark zone at x 12.</summary>
    private static PickupStage Stage() => new(() =>
    {
        StageKit.Solid("Lift", new Vector2(-3f, 0.25f), new Vector2(2f, 0.5f), Color.Gray, Color.LightGray, layer: 24);
        var zone = new GameObject("No mark here") { layer = 3 };
        zone.transform.position = new Vector3(12f, 0.5f, 0);
        zone.AddComponent<BoxCollider2D>(b => { b.isTrigger = true; b.size = new Vector2(2f, 2f); });
    });

    /// <summary>
    /// A pool without an entry for the mark counts as no marks, and copies that lie switched off in
    /// the pool are left out.
    /// </summary>
    private static IEnumerable<GameObject> ActiveMarks(PickupStage s) =>
        s.Pool.DictObjectPool.TryGetValue(ObjectPoolType.MarkOfRebirth, out var copies) ? copies.Where(c => c.activeSelf) : Enumerable.Empty<GameObject>();

    private static void StandAt(PickupStage s, float x, float y = 0.05f)
    {
        s.Stage.Hero.transform.position = new Vector3(x, y, 0);
        s.Host.StepFrames(30);
    }

    /// <summary>
    /// Puts the hero at x 22.5, where he is expected to die, and waits until Player.Instance is
    /// another object with a running state. The old hero is kept in a local first, because the
    /// reload is recognised by comparing instances. Refresh comes before any further use of
    /// s.Stage.Hero.
    /// </summary>
    private static void DieAndComeBack(PickupStage s)
    {
        var dead = s.Stage.Hero;
        dead.transform.position = new Vector3(22.5f, 1, 0);
        Assert.True(s.Stage.Until(() => Player.Player.Instance != dead && Player.Player.Instance?.StateMachine.CurrentState is not null, 420), "no reload");
        s.Stage.Refresh();
        s.Host.StepFrames(10);
    }

    public static TheoryData<string> Refusals => new() { "running", "in the air", "on a lift", "in the village", "over a no-mark zone" };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_mark_is_refused_unless_the_hero_stands_still_on_fixed_ground_where_marks_may_go(string where)
    {
        using var s = Stage();
        switch (where)
        {
            // The axis stays held, so the hero is still moving when the mark is tried.
            case "running": StandAt(s, 6); s.Stage.Axis(1); s.Host.StepFrames(5); break;
            case "in the air": s.Stage.Hero.transform.position = new Vector3(6, 4, 0); s.Host.StepFrames(2); break;
            case "on a lift": StandAt(s, -3, 0.55f); break;
            // x 6 is a spot where a mark is accepted on a normal map, so only the map type can
            // cause this refusal.
            case "in the village": PlayerData.PlayerMapInfo.SetCurrentMap(new MapInfo(MapType.MainVillage, 0), true); StandAt(s, 6); break;
            case "over a no-mark zone": StandAt(s, 12); break;
        }

        // The call does more than answer: when it succeeds it also places the mark. A refusal must
        // therefore leave neither an active mark nor a checkpoint behind.
        Assert.False(s.Stage.Hero.CanUseMarkOfRebirth());
        Assert.Empty(ActiveMarks(s));
        Assert.Equal(Vector3.Zero, s.Stage.Stats.LastCheckpoint);
        Assert.False(s.Stage.Stats.IsCheckPointInventoryItem);
    }

    [Fact]
    public void A_mark_brings_the_hero_back_once_and_then_the_stage_starts_from_its_beginning()
    {
        using var s = Stage();
        StandAt(s, 6);
        Assert.True(s.Stage.Hero.CanUseMarkOfRebirth());
        var mark = Assert.Single(ActiveMarks(s)).GetComponent<CheckpointKovra>()!;
        Assert.True(mark.isInventoryItem);
        s.Host.StepFrames(10);                              // the hero stands in it: it stays an item checkpoint
        Assert.True(s.Stage.Stats.IsCheckPointInventoryItem);
        Assert.Equal(6f, s.Stage.Stats.LastCheckpoint.X, 1);

        DieAndComeBack(s);
        Assert.Equal(6f, s.Stage.Hero.transform.position.X, 1);
        Assert.Equal(Vector3.Zero, s.Stage.Stats.LastCheckpoint);   // used up

        // With the mark spent by the first return, the second death leads back to the spawn point.
        DieAndComeBack(s);
        Assert.Equal(HeroTestStage.Spawn.X, s.Stage.Hero.transform.position.X, 1);
    }
}
