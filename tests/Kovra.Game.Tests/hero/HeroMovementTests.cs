/*
 * Drives the hero with axis and button input through a small physics stage and checks running,
 * jumping, landing and wall sliding. Each test starts a fresh host, lets the hero settle or fall,
 * and steps frames of 0.02 s until a state is reached or a frame limit runs out. The ground lies
 * at height 0, and the wall tests drop the hero into a shaft at x 33.5 and steer it left. Results
 * are read from the state, the velocity, the position and the count of jumps left.
 */
using Kovra.Player;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

public class HeroMovementTests
{
    [Fact]
    public void The_hero_starts_standing_on_the_ground_with_full_health()
    {
        using var s = new HeroStageHost();
        s.Frames(20);
        Assert.IsType<PlayerIdleState>(s.State);
        Assert.InRange(s.Pos.Y, -0.05f, 0.05f);
        Assert.Equal(5, s.Hero.Health!.HealthPoints);
    }

    [Fact]
    public void Two_jumps_then_a_third_press_is_refused_until_the_ground()
    {
        using var s = new HeroStageHost();
        s.Frames(10);
        s.Tap("Jump");
        Assert.IsType<PlayerJumpState>(s.State);
        Assert.Equal(1, s.Hero.JumpState.AmountOfJumpsLeft);
        s.Frames(8);
        float firstHeight = s.Pos.Y;
        Assert.True(firstHeight > 1f);
        s.Tap("Jump");
        Assert.Equal(0, s.Hero.JumpState.AmountOfJumpsLeft);
        Assert.Equal(PlayerAnimState.jumpUp2, s.Hero.Anim!.Current);
        Assert.True(s.Velocity.Y > 10f);
        Assert.True(s.Until(() => s.Velocity.Y < 0, 60));
        float falling = s.Velocity.Y;
        s.Tap("Jump");                                   // third press: nothing rises
        Assert.True(s.Velocity.Y <= falling + 0.01f);
        // The hero may still be in the state of its second jump, so the state's type alone proves
        // nothing. A TimeLeft above 0.4 would mean that a new jump has just begun.
        Assert.False(s.State is PlayerJumpState { TimeLeft: > 0.4f });
        Assert.True(s.Until(() => s.State is PlayerIdleState, 200));
        Assert.Equal(2, s.Hero.JumpState.AmountOfJumpsLeft);
    }

    [Theory]
    [InlineData(0.10f, true)]    // pressed shortly before landing: jumps on touching down
    [InlineData(0.16f, true)]
    [InlineData(0.32f, false)]   // pressed too early: the press lapses
    public void The_jump_buffer_counts_a_press_made_shortly_before_landing(float secondsBeforeLanding, bool jumps)
    {
        // both jumps used, falling: a press does nothing in the air, only the buffer can make it count
        static void UseBothJumps(HeroStageHost h)
        {
            h.Frames(5);
            h.Tap("Jump");
            h.Frames(10);
            h.Tap("Jump");
            Assert.True(h.Until(() => h.Velocity.Y < 0, 80));
        }
        int fallFrames = 0;
        // A first run with the same input measures how many frames the fall takes. The second run
        // relies on falling for just as long, so both must go through UseBothJumps unchanged.
        using (var probe = new HeroStageHost())
        {
            UseBothJumps(probe);
            while (probe.State is not (PlayerLandState or PlayerIdleState) && fallFrames < 300) { probe.Frames(1); fallFrames++; }
        }
        using var s = new HeroStageHost();
        UseBothJumps(s);
        Assert.Equal(0, s.Hero.JumpState.AmountOfJumpsLeft);
        // Counts back from the landing: 0.10 s is 5 frames, so the press comes at fallFrames - 6,
        // and 0.32 s is 16, so at fallFrames - 17. Rounding matters because the float division can
        // land just under a whole number, which the cast would cut down by one.
        int pressAt = fallFrames - (int)MathF.Round(secondsBeforeLanding / 0.02f) - 1;
        s.Frames(pressAt);
        Assert.True(s.Pos.Y > 0.3f);                     // still in the air when pressed
        s.Tap("Jump");                                   // press and release: no held button to fall back on
        s.Frames(14);
        // Both jumps were used up, so being above 0.8 now means that the buffered press started a
        // new jump after the landing.
        Assert.Equal(jumps, s.Pos.Y > 0.8f);
    }

    [Theory]
    [InlineData(0f, typeof(PlayerIdleState))]
    [InlineData(1f, typeof(PlayerMoveState))]
    public void Landing_returns_to_idle_or_run(float axis, Type expected)
    {
        using var s = new HeroStageHost(new Vector2(2, 4));
        s.Axis(axis);
        // With the axis held the hero may be running by the time this looks, so either state
        // counts as having landed.
        Assert.True(s.Until(() => s.State is PlayerLandState or PlayerMoveState, 200));
        Assert.True(s.Until(() => s.State!.GetType() == expected, 20));
        if (axis != 0) Assert.True(s.Velocity.X > 5f);
    }

