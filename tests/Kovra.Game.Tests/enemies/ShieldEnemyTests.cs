/*
 * Drives shield-carrying enemies through a simulated stage, one physics step at a time, and checks
 * their states, shields and damage against a hero placed at a chosen x. Each test opens its own
 * stage, places one enemy near x 0 and then either steps a fixed time or waits for a condition
 * that is looked at as the stage runs. The soldier tests follow a state machine from patrol to
 * strike and death, and the spiked-shield tests follow a charge and the shield left behind. The
 * last class builds map-placed enemy kinds from their resource paths and checks that each state
 * has its animation clip.
 */
using Kovra.Data;
using Kovra.Defines;
using Kovra.Enemy;
using Kovra.Engine;
using Kovra.Stage;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

public class ShieldSoldierTests
{
    /// <summary>
    /// Turns a state object into the short word used in the theory rows. A null or unlisted state
    /// becomes "?", which then stands in the recorded list and makes the comparison fail visibly
    /// instead of being dropped.
    /// </summary>
    private static string Name(State? s) => s switch
    {
        ShieldSoldier_MoveState => "move",
        ShieldSoldier_PlayerDetectedState => "detected",
        ShieldSoldier_ChargingState => "chase",
        ShieldSoldier_PrepareAttackState => "windup",
        ShieldSoldier_AttackState => "strike",
        ShieldSoldier_DeadState => "dead",
        _ => "?",
    };

    private static ShieldSoldierEnemy Place(EnemyStage s, float x, EnemyType kind = EnemyType.ShieldSoldier, bool faceLeft = true) =>
        s.Place<ShieldSoldierEnemy>(x, kind, EnemyTemplates.BuildShieldSoldier, faceLeft);

    /// <summary>The states the soldier passes through (repeats folded) until the hero is hit or the time is up.</summary>
    private static List<string> Watch(EnemyStage s, EnemyBase e, float seconds, out bool hit)
    {
        var hero = s.Hero.Health!;
        int before = hero.HealthPoints;
        var seen = new List<string>();
        // The state is recorded before the health is tested, so the state in which the blow lands
        // is still in the list. The result is true only if health fell below its starting value
        // before the time ran out.
        hit = s.Until(() =>
        {
            var n = Name(e.stateMachine!.currentState);
            // Compares with the last entry only, so a state entered again later is listed again:
            // move, move, chase, move gives "move chase move".
            if (seen.Count == 0 || seen[^1] != n) seen.Add(n);
            return hero.HealthPoints < before;
        }, seconds);
        return seen;
    }

    [Theory]
    // hero x (soldier at 0 facing left) → the states it passes through first, whether it has turned, whether the hero is hit
    [InlineData(-1.2f, "move detected chase windup strike", false, true)]   // within reach: still chases and winds up first
    [InlineData(-3.5f, "move detected chase windup strike", false, true)]
    [InlineData(1.6f, "move detected chase windup strike", true, true)]     // behind: turns round first
    [InlineData(-11f, "move", false, false)]                                // out of sight
    public void Hero_placements_and_the_shield_soldiers_answer(float heroX, string states, bool turned, bool hit)
    {
        using var s = new EnemyStage(new Vector2(heroX, 0));
        var e = Place(s, 0);
        // Rows that expect a hit get 8 seconds, enough to turn, chase and wind up; the row without
        // one watches for 3 seconds and expects the time to run out.
        var seen = Watch(s, e, hit ? 8f : 3f, out bool wasHit);
        // Only as many states as the row names are compared, here one or five, so whatever follows
        // the expected opening does not matter.
        Assert.Equal(states.Split(' '), seen.Take(states.Split(' ').Length));
        Assert.Equal(hit, wasHit);
        // Facing is -1 for left and 1 for right. The soldier starts at -1, so 1 shows that it
        // turned to a hero behind it.
        if (hit) Assert.Equal(turned ? 1 : -1, e.Core!.Movement!.FacingDirection);
    }

