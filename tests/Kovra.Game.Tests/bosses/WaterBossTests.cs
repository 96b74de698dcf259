/*
 * Exercises two water bosses, the Kappa and the Samebito, inside a small simulated stage. Each
 * test builds its own EnemyStage, places a boss through the Place helper of its class, then forces
 * a phase, a state or a hit and steps the host clock to see what follows. Stepping matters because
 * cooldowns, tweens and state changes advance only as the host does, while choices such as
 * ChooseMove answer at once. The tests read the boss's public flags and current state, and
 * overwrite skill entries where a result needs known numbers. The last test checks the animation
 * rigs and move tables that the bosses depend on.
 */
using Kovra.Data;
using Kovra.Defines;
using Kovra.Enemy;
using Kovra.Engine;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

public class KappaTests
{
    /// <summary>
    /// The kappa arrives in disguise, with nowPhase at None. Tests about the true form therefore
    /// set nowPhase to Phase1 themselves instead of playing the change.
    /// </summary>
    private static Kappa Place(EnemyStage s, float x, bool faceLeft = true) =>
        s.Place<Kappa>(x, EnemyType.MiniBossKappa, (go, _) => WaterBossTemplates.BuildKappa(go), faceLeft, frames: 2);

    [Fact]
    public void The_disguise_cannot_be_killed_a_lethal_hit_only_unmasks_it()
    {
        using var s = new EnemyStage(new Vector2(-10, 0));
        var k = Place(s, 8);
        Assert.Equal(Phase.None, k.nowPhase);
        Assert.IsType<Kappa_MoveState>(k.stateMachine!.currentState);
        int full = (int)k.EnemyConfig.Health;
        // Three times full health leaves no doubt that the blow is lethal, so unchanged health
        // shows it was swallowed rather than survived.
        k.GetDamage(full * 3, 0, DamageType.None, true, null);
        Assert.Equal(full, k.GetHealth!.HealthPoints);
        Assert.False(k.isDead);
        Assert.Same(k.TransformState, k.stateMachine.currentState);
        s.Host.StepSeconds(0.3f);
        k.GetDamage(full * 3, 0, DamageType.None, true, null);   // blades keep landing while it changes
        Assert.Equal(full, k.GetHealth!.HealthPoints);
        // The 1.2 s come on top of the 0.3 s already stepped, so the change has 1.5 s in all. If
        // the second hit restarted it, this limit would catch the delay.
        Assert.True(s.Until(() => k.nowPhase == Phase.Phase1, 1.2f), "a hit during the change lets it finish on time");
        // The true form may pick an attack as soon as it can move, so either attack state counts
        // as well as MoveState1.
        Assert.True(s.Until(() => k.stateMachine.currentState == k.MoveState1 || k.stateMachine.currentState is Kappa_AttackState1 or Kappa_AttackState2, 2f));
        // The same blow that did nothing to the disguise must kill once Phase1 is reached.
        k.GetDamage(full * 3, 0, DamageType.None, true, null);
        Assert.True(k.isDead);
        Assert.Equal(1, k.DeadCount);
    }

    [Theory]
    // health share → whether the true-form kappa dives
    [InlineData(0.5f, false)]
    [InlineData(0.49f, true)]
    [InlineData(0.9f, false)]
    public void It_dives_only_below_half_health(float share, bool dives)
    {
        using var s = new EnemyStage(new Vector2(-10, 0));
        var k = Place(s, 8);
        k.nowPhase = Phase.Phase1;
        int full = (int)k.EnemyConfig.Health;
        // Health is a whole number, so the share is rounded before it is set.
        k.GetHealth!.SetupHealth((int)MathF.Round(full * share), full);
        // Guards the boundary case. With an odd maximum such as 101, half is 50.5 and rounds to
        // 50, which is already below half, and the row would then test the wrong side of the
        // limit.
        if (share == 0.5f) Assert.Equal(full / 2f, k.GetHealth.HealthPoints);
        // The limit is strict: exactly half refuses the dive and 0.49 allows it.
        Assert.Equal(dives, k.CheckDiveSkill());
    }

