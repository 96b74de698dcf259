/*
 * Plays pooled effects in running stages and checks that each one shows, ends and returns its
 * copy. The pool is reached through ObjectPool.Instance once a host has built its stage, and its
 * lists are then inspected directly. Time is counted in frames, 50 to the second. The final test
 * works from the other side: it scans the game's source text for the kinds it names and compares
 * them with the entries of the shipped pool.
 */
using System.Text.RegularExpressions;
using Kovra.Data;
using Kovra.Defines;
using Kovra.Enemy;
using Kovra.Engine;
using Kovra.Player;
using Kovra.PlayerDatas;
using Kovra.Stage;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

/// <summary>Pooled effects in play: every kind the game asks for has its own look, and every effect puts itself away.</summary>
public class PooledEffectTests
{
    /// <summary>
    /// Counts copies on show, leaving out destroyed ones, while Copies counts the lists whole. A
    /// rise here means effects are not being put away; a rise there means the pool had to grow.
    /// </summary>
    private static int LiveCopies(ObjectPool pool) =>
        pool.DictObjectPool.Values.Sum(list => list.Count(c => c is { IsDestroyed: false } && c.activeSelf));

    private static int Copies(ObjectPool pool) => pool.DictObjectPool.Values.Sum(list => list.Count);

    [Fact]
    public void A_minute_of_running_turning_and_jumping_keeps_the_pool_small_and_its_dust_put_away()
    {
        using var s = new HeroStageHost(new Vector2(2, 0));
        var pool = ObjectPool.Instance!;
        int frame = 0, mostLive = 0, copiesAfterWarmUp = 0;
        void Drive(int frames)
        {
            for (int i = 0; i < frames; i++, frame++)
            {
                // The counter lives outside Drive and runs on between calls: frames 0 to 99 go
                // right, 100 to 199 left.
                s.Axis((frame / 100) % 2 == 0 ? 1 : -1);          // two seconds each way across the start ground
                if (frame % 40 == 0) s.Input.Press("Jump");
                else if (frame % 40 == 1) s.Input.Release("Jump");
                // Steps one frame at a time so that the peak is sampled after each of them.
                s.Host.Step();
                mostLive = Math.Max(mostLive, LiveCopies(pool));
            }
        }
        Drive(500);
        copiesAfterWarmUp = Copies(pool);
        int puffs = pool.DictObjectPool[ObjectPoolType.SmokeRunFx].Count + pool.DictObjectPool[ObjectPoolType.SmokeJumpFx].Count;
        // 3000 frames less the 500 already run, so both drives together make one minute.
        Drive(60 * 50 - 500);

        // The lower bound matters as well: without any dust the remaining checks would pass while
        // proving nothing.
        Assert.InRange(mostLive, 1, 8);                            // some dust showed, never a trail of it
        Assert.Equal(copiesAfterWarmUp, Copies(pool));            // nothing grew after the first ten seconds
        Assert.True(puffs <= 10, $"{puffs} dust copies for one hero");
        s.Axis(0);
        s.Frames(50);
        Assert.Equal(0, LiveCopies(pool));                         // a second of standing: every puff is back
        Assert.Empty(s.Save.Errors);
    }

    /// <summary>
    /// Builds an enemy weak to fire with its own config instead of a table row. Its 50 health
    /// outlasts the single points of damage dealt here. The caller disposes the returned stage.
    /// </summary>
    private static (HeroStageHost, Health) EnemyWithWeakness()
    {
        var s = new HeroStageHost();
        Health h = null!;
        s.Host.World.Build(() =>
        {
            var go = new GameObject("Enemy") { tag = "Enemy" };
            go.transform.position = new Vector3(6, 0, 0);
            go.AddComponent<EnemyBase>(e => { e.manualConfig = true; e.enemyConfig = new EnemyConfig { Health = 50, Weaks = new[] { EnemyWeak.Fire } }; });
            h = go.AddComponent<Health>();
        });
        h.SetupHealth(50);
        s.Frames(1);
        return (s, h);
    }

    [Theory]
    [InlineData(ObjectPoolType.CritEffect, DamageType.None)]
    [InlineData(ObjectPoolType.EffectiveEffect, DamageType.Fire)]
    public void The_critical_and_weakness_marks_show_over_the_enemy_and_leave_after_their_time(ObjectPoolType kind, DamageType element)
    {
        var (s, enemy) = EnemyWithWeakness();
        using (s)
        {
            var pool = ObjectPool.Instance!;
            // only the critical mark needs the roll
            KovraUtils.UseChanceDraw(() => kind == ObjectPoolType.CritEffect ? 0 : 99);
            // The fixed draw is shared by the whole game, so it is removed even when the check
            // fails; otherwise it would decide rolls in later tests.
            try { Assert.True(enemy.TakeDamage(1, false, kind == ObjectPoolType.CritEffect ? 50 : 0, element, true, null)); }
            finally { KovraUtils.UseChanceDraw(null); }

            var shown = pool.DictObjectPool[kind].Single(c => c.activeSelf);
            var mark = shown.GetComponent<PooledHitMark>()!;
            Assert.True(mark.txtEffect!.activeSelf, "the mark is drawn");
            Assert.True(shown.transform.position.Y > enemy.transform.position.Y + 2.5f, "over the enemy");
            // The mark's time is in seconds. The cast drops any part of a frame, and the two extra
            // frames cover that and the frame that switches it off.
            s.Frames((int)(mark.timeEffect * 50) + 2);
            Assert.False(shown.activeSelf);
            Assert.False(mark.txtEffect.activeSelf);
        }
    }

