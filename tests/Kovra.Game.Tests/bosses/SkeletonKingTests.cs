/*
 * Checks the great skeleton boss, the wisps that heal it, and the two zone-3 mini-boss stages it
 * shares with another boss. KingYard builds the king with its wake zone and wisps, and its Until
 * and Trace step the game while watching the current state. The king's tests mostly place the hero
 * and let the boss choose, while the wisp tests keep the king dormant and force the cast, so that
 * nothing else changes its health. The stage tests load the real scenes and run the fight through
 * to the opened way out. Cooldowns and delays are read from the boss where possible and waited for
 * in game time.
 */
using Kovra.Defines;
using Kovra.Enemy;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Stage;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

/// <summary>The great skeleton in the enemy yard, built from its stage template (king, wake zone, wisps).</summary>
public sealed class KingYard : IDisposable
{
    /// <summary>
    /// Arena is the root of the template and King a component somewhere below it; both are set
    /// while the world is being built. Disposing the yard disposes S.
    /// </summary>
    public readonly EnemyStage S;
    public SkeletonKing King = null!;
    public GameObject Arena = null!;

    /// <summary>
    /// The tune callback runs inside the build, before any frame is stepped, so it can change the
    /// king's settings ahead of his first frame.
    /// </summary>
    public KingYard(float heroX, float kingX = 16f, Action<SkeletonKing>? tune = null)
    {
        S = new EnemyStage(new Vector2(heroX, 0));
        S.Host.World.Build(() =>
        {
            var template = Resources.Load<GameObject>(SkeletonKingLooks.TemplatePath)!;
            Arena = Behaviour.Instantiate(template, new Vector3(kingX, 0, 0), 0);
            King = Arena.GetComponentInChildren<SkeletonKing>(true)!;
            tune?.Invoke(King);
        });
        S.Host.StepFrames(3);
    }

    public GameHost Host => S.Host;
    public Player.Player Hero => S.Hero;
    public State? Current => King.stateMachine?.currentState;
    public bool Until(Func<bool> c, float seconds = 8f) => S.Until(c, seconds);

    /// <summary>
    /// Turns a state object into the short word the tests compare with. Matching is by identity
    /// with the king's own state objects, and anything not listed gives a question mark. The words
    /// grab, stomp, skulls and call are repeated in the Skills list, so they have to be changed in
    /// both places.
    /// </summary>
    public static string Name(SkeletonKing k, State? st) =>
        st == k.IdleState2 ? "dormant" : st == k.AwakeState ? "rise" : st == k.IdleState ? "idle" : st == k.MoveState ? "walk"
        : st == k.PlayerDetectState ? "detect" : st == k.Hunger ? "grab" : st == k.Hunger_Move ? "grab-wait" : st == k.Hunger_Return ? "grab-end"
        : st == k.Stomp ? "stomp" : st == k.Exploding_Skulls ? "skulls" : st == k.Necromancy ? "call" : st == k.DeadState ? "dead" : "?";

    /// <summary>The states the king passes through until <paramref name="stop"/> or the time is up.</summary>
    public List<string> Trace(Func<string, bool> stop, float seconds)
    {
        // The state is looked at once per check and noted only when it differs from the last one,
        // so idle, idle, walk, walk, stomp becomes idle, walk, stomp. The state that ends the
        // trace is included. When the time runs out instead, the last entry is simply the state at
        // that moment.
        var seen = new List<string>();
        Until(() =>
        {
            var n = Name(King, Current);
            if (seen.Count == 0 || seen[^1] != n) seen.Add(n);
            return stop(n);
        }, seconds);
        return seen;
    }

    public void Dispose() => S.Dispose();
}

public class SkeletonKingTests
{
    /// <summary>
    /// The states that count as using a skill, in the words given by KingYard.Name.
    /// </summary>
    private static readonly string[] Skills = { "grab", "stomp", "skulls", "call" };

