/*
 * Drives the elder tree boss through waking, phase switches, skill choice, cooldowns, each skill's
 * hits and its death, on a headless stage. Most tests spawn the tree with Place, then either let
 * the game run by stepping frames or write internal fields such as _phase and _dictSkill to reach
 * a situation directly. Expected damage, times and ranges are mostly read from the tree's config,
 * so retuning the table moves those expectations with it. Where the hero stands relative to TreeX
 * decides whether the tree sleeps, wakes or can reach him.
 */
using Kovra.Defines;
using Kovra.Enemy;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Microsoft.Xna.Framework;
using Skill = Kovra.Enemy.BossTree.SkillType;

namespace Kovra.Game.Tests;

public class BossTreeTests
{
    /// <summary>
    /// Hero positions are given relative to this. A start at -11 is 29 units away and leaves the
    /// tree asleep, while 10 units away wakes it.
    /// </summary>
    private const float TreeX = 18f;

    /// <summary>
    /// Spawns the tree inside World.Build and steps two frames, so callers receive a tree that has
    /// already run. The variable starts as null! because it is only assigned inside the callback.
    /// </summary>
    private static BossTree Place(EnemyStage s, float x = TreeX)
    {
        BossTree t = null!;
        s.Host.World.Build(() => t = BossTreeTemplate.Spawn(new Vector2(x, 0)));
        s.Host.StepFrames(2);
        return t;
    }

    /// <summary>
    /// Gives the hero enough health to outlive long fights, so that a test measures damage instead
    /// of ending in his death.
    /// </summary>
    private static void Tough(EnemyStage s) => s.Hero.Health!.SetupHealth(999);

    private static float Full(BossTree t) => t.EnemyConfig.Health;

    /// <summary>Sets the tree's health to a share of its full health as a hit would.</summary>
    private static void HurtTo(BossTree t, float share)
    {
        // The damage is current health minus the target: with 200 full health and a share of 0.35,
        // a full tree takes 130 and is left with 70. The tree must stand above the target, or the
        // damage would be zero or negative.
        int to = (int)MathF.Round(Full(t) * share);
        t.GetDamage(t.GetHealth!.HealthPoints - to, 0, DamageType.None, true, null);
    }

    [Fact]
    public void Damage_while_asleep_wakes_it_at_once_in_phase_one_with_rain_and_contact()
    {
        using var s = new EnemyStage(new Vector2(-11, 0));
        var t = Place(s);
        Assert.Same(t.IdleState, t.stateMachine!.currentState);
        Assert.False(t.trigerPlayer!.enabled);
        t.GetDamage(1, 0, DamageType.None, true, null);
        Assert.Same(t.IdleActive, t.stateMachine.currentState);
        Assert.Equal(Phase.Phase1, t.CurrentPhase);
        Assert.True(t.trigerPlayer.enabled);
        var e2 = t.GetExtraConfigData(2)!;
        // The wait is the rain's own cooldown plus 0.2 s of slack, so a slower table entry does
        // not break the test.
        Assert.True(s.Until(() => ActiveThorns(s).Count > 0, e2.CD + 0.2f), "the thorn rain has begun");
        // thorns fall within the rain's reach on the side the tree faces (left), from its height
        foreach (var th in ActiveThorns(s))
        {
            float dx = th.transform.position.X - t.transform.position.X;
            Assert.InRange(dx, -e2.Range.X, 0);
        }
    }

    /// <summary>
    /// Collects the thorns now in use. Pooled thorns that are switched off are skipped, and a pool
    /// without this type yet gives an empty list, which lets callers poll before the first thorn
    /// exists.
    /// </summary>
    private static List<GameObject> ActiveThorns(EnemyStage s)
    {
        var list = new List<GameObject>();
        if (s.Pool.DictObjectPool.TryGetValue(ObjectPoolType.BosstreeBrach, out var all))
            foreach (var g in all) if (g.activeSelf) list.Add(g);
        return list;
    }

