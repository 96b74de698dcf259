using Kovra.Defines;
using Kovra.Desktop.Replay;
using Kovra.Enemy;
using Kovra.Engine;
using Xunit.Abstractions;

namespace Kovra.Game.Tests;

/// <summary>
/// The recorded winning fights of the zone-2 and zone-3 mini-boss and boss stages, played headless from the entry
/// gate to the boss's fall. With KOVRA_RECORD_BOSS_REPLAYS set, a scripted fighter plays the stage first and writes
/// what it pressed as the stage's replay: it keeps a throwing distance from the boss, faces it and throws, jumps what
/// flies at it and dash-slashes through a boss that closes in.
/// </summary>
public class BossFightReplayTests
{
    private readonly ITestOutputHelper _out;
    public BossFightReplayTests(ITestOutputHelper output) => _out = output;

    private static bool Recording => Environment.GetEnvironmentVariable("KOVRA_RECORD_BOSS_REPLAYS") is { Length: > 0 };

    private static EnemyType Kind(string scene) => scene switch
    {
        "z2map4" => EnemyType.MiniBossKappa, "z2map8" => EnemyType.Samebito, "z2map99" => EnemyType.OniLord,
        "z3map4" => EnemyType.MiniBossBirdOfDeath, "z3map8" => EnemyType.Gashadokuro, _ => EnemyType.Kiyomi,
    };

    /// <summary>
    /// The blades a player who reached the stage holds, by the economy's tables: the steel blade (2) is crafted from
    /// zone 1's ores, the mithril one (3) from zone 2's; a full pouch of them, thrown first.
    /// </summary>
    internal static void Kit(BossStageRun run, string scene)
    {
        var inv = Kovra.PlayerDatas.PlayerData.Inventory;
        var blade = scene.StartsWith("z2", StringComparison.Ordinal) ? InventoryItem.SteelShuriken : InventoryItem.MithrilSuriken;
        inv.AddItem(blade, inv.MaxShurikenCap, true);
        inv.SetShuriken(blade);
        run.Host.StepFrames(1);
    }

    public static readonly TheoryData<string, string, float> Fights = new()
    {
        // scene, replay, the fighter's throwing distance
        { "z2map4", "z2map4-kappa.txt", 6f },
    };

    private const int MaxFrames = 60 * 50 * 6;

    [Theory]
    [MemberData(nameof(Fights))]
    public void The_stage_replay_is_won_from_the_entry_gate(string scene, string replay, float distance)
    {
        if (Recording) Record(scene, replay, distance);
        var problems = new List<string>();
        var script = ReplayScript.Load(BossStageRun.ReplayPath(replay), problems);
        Assert.Empty(problems);
        using var run = new BossStageRun(scene);
        Kit(run, scene);
        EnemyBase? boss = null;
        int deaths = 0;
        Kovra.Player.Player? lastHero = null;
        bool fell = false;
        int frame = run.Play(script, () =>
        {
            if (run.Hero is { } h && h != lastHero) { if (lastHero is not null) deaths++; lastHero = h; }
            if (boss is { IsDestroyed: true } && !fell) boss = null;   // the stage reloaded after the hero fell
            boss ??= Boss(Kind(scene));
            fell |= boss is { isDead: true };
            return fell;
        }, MaxFrames);
        _out.WriteLine($"{scene} {replay}: the boss fell at frame {frame}, the hero came back {deaths} times");
        Assert.True(frame > 0, $"{scene} {replay}: the boss falls within the replay (health {boss?.GetHealth?.HealthPoints})");
        Assert.Equal(1, boss!.DeadCount);
        run.Host.StepFrames(300);
        Assert.True(boss.IsDestroyed, "the fallen boss is gone");
        Assert.Empty(run.Save.Errors);
    }

    private static EnemyBase? Boss(EnemyType kind) =>
        GameHost.Current.World.FindObjectsOfType<EnemyBase>().FirstOrDefault(e => e.EnemyType == kind && !e.isDead);

