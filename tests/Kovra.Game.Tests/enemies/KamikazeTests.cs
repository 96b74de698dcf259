/*
 * Checks the kamikaze enemy and the bomb it leaves behind. A kamikaze that reaches the hero blows
 * itself up, while one that is killed first drops a Boom that waits to be touched. The other tests
 * take a Boom from the shipped template and arm it themselves, with Init for a drop and fuse or
 * with InitBullet for a throw. Time.timeScale is set to 0 in two tests to tell fuses that run in
 * real time from those that a pause holds, and is set back to 1 before the tests go on.
 */
using Kovra.Analytics;
using Kovra.Defines;
using Kovra.Enemy;
using Kovra.Engine;
using Kovra.Player;
using Kovra.Stage;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

public class KamikazeTests
{
    private static KamikazeEnemy Place(EnemyStage s, float x, bool faceLeft = true) =>
        s.Place<KamikazeEnemy>(x, EnemyType.Kamikaze, (go, _) => EnemyTemplates.BuildKamikaze(go), faceLeft);

    private static string Name(State? st) => st switch
    {
        Kamikaze_MoveState => "move",
        Kamikaze_ChargingState => "chase",
        Kamikaze_AttackState => "blow",
        Kamikaze_DeadState => "dead",
        _ => "?",
    };

    /// <summary>A bomb from the shipped template at <paramref name="at"/>, not yet armed.</summary>
    private static Boom NewBomb(EnemyStage s, Vector2 at)
    {
        Boom bomb = null!;
        s.Host.World.Build(() =>
        {
            var copy = Behaviour.Instantiate(Resources.Load<GameObject>(EnemyTemplates.BoomPath)!);
            copy.transform.position = new Vector3(at, 0);
            // Switched on explicitly, so the copy is active whatever state the template is kept
            // in.
            copy.SetActive(true);
            bomb = copy.GetComponent<Boom>()!;
        });
        // One step passes before the bomb is handed out, so the caller arms a bomb that has
        // already been through a frame.
        s.Host.Step();
        return bomb;
    }

    public static List<Boom> Bombs(EnemyStage s) => s.Host.World.FindObjectsOfType<Boom>();

    [Theory]
    // hero x (kamikaze at 0 facing left) → the states it passes through, whether the hero is hurt
    [InlineData(-3f, "move chase blow", true)]
    [InlineData(1.5f, "move chase blow", true)]    // behind: turns and runs
    [InlineData(-11f, "move", false)]
    public void Hero_placements_and_the_kamikazes_answer(float heroX, string states, bool hurt)
    {
        using var s = new EnemyStage(new Vector2(heroX, 0));
        var e = Place(s, 0);
        int before = s.Hero.Health!.HealthPoints;
        var seen = new List<string>();
        s.Until(() =>
        {
            // The kamikaze disappears with its blast, so this ends the run before the state of a
            // destroyed enemy is read.
            if (!e) return true;
            var n = Name(e.stateMachine!.currentState);
            if (seen.Count == 0 || seen[^1] != n) seen.Add(n);
            return false;
        }, hurt ? 6f : 1f);
        Assert.Equal(states.Split(' '), seen);
        // Waits a little longer before comparing, so a second hit from the same blast would show
        // as more than one Atk.
        s.Host.StepSeconds(0.5f);
        Assert.Equal(hurt ? before - e.EnemyConfig.Atk : before, s.Hero.Health.HealthPoints);
        if (!hurt) return;
        Assert.False(e);                                                   // gone with its blast
        // Blowing itself up is not a kill by the hero, so it adds nothing to the count and drops
        // no gold.
        Assert.Equal(0, AnalyticsManager.GetCount(AnalyticLevelParam.kills));
        Assert.Equal(0, s.ActiveBagGold());
    }

    [Fact]
    public void A_killed_kamikaze_leaves_a_bomb_that_waits_for_the_hero_and_goes_off_two_real_seconds_after_the_touch_even_paused()
    {
        using var s = new EnemyStage(new Vector2(-11, 0));
        var e = Place(s, 4);
        e.GetDamage(100, 0, DamageType.None, true, null);
        Assert.True(s.Until(() => !e, 3f));
        var bomb = Assert.Single(Bombs(s));
        s.Host.StepSeconds(3f);
        Assert.Single(Bombs(s));                                          // lies there, untouched
        Assert.InRange(bomb.transform.position.Y, 0f, 0.6f);               // fell onto the ground
        // Gives the hero more health than the blast takes, so the exact loss can be read.
        s.Hero.Health!.SetHealth(10);
        int before = s.Hero.Health.HealthPoints;
        s.HeroAt(bomb.transform.position.X);
        Assert.False(bomb.canPlayAnim);
        Time.timeScale = 0;
        // Scaled time stands still here, so the fuse can run out only if it is measured in real
        // time. The wait covers the fuse, the delay of the blast and 0.1 seconds to spare.
        s.Host.StepSeconds(Boom.TouchFuse + Boom.BlastDelay + 0.1f);
        Time.timeScale = 1;
        s.Host.StepSeconds(0.15f);
        Assert.Equal(before - 1 * e.EnemyConfig.Atk, s.Hero.Health.HealthPoints);
    }