    [Fact]
    public void Seen_it_wakes_behind_its_shield_and_starts_phase_one_when_the_clip_ends()
    {
        using var s = new EnemyStage(new Vector2(TreeX - 10, 0));
        var t = Place(s);
        Assert.True(s.Until(() => t.stateMachine!.currentState == t.AwakeState, 1f));
        Assert.True(t.shieldObject!.activeSelf);
        // The enum value just below Phase1: seeing the hero starts the clip but does not move the
        // phase on until the awake state is left.
        Assert.Equal(Phase.Phase1 - 1, t.CurrentPhase);
        Assert.True(s.Until(() => t.stateMachine!.currentState != t.AwakeState, 3f));
        Assert.Equal(Phase.Phase1, t.CurrentPhase);
        Assert.True(t.trigerPlayer!.enabled);
        // ShieldTime is counted from the end of the awake state although the shield was already up
        // during it, so this bounds how long the shield may last, not its exact length.
        s.Host.StepSeconds(BossTree.ShieldTime);
        Assert.False(t.shieldObject.activeSelf);
    }

    [Fact]
    public void A_first_hit_down_to_35_percent_goes_straight_to_phase_three_whose_skin_comes_with_the_switch()
    {
        using var s = new EnemyStage(new Vector2(-11, 0));
        var t = Place(s);
        HurtTo(t, 0.35f);
        Assert.Same(t.SwitchPhase3, t.stateMachine!.currentState);
        // The hit only starts the switch. The phase stays None until the switch has run, and
        // phases one and two are never entered on the way.
        Assert.Equal(Phase.None, t.CurrentPhase);
        Assert.True(s.Until(() => t.CurrentPhase == Phase.Phase3, 3f));
        Assert.Equal("Phase3", t.skeleton!.Skeleton.Skin!.Name);
        Assert.Same(t.IdleActive, t.stateMachine.currentState);
    }

    [Fact]
    public void A_hero_throwing_blades_takes_it_through_phase_two_and_three_with_their_skins()
    {
        using var s = new EnemyStage(new Vector2(TreeX - 9, 0));
        Tough(s);
        var t = Place(s);
        var skins = new List<string>();
        // Adds a skin only when it differs from the last one noted, so the list holds the order of
        // changes, not one entry a frame. A missing skin is noted as "default".
        void Note() { var n = t.skeleton!.Skeleton.Skin?.Name ?? "default"; if (skins.Count == 0 || skins[^1] != n) skins.Add(n); }
        bool reached = s.Until(() =>
        {
            s.Stage.Hold("Skill1");
            Note();
            return t.CurrentPhase == Phase.Phase3;
        }, 60f);
        Assert.True(reached, $"phase {t.CurrentPhase}, health {t.GetHealth!.HealthPoints}");
        // Comparing the whole sequence also catches a skipped skin or a flicker back to an earlier
        // one.
        Assert.Equal(new[] { "default", "Phase2", "Phase3" }, skins);
        Assert.True(t.GetHealth!.HealthPoints <= Full(t) * t.targetPhase3);
    }

    public enum Place2 { Far, Melee, FarInAir }

