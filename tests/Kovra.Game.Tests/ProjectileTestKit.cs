using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Player;
using Kovra.Stage;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

/// <summary>The hero's proving ground with the fight's pieces at hand: dummies, blades in the pool, the pouch.</summary>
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
