/*
 * Tests enemies that are rooted or simply patrol, by placing them in a small stage, moving the
 * hero in or out of reach and waiting for a given state. The flower and tree tests follow the hurt
 * box, which is off while they are dormant, along with waking, turning and striking. The long-neck
 * tests cover its downward reach, the link between head height and neck scale, and the hiding of
 * the head. The early walker has its own controller instead of the shared state machine, so its
 * tests read its facing, velocity and state directly.
 */
using Kovra.Defines;
using Kovra.Enemy;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

/// <summary>The kinds that stay where they stand or creep: the eater flower, the ghost tree, the long-neck, the early walker.</summary>
public class RootedEnemyTests
{
    private static T Place<T>(EnemyStage s, float x, Action<GameObject> build) where T : EnemyBase => s.Place<T>(new Vector2(x, 0), build);

    private static BoxCollider2D HurtBox(EnemyBase e) => e.Core!._combat!.GetComponent<BoxCollider2D>()!;

    /// <summary>
    /// One buffer shared by the calls to Strikable, which clears it before each query. The query
    /// reports into these 16 slots, so a crowded spot could need a larger array.
    /// </summary>
    private static readonly Collider2D?[] s_found = new Collider2D?[16];

    /// <summary>Whether the physics world finds the hurt box where a blade at chest height would meet it.</summary>
    private static bool Strikable(EnemyBase e)
    {
        var box = HurtBox(e);
        var p = e.transform.position;
        Array.Clear(s_found);
        // The circle covers x from 0.7 to 0.1 left of the enemy and heights from 0.9 to 1.5, on
        // all layers. Asking the physics world, not just box.enabled, shows that the collider
        // change has reached it.
        int n = Physics2D.OverlapCircleNonAlloc(new Vector2(p.X - 0.4f, p.Y + 1.2f), 0.3f, s_found!, ~0);
        for (int i = 0; i < n; i++) if (s_found[i] == box) return true;
        return false;
    }

    // ---- eater flower ------------------------------------------------------------------------

    [Fact]
    public void A_closed_flower_has_its_hurt_box_switched_off_and_opened_it_has_the_open_shape()
    {
        using var s = new EnemyStage(new Vector2(-11, 0));
        var e = Place<EaterFlowerEnemy>(s, 2, WildTemplates.BuildEaterFlower);
        s.Host.StepSeconds(0.2f);
        var box = HurtBox(e);
        Assert.IsType<EaterFlower_IdleState>(e.stateMachine!.currentState);
        Assert.False(box.enabled);
        Assert.False(Strikable(e));
        Assert.NotEqual(Vector2.Zero, box.size);              // never a shape of no size
        // Puts the hero 1.5 units ahead of the flower, which stands at 2 and faces left.
        s.HeroAt(0.5f);
        Assert.True(s.Until(() => e.stateMachine!.currentState is EaterFlower_ChargingState, 1f));
        Assert.True(box.enabled);
        Assert.Equal(EaterFlower_IdleState.OpenSize, box.size);
        Assert.Equal(EaterFlower_IdleState.OpenOffset, box.offset);
        Assert.True(Strikable(e));
        // two seconds after it loses the hero it closes again
        s.HeroAt(-11f);
        Assert.True(s.Until(() => e.stateMachine!.currentState is EaterFlower_IdleState, 5f));
        Assert.False(box.enabled);
    }

    [Theory]
    // hero x (flower at 2 facing left) → turns to face him, opens, and bites him
    [InlineData(0.6f, false)]
    [InlineData(3.4f, true)]
    public void The_flower_turns_to_a_hero_opens_for_a_second_and_bites(float heroX, bool behind)
    {
        using var s = new EnemyStage(new Vector2(heroX, 0));
        var e = Place<EaterFlowerEnemy>(s, 2, WildTemplates.BuildEaterFlower);
        int before = s.Hero.Health!.HealthPoints;
        Assert.True(s.Until(() => e.stateMachine!.currentState is EaterFlower_ChargingState, 1f));
        float opened = s.Host.Clock.Time;
        Assert.Equal(behind ? 1 : -1, e.Core!.Movement!.FacingDirection);
        Assert.True(s.Until(() => e.stateMachine!.currentState is EaterFlower_AttackState, 2f));
        // Measures the opening on the stage clock, from the first check that sees the charging
        // state to the first that sees the attack. The range allows for a few steps around one
        // second.
        Assert.InRange(s.Host.Clock.Time - opened, 0.98f, 1.05f);
        Assert.True(s.Until(() => s.Hero.Health.HealthPoints < before, 1f));
        Assert.Equal(before - e.EnemyConfig.Atk, s.Hero.Health.HealthPoints);
        // still in sight: it bites again straight after the bite
        Assert.True(s.Until(() => e.stateMachine!.currentState is EaterFlower_PlayerDetectedState, 1f));
        // A second opening would take about a second, so the 0.2 second limit proves that the
        // flower goes straight from detecting to biting.
        Assert.True(s.Until(() => e.stateMachine!.currentState is EaterFlower_AttackState, 0.2f));
    }

