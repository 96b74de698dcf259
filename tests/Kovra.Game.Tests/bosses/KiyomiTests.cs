/*
 * Checks the fox-spirit boss in two settings: alone in a small enemy yard, and in her real stage
 * loaded through the scene list. The yard tests build a Yard, call the boss's or her ring's
 * methods directly, step the host to let game time pass, and read the result back. The rule tests
 * (phase choice, shot angles, fox-head row) call static methods and need no yard. The stage test
 * lets the boss act by herself and follows one fight from first sight to the closing popup.
 * Time.timeScale and DevFlags.DevMode are shared static state, so the tests that change them put
 * them back in a finally block.
 */
using Kovra.Defines;
using Kovra.Enemy;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Utils;
using Kovra.Stage;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

public class KiyomiTests
{
    /// <summary>The fox spirit in the enemy yard at x 12 facing the hero.</summary>
    private sealed class Yard : IDisposable
    {
        /// <summary>
        /// S owns the game host, so disposing the yard disposes S. Fox is filled in inside
        /// World.Build, before the constructor steps any frame.
        /// </summary>
        public readonly EnemyStage S;
        public Kiyomi Fox = null!;

        public Yard(float heroX = -10f)
        {
            // The boss spawn manager is handed over as a factory, so EnemyStage decides when the
            // object is built.
            S = new EnemyStage(new Vector2(heroX, 0), () => new GameObject("Boss frame").AddComponent<BossSpawnManager>());
            S.Host.World.Build(() =>
            {
                // The fox is loaded from her shipped template instead of being assembled here, so
                // a broken template shows up in these tests too. At x 12 she stands 22 units from
                // a hero left at the default -10.
                var go = Behaviour.Instantiate(Resources.Load<GameObject>(KiyomiLooks.TemplatePath)!, new Vector3(12, 0, 0), 0);
                go.transform.localMirrored = true;
                Fox = go.GetComponent<Kiyomi>()!;
            });
            // These frames run before the constructor returns, so a test meets a fox who has
            // already lived through a few steps and not one built a moment ago.
            S.Host.StepFrames(3);
        }

        public GameHost Host => S.Host;
        /// <summary>
        /// Looked up again at each use and not checked for null, so a fox without a ring fails at
        /// the first test line that touches it.
        /// </summary>
        public Kiyomi_SpiritGuardian Ring => Fox.spiritGuardian!;
        public void Dispose() => S.Dispose();
    }

    /// <summary>
    /// The thresholds are 0.8 and 0.4. From phase 1, a ratio of 0.5 lies between them and gives
    /// phase 2, while 0.3 lies under both and gives phase 3. The way back up leads only to phase 1,
    /// and exactly 0.8 is already enough for it, as the last row shows.
    /// </summary>
    [Theory]
    // phase, health ratio → whether the chase asks for the change, and the phase the change leads to
    [InlineData(Phase.Phase1, 0.9f, false, Phase.Phase1)]
    [InlineData(Phase.Phase1, 0.5f, true, Phase.Phase2)]
    [InlineData(Phase.Phase1, 0.3f, true, Phase.Phase3)]       // hit from 0.9 to 0.3: straight to the third
    [InlineData(Phase.Phase2, 0.5f, false, Phase.Phase2)]
    [InlineData(Phase.Phase2, 0.85f, true, Phase.Phase1)]      // healed during a cry: back to the first
    [InlineData(Phase.Phase2, 0.3f, true, Phase.Phase3)]
    [InlineData(Phase.Phase3, 0.6f, false, Phase.Phase3)]      // no step from the third to the second
    [InlineData(Phase.Phase3, 0.8f, true, Phase.Phase1)]
    public void The_phase_moves_down_with_wounds_and_back_to_the_first_when_healed(Phase phase, float ratio, bool asks, Phase after)
    {
        // The two methods must agree: where the first says no change is due, the second has to
        // hand back the phase it was given.
        Assert.Equal(asks, Kiyomi.CheckChangePhase(phase, ratio, 0.8f, 0.4f));
        Assert.Equal(after, Kiyomi.PhaseAfterChange(phase, ratio, 0.8f, 0.4f));
    }