    /// <summary>An enemy stand-in: health on the root, a body collider on the root and a second one on a child, both tagged "Enemy".</summary>
    private static Health TwoColliderEnemy(Vector2 at)
    {
        var go = new GameObject("Stand-in") { tag = "Enemy", layer = HeroPhysics.EnemyLayer };
        go.transform.position = new Vector3(at, 0);
        go.AddComponent<BoxCollider2D>(b => { b.isTrigger = true; b.size = new Vector2(0.6f, 1.5f); });
        var arm = new GameObject("Arm") { tag = "Enemy", layer = HeroPhysics.EnemyLayer };
        arm.transform.SetParent(go.transform, false);
        // The circle covers x 0.2 to 0.8 and the root box -0.3 to 0.3, so the two overlap and a
        // blast that reaches this enemy can find both colliders.
        arm.transform.localPosition = new Vector3(0.5f, 0.5f, 0);
        arm.AddComponent<CircleCollider2D>(c => { c.isTrigger = true; c.radius = 0.3f; });
        // Without a pause between hits, a second hit through the other collider would not be
        // swallowed and would show in the health.
        var h = go.AddComponent<Health>(h => h.timeBetweenHit = 0);
        return h;
    }

    private sealed class Box : MonoBehaviour, ITarget
    {
        public int Hits;
        public void Attacked() => Hits++;
    }

    [Fact]
    public void A_blast_hurts_each_enemy_once_through_its_parents_health_and_sets_off_stage_objects_in_reach_only()
    {
        using var s = new EnemyStage(new Vector2(-11, 0));
        Health near = null!, far = null!;
        Box box = null!;
        Boom bomb = null!;
        s.Host.World.Build(() =>
        {
            near = TwoColliderEnemy(new Vector2(4.5f, 1));
            far = TwoColliderEnemy(new Vector2(12f, 1));
            var b = new GameObject("Crate") { layer = 0 };
            b.transform.position = new Vector3(3.2f, 1, 0);
            b.AddComponent<BoxCollider2D>(c => { c.isTrigger = true; c.size = new Vector2(0.5f, 0.5f); });
            box = b.AddComponent<Box>();
        });
        s.Host.Step();
        // With the bomb at 4, the near enemy is 0.5 away and the crate 0.8, while the far enemy is
        // 8 away and out of reach.
        bomb = NewBomb(s, new Vector2(4, 1));
        near.SetHealth(10); far.SetHealth(10);
        bomb.Init(3, 0, 0, 0);
        s.Host.StepSeconds(0.3f);
        // One hit of 3 takes 10 down to 7; a hit for each collider would leave 4.
        Assert.Equal(7, near.HealthPoints);
        Assert.Equal(10, far.HealthPoints);
        Assert.Equal(1, box.Hits);
        Assert.True(s.Until(() => !bomb, 1f));
    }

    [Theory]
    // drop time, fuse → not yet gone at, gone by (seconds)
    [InlineData(0.5f, 1f, 1.4f, 1.8f)]
    [InlineData(0f, 0.8f, 0.7f, 1.1f)]
    public void A_timed_bomb_blinks_and_goes_off_after_its_drop_and_fuse_and_a_pause_holds_it(float drop, float fuse, float before, float after)
    {
        using var s = new EnemyStage(new Vector2(-11, 0));
        var bomb = NewBomb(s, new Vector2(4, 2));
        bomb.timeTrigger = 0.1f;
        bomb.Init(1, drop, fuse, 0);
        Assert.True(bomb.effect);
        Time.timeScale = 0;
        // Three seconds is longer than drop and fuse together in either case, so the bomb would be
        // gone by now if paused time counted.
        s.Host.StepSeconds(3f);
        Time.timeScale = 1;
        Assert.True(bomb);
        // Drop and fuse add up: 0.5 and 1 make 1.5 seconds, so the bomb must still be there at 1.4
        // and be gone by 1.8.
        s.Host.StepSeconds(before);
        Assert.True(bomb);
        s.Host.StepSeconds(after - before);
        Assert.False(bomb);
    }

    [Fact]
    public void A_lobbed_bomb_flies_to_where_the_hero_stood_and_goes_off_on_landing()
    {
        using var s = new EnemyStage(new Vector2(-2, 0));
        s.Hero.Health!.SetHealth(10);
        var bomb = NewBomb(s, new Vector2(5, 1.5f));
        // The target is taken here, while the hero stands at -2, so the order of this line and the
        // next is the point of the test.
        bomb.InitBullet(1, 3f, 0);
        s.HeroAt(-8f);                                  // stepped away after the throw: it lands where the hero was
        // canPlayAnim turning false marks the landing, and the position is read then, before the
        // bomb is removed.
        Assert.True(s.Until(() => !bomb.canPlayAnim, 4f));
        Assert.InRange(bomb.transform.position.X, -3f, -1f);
        Assert.True(s.Until(() => !bomb, 2f));
        // The hero is at -8, about 6 units from the landing, so a blast there must leave his
        // health at 10.
        Assert.Equal(10, s.Hero.Health.HealthPoints);
    }
}
