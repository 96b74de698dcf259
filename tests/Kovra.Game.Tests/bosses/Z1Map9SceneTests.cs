/*
 * Runs the whole z1map9 scene, from loading to the boss's death and the walk to the gate. Arrive
 * brings the stage to the point where the boss is announced, and two tests start from there. The
 * replay test starts from a fresh stage instead and feeds recorded input through Play. Results are
 * read from the game's shared singletons and player records, so they hold only while the stage
 * made by the test is alive.
 */
using Kovra.Defines;
using Kovra.Enemy;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Stage;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

/// <summary>The alpha wolf's stage as the player meets it: the real scene, records, hero, arena and boss.</summary>
public sealed class Z1Map9SceneTests
{
    /// <summary>
    /// The caller owns the returned stage and must dispose of it.
    /// </summary>
    private static Z1Map1SceneTests.Stage Arrive()
    {
        var s = new Z1Map1SceneTests.Stage(scene: "z1map9");
        // the boss shows once the records and the texts (read off the main thread) are in
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Loading happens on another thread in real time, so the limit is ten seconds on a wall
        // clock and not a number of frames. The short sleep gives that thread room to work.
        while (!Localised.Ready && clock.Elapsed.TotalSeconds < 10) { s.Host.Step(); Thread.Sleep(2); }
        s.Host.StepSeconds(1.5f);
        // how many frames the texts took to arrive varies with the machine's load; the bar follows within a few
        s.Until(() => UIManager.Instance?.bossHpBar?.gameObject.activeSelf == true, 150);
        return s;
    }

    /// <summary>
    /// Searched afresh on every read, so after a kill or a scene load it gives the current wolf or
    /// null. Keep a local copy to follow one particular wolf.
    /// </summary>
    private static Dog_1? Wolf => GameObject.FindObjectOfType<Dog_1>();
    /// <summary>
    /// Inactive objects are included because an opened palisade is switched off and must still be
    /// found. Single throws unless there is exactly one.
    /// </summary>
    private static CheckBossTrigger Palisade => GameHost.Current.World.FindObjectsOfType<CheckBossTrigger>(true).Single();

    [Fact]
    public void The_alpha_waits_in_its_arena_announced_on_the_boss_bar_with_the_way_out_shut()
    {
        using var s = Arrive();
        var wolf = Wolf;
        Assert.NotNull(wolf);
        Assert.Equal(EnemyType.WolfAlpha, wolf!.EnemyType);
        Assert.True(wolf.IsBoss);
        Assert.Equal(PlayerBoss.LockMiniBoss2, wolf.GetComponent<BossSpawn>()!.bossType);
        Assert.Equal(BossMapStatus.HadBoss, BossSpawnManager.Instance!.bossMapStatus);
        var hud = UIManager.Instance!;
        Assert.True(hud.bossHpBar!.gameObject.activeSelf, "the boss bar shows the alpha");
        Assert.False(hud.starBar!.gameObject.activeSelf, "the boss layout has no flame bar");
        Assert.True(Palisade.gameObject.activeSelf);
        Assert.True(Palisade.transform.position.X > wolf.transform.position.X);
        // Errors that mention the Internet are tolerated, as a test machine may have no
        // connection.
        Assert.DoesNotContain(s.Save.Errors, e => !e.Contains("Internet"));
    }