    [Fact]
    public void A_dive_surfaces_within_its_band_and_heals_until_hit()
    {
        using var s = new EnemyStage(new Vector2(-10, 0));
        var k = Place(s, 8);
        k.nowPhase = Phase.Phase1;
        // Skill returns the live entry, so replacing its pointPos changes where this kappa may
        // surface. With one point in reach of the band, the landing spot at 16 is certain.
        var e = k.Skill(5);
        e.pointPos = new List<Vector3> { new(9, 0, 0), new(16, 0, 0) };   // 1 unit is too close, 8 within 3..16
        int full = (int)k.EnemyConfig.Health;
        // A quarter of full health lies under the half needed for a dive and leaves room for the
        // healing to show.
        k.GetHealth!.SetupHealth(full / 4, full);
        Assert.True(k.CheckDiveSkill());
        k.stateMachine!.ChangeState(k.TeleportState);
        Assert.True(s.Until(() => k.stateMachine.currentState == k.HeallingState, 3f));
        Assert.Equal(16f, k.transform.position.X, 1);
        int low = k.GetHealth.HealthPoints;
        // Two heals of ATK are expected within 2.1 s, the extra 0.1 s being slack for the step on
        // which the second one lands.
        s.Host.StepSeconds(2.1f);
        Assert.True(k.GetHealth.HealthPoints >= low + 2 * e.ATK);
        // One point of damage is enough to end the healing, so the amount plays no part.
        k.GetDamage(1, 0, DamageType.None, true, null);
        Assert.True(s.Until(() => k.stateMachine.currentState == k.MoveState1, 1f));
        Assert.False(k.CanDive);
    }

    [Fact]
    public void The_shot_lands_ahead_when_the_hero_is_behind_the_muzzle()
    {
        var kappa = new Vector3(10, 0, 0);
        var ahead = new Vector3(5, 0, 0);
        var body = new Vector3(3, 1, 0);
        // The first two arguments are compared as positions along x and the third is the facing.
        // Facing right (1) with 2 against a muzzle at 11, the hero is behind, so the shot goes to
        // 10 + 5 = 15. Facing left (-1) the same hero is in front and the body itself is the aim.
        // At 12, facing left, the hero is behind again and the aim is 10 - 5 = 5.
        Assert.Equal(kappa + ahead, Kappa_AttackState1.AimPoint(2, 11, 1, kappa, body, ahead));
        Assert.Equal(body, Kappa_AttackState1.AimPoint(2, 11, -1, kappa, body, ahead));
        Assert.Equal(kappa - ahead, Kappa_AttackState1.AimPoint(12, 11, -1, kappa, body, ahead));
    }

    [Fact]
    public void Death_cancels_every_pending_re_arm()
    {
        using var s = new EnemyStage(new Vector2(-10, 0));
        var k = Place(s, 8);
        k.nowPhase = Phase.Phase1;
        // A check that returns true also spends its move, which is what starts the cooldown that
        // death has to cancel.
        Assert.True(k.CheckWaterAttackSkill());
        Assert.True(k.CheckClawSkill());
        k.GetDamage(10000, 0, DamageType.None, true, null);
        // The sum of both cooldowns plus half a second outlasts either one, so a timer that
        // survived the death would have set its flag again by now.
        s.Host.StepSeconds(k.Skill(1).CD + k.Skill(0).CD + 0.5f);
        Assert.False(k.CanWaterAttack);
        Assert.False(k.CanClawSkill);
    }
}

public class SamebitoTests
{
    private static Samebito Place(EnemyStage s, float x, bool faceLeft = true) =>
        s.Place<Samebito>(x, EnemyType.Samebito, (go, _) => WaterBossTemplates.BuildSamebito(go), faceLeft, frames: 2);

    [Theory]
    // distance (px) → the move taken; bands: tsunami 500-900, burst 300-800, lunge 0-300, throw 400-945
    [InlineData(600f, "tsunami")]
    [InlineData(350f, "burst")]
    [InlineData(200f, "lunge")]
    [InlineData(920f, "throw")]
    public void Moves_go_by_distance_band_in_order(float d, string taken)
    {
        // Of the four distances only 600 lies in several bands (tsunami, burst and throw), so it
        // is the row that proves the order. The other three each fall in a single band: 920, for
        // example, is past the tsunami's 900 but still under the throw's 945.
        using var s = new EnemyStage(new Vector2(-10, 0));
        var b = Place(s, 8);
        Assert.True(b.ChooseMove(d, false));
        // An unexpected state becomes "?", so the failure message shows a mismatch against the
        // wanted move.
        string got = b.stateMachine!.currentState switch
        {
            Samebito_TsunamiState => "tsunami", Samebito_WaterBurstState => "burst", Samebito_LungAtkState => "lunge", Samebito_ThrowWeaponState => "throw", _ => "?",
        };
        Assert.Equal(taken, got);
    }