    private void Record(string scene, string replay, float distance)
    {
        using var run = new BossStageRun(scene);
        Kit(run, scene);
        var w = new ReplayWriter($"{scene} from the entry gate to the boss's fall: keep {distance} units from the boss facing it and throw,\njump what flies at the hero and dash-slash through a boss that closes in; the hero holds a pouch of the zone's crafted blades\n(steel in zone 2, mithril in zone 3); recorded by the scripted fighter of BossFightReplayTests");
        var input = run.Host.Input;
        int jumpHeld = 0, dashHeld = 0, lastX = 0, stuck = 0;
        float minX = float.NaN;
        EnemyBase? boss = null;
        run.Record(w, replay, MaxFrames, f =>
        {
            if (boss is { isDead: true }) return true;
            if (boss is null || boss.IsDestroyed) boss = Boss(Kind(scene));
            if (run.Hero is not { } hero || f <= 10 || hero.IsDead()) { w.Axis(f, input, 0); w.Button(f, input, "Skill1", false); return false; }
            var hp = hero.transform.position;
            // never back into the entry gate: it would ask to leave the stage
            if (float.IsNaN(minX)) minX = hp.X + 5.5f;
            float gap = boss is null ? 100f : boss.transform.position.X - hp.X;
            int toward = gap >= 0 ? 1 : -1;
            float far = MathF.Abs(gap);
            int inv = hero.InvertMove ? -1 : 1;
            bool cornered = false;
            int axis;
            if (boss is null || far > 24f) axis = 1;                       // on to the arena
            else if (far > distance + 0.6f) axis = toward;
            else if (far < distance - 1.5f)
            {
                axis = -toward;
                cornered = hp.X - minX < 1f && axis < 0 || Wall(hp, axis);
                if (cornered) axis = toward;
            }
            else axis = hero.Core?._movement?.FacingDirection == toward ? 0 : toward;
            int x10 = (int)(hp.X * 10);
            stuck = axis != 0 && x10 == lastX ? stuck + 1 : 0;
            lastX = x10;
            w.Axis(f, input, axis * inv);
            bool facing = hero.Core?._movement?.FacingDirection == toward;
            w.Button(f, input, "Skill1", boss is not null && far < 16f && facing && f % 12 < 2);
            if (jumpHeld > 0) { if (--jumpHeld == 8) w.Button(f, input, "Jump", false); }
            else if (stuck > 6 || Threat(hero) || (axis != 0 && (Gap(hp, axis) || Spikes(hp, axis))) || (cornered && far < 3f)) { w.Button(f, input, "Jump", true); jumpHeld = 18; stuck = 0; }
            if (dashHeld > 0) { if (--dashHeld == 0) w.Button(f, input, "Skill3", false); }
            else if (boss is not null && far < 2.6f && MathF.Abs(boss.transform.position.Y - hp.Y) < 3f && facing) { w.Button(f, input, "Skill3", true); dashHeld = 3; }
            return false;
        });
    }

    private const int GroundMask = (1 << 6) | (1 << 16) | (1 << 18);

    /// <summary>No ground ahead within a fall the hero would not climb back from.</summary>
    private static bool Gap(Microsoft.Xna.Framework.Vector3 hp, int axis) =>
        Physics2D.Raycast(new Microsoft.Xna.Framework.Vector2(hp.X + axis * 1.3f, hp.Y + 0.5f), -Microsoft.Xna.Framework.Vector2.UnitY, 4f, GroundMask).collider is null;

    /// <summary>A wall close behind the way the hero would back off.</summary>
    private static bool Wall(Microsoft.Xna.Framework.Vector3 hp, int axis) =>
        Physics2D.Raycast(new Microsoft.Xna.Framework.Vector2(hp.X, hp.Y + 0.6f), new Microsoft.Xna.Framework.Vector2(axis, 0), 1.2f, GroundMask).collider is not null;

    private static bool Spikes(Microsoft.Xna.Framework.Vector3 hp, int axis)
    {
        foreach (var s in GameHost.Current.World.FindObjectsOfType<Kovra.Stage.Spike>())
        {
            var p = s.transform.position;
            float dx = (p.X - hp.X) * axis;
            if (dx > 0 && dx < 2.2f && MathF.Abs(p.Y - hp.Y) < 1.5f) return true;
        }
        return false;
    }

    /// <summary>Something moving at the hero within a few units that is not his own blade nor an enemy's body.</summary>
    private static bool Threat(Kovra.Player.Player hero)
    {
        var h = hero.transform.position;
        foreach (var rb in GameHost.Current.World.FindObjectsOfType<Rigidbody2D>())
        {
            var go = rb.gameObject;
            if (!go.activeInHierarchy || go == hero.gameObject || rb.velocity.LengthSquared() < 1f) continue;
            if (go.GetComponent<Projectile>() is { IsPlayerBullet: true }) continue;
            if (go.GetComponent<EnemyBase>() is not null || go.GetComponentInParent<Kovra.Player.Player>() is not null) continue;
            var p = go.transform.position;
            float dx = h.X - p.X, dy = p.Y - h.Y;
            if (MathF.Abs(dx) > 4f || dy > 2.5f || dy < -1.5f) continue;
            if (MathF.Sign(dx) == MathF.Sign(rb.velocity.X) || MathF.Abs(dx) < 1f) return true;
        }
        return false;
    }
}
