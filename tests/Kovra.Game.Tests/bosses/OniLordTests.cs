/*
 * Checks the oni boss: its phase ladder, its choice of moves, its shock waves, its death, and the
 * skill table that drives them. Most tests build an EnemyStage, add the boss with Place, and then
 * either force a state through the state machine or call a boss method, stepping the host where
 * time matters. The table tests go another way: they pass the shipped skill list, or a damaged
 * copy of it, to OniLordTable.Problems together with the animation rig. Entries of that list are
 * picked by index, so its order matters to these tests.
 */
using Kovra.Data;
using Kovra.Defines;
using Kovra.Enemy;
using Kovra.Engine;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

public class OniLordTests
{
    /// <summary>
    /// Builds the oni from its template code and runs two frames before handing it over. The given
    /// x is only a request: a position saved at the hero's death takes precedence over it, which
    /// the test of the next life relies on.
    /// </summary>
    private static OniLord Place(EnemyStage s, float x, bool faceLeft = true) =>
        s.Place<OniLord>(x, EnemyType.OniLord, (go, _) => OniTemplates.BuildOniLord(go), faceLeft, frames: 2);

    /// <summary>
    /// Each change needs a ratio strictly under the threshold: 0.80 stays in phase 1 and 0.79
    /// leaves it, and likewise 0.40 and 0.39 around the second. With onlyDown set, a higher ratio
    /// never brings back an earlier phase.
    /// </summary>
    [Theory]
    // phase, ratio before → after (only downwards; strict tests at the thresholds)
    [InlineData(Phase.Phase1, 0.80f, Phase.Phase1)]
    [InlineData(Phase.Phase1, 0.79f, Phase.Phase2)]
    [InlineData(Phase.Phase2, 0.90f, Phase.Phase2)]   // healing never climbs back
    [InlineData(Phase.Phase2, 0.40f, Phase.Phase2)]
    [InlineData(Phase.Phase2, 0.39f, Phase.Phase3)]
    [InlineData(Phase.Phase1, 0.30f, Phase.Phase3)]   // one big hit skips phase 2
    [InlineData(Phase.Phase3, 1.00f, Phase.Phase3)]
    public void The_phase_ladder_only_goes_down(Phase from, float ratio, Phase to) =>
        Assert.Equal(to, MainBoss<OniLordSkill>.NextPhase(from, ratio, 0.8f, 0.4f, onlyDown: true));

    [Fact]
    public void A_hit_below_the_second_threshold_changes_phase_skin_and_speeds_at_once()
    {
        using var s = new EnemyStage(new Vector2(-10, 0));
        var oni = Place(s, 15);
        var h = oni.GetHealth!;
        int full = (int)oni.EnemyConfig.Health;
        // Speed and vision are read before any wound because both getters depend on the current
        // phase, and there would be no first-phase value to compare with later.
        int walk1 = oni.GetMoveSpeed(), vision1 = oni.GetVisionByPhase();
        h.SetHealth((int)(full * 0.85f));
        Assert.Equal(Phase.Phase1, oni.CurrentPhase);
        // No frame is stepped between setting the health and reading the phase, so the change has
        // to happen within the SetHealth call itself.
        h.SetHealth((int)(full * 0.79f));
        Assert.Equal(Phase.Phase2, oni.CurrentPhase);
        Assert.Equal("Level2", oni.skeleton!.Skeleton.Skin?.Name);
        Assert.True(oni.GetVisionByPhase() > vision1);
        // Vision has to grow with the phase, but the walking speed may stay the same; it only must
        // not drop.
        Assert.True(oni.GetMoveSpeed() >= walk1);
        h.SetHealth((int)(full * 0.9f));
        Assert.Equal(Phase.Phase2, oni.CurrentPhase);
        h.SetHealth((int)(full * 0.3f));
        Assert.Equal(Phase.Phase3, oni.CurrentPhase);
        Assert.Equal("Level3", oni.skeleton!.Skeleton.Skin?.Name);
    }

