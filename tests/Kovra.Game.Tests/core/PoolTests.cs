/*
 * Tests the object pool: how many copies an entry makes, which copy a request returns, and what a
 * reset leaves behind. Most tests get a host and a pool of a single kind from MakePoolWith. A copy
 * is free while its object is inactive, so a test takes one by activating it after the request and
 * returns it just by deactivating it. The later tests turn to the game's own entries and to the
 * pool that the splash scene brings up.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Utils;

namespace Kovra.Game.Tests;

public class PoolTests
{
    private static GameObject Template(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<ShapeRenderer>();
        return go;
    }

    /// <summary>
    /// One copy more than the mount is made, so a mount of 0 still gives one to hand out.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    [InlineData(4, 5)]
    public void Each_entry_makes_its_count_plus_one_inactive_copies_named_after_the_kind(int mount, int copies)
    {
        var (h, pool) = MakePoolWith(ObjectPoolType.Coin, mount);
        using (h)
        {
            var list = pool.DictObjectPool[ObjectPoolType.Coin];
            Assert.Equal(copies, list.Count);
            Assert.All(list, c => { Assert.Equal("Coin", c.name); Assert.False(c.activeSelf); Assert.Same(pool.transform, c.transform.parent); });
        }
    }

    [Fact]
    public void Requests_hand_out_free_copies_and_grow_by_one_when_all_are_busy()
    {
        var (h, pool) = MakePoolWith(ObjectPoolType.SlashHit, 2);
        using (h)
        {
            var got = new List<GameObject>();
            // A mount of 2 makes three copies, so these three requests use up the pool and the
            // next one has to add a copy.
            for (int i = 0; i < 3; i++)
            {
                var c = pool.GetPoolObject(ObjectPoolType.SlashHit, false)!;
                Assert.False(c.activeSelf);          // still inactive until the caller activates it
                c.SetActive(true);
                got.Add(c);
            }
            Assert.Equal(3, got.Distinct().Count());
            var fourth = pool.GetPoolObject(ObjectPoolType.SlashHit, false)!;
            Assert.DoesNotContain(fourth, got);
            Assert.Equal(4, pool.DictObjectPool[ObjectPoolType.SlashHit].Count);
            Assert.Equal("SlashHit", fourth.name);

            got[1].SetActive(false);                 // returned to the pool
            // The only inactive copy of the four, so a request must find it again before growing
            // the list.
            Assert.Same(got[1], pool.GetPoolObject(ObjectPoolType.SlashHit, false));
        }
    }

    [Fact]
    public void Taking_active_copies_always_gives_the_first_and_rotation_is_reset()
    {
        var (h, pool) = MakePoolWith(ObjectPoolType.MarkOfRebirth, 1);
        using (h)
        {
            var first = pool.GetPoolObject(ObjectPoolType.MarkOfRebirth, true)!;
            first.SetActive(true);
            // Turned on purpose, so that the zero below can only come from the request resetting
            // it.
            first.transform.localRotationZ = 45f;
            // The flag allows active copies, so the search stops at the first one even though it
            // is in use.
            Assert.Same(first, pool.GetPoolObject(ObjectPoolType.MarkOfRebirth, true));
            Assert.Equal(0f, first.transform.localRotationZ);
        }
    }

    [Fact]
    public void Reset_deactivates_everything_and_the_first_copy_comes_next()
    {
        var (h, pool) = MakePoolWith(ObjectPoolType.Gem, 2);
        using (h)
        {
            var all = new List<GameObject>();
            // Three copies exist at first, so five requests without a return grow the list to
            // five. The first one handed out is also first in the list, which is why it comes back
            // after the reset.
            for (int i = 0; i < 5; i++) { var c = pool.GetPoolObject(ObjectPoolType.Gem, false)!; c.SetActive(true); all.Add(c); }
            pool.ResetPool();
            Assert.All(pool.DictObjectPool[ObjectPoolType.Gem], c => Assert.False(c.activeSelf));
            Assert.Same(all[0], pool.GetPoolObject(ObjectPoolType.Gem, false));
            pool.DisableAll(ObjectPoolType.FireBall);    // a kind it does not hold: nothing happens
        }
    }

    [Fact]
    public void A_kind_without_an_entry_logs_and_gives_nothing()
    {
        var (h, pool) = MakePoolWith(ObjectPoolType.Gem, 0);
        using (h)
        {
            // A miss gives null and a log entry, not an exception, so callers have to expect null.
            Assert.Null(pool.GetPoolObject(ObjectPoolType.KiyomiCharm, false));
            Assert.Contains("miss prefab object with type KiyomiCharm", h.Errors);
        }
    }

    [Fact]
    public void The_game_entries_cover_every_kind_with_placeholders()
    {
        using var h = new FoundationHost();
        ObjectPool pool = null!;
        // The component and its entries are set up in one build, so the entries are in place when
        // the pool fills itself.
        h.Host.World.Build(() =>
        {
            pool = new GameObject("Pool").AddComponent<ObjectPool>();
            pool.itemsToPool = ObjectPool.DefaultEntries();
        });
        foreach (var type in Enum.GetValues<ObjectPoolType>())
        {
            // The copy is still inactive, so the renderer search below has to include inactive
            // objects.
            var c = pool.GetPoolObject(type, false);
            Assert.NotNull(c);
            // a placeholder shape, or the owner's own look (a world drawing or a user-interface element)
            Assert.True(c!.GetComponentInChildren<Renderer>(true) is not null || c.GetComponent<RectTransform>() is not null, type + " draws nothing");
        }
        Assert.Equal(PoolTemplates.DefaultCount(ObjectPoolType.Coin) + 1, pool.DictObjectPool[ObjectPoolType.Coin].Count);
        Assert.Empty(h.Errors);
    }

    // The shipped managers' pool makes the game's looks and copies after the first frame, so start-up does not wait
    // for them; a request before that still gets its copy.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_shipped_pool_is_filled_after_the_first_frame_or_at_an_earlier_request(bool askAtOnce)
    {
        using var h = new SaveHost();
        h.Host.Scenes.Register(SplashController.SplashScene, SplashController.Build);
        h.Host.Scenes.LoadNow(SplashController.SplashScene);
        var pool = ObjectPool.Instance!;
        if (askAtOnce) Assert.NotNull(pool.GetPoolObject(ObjectPoolType.Coin));
        h.Host.StepFrames(2);
        // The count is the same in both rows, so an early request must not lead to a second
        // filling.
        Assert.Equal(PoolTemplates.DefaultCount(ObjectPoolType.Coin) + 1, pool.DictObjectPool[ObjectPoolType.Coin].Count);
        Assert.Single(pool.itemsToPool, e => e.type == ObjectPoolType.SmokeRunFx);
        Assert.DoesNotContain(h.Errors, e => e.Contains("miss prefab object"));
    }

    /// <summary>
    /// The host is returned undisposed because the pool lives in its world. The caller owns it and
    /// wraps it in a using block.
    /// </summary>
    private static (FoundationHost, ObjectPool) MakePoolWith(ObjectPoolType type, int mount)
    {
        var h = new FoundationHost();
        ObjectPool pool = null!;
        h.Host.World.Build(() =>
        {
            var template = Template(type + "Template");
            pool = new GameObject("Pool").AddComponent<ObjectPool>();
            pool.itemsToPool.Add(new ObjectPoolIteam(type, template, mount));
        });
        return (h, pool);
    }
}
