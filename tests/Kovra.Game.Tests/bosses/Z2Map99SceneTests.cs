using Kovra.Enemy;
using Kovra.Engine;
using Kovra.Defines;

namespace Kovra.Game.Tests;

/// <summary>The oni lord's stage as the player meets it: the real scene, records, hero and popups.</summary>
public sealed class Z2Map99SceneTests
{
    [Fact]
    public void Walking_back_into_the_entry_gate_while_the_boss_is_announced_asks_over_the_banner()
    {
        using var s = new Z1Map1SceneTests.Stage(scene: "z2map99");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!Localised.Ready && clock.Elapsed.TotalSeconds < 10) { s.Host.Step(); Thread.Sleep(2); }
        var popups = PopupManager.Instance!;
        var banner = popups.bossNotice!;
        // the oni lord is announced once the hero reaches its arena; here the banner is put up as the hero starts,
        // and he takes a few steps out of the entry gate and straight back in while it still shows
        popups.BossWarning("Oni Lord");
        s.Input.SetAxis("Horizontal", 1);
        s.Host.StepFrames(40);
        s.Input.SetAxis("Horizontal", -1);
        Assert.True(s.Until(() => popups.IsPopupShowing(PopupName.Notice), 120), "the entry gate should ask");
        s.Input.SetAxis("Horizontal", 0);
        s.Host.StepFrames(10);
        Assert.True(banner.gameObject.activeSelf, "the boss is still being announced");

        var band = banner.GetComponent<Image>()!.color;
        long bannerKey = -1, questionKey = -1;
        foreach (ref readonly var c in s.Host.DrawList.Items)
        {
            if (c.Shape != DrawShape.Text && c.Fill == band) bannerKey = c.SortKey;
            if (c.Shape == DrawShape.Text && c.Text is { } t && t.Contains("Set off for")) questionKey = c.SortKey;
        }
        Assert.True(bannerKey >= 0, "the banner is drawn");
        Assert.True(questionKey >= 0, "the question is drawn");
        Assert.True(questionKey > bannerKey, "the question is drawn over the banner");
    }

    /// <summary>
    /// A one-way ledge lower than a boss's height catches the boss's body from inside as it walks under: it then
    /// hangs off the ground, neither walking nor choosing a move, while the hero throws at it. Every one-way ledge
    /// of the arena is above the standing boss's head (the oni lord's pier has none: it leaps too high to be kept off
    /// one, and on a raft's end it could not find its feet).
    /// </summary>
    [Theory]
    [InlineData("z2map99", EnemyType.OniLord)]
    [InlineData("z3map99", EnemyType.Kiyomi)]
    public void Every_one_way_ledge_of_the_arena_is_above_the_standing_boss(string scene, EnemyType kind)
    {
        using var run = new BossStageRun(scene);
        run.Host.StepFrames(30);
        var boss = GameHost.Current.World.FindObjectsOfType<EnemyBase>().First(e => e.EnemyType == kind);
        var body = boss.GetComponents<Collider2D>().First(c => !c.isTrigger).bounds;
        var ledges = GameHost.Current.World.FindObjectsOfType<PlatformEffector2D>().Select(e => e.GetComponent<Collider2D>()!.bounds).ToList();
        foreach (var ledge in ledges)
            Assert.True(ledge.Min.Y > body.Max.Y + 0.2f, $"a ledge from {ledge.Min.Y:0.00} up stands under the boss's head at {body.Max.Y:0.00}");
    }
}