    [Fact]
    public void The_transformation_gives_the_phase_its_skin_and_size()
    {
        using var y = new Yard();
        var h = y.Fox.GetHealth!;
        int full = (int)y.Fox.EnemyConfig.Health;
        // PhaseChanging takes health points and not a ratio, so half of the full health stands for
        // 0.5 and lands in phase 2. The later full * 9 / 10 multiplies before dividing, which
        // keeps the integer division from losing the fraction.
        y.Fox.PhaseChanging(full / 2);
        Assert.Equal(Phase.Phase2, y.Fox.CurrentPhase);
        Assert.Equal("Phase2", y.Fox.skeleton!.Skeleton.Skin!.Name);
        // The skin is already right without a step, but the size changes over timeChangePhaseScale
        // seconds. The extra 0.1 s carries the test past the end of that change, so the scale can
        // be compared exactly.
        y.Host.StepSeconds(y.Fox.timeChangePhaseScale + 0.1f);
        Assert.Equal(y.Fox.tagetScalePhase2, y.Fox.scaleObj!.localScale);
        y.Fox.PhaseChanging(full * 9 / 10);
        Assert.Equal(Phase.Phase1, y.Fox.CurrentPhase);
        Assert.Equal("Phase1", y.Fox.skeleton.Skeleton.Skin!.Name);
        y.Host.StepSeconds(y.Fox.timeChangePhaseScale + 0.1f);
        Assert.Equal(Vector3.One, y.Fox.scaleObj.localScale);
    }

    [Fact]
    public void Cooldowns_count_down_in_whole_seconds_of_game_time_and_stand_still_when_paused()
    {
        using var y = new Yard();
        y.Fox.UseSkill(KiyomiSkill.TailAttack);                 // CD 6
        Assert.Equal(6, y.Fox.Cooldown(KiyomiSkill.TailAttack));
        Assert.False(y.Fox.CheckSkillCD(KiyomiSkill.TailAttack));
        // The time scale is static and outlives this yard. Without the finally block, a failure
        // here would leave game time stopped for the tests that run later.
        Time.timeScale = 0f;
        try { y.Host.StepSeconds(3f); } finally { Time.timeScale = 1f; }
        Assert.Equal(6, y.Fox.Cooldown(KiyomiSkill.TailAttack));
        // The full 6 seconds are still owed after the 3 paused ones. The extra 0.05 s keeps the
        // last whole-second tick from falling just outside the stepped time.
        y.Host.StepSeconds(6.05f);
        Assert.Equal(0, y.Fox.Cooldown(KiyomiSkill.TailAttack));
        Assert.True(y.Fox.CheckSkillCD(KiyomiSkill.TailAttack));
        y.Fox.UseSkill(KiyomiSkill.SpiritGuardian);             // by phase: 12 in the first
        Assert.Equal(12, y.Fox.Cooldown(KiyomiSkill.SpiritGuardian));
        // Taking 20 from 12 must stop at 0 and not leave -8.
        y.Fox.ReduceCooldown(KiyomiSkill.SpiritGuardian, 20);
        Assert.Equal(0, y.Fox.Cooldown(KiyomiSkill.SpiritGuardian));
    }

    [Fact]
    public void At_full_health_the_first_phase_never_calls_orbs_and_wounded_it_calls_them_first()
    {
        using var y = new Yard();
        float far = 800f;                                       // in reach of the tail shots only
        Assert.True(y.Fox.ChooseSkill(far));
        Assert.Same(y.Fox.TailAttack, y.Fox.stateMachine!.currentState);
        // Going back to idle first makes the second choice start from the same kind of state, so
        // the lost health point is what the test varies. One point below full is enough to put the
        // orbs ahead of the tail shots.
        y.Fox.stateMachine.ChangeState(y.Fox.IdleState);
        y.Fox.GetHealth!.SetHealth((int)y.Fox.EnemyConfig.Health - 1);
        Assert.True(y.Fox.ChooseSkill(far));
        Assert.Same(y.Fox.SpiritGuardian, y.Fox.stateMachine.currentState);
    }

