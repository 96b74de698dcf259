/*
 * Puts the hero 3.5 units to the left of a low enemy in a shipped stage and throws two blades at
 * it, the first new and the second reused from the pool. Health points falling below a noted value
 * count as a hit. The frames are stepped one at a time, so the enemy's height is known at the
 * moment the first blade lands. Facing and ground height are checked beforehand, so a badly placed
 * hero is not mistaken for a missed throw.
 */
using Kovra.Defines;
using Kovra.Enemy;
using Kovra.Engine;
using Kovra.Stage;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

/// <summary>A blade thrown on level ground meets the low enemies of the shipped stages while they stand.</summary>
public sealed class BladeReachTests
{
    public static TheoryData<string, EnemyType> LowEnemies() => new()
    {
        { "z1map7", EnemyType.Dog_1 },
        { "z2map7", EnemyType.GuardDog },
        { "z3map1", EnemyType.WolfDog },
    };

    /// <summary>
    /// The ray starts one unit above the point and runs three down, so it finds ground up to two
    /// units below. With no ground it gives negative infinity, which fails the level check.
    /// </summary>
    private static float GroundBelow(Vector2 p) =>
        Physics2D.Raycast(new Vector2(p.X, p.Y + 1), -Vector2.UnitY, 3f, (1 << 6) | (1 << 16) | (1 << 18)) is { collider: not null } hit ? hit.point.Y : float.NegativeInfinity;

    [Theory]
    [MemberData(nameof(LowEnemies))]
    public void A_blade_thrown_at_a_standing_wolf_on_level_ground_hits_it(string scene, EnemyType kind)
    {
        using var run = StageRun.Awake(scene);
        foreach (var t in GameHost.Current.World.FindObjectsOfType<TutNPC>()) t.canTriger = false;
        // Taking the leftmost enemy of the kind makes the choice the same on every run.
        var wolf = run.Host.World.FindObjectsOfType<EnemyBase>().Where(e => e.EnemyType == kind).OrderBy(e => e.transform.position.X).First();
        var feet = new Vector2(wolf.transform.position.X, wolf.transform.position.Y);
        // the hero on the same ground, a few steps before it, facing it
        var at = new Vector2(feet.X - 3.5f, feet.Y);
        // The hero's spot must be within 0.05 of the enemy's feet in height; otherwise the throw
        // would not be on level ground.
        Assert.InRange(GroundBelow(at), feet.Y - 0.05f, feet.Y + 0.05f);
        run.PutHero(at + new Vector2(0, 0.05f));
        run.Host.StepFrames(3);
        var hero = run.Hero!;
        Assert.Equal(1, hero.Core!._movement!.FacingDirection);
        var health = wolf.GetComponent<Kovra.Player.Health>()!;
        int before = health.HealthPoints;
        var throws = new CombatKit.ThrowLog(hero);

        run.Host.Input.Press("Skill1");
        run.Host.StepFrames(2);
        run.Host.Input.Release("Skill1");
        float? hitHeight = null;
        // The loop ends on the first frame with lost points, so the height noted is that of the
        // hit itself.
        for (int i = 0; i < 40 && hitHeight is null; i++)
        {
            run.Host.Step();
            if (health.HealthPoints < before) hitHeight = wolf.transform.position.Y - feet.Y;
        }
        Assert.Equal(1, throws.Count);
        Assert.True(hitHeight is not null, $"the blade flew over the {kind}");
        // An enemy that leaps into the blade also loses points, but does not prove that the blade
        // reaches it standing.
        Assert.True(hitHeight < 0.05f, $"the {kind} was hit only off the ground, {hitHeight:0.00} up");

        // the next blade comes from the pool and meets the same enemy again
        run.Host.StepFrames(60);
        wolf.transform.position = new Vector3(feet, wolf.transform.position.Z);   // back where it stood, the hero too
        run.PutHero(at + new Vector2(0, 0.05f));
        run.Host.StepFrames(3);
        Assert.Equal(1, hero.Core!._movement!.FacingDirection);
        // The first blade has already cost points, so the second needs a fresh value to compare
        // with.
        before = health.HealthPoints;
        run.Host.Input.Press("Skill1");
        run.Host.StepFrames(2);
        run.Host.Input.Release("Skill1");
        bool again = false;
        for (int i = 0; i < 40 && !again; i++)
        {
            run.Host.Step();
            again = health.HealthPoints < before;
        }
        Assert.Equal(2, throws.Count);
        Assert.True(again, $"the second blade flew over the {kind}: health {health.HealthPoints}, at {wolf.transform.position - new Vector3(feet, 0)}, ground {GroundBelow(feet - new Vector2(3.5f, 0)) - feet.Y:0.00}");
    }
}
