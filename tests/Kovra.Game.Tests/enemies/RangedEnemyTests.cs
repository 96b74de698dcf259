/*
 * Drives ranged enemies through small stages and checks which states they pass through, what they
 * fire and what they leave behind when they die. Most decision tests place an enemy at the origin
 * facing left, set the hero at some x, and compare the list recorded by KindKit.Walk with an
 * expected string of state words. Other tests make the hero vanish to see what happens to the
 * remaining aim time, or take projectiles from the stage's pool and fire them directly. Stages are
 * created per test case and disposed at its end, so health, pools and bombs do not carry over.
 */
using Kovra.Defines;
using Kovra.Enemy;
using Kovra.Engine;
using Kovra.Player;
using Kovra.Stage;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

/// <summary>What tests of the later enemy kinds share: placing one and naming its states by what they do.</summary>
public static class KindKit
{
    /// <summary>
    /// The enemy is created inside World.Build and captured by the closure, then one host step runs
    /// before it is returned. T must match the class that make really builds, or the cast throws.
    /// </summary>
    public static T Place<T>(EnemyStage s, Func<EnemyBase> make) where T : EnemyBase
    {
        T e = null!;
        s.Host.World.Build(() => e = (T)make());
        s.Host.Step();
        return e;
    }

    /// <summary>
    /// Type patterns also match subclasses, so a kind's own state, such as
    /// Sniper_PrepareAttackState, is reduced to the shared word "windup". A state outside these
    /// families yields its class name, which makes an unexpected state visible in a failed
    /// comparison.
    /// </summary>
    public static string Name(State? st) => st switch
    {
        null => "?",
        DeadState => "dead",
        MoveState => "move",
        PlayerDetectedState => "detected",
        ChargingState => "chase",
        PrepareAttackState => "windup",
        RangedAttackState => "shot",
        MeleAttackState => "melee",
        _ => st.GetType().Name,
    };

    /// <summary>The states the enemy passes through (one entry per change) until one named <paramref name="last"/> or the time is up.</summary>
    public static List<string> Walk(EnemyStage s, EnemyBase e, float seconds, params string[] last)
    {
        var seen = new List<string>();
        // The result of Until is dropped, so running out of time is not a failure here; callers
        // judge the list instead. With no matching last name the walk lasts the full time.
        s.Until(() =>
        {
            // A destroyed enemy converts to false, and this has to be tested before its state
            // machine is touched.
            if (!e) return true;
            var n = Name(e.stateMachine!.currentState);
            // Records changes rather than frames: move, move, detected, detected, move becomes
            // move, detected, move. A state entered and left between two checks does not appear.
            if (seen.Count == 0 || seen[^1] != n) seen.Add(n);
            return last.Contains(n);
        }, seconds);
        return seen;
    }
}

public class SniperEnemyTests
{
    private static SniperEnemy Place(EnemyStage s, EnemyType kind, float x = 0) =>
        KindKit.Place<SniperEnemy>(s, () => ShooterYard.Place(kind, new Vector2(x, 0)));

    [Theory]
    // kind, hero x (the enemy at 0 facing left) → its states up to its first strike
    [InlineData(EnemyType.Sniper, -2.5f, "move detected windup shot")]
    [InlineData(EnemyType.Sniper, -1.0f, "move detected melee")]            // within melee reach ahead: no wind-up
    [InlineData(EnemyType.Archer, -1.0f, "move detected windup shot")]      // no melee point: shoots however close
    [InlineData(EnemyType.Sniper, 1.0f, "move detected melee")]             // close behind: turns and strikes
    [InlineData(EnemyType.Sniper, 2.2f, "move detected windup shot")]       // behind, beyond reach: turns and aims
    [InlineData(EnemyType.Markman, -5f, "move detected windup shot")]
    [InlineData(EnemyType.SkeletonLightning, -1.0f, "move detected melee")]
    [InlineData(EnemyType.Sniper, -11f, "move")]                            // out of sight
    public void The_decision_table(EnemyType kind, float heroX, string states)
    {
        using var s = new EnemyStage(new Vector2(heroX, 0));
        var e = Place(s, kind);
        // The out-of-sight row has no strike to end the walk, so it gets 1 second instead of 5. In
        // the other rows the walk ends at the first shot or melee, and the whole path must match,
        // not just its last word.
        Assert.Equal(states.Split(' '), KindKit.Walk(s, e, heroX < -10 ? 1f : 5f, "shot", "melee"));
        // The enemy starts facing left, so a facing of 1 proves that it turned towards the hero
        // behind it.
        if (heroX > 0 && states != "move") Assert.Equal(1, e.Core!.Movement!.FacingDirection);
    }

