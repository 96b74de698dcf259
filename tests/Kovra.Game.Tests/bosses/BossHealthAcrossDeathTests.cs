using Kovra.Enemy;
using Kovra.Engine;
using Kovra.Player;

namespace Kovra.Game.Tests;

/// <summary>
/// A boss keeps the health it lost when the hero dies and comes back, but the fox spirit, who starts every life of the
/// hero at full health; the ones that heal (the kappa in the water, the fox spirit back whole) show the heal on their bar.
/// </summary>
public class BossHealthAcrossDeathTests
{
    private static T Boss<T>(BossStageRun run) where T : EnemyBase
    {
        for (int i = 0; i < 300 && (run.Hero is null || GameObject.FindObjectOfType<T>() is not { InitComplte: true }); i++) run.Host.Step(Clock.FixedDelta);
        return GameObject.FindObjectOfType<T>()!;
    }

    private static void HeroFallsAndComesBack(BossStageRun run)
    {
        var hero = run.Hero!;
        for (int i = 0; i < 20 && !hero.IsDead(); i++) { hero.TakeDamage(99, false, 0f, Kovra.Defines.DamageType.None, false); run.Host.StepFrames(25); }
        Assert.True(hero.IsDead());
        for (int i = 0; i < 600 && (run.Hero is null || run.Hero.IsDead() || run.Hero == hero); i++) run.Host.Step(Clock.FixedDelta);
        run.Host.StepFrames(60);
        Assert.True(run.Hero is { } back && !back.IsDead(), "the hero is back");
    }

    [Theory]
    [InlineData("z2map4")]
    [InlineData("z2map8")]
    [InlineData("z1map6")]
    public void A_mini_boss_keeps_its_lost_health_across_the_heros_death(string scene)
    {
        using var run = new BossStageRun(scene);
        EnemyBase boss = scene switch { "z2map4" => Boss<Kappa>(run), "z2map8" => Boss<Samebito>(run), _ => Boss<GuardCaptain>(run) };
        var health = boss.GetHealth!;
        // a first hit unmasks the kappa (at full health again), the next ones count
        health.TakeDamage(1, false, 0f, Kovra.Defines.DamageType.None, true, null);
        run.Host.StepFrames(150);
        int full = (int)boss.EnemyConfig.Health, left = full * 3 / 4;
        health.SetHealth(left);
        HeroFallsAndComesBack(run);
        var now = GameHost.Current.World.FindObjectsOfType<EnemyBase>().First(e => e.EnemyConfig.isBoss);
        if (now is Kappa)
        {
            // back in its disguise it cannot be hurt; the hit that unmasks it leaves it with what it had lost
            now.GetHealth!.TakeDamage(1, false, 0f, Kovra.Defines.DamageType.None, true, null);
            run.Host.StepFrames(150);
        }
        Assert.Equal(left, now.GetHealth!.HealthPoints);
        // its bar shows the loss
        if (now.GetComponentInChildren<EnemyCanvasForNameAndHPBar>(true)?.healthSlider is { } bar) Assert.Equal(left / (float)full, bar.value, 2);
    }

    [Fact]
    public void The_kappa_healing_in_the_water_shows_each_heal_on_its_bar()
    {
        using var run = new BossStageRun("z2map4");
        var kappa = Boss<Kappa>(run);
        var health = kappa.GetHealth!;
        health.TakeDamage(1, false, 0f, Kovra.Defines.DamageType.None, true, null);
        run.Host.StepFrames(150);
        health.SetHealth((int)kappa.EnemyConfig.Health / 3);
        var bar = kappa.GetComponentInChildren<EnemyCanvasForNameAndHPBar>(true)!.healthSlider!;
        int before = health.HealthPoints, rises = 0, shown = 0;
        for (int f = 0; f < 1500 && rises < 3; f++)
        {
            run.Host.Step(Clock.FixedDelta);
            if (health.HealthPoints > before) { rises++; if (bar.ShowingHeal) shown++; }
            before = health.HealthPoints;
        }
        Assert.True(rises >= 3, $"the kappa dived and healed ({kappa.stateMachine?.currentState?.GetType().Name}, health {health.HealthPoints})");
        Assert.Equal(rises, shown);
    }

    [Theory]
    [InlineData("z3map99", typeof(Kiyomi), false)]
    [InlineData("z2map99", typeof(OniLord), true)]
    public void A_zone_boss_comes_back_to_the_reborn_hero_as_its_rules_say_and_its_bar_shows_a_heal(string scene, Type kind, bool keepsLoss)
    {
        using var run = BossFightReplayTests.Start(scene);
        EnemyBase? Live() => GameHost.Current.World.FindObjectsOfType<EnemyBase>().FirstOrDefault(e => e.GetType() == kind && !e.isDead);
        for (int i = 0; i < 300 && (run.Hero is null || Live() is not { InitComplte: true }); i++) run.Host.Step(Clock.FixedDelta);
        var boss = Live()!;
        int full = (int)boss.EnemyConfig.Health, left = full * 3 / 4;
        boss.GetHealth!.SetHealth(left);   // the fight has begun: the bar shows three quarters
        var bar = UIManager.Instance!.BossHPBar!;
        Assert.Equal(left, bar.CurrentBossHealth);
        HeroFallsAndComesBack(run);

        var again = Live()!;
        Assert.NotSame(boss, again);
        Assert.Equal(keepsLoss ? left : full, again.GetHealth!.HealthPoints);
        // the bar binds the boss met again: a boss back at full health shows the heal
        bool healShown = false;
        for (int i = 0; i < 600 && bar.health != again.GetHealth; i++)
        {
            if (i == 300 && again is MainBoss<KiyomiSkill> fox) fox.ShowHpBar();
            if (i == 300 && again is MainBoss<OniLordSkill> oni) oni.ShowHpBar();
            run.Host.Step(Clock.FixedDelta);
            healShown |= bar.ShowingHeal;
        }
        Assert.Same(again.GetHealth, bar.health);
        healShown |= bar.ShowingHeal;
        Assert.Equal(!keepsLoss, healShown);
        // still green once the bar has grown in
        run.Host.StepSeconds(BossHpBarManager.ShowTime);
        Assert.Equal(!keepsLoss, bar.ShowingHeal);
        Assert.Equal(again.GetHealth!.HealthPoints / (float)full, bar.healthSlider!.value, 2);
        Assert.Empty(run.Save.Errors);
    }
}