    [Fact]
    public void The_king_lies_dormant_and_dark_until_the_hero_walks_into_its_wake_zone_which_then_goes_away()
    {
        using var y = new KingYard(-10f);
        // The hero stands 26 units away, outside the zone, so four quiet seconds must change
        // nothing.
        y.Host.StepSeconds(4f);
        Assert.Same(y.King.IdleState2, y.Current);
        Assert.False(y.King.eyeTrail!.activeSelf);
        Assert.False(y.King.smoke!.gameObject.activeSelf);
        var zone = y.Arena.GetComponentInChildren<CheckPlayerInAppearAnimZone>(true)!;

        // Now 12 units from the king, the hero is inside the wake zone. The eyes are waited for
        // separately because they light part of the way through the rise and not at its start.
        y.S.HeroAt(4f);
        Assert.True(y.Until(() => y.Current == y.King.AwakeState, 1f));
        Assert.True(y.Until(() => y.King.eyeTrail.activeSelf, 3f), "the eyes light at the rise's event");
        Assert.True(y.King.smoke.gameObject.activeSelf);
        Assert.False(zone.gameObject.activeSelf);
        // After the rise the king may be walking or already facing the hero when the test looks,
        // so either state will do.
        Assert.True(y.Until(() => y.Current == y.King.MoveState || y.Current == y.King.PlayerDetectState, 3f));
    }

    /// <summary>
    /// The king stands at x 16, so a distance of 10 puts the hero at x 6. At 14 both the claw and
    /// the skulls could reach him, and the claw wins while it is ready.
    /// </summary>
    [Theory]
    // hero's distance in front of the king (which faces him) → its first skill
    [InlineData(10f, "grab")]       // beyond the claw's least reach
    [InlineData(14f, "grab")]       // the claw before the skulls while it is ready
    [InlineData(5.5f, "stomp")]     // too close for the claw: it walks in and stomps
    public void The_first_skill_follows_the_heros_distance(float distance, string first)
    {
        using var y = new KingYard(16f - distance);
        var seen = y.Trace(n => Skills.Contains(n), 10f);
        Assert.Equal(first, seen[^1]);
        // The king must finish rising and pass through idle before he attacks, whichever skill
        // comes first.
        Assert.Equal(new[] { "rise", "idle" }, seen.Take(2));
    }

    [Fact]
    public void With_the_claw_cooling_down_a_far_hero_gets_the_skull_spray_and_a_hero_within_four_units_is_ignored()
    {
        // The hero starts 14 units away, where the claw is the first choice. Once it has been
        // used, he is put back at the same distance, so the cooldown is the difference that now
        // brings the skulls.
        using var y = new KingYard(2f);
        Assert.True(y.Until(() => y.Current == y.King.Hunger, 8f));
        Assert.True(y.Until(() => y.Current == y.King.IdleState || y.Current == y.King.MoveState, 6f), "the claw comes back");
        // Confirms that the claw is still cooling down, without which the next step would not test
        // the fallback.
        Assert.False(y.King.CanUseSKill(SkeletonKing.SkillType.Hunger));
        y.S.HeroAt(y.King.transform.position.X - 14f);
        Assert.True(y.Until(() => y.Current == y.King.Exploding_Skulls, 4f));

        // close by, with every skill ready, the king only walks
        y.King.stateMachine!.ChangeState(y.King.IdleState);
        // The keys are copied to a list first because the loop writes to the dictionary it takes
        // them from. Making every skill ready shows that it is the distance of 2.5 units, and no
        // cooldown, that holds the king back.
        foreach (var k in y.King._dictSkill.Keys.ToList()) y.King._dictSkill[k] = true;
        y.S.HeroAt(y.King.transform.position.X - 2.5f);
        // The stop test never says yes, so the trace covers the full 1.5 s.
        var seen = y.Trace(_ => false, 1.5f);
        Assert.DoesNotContain(seen, n => Skills.Contains(n));
    }