    /// <summary>
    /// The earthshaker's rise takes the oni's weight; a rise cut short (another state taking over before the
    /// dive) must not leave it hanging in the air, where it can neither walk nor choose a move again.
    /// </summary>
    [Fact]
    public void An_earthshaker_cut_short_leaves_the_oni_on_its_feet()
    {
        using var s = new EnemyStage(new Vector2(-10, 0));
        var oni = Place(s, 15);
        float floor = oni.transform.position.Y;
        oni.stateMachine!.ChangeState(oni.EarthshakerStart);
        // Twelve frames are enough for a clear lift but still come before the dive, which is the
        // moment this test is after.
        s.Host.StepFrames(12);
        Assert.True(oni.transform.position.Y > floor + 0.3f, "the rise lifts it");
        oni.stateMachine.ChangeState(oni.ChargingState);
        // At 0.02 s a step this is 3 seconds for the oni to come down. The ground sense and the
        // height are both checked, so neither a sensor stuck on true nor a landing at the wrong
        // level passes.
        s.Host.StepFrames(150);
        Assert.True(oni.Core?._collisionSenses is { Ground: true }, $"it stands on the ground again (at {oni.transform.position.Y}, floor {floor})");
        Assert.InRange(oni.transform.position.Y, floor - 0.2f, floor + 0.2f);
    }

    [Fact]
    public void Far_skills_take_the_hero_at_their_vision_near_skills_only_inside_it()
    {
        using var s = new EnemyStage(new Vector2(-10, 0));
        var oni = Place(s, 15);
        // The hero is put at exactly the skill's vision, the one distance where far and near
        // skills differ: a far skill accepts it, a near skill does not.
        float v2 = oni.VisionOf(OniLordSkill.ShockWave);
        Assert.True(oni.ChooseSkill(v2, fromIdle: false));
        Assert.Same(oni.ShockWaveState, oni.stateMachine!.currentState);

        oni._phase = Phase.Phase2;
        // Marking the far skills as not ready leaves the near one to answer for this distance.
        // Otherwise one of them could be chosen and hide the refusal.
        foreach (var far in new[] { OniLordSkill.EarthShaker, OniLordSkill.Leap, OniLordSkill.GreatShockWave }) oni._dictSkill[far] = false;
        float v3 = oni.VisionOf(OniLordSkill.SlashSmash);
        Assert.False(oni.ChooseSkill(v3, fromIdle: false));
        // The skill is still ready, so it was the distance and not a cooldown that made the choice
        // fail. One unit closer, it is taken.
        Assert.True(oni.CheckSkillCD(OniLordSkill.SlashSmash));
        Assert.True(oni.ChooseSkill(v3 - 1, fromIdle: false));
        Assert.Same(oni.SlashSmashBegin, oni.stateMachine.currentState);
    }

    [Fact]
    public void A_shock_wave_sends_three_waves_at_0_3_0_8_and_1_3_seconds()
    {
        using var s = new EnemyStage(new Vector2(-10, 0));
        var oni = Place(s, 15);
        var left = new List<float>();
        var seen = new HashSet<GameObject>();
        oni.shockWave!.Shot(-1, 1, 8f);
        // Ninety steps of 0.02 s cover 1.8 s, well past the last wave at 1.3 s, so a fourth wave
        // coming shortly after would also be counted.
        for (int step = 1; step <= 90; step++)
        {
            s.Host.Step();
            // The pool has no entry for waves until one has been asked for, so the early steps
            // find nothing and move on.
            if (!s.Pool.DictObjectPool.TryGetValue(ObjectPoolType.OniLordWave, out var waves)) continue;
            // Add returns true only the first time an object is seen, so a wave is timed at its
            // first active step and not again while it rolls.
            foreach (var w in waves)
                if (w.activeSelf && seen.Add(w)) left.Add(step * 0.02f);
        }
        Assert.Equal(3, left.Count);
        // Times are compared to one decimal because a wave can only be noticed on a whole step.
        // Step 15, for example, is 0.3 s.
        Assert.Equal(0.3f, left[0], 1);
        Assert.Equal(0.8f, left[1], 1);
        Assert.Equal(1.3f, left[2], 1);
    }

    [Fact]
    public void A_wave_rolls_the_way_it_was_sent_and_hurts_the_hero_it_meets()
    {
        using var s = new EnemyStage(new Vector2(-6, 0));
        var oni = Place(s, 4);
        int before = s.Hero.Health!.HealthPoints;
        oni.ShockWaveShoot(OniLordSkill.ShockWave);
        // The cooldown starts with the shot itself. The next test depends on the same rule from
        // the other side.
        Assert.False(oni.CheckSkillCD(OniLordSkill.ShockWave));
        Assert.True(s.Until(() => s.Hero.Health.HealthPoints < before, 3f), "the first wave should reach the hero");
    }

