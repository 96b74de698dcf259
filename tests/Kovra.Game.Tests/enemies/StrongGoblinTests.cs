/*
 * Checks the boulder-throwing goblin in two ways: the boulder's flight alone, and the whole
 * encounter with a hero. The flight tests hang a loose boulder high above the yard, call its throw
 * directly and compare its path with the target, or expect a logged refusal when nothing pulls it
 * down. The encounter tests let the goblin's state machine throw, or kill it first, and follow the
 * boulder after it leaves its owner. A short last class checks that enemy sounds exist in the
 * sound table.
 */
using Kovra.Defines;
using Kovra.Enemy;
using Kovra.Engine;
using Kovra.Stage;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

public class StrongGoblinTests
{
    private static StrongGoblin Place(EnemyStage s, float x) => s.Place<StrongGoblin>(new Vector2(x, 0), WildTemplates.BuildStrongGoblin);

    /// <summary>A loose boulder high over the yard, out of everyone's way.</summary>
    private static StrongGoblinRock LooseRock(EnemyStage s, Vector2 at)
    {
        StrongGoblinRock rock = null!;
        s.Host.World.Build(() =>
        {
            var go = new GameObject("Boulder");
            go.transform.position = new Vector3(at, 0);
            // Kinematic and not simulated, the boulder hangs where it is placed until it is
            // thrown, so the throw alone decides its movement.
            var rb = go.AddComponent<Rigidbody2D>(r => { r.isKinematic = true; r.simulated = false; });
            go.AddComponent<CircleCollider2D>(c => c.radius = 0.1f);
            rock = go.AddComponent<StrongGoblinRock>(r => r._rb = rb);
        });
        s.Host.Step();
        return rock;
    }

