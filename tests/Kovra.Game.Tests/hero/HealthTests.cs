/*
 * Checks the Health component, shared by the hero and the enemies, for hits, criticals, death,
 * revival and healing. An accepted hit makes TakeDamage return true and closes a short window in
 * which further hits are refused; healing has a longer window of its own. HeroStageHost supplies
 * the hero and the run's stats, whose CurrentHealth must follow the hero's points, and Enemy adds
 * a foe to the same world. Chance rolls go through a static hook in KovraUtils, which a test
 * replaces and must put back, or later tests would roll with it.
 */
using Kovra.Data;
using Kovra.Defines;
using Kovra.Enemy;
using Kovra.Engine;
using Kovra.Player;
using Kovra.PlayerDatas;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

public class HealthTests
{
    /// <summary>
    /// The object carries the enemy tag, by which its death is handled, and its settings are given
    /// by hand, so no shipped data is involved. The points are set once the build is over, followed
    /// by one frame before the enemy is handed out.
    /// </summary>
    private static Health Enemy(HeroStageHost s, int points, params EnemyWeak[] weaks)
    {
        Health h = null!;
        s.Host.World.Build(() =>
        {
            var go = new GameObject("Enemy") { tag = "Enemy" };
            go.AddComponent<EnemyBase>(e => { e.manualConfig = true; e.enemyConfig = new EnemyConfig { Health = points, Weaks = weaks }; });
            h = go.AddComponent<Health>();
        });
        h.SetupHealth(points);
        s.Frames(1);
        return h;
    }

    /// <summary>
    /// For 3 the exact value is 4.5, which becomes 5; for 4 it is 6 and needs no rounding.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(3, 5)]
    [InlineData(4, 6)]
    [InlineData(0, 0)]
    public void Critical_damage_is_one_and_a_half_rounded_up(int damage, int expected) =>
        Assert.Equal(expected, (int)Health.CritcalDamage(damage));

    [Theory]
    // damage, shield, dashing, vulnerable in dash, points before → accepted, points after
    [InlineData(2, false, false, false, 5, true, 3)]
    [InlineData(0, false, false, false, 5, true, 5)]     // zero damage on an open window is a hit
    [InlineData(-1, false, false, false, 5, false, 5)]   // negative damage is refused
    [InlineData(2, true, false, false, 5, false, 5)]     // shield up
    [InlineData(2, false, true, false, 5, false, 5)]     // dash slash
    [InlineData(2, false, true, true, 5, true, 3)]       // a hazard that lands during the dash
    [InlineData(9, false, false, false, 5, true, 0)]     // never below zero
    public void Hits_on_the_hero_are_accepted_or_refused(int damage, bool shield, bool dashing, bool vulnerable, int before, bool accepted, int after)
    {
        using var s = new HeroStageHost();
        var h = s.Hero.Health!;
        h.SetupHealth(before, 5);
        if (shield) s.Hero.ActiveShied();
        s.Hero.ChemLuotActive = dashing;
        // Minus one stands for an event that was not raised. Zero would not do, since an accepted
        // hit of zero damage reports zero.
        int taken = -1;
        h.OnTakeDamage += d => taken = d;
        Assert.Equal(accepted, h.TakeDamage(damage, vulnerable, 0, DamageType.None, false, null));
        Assert.Equal(after, h.HealthPoints);
        // The event carries the damage as it was dealt, not the points lost: 9 against 5 points
        // reports 9, while the health stops at 0.
        Assert.Equal(accepted ? damage : -1, taken);
        if (accepted) Assert.Equal(after, s.Stats.CurrentHealth);
    }

    [Fact]
    public void A_second_hit_inside_the_window_is_refused_and_runs_its_callback_and_the_window_reopens()
    {
        using var s = new HeroStageHost();
        var h = s.Hero.Health!;
        Assert.True(h.TakeDamage(1, false, 0, DamageType.None, false, null));
        int called = 0;
        // The refused hit runs its callback once and costs nothing, so of 5 points 4 are left.
        Assert.False(h.TakeDamage(1, false, 0, DamageType.None, false, () => called++));
        Assert.Equal(1, called);
        Assert.Equal(4, h.HealthPoints);
        s.Frames(6);
        Assert.True(h.TakeDamage(1, false, 0, DamageType.None, false, null));
    }

