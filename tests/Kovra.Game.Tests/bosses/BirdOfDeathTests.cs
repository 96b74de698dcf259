/*
 * Plays the bird of death's fight in a headless stage and checks its sight, skills, patrol and
 * healing. Most tests build an Arena, which sets up the stage with a boss manager, instantiates
 * the bird's template at x 5 and steps three frames before the test takes over. The hero's x and
 * the flags in _dictSkill steer which skill the bird picks, so they are set before any waiting.
 * Until then steps the stage until a state is reached or the time runs out. The healing cap is
 * checked on its own, without a stage.
 */
using Kovra.Defines;
using Kovra.Enemy;
using Kovra.Engine;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

public class BirdOfDeathTests
{
    /// <summary>The bird's arena at x 5 in the enemy yard (patrol anchors and end zones at −6 and 16, arena ends −7.5 and 17.5).</summary>
    private sealed class Arena : IDisposable
    {
        public readonly EnemyStage S;
        public BirdOfDeath Bird = null!;

        public Arena(float heroX, Action? extra = null)
        {
            S = new EnemyStage(new Vector2(heroX, 0), () =>
            {
                new GameObject("Boss frame").AddComponent<BossSpawnManager>();
                extra?.Invoke();
            });
            S.Host.World.Build(() =>
            {
                var arena = Behaviour.Instantiate(Resources.Load<GameObject>(BirdOfDeathLooks.TemplatePath)!, new Vector3(5, 0, 0), 0);
                Bird = arena.GetComponentInChildren<BirdOfDeath>(true)!;
            });
            S.Host.StepFrames(3);
        }

        public GameHost Host => S.Host;
        public State? Current => Bird.stateMachine?.currentState;
        public bool Until(Func<bool> c, float seconds = 8f) => S.Until(c, seconds);

        public void Hover(float x, float y)
        {
            Bird.transform.position = new Vector3(x, y, 0);
            // The body is moved with the transform and its speed cleared, so the next physics step
            // neither pulls the bird back nor carries it on.
            if (Bird.GetComponent<Rigidbody2D>() is { } rb) { rb.position = new Vector2(x, y); rb.velocity = Vector2.Zero; }
        }

        public void Dispose() => S.Dispose();
    }

    [Theory]
    // the bird's height above the hero's feet → whether it sees him
    [InlineData(0.5f, false)]
    [InlineData(3.3f, false)]
    [InlineData(3.6f, true)]
    [InlineData(7.5f, true)]
    public void The_bird_sees_only_a_hero_more_than_three_and_a_half_units_below_it(float above, bool seen)
    {
        using var a = new Arena(4f);
        a.Bird.stateMachine!.ChangeState(a.Bird.IdleState1);
        a.Hover(6f, above);
        a.Host.StepFrames(1);
        Assert.Equal(seen, a.Bird.CheckPlayerInCircleRange(a.Bird.EnemyConfig.Vision.Front));
        // This matters for the rows at 3.6 and 7.5, where the bird has just seen him: invisibility
        // alone must turn the answer to false.
        a.S.Hero.IsInvi = true;
        Assert.False(a.Bird.CheckPlayerInCircleRange(a.Bird.EnemyConfig.Vision.Front));
    }

    [Fact]
    public void A_hero_ahead_gets_the_feather_fan_and_the_next_skill_waits_half_a_second_after_the_patrol_resumes()
    {
        using var a = new Arena(-2f);
        Assert.True(a.Until(() => a.Current == a.Bird.wingsActivated, 6f), "the fan at a hero ahead and below");
        Assert.False(a.Bird.CanSkill);
        Assert.False(a.Bird.CanUseSKill(BirdOfDeath.SkillType.Wings));
        // The pool may have no entry for the feathers yet; TryGetValue makes that count as not
        // flying rather than throw.
        Assert.True(a.Until(() => CombatKit.Blades().Count == 0 && ObjectPool.Instance!.DictObjectPool.TryGetValue(ObjectPoolType.BirdOfDeathWingsBullet, out var v) && v.Any(o => o.activeSelf), 2f), "the fan flies");
        Assert.True(a.Until(() => a.Current == a.Bird.MoveState, 3f));
        // The two waits bracket the half second: still locked at 0.4 s into the patrol, free at
        // 0.6 s.
        a.Host.StepSeconds(0.4f);
        Assert.False(a.Bird.CanSkill);
        a.Host.StepSeconds(0.2f);
        Assert.True(a.Bird.CanSkill);
    }

