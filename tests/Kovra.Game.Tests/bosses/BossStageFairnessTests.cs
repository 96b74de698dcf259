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

    [Theory]
    // the hero's distance in front of the king (units) → the skill it uses from where it stands
    [InlineData(4.5f, "Stomp")]
    [InlineData(5.5f, "Stomp")]
    [InlineData(6.5f, "Stomp")]     // beyond the stomp's old reach, short of the claw's least reach
    [InlineData(7.5f, "Stomp")]
    [InlineData(8.5f, "Hunger")]
    [InlineData(13f, "Hunger")]
    public void The_great_skeleton_reaches_the_hero_wherever_he_stands_in_front_of_it(float distance, string skill)
    {
        using var run = BossFightReplayTests.Start("z3map8");
        var king = Boss<SkeletonKing>(run);
        var hero = run.Hero!;
        var at = king.transform.position - new Vector3(distance, -0.2f, 0);
        hero.transform.position = at;
        if (hero.Rb is { } rb) { rb.position = new Vector2(at.X, at.Y); rb.velocity = Vector2.Zero; }
        king.PlayerInAppearAnimZone = true;
        float stood = king.transform.position.X;
        var skills = new Dictionary<State, string> { [king.Stomp] = "Stomp", [king.Hunger] = "Hunger", [king.Exploding_Skulls] = "Skulls", [king.Necromancy] = "Necromancy" };
        string? used = null;
        Assert.True(Until(run, () => king.stateMachine?.currentState is { } s && skills.TryGetValue(s, out used), 400), "the king uses a skill");
        Assert.Equal(skill, used);
        Assert.True(MathF.Abs(king.transform.position.X - stood) < 0.3f, $"from where it stood ({stood} → {king.transform.position.X})");
        int hearts = hero.Health!.HealthPoints;
        Assert.True(Until(run, () => hero.Health!.HealthPoints < hearts, 200), $"the {skill} reaches the hero");
        Assert.Empty(run.Save.Errors);
    }

    private static bool Until(BossStageRun run, Func<bool> done, int frames)
    {
        for (int i = 0; i < frames; i++) { if (done()) return true; run.Host.Step(Clock.FixedDelta); }
        return done();
    }
}