    [Fact]
    public void Overlapping_bands_take_the_first_and_leave_the_others_cooldowns_alone()
    {
        using var s = new EnemyStage(new Vector2(-10, 0));
        var b = Place(s, 8);
        Assert.True(b.ChooseMove(600, false));
        Assert.False(b.CanTsunami);
        // Burst and throw would also have matched at 600. Their flags must still be up, since
        // asking a move's check is what spends it.
        Assert.True(b.CanWaterBurst && b.CanLungAttack && b.CanThrowWeapon);
        Assert.False(b.ChooseMove(2000, false));   // outside every band nothing is asked
        Assert.True(b.CanWaterBurst && b.CanLungAttack && b.CanThrowWeapon);
    }

    [Fact]
    public void A_water_burst_keeps_the_boss_standing_for_its_columns_and_a_second()
    {
        using var s = new EnemyStage(new Vector2(-10, 0));
        var b = Place(s, 8);
        var e = b.Skill(1);
        // Known numbers make the length easy to work out: 4 columns at 0.5 s each plus 1 s is 3.0
        // s. The two readings below, at 2.9 s and 3.1 s, stand on either side of that.
        e.StatLevel = new List<int> { 4 }; e.Speed = 0.5f; e.Duration = 1f;
        Assert.True(b.CheckCanWaterBurst());
        Assert.True(b.OnWaterBurst);
        // While the burst holds the boss, other moves are refused even though their own cooldowns
        // are untouched.
        Assert.False(b.CheckStunami());
        Assert.False(b.CheckCanLungAttack());
        s.Host.StepSeconds(2.9f);
        Assert.True(b.OnWaterBurst);
        s.Host.StepSeconds(0.2f);
        Assert.False(b.OnWaterBurst);
    }

    [Fact]
    public void A_column_hurts_once_however_long_the_hero_stands_in_it_and_more_columns_than_exist_are_not_asked()
    {
        using var s = new EnemyStage(new Vector2(0, 0));
        // At -1.6 and facing right, the boss puts its first column on the hero, who stands at 0.
        var b = Place(s, -1.6f, faceLeft: false);
        var row = b.GetComponentInChildren<Samebito_WaterBurstManager>(true)!;
        int before = s.Hero.Health!.HealthPoints;
        // Asking for five more than the row holds must be cut down to the row's length, or the
        // attack would index past the columns.
        row.Attack(row.columns.Length + 5, 0.3f, 150, 1);
        Assert.Equal(row.columns.Length, (int)row._quantityAtk);
        s.Host.StepSeconds(0.15f);
        Assert.True(s.Until(() => s.Hero.Health.HealthPoints < before, 2f), "the first column stands under the hero");
        int after = s.Hero.Health.HealthPoints;
        // The hero stays put for another 0.9 s. Equal health afterwards shows that the columns do
        // not hurt on every step of contact.
        s.Host.StepSeconds(0.9f);
        Assert.Equal(after, s.Hero.Health.HealthPoints);
    }

    [Fact]
    public void A_trident_that_finds_no_ground_below_leaves_the_boss_at_its_last_good_spot()
    {
        using var s = new EnemyStage(new Vector2(-10, 0));
        var b = Place(s, 8);
        b.ThrowTrident();
        var spot = b.transform.position;
        b.myTrident!.transform.position = new Vector3(200, 5, 0);   // over nothing
        // The physics body is moved along with the transform and stopped, so that neither old
        // position nor old speed carries the trident back over ground.
        if (b.myTrident.GetComponent<Rigidbody2D>() is { } rb) { rb.position = new Vector2(200, 5); rb.velocity = Vector2.Zero; }
        b.stateMachine!.ChangeState(b.TeleportToWeapon);
        Assert.Equal(spot.X, b.transform.position.X, 2);
        // Rules out the world origin as a landing place, which is what an unfilled ground hit
        // would give.
        Assert.NotEqual(0f, b.transform.position.X);
    }

    [Fact]
    public void A_trident_that_misses_is_put_away()
    {
        using var s = new EnemyStage(new Vector2(-10, 0));
        var go = s.Pool.GetPoolObject(ObjectPoolType.SamebitoTrident)!;
        go.transform.position = new Vector3(0, 12, 0);
        go.SetActive(true);
        var t = go.GetComponent<Samebito_Trident>()!;
        // Fired from a height of 12 so that its lifetime, and not a landing, is what should put it
        // away.
        t.FireProjectile(14, 1);
        s.Host.StepSeconds(t.lifetime + 0.1f);
        Assert.False(go.activeSelf);
    }