    [Fact]
    public void It_stands_still_while_it_winds_up()
    {
        using var s = new EnemyStage(new Vector2(-3.5f, 0));
        var e = Place(s, 0);
        Assert.True(s.Until(() => e.stateMachine!.currentState is ShieldSoldier_PrepareAttackState, 6f));
        // One step passes before the position is read, so movement left over from the chase is not
        // counted against the wind-up.
        s.Host.Step();
        float x = e.transform.position.X;
        s.Host.StepFrames(5);
        // Confirms that the wind-up is still going on after the five steps; otherwise the position
        // check below would be measuring some other state.
        Assert.IsType<ShieldSoldier_PrepareAttackState>(e.stateMachine!.currentState);
        Assert.Equal(x, e.transform.position.X, 2);
    }

    [Theory]
    // kind → shield on while striking, after death
    [InlineData(EnemyType.ShieldSoldier, false, false)]
    [InlineData(EnemyType.ShieldSpearSoldier, true, true)]
    public void The_sword_kind_lowers_its_shield_only_while_it_strikes_and_once_dead(EnemyType kind, bool onInStrike, bool onDead)
    {
        using var s = new EnemyStage(new Vector2(-1.2f, 0));
        var e = Place(s, 0, kind);
        // Both kinds start with the shield raised, which gives the later checks a known starting
        // point.
        Assert.True(e.ShieldCollider!.enabled);
        Assert.True(s.Until(() => e.stateMachine!.currentState is ShieldSoldier_AttackState, 8f));
        Assert.Equal(onInStrike, e.ShieldCollider.enabled);
        // Waits for the strike to end, because the sword kind must raise its shield again as soon
        // as it leaves that state. The spear kind simply keeps it on.
        Assert.True(s.Until(() => e.stateMachine!.currentState is not ShieldSoldier_AttackState, 2f));
        Assert.True(e.ShieldCollider.enabled);
        // A second strike is awaited so that the killing blow falls in the middle of it. The sword
        // kind therefore dies with its shield already down and must keep it down, while the spear
        // kind dies with it up and must keep it up.
        Assert.True(s.Until(() => e.stateMachine!.currentState is ShieldSoldier_AttackState, 4f));
        e.GetDamage(100, 0, DamageType.None, true, null);
        s.Host.Step();
        Assert.IsType<ShieldSoldier_DeadState>(e.stateMachine!.currentState);
        Assert.Equal(onDead, e.ShieldCollider.enabled);
    }

    [Fact]
    public void A_shield_spear_thrust_counts_the_heros_body_too()
    {
        using var s = new EnemyStage(new Vector2(-1.3f, 0));
        var e = Place(s, 0, EnemyType.ShieldSpearSoldier);
        // Switches off the hero's colliders tagged PlayerCombat, inactive children included, so
        // that damage can only arrive through his remaining colliders.
        s.Hero.GetComponentsInChildren<Collider2D>(true).Where(c => c.CompareTag("PlayerCombat")).ToList().ForEach(c => c.enabled = false);
        int before = s.Hero.Health!.HealthPoints;
        // Triggers the attack directly instead of waiting for the state machine, so exactly one
        // thrust is measured and the loss must equal the configured Atk.
        e.Attack.TriggerAttack();
        Assert.Equal(before - e.EnemyConfig.Atk, s.Hero.Health.HealthPoints);
    }