    [Fact]
    public void A_skill_waits_for_its_cooldown_and_the_cooldown_stands_still_while_the_game_is_paused()
    {
        using var y = new KingYard(-10f);
        float cd = y.King.Skill(SkeletonKing.SkillType.Stomp)!.CD;
        y.King.UseSkill(SkeletonKing.SkillType.Stomp);
        Assert.False(y.King.CanUseSKill(SkeletonKing.SkillType.Stomp));
        y.King.UseSkill(SkeletonKing.SkillType.Stomp);          // not ready: nothing more is scheduled
        // The pause lasts longer than the whole cooldown, so a timer running on real time would be
        // done by the end of it. The time scale is static, hence the finally block.
        Time.timeScale = 0f;
        try { y.Host.StepSeconds(cd + 1f); }
        finally { Time.timeScale = 1f; }
        Assert.False(y.King.CanUseSKill(SkeletonKing.SkillType.Stomp));
        // Brackets the end of the cooldown: not ready 0.2 s before it, ready 0.2 s after it.
        y.Host.StepSeconds(cd - 0.2f);
        Assert.False(y.King.CanUseSKill(SkeletonKing.SkillType.Stomp));
        y.Host.StepSeconds(0.4f);
        Assert.True(y.King.CanUseSKill(SkeletonKing.SkillType.Stomp));
        Assert.True(y.King.CanUseSkill());
    }

    /// <summary>
    /// With a blade damage of d, an uncoated blade costs the king nothing and turns back, a fire
    /// blade costs d and a holy one 4 * d.
    /// </summary>
    [Theory]
    // coating → turned back at the hero, the king's loss
    [InlineData(DamageType.None, true, 0)]
    [InlineData(DamageType.Holy, false, 4)]
    [InlineData(DamageType.Fire, false, 1)]
    public void Uncoated_blades_fly_back_and_a_holy_blade_hurts_four_times(DamageType coating, bool turned, int times)
    {
        using var y = new KingYard(9f);
        y.S.Stage.Tap("Skill1");
        var blade = Assert.Single(CombatKit.Blades());
        // The coating is put on the blade already in flight, which spares the test from preparing
        // the hero's equipment.
        blade._damageType = coating;
        // Both numbers are read before the hit, because the blade may be turned back or switched
        // off by the time they are compared.
        int health = y.King.GetHealth!.HealthPoints, damage = blade.Damage;
        // Waits for whichever end comes first: the blade turned against the hero, the king hurt,
        // or the blade gone.
        Assert.True(y.Until(() => !blade.IsPlayerBullet || y.King.GetHealth.HealthPoints < health || !blade.gameObject.activeSelf, 2f));
        y.Host.StepFrames(2);
        Assert.Equal(turned, !blade.IsPlayerBullet);
        Assert.Equal(health - times * damage, y.King.GetHealth.HealthPoints);
    }

    [Fact]
    public void The_first_call_of_wisps_comes_forty_seconds_after_the_king_first_chooses_a_skill()
    {
        using var y = new KingYard(6f);
        // The fight runs for the whole delay, so the hero must not be killed before the call
        // comes.
        y.Hero.Health!.canHit = false;
        // The delay counts from the king's first choice of a skill, so the test lines up its own
        // clock with that state before it starts waiting.
        Assert.True(y.Until(() => y.Current == y.King.PlayerDetectState, 6f));
        float delay = y.King.TimeDelayNecromancyUse1stTime;
        // No call may come until half a second before the delay is over, and then it has one
        // second to appear, which pins it to within about half a second of the set time.
        var before = y.Trace(_ => false, delay - 0.5f);
        Assert.DoesNotContain("call", before);
        Assert.True(y.Until(() => y.Current == y.King.Necromancy, 1f));
        Assert.True(y.Until(() => y.King.Wisps.All(w => w.IsUsing), 3f), "the three wisps start at the end of the cast");
    }
}