    [Fact]
    public void Player_TakeDamage_clears_the_no_hit_record_only_for_accepted_hits_and_an_evaded_hit_counts()
    {
        using var s = new HeroStageHost();
        var boss = BossSpawnManager.Instance!;
        // A hit stopped by the shield is refused, so the record of a stage without hits stays.
        s.Hero.ActiveShied();
        s.Hero.TakeDamage(1, false, 0, DamageType.None, false);
        Assert.True(boss.finishMapNoHit);
        // Hiding the effect object takes the shield down, so the next hit gets past it.
        s.Hero.shieldFx!.SetActive(false);

        PlayerData.PlayerProp.UnlockFeature(UnlockFeature.UpgradeEvade);
        KovraUtils.UseChanceDraw(() => 0);                 // every roll succeeds
        int evadedDamage = -1, changes = 0;
        s.Hero.Health!.OnTakeDamage += d => evadedDamage = d;
        s.Hero.Health.OnHealthChange += _ => changes++;
        try { s.Hero.TakeDamage(2, false, 0, DamageType.None, false); }
        finally { KovraUtils.UseChanceDraw(null); }
        // An evaded hit counts as accepted: it ends the record and raises OnTakeDamage with its 2
        // points, but the health stays at 5 and no change is announced.
        Assert.False(boss.finishMapNoHit);
        Assert.Equal(5, s.Hero.Health.HealthPoints);
        Assert.Equal(2, evadedDamage);
        Assert.Equal(0, changes);
    }

    [Fact]
    public void A_lethal_hit_kills_the_hero_once_and_hits_after_that_are_refused()
    {
        using var s = new HeroStageHost();
        var h = s.Hero.Health!;
        int zeros = 0;
        // Only changes to zero are counted, so a death announced twice would show as 2.
        h.OnHealthChange += p => { if (p == 0) zeros++; };
        Assert.True(h.TakeDamage(5, false, 0, DamageType.None, false, null));
        Assert.True(s.Hero.IsDead());
        Assert.Equal(1, zeros);
        Assert.Equal(0, s.Stats.CurrentHealth);
        s.Frames(10);
        // The hit window has had time to reopen and the hit carries the flag that passes the dash,
        // so the death itself is the reason for the refusal.
        Assert.False(h.TakeDamage(1, true, 0, DamageType.None, false, null));
    }

    [Theory]
    // criticalRateWeapon, critical unlocked, roll → damage taken
    [InlineData(0f, false, true, 2)]       // no roll at all without a weapon rate or the upgrade
    [InlineData(0f, true, true, 3)]        // the upgrade rolls: 2 becomes 3
    [InlineData(-100f, true, false, 2)]    // the blast's rate makes the roll fail
    [InlineData(50f, false, true, 3)]      // a weapon's own rate rolls
    public void Critical_hits_on_enemies(float weaponRate, bool unlocked, bool rollSucceeds, int expected)
    {
        using var s = new HeroStageHost();
        var enemy = Enemy(s, 10);
        if (unlocked) PlayerData.PlayerProp.UnlockFeature(UnlockFeature.UpgradeCritical);
        // A draw of 0 makes the roll succeed and 99 makes it fail. The first row would succeed if
        // it rolled, so its plain 2 points show that no roll decided it.
        KovraUtils.UseChanceDraw(() => rollSucceeds ? 0 : 99);
        int taken = 0;
        enemy.OnTakeDamage += d => taken = d;
        try { Assert.True(enemy.TakeDamage(2, false, weaponRate, DamageType.None, true, null)); }
        finally { KovraUtils.UseChanceDraw(null); }
        Assert.Equal(expected, taken);
        Assert.Equal(10 - expected, enemy.HealthPoints);
    }

    [Fact]
    public void An_enemy_dies_once_by_its_tag_and_is_told_the_element()
    {
        using var s = new HeroStageHost();
        var enemy = Enemy(s, 2);
        int deaths = 0;
        enemy.OnDeath += () => deaths++;
        Assert.True(enemy.TakeDamage(3, false, 0, DamageType.Fire, true, null));
        // The enemy is already dead from the fire hit. This second call must neither raise the
        // event again nor overwrite the element.
        enemy.Die(DamageType.Ice);
        var e = enemy.GetEnemyBase()!;
        Assert.Equal(1, deaths);
        Assert.True(e.DeathReported);
        Assert.Equal(DamageType.Fire, e.deadBy);
    }

    [Fact]
    public void A_hit_on_an_enemy_while_the_hero_is_dead_is_refused_and_keeps_its_window()
    {
        using var s = new HeroStageHost();
        var enemy = Enemy(s, 5);
        s.Hero.OnDead();
        Assert.False(enemy.TakeDamage(1, false, 0, DamageType.None, true, null));
        // A refused hit must not close the window, or it would block the next hit although it did
        // nothing.
        Assert.True(enemy.GetCanHit());
        Assert.Equal(5, enemy.HealthPoints);
    }

