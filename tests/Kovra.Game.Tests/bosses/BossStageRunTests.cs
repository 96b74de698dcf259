using System.Globalization;
using System.Text;
using Kovra.Defines;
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

    /// <param name="records">The stored records the run starts from (by record id); none for a new player.</param>
    public BossStageRun(string scene, IReadOnlyDictionary<string, string>? records = null)
    {
        if (records is not null) foreach (var (id, text) in records) Save.Store.Data[id] = text;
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

    /// <summary>
    /// Lets a scripted fighter play: it sets each frame's input through the writer and answers true once its fight is
    /// over; what it pressed is written as the replay <paramref name="file"/>.
    /// </summary>
    public void Record(ReplayWriter w, string file, int maxFrames, Func<int, bool> fight)
    {
        for (int i = 0; i < maxFrames && !fight(NextFrame); i++) Host.Step(Clock.FixedDelta);
        w.Button(NextFrame, Host.Input, "Skill1", false);
        w.Axis(NextFrame, Host.Input, 0);
        File.WriteAllText(ReplayPath(file), w.ToString());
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
    private const string TreeReplay = "z1map99-elder-tree.txt";
    private static bool Recording => Environment.GetEnvironmentVariable("KOVRA_RECORD_BOSS_REPLAYS") is { Length: > 0 };

    /// <summary>
    /// Records a new replay of the captain's stage when KOVRA_RECORD_BOSS_REPLAYS is set: the fighter runs in, keeps
    /// to the captain's shooting distance, throws blades and jumps the bullets.
    /// </summary>
    [Fact]
    public void The_captain_stage_replay_is_won_from_the_entry_gate()
    {
        if (Recording) RecordCaptain();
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
        run.Record(w, CaptainReplay, 90 * 50, CaptainFighter(w, run.Host.Input, () => run.Hero));
    }

    /// <summary>The captain's scripted fighter, frame by frame: true once the captain has fallen.</summary>
    internal static Func<int, bool> CaptainFighter(ReplayWriter w, VirtualInput input, Func<Player.Player?> heroOf)
    {
        GuardCaptain? captain = null;
        int jumpHeld = 0;
        return f =>
        {
            captain ??= GameObject.FindObjectOfType<GuardCaptain>();
            if (captain is { IsDestroyed: true }) return true;
            if (heroOf() is not { } hero || f <= 10) return false;
            w.Button(f, input, "Skill1", true);
            float gap = (captain?.transform.position.X ?? float.MaxValue) - hero.transform.position.X;
            w.Axis(f, input, gap > 8.6f ? 1 : gap < 7.6f ? -1 : 0);
            if (jumpHeld > 0 && --jumpHeld == 0) w.Button(f, input, "Jump", false);
            else if (jumpHeld == 0 && BulletComing(hero)) { w.Button(f, input, "Jump", true); jumpHeld = 12; }
            return false;
        };
    }

    /// <summary>
    /// The tree's stage from its entry gate to the tree's fall, as a fair player fights it: wake it from afar, throw
    /// blades from outside its thorns and roots, jump skulls and blades its bark sends back, dash through the crow,
    /// and shelter under the stare's line in front of the trunk while the beam sweeps. The boss bar shows the tree's
    /// health and phases, and the win waits for internet time in the boss-clear confirmation.
    /// </summary>
    [Fact]
    public void The_tree_stage_replay_is_won_from_the_entry_gate()
    {
        if (Recording) RecordTree();
        var problems = new List<string>();
        var script = ReplayScript.Load(BossStageRun.ReplayPath(TreeReplay), problems);
        Assert.Empty(problems);
        using var run = new BossStageRun("z1map99");
        BossTree? tree = null;
        var phases = new List<Phase>();
        bool barBound = false;
        int frame = run.Play(script, () =>
        {
            tree ??= GameObject.FindObjectOfType<BossTree>();
            if (tree is null) return false;
            if (tree.IsDestroyed) return true;
            if (phases.Count == 0 || phases[^1] != tree.CurrentPhase) phases.Add(tree.CurrentPhase);
            barBound |= UIManager.Instance?.BossHPBar?.health == tree.GetHealth;
            return false;
        }, 120 * 50);
        Assert.True(frame > 0, $"the tree falls within the replay (phases {string.Join(",", phases)})");
        Assert.Equal(new[] { Phase.None, Phase.Phase1, Phase.Phase2, Phase.Phase3 }, phases);
        Assert.True(barBound, "the boss bar follows the tree");
        Assert.Equal(1, tree!.DeadCount);
        // offline, as the stage runs here and on the desktop without a time service: the win is booked at once and
        // only its reward waits in the boss-clear confirmation until internet time is known
        Assert.True(PopupManager.Instance!.IsPopupShowing(PopupName.WarningKillBoss));
        Assert.True(PlayerData.PlayerBossManager.IsUnlockBoss(Kovra.Defines.PlayerBoss.LockBoss1));
        Assert.True(PlayerData.PlayerMapInfo.MapFinishCheck(new MapInfo(MapType.Suburban, 99)));
        Assert.False(run.Hero!.IsDead());
        Assert.Empty(run.Save.Errors);
    }

    private static void RecordTree()
    {
        using var run = new BossStageRun("z1map99");
        var w = new ReplayWriter("z1map99 from the entry gate to the elder tree's fall: wake it from afar and throw from 12.5 units, outside its\nthorns, roots and rising skulls; jump skulls and blades sent back by its bark, dash through the crow, and shelter\nin front of the trunk while the stare sweeps; recorded by the scripted fighter of BossStageRunTests");
        run.Record(w, TreeReplay, 150 * 50, TreeFighter(w, run.Host.Input, () => run.Hero));
    }

    /// <summary>The tree's scripted fighter, frame by frame: true once the tree has fallen.</summary>
    internal static Func<int, bool> TreeFighter(ReplayWriter w, VirtualInput input, Func<Player.Player?> heroOf)
    {
        BossTree? tree = null;
        int jumpHeld = 0, dashHeld = 0, shelterUntil = 0;
        return f =>
        {
            tree ??= GameObject.FindObjectOfType<BossTree>();
            if (tree is { IsDestroyed: true }) return true;
            if (heroOf() is not { } hero || tree is null || f <= 10) return false;
            float hx = hero.transform.position.X, gap = tree.transform.position.X - hx;
            var st = tree.stateMachine?.currentState;
            if (st == tree.EyeStare || st == tree.DeathStare) shelterUntil = f + 10;
            bool shelter = f < shelterUntil;
            float want = shelter ? 2.9f : 12.5f;
            bool skullsFlying = GameHost.Current.World.FindObjectsOfType<BossTree_Skull>().Any(k => k.gameObject.activeInHierarchy && k._canAttack && k.transform.position.X > hx - 1f);
            // no walking with skulls on their way at the fighting spot: they fly as fast as the hero runs
            float axis = skullsFlying && !shelter && gap > want - 1f ? 0 : gap > want + 0.3f ? 1 : gap < want - 0.3f ? -1 : 0;
            // a step towards the tree turns a hero that backed off to face it again
            if (axis == 0 && hero.Core?._movement is { FacingDirection: -1 }) axis = 1;
            // a crow on the hero: run on under it towards the tree until it is well behind
            if (tree.crowSummon is { State: BossTree_CrowSummon.CrowState.Fly or BossTree_CrowSummon.CrowState.Attack, crow: { } bird }
                && bird.transform.position.X > hx - 1.5f && bird.transform.position.X - hx < 3f && gap > 4f) axis = 1;
            w.Axis(f, input, axis);
            // with the bark up, a single blade at a time, so the one it sends back can be jumped
            bool barkUp = tree.hardBark is { backDame: true };
            w.Button(f, input, "Skill1", !shelter && gap < 15f && (!barkUp || (!BladeClose(hero, float.MaxValue) && f % 30 == 0)));
            if (jumpHeld > 0)
            {
                if (--jumpHeld == 14) w.Button(f, input, "Jump", false);
            }
            else if (!shelter && Incoming(hero)) { w.Button(f, input, "Jump", true); jumpHeld = 20; }
            // the dash slash carries the hero through the crow untouched
            if (dashHeld > 0 && --dashHeld == 0) w.Button(f, input, "Skill3", false);
            else if (dashHeld == 0 && CrowClose(tree, hx)) { w.Button(f, input, "Skill3", true); dashHeld = 3; }
            return false;
        };
    }

    private static bool CrowClose(BossTree tree, float hx) =>
        tree.crowSummon is { State: BossTree_CrowSummon.CrowState.Fly or BossTree_CrowSummon.CrowState.Attack, crow: { } c } && MathF.Abs(c.transform.position.X - hx) < 2.6f;

    private static bool BladeClose(Player.Player hero, float within)
    {
        if (Kovra.Utils.ObjectPool.Instance is not { } pool || !pool.DictObjectPool.TryGetValue(Kovra.Defines.ObjectPoolType.BasicShuriken, out var blades)) return false;
        float hx = hero.transform.position.X;
        foreach (var b in blades)
            if (b.activeSelf && b.GetComponent<Projectile>() is { IsPlayerBullet: false } && b.GetComponent<Rigidbody2D>() is { } rb
                && rb.velocity.X != 0 && MathF.Sign(hx - b.transform.position.X) == MathF.Sign(rb.velocity.X) && MathF.Abs(hx - b.transform.position.X) < within) return true;
        return false;
    }

    /// <summary>
    /// A skull or a blade sent back about to meet the standing hero's body.
    /// </summary>
    private static bool Incoming(Player.Player hero)
    {
        var h = hero.transform.position;
        // on the ground or about to land on it (the arena floor is at 2)
        if (hero.Rb is not { } body || body.velocity.Y > 0.5f || h.Y > 2.35f) return false;
        foreach (var skull in GameHost.Current.World.FindObjectsOfType<BossTree_Skull>())
        {
            if (!skull.gameObject.activeInHierarchy || !skull._canAttack || skull._rb is not { } rb || rb.velocity.X == 0) continue;
            var p = skull.transform.position;
            float dx = h.X - p.X, up = p.Y - h.Y;
            // a low skull is cleared by any jump; one at head height only by the top of a jump, timed to it
            if (MathF.Sign(dx) != MathF.Sign(rb.velocity.X) || up > 2.6f) continue;
            if (MathF.Abs(dx) < 2.5f) return true;
        }
        // a blade sent back flies at chest height, 16 units a second: jump when it is some 5.7 units off
        return BladeClose(hero, 5.7f);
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