public class WispTests
{
    /// <summary>A dormant king at 100 of 1000 health with the hero out of reach and unhurtable.</summary>
    private static KingYard Hurt(int wisps = 3)
    {
        // At x -10 the hero stays out of the wake zone, so the king does nothing on his own. A
        // health of 100 out of 1000 leaves plenty of room, so a heal is never cut short by the
        // maximum.
        var y = new KingYard(-10f);
        y.Hero.Health!.canHit = false;
        y.King.GetHealth!.SetupHealth(100, 1000);
        // Fewer wisps make the sums easy to follow, since each one heals on its own account.
        y.King.wisps = y.King.wisps.Take(wisps).ToArray();
        // A cooldown of 1000 s outlasts these tests, so the wisps are not called a second time.
        // The skill's enum value serves as the index into the table, so the two must stay in the
        // same order.
        y.King.extraData2.ExtraConfig[(int)SkeletonKing.SkillType.Necromancy].CD = 1000f;
        return y;
    }

    /// <summary>
    /// Forces the calling state instead of waiting for the king to choose it, then waits until the
    /// wisps that were switched on have begun their flight.
    /// </summary>
    private static void Cast(KingYard y)
    {
        y.King.stateMachine!.ChangeState(y.King.Necromancy);
        Assert.True(y.Until(() => y.King.Wisps.Where(w => w.gameObject.activeSelf).All(w => w.IsUsing), 3f));
    }

    [Fact]
    public void A_cast_calls_the_idle_wisps_and_skips_those_still_healing()
    {
        using var y = Hurt();
        // Calling takes two steps: SummonWisps switches the idle wisps on, and StartWisps sets
        // them in use. The checks after each call keep the two apart.
        y.King.SummonWisps();
        Assert.All(y.King.Wisps, w => Assert.True(w.gameObject.activeSelf));
        y.King.StartWisps();
        Assert.All(y.King.Wisps, w => Assert.True(w.IsUsing));
        var w0 = y.King.Wisps[0];
        var start = w0.curvePath!.firstPoint;
        y.Host.StepSeconds(3f);
        Assert.NotEqual(start, w0.transform.position);      // flying its loop

        // The killed wisp needs time to fade before it is switched off, and only then does it
        // count as idle for the next call.
        y.King.Wisps[1].GetHealth!.TakeDamage(100, false, 0, DamageType.None, true, null);
        y.Host.StepSeconds(2f);                             // faded away
        Assert.False(y.King.Wisps[1].gameObject.activeSelf);
        y.King.SummonWisps();                               // only the killed one is idle
        Assert.True(y.King.Wisps[1].gameObject.activeSelf);
        // A wisp called again must not keep anything of its earlier life: its health is full, it
        // is back at the first point of its path, and it is not in use until it is started.
        Assert.Equal(y.King.Wisps[1].EnemyConfig.Health, y.King.Wisps[1].GetHealth!.HealthPoints);
        Assert.Equal(y.King.Wisps[1].transform.position, y.King.Wisps[1].curvePath!.firstPoint);
        Assert.False(y.King.Wisps[1].IsUsing);
    }

    /// <summary>
    /// With a life of 55 s, a wisp heals at 10, 20, 30, 40 and 50 s: 100 + 5 * 5 = 125, and 30 more
    /// at its end make 155. Killed at 54.5 s it has given the five heals only, and killed at 25 s
    /// just two, which makes 110.
    /// </summary>
    [Theory]
    // killed after (seconds; none: never) → the king's health at the end: 100 + 5 a full interval (+30 when it expired)
    [InlineData(-1f, 155)]
    [InlineData(54.5f, 125)]   // killed just before it would expire: no parting heal
    [InlineData(25f, 110)]
    public void A_wisp_heals_five_every_ten_seconds_and_thirty_when_it_expires_unless_killed_first(float killAt, int health)
    {
        using var y = Hurt(1);
        var w = y.King.Wisps[0];
        w.timeDisable = 55f;
        Cast(y);
        if (killAt > 0)
        {
            y.Host.StepSeconds(killAt);
            w.GetHealth!.TakeDamage(100, false, 0, DamageType.None, true, null);
            Assert.Equal(1, w.DeadCount);
        }
        // The time already spent is taken off, so each row covers the same 70 s after the cast.
        // That is beyond the 55 s life, so a heal after the wisp's death would show in the sum.
        y.Host.StepSeconds(70f - Math.Max(0, killAt));
        Assert.Equal(health, y.King.GetHealth!.HealthPoints);
        Assert.False(w.gameObject.activeSelf);
    }

