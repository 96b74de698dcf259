using Kovra.Defines;
using Kovra.Player;
using Kovra.PlayerDatas;

namespace Kovra.Game.Tests;

/// <summary>
/// The hearts of the display and the bar over the hero show the one health value the hero's own health holds,
/// through hits, heals, a stronger body bought mid-stage and a revival on a boss stage.
/// </summary>
public sealed class HealthShownTests
{
    private static void AssertOneValue(HudStage h, string when)
    {
        h.Host.StepSeconds(1f);   // the bars' fills have run
        var points = h.Hero.Health!.HealthPoints;
        var stats = MainStats.Instance!;
        var hearts = h.Ui.GetComponentInChildren<HealthDisplayUI>()!;
        Assert.True(points == stats.CurrentHealth, when + ": the run keeps " + stats.CurrentHealth + ", the hero has " + points);
        Assert.True(points == hearts.healthBlocks.Count(b => b.IsFull), when + ": hearts " + hearts.healthBlocks.Count(b => b.IsFull) + ", hero " + points);
        Assert.Equal(stats.Stats.Health, hearts.healthBlocks.Count(b => b.gameObject.activeSelf));
        var bar = h.Hero.GetComponentInChildren<PlayerHPBarController>()!;
        if (bar.IsShown) Assert.True(Math.Abs(bar.Front - (float)points / stats.Stats.Health) < 0.01f, when + ": bar " + bar.Front + ", hero " + points + "/" + stats.Stats.Health);
    }

    [Fact]
    public void Hearts_and_the_bar_over_the_hero_show_the_heros_one_health()
    {
        using var h = new HudStage();
        AssertOneValue(h, "at the start");

        h.Hero.TakeDamage(2, true, 0, DamageType.None, false);
        AssertOneValue(h, "after a hit");

        h.Hero.Health!.Healing(1, true);
        AssertOneValue(h, "after a heal");

        // a body upgrade recomputes the run's stats as the dojo does (more hearts, and full again)
        var stats = MainStats.Instance!;
        int before = stats.Stats.Health;
        PlayerData.PlayerProp.SetResource(ResourceType.Gold, 100000);
        PlayerData.PlayerProp.UpgradeSkill(SkillUpgradeType.Taijutsu, ResourceType.Gold, 1);
        Assert.True(stats.Stats.Health > before, "the body upgrade adds hearts");
        AssertOneValue(h, "after a body upgrade");

        h.Host.StepSeconds(3.5f);
        h.Hero.TakeDamage(1, true, 0, DamageType.None, false);
        AssertOneValue(h, "after a hit with a stronger body");
        h.Host.StepSeconds(1.2f);
        h.Hero.Health.Healing(1, true);
        AssertOneValue(h, "after a heal with a stronger body");

        stats.OnRebirthInMapBoss(true);
        AssertOneValue(h, "after a revival for gems");
    }
}
