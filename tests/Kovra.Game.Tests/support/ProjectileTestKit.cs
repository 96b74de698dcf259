using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Player;
using Kovra.Stage;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

/// <summary>The hero's proving ground with the fight's props at hand: dummies, blades in the pool, the pouch.</summary>
public static class CombatKit
{
    /// <summary>The hero at the origin facing right, with whatever <paramref name="extra"/> places.</summary>
    public static HeroStageHost Stage(Action? extra = null, Vector2? spawn = null) => new(spawn, true, extra);

    public static List<Projectile> Blades(bool activeOnly = true)
    {
        var list = new List<Projectile>();
        if (ObjectPool.Instance?.DictObjectPool.TryGetValue(ObjectPoolType.BasicShuriken, out var copies) != true) return list;
        foreach (var go in copies!)
            if (!activeOnly || go.activeInHierarchy) list.Add(go.GetComponent<Projectile>()!);
        return list;
    }

    /// <summary>Counts blades thrown, with the frame each left on.</summary>
    public sealed class ThrowLog
    {
        public readonly List<int> Frames = new();
        public ThrowLog(Player.Player hero) { hero.RangerAttackAction += () => Frames.Add(GameHost.Current.Clock.FrameCount); }
        public int Count => Frames.Count;
    }

    public static void Stock(InventoryItem item, int quantity)
    {
        Assert.True(PlayerData.Inventory.AddItem(item, quantity, true));
    }

    public static int HeroHealth(HeroStageHost s) => s.Hero.Health!.HealthPoints;
}

public class ProjectileAllocationTests
{
    // The physics of any moving trigger body has a cost of its own; a blade's flight (its logic and trail) must add
    // nothing to it per frame.
    [Fact]
    public void A_blade_in_flight_allocates_no_more_per_frame_than_a_bare_moving_trigger()
    {
        using var s = CombatKit.Stage(spawn: new Vector2(37f, 0));
        Engine.Log.Enabled = false;
        s.Frames(30);
        var bare = new Engine.GameObject("Bare") { layer = Projectile.Layer };
        var rb = bare.AddComponent<Engine.Rigidbody2D>(r => r.gravityScale = 0);
        bare.AddComponent<Engine.CircleCollider2D>(c => { c.isTrigger = true; c.radius = 0.24f; });
        long Measure(Action launch)
        {
            long least = long.MaxValue;
            for (int i = 0; i < 3 && least > 0; i++)
            {
                launch();
                s.Frames(3);
                long before = GC.GetAllocatedBytesForCurrentThread();
                s.Frames(15);
                least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
                s.Frames(40);
            }
            return least;
        }
        long baseline = Measure(() => { bare.transform.position = new Vector3(38, 1.6f, 0); rb.velocity = new Vector2(16, 0); });
        bare.SetActive(false);
        long blade = Measure(() =>
        {
            var go = ObjectPool.Instance!.GetPoolObject(ObjectPoolType.BasicShuriken)!;
            go.transform.position = new Vector3(38, 1.6f, 0);
            go.SetActive(true);
            go.GetComponent<Projectile>()!.FireProjectile(16, 1, true, DamageType.Fire, WeaponType.Orihalcon);
        });
        Assert.True(blade <= baseline, $"blade {blade} bytes, a bare moving trigger {baseline}");
    }
}
