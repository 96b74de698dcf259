using System.Globalization;
using System.Text;
using Kovra.Desktop.Replay;
using Kovra.Enemy;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Stage;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

/// <summary>
/// A boss stage run headless from its entry gate as a new player meets it, fed input the way the window feeds a
/// --replay file. A scripted fighter can play it instead and write what it pressed as a replay.
/// </summary>
internal sealed class BossStageRun : IDisposable
{
    public readonly SaveHost Save = new();
    public GameHost Host => Save.Host;

    public BossStageRun(string scene)
    {
        StageScenes.Register(Host.Scenes);
        Host.Scenes.LoadNow(scene);
    }

    public Player.Player? Hero => GameObject.FindObjectOfType<StageEntry>()?.Hero;

    /// <summary>The frame the window would be showing next (replay frames count from 1).</summary>
    public int NextFrame => Host.Clock.FrameCount + 1;

    public static string ReplayPath(string name)
    {
        var dir = AppContext.BaseDirectory;
        while (dir is not null && !Directory.Exists(Path.Combine(dir, "tests", "replays"))) dir = Path.GetDirectoryName(dir);
        return Path.Combine(dir ?? "", "tests", "replays", name);
    }

    /// <summary>Plays the replay until <paramref name="done"/> holds (the frame it held) or the time runs out (-1).</summary>
    public int Play(ReplayScript script, Func<bool> done, int maxFrames)
    {
        var player = new ReplayPlayer(script);
        for (int i = 0; i < maxFrames; i++)
        {
            player.Apply(NextFrame, Host.Input);
            Host.Step(Clock.FixedDelta);
            if (done()) return Host.Clock.FrameCount;
        }
        return -1;
    }

    public void Dispose() => Save.Dispose();
}

/// <summary>Writes a fighter's input changes in the replay format, one a line, with the frame they are first seen in.</summary>
internal sealed class ReplayWriter
{
    private readonly StringBuilder _text = new();
    private readonly Dictionary<string, bool> _buttons = new();
    private float _axis;

    public ReplayWriter(string header) { foreach (var line in header.Split('\n')) _text.Append("# ").Append(line).Append('\n'); }

    public void Axis(int frame, VirtualInput input, float value)
    {
        if (value == _axis) return;
        _axis = value;
        input.SetAxis("Horizontal", value);
        _text.Append(frame.ToString(CultureInfo.InvariantCulture)).Append("  axis  Horizontal ").Append(value.ToString(CultureInfo.InvariantCulture)).Append('\n');
    }

    public void Button(int frame, VirtualInput input, string name, bool down)
    {
        if (_buttons.TryGetValue(name, out var was) ? was == down : !down) return;
        _buttons[name] = down;
        input.SetButton(name, down);
        _text.Append(frame.ToString(CultureInfo.InvariantCulture)).Append("  button  ").Append(name).Append(down ? " down" : " up").Append('\n');
    }

    public override string ToString() => _text.ToString();
}

public class BossStageRunTests
{
    private const string CaptainReplay = "z1map6-guard-captain.txt";

    /// <summary>
    /// Records a new replay of the captain's stage when KOVRA_RECORD_BOSS_REPLAYS is set: the fighter runs in, keeps
    /// to the captain's shooting distance, throws blades and jumps the bullets.
    /// </summary>
    [Fact]
    public void The_captain_stage_replay_is_won_from_the_entry_gate()
    {
        if (Environment.GetEnvironmentVariable("KOVRA_RECORD_BOSS_REPLAYS") is { Length: > 0 }) RecordCaptain();
        var problems = new List<string>();
        var script = ReplayScript.Load(BossStageRun.ReplayPath(CaptainReplay), problems);
        Assert.Empty(problems);
        using var run = new BossStageRun("z1map6");
        run.Host.StepFrames(5);
        var barrier = GameObject.FindObjectOfType<CheckBossTrigger>();
        Assert.True(barrier is { gameObject.activeSelf: true }, "the way out is barred while the captain stands");
        GuardCaptain? captain = null;
        int frame = run.Play(script, () =>
        {
            captain ??= GameObject.FindObjectOfType<GuardCaptain>();
            return captain is not null && captain.IsDestroyed;
        }, 60 * 50);
        Assert.True(frame > 0, $"the captain falls within the replay (health {captain?.GetHealth?.HealthPoints}, hero {run.Hero?.transform.position}, dead {run.Hero?.IsDead()})");
        Assert.Equal(1, captain!.DeadCount);
        Assert.True(PlayerData.PlayerBossManager.IsUnlockBoss(Kovra.Defines.PlayerBoss.LockMiniBoss1));
        Assert.False(run.Hero!.IsDead());
        Assert.False(barrier!.gameObject.activeSelf);
        Assert.Empty(run.Save.Errors);
    }

    private static void RecordCaptain()
    {
        using var run = new BossStageRun("z1map6");
        var w = new ReplayWriter("z1map6 from the entry gate to the guard captain's fall: run in throwing (the soldier falls on the way),\nstop at the captain's shooting distance, keep throwing and jump each bullet; recorded by the scripted fighter of BossStageRunTests");
        var input = run.Host.Input;
        GuardCaptain? captain = null;
        int jumpHeld = 0;
        for (int i = 0; i < 90 * 50; i++)
        {
            int f = run.NextFrame;
            captain ??= GameObject.FindObjectOfType<GuardCaptain>();
            var hero = run.Hero;
            if (hero is not null && f > 10)
            {
                w.Button(f, input, "Skill1", true);
                float hx = hero.transform.position.X;
                float cx = captain is { IsDestroyed: false } ? captain.transform.position.X : float.MaxValue;
                float gap = cx - hx;
                w.Axis(f, input, gap > 8.6f ? 1 : gap < 7.6f ? -1 : 0);
                if (jumpHeld > 0 && --jumpHeld == 0) w.Button(f, input, "Jump", false);
                else if (jumpHeld == 0 && BulletComing(hero)) { w.Button(f, input, "Jump", true); jumpHeld = 12; }
            }
            run.Host.Step(Clock.FixedDelta);
            if (captain is not null && captain.IsDestroyed) break;
        }
        w.Button(run.NextFrame, input, "Skill1", false);
        w.Axis(run.NextFrame, input, 0);
        File.WriteAllText(BossStageRun.ReplayPath(CaptainReplay), w.ToString());
    }

    /// <summary>An enemy bullet about to arrive that would meet the standing hero's body (one aimed over its head is let fly).</summary>
    private static bool BulletComing(Player.Player hero)
    {
        if (Kovra.Utils.ObjectPool.Instance is not { } pool || !pool.DictObjectPool.TryGetValue(Kovra.Defines.ObjectPoolType.SniperBullet, out var list)) return false;
        if (hero.Core?._collisionSenses is not { Ground: true }) return false;
        var h = hero.transform.position;
        foreach (var b in list)
        {
            if (!b.activeSelf || b.GetComponent<Rigidbody2D>() is not { } rb || rb.velocity.X == 0) continue;
            var p = b.transform.position;
            float dx = h.X - p.X;
            if (MathF.Sign(dx) != MathF.Sign(rb.velocity.X) || MathF.Abs(dx) > 2.8f) continue;
            float yAtHero = p.Y + rb.velocity.Y / rb.velocity.X * dx;
            if (yAtHero > h.Y - 0.3f && yAtHero < h.Y + 2.8f) return true;
        }
        return false;
    }
}
