/*
 * Checks the guard captain's state machine, cooldowns, dash, gun and death on a small EnemyStage
 * with one hero. Place spawns the captain, and Trace samples its current state through Name to
 * give the order of states as short words. Some tests let the hero's distance drive the captain.
 * Others put the hero at -11 and the captain at 10, 21 units apart and out of its sight, so that
 * it only patrols while the test calls its methods or changes its state directly.
 */
using Kovra.Defines;
using Kovra.Enemy;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

public class GuardCaptainTests
{
    /// <summary>
    /// Hero positions are given as CaptainX minus a distance, which puts the hero in front of a
    /// captain that faces left.
    /// </summary>
    private const float CaptainX = 12f;

    /// <summary>
    /// The step after the build means the caller gets a captain that has already run once, so its
    /// state machine and Core can be used at once.
    /// </summary>
    private static GuardCaptain Place(EnemyStage s, float x = CaptainX, bool faceLeft = true)
    {
        GuardCaptain e = null!;
        s.Host.World.Build(() => e = GuardCaptainTemplate.Spawn(new Vector2(x, 0), faceLeft));
        s.Host.Step();
        return e;
    }

    /// <summary>
    /// Matches by the captain's own state objects. The words are the ones used in the expected
    /// sequences, so both must change together; a state not listed gives "?", which shows up in a
    /// trace instead of being dropped.
    /// </summary>
    private static string Name(GuardCaptain e, State? st)
    {
        if (st == e.IdleState) return "idle";
        if (st == e.IdleState2) return "idle2";
        if (st == e.ShootIdle) return "shoot";
        if (st == e.MoveState) return "chase";
        if (st == e.MoveState2) return "shield";
        if (st == e.MoveState3) return "patrol";
        if (st == e.AttackState) return "strike";
        if (st == e.JumpState) return "leap";
        if (st == e.Skill) return "dash";
        if (st == e.DeadState) return "dead";
        if (st == e.BeforeShootAttack) return "raise";
        if (st == e.AfterShootAttack) return "lower";
        if (st == e.SwitchIdle2) return "toclose";
        if (st == e.SwitchDefense) return "toshield";
        if (st == e.SwitchShoot) return "toshoot";
        return "?";
    }

    /// <summary>The states the captain passes through, in order, until <paramref name="last"/> (or the time runs out).</summary>
    private static List<string> Trace(EnemyStage s, GuardCaptain e, string last, float seconds)
    {
        var seen = new List<string>();
        s.Until(() =>
        {
            var n = Name(e, e.stateMachine!.currentState);
            // A name is added only when it differs from the last one, so a state held for many
            // steps appears once while a later return to it appears again. When the time runs out
            // the list simply lacks the last state.
            if (seen.Count == 0 || seen[^1] != n) seen.Add(n);
            return n == last;
        }, seconds);
        return seen;
    }

    [Theory]
    // hero's distance from the captain (who faces it) → the modes it goes through
    [InlineData(8.3f, "shoot", "patrol idle raise shoot")]                                     // beyond range vision, within sight: shooting
    [InlineData(5.2f, "leap", "patrol idle toclose idle2 toshield shield leap")]                  // between medium and range vision: shield, then leap back
    [InlineData(2.0f, "dash", "patrol idle toclose idle2 chase dash")]                            // within melee vision: close combat, the dash first
    public void The_mode_follows_the_heros_distance_band(float distance, string last, string states)
    {
        // The distances put the hero at x 3.7, 6.8 and 10 with the captain at 12. They are
        // starting distances, as the captain begins by patrolling.
        using var s = new EnemyStage(new Vector2(CaptainX - distance, 0));
        var e = Place(s);
        Assert.Equal(states.Split(' '), Trace(s, e, last, 6f));
    }

    [Fact]
    public void Far_beyond_its_sight_it_only_patrols()
    {
        using var s = new EnemyStage(new Vector2(-11, 0));
        var e = Place(s, 10f);
        // Here "idle" is a state that must not come: reaching it would end the trace early with a
        // second entry, so a lone "patrol" means the full 2 seconds passed without a sighting.
        Assert.Equal(new[] { "patrol" }, Trace(s, e, "idle", 2f));
    }