    // ---- ghost tree --------------------------------------------------------------------------

    [Fact]
    public void A_dormant_ghost_tree_cannot_be_hurt_wakes_for_a_hero_near_it_and_stays_awake_with_its_hurt_box_on()
    {
        using var s = new EnemyStage(new Vector2(-11, 0));
        var e = Place<GhostTree>(s, 2, WildTemplates.BuildGhostTree);
        s.Host.StepSeconds(0.3f);
        Assert.IsType<GhostTree_IdleState>(e.stateMachine!.currentState);
        Assert.False(HurtBox(e).enabled);
        // beyond its behind-sight, even within its front sight, it sleeps on
        float wake = e.EnemyConfig.Vision.Behind / 100f, sight = e.EnemyConfig.Vision.Front / 100f;
        // Guards the test's own premise: the next hero position, wake + 1 from the tree, must lie
        // inside front sight, or staying asleep would prove nothing.
        Assert.True(sight > wake + 1);
        s.HeroAt(2 - wake - 1f);
        s.Host.StepSeconds(0.5f);
        Assert.IsType<GhostTree_IdleState>(e.stateMachine!.currentState);
        // Now the hero is wake - 1 away. If wake were 4, he would have stood at -3, 5 units off,
        // and would now be at -1, 3 units off.
        s.HeroAt(2 - wake + 1f);
        Assert.True(s.Until(() => e.stateMachine!.currentState is GhostTree_ChargingState, 1f));
        // the hero leaves during the wake-up: the tree waits awake
        s.HeroAt(-11f);
        Assert.True(s.Until(() => e.stateMachine!.currentState is GhostTree_Temp_IdleState, 2f));
        Assert.True(HurtBox(e).enabled);
        // Waiting another second without a hero shows that the tree does not fall dormant again
        // and switch its hurt box off.
        s.Host.StepSeconds(1f);
        Assert.IsType<GhostTree_Temp_IdleState>(e.stateMachine!.currentState);
        Assert.True(HurtBox(e).enabled);
    }

    [Theory]
    // hero x (tree at 2 facing left) → what it does once awake
    [InlineData(1.0f, "melee")]     // within its strike reach ahead
    [InlineData(-1.2f, "shot")]     // ahead, beyond the strike, near enough to wake it
    [InlineData(4.0f, "melee")]     // behind: it turns, and he is in reach
    public void An_awake_tree_strikes_close_shoots_far_and_turns_to_a_hero_behind(float heroX, string answer)
    {
        using var s = new EnemyStage(new Vector2(heroX, 0));
        var e = Place<GhostTree>(s, 2, WildTemplates.BuildGhostTree);
        bool melee = false, shot = false;
        s.Until(() =>
        {
            // The flags latch, and polling stops at the first strike of either sort. Checking both
            // afterwards also rejects a tree that did nothing within 4 seconds.
            melee |= e.stateMachine!.currentState is GhostTree_MeleAttackState;
            shot |= e.stateMachine!.currentState is GhostTree_RangeAttackState;
            return melee || shot;
        }, 4f);
        Assert.Equal(answer == "melee", melee);
        Assert.Equal(answer == "shot", shot);
        if (!shot) return;
        // Health is read once the shot state is seen, so the loss awaited next comes from the
        // branch in flight.
        int before = s.Hero.Health!.HealthPoints;
        Assert.True(s.Until(() => s.Hero.Health.HealthPoints < before, 2f), "the thrown branch should reach the hero");
    }

    // ---- long-neck ---------------------------------------------------------------------------

    [Theory]
    // hero height below the long-neck → whether it attacks
    [InlineData(1.5f, true)]
    [InlineData(2.5f, false)]
    public void The_long_neck_reaches_down_only_two_units(float below, bool attacks)
    {
        // The block is centred 2 below the wanted height and is 4 tall, so its top lies exactly at
        // below. It spans x from 1 to 7, which puts the long-neck at 2.2 on top and leaves the
        // hero at -0.5 on the lower ground.
        using var s = new EnemyStage(new Vector2(-11, 0), () =>
            Kovra.Stage.StageKit.Solid("Ledge", new Vector2(4, below - 2), new Vector2(6, 4), Color.Brown, Color.Green));
        s.HeroAt(-0.5f);
        var e = s.Place<LongNeck>(new Vector2(2.2f, below), WildTemplates.BuildLongNeck);
        bool stretched = false;
        // Compares with the enemy's own BeforeAttack instance. In the case out of reach the state
        // is not seen, and the wait runs its full 3 seconds.
        s.Until(() => { stretched |= e.stateMachine!.currentState == e.BeforeAttack; return stretched; }, 3f);
        Assert.Equal(attacks, stretched);
    }