    [Theory]
    // reflection chance, flash present → the blade turned back, the soldier untouched either way
    [InlineData(100f, true, true)]
    [InlineData(100f, false, false)]   // a shield without its flash never turns blades
    public void A_blade_thrown_at_the_shield_is_stopped_and_by_chance_turned_back(float rate, bool withFlash, bool turned)
    {
        using var s = new EnemyStage(new Vector2(-8, 0));
        // The soldier stands at -4.5 facing left, towards the hero at -8, so the blade meets the
        // shield after about 3.5 units.
        var e = Place(s, -4.5f);
        var shield = e.GetComponentInChildren<EnemyShield>()!;
        shield.backRate = rate;
        // Without the flash object the shield must not turn the blade, even at a rate of 100.
        if (!withFlash) shield.fxShield = null;
        int health = e.GetHealth!.HealthPoints;
        s.Stage.Tap("Skill1");
        var blade = Assert.Single(CombatKit.Blades());
        // Three endings count as the blade being dealt with: it is switched off, it stops being
        // the player's bullet, or its x scale reaches zero. The wait covers both the stopped and
        // the turned-back outcome.
        Assert.True(s.Until(() => !blade.gameObject.activeSelf || !blade.IsPlayerBullet || blade.transform.localScale.X == 0, 2f));
        s.Host.StepFrames(2);
        Assert.Equal(health, e.GetHealth.HealthPoints);
        // A turned blade is recognised by no longer counting as the player's bullet; a blade that
        // was only stopped keeps that mark.
        Assert.Equal(turned, !blade.IsPlayerBullet);
        if (!withFlash) return;
        Assert.True(shield.fxShield!.activeSelf);
        // The flash must be showing just after the hit and gone once FxTime has passed, with 0.1
        // seconds of margin for the step size.
        s.Host.StepSeconds(EnemyShield.FxTime + 0.1f);
        Assert.False(shield.fxShield.activeSelf);
    }
}

public class SpikeShieldManTests
{
    private static SpikeShieldMan Place(EnemyStage s, float x, bool faceLeft = true) =>
        s.Place<SpikeShieldMan>(x, EnemyType.SpikeShield, (go, _) => EnemyTemplates.BuildSpikeShieldMan(go), faceLeft);

    /// <summary>
    /// Gives null while no shield has been dropped and throws if there are two or more, so a shield
    /// dropped twice fails the test by itself.
    /// </summary>
    private static SpikeShield? LeftShield(EnemyStage s) => s.Host.World.FindObjectsOfType<SpikeShield>().SingleOrDefault();

    [Theory]
    // hero x (man at 0 facing left) → charging, its shield down
    [InlineData(-3f, true)]
    [InlineData(1.5f, true)]    // behind
    [InlineData(-11f, false)]
    public void Noticing_the_hero_brings_the_shield_down_and_starts_the_charge(float heroX, bool charging)
    {
        using var s = new EnemyStage(new Vector2(heroX, 0));
        var e = Place(s, 0);
        s.Host.StepSeconds(1f);
        Assert.Equal(charging, e.stateMachine!.currentState is SpikeShieldMan_ChargingState);
        // The lowered shield and the one on top are opposites: exactly one of them is active,
        // depending on whether the man is charging. The body is kinematic only during the charge.
        Assert.Equal(charging, e.shield!.activeSelf);
        Assert.Equal(!charging, e.shieldTop!.activeSelf);
        Assert.Equal(charging, e.Core!.Movement!.RB!.isKinematic);
    }

    [Fact]
    public void A_charging_man_never_stops_it_runs_from_wall_to_wall()
    {
        using var s = new EnemyStage(new Vector2(-3f, 0));
        var e = Place(s, 0);
        s.HeroAt(-3f);
        Assert.True(s.Until(() => e.stateMachine!.currentState is SpikeShieldMan_ChargingState, 2f));
        // Hidden only after the charge has begun, because the man needs to notice the hero to
        // start it.
        s.Hero.IsInvi = true;   // the hero out of the picture: only walls turn it
        int turns = 0, facing = e.Core!.Movement!.FacingDirection;
        // At 50 steps a second this is 20 seconds. The state is checked at each step, so even a
        // single step outside the charge fails.
        for (int i = 0; i < 50 * 20; i++)
        {
            s.Host.Step();
            Assert.IsType<SpikeShieldMan_ChargingState>(e.stateMachine!.currentState);
            // Counts a turn whenever the facing differs from the last one seen, then remembers the
            // new facing so that one turn is not counted twice.
            if (e.Core.Movement.FacingDirection != facing) { turns++; facing = e.Core.Movement.FacingDirection; }
        }
        Assert.InRange(turns, 3, 20);
        Assert.InRange(e.transform.position.X, -12f, 22f);
    }