    [Fact]
    public void The_orbs_hunt_only_with_six_in_the_ring_and_a_full_ring_takes_no_more()
    {
        using var y = new Yard();
        // Each call adds three orbs, so the ring goes 3, 6, 9. At 3 it may grow but not attack, at
        // 6 it may attack, and at 9 it is full.
        y.Ring.SpiritGuardianSpawn(20, 1);
        Assert.Equal(3, y.Ring.IdleCount());
        Assert.True(y.Fox.CanSpiritGuardianExpand());
        Assert.False(y.Fox.CanSpiritGuardianAttack());
        y.Ring.SpiritGuardianSpawn(20, 1);
        Assert.True(y.Fox.CanSpiritGuardianAttack());
        y.Ring.SpiritGuardianSpawn(20, 1);
        Assert.True(y.Fox.IsFullSpiritGuardian());
        // One attack sends out a single orb, the first in the list, which leaves 8 of the 9 idle.
        y.Ring.SpiritGuardianAttack(5, 8);
        Assert.Equal(8, y.Ring.IdleCount());
        Assert.True(y.Ring.ListEnemyBall[0].OnMoveToPlayer);
        y.Host.StepSeconds(6f);                                 // its hunt ends: back in its slot, hidden
        Assert.False(y.Ring.ListEnemyBall[0].gameObject.activeSelf);
        Assert.Same(y.Ring.listSlot[0], y.Ring.ListEnemyBall[0].transform.parent);
    }

    [Theory]
    // blade damage, coated → the orb's health left (of 20; gone at 0)
    [InlineData(5, true, 0)]
    [InlineData(5, false, 15)]
    public void Coated_blades_hit_the_orbs_four_times_as_hard(int damage, bool coated, int left)
    {
        using var y = new Yard();
        y.Ring.SpiritGuardianSpawn(20, 1);
        var orb = y.Ring.ListEnemyBall[0];
        // A coated blade of 5 counts as 5 * 4 = 20, the whole health of the orb, and the orb is
        // switched off. Uncoated, it leaves 20 - 5 = 15. The health is compared only for an orb
        // that survives.
        orb.TakeBlade(damage, coated);
        Assert.Equal(left > 0, orb.gameObject.activeSelf);
        if (left > 0) Assert.Equal(left, orb.healthPoint);
    }

    [Fact]
    public void The_developer_keys_of_the_ring_do_nothing_outside_a_developer_run()
    {
        using var y = new Yard();
        y.Host.Input.Press("DevR");
        y.Host.Step();
        y.Host.Input.Release("DevR");
        y.Host.Step();
        Assert.Equal(0, y.Ring.IdleCount());
        // The same key press is repeated with the static flag on, and this time three orbs appear.
        // That shows the first half failed to spawn because of the flag and not because the key
        // was never read. The finally block keeps developer mode out of other tests.
        DevFlags.DevMode = true;
        try
        {
            y.Host.Input.Press("DevR");
            y.Host.Step();
            y.Host.Input.Release("DevR");
            Assert.Equal(3, y.Ring.IdleCount());
        }
        finally { DevFlags.DevMode = false; }
    }

    [Theory]
    [InlineData(15)]
    [InlineData(0)]
    public void Tail_shots_leave_at_a_whole_angle_within_the_spread_both_ends_included(int spread)
    {
        // The fixed seed repeats the same draws in each run. A spread of 15 allows 31 angles, from
        // -15 to 15, and 2000 draws are plenty to meet them all. An upper bound left out by
        // mistake would show as a missing 15. A spread of 0 must give only 0.
        var random = new System.Random(3);
        var seen = Enumerable.Range(0, 2000).Select(_ => Kiyomi_bullet.DrawAngle(random, spread)).ToHashSet();
        Assert.Equal(Enumerable.Range(-spread, spread * 2 + 1).ToHashSet(), seen);
    }

    /// <summary>
    /// Five heads 3 apart span 12 units, 6 to each side of the boss. At x 3 the row would begin at
    /// -3, so it starts at the bound 0 instead. At x 38 it would end at 44, so it runs down from
    /// 40. The order of the heads is compared as well as their places.
    /// </summary>
    [Theory]
    // boss x, spacing, heads, left and right bounds → the heads' x
    [InlineData(3f, 3f, 5, 0f, 40f, new[] { 0f, 3f, 6f, 9f, 12f })]       // too near the left bound: from the bound rightwards
    [InlineData(20f, 3f, 5, 0f, 40f, new[] { 14f, 17f, 20f, 23f, 26f })]  // room enough: centred on the boss
    [InlineData(38f, 3f, 5, 0f, 40f, new[] { 40f, 37f, 34f, 31f, 28f })]  // too near the right: from the bound leftwards
    public void The_fox_heads_line_up_about_the_boss_inside_the_bounds(float boss, float spacing, int n, float left, float right, float[] xs) =>
        Assert.Equal(xs, Kiyomi.FoxHeadRow(boss, spacing, n, left, right));