    /// <summary>
    /// A wisp's own death count is compared, so 1 means it was counted exactly once, whether the
    /// hero or the king's fall ended it.
    /// </summary>
    [Theory]
    // wisps called up, of them killed by the hero first → each wisp's deaths after the king falls
    [InlineData(false, false, new[] { 0, 0, 0 })]   // never called: sent away uncounted
    [InlineData(true, false, new[] { 1, 1, 1 })]
    [InlineData(true, true, new[] { 1, 1, 1 })]     // the one already killed is not counted again
    public void The_kings_death_sends_every_wisp_away_counting_each_once(bool called, bool killOne, int[] deaths)
    {
        using var y = Hurt();
        if (called) Cast(y);
        if (killOne)
        {
            y.King.Wisps[0].GetHealth!.TakeDamage(100, false, 0, DamageType.None, true, null);
            // Half a second lets the first death get under way before the king falls, which is
            // when a second count could happen.
            y.Host.StepSeconds(0.5f);
        }
        y.King.GetHealth!.TakeDamage(5000, false, 0, DamageType.Holy, true, null);
        y.Host.StepSeconds(3f);
        Assert.Equal(deaths, y.King.Wisps.Select(w => w.DeadCount));
        Assert.All(y.King.Wisps, w => Assert.False(w.gameObject.activeSelf && w.IsUsing));
    }

    [Fact]
    public void Touching_a_wisp_hurts_the_hero_by_one()
    {
        using var y = Hurt(1);
        Cast(y);
        // Hurt had made the hero untouchable to protect him during the cast, so this has to be
        // undone before contact can cost him anything.
        y.Hero.Health!.canHit = true;
        var w = y.King.Wisps[0];
        int before = y.Hero.Health.HealthPoints;
        y.S.HeroAt(w.transform.position.X);
        y.Hero.transform.position = new Vector3(w.transform.position.X, w.transform.position.Y - 1f, 0);
        // The body is moved along with the transform so that both agree on where he is. Without
        // gravity and speed he stays at the wisp during the two frames instead of dropping away.
        if (y.Hero.Rb is { } rb) { rb.position = new Vector2(w.transform.position.X, w.transform.position.Y - 1f); rb.gravityScale = 0; rb.velocity = Vector2.Zero; }
        y.Host.StepFrames(2);
        Assert.Equal(before - 1, y.Hero.Health.HealthPoints);
    }
}