    [Fact]
    public void Holding_jump_jumps_again_on_landing()
    {
        using var s = new HeroStageHost();
        s.Frames(5);
        s.Hold("Jump");
        s.Frames(2);
        Assert.IsType<PlayerJumpState>(s.State);
        // The button is never released, so the jump after this landing comes from the hold and not
        // from a new press.
        Assert.True(s.Until(() => s.State is PlayerLandState or PlayerIdleState, 200));
        Assert.True(s.Until(() => s.State is PlayerJumpState, 5));
    }

    [Fact]
    public void Running_faces_and_moves_the_way_of_the_input_and_stops_when_released()
    {
        using var s = new HeroStageHost();
        s.Frames(5);
        s.Axis(-1);
        s.Frames(10);
        Assert.IsType<PlayerMoveState>(s.State);
        Assert.Equal(-1, s.Hero.Core!.Movement!.FacingDirection);
        Assert.True(s.Hero.transform.localMirrored);
        Assert.True(s.Velocity.X < -6f);
        s.Axis(0);
        s.Frames(2);
        Assert.IsType<PlayerIdleState>(s.State);
        // The 3 is a number of decimal places, not a tolerance: the speed must round to 0.000.
        Assert.Equal(0, s.Velocity.X, 3);
    }

    [Fact]
    public void Inverted_controls_run_the_other_way()
    {
        using var s = new HeroStageHost();
        s.Frames(5);
        s.Hero.GetInvertMove(5);
        s.Axis(1);
        s.Frames(5);
        Assert.True(s.Velocity.X < -6f);
        Assert.Equal(-1, s.Hero.Core!.Movement!.FacingDirection);
        s.Axis(0);
        // The inversion was asked for with 5 and 300 frames are 6 s, so it must have run out by
        // itself.
        s.Frames(6 * 50);
        Assert.False(s.Hero.InvertMove);
    }

    [Fact]
    public void Falling_onto_a_wall_clings_back_to_it_slides_steadily_and_restores_both_jumps()
    {
        using var s = new HeroStageHost(new Vector2(33.5f, 9));   // inside the shaft, between the two walls
        s.Axis(-1);                                                // drift toward wall A (its right face at x 32)
        Assert.True(s.Until(() => s.State is PlayerWallSlideState, 120));
        // Letting go of the axis shows that the slide goes on without input toward the wall.
        s.Axis(0);
        s.Frames(5);
        Assert.Equal(1, s.Hero.Core!.Movement!.FacingDirection);   // back to the wall on the left
        Assert.True(s.Hero.Core.CollisionSenses!.WallBack);
        // Compared at one decimal place, so the speed must round to -2.2. Reading it five frames
        // in leaves time for the fall to settle into the steady slide.
        Assert.Equal(-2.2f, s.Velocity.Y, 1);
        Assert.Equal(2, s.Hero.JumpState.AmountOfJumpsLeft);
    }

    [Fact]
    public void Pushing_away_from_the_wall_leaves_it_at_running_speed()
    {
        using var s = new HeroStageHost(new Vector2(33.5f, 9));
        s.Axis(-1);
        Assert.True(s.Until(() => s.State is PlayerWallSlideState, 120));
        s.Axis(0);
        s.Frames(3);
        float x = s.Pos.X;
        s.Axis(1);
        // Eight frames are 0.16 s, in which a speed of 6 covers about 0.96, so the 0.6 asked for
        // below leaves room for the start.
        s.Frames(8);
        Assert.IsType<PlayerInAirState>(s.State);
        Assert.True(s.Velocity.X > 6f);
        Assert.True(s.Pos.X > x + 0.6f);
    }

    [Fact]
    public void Pushing_toward_the_wall_keeps_sliding()
    {
        using var s = new HeroStageHost(new Vector2(33.5f, 9));
        s.Axis(-1);
        Assert.True(s.Until(() => s.State is PlayerWallSlideState, 120));
        // The axis still points at the wall while the hero faces away from it, and that must not
        // be taken for a push off.
        s.Frames(10);
        Assert.IsType<PlayerWallSlideState>(s.State);
    }

    [Fact]
    public void A_jump_off_the_wall_faces_it_and_rises_and_a_slide_to_the_floor_ends_in_idle()
    {
        using var s = new HeroStageHost(new Vector2(33.5f, 9));
        s.Axis(-1);
        Assert.True(s.Until(() => s.State is PlayerWallSlideState, 120));
        s.Axis(0);
        s.Frames(3);
        float y = s.Pos.Y;
        s.Tap("Jump");
        Assert.IsType<PlayerJumpState>(s.State);
        // While sliding the hero faced away from the wall, at 1, so the jump has to flip it to -1.
        Assert.Equal(-1, s.Hero.Core!.Movement!.FacingDirection);  // turned to face the wall
        s.Frames(8);
        Assert.True(s.Pos.Y > y + 1f);
        Assert.True(s.Until(() => s.State is PlayerWallSlideState, 120));
        // At 2.2 units a second, a slide from a height of 9 takes about 4 s, or some 205 frames,
        // well inside the limit.
        Assert.True(s.Until(() => s.State is PlayerIdleState, 600));
        Assert.InRange(s.Pos.Y, -0.1f, 0.6f);
    }
}