    [Fact]
    public void A_revived_enemy_can_be_hit_and_killed_again()
    {
        using var s = new HeroStageHost();
        var enemy = Enemy(s, 2);
        Assert.True(enemy.TakeDamage(2, false, 0, DamageType.None, true, null));
        Assert.True(enemy.IsDead());
        s.Frames(10);
        Assert.False(enemy.TakeDamage(1, false, 0, DamageType.None, true, null));   // down: refused

        // a boss rising again
        enemy.SetIsDead(false);
        // Lifting the death mark does not bring back points, so they are set separately. Both are
        // needed before the enemy can take hits and die a second time.
        enemy.SetHealth(3);
        Assert.True(enemy.GetCanHit());
        Assert.True(enemy.TakeDamage(1, false, 0, DamageType.None, true, null));
        Assert.Equal(2, enemy.HealthPoints);
        s.Frames(10);
        Assert.True(enemy.TakeDamage(2, false, 0, DamageType.None, true, null));
        Assert.True(enemy.IsDead());
        // The count goes up with each death, so a revived enemy reports its second one too.
        Assert.Equal(2, enemy.GetEnemyBase()!.DeadCount);
    }

    [Theory]
    [InlineData(true)]    // struck down: no points left
    [InlineData(false)]   // fallen into a hole with points left
    public void A_dead_hero_stays_unhittable_long_after_the_hit_window(bool struck)
    {
        using var s = new HeroStageHost();
        var h = s.Hero.Health!;
        if (struck) Assert.True(h.TakeDamage(9, false, 0, DamageType.None, false, null));
        else s.Hero.OnDead();
        // A hero who fell still has points, so the refusal below cannot rest on the points alone
        // and has to come from the death mark.
        int points = h.HealthPoints;
        // Fifty frames are far more than the six after which a living hero can be hit again.
        s.Frames(50);
        Assert.False(h.GetCanHit());
        Assert.False(h.TakeDamage(1, true, 0, DamageType.None, false, null));
        Assert.Equal(points, h.HealthPoints);
    }

    [Theory]
    // points, max, amount, ignore window, second heal at once → first result, points, second result, points
    [InlineData(2, 5, 2, false, true, 4, true, 4)]     // the second heal inside the window changes nothing yet reports done
    [InlineData(2, 5, 9, false, false, 5, false, 5)]   // stops at the maximum
    [InlineData(5, 5, 1, false, false, 5, false, 5)]   // full health: refused
    [InlineData(2, 5, -1, false, false, 2, false, 2)]  // negative: refused
    [InlineData(1, 5, 1, true, true, 2, true, 3)]      // ignoring the window heals again
    public void Healing_table(int points, int max, int amount, bool ignoreWindow, bool second, int afterFirst, bool secondResult, int afterSecond)
    {
        using var s = new HeroStageHost();
        var h = s.Hero.Health!;
        h.SetupHealth(points, max);
        int heals = 0, changes = 0;
        h.OnHealing += _ => heals++;
        h.OnHealthChange += _ => changes++;
        bool first = h.Healing(amount, ignoreWindow);
        // The first heal works if the amount is not negative and there is room below the maximum.
        // A refused heal returns false and changes nothing.
        Assert.Equal(amount >= 0 && points < max, first);
        Assert.Equal(afterFirst, h.HealthPoints);
        if (second)
        {
            // Inside the window the second heal returns true but adds nothing, so 4 stays 4. A
            // caller cannot tell from the result whether points were gained. With the window
            // ignored, 1 goes to 2 and then to 3.
            Assert.Equal(secondResult, h.Healing(amount, ignoreWindow));
            Assert.Equal(afterSecond, h.HealthPoints);
        }
        Assert.Equal(0, changes);                       // the hero's health announces heals only through OnHealing
        if (first) Assert.Equal(h.HealthPoints, s.Stats.CurrentHealth);
    }

    [Fact]
    public void A_heal_blocked_by_the_window_is_done_again_after_it_reopens()
    {
        using var s = new HeroStageHost();
        var h = s.Hero.Health!;
        h.SetupHealth(1, 5);
        Assert.True(h.Healing(1, false));
        Assert.True(h.Healing(1, false));
        Assert.Equal(2, h.HealthPoints);
        // The heal window needs about fifty frames, much longer than the one for hits. The blocked
        // heal is not made up afterwards: the next call takes 2 to 3, not to 4.
        s.Frames(51);
        Assert.True(h.Healing(1, false));
        Assert.Equal(3, h.HealthPoints);
    }

    [Fact]
    public void A_healed_enemy_raises_both_events()
    {
        using var s = new HeroStageHost();
        var enemy = Enemy(s, 5);
        // The helper leaves the enemy at full health, where a heal would be refused, so the points
        // are lowered to 2 of 5 first.
        enemy.SetupHealth(2, 5);
        int heals = 0, changes = 0;
        enemy.OnHealing += _ => heals++;
        enemy.OnHealthChange += _ => changes++;
        Assert.True(enemy.Healing(1, false));
        // Unlike the hero, an enemy also raises OnHealthChange for a heal, so a listener to both
        // events hears of it twice.
        Assert.Equal((1, 1), (heals, changes));
    }
}