    [Fact]
    public void A_shock_wave_left_before_its_shot_fires_nothing_and_keeps_the_skill_ready()
    {
        using var s = new EnemyStage(new Vector2(-10, 0));
        var oni = Place(s, 15);
        oni.stateMachine!.ChangeState(oni.ShockWaveState);
        // At 0.2 s the state has been entered but the first wave is not yet out. The 2 s after the
        // switch are longer than a whole volley takes, so a shot left pending would have shown
        // itself by then.
        s.Host.StepSeconds(0.2f);
        oni.stateMachine.ChangeState(oni.SlashAttack);
        s.Host.StepSeconds(2f);
        Assert.True(oni.CheckSkillCD(OniLordSkill.ShockWave));
        // Passes both when the pool never made a wave and when it holds only inactive ones.
        Assert.False(s.Pool.DictObjectPool.TryGetValue(ObjectPoolType.OniLordWave, out var waves) && waves.Any(w => w.activeSelf));
    }

    [Fact]
    public void Death_drops_every_pending_call_so_nothing_leads_the_oni_out_of_dying_and_it_is_counted_once()
    {
        using var s = new EnemyStage(new Vector2(-10, 0));
        var oni = Place(s, 15);
        oni.stateMachine!.ChangeState(oni.SlashSmashBegin);   // a cooldown and a pending rush
        oni.stateMachine.ChangeState(oni.IdleState);          // the idle's 3 s wait
        // Two calls must be waiting before the blow, or the zero after it would prove nothing.
        Assert.True(oni.PendingCalls >= 2);
        oni.GetDamage(10000, 0, DamageType.None, true, null);
        Assert.IsType<MainBossDeadState>(oni.stateMachine.currentState);
        Assert.Equal(0, oni.PendingCalls);
        // A second report of the same death must not raise the count, which is checked below after
        // more time has passed.
        oni.OnDead();
        s.Host.StepSeconds(0.6f);
        Assert.True(oni.IsDestroyed || oni.stateMachine.currentState is MainBossDeadState);
        Assert.Equal(1, oni.DeadCount);
        // The call that would have made the skill ready again was dropped with the others, so it
        // remains on cooldown.
        Assert.False(oni.CheckSkillCD(OniLordSkill.SlashSmash));
    }

    [Fact]
    public void The_next_life_starts_with_the_oni_where_it_stood_when_the_hero_fell_and_a_reset_forgets_it()
    {
        using var s = new EnemyStage(new Vector2(-10, 0));
        var oni = Place(s, 15);
        oni.transform.position = new Vector3(11, 0, 0);
        // The saved position lives in the stage's stats and not in the boss, so it carries over to
        // the next oni. That one is asked to stand at 15 but appears at 11, and after ResetLevel
        // the requested 15 counts again.
        s.Stage.Stats.SaveBossPostionWhenPlayerDieAtMapBoss();
        Assert.Equal(11f, s.Stage.Stats.PositionWhenPlayerDied.X, 2);
        var next = Place(s, 15);
        Assert.Equal(11f, next.transform.position.X, 1);
        s.Stage.Stats.ResetLevel();
        var fresh = Place(s, 15);
        Assert.Equal(15f, fresh.transform.position.X, 1);
    }

    [Fact]
    public void The_blade_area_stops_thrown_blades_and_hurts_a_dash_slashing_hero()
    {
        using var s = new EnemyStage(new Vector2(-10, 0));
        var oni = Place(s, 15);
        oni._currentSkill = OniLordSkill.Slash;
        s.Hero.ChemLuotActive = true;
        int before = s.Hero.Health!.HealthPoints;
        // The weapon event is called directly and no frame is stepped before the health is read,
        // so the loss comes from this call alone.
        oni.OnTriggerWeapon();
        Assert.True(s.Hero.Health.HealthPoints < before);
        Assert.True(oni.weaponArea!.GetComponent<OniSwordCollider>()!.blockShuriken);
    }

    [Fact]
    public void The_shipped_table_keeps_the_fight_moving()
    {
        using var s = new EnemyStage(new Vector2(-10, 0));
        // The clips' lengths come from the rig, so the table can only be judged together with it.
        // The rig is reached through the current host, which is why a stage is built first.
        var rig = GameHost.Current.GetModule<AnimationModule>().GetRig("oni_lord");
        Assert.NotNull(rig);
        Assert.Empty(OniLordTable.Problems(BossMoveTables.For(EnemyType.OniLord).Skills, rig));
    }