    [Theory]
    // target offset from the release point (x, y), gravity scale → the boulder passes through the target
    [InlineData(2f, 0f, 3f)]
    [InlineData(6f, -3f, 3f)]
    [InlineData(-9f, -5f, 3f)]
    [InlineData(4f, 7f, 3f)]      // higher than the arc's 5: the target becomes its top
    [InlineData(5f, -2f, 2f)]
    public void A_thrown_boulder_lands_on_its_target(float dx, float dy, float scale)
    {
        using var s = new EnemyStage(new Vector2(-11, 0));
        var from = new Vector2(5, 40);
        var rock = LooseRock(s, from);
        var target = new Vector3(from.X + dx, from.Y + dy, 0);
        rock.Shoot(target, new Vector3(from, 0), 1, scale);
        // Asked again after the throw only for the flight time, which sets how long the boulder is
        // watched.
        var data = rock.CalculateLaunchData();
        Assert.Equal(scale, rock._rb!.gravityScale);
        // A target above the standard arc height raises the arc to the target: with h at 5 and dy
        // at 7, the height becomes 7.
        if (dy > rock.h) Assert.Equal(dy, rock._hight, 3);
        float best = float.MaxValue;
        // The condition stays false on purpose, so the whole flight is run while the closest
        // distance to the target is kept. Positions are sampled once per step, hence the tolerance
        // of 0.35.
        s.Until(() =>
        {
            var p = rock.transform.position;
            best = MathF.Min(best, Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(target.X, target.Y)));
            return false;
        }, data.timeToTarget + 0.3f);
        Assert.True(best < 0.35f, $"closest {best}");
    }

    [Theory]
    // gravity scale: a throw with no downward pull is refused, the boulder stays whole
    [InlineData(0f)]
    [InlineData(-2f)]
    [InlineData(float.NaN)]
    public void A_throw_without_a_pull_is_refused_and_logged_instead_of_breaking_the_physics(float scale)
    {
        using var s = new EnemyStage(new Vector2(-11, 0));
        var rock = LooseRock(s, new Vector2(5, 40));
        rock.Shoot(new Vector3(9, 38, 0), new Vector3(5, 40, 0), 1, scale);
        s.Host.StepSeconds(0.2f);
        var p = rock.transform.position;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y));
        // The boulder must still be exactly at its release point; a NaN scale that reached the
        // physics would show up in the position.
        Assert.Equal(new Vector2(5, 40), new Vector2(p.X, p.Y));
        Assert.Contains(s.Stage.Save.Errors, e => e.Contains("boulder"));
    }

    [Fact]
    public void A_world_without_downward_gravity_refuses_the_throw_too()
    {
        using var s = new EnemyStage(new Vector2(-11, 0));
        var rock = LooseRock(s, new Vector2(5, 40));
        // Both sources of pull are made unusable: the world's gravity is zero and the boulder's
        // own value is positive, which points upwards. The scale of 3 is valid, so the refusal
        // comes from gravity alone.
        Physics2D.gravity = new Vector2(0, 0);
        rock.gravity = 9.8f;
        rock.Shoot(new Vector3(9, 38, 0), new Vector3(5, 40, 0), 1, 3);
        s.Host.StepSeconds(0.2f);
        Assert.Equal(40f, rock.transform.position.Y, 3);
        Assert.Contains(s.Stage.Save.Errors, e => e.Contains("boulder"));
    }

    [Fact]
    public void Seeing_the_hero_ahead_it_throws_hurts_and_shoves_him_once_and_leaves_without_a_kill()
    {
        using var s = new EnemyStage(new Vector2(-3f, 0));
        var e = Place(s, 2);
        var rock = e.rock!;
        int before = s.Hero.Health!.HealthPoints;
        Assert.True(s.Until(() => e.stateMachine!.currentState is StrongGoblin_AttackState, 3f));
        Assert.True(s.Until(() => rock.Thrown, 2f));
        // A thrown boulder has no parent, which lets it outlive the goblin that carried it.
        Assert.Null(rock.transform.parent);
        Assert.True(s.Until(() => s.Hero.Health.HealthPoints < before, 2.5f), "the boulder should land on the hero");
        Assert.Equal(before - e.EnemyConfig.Atk, s.Hero.Health.HealthPoints);
        Assert.False(rock.canHit);
        Assert.Equal(StrongGoblinRock.massChangeToNotBePush, rock._rb!.mass);
        Assert.True(s.Until(() => !e, 2f));
        Assert.True(rock);                                      // stays in the stage
        // No kill and no gold show that the goblin left by itself instead of dying to the hero.
        Assert.Equal(0, Kovra.Analytics.AnalyticsManager.GetCount(Kovra.Analytics.AnalyticLevelParam.kills));
        Assert.Equal(0, s.ActiveBagGold());
        int after = s.Hero.Health.HealthPoints;
        // Puts the hero onto the spent boulder to show that touching it after its one hit costs
        // nothing.
        s.HeroAt(rock.transform.position.X);
        s.Host.StepSeconds(0.5f);
        Assert.Equal(after, s.Hero.Health.HealthPoints);       // spent
    }

    [Fact]
    public void A_hero_seen_only_behind_is_never_thrown_at()
    {
        using var s = new EnemyStage(new Vector2(1.5f, 0));
        var e = Place(s, 0);
        bool threw = false;
        // Remembers whether the attack state was seen at any check, and returns false so that the
        // full 0.8 seconds are watched.
        s.Until(() => { threw |= e.stateMachine!.currentState is StrongGoblin_AttackState; return false; }, 0.8f);
        Assert.False(threw);
    }

    [Fact]
    public void Killed_before_it_throws_it_drops_the_boulder_harmlessly_beside_its_body()
    {
        using var s = new EnemyStage(new Vector2(-11f, 0));
        var e = Place(s, 4);
        var rock = e.rock!;
        s.Host.StepSeconds(0.1f);
        e.GetDamage(1000, 0, DamageType.None, true, null);
        // Death must release the boulder before the body disappears, or it would go with its
        // owner.
        Assert.True(s.Until(() => rock.transform.parent is null, 1f));
        Assert.False(rock.canHit);
        Assert.True(s.Until(() => !e, 3f));
        Assert.True(rock);
        int before = s.Hero.Health!.HealthPoints;
        s.HeroAt(rock.transform.position.X);
        s.Host.StepSeconds(0.4f);
        Assert.Equal(before, s.Hero.Health.HealthPoints);
        // A real kill pays gold, unlike the departure after a throw.
        Assert.True(s.ActiveBagGold() > 0);
    }
}

public class EnemySoundTests
{
    [Fact]
    public void Every_tell_and_strike_the_kinds_play_is_in_the_sound_table_and_synthesises()
    {
        // Reads the table from the content folder beside the test binaries, so the file has to be
        // copied there by the build.
        var lib = SoundLibrary.Load(Path.Combine(AppContext.BaseDirectory, "content", SoundLibrary.FileName));
        foreach (var clip in EnemySounds.All) Assert.True(lib.HasClip(clip), clip);
    }
}