    [Theory]
    // killed while charging → die clip, where the shield is left, upright
    [InlineData(false, EnemyAnimState.Die1, "ShieldLying", false)]
    [InlineData(true, EnemyAnimState.Die2, "ShieldStanding", true)]
    public void A_dead_man_leaves_its_shield_lying_or_standing(bool charging, EnemyAnimState clip, string point, bool upright)
    {
        // With the man at 4, a hero at -3 is 7 units away and gets noticed, while one at -11 is 15
        // units away and leaves him patrolling.
        using var s = new EnemyStage(new Vector2(charging ? -3f : -11f, 0));
        var e = Place(s, 4);
        if (charging) Assert.True(s.Until(() => e.stateMachine!.currentState is SpikeShieldMan_ChargingState, 3f));
        // Read before the killing blow, because the man and this child point are gone by the time
        // the dropped shield is examined.
        var at = e.transform.Find(point)!.position;
        e.GetDamage(100, 0, DamageType.None, true, null);
        s.Host.Step();
        var dead = Assert.IsType<SpikeShieldMan_DeadState>(e.stateMachine!.currentState);
        Assert.Equal(clip, dead.anim);
        Assert.Equal(charging, e.shield!.GetComponent<Collider2D>()!.enabled);   // a patrol death drops the shield's colliders at once
        // The dropped shield is looked up only after the man himself has been destroyed, which is
        // what the negated reference tests.
        Assert.True(s.Until(() => !e, 3f));
        var left = LeftShield(s);
        Assert.NotNull(left);
        Assert.Equal(at.X, left!.transform.position.X, 1);
        Assert.Equal(at.Y, left.transform.position.Y, 1);
        // Taking the angle modulo 180 treats a shield turned half round as the same pose: 0 and
        // 180 both give 0 and count as lying, while 90 and 270 give 90 and count as upright.
        Assert.Equal(upright, MathF.Abs(left.transform.eulerAngles.Z % 180) > 45);
        Assert.Equal(e.EnemyConfig.Atk, left._damage);
    }

    [Fact]
    public void A_hero_pressed_against_a_spiked_shield_is_hurt_once_per_cycle_and_enemy_bullets_stop_in_it()
    {
        using var s = new EnemyStage(new Vector2(-11, 0));
        SpikeShield left = null!;
        s.Host.World.Build(() =>
        {
            var go = Resources.Load<GameObject>(EnemyTemplates.SpikeShieldDropPath)!;
            var copy = Behaviour.Instantiate(go);
            copy.transform.position = new Vector3(2, 0.2f, 0);
            left = copy.GetComponent<SpikeShield>()!;
            // Damage 1 and a cycle of 1.8 seconds, set before the copy is activated, so the shield
            // already has its values when it starts working.
            left.Init(1, 1.8f);
            copy.SetActive(true);
        });
        s.Host.Step();
        s.Hero.Health!.SetHealth(50);
        int before = s.Hero.Health.HealthPoints;
        for (int i = 0; i < 50 * 4; i++)
        {
            // The hero is put back at each step so that neither gravity nor a push can carry him
            // out of contact, and only the cycle decides how often he is hurt.
            s.Hero.transform.position = new Vector3(2, 0.05f, 0);
            s.Host.Step();
        }
        Assert.Equal(3, before - s.Hero.Health.HealthPoints);   // at 0, 1.8 and 3.6 s

        var bullet = new GameObject("Bullet") { tag = "Bullet", layer = Projectile.Layer };
        s.Host.World.Build(() =>
        {
            bullet.transform.position = new Vector3(-2, 0.4f, 0);
            // Without gravity and at 10 units a second, the bullet covers the 4 units from -2 to
            // the shield at 2 in about 0.4 seconds, well within the 1.5 allowed.
            bullet.AddComponent<Rigidbody2D>(rb => { rb.gravityScale = 0; rb.velocity = new Vector2(10, 0); });
            bullet.AddComponent<CircleCollider2D>(c => { c.isTrigger = true; c.radius = 0.1f; });
        });
        // Moves the hero behind the bullet's path, so that the shield and not his body is what
        // stops it.
        s.HeroAt(-11f);
        Assert.True(s.Until(() => !bullet.activeSelf, 1.5f));
    }
}

