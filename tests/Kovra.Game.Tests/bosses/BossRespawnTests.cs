using Kovra.Enemy;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

/// <summary>
/// The hero's next life in a zone's boss stage: the boss comes back where it stood when he fell, which may be beside
/// the gate he comes back at; he is not hurt while he comes back and his controls are not his yet.
/// </summary>
public class BossRespawnTests
{
    private static EnemyBase? Live(Type kind, EnemyBase? not = null) =>
        GameHost.Current.World.FindObjectsOfType<EnemyBase>().FirstOrDefault(e => e.GetType() == kind && !e.isDead && e != not);

    private static EnemyBase Boss(BossStageRun run, Type kind)
    {
        EnemyBase? found = null;
        for (int i = 0; i < 600 && (run.Hero is null || found is not { InitComplte: true }); i++)
        {
            run.Host.Step(Clock.FixedDelta);
            found = Live(kind);
        }
        return found!;
    }

    private static void Stand(EnemyBase boss, Vector3 at)
    {
        boss.transform.position = at;
        if (boss.Core?._movement is not { } m) return;
        if (m.RB is { } rb) { rb.position = new Vector2(at.X, at.Y); rb.velocity = Vector2.Zero; }
        if (m.FacingDirection == 1) m.Flip(true);
    }

    [Theory]
    [InlineData("z2map99", typeof(OniLord))]
    [InlineData("z3map99", typeof(Kiyomi))]
    public void A_hero_reborn_beside_the_boss_is_not_hurt_before_he_can_act(string scene, Type kind)
    {
        using var run = BossFightReplayTests.Start(scene);
        var boss = Boss(run, kind);
        var hero = run.Hero!;
        // the hero falls at the gate, the boss standing beside it, facing it
        var beside = hero.transform.position + new Vector3(1.5f, 0, 0);
        for (int i = 0; i < 20 && !hero.IsDead(); i++) { hero.TakeDamage(99, false, 0f, Kovra.Defines.DamageType.None, false); run.Host.StepFrames(25); }
        Assert.True(hero.IsDead());

        // the stage loads again: the boss stands where it stood
        EnemyBase? again = null;
        for (int i = 0; i < 900 && again is null; i++)
        {
            if (!boss.IsDestroyed) Stand(boss, beside);
            run.Host.Step(Clock.FixedDelta);
            again = Live(kind, boss);
        }
        Assert.NotNull(again);
        var stood = MainStats.Instance!.PositionWhenPlayerDied;
        Assert.True(Vector3.Distance(again!.transform.position, stood) < 0.5f, $"the boss came back where it stood ({again.transform.position}, stood at {stood})");
        Assert.True(Vector3.Distance(stood, beside) < 4f, $"the boss stood by the gate ({stood})");
        for (int i = 0; i < 300 && (run.Hero is null || run.Hero == hero || !run.Hero.IsReviving); i++) run.Host.Step(Clock.FixedDelta);
        var back = run.Hero!;
        Assert.True(back.IsReviving, "the hero comes back through his rebirth");

        // every heart stays while the rebirth runs (its 2.5 s block the controls)
        int full = MainStats.Instance!.CurrentHealth, frames = 0;
        while (frames < 400 && back.IsReviving)
        {
            run.Host.Step(Clock.FixedDelta);
            frames++;
            Assert.Equal(full, MainStats.Instance!.CurrentHealth);
        }
        Assert.False(back.IsReviving, "the rebirth ends");
        Assert.True(frames >= 100, $"the rebirth ran ({frames} frames)");
        Assert.Empty(run.Save.Errors);
    }
}
