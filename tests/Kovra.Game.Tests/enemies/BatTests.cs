/*
 * Checks two flyers that roost at a nest, BatMan, which dives at the hero, and BigBat, which
 * hovers over him and bites. Tests place a bat at its nest, wait with Until for a given state,
 * then read the fields of that state object, such as startPos, playerPos and distance, to work out
 * where the flight should end. Making the hero invisible is how a test sends a bat home. The last
 * test needs no bat and moves a bare hitbox over the hero.
 */
using Kovra.Defines;
using Kovra.Enemy;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

public class BatTests
{
    public static T Place<T>(EnemyStage s, Vector2 nest, Action<GameObject> build) where T : EnemyBase => s.Place<T>(nest, build);

    /// <summary>
    /// Drops Z so that the distances and directions below are measured in the plane of play.
    /// </summary>
    private static Vector2 At(EnemyBase e) { var p = e.transform.position; return new Vector2(p.X, p.Y); }

    private static Vector2 Body(EnemyStage s) { var b = s.Hero.GetBodyPos(); return new Vector2(b.X, b.Y); }

    [Theory]
    // nest, hero x → the bat man's approach stops 64 px (0.64 u) from where it set off, towards the hero's body
    [InlineData(0f, 4f, -2f)]
    [InlineData(0f, 4f, 3f)]
    [InlineData(2f, 2.5f, -1f)]
    public void The_approach_covers_64_pixels_towards_the_hero_then_hovers_a_second(float nestX, float nestY, float heroX)
    {
        using var s = new EnemyStage(new Vector2(heroX, 0));
        var bat = Place<BatMan>(s, new Vector2(nestX, nestY), WildTemplates.BuildBatMan);
        Assert.True(s.Until(() => bat.stateMachine!.currentState is BatMan_MoveState, 2f));
        var move = bat.MoveState;
        var start = move.startPos;
        // Uses the hero's position as the state recorded it, since that is the point the approach
        // is measured against.
        var towards = Vector2.Normalize(move.playerPos - start);
        // The timer holds at 1 s during the approach, so its first drop below 1 marks the step on
        // which the bat stopped.
        Assert.True(s.Until(() => move.timeDelay < 1f, 2f), "the hover should begin");
        // Read at once, because the limit below allows for just one step of overshoot: at a speed
        // of 2 the distance may lie between 0.64 and 0.64 + 0.04 + 0.005 = 0.685.
        var hover = At(bat);
        // it stops on the first step past 64 px
        Assert.InRange(Vector2.Distance(hover, start), 0.64f, 0.64f + bat.EnemyConfig.MoveSpeed * 0.02f + 0.005f);
        // For unit vectors a dot product above 0.99 means the flight strayed less than about 8
        // degrees from the line to the hero.
        Assert.True(Vector2.Dot(Vector2.Normalize(hover - start), towards) > 0.99f);
        // it hovers there for the rest of its second, then dives
        s.Host.StepSeconds(0.5f);
        Assert.Equal(hover.X, At(bat).X, 2);
        Assert.True(s.Until(() => bat.stateMachine!.currentState is BatMan_AttackState, 1f));
    }

    [Fact]
    public void A_dive_runs_through_where_the_hero_was_and_one_unit_beyond_whatever_he_does_and_slows_once_it_touched_him()
    {
        using var s = new EnemyStage(new Vector2(-2f, 0));
        var bat = Place<BatMan>(s, new Vector2(1, 4), WildTemplates.BuildBatMan);
        int before = s.Hero.Health!.HealthPoints;
        Assert.True(s.Until(() => bat.stateMachine!.currentState is BatMan_AttackState, 4f));
        var dive = bat.AttackState;
        // Start and aim are copied as the dive begins, so the checks after it do not depend on
        // what the state object holds by then.
        var start = dive.startPos;
        var aim = dive.playerPos;
        // The dive overshoots its aim by one unit: a start 5 units from the aim gives a distance
        // of 6.
        Assert.Equal(Vector2.Distance(start, aim) + 1f, dive.distance, 3);
        Assert.True(bat.BatMan_HitCollider!.gameObject.activeSelf);
        Assert.True(bat.TrailFx!.activeSelf);
        bool slowed = false;
        // The slowdown has to be caught while the dive runs, since acceleration is back at 1
        // afterwards. The exact comparison works because 0.5 has an exact float value.
        s.Until(() => { slowed |= dive.acceleration == 0.5f; return bat.stateMachine!.currentState is not BatMan_AttackState; }, 3f);
        Assert.True(slowed, "touching the hero halves the dive's speed");
        // Exactly one Atk is lost, so passing through the hero hurts him once, however many steps
        // the overlap lasts.
        Assert.Equal(before - bat.EnemyConfig.Atk, s.Hero.Health.HealthPoints);
        var end = At(bat);
        Assert.True(Vector2.Distance(end, start) >= dive.distance - 0.01f);
        // the end lies on the line through the aim
        var along = Vector2.Normalize(aim - start);
        var off = end - start;
        // The cross product with a unit vector is the distance from the line. With along (1, 0)
        // and off (3, 0.04) it gives 0.04, which still passes.
        Assert.True(MathF.Abs(off.X * along.Y - off.Y * along.X) < 0.05f, $"end {end} off the line");
        Assert.False(bat.BatMan_HitCollider.gameObject.activeSelf);
        Assert.Equal(1f, dive.acceleration);
        // the streak goes 0.3 s of real time after the dive, even paused
        GameConfig.Instance!.PauseGame(true);
        s.Host.StepSeconds(0.35f);
        Assert.False(bat.TrailFx.activeSelf);
        // The pause sits on the static GameConfig instance, so it is lifted before the test ends.
        GameConfig.Instance.PauseGame(false);
    }