    [Fact]
    public void Only_an_enemy_with_a_melee_point_has_a_melee_state()
    {
        using var s = new EnemyStage(new Vector2(-11, 0));
        Assert.NotNull(Place(s, EnemyType.Sniper, 0).MeleeAttackState);
        Assert.Null(Place(s, EnemyType.Archer, 4).MeleeAttackState);
        Assert.Null(Place(s, EnemyType.BombardGuard, 8).MeleeAttackState);
    }

    [Theory]
    // the hero vanishes during the wind-up: the marksman fires anyway, the archer goes back to its patrol
    [InlineData(EnemyType.Markman, "shot")]
    [InlineData(EnemyType.Archer, "move")]
    public void A_lost_hero_during_the_wind_up(EnemyType kind, string then)
    {
        using var s = new EnemyStage(new Vector2(-4, 0));
        var e = Place(s, kind);
        Assert.True(s.Until(() => e.stateMachine!.currentState is Sniper_PrepareAttackState, 2f));
        if (kind == EnemyType.Markman) Assert.Equal("Pre_Attack", e.Anim!.GetSkeleton()!.AnimationState.GetCurrent(0)!.Animation.Name);
        // Some of the aim has to be used up before the hero vanishes; otherwise a kept countdown
        // and a fresh one would look alike.
        s.Host.StepSeconds(0.2f);
        s.Hero.IsInvi = true;
        float left = e.PrepareAttackState.delayTime;
        // Walk may first record "windup", so only the last entry is compared.
        Assert.Equal(then, KindKit.Walk(s, e, 2f, then)[^1]);
        // By now the marksman's countdown is back at its full aim, while the archer's must still
        // lie between 0.01 and the value read when the hero vanished.
        if (kind == EnemyType.Markman) Assert.Equal(SniperEnemy.MarkmanAim, e.PrepareAttackState.delayTime, 3);
        else Assert.InRange(e.PrepareAttackState.delayTime, 0.01f, left);   // kept for the next wind-up
    }

    [Theory]
    // the bomb thrower never fires a pooled bullet; its bomb blinks fast for the fuse plus 0.7 s
    [InlineData(EnemyType.BombardGuard)]
    public void The_bomb_thrower_lobs_a_bomb(EnemyType kind)
    {
        using var s = new EnemyStage(new Vector2(-4, 0));
        var e = Place(s, kind);
        // Entering the attack state is not enough: isTriggerAttack must also be set before the
        // bomb can be looked for.
        Assert.True(s.Until(() => e.stateMachine!.currentState is Sniper_AttackState { isTriggerAttack: true }, 5f));
        var bomb = Assert.Single(KamikazeTests.Bombs(s));
        Assert.True(bomb._bulletBoom);
        Assert.Equal(e.TimeExplode + 0.7f, bomb.FuseTime, 3);
        Assert.Equal(0.1f, bomb.timeBlink, 3);
        // The dictionary may hold no list for this bullet type, in which case an empty one stands
        // in and the check passes.
        Assert.DoesNotContain(s.Pool.DictObjectPool.GetValueOrDefault(ObjectPoolType.SniperBullet) ?? new(), b => b.activeSelf);
    }

