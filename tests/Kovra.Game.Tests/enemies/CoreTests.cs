/*
 * Checks the parts that enemies are built from, namely movement, collision senses and combat,
 * along with the lookup of their config records. Actor assembles a bare enemy at a given point and
 * returns its parts, which the tests then call directly, mostly without letting time pass. The
 * hero's own Movement is used where his rules differ from an enemy's. Some tests change
 * GameConfig.Instance, such as its speed or its enemy table, and read the results through the same
 * objects.
 */
using Kovra.Data;
using Kovra.Defines;
using Kovra.Enemy;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

public class CoreTests
{
    /// <summary>An enemy-like actor: body, core with movement, senses (with a hole probe) and combat.</summary>
    private static (Movement m, CollisionSenses s, Combat c, EnemyBase e) Actor(HeroStageHost h, Vector2 at, bool holeProbe, params EnemyWeak[] weaks)
    {
        // Filled in by the Build callback below, so they hold real objects only once Build has run
        // it.
        Movement m = null!; CollisionSenses s = null!; Combat c = null!; EnemyBase e = null!;
        h.Host.World.Build(() =>
        {
            var root = new GameObject("Actor") { tag = "Enemy", layer = 9 };
            root.transform.position = new Vector3(at, 0);
            // Without gravity the actor stays where it is put, and its vertical speed changes only
            // when a test sets it.
            root.AddComponent<Rigidbody2D>(r => r.gravityScale = 0);
            var core = new GameObject("Core");
            core.transform.SetParent(root.transform, false);
            core.AddComponent<Core>();
            m = core.AddComponent<Movement>();
            var g = new GameObject("Ground"); g.transform.SetParent(core.transform, false);
            // The probe point lies one unit ahead and slightly below. It is created in either case
            // but handed to the senses only when holeProbe is true, which gives the test on gaps
            // its actor without a point.
            var hole = new GameObject("Hole"); hole.transform.SetParent(core.transform, false); hole.transform.localPosition = new Vector3(1, -0.1f, 0);
            s = core.AddComponent<CollisionSenses>(x => { x.groundCheck = g.transform; x.wallCheck = g.transform; if (holeProbe) x.holeCheck = hole.transform; });
            var combat = new GameObject("Combat"); combat.transform.SetParent(core.transform, false);
            c = combat.AddComponent<Combat>();
            e = root.AddComponent<EnemyBase>(x => { x.manualConfig = true; x.enemyType = EnemyType.Soldier; x.enemyConfig = new EnemyConfig { Health = 100, Weaks = weaks }; });
            root.AddComponent<Kovra.Player.Health>();
        });
        // Here root is the local function at the end of the method, not the variable of the same
        // name inside the callback.
        root(e).GetComponent<Kovra.Player.Health>()!.SetupHealth(100);
        h.Frames(2);
        return (m, s, c, e);
        static GameObject root(EnemyBase b) => b.gameObject;
    }

    [Fact]
    public void An_enemy_flip_locks_further_flips_for_half_a_second_unless_forced()
    {
        using var h = new HeroStageHost();
        var (m, _, _, _) = Actor(h, new Vector2(5, 5), false);
        m.Flip();
        Assert.Equal(-1, m.FacingDirection);
        h.Frames(1);
        m.Flip();
        Assert.Equal(-1, m.FacingDirection);          // locked
        m.Flip(true);
        Assert.Equal(1, m.FacingDirection);           // forced
        // 26 frames of 0.02 s make 0.52 s, just past the half-second lock, even if it is counted
        // from the forced flip.
        h.Frames(26);
        m.Flip();
        Assert.Equal(-1, m.FacingDirection);
    }

    [Fact]
    public void The_hero_flips_without_a_lock()
    {
        using var h = new HeroStageHost();
        var m = h.Hero.Core!.Movement!;
        int raised = 0;
        m.OnFlip += _ => raised++;
        // All three calls fall in the same frame, where an enemy's lock would stop the second. An
        // odd number of flips from 1 ends at -1.
        m.Flip(); m.Flip(); m.Flip();
        Assert.Equal(-1, m.FacingDirection);
        Assert.Equal(3, raised);
    }

    [Theory]
    [InlineData(1f, 2f, 2f)]
    [InlineData(1.5f, 2f, 3f)]
    public void SetVelocityX_is_scaled_by_the_game_speed_and_keeps_the_vertical(float speed, float set, float expected)
    {
        using var h = new HeroStageHost();
        var (m, _, _, _) = Actor(h, new Vector2(5, 5), false);
        GameConfig.Instance!.gameSpeed = speed;
        // Set first, so the check shows that SetVelocityX leaves it alone. At speed 1.5 a set of 2
        // becomes 3, while the vertical 4 stays 4 and is not scaled.
        m.SetVelocityY(4);
        m.SetVelocityX(set);
        Assert.Equal(new Vector2(expected, 4), m.RB!.velocity);
    }

    [Fact]
    public void Locked_setters_change_nothing_but_zero_still_stops()
    {
        using var h = new HeroStageHost();
        var (m, _, _, _) = Actor(h, new Vector2(5, 5), false);
        m.SetVelocityX(3);
        // Blocks both setters, so the 3 set before it survives, but SetVelocityZero ignores the
        // lock.
        m.CanSetVelocity = false;
        m.SetVelocityX(7);
        m.SetVelocityY(7);
        Assert.Equal(new Vector2(3, 0), m.RB!.velocity);
        m.SetVelocityZero();
        Assert.Equal(Vector2.Zero, m.RB.velocity);
        m.CanSetVelocity = true;
        // A second, separate lock: with CanSetVelocity back on, CanJump alone keeps the upward 5
        // from being applied.
        m.CanJump = false;
        m.SetVelocityY(5);
        Assert.Equal(0, m.RB.velocity.Y);
    }