    /// <summary>
    /// Each row sets up one decision and checks two results: the state entered and the flags that
    /// went from ready to not ready. A skill can be spent without its state being entered, as in
    /// the row where the crow is spent but the roots are used.
    /// </summary>
    [Theory]
    // phase, skills not ready, where the hero is → the state chosen, the skills spent by the choice
    [InlineData(1, "", Place2.Far, "skulls", "SkullShot")]
    [InlineData(1, "SkullShot", Place2.Far, "idle", "")]                                       // phase 1 waits for its skulls
    [InlineData(2, "SkullShot", Place2.Far, "crow", "CrownSummon")]
    [InlineData(2, "SkullShot", Place2.Melee, "binding", "CrownSummon BindingRoot")]          // the crow is spent unflown near the tree
    [InlineData(2, "SkullShot CrownSummon BindingRoot", Place2.Melee, "idle", "RootImpale DeathStare")]   // phase 3 skills run their cooldowns unused
    [InlineData(3, "SkullShot CrownSummon BindingRoot", Place2.Melee, "impale", "RootImpale")]
    [InlineData(3, "SkullShot CrownSummon BindingRoot", Place2.Far, "stare", "RootImpale DeathStare")]
    [InlineData(3, "SkullShot CrownSummon BindingRoot RootImpale", Place2.FarInAir, "idle", "DeathStare")]
    public void The_skill_choice(int phase, string notReady, Place2 hero, string chosen, string spent)
    {
        using var s = new EnemyStage(new Vector2(-11, 0));
        Tough(s);
        var t = Place(s);
        t.GetDamage(1, 0, DamageType.None, true, null);   // awake
        float x = hero == Place2.Melee ? TreeX - 2.2f : TreeX - 9f;
        s.HeroAt(x);
        if (hero == Place2.FarInAir)
        {
            // Transform and body are moved together so that they agree. No frame is stepped before
            // the choice, so the hero is still at height 3 when it is made.
            s.Hero.transform.position = new Vector3(x, 3f, 0);
            s.Hero.Rb!.position = new Vector2(x, 3f);
            s.Hero.Rb.velocity = Vector2.Zero;
        }
        // Written directly to skip the phase switch states, so the choice is tested alone.
        t._phase = (Phase)phase;
        foreach (var k in Enum.GetValues<Skill>()) t._dictSkill[k] = true;
        foreach (var k in notReady.Split(' ', StringSplitOptions.RemoveEmptyEntries)) t._dictSkill[Enum.Parse<Skill>(k)] = false;
        // A copy is needed because the choice changes the dictionary itself; skills listed as not
        // ready are false here and so cannot count as spent.
        var before = new Dictionary<Skill, bool>(t._dictSkill);
        t.stateMachine!.ChangeState(t.IdleActive);
        // One direct update makes one choice; stepping the host instead could let cooldowns or
        // further choices blur the result.
        t.IdleActive.PhysicsUpdate();
        var st = t.stateMachine.currentState;
        string got = st == t.SkullShot ? "skulls" : st == t.CrowSummon ? "crow" : st == t.BindingRoot ? "binding" : st == t.RootImpale ? "impale"
            : st == t.EyeStare ? "stare" : st == t.IdleActive ? "idle" : st?.GetType().Name ?? "?";
        Assert.Equal(chosen, got);
        // Names come out in enum value order, so the last argument of each row must list its
        // skills in that order, not in the order they were spent.
        var used = Enum.GetValues<Skill>().Where(k => before[k] && !t._dictSkill[k]).Select(k => k.ToString());
        Assert.Equal(spent.Split(' ', StringSplitOptions.RemoveEmptyEntries), used);
    }

    /// <summary>
    /// A phase with no cooldown of its own for a skill falls back to DefaultCooldown, as the crow
    /// does in phase 1. The phase is set directly and no time passes, so the values are compared
    /// exactly.
    /// </summary>
    [Theory]
    [InlineData(1, Skill.CrownSummon, BossTree.DefaultCooldown)]
    [InlineData(2, Skill.CrownSummon, 14f)]
    [InlineData(3, Skill.CrownSummon, 10f)]
    [InlineData(2, Skill.SkullShot, 8f)]
    [InlineData(3, Skill.BindingRoot, 9f)]
    [InlineData(3, Skill.RootImpale, 7f)]
    [InlineData(3, Skill.DeathStare, 12f)]
    public void Cooldowns_by_phase_from_the_table(int phase, Skill skill, float seconds)
    {
        using var s = new EnemyStage(new Vector2(-11, 0));
        var t = Place(s);
        t._phase = (Phase)phase;
        Assert.Equal(seconds, t.Cooldown(skill));
    }

    [Fact]
    public void A_skill_cooldown_stands_still_while_the_game_is_paused()
    {
        using var s = new EnemyStage(new Vector2(-11, 0));
        var t = Place(s);
        // CheckSkill does more than ask: when it answers true it also spends the skill, which
        // starts the cooldown measured below.
        Assert.True(t.CheckSkill(Skill.SkullShot));
        float cd = t.Cooldown(Skill.SkullShot);
        GameConfig.Instance!.PauseGame(true);
        // Longer than the whole cooldown, so a timer that ran on during the pause would have made
        // the skill ready by the check below.
        s.Host.StepSeconds(cd + 5);
        GameConfig.Instance.PauseGame(false);
        Assert.False(t._dictSkill[Skill.SkullShot]);
        s.Host.StepSeconds(cd + 0.1f);
        Assert.True(t._dictSkill[Skill.SkullShot]);
    }