    [Theory]
    // kind → bombs left where it died
    [InlineData(EnemyType.Sniper, 1)]
    [InlineData(EnemyType.BombardGuard, 1)]
    [InlineData(EnemyType.Archer, 0)]
    [InlineData(EnemyType.Markman, 0)]
    [InlineData(EnemyType.SkeletonFire, 0)]
    [InlineData(EnemyType.SniperBandit, 0)]
    [InlineData(EnemyType.ZoombiePutrid, 0)]
    public void Bombs_left_by_the_dead(EnemyType kind, int bombs)
    {
        using var s = new EnemyStage(new Vector2(-11, 0));
        // Placed as EnemyBase because the kinds in this table do not share one ranged class;
        // SniperBandit and ZoombiePutrid, for instance, are types of their own.
        var e = KindKit.Place<EnemyBase>(s, () => ShooterYard.Place(kind, new Vector2(0, 0)));
        s.Host.StepSeconds(0.2f);
        e.GetDamage(100, 0, DamageType.None, true, null);
        s.Host.StepSeconds(0.1f);
        Assert.Equal(bombs, KamikazeTests.Bombs(s).Count);
        // A bomb dropped at death blinks at 0.2, against 0.1 for one thrown by the guard, which
        // tells the two sources apart.
        if (bombs == 1) Assert.Equal(0.2f, KamikazeTests.Bombs(s)[0].timeBlink, 3);
    }

    [Theory]
    // caster, killing element → whether its hazard is left behind
    [InlineData(EnemyType.SkeletonFire, DamageType.None, true)]
    [InlineData(EnemyType.SkeletonFire, DamageType.Water, false)]
    [InlineData(EnemyType.SkeletonPoision, DamageType.Holy, true)]
    [InlineData(EnemyType.SkeletonPoision, DamageType.Fire, false)]
    [InlineData(EnemyType.SkeletonLightning, DamageType.None, false)]
    public void A_dead_fire_or_poison_caster_leaves_its_hazard_unless_killed_by_its_counter(EnemyType kind, DamageType by, bool left)
    {
        using var s = new EnemyStage(new Vector2(-11, 0));
        var e = Place(s, kind);
        s.Host.StepSeconds(0.2f);
        // The killing element is given both here and as the damage type of the hit; keep the two
        // equal, or the case no longer describes one cause of death.
        e.deadBy = by;
        e.GetDamage(100, 0, by, true, null);
        // Hazards are counted once the body has been destroyed, so one left at any point of the
        // dying is included.
        Assert.True(s.Until(() => !e, 3f));
        Assert.Equal(left ? 1 : 0, s.Host.World.FindObjectsOfType<Spike>().Count);
    }

    /// <summary>
    /// Takes an object from the pool and sets its position and rotation before activating it, so
    /// that it does not become active at its previous place. The caller still has to call Shoot to
    /// launch it.
    /// </summary>
    private static GameObject Pooled(EnemyStage s, ObjectPoolType type, Vector2 at)
    {
        GameObject go = null!;
        s.Host.World.Build(() =>
        {
            go = s.Pool.GetPoolObject(type)!;
            go.transform.position = new Vector3(at, 0);
            go.transform.eulerAngles = new Vector3(0, 180, 0);   // facing left
            go.SetActive(true);
        });
        return go;
    }

    [Fact]
    public void A_poison_bullet_hurts_for_the_damage_it_was_fired_with_and_trails_poison_until_it_hits()
    {
        using var s = new EnemyStage(new Vector2(-4, 0));
        s.Host.Step();
        var bullet = Pooled(s, ObjectPoolType.PoisonBall, new Vector2(0, 1.2f)).GetComponent<MagicBullet>()!;
        int before = s.Hero.Health!.HealthPoints;
        bullet.Shoot(8, 3);
        Assert.True(bullet.particleSystem2!.isPlaying);
        Assert.True(s.Until(() => s.Hero.Health.HealthPoints < before, 1.5f));
        // The second argument of Shoot is the damage, so a shot fired with 3 must cost exactly 3
        // health.
        Assert.Equal(before - 3, s.Hero.Health.HealthPoints);
        s.Host.Step();
        // Tests isEmitting rather than isPlaying, because particles already released may live on
        // after the trail stops producing new ones.
        Assert.False(bullet.particleSystem2.isEmitting);
        Assert.Equal(Vector2.Zero, bullet.rb!.velocity);
    }

