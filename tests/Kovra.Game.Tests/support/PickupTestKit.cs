/*
 * Adds an object pool to the hero's stage so tests can drop pickups and count what appeared. The
 * pool is created while the scene is being built, ahead of the hero, and the helpers then read its
 * copies directly.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Stage;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

/// <summary>The hero's proving ground with the pickup pool, and helpers to find what dropped.</summary>
public sealed class PickupStage : IDisposable
{
    public readonly HeroStageHost Stage;
    public ObjectPool Pool = null!;

    public PickupStage(Action? extra = null, Vector2? spawn = null)
    {
        PickupLooks.Register();
        Stage = new HeroStageHost(spawn, extra: () =>
        {
            Pool = new GameObject("Pool").AddComponent<ObjectPool>(p => p.itemsToPool = ObjectPool.DefaultEntries());
            extra?.Invoke();
        });
    }

    public GameHost Host => Stage.Host;

    /// <summary>
    /// Pooled copies stay in the list while inactive, so only active ones count as dropped. A pool
    /// without a coin entry gives an empty list.
    /// </summary>
    public List<GoldBag> ActiveBags()
    {
        var list = new List<GoldBag>();
        if (Pool.DictObjectPool.TryGetValue(ObjectPoolType.Coin, out var copies))
            foreach (var c in copies)
                if (c.activeSelf && c.GetComponent<GoldBag>() is { } bag) list.Add(bag);
        return list;
    }

    /// <summary>A bare object carrying a drop, at a world point.</summary>
    public CoinReward Dropper(Vector2 at)
    {
        CoinReward? r = null;
        // No frame is stepped here, so the caller can still set up the drop before the game next
        // advances.
        Host.World.Build(() =>
        {
            var go = new GameObject("Dropper");
            go.transform.position = new Vector3(at, 0);
            r = go.AddComponent<CoinReward>();
        });
        return r!;
    }

    public void Dispose() => Stage.Dispose();
}