    [Fact]
    public void Between_medium_and_range_vision_the_shielded_captain_leaps_back_once_per_cooldown_and_comes_back_to_its_shield()
    {
        using var s = new EnemyStage(new Vector2(CaptainX - 5.2f, 0));
        var e = Place(s);
        Assert.True(s.Until(() => e.stateMachine!.currentState == e.JumpState, 5f));
        Assert.True(e.shield!.activeSelf);
        var after = Trace(s, e, "shield", 4f);
        Assert.Equal(new[] { "leap", "toshoot", "idle", "toclose", "idle2", "toshield", "shield" }, after);
        Assert.False(e.CanJump);
        // no second leap before the cooldown, counted from the first check, has run out
        int leaps = 0;
        // Starts from the present state, so that only a change into the leap is counted, not a
        // leap seen on several steps.
        State? last = e.stateMachine!.currentState;
        // The condition returns false throughout to make the wait run its full length. The
        // cooldown has been running since before the trace above, hence the 1.5 seconds taken off.
        s.Until(() =>
        {
            var st = e.stateMachine!.currentState;
            if (st == e.JumpState && last != e.JumpState) leaps++;
            last = st;
            return false;
        }, e.Extra.JumpCD - 1.5f);
        Assert.Equal(0, leaps);
    }

    [Fact]
    public void Inside_medium_but_outside_melee_vision_the_shielded_captain_walks_on_without_changing_state()
    {
        using var s = new EnemyStage(new Vector2(CaptainX - 6f, 0));
        var e = Place(s);
        Assert.True(s.Until(() => e.stateMachine!.currentState == e.MoveState2, 5f));
        // The captain has walked since it was spawned, so the hero is set from its present
        // position: 4 units ahead of it, whatever ground it has covered.
        s.HeroAt(e.transform.position.X - 4f);
        float x0 = e.transform.position.X;
        // The state is compared after each of the ten steps, so even a one-step detour into
        // another state fails.
        for (int i = 0; i < 10; i++)
        {
            s.Host.Step();
            Assert.Same(e.MoveState2, e.stateMachine!.currentState);
        }
        Assert.True(e.transform.position.X < x0, "it keeps walking towards where it faces");
    }

    [Theory]
    // facing, hero's offset from the captain's x → turns?
    [InlineData(1, 0f, false)]    // facing right with the hero exactly at its x: stays
    [InlineData(-1, 0f, true)]    // facing left with the hero exactly at its x: turns
    [InlineData(1, -0.5f, true)]
    [InlineData(-1, -0.5f, false)]
    [InlineData(1, 0.5f, false)]
    [InlineData(-1, 0.5f, true)]
    public void The_turn_to_the_hero(int facing, float heroOffset, bool turns)
    {
        // First the bare rule, with the captain at 3 and the hero at 3 plus the offset. A hero at
        // the same x counts as being on the right: at offset 0 a captain facing right stays and
        // one facing left turns.
        Assert.Equal(turns, FlagMiniBoss.ShouldTurn(facing, 3f, 3f + heroOffset));
        using var s = new EnemyStage(new Vector2(-11, 0));
        var e = Place(s, 10f, faceLeft: facing == -1);
        var m = e.Core!.Movement!;
        Assert.Equal(facing, m.FacingDirection);
        // No step runs between placing the hero and the call below, so the captain's own behaviour
        // cannot turn it first.
        s.Hero.transform.position = new Vector3(e.transform.position.X + heroOffset, 0, 0);
        FlagMiniBoss.TurnToHero(e, forced: true);
        Assert.Equal(turns ? -facing : facing, m.FacingDirection);
    }

    [Fact]
    public void A_cooldown_counts_game_time_so_a_pause_delays_it()
    {
        using var s = new EnemyStage(new Vector2(-11, 0));
        var e = Place(s, 10f);
        // The first check succeeds and starts the cooldown, which is why the second fails.
        Assert.True(e.CheckSkill());
        Assert.False(e.CheckSkill());
        float cd = e.Extra.SkillCD;
        s.Host.StepSeconds(cd / 2);
        GameConfig.Instance!.PauseGame(true);
        s.Host.StepSeconds(10f);
        GameConfig.Instance.PauseGame(false);
        // Unpaused time is now 0.1 seconds short of the cooldown; had the 10 paused seconds
        // counted, it would be long over. The last 0.2 seconds carry it 0.1 past the end.
        s.Host.StepSeconds(cd / 2 - 0.1f);
        Assert.False(e.CanSkill);
        s.Host.StepSeconds(0.2f);
        Assert.True(e.CanSkill);
    }

    [Fact]
    public void A_cooldown_pending_at_death_never_comes_back()
    {
        using var s = new EnemyStage(new Vector2(-11, 0));
        var e = Place(s, 10f);
        Assert.True(e.CheckJump());
        e.GetDamage(1000, 0, DamageType.None, true, null);
        Assert.True(e.isDead);
        Assert.False(e.CheckJump());
        // Waits half a second beyond the cooldown, so a jump that came back would be seen by then.
        s.Host.StepSeconds(e.Extra.JumpCD + 0.5f);
        Assert.False(e.CanJump);
    }