    [Fact]
    public void The_throw_check_line_turns_with_the_boss()
    {
        using var s = new EnemyStage(new Vector2(-10, 0));
        var b = Place(s, 8);
        var first = b.ThrowCheckDirection;
        // Only the horizontal part may change sign. The vertical part has to stay, or the line
        // would point up instead of down after a turn.
        b.Core!.Movement!.Flip(true);
        var turned = b.ThrowCheckDirection;
        Assert.Equal(-first.X, turned.X, 3);
        Assert.Equal(first.Y, turned.Y, 3);
    }

    [Fact]
    public void A_wave_rolls_the_way_it_is_sent_even_after_one_the_other_way()
    {
        using var s = new EnemyStage(new Vector2(-10, 0));
        var go = s.Pool.GetPoolObject(ObjectPoolType.SamebitoWave)!;
        go.SetActive(true);
        var w = go.GetComponent<Samebito_Wave>()!;
        w.Init(6, 1, 2, -1, new Vector3(2, 2, 0));
        Assert.True(go.transform.localMirrored);
        Assert.True(w._rb!.velocity.X < 0);
        // Init runs on the same pooled object without a reset between, so it must clear the
        // mirroring left by the first wave as well as set the new speed.
        w.Init(6, 1, 2, 1, new Vector3(2, 2, 0));
        Assert.False(go.transform.localMirrored);
        Assert.True(w._rb.velocity.X > 0);
    }

    [Fact]
    public void Death_cancels_the_pending_surfacing_and_every_re_arm_and_is_counted_once()
    {
        using var s = new EnemyStage(new Vector2(-10, 0));
        var b = Place(s, 8);
        Assert.True(b.ChooseMove(920, false));
        // At 920 the boss throws, and the tween starts some way into that state. Killing it before
        // then would leave nothing pending to cancel.
        Assert.True(s.Until(() => b.ThrowWeaponState.tween.IsActive, 3f));
        b.GetDamage(10000, 0, DamageType.None, true, null);
        Assert.False(b.ThrowWeaponState.tween.IsActive);
        Assert.IsType<Samebito_DeadState>(b.stateMachine!.currentState);
        // Two seconds give a surfacing that was not cancelled time to pull the boss out of its
        // dead state.
        s.Host.StepSeconds(2f);
        // The boss may already be gone by now. Testing IsDestroyed first keeps currentState from
        // being read in that case.
        Assert.True(b.IsDestroyed || b.stateMachine.currentState is Samebito_DeadState);
        Assert.Equal(1, b.DeadCount);
    }

    [Fact]
    public void Killed_while_surfacing_it_finishes_the_surfacing_before_it_dies()
    {
        using var s = new EnemyStage(new Vector2(-10, 0));
        var b = Place(s, 8);
        b.stateMachine!.ChangeState(b.TeleportToWeapon);
        Assert.True(b.onTelepos);
        // A fatal hit during the surfacing is held back: the state stays as it is, and the dead
        // state follows only when onTelepos has been cleared. The count of one shows that the
        // delayed death is not booked twice.
        b.GetDamage(10000, 0, DamageType.None, true, null);
        Assert.Same(b.TeleportToWeapon, b.stateMachine.currentState);
        Assert.True(s.Until(() => b.stateMachine.currentState is Samebito_DeadState, 2f));
        Assert.False(b.onTelepos);
        Assert.Equal(1, b.DeadCount);
    }

    [Fact]
    public void Each_placed_boss_has_every_clip_its_states_play()
    {
        using var s = new EnemyStage(new Vector2(-10, 0));
        var rigs = GameHost.Current.GetModule<AnimationModule>();
        // Clips are looked up by name, so the spelling here must match the rig data letter for
        // letter, "Healling" included.
        foreach (var (rig, clips) in new[]
                 {
                     ("kappa", new[] { "Move1", "Move2", "Move3", "Attack1", "Attack2", "Teleport", "Transform", "Healling", "Death" }),
                     ("samebito", new[] { "Idle", "Move", "Attack01", "Attack02", "Attack03", "Attack04", "Teleport", "Death" }),
                     ("water_column", new[] { "Erupt" }),
                 })
        {
            var data = rigs.GetRig(rig);
            Assert.NotNull(data);
            foreach (var c in clips) Assert.True(data!.FindAnimation(c) is not null, rig + " lacks " + c);
        }
        // Skills are addressed by index, so a shorter table would break calls such as Skill(5) in
        // the dive test.
        Assert.Equal(8, BossMoveTables.For(EnemyType.MiniBossKappa).Skills.Count);
        Assert.Equal(4, BossMoveTables.For(EnemyType.Samebito).Skills.Count);
        Assert.Equal(3, BossMoveTables.For(EnemyType.MiniBossKappa).Skills[5].pointPos.Count);
    }
}