    [Fact]
    public void An_invisible_hero_sends_the_bat_home_to_roost_after_its_dive()
    {
        using var s = new EnemyStage(new Vector2(-2f, 0));
        var nest = new Vector2(1, 4);
        var bat = Place<BatMan>(s, nest, WildTemplates.BuildBatMan);
        Assert.True(s.Until(() => bat.stateMachine!.currentState is BatMan_AttackState, 4f));
        // Hidden in the middle of the dive, which is still flown to its end; only the wait that
        // follows it leads home instead of to another attack.
        s.Hero.IsInvi = true;
        Assert.True(s.Until(() => bat.stateMachine!.currentState is BatMan_WaitForNextAttackState, 3f));
        Assert.True(s.Until(() => bat.stateMachine!.currentState is BatMan_IdleState, 6f), "the bat should fly home");
        Assert.True(Vector2.Distance(At(bat), nest) < 0.01f);
        // The flight flag must be cleared on arrival, or the bat would count as still travelling
        // while it hangs at its nest.
        Assert.False(bat.IsMoveToPos);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_bat_killed_on_its_way_home_stays_dead_and_never_dives_again(bool bigBat)
    {
        using var s = new EnemyStage(new Vector2(-2f, 0));
        var nest = new Vector2(1, 4);
        RoostingFlyer bat = bigBat ? Place<BigBat>(s, nest, WildTemplates.BuildBigBat) : Place<BatMan>(s, nest, WildTemplates.BuildBatMan);
        // lure it out (the bat man flies home only after a dive), then vanish so it heads home
        if (bat is BatMan man) Assert.True(s.Until(() => man.stateMachine!.currentState is BatMan_AttackState, 6f));
        else Assert.True(s.Until(() => Vector2.Distance(At(bat), nest) > 0.5f, 6f));
        s.Hero.IsInvi = true;
        // killed just short of its nest, so its flight home would end while it dies
        Assert.True(s.Until(() => bat.Core!.Movement!.moveToPos && Vector2.Distance(At(bat), nest) < 0.3f, 8f), "the bat should be flying home");
        // Fetched while the bat still exists. It is null for the big bat, so armed stays false in
        // that row and the check concerns the bat man alone.
        var hit = (bat as BatMan)?.BatMan_HitCollider;
        bat.GetDamage(1000, 0, DamageType.None, true, null);
        // Checked without a step in between: the killing hit must itself switch the state, even in
        // the middle of the flight home.
        Assert.IsAssignableFrom<DeadState>(bat.stateMachine!.currentState);
        bool left = false, armed = false;
        s.Until(() =>
        {
            // A destroyed engine object converts to false. This has to come first, because the
            // lines below read the state of a bat that may be gone.
            if (!bat) return true;
            left |= bat.stateMachine!.currentState is not DeadState;
            armed |= hit is not null && hit.gameObject.activeSelf;
            return false;
        }, 4f);
        Assert.False(left, "a dead bat must never leave its dead state");
        Assert.False(armed);
        Assert.False(bat, "the death should play out and remove the bat");
        // The death must also leave gold behind, which ties the drop to a death that played out to
        // the end.
        Assert.True(s.ActiveBagGold() > 0);
    }

    [Fact]
    public void The_big_bat_hovers_three_units_over_a_hero_out_of_reach_and_goes_home_when_it_loses_him()
    {
        using var s = new EnemyStage(new Vector2(-2f, 0));
        var nest = new Vector2(1, 5);
        var bat = Place<BigBat>(s, nest, WildTemplates.BuildBigBat);
        Assert.True(s.Until(() => bat.stateMachine!.currentState is BigBat_MoveState, 2f), "it should notice the hero");
        // a crouch-low hero: the bite circle does not reach him, so the bat only hovers
        bat.enemyConfig = new Kovra.Data.EnemyConfig { Health = 3, Atk = 1, MeleDamage = 1, Vision = new Kovra.Data.Vision { Front = 900, Behind = 900 }, AtkRange = 10, MeleAtkRadius = 10, MoveSpeed = 2, ChargeSpeed = 4, Weaks = bat.EnemyConfig.Weaks };
        bat.manualConfig = true;
        // Four seconds let the bat fly over and settle, so what follows measures its resting place
        // and not a point on the way.
        s.Host.StepSeconds(4f);
        var p = At(bat);
        var hero = s.Hero.transform.position;
        Assert.IsType<BigBat_MoveState>(bat.stateMachine!.currentState);
        // The target is taken from the hero's own position, not his body point: a hero at (-2, 0)
        // puts the hover at (-2, 3).
        Assert.True(Vector2.Distance(p, new Vector2(hero.X, hero.Y + 3f)) < 0.05f, $"hovering at {p}, hero at {hero}");
        s.Hero.IsInvi = true;
        Assert.True(s.Until(() => bat.stateMachine!.currentState is BigBat_IdleState, 8f), "it should hang at its nest again");
        Assert.True(Vector2.Distance(At(bat), nest) < 0.01f);
    }

    [Fact]
    public void The_big_bat_bites_a_hero_within_reach_and_moves_its_bar_to_fit_its_wings()
    {
        using var s = new EnemyStage(new Vector2(-1f, 0));
        var bat = Place<BigBat>(s, new Vector2(0, 4.5f), WildTemplates.BuildBigBat);
        // Read while the bat still hangs, as the value the bar must return to once it is back at
        // its nest.
        var hanging = bat.HpBarNameUI!.GetPosHpBar();
        int before = s.Hero.Health!.HealthPoints;
        Assert.True(s.Until(() => bat.stateMachine!.currentState is BigBat_AttackState, 4f));
        Assert.Equal(bat.hpBarNewPos, bat.HpBarNameUI.GetPosHpBar());
        // The attack state begins before the bite lands, so the loss of health gets a wait of its
        // own.
        Assert.True(s.Until(() => s.Hero.Health.HealthPoints < before, 2f));
        s.Hero.IsInvi = true;
        Assert.True(s.Until(() => bat.stateMachine!.currentState is BigBat_IdleState, 8f));
        Assert.Equal(hanging, bat.HpBarNameUI.GetPosHpBar());
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Touching_the_big_bat_hurts_until_it_is_dead(bool dead, bool hurts)
    {
        using var s = new EnemyStage(new Vector2(-11f, 0));
        var bat = Place<BigBat>(s, new Vector2(4, 2.2f), WildTemplates.BuildBigBat);
        s.Host.StepSeconds(0.2f);
        if (dead) bat.GetDamage(1000, 0, DamageType.None, true, null);
        // Taken after the optional kill and before the hero is moved, so the difference comes from
        // touching the bat alone.
        int before = s.Hero.Health!.HealthPoints;
        s.HeroAt(4);
        s.Host.StepFrames(5);
        // A living bat costs exactly one Atk over the five frames of contact, not one per frame; a
        // dead one costs nothing.
        Assert.Equal(hurts ? before - bat.EnemyConfig.Atk : before, s.Hero.Health.HealthPoints);
    }

    [Fact]
    public void The_dive_hitbox_hurts_the_hero_each_time_he_comes_into_it()
    {
        using var s = new EnemyStage(new Vector2(0, 0));
        s.Hero.Health!.SetupHealth(10);
        GameObject box = null!;
        s.Host.World.Build(() =>
        {
            box = new GameObject("DiveHitbox");
            // Starts far from the hero, so that the first pass is a real entry into the box.
            box.transform.position = new Vector3(20, 20, 0);
            box.AddComponent<Rigidbody2D>(b => b.bodyType = RigidbodyType2D.Kinematic);
            box.AddComponent<BoxCollider2D>(c => { c.isTrigger = true; c.size = new Vector2(1, 1); });
            // The damage is set by hand because no bat owns this box.
            box.AddComponent<BatMan_HitCollider>(h => h._atk = 1);
        });
        s.Host.StepFrames(2);
        var body = s.Hero.GetBodyPos();
        for (int pass = 0; pass < 2; pass++)
        {
            box.transform.position = new Vector3(body.X, body.Y, 0);
            s.Host.StepSeconds(0.5f);
            // Taking the box away again is what makes the next pass a new entry. Half a second
            // inside costs one point, so two passes leave 10 - 2 = 8.
            box.transform.position = new Vector3(20, 20, 0);
            s.Host.StepSeconds(0.5f);
        }
        Assert.Equal(8, s.Hero.Health.HealthPoints);
    }
}