    [Fact]
    public void Contact_hurts_once_a_second_while_staying_and_at_once_on_entering_again()
    {
        using var s = new EnemyStage(new Vector2(-11, 0));
        Tough(s);
        var t = Place(s);
        t.GetDamage(1, 0, DamageType.None, true, null);
        // Switched off so that skulls cannot add to the contact damage being counted.
        t.skullShot!.gameObject.SetActive(false);
        int atk = t.GetExtraConfigData(0)!.ATK;
        var hp = s.Hero.Health!;
        s.HeroAt(TreeX - 0.5f);
        int start = hp.HealthPoints;
        s.Host.StepSeconds(2.5f);
        int lost = start - hp.HealthPoints;
        // Hits on entering and after one and two seconds make three in 2.5 s; two are allowed
        // because contact may begin slightly late.
        Assert.InRange(lost, 2 * atk, 3 * atk);
        s.HeroAt(TreeX - 8f);
        s.Host.StepSeconds(0.2f);
        int mid = hp.HealthPoints;
        s.HeroAt(TreeX - 0.5f);
        // The hero was away for 0.2 s and is back for 0.3 s, less than the one-second interval
        // together, so exactly one hit here shows that entering again does not wait for the old
        // timer.
        s.Host.StepSeconds(0.3f);
        Assert.Equal(mid - atk, hp.HealthPoints);
    }

    [Fact]
    public void A_volley_of_three_skulls_flies_one_interval_apart_after_rising_and_a_skull_that_hit_stays_spent()
    {
        using var s = new EnemyStage(new Vector2(-11, 0));
        var t = Place(s);
        var shot = t.skullShot!;
        var e3 = t.GetExtraConfigData(3)!;
        shot.Active(3);
        var skulls = shot.skulls.Take(3).ToArray();
        Assert.All(skulls, k => Assert.True(k.gameObject.activeSelf));
        // Stops 0.05 s before the rise ends: the skulls are at their heights of 1, 2 and 3 but
        // must not yet move sideways.
        s.Host.StepSeconds(shot.prepareTime + shot.timeMoveUp - 0.05f);
        Assert.All(skulls, k => Assert.Equal(0f, k.GetComponent<Rigidbody2D>()!.velocity.X, 3));
        for (int i = 0; i < 3; i++) Assert.Equal(i + 1, skulls[i].transform.localPosition.Y, 1);
        skulls[2]._canAttack = false;   // as if it had already burst on the hero
        var fired = new float[3];
        float speed = 0;
        float t0 = Time.time;
        s.Until(() =>
        {
            // Zero means not fired yet, so only the first moving frame of each skull is kept. With
            // t0 taken 0.05 s before the rise ends, the first shot should be noted at about 0.05.
            for (int i = 0; i < 3; i++)
                if (fired[i] == 0 && skulls[i].GetComponent<Rigidbody2D>()!.velocity.X is var v && v != 0) { fired[i] = Time.time - t0; speed = v; }
            // Runs past all three intervals before stopping, so a zero for the third skull means
            // it was held back, not that the test ended too early.
            return Time.time - t0 > 3 * e3.Duration + 0.3f;
        }, 5f);
        Assert.InRange(fired[0], 0.01f, 0.15f);
        Assert.InRange(fired[1] - fired[0], e3.Duration - 0.05f, e3.Duration + 0.05f);
        Assert.Equal(0f, fired[2]);
        Assert.Equal(-e3.Speed, speed, 2);   // level, towards where the tree faces
    }

    /// <summary>
    /// The expected places follow (i - number / 2) * distance in whole-number division: three roots
    /// 200 apart give -200, 0 and 200, but two roots 400 apart give -400 and 0, so an even row
    /// leans to the left.
    /// </summary>
    [Theory]
    [InlineData(2, 400, new[] { -400f, 0f })]
    [InlineData(3, 200, new[] { -200f, 0f, 200f })]
    [InlineData(5, 400, new[] { -800f, -400f, 0f, 400f, 800f })]
    public void Binding_roots_stand_in_a_row_around_their_spot(int number, float distance, float[] pixels)
    {
        using var s = new EnemyStage(new Vector2(-11, 0));
        var t = Place(s);
        t.rootBinding!.Active(number, distance);
        var shown = t.rootBinding.listRoot.Where(r => r.gameObject.activeSelf).ToList();
        Assert.Equal(number, shown.Count);
        // Local positions are in units and the table in pixels, 100 to a unit; rounding removes
        // float noise before the exact comparison.
        Assert.Equal(pixels, shown.Select(r => MathF.Round(r.transform.localPosition.X * 100)));
    }