    /// <summary>
    /// Each value names one way to damage a sound table. The switch in the test below turns it into
    /// a concrete edit.
    /// </summary>
    public enum Fault { SlashOutreachesTheIdleLimit, WaveOutlastsItsClip, GreatWaveOutlastsItsClip, PhaseTableShort, EntryMissing }

    [Theory]
    [InlineData(Fault.SlashOutreachesTheIdleLimit)]
    [InlineData(Fault.WaveOutlastsItsClip)]
    [InlineData(Fault.GreatWaveOutlastsItsClip)]
    [InlineData(Fault.PhaseTableShort)]
    [InlineData(Fault.EntryMissing)]
    public void The_table_check_rejects_values_that_would_stall_the_fight(Fault fault)
    {
        using var s = new EnemyStage(new Vector2(-10, 0));
        var rig = GameHost.Current.GetModule<AnimationModule>().GetRig("oni_lord");
        // The entries are copied before they are edited, so the damage stays out of the
        // configuration the boss itself uses.
        var table = BossMoveTables.Skills(EnemyType.OniLord).ExtraConfig.Select(Clone).ToList();
        switch (fault)
        {
            case Fault.SlashOutreachesTheIdleLimit: table[0].Vision = table[3].Vision + 20; break;
            case Fault.WaveOutlastsItsClip: table[2].Duration = rig!.FindAnimation("Attack3")!.Duration + 0.1f; break;
            // A duration equal to the clip's length is already refused here, so the entry has to
            // stay strictly shorter than its clip. The case above goes 0.1 s beyond its clip
            // instead.
            case Fault.GreatWaveOutlastsItsClip: table[4].Duration = rig!.FindAnimation("Attack5")!.Duration; break;
            // Two values are too few for a boss with three phases.
            case Fault.PhaseTableShort: table[10].StatLevel = new List<int> { 1100, 1200 }; break;
            case Fault.EntryMissing: table.RemoveAt(table.Count - 1); break;
        }
        // Only the presence of some problem is checked, not which one. This works because the
        // unedited table is shown to have none in the test before.
        Assert.NotEmpty(OniLordTable.Problems(table, rig));
    }

    /// <summary>
    /// Copies member by member and gives the copy its own StatLevel list. A member added to
    /// EnemySkillConfig has to be added here too, or the copies will carry its default value.
    /// </summary>
    private static EnemySkillConfig Clone(EnemySkillConfig e) => new()
    {
        SkillName = e.SkillName, CD = e.CD, Vision = e.Vision, Duration = e.Duration, Speed = e.Speed, ATK = e.ATK,
        StatLevel = new List<int>(e.StatLevel), Range = e.Range, MinVision = e.MinVision,
    };

    [Fact]
    public void The_boss_stage_places_the_oni_with_its_table_and_every_clip_its_moves_play()
    {
        using var s = new EnemyStage(new Vector2(-10, 0));
        var oni = Place(s, 15);
        Assert.Equal(12, oni.SkillConfig.ExtraConfig.Count);
        var rig = oni.skeleton!.SkeletonDataAsset;
        // Clips are looked up by name and a missing one comes back as null, so the message names
        // the clip that a move would fail to play.
        foreach (var clip in new[] { "Idle", "Walk", "Run", "Attack1", "Attack2", "Attack3", "Attack4", "Attack5", "Attack6",
                     "Attack7_start", "Attack7_mid", "Attack7_end", "Attack8_start", "Attack8_mid", "Attack8_end", "Attack9_start", "Attack9_end", "Die" })
            Assert.True(rig.FindAnimation(clip) is not null, "missing clip " + clip);
        Assert.NotNull(rig.FindSkin("Level2"));
        Assert.NotNull(rig.FindSkin("Level3"));
        // The clip's event list must hold one named jump; having the clip alone is not enough.
        Assert.Contains(rig.FindAnimation("Attack8_start")!.Events, e => e.Name == "jump");
        Assert.Contains(Kovra.Engine.Resources.List(Kovra.Stage.StageScenes.PieceFolder, ".tmj"), p => p.EndsWith("Map2_99"));
    }
}
