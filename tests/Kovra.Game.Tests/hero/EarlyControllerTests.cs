/*
 * Feeds simulated buttons and axes to the controller and reads the outcome from its fields, the
 * body's velocity, the sprite's alpha and the animator's trigger counts. The test framework makes
 * a new instance for each test, so the constructor builds a fresh hero each time. The scene has no
 * ground or walls; contact is reported by hand through IsGround, IsLeftWall and IsRightWall, or
 * set in the fields. The last class loads shipped stages instead and checks that the controller's
 * gate key has no effect there.
 */
using Kovra.Engine;
using Kovra.Player.Prototype;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

/// <summary>The early hero controller on a bare scene: a body with the controller, its mover and a sprite child.</summary>
public sealed class EarlyControllerTests : IDisposable
{
    private readonly GameHost _host = new();
    private PlayerController _pc = null!;
    private PlayerMove _move = null!;
    private MainAnimator _anim = null!;
    private SpriteRenderer _sprite = null!;
    private Rigidbody2D _rb = null!;

    public EarlyControllerTests()
    {
        _host.World.Build(() =>
        {
            var go = new GameObject("EarlyHero");
            _rb = go.AddComponent<Rigidbody2D>();
            go.AddComponent<BoxCollider2D>();
            var look = new GameObject("Look");
            look.transform.SetParent(go.transform, false);
            _sprite = look.AddComponent<SpriteRenderer>();
            _anim = look.AddComponent<MainAnimator>();
            // The controller is added after the body and the child that it looks up, and the mover
            // after the controller that it refers to.
            _pc = go.AddComponent<PlayerController>();
            _move = go.AddComponent<PlayerMove>();
        });
        // One frame is run so that the components have started before a test touches them.
        _host.StepFrames(1);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A tap takes two frames. The press is read in the first and a jump follows in the next
    /// physics step; the release lets a later tap count as a new press.
    /// </summary>
    private void Tap(string button)
    {
        _host.Input.Press(button);
        _host.StepFrames(1);
        _host.Input.Release(button);
        _host.StepFrames(1);
    }

    [Fact]
    public void Creation_finds_the_sprite_the_animator_and_the_body()
    {
        Assert.Same(_sprite, _pc.spriteRenderer);
        Assert.Same(_anim, _pc.mainAnimator);
        Assert.Same(_rb, _pc.rb);
        Assert.Same(_pc, _move.playerController);
    }

    [Theory]
    // grounded, double jump allowed, double jump already made → jumps, double jump made afterwards
    [InlineData(true, true, false, 1, false)]
    [InlineData(true, true, true, 1, true)]
    [InlineData(false, true, false, 1, true)]
    [InlineData(false, true, true, 0, true)]
    [InlineData(false, false, false, 0, false)]
    public void Jump_is_taken_on_the_ground_and_once_more_in_the_air(bool grounded, bool canDouble, bool madeAlready, int jumps, bool madeAfter)
    {
        // The state is set directly, so each row is independent of earlier jumps. A jump from the
        // ground leaves the double jump flag as it was, while one in the air sets it and is
        // refused if it is already set.
        _pc.IsGrounded = grounded;
        _pc.CanDoubleJump = canDouble;
        _pc.isDoubleJump = madeAlready;
        Tap("Jump");
        Assert.Equal(jumps, _anim.TriggerCount("Jump"));
        Assert.Equal(madeAfter, _pc.isDoubleJump);
        // The pending jump is cleared whether it was taken or refused, so a refused press cannot
        // turn into a jump later.
        Assert.Equal(0, _pc.jump.Y);
    }

    [Fact]
    public void Landing_gives_back_the_double_jump()
    {
        // In the air the first tap spends the double jump and the second is refused, so the count
        // stays at one.
        _pc.IsGround(false);
        Tap("Jump");
        Tap("Jump");
        Assert.Equal(1, _anim.TriggerCount("Jump"));
        _pc.IsGround(true);
        // The hero leaves the ground again before the tap, so the second counted jump can only be
        // a double jump that the landing gave back.
        _pc.IsGround(false);
        Tap("Jump");
        Assert.Equal(2, _anim.TriggerCount("Jump"));
    }

    [Fact]
    public void A_jump_sets_an_upward_velocity_and_makes_the_sprite_opaque()
    {
        _pc.IsGround(true);
        // An alpha of 140 is the look that Skill2 gives while the hero is invisible; the jump has
        // to end it.
        _sprite.color = new Color(255, 255, 255, 140);
        _host.Input.Press("Jump");
        _host.StepFrames(2);           // the press is read in the frame, the jump taken in the next physics step
        Assert.True(_rb.velocity.Y > 0);
        Assert.Equal(0, _rb.velocity.X, 3);
        Assert.Equal(255, _sprite.color.A);
        Assert.Equal("Jump", _anim.CurrentState);
    }

    [Fact]
    public void Throwing_waits_for_its_timer_and_ends_invisibility()
    {
        Tap("Skill2");
        Assert.Equal(140, _sprite.color.A);
        Tap("Skill1");
        Assert.Equal(1, _anim.TriggerCount("Attack"));
        Assert.Equal(255, _sprite.color.A);

        Tap("Skill1");                 // still inside the half second
        Assert.Equal(1, _anim.TriggerCount("Attack"));
        // The two frames of each tap come on top of this half second, so the wait since the first
        // throw is surely over.
        _host.StepSeconds(0.5f);
        Tap("Skill1");
        Assert.Equal(2, _anim.TriggerCount("Attack"));
    }

    [Fact]
    public void Invisibility_wears_off_after_two_seconds_and_a_new_one_starts_the_count_again()
    {
        Tap("Skill2");
        _host.StepSeconds(1.5f);
        Tap("Skill2");
        // About 2.5 seconds have passed since the first use but only one since the second. The
        // sprite is still faint only if the second use restarted the two seconds; the next 1.1
        // seconds then complete them.
        _host.StepSeconds(1f);
        Assert.Equal(140, _sprite.color.A);
        _host.StepSeconds(1.1f);
        Assert.Equal(255, _sprite.color.A);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, -1f)]
    public void The_slide_attack_dashes_toward_the_facing_then_stops(bool flipped, float sign)
    {
        // The dash takes its direction from the sprite: not flipped means to the right, flipped
        // means to the left.
        _sprite.flipX = flipped;
        _host.Input.Press("Skill3");
        _host.StepFrames(2);
        Assert.False(_pc.CanMove);
        // The request is already used up while the dash still runs, so CanMove, and not this flag,
        // tells that a dash is under way.
        Assert.False(_pc.IsSlideAttack);
        Assert.Equal(0, _rb.gravityScale);
        Assert.Equal(1, _anim.TriggerCount("Attack"));
        Assert.Equal(sign, MathF.Sign(_rb.velocity.X));
        Assert.Equal(0, _rb.velocity.Y, 3);

        // This is longer than the dash, after which control is given back and the body stands
        // still.
        _host.StepSeconds(0.3f);
        Assert.True(_pc.CanMove);
        Assert.Equal(Vector2.Zero, _rb.velocity);
        Assert.Equal(0, _rb.gravityScale);
    }

