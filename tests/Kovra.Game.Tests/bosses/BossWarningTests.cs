/*
 * Plays whole stages through BossStageRun and checks what the player is shown: the boss notice,
 * the boss's name and bar, and the toast after a charm. A test steps run.Host until the stage has
 * settled, sets the hero down at a chosen distance from the boss, steps on and searches the world
 * for the result. Step counts serve as the time limits. The hero is null until the stage has
 * spawned him, which is why some tests first step up to 300 times.
 */
using Kovra.Enemy;
using Kovra.Engine;

namespace Kovra.Game.Tests;

/// <summary>A mini-boss is announced when the hero reaches its arena, once a visit: not at the stage's start, not again after a death.</summary>
public class BossWarningTests
{
    /// <summary>
    /// Searched anew at each read and true only for a notice active in the hierarchy, so one that
    /// exists but is hidden does not count.
    /// </summary>
    private static bool Showing => GameHost.Current.World.FindObjectsOfType<BossNotice>().Any(n => n.gameObject.activeInHierarchy);

    [Theory]
    [InlineData("z3map4", Kovra.Defines.EnemyType.MiniBossBirdOfDeath)]
    [InlineData("z3map8", Kovra.Defines.EnemyType.Gashadokuro)]
    public void The_warning_waits_for_the_arena_and_is_not_repeated_after_a_death(string scene, Kovra.Defines.EnemyType kind)
    {
        using var run = new BossStageRun(scene);
        bool early = false;
        // Gathered with |= over all 250 steps, since a notice that came and went would be missed
        // by a single look at the end.
        for (int f = 0; f < 250; f++) { run.Host.Step(Clock.FixedDelta); early |= Showing; }
        Assert.False(early, "no warning while the arena is still far off");
        var boss = GameHost.Current.World.FindObjectsOfType<EnemyBase>().First(e => e.EnemyType == kind);
        // set down just inside the warning's reach, on the floor before the arena
        BossEngageTests.SetHeroAt(run, boss.transform.position.X - Kovra.BossPresence.WarnReach + 1f);
        bool shown = false;
        for (int f = 0; f < 100 && !shown; f++) { run.Host.Step(Clock.FixedDelta); shown = Showing; }
        Assert.True(shown, "the warning shows at the arena");
        // These 300 frames let the first notice run out; were it still up when the last loop
        // starts, it would count as a second warning.
        run.Host.StepFrames(300);
        // Kept to tell the later hero from this one: if the hits below did not kill him, run.Hero
        // would still be this object and the test would fail instead of passing without a death.
        var hero = run.Hero!;
        for (int i = 0; i < 20 && !hero.IsDead(); i++) { hero.TakeDamage(99, false, 0f, Kovra.Defines.DamageType.None, false); run.Host.StepFrames(25); }
        bool again = false;
        for (int f = 0; f < 600; f++) { run.Host.Step(Clock.FixedDelta); again |= Showing; }
        Assert.True(run.Hero is { } back && back != hero && !back.IsDead(), "the hero is back");
        Assert.False(again, "not warned again in the same visit");
    }
}

/// <summary>Every boss can be hurt by the blade a player has by then, and shows its name and bar as its fight begins.</summary>
public class BossReachTests
{
    [Fact]
    public void A_default_blade_thrown_from_a_double_jump_hurts_the_bird_of_death_on_patrol()
    {
        using var run = new BossStageRun("z3map4");
        for (int i = 0; i < 300 && run.Hero is null; i++) run.Host.Step(Clock.FixedDelta);
        run.Host.StepFrames(100);
        var bird = GameHost.Current.World.FindObjectsOfType<EnemyBase>().First(e => e.EnemyType == Kovra.Defines.EnemyType.MiniBossBirdOfDeath);
        run.Host.StepFrames(5);
        BossEngageTests.SetHeroAt(run, bird.transform.position.X - 6f);
        var input = run.Host.Input;
        int full = bird.GetHealth!.HealthPoints;
        for (int f = 0; f < 600 && bird.GetHealth.HealthPoints == full; f++)
        {
            // face the bird, double-jump, throw at the top
            input.SetAxis("Horizontal", f % 60 < 2 ? MathF.Sign(bird.transform.position.X - run.Hero!.transform.position.X) : 0);
            // A cycle lasts 60 steps: 0 and 1 turn to the bird, 5 to 8 and 20 to 23 hold jump, 30
            // to 32 throw. The release between the two holds makes the second a new press, and 600
            // steps allow ten tries.
            int t = f % 60;
            input.SetButton("Jump", t is >= 5 and < 9 or >= 20 and < 24);
            input.SetButton("Skill1", t is >= 30 and < 33);
            run.Host.Step(Clock.FixedDelta);
        }
        Assert.True(bird.GetHealth.HealthPoints < full, $"the bird at {bird.transform.position} was never hit from a jump");
        var canvas = bird.GetComponentInChildren<EnemyCanvasForNameAndHPBar>(true)!;
        Assert.True(canvas.healthSlider!.gameObject.activeInHierarchy, "its bar shows");
    }

    [Fact]
    public void The_great_skeleton_shows_its_name_and_bar_when_its_arena_is_reached()
    {
        using var run = new BossStageRun("z3map8");
        for (int i = 0; i < 300 && run.Hero is null; i++) run.Host.Step(Clock.FixedDelta);
        run.Host.StepFrames(100);
        var king = GameHost.Current.World.FindObjectsOfType<EnemyBase>().First(e => e.EnemyType == Kovra.Defines.EnemyType.Gashadokuro);
        var canvas = king.GetComponentInChildren<EnemyCanvasForNameAndHPBar>(true);
        Assert.NotNull(canvas);
        BossEngageTests.SetHeroAt(run, king.transform.position.X - 12f);
        run.Host.StepFrames(30);
        Assert.True(canvas!.healthSlider!.gameObject.activeInHierarchy, "its bar shows");
        Assert.False(string.IsNullOrEmpty(canvas.enemyNameTxt!.text), "its name shows");
    }
}

public class FoxCharmWordsTests
{
    [Fact]
    public void A_charmed_hero_is_told_what_befell_him()
    {
        using var run = new BossStageRun("z3map99");
        for (int i = 0; i < 300 && run.Hero is null; i++) run.Host.Step(Clock.FixedDelta);
        run.Host.StepFrames(60);
        run.Hero!.GetInvertMove(6);
        run.Host.StepFrames(5);
        var words = LanguageUtils.GetLanguageValue(Kovra.Player.Player.CharmedKey);
        // Guards the comparison below: if the lookup gave back something other than the sentence,
        // both sides could be equally wrong and still match.
        Assert.Contains("Left and right", words);
        var toast = GameHost.Current.World.FindObjectsOfType<TextNotice>().FirstOrDefault(t => t.gameObject.activeInHierarchy);
        Assert.Equal(words, toast?.txt?.text);
    }
}