    [Fact]
    public void A_mark_put_away_early_by_a_pool_reset_is_not_switched_off_again_once_reused()
    {
        var (s, enemy) = EnemyWithWeakness();
        using (s)
        {
            var pool = ObjectPool.Instance!;
            enemy.TakeDamage(1, false, 0, DamageType.Fire, true, null);
            var first = pool.DictObjectPool[ObjectPoolType.EffectiveEffect].Single(c => c.activeSelf);
            s.Frames(10);
            // Puts the mark away from outside, 10 frames into its showing and before its own end.
            pool.ResetPool();
            s.Frames(10);
            enemy.TakeDamage(1, false, 0, DamageType.Fire, true, null);
            Assert.True(first.activeSelf, "the first copy is handed out again");
            // By now 35 frames have passed since the first showing began but only 15 since the
            // second. A timer that outlived the reset would have switched the copy off in between.
            s.Frames(15);                                         // past the first showing's end
            Assert.True(first.activeSelf, "the earlier showing switched the reused copy off");
        }
    }

    [Fact]
    public void A_gem_burst_goes_back_to_the_pool_once_its_particles_are_spent()
    {
        using var s = new PickupStage();
        var hero = s.Stage.Pos;
        var dropper = s.Dropper(new Vector2(hero.X + 1, hero.Y));
        dropper.RewardGem(3);
        var gems = s.Pool.DictObjectPool[ObjectPoolType.Gem];
        // Three gems make a single burst; a second active copy would fail here.
        var burst = gems.Single(g => g.activeSelf);
        s.Host.StepSeconds(8f);
        Assert.False(burst.activeSelf);
        int copies = gems.Count;
        dropper.RewardGem(3);
        // An unchanged count means the spent copy was reused rather than a new one made.
        Assert.Equal(copies, gems.Count);
        Assert.True(burst.activeSelf, "the spent burst is handed out again");
    }

    /// <summary>Every pool kind the game's own code names, read from its source.</summary>
    private static SortedSet<ObjectPoolType> KindsTheGameAsksFor()
    {
        // Climbs from the test's output folder to the one holding the solution, so the source tree
        // has to be present where the tests run.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Kovra.sln"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var game = Path.Combine(dir!.FullName, "src", "Kovra.Game");
        var pool = Path.Combine(game, "core", "ObjectPool.cs");   // the pool's own tables name every kind
        // A plain text match, so names in comments count too. Words after the dot that are not
        // kinds are dropped by the parse below.
        var named = new Regex(@"\bObjectPoolType\.(\w+)");
        var kinds = new SortedSet<ObjectPoolType>();
        foreach (var file in Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories))
        {
            if (Path.GetFullPath(file) == Path.GetFullPath(pool)) continue;
            foreach (Match m in named.Matches(File.ReadAllText(file)))
                if (Enum.TryParse<ObjectPoolType>(m.Groups[1].Value, out var kind)) kinds.Add(kind);
        }
        return kinds;
    }

    [Fact]
    public void Every_kind_the_game_asks_for_has_its_own_look_in_the_shipped_stage()
    {
        // The minimum set checked next guards the scan itself: an empty result would leave nothing
        // to compare, and the test would pass for no reason.
        var asked = KindsTheGameAsksFor();
        // the kinds the first stage and the hero use, at the least
        Assert.Superset(new SortedSet<ObjectPoolType>
        {
            ObjectPoolType.SmokeRunFx, ObjectPoolType.SmokeJumpFx, ObjectPoolType.BasicShuriken, ObjectPoolType.FlameFade,
            ObjectPoolType.CritEffect, ObjectPoolType.EffectiveEffect, ObjectPoolType.Coin, ObjectPoolType.MarkOfRebirth,
        }, asked);

        using var save = new SaveHost();
        StageScenes.Register(save.Host.Scenes);
        save.Host.Scenes.LoadNow("z1map1");
        save.Host.StepFrames(5);
        var shipped = ObjectPool.Instance!;
        var missing = new List<string>();
        foreach (var kind in asked)
        {
            // An entry without an object to copy is treated like no entry at all.
            var entry = shipped.itemsToPool.FirstOrDefault(e => e.type == kind && e.objectToPool is not null);
            if (entry is null) missing.Add(kind + ": no entry");
            else if (PoolTemplates.IsPlaceholder(entry.objectToPool)) missing.Add(kind + ": placeholder look");
            else if (shipped.GetPoolObject(kind) is null) missing.Add(kind + ": nothing handed out");
        }
        // Gaps are gathered first and reported together, so one run names each kind that lacks a
        // look.
        Assert.Empty(missing);
        Assert.DoesNotContain(save.Errors, e => e.Contains("miss prefab object"));
    }
}
