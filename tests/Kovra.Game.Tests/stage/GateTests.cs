/*
 * Checks how a stage gate treats the hero: when it asks about travelling, what it asks, and what
 * follows a yes, a no or an early exit. Each test builds a GateTestStage around a target MapInfo,
 * walks or places the hero, steps the host, then reads the gate's flags, the popup record or the
 * hero's state. The step lengths matter, because the question comes after Gate.OrdinaryDelay and
 * re-arming becomes possible later still. The popup record keeps closed popups, so a second
 * question shows as a second entry.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

public class GateEntryTests
{
    /// <summary>
    /// The target used by nearly all the tests: zone 3, level 3, which gives map number 303 (3 *
    /// 100 + 3) and scene z3map3.
    /// </summary>
    private static readonly MapInfo Forest3 = new(MapType.Forest, 3);

    [Fact]
    public void Walking_in_blocks_the_display_and_asks_once_half_a_second_later()
    {
        using var g = new GateTestStage(Forest3);
        g.WalkIn();
        Assert.False(g.Gate.isPlayCanExit);
        Assert.True(g.Blocker.activeSelf);
        Assert.Equal(Gate.OrdinaryDelay, g.Gate.timeDelay);

        // Brackets the delay from both sides: nothing is asked after 0.4 s, and exactly one
        // question exists after 0.6 s in total.
        g.Host.StepSeconds(0.4f);
        Assert.Empty(g.Shown(PopupName.Notice));
        g.Host.StepSeconds(0.2f);
        var (_, arg, layer) = Assert.Single(g.Shown(PopupName.Notice));
        Assert.Equal(ParentPopup.Hight, layer);
        var question = Assert.IsType<PopupNotice.Param>(arg);
        Assert.Equal(NoticeType.YesNo, question.NoticeType);
        Assert.False(question.CanOverlay);
        Assert.NotNull(question.CallBack);
        Assert.Same(g.Hero.IdleState, g.Hero.StateMachine.CurrentState);
        // The target is unlocked as the question appears, before any answer: no callback has run
        // at this point.
        Assert.Equal(LevelMapStatus.Unlock, PlayerData.PlayerMapInfo.GetMapStatus(Forest3));   // the target opens
        Assert.Equal(303, PlayerData.PlayerMapInfo.GetHighestLevel());

        // standing in the gate asks nothing more
        g.Popups.Manager.OnCloseScreen(PopupName.Notice);
        g.Host.StepSeconds(3f);
        Assert.Single(g.Shown(PopupName.Notice));
    }

    /// <summary>
    /// The line break in the text has a space on each side, and the comparison is exact. The
    /// village is named without a level, so its 0 must not show up in the text.
    /// </summary>
    [Theory]
    [InlineData(MapType.Forest, 3, "Set off for \n Old Forest Level 3")]
    [InlineData(MapType.Suburban, 12, "Set off for \n Village Outskirts Level 12")]
    [InlineData(MapType.MainVillage, 0, "Set off for \n the village")]
    public void The_question_names_the_zone_and_the_level(MapType zone, int level, string expected)
    {
        using var g = new GateTestStage(new MapInfo(zone, level));
        g.WalkIn();
        g.Host.StepSeconds(0.6f);
        var question = (PopupNotice.Param)g.Shown(PopupName.Notice).Single().Arg!;
        Assert.Equal(expected, question.Content);
        Assert.Equal("Time to go?", question.Title);
    }

    [Fact]
    public void Saying_yes_travels_through_the_loading_screen_to_the_target()
    {
        using var g = new GateTestStage(Forest3);
        g.WalkIn();
        g.Host.StepSeconds(0.6f);
        var question = (PopupNotice.Param)g.Shown(PopupName.Notice).Single().Arg!;
        // Running the callback by hand stands for pressing yes. The loading screen comes up at
        // once and play stays paused behind it.
        question.CallBack!();
        Assert.True(g.Loading!.gameObject.activeSelf);
        Assert.True(g.Paused);
        // The old scene is still current 1.9 s after the yes and the target is current at 2.2 s,
        // so the switch falls between the two checks. Changing the loading time means moving both
        // steps.
        g.Host.StepSeconds(1.9f);
        Assert.Equal("Stage", g.Scene);
        g.Host.StepSeconds(0.3f);
        Assert.Equal("z3map3", g.Scene);
        Assert.False(g.Paused);
        Assert.Equal(303, PlayerData.PlayerMapInfo.GetCurrentMapId());
    }

    [Fact]
    public void Saying_no_leaves_the_hero_at_the_gate_and_play_goes_on()
    {
        using var g = new GateTestStage(Forest3);
        g.WalkIn();
        g.Host.StepSeconds(0.6f);
        Assert.True(g.Paused);
        // Closing the popup without running its callback is the no answer. The pause must end with
        // it, and the 3 s that follow leave time for an unwanted scene change to show.
        g.Popups.Manager.OnCloseScreen(PopupName.Notice);
        g.Host.StepSeconds(3f);
        Assert.False(g.Paused);
        Assert.Equal("Stage", g.Scene);
        Assert.False(g.Loading!.gameObject.activeSelf);
        Assert.True(g.Gate.isPlayEnter);          // still inside: no new question until it walks out and back
    }

    /// <summary>
    /// An exit counts only once the gate allows it. Here the hero is out after 0.3 s, so
    /// isPlayEnter and the blocker stay on, the pending question still arrives, and the later
    /// return is not taken as a new entry.
    /// </summary>
    [Fact]
    public void Leaving_within_the_first_second_does_not_rearm_the_gate()
    {
        using var g = new GateTestStage(Forest3);
        g.WalkIn();
        g.Host.StepSeconds(0.3f);
        g.Hero.transform.position = new Vector3(0, 0, 0);   // out again before the second is up
        g.Host.StepFrames(3);
        Assert.True(g.Gate.isPlayEnter);
        Assert.True(g.Blocker.activeSelf);

        g.Host.StepSeconds(0.3f);                 // the question still comes: the entry stands
        Assert.Single(g.Shown(PopupName.Notice));
        g.Popups.Manager.OnCloseScreen(PopupName.Notice);
        g.Host.StepSeconds(1f);

        // walking back in is still the first entry: nothing new is asked
        g.S.Axis(1);
        // Walks until the hero is within half a unit of the gate's centre, giving up after 200
        // frames. The full second afterwards is longer than the delay, so a new question would
        // have had time to appear.
        Assert.True(g.S.Until(() => g.Hero.transform.position.X > g.Gate.transform.position.X - 0.5f, 200));
        g.S.Axis(0);
        g.Host.StepSeconds(1f);
        Assert.Single(g.Shown(PopupName.Notice));
    }

    /// <summary>
    /// The counterpart of the early exit: 0.6 s up to the question plus 1 s after closing it brings
    /// isPlayCanExit to true, and from then on leaving clears the entry.
    /// </summary>
    [Fact]
    public void After_a_second_leaving_rearms_and_a_new_entry_asks_again()
    {
        using var g = new GateTestStage(Forest3);
        g.WalkIn();
        g.Host.StepSeconds(0.6f);
        g.Popups.Manager.OnCloseScreen(PopupName.Notice);
        g.Host.StepSeconds(1f);
        Assert.True(g.Gate.isPlayCanExit);
        g.WalkInAgainAfterLeaving();
    }

    [Fact]
    public void A_hero_that_appears_inside_the_gate_is_not_asked_anything()
    {
        // With the gate at 0.5 the hero starts inside it. No crossing from outside takes place, so
        // isPlayEnter stays false and no popup of any kind is recorded.
        using var g = new GateTestStage(Forest3, gateX: 0.5f);
        g.Host.StepSeconds(2f);
        Assert.False(g.Gate.isPlayEnter);
        Assert.Empty(g.Popups.Shown);
    }

    [Fact]
    public void A_hero_that_appears_inside_and_jumps_on_the_spot_is_not_asked_anything()
    {
        // The jump takes the head out of the top of the gate and brings it back; the body never left.
        using var g = new GateTestStage(Forest3, gateX: 0.5f);
        g.S.Tap("Jump");
        // Waits for the downward half of the jump before looking for the ground. Without this step
        // the ground check could pass before the hero has even taken off.
        Assert.True(g.S.Until(() => g.Hero.Rb!.velocity.Y < 0, 60));
        Assert.True(g.S.Until(() => g.Hero.Core!._collisionSenses!.Ground, 120), "never landed");
        g.Host.StepSeconds(2f);
        Assert.False(g.Gate.isPlayEnter);
        Assert.Empty(g.Popups.Shown);
        Assert.False(g.Paused);
    }

    [Fact]
    public void Jumping_into_the_gate_asks_only_once_the_hero_has_landed()
    {
        // The gate stands close enough to be reached in mid-jump. Ground is checked right after
        // entry to prove that the hero really came in through the air.
        using var g = new GateTestStage(Forest3, gateX: 3f);
        g.S.Axis(1);
        g.S.Tap("Jump");
        Assert.True(g.S.Until(() => g.Gate.isPlayEnter, 60), "the hero never entered the gate");
        g.S.Axis(0);
        var senses = g.Hero.Core!._collisionSenses!;
        Assert.False(senses.Ground);

        // The ordinary delay has run out by 0.05 s while the hero is still airborne, so the
        // missing question can only be down to the wait for landing. The check on Ground guards
        // that premise if jump height or gravity is tuned.
        g.Host.StepSeconds(Gate.OrdinaryDelay + 0.05f);
        Assert.False(senses.Ground, "landed before the delay: the jump no longer tests the wait");
        Assert.Empty(g.Shown(PopupName.Notice));
        Assert.False(g.Paused);

        Assert.True(g.S.Until(() => g.Shown(PopupName.Notice).Count == 1, 100), "never asked");
        Assert.True(senses.Ground);
        Assert.Same(g.Hero.IdleState, g.Hero.StateMachine.CurrentState);
    }

    [Fact]
    public void A_gate_without_a_target_zone_opens_the_stage_map()
    {
        // An empty MapInfo carries no target. The gate then opens the Gate popup on the default
        // layer in place of the yes/no notice, and the highest level stays 0 because there is no
        // target to unlock.
        using var g = new GateTestStage(new MapInfo());
        g.WalkIn();
        g.Host.StepSeconds(0.6f);
        var (name, _, layer) = Assert.Single(g.Popups.Shown);
        Assert.Equal(PopupName.Gate, name);
        Assert.Equal(ParentPopup.Default, layer);
        Assert.Equal(0, PlayerData.PlayerMapInfo.GetHighestLevel());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_hero_is_turned_to_face_the_gate(bool fromTheRight)
    {
        // The gate is far off at 20 so that it can be tested by calling its method directly. A
        // hero at 22 must end up facing -1 and one at 18 must face 1; the latter is flipped away
        // first, so that the turn is real.
        using var g = new GateTestStage(Forest3, gateX: 20f);
        var move = g.Hero.Core!._movement!;
        g.Hero.transform.position = new Vector3(fromTheRight ? 22f : 18f, 0, 0);
        if (!fromTheRight) move.Flip(true);                // facing away from the gate
        g.Host.StepFrames(2);
        g.Gate.LockButtonSkillAndChangeState();
        Assert.Equal(fromTheRight ? -1 : 1, move.FacingDirection);
    }

    [Fact]
    public void An_attack_in_the_air_becomes_a_fall_and_keeps_its_speed()
    {
        using var g = new GateTestStage(Forest3, gateX: 20f);
        var hero = g.Hero;
        // Four units up, so the hero is off the ground when the attack state is forced on it.
        hero.transform.position = new Vector3(10, 4, 0);
        g.Host.StepFrames(2);
        hero.StateMachine.ChangeState(hero.MeleAttackState);
        hero.Core!._movement!.SetVelocityX(3f);
        // The first call finds an attack in the air: it swaps the state for InAirState and leaves
        // the horizontal speed of 3 alone. The second call finds the hero already in InAirState
        // and sets that speed to 0.
        g.Gate.LockButtonSkillAndChangeState();
        Assert.Same(hero.InAirState, hero.StateMachine.CurrentState);
        Assert.Equal(3f, hero.Rb!.velocity.X, 3);

        g.Gate.LockButtonSkillAndChangeState();           // falling now: the horizontal speed stops
        Assert.Equal(0f, hero.Rb.velocity.X, 3);
    }
}

internal static class GateTestSteps
{
    /// <summary>Takes the hero out of the gate, checks it re-armed, walks back in and expects a second question.</summary>
    public static void WalkInAgainAfterLeaving(this GateTestStage g)
    {
        // Needs a gate that already allows an exit, as the caller checks through isPlayCanExit. A
        // few frames are then stepped so that the gate notices the hero has gone.
        g.Hero.transform.position = new Vector3(0, 0, 0);
        g.Host.StepFrames(3);
        Assert.False(g.Gate.isPlayEnter);
        Assert.False(g.Blocker.activeSelf);
        g.WalkIn();
        g.Host.StepSeconds(0.6f);
        // The count is 2 because the first question, though closed, is still in the record.
        Assert.Equal(2, g.Shown(PopupName.Notice).Count);
    }
}