    [Fact]
    public void Killing_the_alpha_pays_out_books_its_slot_shows_the_slain_overlay_and_opens_the_way()
    {
        using var s = Arrive();
        var wolf = Wolf!;
        var bosses = PlayerData.PlayerBossManager;
        // Shows that the slot starts empty, so that the later check proves this kill filled it.
        Assert.False(bosses.IsUnlockBoss(PlayerBoss.LockMiniBoss2));
        var bar = UIManager.Instance!.bossHpBar!;
        Assert.True(bar.gameObject.activeSelf);
        wolf.GetDamage(1000, 0, DamageType.None, true, null);
        s.Host.Step();
        Assert.False(bar.gameObject.activeSelf, "a dead alpha leaves no empty bar behind");
        // The wolf converts to false once it is destroyed, which is how the end of the death is
        // noticed.
        Assert.True(s.Until(() => !wolf, 150), "the death should play out");
        Assert.False(bar.gameObject.activeSelf);
        Assert.True(bosses.IsUnlockBoss(PlayerBoss.LockMiniBoss2));
        Assert.Equal(BossMapStatus.BossClear, BossSpawnManager.Instance!.bossMapStatus);
        Assert.True(PopupManager.Instance!.bossSlay!.gameObject.activeSelf);
        Assert.False(Palisade.gameObject.activeSelf);
        Assert.True(s.Hero!.Health!.canHit);
        Assert.Contains(GameHost.Current.World.FindObjectsOfType<GoldBag>(), b => b.gameObject.activeSelf);

        // back in the stage while the alpha waits to come back: no wolf, no palisade
        s.Host.Scenes.LoadNow("z1map9");
        // The load replaces the hero, so wait until the new one has entered a state before giving
        // the scene time to settle.
        Assert.True(s.Until(() => s.Hero?.StateMachine.CurrentState is not null, 20));
        s.Host.StepSeconds(1.5f);
        Assert.Null(Wolf);
        Assert.False(Palisade.gameObject.activeSelf);
    }

    /// <summary>Plays the recorded keyboard of a replay file (its button and axis lines) into the host, frame by frame.</summary>
    private static void Play(Z1Map1SceneTests.Stage s, string file, int frames, Func<bool> until)
    {
        var events = new List<(int frame, string kind, string name, string value)>();
        foreach (var raw in File.ReadAllLines(file))
        {
            // Everything after # is dropped. What remains needs four fields, such as "120 button X
            // down": frame, kind, name and value. A shorter line throws.
            var line = raw.Split('#')[0].Trim();
            if (line.Length == 0) continue;
            var p = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            events.Add((int.Parse(p[0]), p[1], p[2], p[3]));
        }
        int next = 0;
        for (int i = 0; i < frames && !until(); i++)
        {
            // Input is set before the step, so it is matched against the number of the frame about
            // to run.
            int frame = s.Host.Clock.FrameCount + 1;
            // Events must be sorted by frame, as one cursor walks them. Using <= also lets a
            // second call start in mid-run: it applies all past events at once, in order, which
            // leaves each button in its latest state, and then carries on.
            while (next < events.Count && events[next].frame <= frame)
            {
                var e = events[next++];
                if (e.kind == "button") s.Host.Input.SetButton(e.name, e.value == "down");
                else if (e.kind == "axis") s.Host.Input.SetAxis(e.name, float.Parse(e.value, System.Globalization.CultureInfo.InvariantCulture));
            }
            s.Host.Step();
        }
    }

    [Fact]
    public void The_recorded_fight_beats_the_alpha_and_walks_on_to_the_end_gate()
    {
        // Arrive is not used here because it steps a varying number of frames, while the recording
        // is tied to frame numbers.
        using var s = new Z1Map1SceneTests.Stage(scene: "z1map9");
        var file = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "replays", "z1map9-alpha-wolf.txt");
        Assert.True(File.Exists(file), file);
        var bosses = PlayerData.PlayerBossManager;
        // The records may not be loaded in the first frames, so InitData is checked before the
        // slot is asked for.
        bool Slain() => PlayerData.Instance is { InitData: true } && bosses.IsUnlockBoss(PlayerBoss.LockMiniBoss2);
        Play(s, file, 3000, Slain);
        Assert.True(Slain(), "the replay should beat the alpha");
        // Holds the kill to the recorded fight: a death before frame 2000, or only at the 3000
        // limit, means the run has drifted from it.
        Assert.InRange(s.Host.Clock.FrameCount, 2000, 2999);
        Assert.False(s.Hero!.IsDead());
        // Continues the same recording from the current frame, with up to 500 more frames to reach
        // the gate.
        Play(s, file, 500, () => s.Hero!.StateMachine.CurrentState is Kovra.Player.PlayerEndGateReach);
        Assert.IsType<Kovra.Player.PlayerEndGateReach>(s.Hero!.StateMachine.CurrentState);
    }
}