    [Fact]
    public void The_hole_probe_has_no_value_without_a_point_and_is_true_over_a_gap()
    {
        using var h = new HeroStageHost();
        var (_, none, _, _) = Actor(h, new Vector2(5, 0.05f), false);
        // Hole has three answers: null without a probe point, true over a gap and false over solid
        // floor. Callers must not take null for false.
        Assert.Null(none.Hole);
        var (_, edge, _, _) = Actor(h, new Vector2(19.5f, 0.05f), true);   // probe 1 unit ahead, over the pit
        Assert.True(edge.Hole);
        // The ground point at 19.5 is still over the floor while the probe at 20.5 is past the
        // edge, so both can be true at once.
        Assert.True(edge.Ground);
        var (_, solid, _, _) = Actor(h, new Vector2(10, 0.05f), true);
        Assert.False(solid.Hole);
    }

    [Fact]
    public void A_missing_part_is_named_with_the_actor()
    {
        using var h = new HeroStageHost();
        GameObject root = null!;
        h.Host.World.Build(() =>
        {
            root = new GameObject("Lonely");
            var core = new GameObject("Core"); core.transform.SetParent(root.transform, false);
            core.AddComponent<Core>();
        });
        h.Frames(1);
        // The error names the root object that owns the part, not the child called Core on which
        // it was looked for.
        Assert.Null(root.GetComponentInChildren<Core>()!.Movement);
        Assert.Contains(h.Save.Errors, e => e == "Movement not implemented on Lonely");
    }

    /// <summary>
    /// The base damage is 2 in each row, and each weakness that matches doubles it: one match gives
    /// 4 and the same weakness listed twice gives 8. Holy against Gashadokuro is doubled once more,
    /// giving 8 where a Soldier takes 4. The None element matches nothing and stays at 2.
    /// </summary>
    [Theory]
    [InlineData(EnemyType.Soldier, DamageType.Fire, new[] { EnemyWeak.Fire, EnemyWeak.Ice }, 4)]
    [InlineData(EnemyType.Soldier, DamageType.Water, new[] { EnemyWeak.Fire, EnemyWeak.Ice }, 2)]
    [InlineData(EnemyType.Soldier, DamageType.Fire, new[] { EnemyWeak.Fire, EnemyWeak.Fire }, 8)]
    [InlineData(EnemyType.Gashadokuro, DamageType.Holy, new[] { EnemyWeak.Holy }, 8)]
    [InlineData(EnemyType.Soldier, DamageType.Holy, new[] { EnemyWeak.Holy }, 4)]
    [InlineData(EnemyType.Soldier, DamageType.None, new[] { EnemyWeak.Poison }, 2)]
    public void Dash_slash_damage_doubles_per_matching_weakness(EnemyType kind, DamageType element, EnemyWeak[] weaks, int expected) =>
        Assert.Equal(expected, Combat.WeaknessDamage(2, weaks, element, kind));

    [Fact]
    public void Combat_Damage_passes_the_doubled_hit_to_the_enemy()
    {
        using var h = new HeroStageHost();
        var (_, _, c, e) = Actor(h, new Vector2(5, 5), false, EnemyWeak.Poison);
        Assert.True(c.Damage(3));                      // the hero's element is None: no doubling
        // None does not match the Poison weakness, so the hit of 3 arrives as it is: 100 - 3 = 97.
        Assert.Equal(97, e.GetComponent<Kovra.Player.Health>()!.HealthPoints);
    }

    [Fact]
    public void A_kind_missing_from_the_table_plays_with_its_own_record_and_short_entries_become_full_records()
    {
        using var h = new HeroStageHost();
        var own = new EnemyConfig { Health = 9 };
        var table = GameConfig.Instance!.EnemyConfig;
        table.Remove(EnemyType.Wisp);                 // a kind the table lacks
        // With no entry in the table, the enemy's own record comes back as the same object, and
        // the miss is logged as an error.
        Assert.Same(own, EnemyConfigs.Resolve(EnemyType.Wisp, own, false));
        Assert.Contains(h.Save.Errors, e => e == "Config miss key with enemy Wisp");
        table[EnemyType.Wisp] = new EnemyData { Health = 4, MinGold = 1, MaxGold = 3, Attack = 2, Weaknesses = { DamageType.Water } };
        var shortEntry = EnemyConfigs.Resolve(EnemyType.Wisp, own, false);
        // The table wins over the enemy's own record, so health is 4 and not 9. The single Attack
        // value also fills MeleDamage, and the listed damage type turns into the weakness of the
        // same name.
        Assert.Equal(4, shortEntry.Health);
        Assert.Equal(new[] { EnemyWeak.Water }, shortEntry.Weaks);
        Assert.Equal(2, shortEntry.MeleDamage);
        var soldier = EnemyConfigs.Resolve(EnemyType.Soldier, own, false);
        Assert.Equal(3, soldier.Health);
        Assert.Equal(new[] { EnemyWeak.Fire }, soldier.Weaks);
        Assert.Equal(soldier.Atk, soldier.MeleDamage);
        // With the last argument true the enemy's own record is used although the table has an
        // entry for its kind.
        Assert.Same(own, EnemyConfigs.Resolve(EnemyType.Soldier, own, true));
        Assert.Equal(3, new RangeInt(3, 3).Draw(new System.Random(1)));
    }
}