    [Theory]
    // axis, left wall, right wall → move
    [InlineData(1f, false, false, 1f)]
    [InlineData(1f, false, true, 0f)]
    [InlineData(1f, true, false, 1f)]
    [InlineData(-1f, true, false, 0f)]
    [InlineData(-1f, false, true, -1f)]
    public void Moving_into_a_reported_wall_is_stopped(float axis, bool left, bool right, float expected)
    {
        // Only a wall on the side of the movement stops it, though either wall sets OnWall. With a
        // wall on the left, an axis of 1 still gives a move of 1, and an axis of -1 gives 0.
        _pc.IsLeftWall(left);
        _pc.IsRightWall(right);
        Assert.Equal(left || right, _pc.OnWall);
        _host.Input.SetAxis("Horizontal", axis);
        _host.StepFrames(1);
        Assert.Equal(expected, _move.move.X);
    }

    [Fact]
    public void Turning_follows_the_axis()
    {
        _host.Input.SetAxis("Horizontal", -1);
        _host.StepFrames(1);
        Assert.True(_sprite.flipX);
        _host.Input.SetAxis("Horizontal", 1);
        _host.StepFrames(1);
        Assert.False(_sprite.flipX);
    }

    [Fact]
    public void Forces_are_held_to_the_active_maximum()
    {
        _pc.DefaultParameters.MaxVelocity = new Vector2(5, 8);
        _pc.velocity = Vector2.Zero;
        // Each axis is held to its own limit in both directions: 7 becomes 5, and -20 becomes -8.
        _pc.AddHorizontalForce(7);
        _pc.SetVerticalForce(-20);
        Assert.Equal(new Vector2(5, -8), _pc.velocity);

        _pc._overrideParameters = new ControllerParameters { MaxVelocity = new Vector2(2, 3) };
        // The override takes the place of the default limits. Adding nothing still runs the
        // limiting for both axes, so the horizontal speed falls from 5 to 2 as well.
        _pc.AddVerticalForce(0);
        Assert.Equal(new Vector2(2, -3), _pc.velocity);
    }

    [Theory]
    [InlineData(3f, 1)]
    [InlineData(0f, 0)]
    public void The_slide_key_slides_only_while_moving(float speed, int slides)
    {
        // Without gravity the body keeps just the speed of the row, so the row with zero really
        // stands still.
        _rb.gravityScale = 0;
        _rb.velocity = new Vector2(speed, 0);
        _host.Input.Press(PlayerController.SlideButton);
        _host.StepFrames(1);
        Assert.Equal(slides, _anim.TriggerCount("Slide"));
    }
}

/// <summary>
/// T is both the early controller's gate key and a developer key of the fox spirit's ring. The shipped stages place
/// no early controller, and the ring reads its keys only in a developer run, so T does nothing for a player.
/// </summary>
public class TKeyInShippedStagesTests
{
    [Theory]
    [InlineData("z1map3")]
    [InlineData("z3map99")]      // the fox spirit's stage, where the ring lives
    public void T_opens_nothing_and_moves_nothing_in_a_shipped_stage_outside_a_developer_run(string scene)
    {
        using var s = new Z1Map1SceneTests.Stage(lessonsDone: true, scene: scene);
        s.Host.StepSeconds(1f);
        Assert.Empty(GameHost.Current.World.FindObjectsOfType<PlayerController>());
        var popups = Kovra.PopupManager.Instance!;
        // A stage may have a popup open by itself, so the state before the key presses is what the
        // later state is compared with.
        bool before = popups.AnyPopupOpen();
        foreach (var key in new[] { PlayerController.GateButton, "DevT" })
        {
            s.Input.Press(key);
            s.Host.StepFrames(2);
            s.Input.Release(key);
            // The extra frames give a popup that opens with a delay the time to appear.
            s.Host.StepFrames(10);
        }
        Assert.Equal(before, popups.AnyPopupOpen());
        Assert.False(popups.IsPopupShowing(Kovra.Defines.PopupName.Gate));
    }
}