    [Fact]
    public void A_lightning_strike_hurts_once_however_many_sparks_land_and_a_new_shot_arms_it_again()
    {
        using var s = new EnemyStage(new Vector2(-4, 0));
        s.Host.Step();
        var strike = Pooled(s, ObjectPoolType.LightningProjectile, new Vector2(0, 1.2f)).GetComponent<LightningSkeletonAtk>()!;
        int before = s.Hero.Health!.HealthPoints;
        strike.Shoot(2);
        s.Host.StepSeconds(1f);
        // The full second gives later sparks time to land, so an exact loss of 2 shows that they
        // added nothing.
        Assert.Equal(before - 2, s.Hero.Health.HealthPoints);
        Assert.False(strike.canHit);
        s.Host.StepSeconds(1.5f);
        // The strike is switched on again before the second shot, as a pooled object would be on
        // reuse. Two shots of 2 leave the hero 4 below the start, so the second one did count.
        strike.gameObject.SetActive(true);
        strike.Shoot(2);
        s.Host.StepSeconds(1f);
        Assert.Equal(before - 4, s.Hero.Health.HealthPoints);
    }

    [Fact]
    public void A_lightning_strike_that_meets_two_targets_hurts_only_the_first()
    {
        using var s = new EnemyStage(new Vector2(-5, 0));
        Health dummy = null!;
        s.Host.World.Build(() =>
        {
            var go = new GameObject("Dummy") { layer = HeroPhysics.BodyLayer };
            go.transform.position = new Vector3(-2.5f, 0, 0);
            // The trigger box spans x from -2.7 to -2.3 and y from 0 to 2.4. A strike fired left
            // from x 0 at height 1.2 therefore meets the dummy before the hero at -5.
            go.AddComponent<BoxCollider2D>(b => { b.isTrigger = true; b.size = new Vector2(0.4f, 2.4f); b.offset = new Vector2(0, 1.2f); });
            dummy = go.AddComponent<Health>();
        });
        s.Host.Step();
        dummy.SetupHealth(10);
        var strike = Pooled(s, ObjectPoolType.LightningProjectile, new Vector2(0, 1.2f)).GetComponent<LightningSkeletonAtk>()!;
        int hero = s.Hero.Health!.HealthPoints;
        strike.Shoot(3);
        s.Host.StepSeconds(1f);
        // The dummy falls from 10 to 7 by the 3 damage, and the hero's unchanged health shows that
        // the strike was spent on the first target.
        Assert.Equal(7, dummy.HealthPoints);
        Assert.Equal(hero, s.Hero.Health.HealthPoints);
    }

    [Fact]
    public void The_shipped_casters_fire_their_own_bullets_at_the_hero()
    {
        foreach (var kind in new[] { EnemyType.SkeletonFire, EnemyType.SkeletonPoision, EnemyType.SkeletonLightning, EnemyType.Sniper, EnemyType.Archer })
        {
            // A new stage for each kind gives the hero fresh health and keeps one caster's bullets
            // out of the next caster's check.
            using var s = new EnemyStage(new Vector2(-4, 0));
            var e = Place(s, kind);
            int before = s.Hero.Health!.HealthPoints;
            Assert.True(s.Until(() => s.Hero.Health.HealthPoints < before, 6f), kind + " never hurt the hero");
            Assert.Empty(s.Stage.Save.Errors);
        }
    }
}

public class BanditShooterAndPutridTests
{
    [Theory]
    // hero x (the bandit at 0 facing left) → its states up to its first strike
    [InlineData(-1.0f, "move windup melee")]   // decided on noticing, at once; the knife, chosen as the aim ends
    [InlineData(-3f, "move windup shot")]
    [InlineData(1.0f, "move windup melee")]    // behind: the wind-up turns it first
    [InlineData(-11f, "move")]
    public void The_bandit_shooter_picks_knife_or_gun_when_its_aim_ends(float heroX, string states)
    {
        using var s = new EnemyStage(new Vector2(heroX, 0));
        var e = KindKit.Place<SniperBandit>(s, () => ShooterYard.Place(EnemyType.SniperBandit, Vector2.Zero));
        Assert.Equal(states.Split(' '), KindKit.Walk(s, e, heroX < -10 ? 1f : 5f, "shot", "melee"));
    }