    [Fact]
    public void Heal_orbs_landing_together_heal_once_and_each_brings_the_next_cry_sooner()
    {
        using var y = new Yard();
        var h = y.Fox.GetHealth!;
        // Healing is limited to once per second, and no frame is stepped between the three
        // landings, so they fall inside one interval and add 4 only once: 50 + 4 = 54. The
        // cooldown cut has no such limit: each orb takes 2 s, so 25 becomes 19.
        h.timeBetweenHealing = 1f;
        h.SetHealth(50);
        y.Fox.UseSkill(KiyomiSkill.FoxCry);                     // 25 s
        var orbs = Enumerable.Range(0, 3).Select(_ => ObjectPool.Instance!.GetPoolObject(ObjectPoolType.KiyomiHealthPointDrop)!.GetComponent<Kiyomi_HealthDrop>()!).ToList();
        foreach (var o in orbs) { o.Drop(y.Fox, 4, 4f, 1); o.Landed(); }
        Assert.Equal(54, h.HealthPoints);
        Assert.Equal(25 - 3 * 2, y.Fox.Cooldown(KiyomiSkill.FoxCry));
    }
}

public class ForestBossStageTests
{
    [Fact]
    public void The_fox_spirits_stage_brings_her_bar_at_first_sight_and_her_death_the_boss_clear()
    {
        using var save = new SaveHost();
        StageScenes.Register(save.Host.Scenes);
        save.Host.Scenes.LoadNow("z3map99");
        var host = save.Host;
        // The hero is looked up again on each call because he exists only some frames after the
        // scene is loaded. The loop below waits, for at most 300 steps, until he is there and his
        // state machine has a current state.
        Player.Player? Hero() => GameObject.FindObjectOfType<StageEntry>()?.Hero;
        for (int i = 0; i < 300 && Hero()?.StateMachine.CurrentState is null; i++) host.Step();
        var hero = Hero()!;
        host.StepSeconds(1f);
        var fox = GameObject.FindObjectOfType<Kiyomi>(true)!;
        Assert.Equal(PlayerBoss.LockBoss3, fox.GetComponent<BossSpawn>()!.bossType);
        Assert.Equal(12, fox.SkillConfig.ExtraConfig.Count);
        // He must outlive the fight without being hurt, since the test needs him only as something
        // for the boss to see.
        hero.Health!.canHit = false;
        hero.transform.position = new Vector3(fox.transform.position.X - 8f, 12.05f, 0);
        if (hero.Rb is { } rb) { rb.position = new Vector2(fox.transform.position.X - 8f, 12.05f); rb.velocity = Vector2.Zero; }
        // Any is used as a stepping loop: each element advances the game one step, and the loop
        // ends as soon as the condition holds or the range runs out.
        Assert.True(Enumerable.Range(0, 300).Any(_ => { host.Step(); return fox.hpBarShowed; }), "the bar shows when she sees the hero");
        bool Moved() { host.Step(); return fox.stateMachine!.currentState != fox.ChargingState && fox.stateMachine.currentState != fox.IdleState; }
        Assert.True(Enumerable.Range(0, 500).Any(_ => Moved()), "she starts a move");
        // The blow equals her remaining health, so it kills whatever she has lost or healed up to
        // then.
        fox.GetHealth!.TakeDamage(fox.GetHealth.HealthPoints, false, 0, DamageType.Holy, true, null);
        host.StepFrames(2);
        var overlay = PopupManager.Instance!.bossSlay!;
        Assert.True(overlay.gameObject.activeSelf, "her fall holds input under the overlay");
        host.StepSeconds(6f);
        Assert.True(fox.IsDestroyed);
        Assert.False(overlay.gameObject.activeSelf, "and lets it go once booked");
        // offline, the win waits for internet time: the warning offers the pay-out and books it later
        var popups = PopupManager.Instance!;
        Assert.True(popups.IsPopupShowing(PopupName.WarningKillBoss) || popups.IsPopupShowing(PopupName.Victory));
        // Errors collected by the save host are joined into the failure message, so a fault
        // swallowed during the fight is still reported in full.
        Assert.True(save.Errors.Count == 0, string.Join("\n", save.Errors));
    }
}