    [Fact]
    public void An_event_of_another_name_during_the_dash_is_ignored_and_the_dash_event_rushes()
    {
        using var s = new EnemyStage(new Vector2(-11, 0));
        var e = Place(s, 10f);
        s.Host.Step();
        e.stateMachine!.ChangeState(e.Skill);
        var skeleton = e.Anim!.GetSkeleton()!;
        // A short clip made only to raise an event named "Attack" 0.02 seconds in. It is played on
        // index 1 during the dash, and the dash's own event must still arrive afterwards.
        var probe = new Kovra.Engine.Animation("Probe", 0.1f);
        probe.Events.Add(new AnimationEvent { Name = "Attack", Time = 0.02f });
        var logged = new List<string>();
        Action<LogLevel, string> sink = (_, m) => logged.Add(m);
        Log.AddSink(sink, LogLevel.Warning);
        try
        {
            skeleton.AnimationState.SetAnimation(1, probe, false);
            // The sink is removed in the finally block, so a failure here does not leave it
            // attached for later tests.
            s.Host.StepFrames(3);
        }
        finally { Log.RemoveSink(sink); }
        // The logged message proves that the foreign event did reach the captain; without it, the
        // missing rush would prove nothing.
        Assert.Contains(FlagMiniBoss.WrongEventMessage, logged);
        Assert.False(e.OnSkillCanDame);
        Assert.Equal(0f, e.Core!.Movement!.RB!.velocity.X, 2);
        Assert.True(s.Until(() => e.OnSkillCanDame, 1.5f), "the dash event comes with the clip");
        // Negative because the captain faces left.
        Assert.Equal(-e.Extra.SkillSpeed, e.Core.Movement.RB.velocity.X, 1);
    }

    [Fact]
    public void A_dash_touching_the_hero_hurts_once_per_contact_and_a_dash_without_its_event_never_hurts()
    {
        using var s = new EnemyStage(new Vector2(CaptainX - 2.2f, 0));
        var e = Place(s);
        Assert.True(s.Until(() => e.stateMachine!.currentState == e.Skill, 5f));
        // Read as the dash begins. The wait ends at the first loss of health, which must equal
        // exactly one SkillATK.
        int before = s.Hero.Health!.HealthPoints;
        Assert.True(s.Until(() => s.Hero.Health.HealthPoints < before, 1.5f), "the rush reaches the hero");
        Assert.Equal(before - e.Extra.SkillATK, s.Hero.Health.HealthPoints);

        using var s2 = new EnemyStage(new Vector2(-11, 0));
        var e2 = Place(s2, 10f);
        s2.Host.Step();
        // The flag that the dash event sets is held off while the hero stands half a unit from the
        // captain, so touching alone must cost no health.
        e2.OnSkillCanDame = false;
        s2.HeroAt(9.5f);
        int hp = s2.Hero.Health!.HealthPoints;
        s2.Host.StepSeconds(0.5f);
        Assert.Equal(hp, s2.Hero.Health.HealthPoints);
    }

    [Fact]
    public void The_gun_shows_after_the_raise_fires_first_half_a_second_later_then_every_attack_interval()
    {
        using var s = new EnemyStage(new Vector2(CaptainX - 8.3f, 0));
        var e = Place(s);
        Assert.True(s.Until(() => e.stateMachine!.currentState == e.BeforeShootAttack, 3f));
        Assert.False(e.hand!.gameObject.activeSelf);
        Assert.True(s.Until(() => e.hand.gameObject.activeSelf, 0.5f));
        var shots = new List<float>();
        // Timed from the step on which the arm is seen, not from the start of the raise.
        float t0 = Time.time;
        int active = 0;
        s.Until(() =>
        {
            int now = ActiveBullets(s);
            // A shot is read from a rise in the number of active bullets, so its time is exact
            // only to a step; the ranges below allow for that. AtkSpeed is used as the seconds
            // between shots.
            if (now > active) shots.Add(Time.time - t0);
            active = now;
            return shots.Count >= 2;
        }, 4f);
        Assert.Equal(2, shots.Count);
        Assert.InRange(shots[0], 0.45f, 0.6f);
        Assert.InRange(shots[1] - shots[0], e.EnemyConfig.AtkSpeed - 0.06f, e.EnemyConfig.AtkSpeed + 0.06f);
    }