    [Fact]
    public void A_caught_hero_is_held_on_the_root_and_let_go_when_the_root_dies()
    {
        using var s = new EnemyStage(new Vector2(-11, 0));
        var t = Place(s);
        var binding = t.rootBinding!;
        binding.Active(1, 200);
        var root = binding.listRoot[0];
        float rx = root.transform.position.X;
        // Placed 0.6 units off the root's centre, so ending up at its X below shows that the grip
        // pulls him in.
        s.HeroAt(rx + 0.6f);
        Assert.True(s.Until(() => root._catched, 0.5f), "the root grips the hero");
        s.Host.StepSeconds(0.35f);
        Assert.Equal(rx, s.Hero.transform.position.X, 1);
        Assert.False(s.Hero.Core!.Movement!.CanSetVelocity);
        Assert.True(s.Until(() => !root.gameObject.activeSelf, binding._timeHold + 1f), "the root dies after its hold");
        // Checked once the root is hidden: if hiding it did not give control back, the hero would
        // stay unable to move with nothing left to free him.
        Assert.True(s.Hero.Core.Movement.CanSetVelocity, "a hidden root lets go of the hero");
    }

    [Fact]
    public void A_dash_slashing_hero_breaks_a_binding_root_and_is_not_caught()
    {
        using var s = new EnemyStage(new Vector2(-11, 0));
        var t = Place(s);
        t.rootBinding!.Active(1, 200);
        var root = t.rootBinding.listRoot[0];
        s.Hero.ChemLuotActive = true;
        s.HeroAt(root.transform.position.X);
        s.Host.Step();
        Assert.False(root._catched);
        // The root is used up as well as missed, so it cannot grip him once the dash is over.
        Assert.False(root._canCatch);
        Assert.True(s.Hero.Core!.Movement!.CanSetVelocity);
    }

    [Fact]
    public void Each_impaling_root_hits_at_most_once_even_with_the_hero_standing_in_it()
    {
        using var s = new EnemyStage(new Vector2(-11, 0));
        Tough(s);
        var t = Place(s);
        var impale = t.rootImpale!;
        var first = impale.listRoot[1];
        impale.Active();
        // The hero stays away until one and a half delays have passed, then is put into the root
        // at index 1, and his health is read before he is moved.
        s.Host.StepSeconds(impale.timeDelay * 1.5f);
        int hp = s.Hero.Health!.HealthPoints;
        s.HeroAt(first.transform.position.X);
        s.Host.StepSeconds(1.5f);
        // He stands there for 1.5 s, yet the loss must equal a single ATK; a root hitting on every
        // contact would take more.
        Assert.Equal(hp - t.GetExtraConfigData(6)!.ATK, s.Hero.Health.HealthPoints);
        Assert.False(first._canAttack);
    }

    [Fact]
    public void In_phase_two_every_third_hit_raises_the_bark_and_the_next_blade_comes_back_at_the_hero()
    {
        using var s = new EnemyStage(new Vector2(TreeX - 6, 0));
        Tough(s);
        var t = Place(s);
        HurtTo(t, 0.75f);
        Assert.True(s.Until(() => t.CurrentPhase == Phase.Phase2, 3f));
        var bark = t.hardBark!;
        int need = t.GetExtraConfigData(1)!.StatLevel[0];
        // One hit short of the configured count must leave the bark down. The large hit that led
        // into phase two does not count towards it.
        for (int i = 0; i < need - 1; i++)
        {
            s.Host.StepSeconds(0.15f);
            t.GetDamage(1, 0, DamageType.None, true, null);
        }
        Assert.False(bark.backDame);
        s.Host.StepSeconds(0.15f);
        t.GetDamage(1, 0, DamageType.None, true, null);
        Assert.True(bark.backDame);
        Assert.True(bark.look!.activeSelf);
        int treeHp = t.GetHealth!.HealthPoints, heroHp = s.Hero.Health!.HealthPoints;
        // Skulls are marked not ready and the crow is switched off, so the hero's loss below can
        // be put down to the returned blade.
        t._dictSkill[Skill.SkullShot] = false;
        t.crowSummon!.gameObject.SetActive(false);
        s.Stage.Tap("Skill1");
        Assert.True(s.Until(() => s.Hero.Health.HealthPoints < heroHp, 2f), "the blade came back");
        Assert.Equal(heroHp - t.GetExtraConfigData(1)!.ATK, s.Hero.Health.HealthPoints);
        Assert.Equal(treeHp, t.GetHealth.HealthPoints);
        // One blade uses up the reflection, while the bark's look stays on until ReflectTime has
        // passed; the two end separately.
        Assert.False(bark.backDame);
        s.Host.StepSeconds(BossTree_HardBark.ReflectTime + 0.1f);
        Assert.False(bark.look.activeSelf);
    }