    [Fact]
    public void A_lost_hero_sends_the_bandit_back_with_what_was_left_of_its_aim_and_a_finished_strike_refills_it()
    {
        using var s = new EnemyStage(new Vector2(-3, 0));
        var e = KindKit.Place<SniperBandit>(s, () => ShooterYard.Place(EnemyType.SniperBandit, Vector2.Zero));
        Assert.True(s.Until(() => e.stateMachine!.currentState is SniperBandit_PrepareAttackState, 2f));
        s.Host.StepSeconds(0.4f);
        s.Hero.IsInvi = true;
        Assert.Equal("move", KindKit.Walk(s, e, 1f, "move")[^1]);
        float full = e.PrepareAttackState.DelayTime;
        // DelayTime is the full aim and delayTime what remains. After 0.4 seconds of aiming at
        // least 0.3 must be gone, which leaves 0.1 of slack for step timing, and the rest must not
        // have run out.
        Assert.InRange(e.PrepareAttackState.delayTime, 0.01f, full - 0.3f);
        s.Hero.IsInvi = false;
        Assert.True(s.Until(() => e.stateMachine!.currentState is SniperBandit_AttackState, 4f));
        // The countdown is already full again at the first check that sees the attack state.
        Assert.Equal(full, e.PrepareAttackState.delayTime, 3);
    }

    [Theory]
    // hero x (the zombie at 0 facing left) → its states up to its first throw; it has no melee, however close
    [InlineData(-4f, "move windup shot")]
    [InlineData(-1.0f, "move windup shot")]
    [InlineData(2.5f, "move windup shot")]   // behind: the wind-up turns it
    [InlineData(-11f, "move")]
    public void Hero_placements_and_the_putrid_zombies_answer(float heroX, string states)
    {
        using var s = new EnemyStage(new Vector2(heroX, 0));
        var e = KindKit.Place<ZoombiePutrid>(s, () => ShooterYard.Place(EnemyType.ZoombiePutrid, Vector2.Zero));
        // Only "shot" ends this walk, so a melee state would be recorded as an extra entry and
        // fail the comparison.
        Assert.Equal(states.Split(' '), KindKit.Walk(s, e, heroX < -10 ? 1f : 5f, "shot"));
        if (heroX > 0) Assert.Equal(1, e.Core!.Movement!.FacingDirection);
    }

    [Theory]
    // only the bombard guard on this body lobs a bomb on the fuse it carries; the putrid zombie and every other kind
    // fire the pooled bullet
    [InlineData(EnemyType.BombardGuard, true)]
    [InlineData(EnemyType.ZoombiePutrid, false)]
    [InlineData(EnemyType.SkeletonPoision, false)]
    public void Only_the_bombard_guard_lobs_bombs(EnemyType kind, bool lobs)
    {
        using var s = new EnemyStage(new Vector2(-4, 0));
        // Builds the putrid zombie's body for every row and then overwrites enemyType, so the same
        // class runs under three kinds and the kind alone decides what is thrown.
        var e = KindKit.Place<ZoombiePutrid>(s, () => EnemyTemplates.Spawn<ZoombiePutrid>(Vector2.Zero, kind, (go, k) => { RangedTemplates.BuildZoombiePutrid(go); go.GetComponent<ZoombiePutrid>()!.enemyType = k; }, faceLeft: true));
        Assert.Equal(new[] { "move", "windup", "shot" }, KindKit.Walk(s, e, 5f, "shot"));
        Assert.True(s.Until(() => e.Attack.isTriggerAttack, 1f));
        var bombs = KamikazeTests.Bombs(s);
        Assert.Equal(lobs ? 1 : 0, bombs.Count);
        if (lobs)
        {
            // On this body the fuse is the plain TimeExplode, without the 0.7 added when the guard
            // runs as a SniperEnemy.
            Assert.Equal(e.TimeExplode, bombs[0].FuseTime, 3);
            Assert.Equal(Boom.DefaultBlink, bombs[0].timeBlink, 3);
        }
        else Assert.Contains(s.Pool.DictObjectPool[ObjectPoolType.PoisonBall], b => b.activeSelf);
    }
}