    [Fact]
    public void The_dive_hurts_at_most_once_stuns_the_bird_and_it_climbs_back_to_its_patrol_height()
    {
        using var a = new Arena(5f);
        // With the fan and the ravage switched off, the dive is the skill left for a hero standing
        // at the bird's own x.
        a.Bird._dictSkill[BirdOfDeath.SkillType.Wings] = false;
        a.Bird._dictSkill[BirdOfDeath.SkillType.Ravage] = false;
        float height = a.Bird.maxHeight;
        int before = a.S.Hero.Health!.HealthPoints;
        Assert.True(a.Until(() => a.Current == a.Bird.prepareBeak, 6f), "a hero under it draws the dive");
        Assert.True(a.Until(() => a.Current == a.Bird.StunState, 4f), "the dive ends stunned on the ground");
        // A dive that misses passes with a loss of 0; a second full hit would make the loss twice
        // ATK and fail.
        Assert.InRange(before - a.S.Hero.Health.HealthPoints, 0, a.Bird.Skill(1)!.ATK);
        Assert.False(a.Bird.SkillBeak!.gameObject.activeSelf);
        Assert.True(a.Until(() => a.Current == a.Bird.JumpState, 2f));
        Assert.True(a.Until(() => a.Current == a.Bird.MoveState, 4f), "back on patrol");
        Assert.True(a.Bird.transform.position.Y >= height - 0.05f);
    }

    [Fact]
    public void The_ravage_hurts_through_the_hero_so_it_counts_against_an_unhit_finish()
    {
        using var a = new Arena(-20f);
        var manager = BossSpawnManager.Instance!;
        manager.ResetNoHitNoKill();
        var rain = a.Bird.RavageActive!.skill_Ravage!;
        int before = a.S.Hero.Health!.HealthPoints;
        // Hit is called directly and no frame runs between the two health readings, so the loss is
        // exactly this one hit's _atk.
        rain.Hit(a.S.Hero.gameObject);
        Assert.Equal(before - rain._atk, a.S.Hero.Health.HealthPoints);
        Assert.False(manager.GetNoHit());
        Assert.False(rain.canHit);                         // hurting over time: once a second
    }

    [Theory]
    // hero's x (the arena's ends lie at −7.5 and 17.5; the bird follows the hero to the end near him) → whether it sweeps
    [InlineData(15.5f, true)]
    [InlineData(-11f, false)]
    public void From_an_arena_end_the_bird_sweeps_the_arena_only_when_the_hero_is_between_the_ends(float heroX, bool sweeps)
    {
        using var a = new Arena(heroX);
        a.Bird._dictSkill[BirdOfDeath.SkillType.Wings] = false;
        a.Bird._dictSkill[BirdOfDeath.SkillType.Beak] = false;
        if (!sweeps) a.S.Hero.transform.position = new Vector3(heroX, 0.05f, 0);
        // The row at −11 lies 3.5 units outside the left end and passes only if the whole 25
        // seconds go by without a sweep.
        bool swept = a.Until(() => a.Current == a.Bird.ravageActivated, 25f);
        Assert.Equal(sweeps, swept);
        if (!sweeps) return;
        Assert.True(a.Bird.RavageActive!.IsActive);
        Assert.True(a.Until(() => a.Current == a.Bird.MoveState, 12f), "the sweep ends at the other end");
        Assert.False(a.Bird.RavageActive.IsActive);
        Assert.Equal(Vector3.Zero, a.Bird.RavageActive.skill_Ravage!.transform.localScale);
    }

    /// <summary>
    /// The rows fit rounding down to whole hundreds before taking four fifths: 1050 becomes 1000
    /// and gives 800, not 840, while 99 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(110f, 80)]
    [InlineData(1050f, 800)]
    [InlineData(99f, 0)]
    public void The_bird_mends_itself_up_to_four_fifths_in_whole_hundreds(float health, int cap) =>
        Assert.Equal(cap, BirdOfDeath_Recover.HealCap(health));

    [Fact]
    public void Wounded_below_its_cap_the_bird_heals_a_point_a_second_until_it_reaches_it()
    {
        using var a = new Arena(-20f);
        var recover = a.Bird.GetComponent<BirdOfDeath_Recover>()!;
        var h = a.Bird.GetHealth!;
        h.timeBetweenHealing = 0.5f;
        h.SetHealth(recover.maxHealthHeal - 3);
        a.Host.StepSeconds(1.5f);
        Assert.Equal(recover.maxHealthHeal - 2, h.HealthPoints);
        // Only two points are missing here, and five seconds at a point a second could give more,
        // so ending equal shows that healing stops at the cap.
        a.Host.StepSeconds(5f);
        Assert.Equal(recover.maxHealthHeal, h.HealthPoints);
    }
}
