/*
 * Checks the shipped enemy numbers for presence, range and order without running an enemy. Table
 * makes the configuration object in the test's host, resolves the kinds of EnemyType one by one
 * and returns the rows as a dictionary. The tests then hold those rows against fixed ranges,
 * against the length of the soldiers' strike clip, and against the rows of other zones. A new
 * enemy kind therefore needs a row before these tests pass, and a new boss needs an entry in
 * Bosses as well.
 */
using Kovra.Data;
using Kovra.Defines;
using Kovra.Enemy;
using Kovra.Engine;

namespace Kovra.Game.Tests;

/// <summary>The shipped enemy table, read through the real configuration holder.</summary>
public class ShippedEnemyTableTests
{
    /// <summary>
    /// Compared with isBoss in both directions: a listed kind without the flag fails, and so does a
    /// flagged kind that is not listed.
    /// </summary>
    private static readonly EnemyType[] Bosses =
    {
        EnemyType.BossGuardCaptain, EnemyType.WolfAlpha, EnemyType.MiniBossKappa, EnemyType.Samebito,
        EnemyType.MiniBossBirdOfDeath, EnemyType.Gashadokuro, EnemyType.BossTree, EnemyType.Kiyomi, EnemyType.OniLord,
    };

    /// <summary>Kinds whose attack launches a bullet, which flies at the row's bullet speed.</summary>
    private static readonly EnemyType[] Shooters =
    {
        EnemyType.Sniper, EnemyType.Archer, EnemyType.Markman, EnemyType.BombardGuard, EnemyType.SniperBandit,
        EnemyType.CrossBowBandit, EnemyType.ZoombiePutrid, EnemyType.SkeletonArcher, EnemyType.SkeletonFire,
        EnemyType.SkeletonPoision, EnemyType.StrongGoblin, EnemyType.GhostTree, EnemyType.MiniBossKappa,
    };

    private static Dictionary<EnemyType, EnemyConfig> Table(FoundationHost h)
    {
        var config = h.Make<GameConfig>("Config", c => c.loadContent = true);
        var rows = new Dictionary<EnemyType, EnemyConfig>();
        foreach (var kind in Enum.GetValues<EnemyType>())
        {
            if (kind == EnemyType.None) continue;
            var own = new EnemyConfig();
            // Resolve gets a fresh config as its fallback, so getting that same object back means
            // the table held nothing for this kind.
            var found = EnemyConfigs.Resolve(kind, own, false);
            Assert.False(ReferenceEquals(own, found), kind + " has no row in the table");
            rows[kind] = found;
        }
        // Checked after the whole loop, so an error logged while loading or during a lookup fails
        // the test even when all the rows were found.
        Assert.Empty(h.Errors);
        return rows;
    }

    [Fact]
    public void Every_kind_has_a_row_and_every_value_a_kind_reads_is_in_range()
    {
        using var h = new FoundationHost();
        var bad = new List<string>();
        // Written as a negated inside test so that NaN, which fails both comparisons, is reported
        // as well. Failures are collected rather than thrown, so one run lists all the bad values.
        void Check(EnemyType k, string what, float v, float lo, float hi) { if (!(v >= lo && v <= hi)) bad.Add($"{k}.{what} = {v} (want {lo}..{hi})"); }
        foreach (var (kind, c) in Table(h))
        {
            Check(kind, "Health", c.Health, 1, 400);
            // The upper limit is the row's own maximum, so swapped bounds are caught: a minimum of
            // 10 with a maximum of 5 is reported as outside 0..5.
            Check(kind, "Gold.Min", c.Gold.Min, 0, c.Gold.Max);
            Check(kind, "Gem.Min", c.Gem.Min, 0, c.Gem.Max);
            Check(kind, "Gold.Max", c.Gold.Max, 1, 3000);
            Check(kind, "Atk", c.Atk, 1, 4);
            Check(kind, "MeleDamage", c.MeleDamage, 1, c.Atk);
            Check(kind, "Vision.Front", c.Vision.Front, 300, 1400);
            // the awake elder tree reads Behind as its skill sight, which reaches past a blade's 19-unit flight
            Check(kind, "Vision.Behind", c.Vision.Behind, 150, kind == EnemyType.BossTree ? 2400 : c.Vision.Front);
            Check(kind, "AtkRange", c.AtkRange, 60, 800);
            Check(kind, "MeleAtkRadius", c.MeleAtkRadius, 40, 200);
            Check(kind, "MoveSpeed", c.MoveSpeed, 0, 4);
            // The lower limit is the row's MoveSpeed, so an enemy may not charge more slowly than
            // it patrols.
            Check(kind, "ChargeSpeed", c.ChargeSpeed, c.MoveSpeed, 8);
            Check(kind, "AtkSpeed", c.AtkSpeed, 0.8f, 3);
            if (c.Weaks.Length == 0 || c.Weaks.Distinct().Count() != c.Weaks.Length) bad.Add(kind + " weaknesses: " + string.Join(",", c.Weaks));
            if (c.isBoss != Bosses.Contains(kind)) bad.Add(kind + ".isBoss = " + c.isBoss);
            if (Shooters.Contains(kind)) Check(kind, "BulletSpeed", c.BulletSpeed, 0.5f, 20);
        }
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }

    [Fact]
    public void Soldiers_wind_up_for_a_moment_before_each_strike()
    {
        using var h = new FoundationHost();
        var rows = Table(h);
        // What AtkSpeed leaves after the strike clip is the wind-up, so a longer clip needs a
        // higher AtkSpeed to stay within 0.3 to 1.5 seconds.
        foreach (var kind in new[] { EnemyType.Soldier, EnemyType.SpearSoldier })
            Assert.InRange(rows[kind].AtkSpeed - EnemyTemplates.SoldierAttackLength, 0.3f, 1.5f);
    }

    [Theory]
    // one kind from each of zones 1, 2 and 3 playing the same part
    [InlineData(EnemyType.Soldier, EnemyType.SwordBandit, EnemyType.SkeletonSoldier)]
    [InlineData(EnemyType.Archer, EnemyType.CrossBowBandit, EnemyType.SkeletonArcher)]
    [InlineData(EnemyType.BossGuardCaptain, EnemyType.MiniBossKappa, EnemyType.MiniBossBirdOfDeath)]
    [InlineData(EnemyType.BossTree, EnemyType.OniLord, EnemyType.Kiyomi)]
    public void Later_zones_take_more_hits_and_pay_more(EnemyType zone1, EnemyType zone2, EnemyType zone3)
    {
        using var h = new FoundationHost();
        var rows = Table(h);
        var (a, b, c) = (rows[zone1], rows[zone2], rows[zone3]);
        // Health and top gold must rise strictly from zone to zone, while Atk below may stay
        // equal, since its allowed range is just 1 to 4.
        Assert.True(a.Health < b.Health && b.Health < c.Health, $"health {a.Health} {b.Health} {c.Health}");
        Assert.True(a.Gold.Max < b.Gold.Max && b.Gold.Max < c.Gold.Max, $"gold {a.Gold.Max} {b.Gold.Max} {c.Gold.Max}");
        Assert.True(a.Atk <= b.Atk && b.Atk <= c.Atk);
    }
}
