/*
 * Covers the flight of thrown blades and enemy bullets: what they hit, the damage they do, and how
 * they hide and return to the pool. Most tests build a combat stage with something in the blade's
 * path, tap Skill1, run a number of frames of 0.02 s and compare health and blade state with
 * values taken before the throw. Others fire a pooled copy directly through FireProjectile or call
 * HitDamage without a stage. A blade that has hit can stay active for a while at zero scale, so an
 * active object alone does not mean that it still flies.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Player;
using Kovra.Stage;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

public class ProjectileTests
{
    public enum Target { Dummy, Shield, Ground, HitObject, Spike, Reflector }

    /// <summary>
    /// Puts one obstacle at x 4, in the path of a blade thrown to the right. It is passed to
    /// CombatKit.Stage as the build step, so the obstacle stands there before the throw.
    /// </summary>
    private static void Place(Target target)
    {
        var at = new Vector2(4, 0);
        switch (target)
        {
            case Target.Dummy: TrainingDummy.Spawn(at, Array.Empty<EnemyWeak>()); break;
            case Target.Reflector: ShieldReflector.Spawn(at); break;
            case Target.Shield: Tagged("Shield", 9); break;
            case Target.Ground: StageKit.Solid("Block", new Vector2(4, 2), new Vector2(1, 2), Color.Gray, Color.White); break;
            case Target.HitObject: Tagged("ObjectHitParticle", 0); break;
            case Target.Spike: Tagged("EnemySpike", 0); break;
        }
    }

    /// <summary>
    /// Makes an obstacle that is known only by its tag and layer. The trigger is 3 high around y
    /// 1.5, so it reaches from 0 to 3 and a blade at hand height cannot pass over or under it.
    /// </summary>
    private static void Tagged(string tag, int layer)
    {
        var go = new GameObject(tag) { tag = tag, layer = layer };
        go.transform.position = new Vector3(4, 1.5f, 0);
        go.AddComponent<BoxCollider2D>(b => { b.isTrigger = true; b.size = new Vector2(0.5f, 3); });
    }

    // What a thrown default blade does to what stands in its way: dummy damage, whether the blade still flies
    // afterwards, whether it is still the hero's, and what the hero loses.
    [Theory]
    [InlineData(Target.Dummy, 1, false, true, 0)]
    [InlineData(Target.Shield, 0, false, true, 0)]
    [InlineData(Target.Ground, 0, false, true, 0)]
    [InlineData(Target.HitObject, 0, false, true, 0)]
    [InlineData(Target.Spike, 0, false, true, 0)]
    [InlineData(Target.Reflector, 0, false, false, 1)]
    public void A_thrown_blade_meets_what_stands_in_its_way(Target target, int dummyLoss, bool stillFlying, bool stillHeros, int heroLoss)
    {
        using var s = CombatKit.Stage(() => Place(target));
        var dummy = target == Target.Dummy ? GameObject.FindObjectOfType<TrainingDummy>() : null;
        int heroBefore = CombatKit.HeroHealth(s);
        s.Tap("Skill1");
        var blade = Assert.Single(CombatKit.Blades());
        Assert.True(blade.IsPlayerBullet);
        Assert.True(blade.GetComponent<Rigidbody2D>()!.velocity.X > 10);
        s.Frames(45);
        // A blade has stopped flying either when its object is off or when its scale is zero, so
        // both are looked at. The message gives its position and speed, to show where a failing
        // case ended.
        Assert.True(stillFlying == (blade.gameObject.activeSelf && blade.transform.localScale.X > 0), $"at {blade.transform.position} ground {blade._hasHitGround} v {blade.GetComponent<Rigidbody2D>()!.velocity}");
        Assert.Equal(stillHeros, blade.IsPlayerBullet);
        // The expected dummy loss is compared only in the Dummy case; for the other targets there
        // is no dummy and the value in the row has no effect.
        if (dummy is not null) Assert.Equal(dummy.maxHealth - dummyLoss, dummy.Health!.HealthPoints);
        Assert.Equal(heroBefore - heroLoss, CombatKit.HeroHealth(s));
        Assert.Empty(s.Save.Errors);
    }

    /// <summary>
    /// A shield damage of -1 leaves the blade its own damage of 1, while zero or more replaces it:
    /// 3 costs the hero 3, and 0 lets the blade touch him without loss.
    /// </summary>
    [Theory]
    [InlineData(-1, 1)]
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    public void A_reflected_blade_hurts_the_hero_with_the_shields_damage_or_its_own(int backDamage, int heroLoss)
    {
        using var s = CombatKit.Stage(() => ShieldReflector.Spawn(new Vector2(4, 0), backDamage));
        int before = CombatKit.HeroHealth(s);
        s.Tap("Skill1");
        var blade = Assert.Single(CombatKit.Blades());
        s.Frames(60);
        Assert.Equal(before - heroLoss, CombatKit.HeroHealth(s));
        Assert.False(blade.gameObject.activeSelf && blade.transform.localScale.X > 0);   // gone (or hidden) on touching the hero
    }

    [Fact]
    public void A_reflected_blade_passes_an_invisible_hero_and_lives_five_flight_times()
    {
        using var s = CombatKit.Stage(() => ShieldReflector.Spawn(new Vector2(4, 0)));
        int before = CombatKit.HeroHealth(s);
        s.Tap("Skill1");
        var blade = Assert.Single(CombatKit.Blades());
        // The hero turns invisible once the blade is on its way but before it has come back from
        // the reflector.
        s.Frames(4);
        s.Tap("Skill2");
        Assert.IsType<PlayerInviState>(s.State);
        s.Frames(40);
        Assert.Equal(before, CombatKit.HeroHealth(s));
        Assert.True(blade.gameObject.activeSelf);
        Assert.False(blade.IsPlayerBullet);
        Assert.True(blade.transform.position.X < s.Pos.X);   // flew on past the hero
        // The timer is in seconds and a frame lasts 0.02 s, so a timer of 1 would give 5 / 0.02 =
        // 250 frames. The 40 frames flown above come on top, which leaves some slack for the blade
        // to be switched off.
        s.Frames((int)(5 * blade.timerDestroy / 0.02f));
        Assert.False(blade.gameObject.activeSelf);
    }

    // A weakness doubles one hit, four times for a holy blade on the great skeleton, which ignores uncoated blades.
    [Theory]
    [InlineData(1, DamageType.Fire, new[] { EnemyWeak.Fire }, EnemyType.Soldier, 2)]
    [InlineData(3, DamageType.Fire, new[] { EnemyWeak.Ice, EnemyWeak.Fire, EnemyWeak.Fire }, EnemyType.Soldier, 6)]
    [InlineData(2, DamageType.Water, new[] { EnemyWeak.Fire }, EnemyType.Soldier, 2)]
    [InlineData(2, DamageType.None, new[] { EnemyWeak.Fire }, EnemyType.Soldier, 2)]
    [InlineData(2, DamageType.Holy, new[] { EnemyWeak.Holy }, EnemyType.Gashadokuro, 8)]
    [InlineData(2, DamageType.Fire, new[] { EnemyWeak.Holy }, EnemyType.Gashadokuro, 2)]
    [InlineData(2, DamageType.None, new[] { EnemyWeak.Holy }, EnemyType.Gashadokuro, -1)]
    public void The_damage_of_one_hit(int blade, DamageType element, EnemyWeak[] weaks, EnemyType kind, int expected)
    {
        // Blade 3 with Fire against Ice, Fire, Fire gives 6 and not 12, so a weakness listed twice
        // counts once. A holy blade of 2 on the Gashadokuro gives 2 * 4 = 8. The -1 is the answer
        // for a hit that is ignored, which keeps it apart from a hit of zero damage.
        Assert.Equal(expected, Projectile.HitDamage(blade, weaks, element, kind));
    }

    /// <summary>
    /// Two dummies stand in line and only the nearer one is weak to fire. The doubling must stay in
    /// the result of the hit: if it were written back to Damage, the blade would carry it on to
    /// later use.
    /// </summary>
    [Fact]
    public void A_weakness_doubles_the_hit_but_never_the_blades_own_damage()
    {
        using var s = CombatKit.Stage(() =>
        {
            TrainingDummy.Spawn(new Vector2(3, 0), new[] { EnemyWeak.Fire }, 20);
            TrainingDummy.Spawn(new Vector2(6, 0), new[] { EnemyWeak.Ice }, 20);
        });
        CombatKit.Stock(InventoryItem.FireGrease, 5);
        PlayerDatas.PlayerData.Inventory.SetPotion(InventoryItem.FireGrease);
        // Sorted by x so that index 0 is the dummy the blade reaches first; the order of the
        // search is not relied on.
        var dummies = s.Host.World.FindObjectsOfType<TrainingDummy>().OrderBy(d => d.transform.position.X).ToArray();
        s.Tap("Skill1");
        var blade = Assert.Single(CombatKit.Blades());
        Assert.Equal(DamageType.Fire, blade.DamageType);
        s.Frames(30);
        Assert.Equal(18, dummies[0].Health!.HealthPoints);   // 1 doubled
        Assert.Equal(1, blade.Damage);
        Assert.Equal(20, dummies[1].Health!.HealthPoints);   // the lingering coated blade ignores later contacts
        // The blade has done its work but its object is still on. The flag marks this stage, and
        // the next 30 frames bring the switch-off.
        Assert.True(blade._hadDeactive);
        s.Frames(30);
        Assert.False(blade.gameObject.activeSelf);
    }

    /// <summary>
    /// Fires the same pooled copy twice, to show that a new flight sets damage and trail afresh
    /// instead of keeping those of the flight before.
    /// </summary>
    [Fact]
    public void A_crafted_blade_carries_its_table_attack_and_copies_alternate_trails()
    {
        using var s = CombatKit.Stage();
        CombatKit.Stock(InventoryItem.BronzeShuriken, 10);
        PlayerDatas.PlayerData.Inventory.SetShuriken(InventoryItem.BronzeShuriken);
        var pool = ObjectPool.Instance!;
        var copy = pool.GetPoolObject(ObjectPoolType.BasicShuriken)!;
        copy.transform.position = new Vector3(2, 1.6f, 0);
        copy.SetActive(true);
        var p = copy.GetComponent<Projectile>()!;
        // With Bronze the damage comes from the blade table; the second firing, with None, must
        // bring it back to 1.
        p.FireProjectile(16, 1, true, DamageType.None, WeaponType.Bronze);
        Assert.Equal(BladeTable.Blade(WeaponType.Bronze).ATK, p.Damage);
        int first = p.CurrentTrail;
        p.FireProjectile(7, 1, true, DamageType.None, WeaponType.None);
        Assert.NotEqual(first, p.CurrentTrail);
        Assert.Equal(1, p.Damage);
        // The speed is read after one frame and must be the 7 of the second firing, not the 16 of
        // the first.
        s.Frames(1);
        Assert.Equal(7f, copy.GetComponent<Rigidbody2D>()!.velocity.Length(), 2);
        Assert.False(p.rotationBullet!.enabled);   // the default blade does not spin
    }

    [Fact]
    public void An_enemy_bullet_hurts_the_hero_hides_and_goes_back_to_the_pool_but_passes_an_invisible_hero()
    {
        using var s = CombatKit.Stage();
        // Starts a bullet 4 units to the right of the hero and turns it by 180 degrees about y, so
        // that it flies left towards him. The copy is placed and turned before it is switched on
        // and fired.
        Projectile Shoot()
        {
            var go = ObjectPool.Instance!.GetPoolObject(ObjectPoolType.SniperBullet)!;
            go.transform.position = new Vector3(s.Pos.X + 4, 1.3f, 0);
            go.transform.eulerAngles = new Vector3(0, 180, 0);   // flying left
            go.SetActive(true);
            var b = go.GetComponent<Projectile>()!;
            b.FireProjectile(12, 1, false, DamageType.None, WeaponType.None);
            return b;
        }
        int before = CombatKit.HeroHealth(s);
        var bullet = Shoot();
        // 25 frames are 0.5 s, in which a bullet at speed 12 covers 6 units, enough for the 4
        // units to the hero.
        s.Frames(25);
        Assert.Equal(before - 1, CombatKit.HeroHealth(s));
        Assert.True(bullet.gameObject.activeSelf);             // hidden for a while
        Assert.Equal(0, bullet.transform.localScale.X);
        // The two extra frames make up for the rounding down of the frame count.
        s.Frames((int)(bullet.timerDestroy / 0.02f) + 2);
        Assert.False(bullet.gameObject.activeSelf);
        Assert.Equal(1, bullet.transform.localScale.X);        // restored for its next flight

        s.Frames(10);
        s.Tap("Skill2");
        var second = Shoot();
        s.Frames(25);
        Assert.Equal(before - 1, CombatKit.HeroHealth(s));
        // Unhindered, the bullet ends about 4 - 6 = -2 units from the hero, which is on his far
        // side.
        Assert.True(second.transform.position.X < s.Pos.X);
    }
}
