using Kovra.Defines;
using Kovra.Enemy;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

/// <summary>
/// Zone 2 and 3 bosses as a player who reached their stage meets them: nothing of a boss outlives it, and a boss keeps
/// choosing its skills wherever the hero stands in its arena.
/// </summary>
public class BossStageFairnessTests
{
    private static T Boss<T>(BossStageRun run) where T : EnemyBase
    {
        for (int i = 0; i < 300 && (run.Hero is null || GameObject.FindObjectOfType<T>() is not { InitComplte: true }); i++) run.Host.Step(Clock.FixedDelta);
        return GameObject.FindObjectOfType<T>()!;
    }

    [Theory]
    [InlineData(false)]   // stuck in the pier
    [InlineData(true)]    // still flying
    public void The_samebitos_trident_goes_with_it_when_it_dies(bool inFlight)
    {
        using var run = BossFightReplayTests.Start("z2map8");
        var boss = Boss<Samebito>(run);
        boss.ThrowTrident();
        var trident = boss.myTrident!.gameObject;
        Assert.True(trident.activeSelf);
        if (!inFlight) Assert.True(Until(run, () => trident.GetComponent<Rigidbody2D>()!.velocity == Vector2.Zero, 200), "the trident sticks");
        boss.GetDamage(100000, 0, DamageType.None, true, null);
        Assert.True(boss.isDead);
        Assert.False(trident.activeSelf, "the trident went with its boss");
        run.Host.StepFrames(150);
        Assert.False(trident.activeSelf);
        Assert.Empty(run.Save.Errors);
    }

    private static bool Until(BossStageRun run, Func<bool> done, int frames)
    {
        for (int i = 0; i < frames; i++) { if (done()) return true; run.Host.Step(Clock.FixedDelta); }
        return done();
    }
}