    private static int ActiveBullets(EnemyStage s)
    {
        int n = 0;
        // The pool may have no entry for this bullet type yet, which counts as zero; pooled
        // bullets that are inactive are skipped.
        if (s.Pool.DictObjectPool.TryGetValue(ObjectPoolType.SniperBullet, out var list))
            foreach (var b in list) if (b.activeSelf) n++;
        return n;
    }

    [Fact]
    public void The_aimed_bullet_flies_towards_the_hero()
    {
        using var s = new EnemyStage(new Vector2(CaptainX - 8.3f, 0));
        var e = Place(s);
        Assert.True(s.Until(() => ActiveBullets(s) > 0, 4f));
        GameObject? bullet = null;
        foreach (var b in s.Pool.DictObjectPool[ObjectPoolType.SniperBullet]) if (b.activeSelf) bullet = b;
        var v = bullet!.GetComponent<Rigidbody2D>()!.velocity;
        var hero = s.Hero.transform.position;
        // The aim point is the hero's position raised by hightTarget, taken from where the bullet
        // is now.
        var toHero = new Vector2(hero.X, hero.Y + e.hand!.hightTarget) - new Vector2(bullet.transform.position.X, bullet.transform.position.Y);
        Assert.True(v.X < 0, "shot to the left, where the hero is");
        // Both vectors have length 1, so their dot product is the cosine of the angle between
        // them; 0.97 allows about 14 degrees.
        float cos = Vector2.Dot(Vector2.Normalize(v), Vector2.Normalize(toHero));
        Assert.True(cos > 0.97f, $"the bullet heads for the hero (cos {cos:0.000})");
    }

    [Fact]
    public void Raising_the_gun_resets_the_arm_to_no_rotation()
    {
        using var s = new EnemyStage(new Vector2(-11, 0));
        var e = Place(s, 10f);
        var hand = e.hand!;
        hand.gameObject.SetActive(true);
        Assert.Equal(0f, hand.zRotation);   // an arm authored without rotation
        // Any angle other than zero would do: it shows that BeforAttack resets the arm, since zero
        // was its rotation already.
        hand.transform.localRotationZ = 37f;
        hand.BeforAttack();
        Assert.Equal(0f, hand.transform.localRotationZ);
        Assert.True(hand.canAttack);
        Assert.Equal(GuardCaptain_Hand.FirstShotDelay, hand.timer);
    }

    [Fact]
    public void Killed_while_raising_the_gun_the_arm_never_shows()
    {
        using var s = new EnemyStage(new Vector2(CaptainX - 8.3f, 0));
        var e = Place(s);
        Assert.True(s.Until(() => e.stateMachine!.currentState == e.BeforeShootAttack, 3f));
        e.GetDamage(1000, 0, DamageType.None, true, null);
        // Longer than the half second within which a living captain shows its arm after the raise
        // begins, so an arm still due would have appeared.
        s.Host.StepSeconds(0.6f);
        Assert.False(e.hand!.gameObject.activeSelf);
        Assert.Same(e.DeadState, e.stateMachine!.currentState);
    }

    [Fact]
    public void The_leaps_push_does_not_happen_when_the_leap_is_left_within_its_delay()
    {
        using var s = new EnemyStage(new Vector2(-11, 0));
        var e = Place(s, 10f);
        s.Host.Step();
        e.stateMachine!.ChangeState(e.JumpState);
        s.Host.StepSeconds(0.1f);
        e.stateMachine.ChangeState(e.IdleState2);
        // Clears whatever speed is left after the change of state, so that movement seen 0.2
        // seconds later would have to come from a push still pending.
        e.Core!.Movement!.SetVelocityX(0);
        s.Host.StepSeconds(0.2f);
        Assert.Equal(0f, e.Core.Movement.RB!.velocity.X, 2);
    }

    [Fact]
    public void Killing_the_captain_drops_its_purse_and_records_the_slot_with_the_slain_overlay()
    {
        using var b = new BossStage();
        var e = Place(b.Stage, 10f);
        b.Host.StepSeconds(0.5f);
        e.GetDamage(1000, 0, DamageType.None, true, null);
        // The record, the purse and the overlay are checked only once the captain is gone.
        Assert.True(b.Stage.Until(() => e.IsDestroyed, 3f), "the death clip plays out and the captain goes");
        Assert.True(b.Record.IsUnlockBoss(PlayerBoss.LockMiniBoss1));
        Assert.Equal(BossMapStatus.BossClear, b.Manager.bossMapStatus);
        // Gold is a range, so only its lower bound is tested.
        Assert.True(b.Stage.ActiveBagGold() >= e.EnemyConfig.Gold.Min);
        Assert.True(b.Popups.bossSlay!.gameObject.activeInHierarchy, "the slain overlay names the captain");
    }
}
