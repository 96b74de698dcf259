using Kovra.Defines;
using Kovra.Engine;
using Kovra.Enemy;
using Kovra.Stage;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

/// <summary>
/// Every mini-boss stage as shipped: the way to the end gate is barred while the boss stands, for a player who jumps
/// and climbs walls as well as the hero can, and opens when the boss falls.
/// </summary>
public sealed class MiniBossBarrierTests
{
    /// <summary>The shipped stages whose zone and level pass <paramref name="which"/>.</summary>
    internal static TheoryData<string> Stages(Func<MapType, int, bool> which)
    {
        var data = new TheoryData<string>();
        foreach (var (scene, zone, level) in StageRunTests.Pieces())
            if (which(zone, level)) data.Add(scene);
        return data;
    }

    public static TheoryData<string> MiniBossStages() => Stages(UIButtonMap.IsMiniBossLevel);

    private static void Put(Player.Player hero, float x, float y)
    {
        hero.transform.position = new Vector3(x, y, 0);
        if (hero.Rb is { } rb) { rb.position = new Vector2(x, y); rb.velocity = Vector2.Zero; }
    }

    /// <summary>Lets the stage bot (it wall-jumps up any wall it meets) play for a while; the furthest it got past x.</summary>
    private static float Climb(StageRun run, Player.Player hero, float pastX, int frames)
    {
        var bot = new StageBot();
        float furthest = float.MinValue;
        for (int i = 0; i < frames && run.Hero == hero && !run.AtEnd; i++)
        {
            bot.Drive(run.NextFrame, run.Host.Input, hero);
            run.Host.Input.SetButton("Skill1", false);   // the boss is not to be fought here
            run.Host.Step(Clock.FixedDelta);
            furthest = MathF.Max(furthest, hero.transform.position.X - pastX);
        }
        return furthest;
    }

    [Theory]
    [MemberData(nameof(MiniBossStages))]
    public void The_way_out_stays_barred_to_jumps_and_wall_climbs_until_the_boss_falls(string scene)
    {
        using var run = new StageRun(scene);
        run.Host.StepFrames(100);
        var boss = GameHost.Current.World.FindObjectsOfType<BossSpawn>(true).Single();
        var barriers = GameHost.Current.World.FindObjectsOfType<CheckBossTrigger>(true);
        var barrier = Assert.Single(barriers);
        Assert.Equal(boss.bossType, barrier.bossType);
        Assert.True(boss.gameObject.activeSelf && barrier.gameObject.activeSelf);
        var end = run.EndGate!;
        var at = barrier.transform.position;
        Assert.InRange(at.X, boss.transform.position.X, end.transform.position.X);

        var hero = run.Hero!;
        hero.Health!.SetupHealth(1000, 1000);   // the boss may strike meanwhile; the climb is what is tried
        Put(hero, at.X - 3f, at.Y + 0.5f);
        float past = Climb(run, hero, at.X, 1500);
        Assert.True(past < 0, $"{scene}: the hero got {past:0.0} past the barrier at {at.X}");
        Assert.False(run.AtEnd);

        boss.gameObject.SetActive(false);
        BossSpawnManager.Instance!.KillTheBoss(boss.bossType);
        PopupManager.Instance?.bossSlay?.CloseAnnounce();
        run.Host.StepFrames(5);
        Assert.False(barrier.gameObject.activeSelf);
        Climb(run, hero, at.X, 1500);
        Assert.True(run.AtEnd, $"{scene}: the end gate is reached once the boss is down");
    }
}

/// <summary>The boss and mini-boss stages as shipped: the gate the hero arrives by leads back the way he came.</summary>
public sealed class BossStageGateTests
{
    public static TheoryData<string> BossStages() =>
        MiniBossBarrierTests.Stages((zone, level) => level == Kovra.Utils.KovraUtils.BossLevel || UIButtonMap.IsMiniBossLevel(zone, level));

    [Theory]
    [MemberData(nameof(BossStages))]
    public void The_entry_gate_leads_back_to_the_stage_before_and_a_mini_boss_end_gate_on_to_the_next(string scene)
    {
        using var run = new StageRun(scene);
        run.Host.StepFrames(2);
        var map = GameObject.FindObjectOfType<StageEntry>()!.map;
        // (a barrier may stand among the gates of the piece's gate layer)
        var gates = GameObject.FindObjectOfType<MapManager>()!.CurrentMap!.Gates.Select(g => g.GetComponent<Gate>()).OfType<Gate>().ToArray();
        var back = gates[0].mapInfo;
        int before = map.Level == Kovra.Utils.KovraUtils.BossLevel ? 12 : map.Level - 1;
        Assert.False(back.isEndGate);
        Assert.Equal((map.MapType, before), (back.MapType, back.Level));
        if (map.Level == Kovra.Utils.KovraUtils.BossLevel) return;
        var on = Assert.Single(gates, g => g.mapInfo.isEndGate).mapInfo;
        Assert.Equal((map.MapType, map.Level + 1), (on.MapType, on.Level));
    }
}