    [Fact]
    public void The_neck_stretches_the_head_to_a_unit_and_a_half_above_the_hero_and_the_strike_passes_through_invisibility()
    {
        using var s = new EnemyStage(new Vector2(-1.5f, 0));
        var e = Place<LongNeck>(s, 2, WildTemplates.BuildLongNeck);
        var head = e.Head!;
        Assert.False(head.gameObject.activeSelf);
        Assert.True(s.Until(() => e.stateMachine!.currentState == e.BeforeAttack, 3f));
        Assert.True(head.gameObject.activeSelf);
        Assert.True(s.Until(() => e.stateMachine!.currentState is LongNeck_AttackState, 2f));
        var skull = head.skeleton!.transform;
        Assert.Equal(s.Hero.transform.position.Y + LongNeck.HeadAboveHero, skull.position.Y, 1);
        // The neck's scale is the head's local height divided by head.scale, plus 2, so neck and
        // head must move together.
        Assert.Equal(skull.localPosition.Y / head.scale + 2, head.neck!.transform.localScale.Y, 2);
        int before = s.Hero.Health!.HealthPoints;
        // The hero turns invisible after the attack state has begun, so this tests the strike
        // itself and not whether the enemy can notice him.
        s.Hero.IsInvi = true;
        Assert.True(s.Until(() => s.Hero.Health.HealthPoints < before, 1.5f), "the strike finds an invisible hero on its line");
        s.Hero.IsInvi = false;
        Assert.True(s.Until(() => e.stateMachine!.currentState == e.AfterAttack, 2f));
        Assert.True(s.Until(() => !head.gameObject.activeSelf, 2f));
    }

    [Fact]
    public void The_neck_scale_follows_the_head_height()
    {
        using var s = new EnemyStage(new Vector2(-11, 0));
        var e = Place<LongNeck>(s, 2, WildTemplates.BuildLongNeck);
        var head = e.Head!;
        head.gameObject.SetActive(true);
        // With the same formula, 0.7 / head.scale + 2 = 7 holds for a head.scale of 0.14.
        head.skeleton!.transform.localPosition = new Vector3(0, 0.7f, 0);
        // Called directly with no step after the head is moved, so no state can shift it before
        // the scale is read.
        head.StretchNeck();
        Assert.Equal(7f, head.neck!.transform.localScale.Y, 3);
    }

    [Fact]
    public void Killing_the_long_neck_mid_attack_hides_its_head_at_once()
    {
        using var s = new EnemyStage(new Vector2(-1.5f, 0));
        var e = Place<LongNeck>(s, 2, WildTemplates.BuildLongNeck);
        Assert.True(s.Until(() => e.Head!.gameObject.activeSelf, 3f));
        e.GetDamage(1000, 0, DamageType.None, true, null);
        // No step runs after the hit, so the head must be hidden within the GetDamage call. The
        // body may take up to 3 seconds more to go.
        Assert.False(e.Head!.gameObject.activeSelf);
        Assert.True(s.Until(() => !e, 3f));
    }

    // ---- the early walker --------------------------------------------------------------------

    [Fact]
    public void The_early_walker_walks_turns_at_walls_and_ledges_and_is_destroyed_when_its_health_runs_out()
    {
        using var s = new EnemyStage(new Vector2(-11, 0));
        BaseEnemyController w = null!;
        s.Host.World.Build(() =>
        {
            var go = new GameObject("Walker");
            go.transform.position = new Vector3(19, 0, 0);
            WildTemplates.BuildLegacyWalker(go);
            w = go.GetComponent<BaseEnemyController>()!;
        });
        s.Host.Step();
        Assert.Equal(1, w.facingDirection);
        Assert.True(s.Until(() => w.facingDirection == -1, 3f), "the east wall should turn it");
        // The part that moves is the alive child, so position and velocity are read from it and
        // not from the root object.
        var body = w.alive!.transform;
        Assert.True(body.position.X < 22);
        Assert.True(s.Until(() => w.aliveRb!.velocity.X < -1f, 1f));
        Assert.True(s.Until(() => w.facingDirection == 1, 20f), "the west wall should turn it back");
        // Damage equal to the remaining health is enough to kill: the state changes within the
        // call, and the object is gone after the next step.
        w.Damage(w.currentHealth);
        Assert.Equal(BaseEnemyController.State.Dead, w.currentState);
        s.Host.Step();
        Assert.False(w);
    }

    [Fact]
    public void An_early_walker_without_its_body_stands_still_without_failing()
    {
        using var s = new EnemyStage(new Vector2(-11, 0));
        BaseEnemyController w = null!;
        s.Host.World.Build(() =>
        {
            var go = new GameObject("Walker");
            go.transform.position = new Vector3(4, 0, 0);
            WildTemplates.BuildLegacyWalker(go);
            // Renaming the child inside the same Build call hides it from a lookup by name before
            // the walker gets to run a step.
            go.transform.Find("alive")!.gameObject.name = "elsewhere";
            w = go.GetComponent<BaseEnemyController>()!;
        });
        s.Host.StepSeconds(1f);
        Assert.Null(w.aliveRb);
        Assert.Empty(s.Stage.Save.Errors);
    }
}
