using Kovra.Defines;
using Kovra.Enemy;
using Kovra.Engine;
using Kovra.Stage;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

/// <summary>
/// The enemy yard with the hero: flat ground from x −12 to 22 between two walls, a pool, and a fixed camera that
/// shows the whole yard (so enemies in it are on screen). A stretch of ground at x 40..60 lies out of view.
/// </summary>
public sealed class EnemyStage : IDisposable
{
    public readonly HeroStageHost Stage;
    public ObjectPool Pool = null!;
    public Camera Camera = null!;

    public EnemyStage(Vector2? heroAt = null, Action? extra = null)
    {
        PickupLooks.Register();
        Stage = new HeroStageHost(heroAt ?? new Vector2(-8, 0), terrain: false, extra: () =>
        {
            Pool = new GameObject("Pool").AddComponent<ObjectPool>(p => p.itemsToPool = ObjectPool.DefaultEntries());
            new GameObject("Time Keeper").AddComponent<UpdateManager>();
            PopupTemplates.CreatePopupCanvas();
            MapSetup.Register();
            EnemyYard.BuildYard();
            StageKit.Solid("Far ground", new Vector2(50, -2), new Vector2(20, 4), Color.Brown, Color.Green);
            var cam = new GameObject("Main Camera") { tag = "MainCamera" };
            cam.transform.position = new Vector3(5, 4, -10);
            Camera = cam.AddComponent<Camera>(c => c.orthographicSize = 10f);
            extra?.Invoke();
        });
    }

    public GameHost Host => Stage.Host;
    public Player.Player Hero => Stage.Hero;

    /// <summary>A soldier placed now (it starts on the next frame).</summary>
    public SoldierEnemy Soldier(float x, EnemyType kind = EnemyType.Soldier, bool faceLeft = false)
    {
        SoldierEnemy s = null!;
        Host.World.Build(() => s = EnemyTemplates.SpawnSoldier(new Vector2(x, 0), kind, faceLeft));
        Host.Step();
        return s;
    }

    /// <summary>An enemy built by <paramref name="build"/>, placed now with its feet at <paramref name="feet"/> (it starts on the next frame).</summary>
    public T Place<T>(Vector2 feet, Action<GameObject> build, bool faceLeft = true) where T : EnemyBase
    {
        T e = null!;
        Host.World.Build(() => e = WildTemplates.Spawn<T>(feet, build, faceLeft));
        Host.Step();
        return e;
    }

    /// <summary>An enemy of <paramref name="kind"/> built by <paramref name="build"/>, placed now on the ground at
    /// <paramref name="x"/>; it is handed back after <paramref name="frames"/> frames.</summary>
    public T Place<T>(float x, EnemyType kind, Action<GameObject, EnemyType> build, bool faceLeft = true, int frames = 1) where T : EnemyBase
    {
        T e = null!;
        Host.World.Build(() => e = EnemyTemplates.Spawn<T>(new Vector2(x, 0), kind, build, faceLeft));
        for (int i = 0; i < frames; i++) Host.Step();
        return e;
    }

    /// <summary>Puts the hero at <paramref name="x"/> on the ground and lets physics settle it.</summary>
    public void HeroAt(float x)
    {
        Hero.transform.position = new Vector3(x, 0.05f, 0);
        if (Hero.Rb is { } rb) { rb.position = new Vector2(x, 0.05f); rb.velocity = Vector2.Zero; }
        Host.Step();
    }

    public bool Until(Func<bool> condition, float seconds = 8f) => Stage.Until(condition, (int)(seconds * 50));

    public int ActiveBagGold()
    {
        int sum = 0;
        if (Pool.DictObjectPool.TryGetValue(ObjectPoolType.Coin, out var copies))
            foreach (var c in copies)
                if (c.activeSelf && c.GetComponent<GoldBag>() is { } bag) sum += bag.value;
        return sum;
    }

    public void Dispose() => Stage.Dispose();
}