/// <summary>The zone-3 mini-boss stages as shipped: each piece, its boss from the map, the barrier to the way out.</summary>
public class ForestMiniBossStageTests
{
    /// <summary>
    /// The same course is run for both bosses. The slot ties three things together: the boss on the
    /// map, the barrier and the saved unlock must all carry it.
    /// </summary>
    [Theory]
    [InlineData("z3map4", PlayerBoss.LockMiniBoss5, EnemyType.MiniBossBirdOfDeath)]
    [InlineData("z3map8", PlayerBoss.LockMiniBoss6, EnemyType.Gashadokuro)]
    public void The_boss_guards_its_arena_and_its_death_opens_the_way_to_the_end_gate(string scene, PlayerBoss slot, EnemyType kind)
    {
        using var save = new SaveHost();
        StageScenes.Register(save.Host.Scenes);
        save.Host.Scenes.LoadNow(scene);
        var host = save.Host;
        Player.Player? Hero() => GameObject.FindObjectOfType<StageEntry>()?.Hero;
        for (int i = 0; i < 300 && Hero()?.StateMachine.CurrentState is null; i++) host.Step();
        var hero = Hero()!;
        host.StepSeconds(1f);
        // Single also checks that the stage holds exactly one boss spawn, inactive objects
        // included.
        var spawn = host.World.FindObjectsOfType<BossSpawn>(true).Single();
        var boss = spawn.GetComponent<EnemyBase>()!;
        var barrier = GameObject.FindObjectOfType<CheckBossTrigger>(true)!;
        Assert.Equal(slot, spawn.bossType);
        Assert.Equal(kind, boss.EnemyType);
        Assert.Equal(slot, barrier.bossType);
        Assert.True(boss.gameObject.activeSelf);
        Assert.True(barrier.gameObject.activeSelf);
        // The health is compared with the configuration of this kind of enemy, so a boss started
        // with other values is noticed.
        Assert.Equal((int)GameConfig.Instance!.GetConfigEnemy(kind)!.Config!.Health, boss.GetHealth!.HealthPoints);

        // Moves the transform and, if there is one, the physics body to the same point, and clears
        // the speed so that he does not carry on with an earlier movement.
        void Put(float x)
        {
            hero.transform.position = new Vector3(x, 12.05f, 0);
            if (hero.Rb is { } rb) { rb.position = new Vector2(x, 12.05f); rb.velocity = Vector2.Zero; }
        }
        hero.Health!.canHit = false;
        Put(boss.transform.position.X - 12f);
        // The boss gets time to notice the hero and begin its fight, so it is killed in play and
        // not while still waiting.
        host.StepSeconds(3f);
        boss.GetHealth.TakeDamage(boss.GetHealth.HealthPoints, false, 0, DamageType.Holy, true, null);
        host.StepSeconds(4f);
        Assert.True(boss.IsDestroyed);
        // The kill has to reach the player's saved progress as well as open the barrier; one could
        // work without the other.
        Assert.True(PlayerData.PlayerBossManager.IsUnlockBoss(slot));
        Assert.False(barrier.gameObject.activeSelf);
        // The announcement is closed by hand so that the hero can go on to the gate. The null
        // checks let the test pass this point when no popup manager or overlay exists.
        PopupManager.Instance?.bossSlay?.CloseAnnounce();
        host.StepSeconds(1f);
        Put(93f);
        var end = host.World.FindObjectsOfType<Gate>().Single(g => g.mapInfo.isEndGate);
        // Steps until the gate notices the hero, for at most 300 steps.
        Assert.True(Enumerable.Range(0, 300).Any(_ => { host.Step(); return end.isPlayEnter; }), "the end gate is reached");
        Assert.True(save.Errors.Count == 0, string.Join("\n", save.Errors));
    }

    [Fact]
    public void In_its_stage_the_great_skeleton_lies_dormant_until_the_hero_comes_into_its_arena()
    {
        using var save = new SaveHost();
        StageScenes.Register(save.Host.Scenes);
        save.Host.Scenes.LoadNow("z3map8");
        var host = save.Host;
        Player.Player? Hero() => GameObject.FindObjectOfType<StageEntry>()?.Hero;
        for (int i = 0; i < 300 && Hero()?.StateMachine.CurrentState is null; i++) host.Step();
        var hero = Hero()!;
        var king = GameObject.FindObjectOfType<SkeletonKing>(true)!;
        host.StepSeconds(1f);
        Assert.Same(king.IdleState2, king.stateMachine!.currentState);
        // The wisps must already belong to the king in the stage but stay switched off until he
        // calls them.
        Assert.Equal(3, king.Wisps.Length);
        Assert.True(king.Wisps.All(w => !w.gameObject.activeSelf));
        // He is put 14 units in front of the king, inside the wake zone as the stage places it.
        hero.transform.position = new Vector3(king.transform.position.X - 14f, 12.05f, 0);
        if (hero.Rb is { } rb) { rb.position = new Vector2(king.transform.position.X - 14f, 12.05f); rb.velocity = Vector2.Zero; }
        // Stops at the first state other than the dormant one, so the check below sees what the
        // king wakes into and not a later state.
        for (int i = 0; i < 200 && king.stateMachine.currentState == king.IdleState2; i++) host.Step();
        Assert.Same(king.AwakeState, king.stateMachine.currentState);
    }
}