public class PlacedKindTemplateTests
{
    [Theory]
    [InlineData(EnemyTemplates.ShieldSoldierPath, EnemyType.ShieldSoldier)]
    [InlineData(EnemyTemplates.ShieldSpearSoldierPath, EnemyType.ShieldSpearSoldier)]
    [InlineData(EnemyTemplates.SpikeShieldPath, EnemyType.SpikeShield)]
    [InlineData(EnemyTemplates.KamikazePath, EnemyType.Kamikaze)]
    [InlineData(EnemyTemplates.GoblinNimblePath, EnemyType.GoblinNimble)]
    [InlineData(WildTemplates.WolfPath, EnemyType.Dog_1)]
    [InlineData(WildTemplates.GuardDogPath, EnemyType.GuardDog)]
    [InlineData(WildTemplates.WolfDogPath, EnemyType.WolfDog)]
    [InlineData(WildTemplates.WolfAlphaPath, EnemyType.WolfAlpha)]
    [InlineData(WildTemplates.StrongGoblinPath, EnemyType.StrongGoblin)]
    [InlineData(WildTemplates.BatManPath, EnemyType.BatMan)]
    [InlineData(WildTemplates.BigBatPath, EnemyType.BigBat)]
    [InlineData(WildTemplates.EaterFlowerPath, EnemyType.ManEaterFlower)]
    [InlineData(WildTemplates.LongNeckPath, EnemyType.LongNeck)]
    [InlineData(WildTemplates.GhostTreePath, EnemyType.GhostTree)]
    [InlineData(RangedTemplates.SniperPath, EnemyType.Sniper)]
    [InlineData(RangedTemplates.ArcherPath, EnemyType.Archer)]
    [InlineData(RangedTemplates.BombardGuardPath, EnemyType.BombardGuard)]
    [InlineData(RangedTemplates.MarkmanPath, EnemyType.Markman)]
    [InlineData(RangedTemplates.SkeletonFirePath, EnemyType.SkeletonFire)]
    [InlineData(RangedTemplates.SkeletonPoisonPath, EnemyType.SkeletonPoision)]
    [InlineData(RangedTemplates.SkeletonLightningPath, EnemyType.SkeletonLightning)]
    [InlineData(RangedTemplates.SniperBanditPath, EnemyType.SniperBandit)]
    [InlineData(RangedTemplates.ZoombiePutridPath, EnemyType.ZoombiePutrid)]
    [InlineData(AmbushTemplates.ZombieStickPath, EnemyType.ZoombieWithStick)]
    [InlineData(AmbushTemplates.HangingBanditPath, EnemyType.HangingBandit)]
    [InlineData(AmbushTemplates.LurkingBanditPath, EnemyType.LurkingBandit)]
    public void A_map_placed_kind_is_built_with_its_rig_and_every_clip_its_states_play(string path, EnemyType kind)
    {
        using var s = new EnemyStage(new Vector2(-11, 0));
        EnemyBase e = null!;
        s.Host.World.Build(() =>
        {
            var copy = Behaviour.Instantiate(Resources.Load<GameObject>(path)!);
            copy.transform.position = new Vector3(4, 0, 0);
            e = copy.GetComponent<EnemyBase>()!;
        });
        s.Host.StepSeconds(0.2f);
        Assert.Equal(kind, e.EnemyType);
        Assert.Equal((int)GameConfig.Instance!.GetConfigEnemy(kind)!.Config!.Health, e.GetHealth!.HealthPoints);
        var data = e.Anim!.GetSkeleton()!.SkeletonDataAsset;
        // Collects the states by reflection from the enemy's public properties, so a state added
        // as such a property is checked without touching this test. Properties holding null are
        // left out.
        var states = e.GetType().GetProperties().Where(p => typeof(State).IsAssignableFrom(p.PropertyType)).Select(p => p.GetValue(e) as State).OfType<State>();
        // A state marked none plays no clip. For the others, the enum name itself must be the name
        // of an animation in the skeleton data.
        foreach (var st in states)
            if (st.animState != EnemyAnimState.none) Assert.True(data.FindAnimation(st.animState.ToString()) is not null, $"{path} lacks {st.animState}");
        Assert.Empty(s.Stage.Save.Errors);
    }
}
