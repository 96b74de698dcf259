/*
 * Kills soldiers of several kinds and checks that the skeleton alone among them leaves a burst of
 * bones. A burst is found by its pooled object's name, first while it shows and again after its
 * time has passed, when it must no longer be active. The hero stands far off at -11, so he plays
 * no part in the fight.
 */
using Kovra.Defines;
using Kovra.Enemy;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

/// <summary>The skeleton soldier: a soldier of bones whose death leaves a burst of bones from the pool.</summary>
public sealed class SkeletonSoldierTests
{
    /// <summary>
    /// Matches the start of the name, so a pooled copy with a suffix still counts, and requires it
    /// to be active, so a burst already returned to the pool does not.
    /// </summary>
    private static List<GameObject> Bursts(EnemyStage s) =>
        s.Host.World.FindObjectsOfType<Transform>().Select(t => t.gameObject)
            .Where(g => g.name.StartsWith(ObjectPoolType.BoneExplosion.ToString(), StringComparison.Ordinal) && g.activeInHierarchy).ToList();

    [Fact]
    public void A_fallen_skeleton_bursts_into_bones_where_its_eyes_were_and_the_burst_goes_back_to_the_pool()
    {
        using var s = new EnemyStage(new Vector2(-11, 0));
        var skeleton = s.Soldier(0, EnemyType.Skeleton_1, faceLeft: true);
        Assert.Equal(EnemyType.Skeleton_1, skeleton.EnemyType);
        s.Host.StepSeconds(0.2f);
        Assert.Empty(Bursts(s));

        skeleton.GetDamage(100, 0, DamageType.None, true, null);
        var eyes = Vector3.Zero;
        // The eye position is saved at each check while the skeleton exists, because it cannot be
        // asked once the skeleton is destroyed.
        Assert.True(s.Until(() => { if (skeleton) eyes = skeleton.PlayerCheckTransform!.position; return !skeleton; }, 3f), "the skeleton falls and is gone");
        var burst = Assert.Single(Bursts(s));
        Assert.Equal(eyes.X, burst.transform.position.X, 1);
        Assert.Equal(eyes.Y, burst.transform.position.Y, 1);
        Assert.True(s.ActiveBagGold() > 0, "it drops its gold like any soldier");

        s.Host.StepSeconds(WildTemplates.BoneExplosionSeconds + 0.2f);
        Assert.Empty(Bursts(s));
    }

    [Theory]
    [InlineData(EnemyType.Soldier)]
    [InlineData(EnemyType.SpearSoldier)]
    public void Other_soldiers_leave_no_bones(EnemyType kind)
    {
        using var s = new EnemyStage(new Vector2(-11, 0));
        var soldier = s.Soldier(0, kind, faceLeft: true);
        s.Host.StepSeconds(0.2f);
        soldier.GetDamage(100, 0, DamageType.None, true, null);
        Assert.True(s.Until(() => !soldier, 3f));
        Assert.Empty(Bursts(s));
    }
}