    [Fact]
    public void A_crow_released_with_the_hero_behind_the_tree_flies_off_at_once()
    {
        // The hero stands 2.5 units to the right, behind a tree that faces left, so the crow has
        // no one to chase once its jump is over.
        using var s = new EnemyStage(new Vector2(TreeX + 2.5f, 0));
        var t = Place(s);
        var crow = t.crowSummon!;
        crow.Active();
        Assert.True(s.Until(() => crow.State != BossTree_CrowSummon.CrowState.Jump, 1f));
        s.Host.Step();
        Assert.Equal(BossTree_CrowSummon.CrowState.FlyOut, crow.State);
    }

    [Fact]
    public void The_crow_chases_pecks_comes_back_gliding_home_through_a_peck_and_sits_on_its_perch()
    {
        using var s = new EnemyStage(new Vector2(TreeX - 7f, 0));
        Tough(s);
        var t = Place(s);
        var crow = t.crowSummon!;
        int hp = s.Hero.Health!.HealthPoints;
        crow.Active();
        Assert.True(s.Until(() => crow.State == BossTree_CrowSummon.CrowState.Attack, 3f), "a peck");
        Assert.True(s.Hero.Health.HealthPoints < hp);
        Assert.True(s.Until(() => crow.State == BossTree_CrowSummon.CrowState.FlyIn, crow.timeFlyIn + 1f));
        Assert.True(crow.lockChangeState);
        // An attack asked for during the flight home must be ignored while lockChangeState is set,
        // or the crow would turn back before reaching its perch.
        crow.Attack();
        Assert.Equal(BossTree_CrowSummon.CrowState.FlyIn, crow.State);
        Assert.True(s.Until(() => crow.State == BossTree_CrowSummon.CrowState.Idle, 6f), "home again");
        s.Host.StepFrames(2);
        Assert.Equal(t.CrowPos!.position.X, crow.crow!.transform.position.X, 3);
        Assert.Equal(t.CrowPos.position.Y, crow.crow.transform.position.Y, 3);
    }

    [Fact]
    public void The_fallen_tree_pays_out_books_its_slot_and_a_daily_reset_brings_it_back()
    {
        using var b = new BossStage();
        var t = Place(b.Stage);
        b.Host.StepSeconds(0.5f);
        int gold = PlayerData.PlayerProp.Gold;
        // Sent as one hit large enough to kill from full health, so the tree goes straight to its
        // death state without any phase switch.
        t.GetDamage(1000, 0, DamageType.None, true, null);
        Assert.Same(t.DeadState, t.stateMachine!.currentState);
        Assert.True(b.Stage.Until(() => t.IsDestroyed, 4f), "the death clip plays out and the tree goes");
        Assert.True(b.Record.IsUnlockBoss(PlayerBoss.LockBoss1));
        // The payout has a configured range, so only its minimum can be required.
        Assert.True(PlayerData.PlayerProp.Gold >= gold + t.EnemyConfig.Gold.Min);
        Assert.True(b.Popups.IsPopupShowing(PopupName.Victory));
        b.Keeper.SetInternetTime(BossStage.T0.AddDays(1));
        // The slot is read again only after the clock has moved on a day and this check has run;
        // it answers true when the boss may spawn again.
        Assert.True(b.Manager.CheckBossSpawn());
        Assert.False(b.Record.IsUnlockBoss(PlayerBoss.LockBoss1));
    }
}
