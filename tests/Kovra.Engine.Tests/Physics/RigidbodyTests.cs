/*
 * Steps rigid bodies through gravity, forces, type changes, joints and fast motion, and compares
 * position and velocity with values worked out by hand. A test makes its bodies with DynamicBox or
 * DynamicCircle, sets their properties, advances time through Host and then reads the body or its
 * transform. One step lasts 0.02 seconds, which most expected numbers rest on: a speed of 1 moves
 * a body 0.02 a step. Tests that need a clean number set gravityScale to 0 first.
 */
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Engine.Tests;

public class RigidbodyTests : PhysicsTestBase
{
    /// <summary>
    /// The ground's top is at y = 0, so a box of height 1 rests with its centre near 0.5. The range
    /// leaves room for the small gap or overlap a contact solver allows.
    /// </summary>
    [Fact]
    public void Box_falls_and_rests_on_ground()
    {
        Ground(new Vector2(0, -0.5f), new Vector2(20, 1));
        var rb = DynamicBox(new Vector2(0, 3), new Vector2(1, 1));
        Host.StepSeconds(3);
        Assert.InRange(Pos(rb).Y, 0.45f, 0.56f);
        Assert.InRange(rb.velocity.Length(), 0, 0.05f);
    }

    /// <summary>
    /// The body starts at height 100 with nothing below it, so no contact can disturb the speed.
    /// With a scale of 0 it must not move at all.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 2f)]
    public void Gravity_scale_multiplies_the_fall(float scale, float factor)
    {
        var rb = DynamicCircle(new Vector2(0, 100), 0.5f);
        rb.gravityScale = scale;
        Host.StepSeconds(1);
        // free fall for one second under (0, -9.8): v = -9.8 * scale
        Assert.Equal(-9.8f * factor, rb.velocity.Y, 1);
        Assert.Equal(0f, rb.velocity.X, 3);
        if (scale == 0) Assert.Equal(100f, Pos(rb).Y, 3);
        else Assert.True(Pos(rb).Y < 100f);
    }
}

public class RigidbodyControlTests : PhysicsTestBase
{
    [Theory]
    [InlineData(ForceMode2D.Force, 10f, 0.1f)]     // F/m over one 0.02 s step: 10 / 2 * 0.02
    [InlineData(ForceMode2D.Impulse, 10f, 5f)]    // I/m at once
    public void Force_modes_change_velocity_as_documented(ForceMode2D mode, float amount, float expectedSpeed)
    {
        // With gravity off and a mass of 2, the push along x is the only cause of motion: an
        // impulse of 10 gives 10 / 2 = 5.
        var rb = DynamicCircle(Vector2.Zero, 0.5f);
        rb.gravityScale = 0;
        rb.mass = 2;
        Host.Step();
        rb.AddForce(new Vector2(amount, 0), mode);
        Host.Step();
        Assert.Equal(expectedSpeed, rb.velocity.X, 3);
        Host.StepFrames(5);
        Assert.Equal(expectedSpeed, rb.velocity.X, 3);   // a force lasts one step only
    }

    /// <summary>
    /// The boxes have areas of 0.25 and 9, yet a unit impulse gives both a speed of 1. Mass belongs
    /// to the body, with 1 as its default, and does not grow with the collider's area.
    /// </summary>
    [Fact]
    public void Mass_is_the_whole_body_whatever_its_size()
    {
        var small = DynamicBox(Vector2.Zero, new Vector2(0.5f, 0.5f));
        var large = DynamicBox(new Vector2(10, 0), new Vector2(3, 3));
        small.gravityScale = large.gravityScale = 0;
        Host.Step();
        small.AddForce(Vector2.UnitX, ForceMode2D.Impulse);
        large.AddForce(Vector2.UnitX, ForceMode2D.Impulse);
        Host.Step();
        Assert.Equal(1f, small.velocity.X, 3);
        Assert.Equal(1f, large.velocity.X, 3);
    }

    [Fact]
    public void Shared_material_friction_changes_at_run_time()
    {
        var ice = Ground(new Vector2(0, -0.5f), new Vector2(100, 1));
        // The ground keeps a friction of 1 throughout, so the glide shows that a zero on one side
        // of a contact is enough to remove its friction.
        ice.sharedMaterial = new PhysicsMaterial2D { friction = 1 };
        var hero = DynamicBox(new Vector2(0, 0.6f), new Vector2(0.5f, 1));
        var skin = new PhysicsMaterial2D { friction = 0 };
        hero.sharedMaterial = skin;
        // Without this, friction at the foot of the tall box could tip it over instead of only
        // slowing it.
        hero.freezeRotation = true;
        Host.StepSeconds(0.5f);
        hero.velocity = new Vector2(5, 0);
        Host.StepSeconds(0.5f);
        Assert.Equal(5f, hero.velocity.X, 1);      // frictionless while alive
        // The material is changed in place and never assigned again, so the existing contact has
        // to pick up the new value. With friction 1 on both sides the box slows by about 9.8 a
        // second each second and stops from speed 5 in roughly half a second.
        skin.friction = 1;                          // dead: stops
        Host.StepSeconds(1);
        Assert.Equal(0f, hero.velocity.X, 1);
        Assert.Equal(1f, hero.GetComponent<BoxCollider2D>()!.friction);
    }

    /// <summary>
    /// One body passes through all three types. Kinematic, it hangs at 5 and then covers 2 * 0.5 =
    /// 1 along x; dynamic, it falls about 1.2 in half a second; static, it stays exactly where it
    /// was and its velocity reads zero.
    /// </summary>
    [Fact]
    public void Body_type_switches_at_run_time()
    {
        var rb = DynamicBox(new Vector2(0, 5), Vector2.One);
        rb.bodyType = RigidbodyType2D.Kinematic;
        Host.StepSeconds(0.5f);
        Assert.Equal(5f, Pos(rb).Y, 3);
        rb.velocity = new Vector2(2, 0);
        Host.StepSeconds(0.5f);
        Assert.Equal(1f, Pos(rb).X, 1);             // kinematic bodies keep their velocity, no gravity
        rb.bodyType = RigidbodyType2D.Dynamic;
        Host.StepSeconds(0.5f);
        Assert.True(Pos(rb).Y < 4.5f);
        rb.bodyType = RigidbodyType2D.Static;
        var p = Pos(rb);
        Host.StepSeconds(0.5f);
        Assert.Equal(p, Pos(rb));
        Assert.Equal(Vector2.Zero, rb.velocity);
    }

    /// <summary>
    /// Switching simulation off stops gravity and also hides the collider from queries; switching
    /// it on again lets the body fall.
    /// </summary>
    [Fact]
    public void Unsimulated_body_stays_put_and_leaves_queries()
    {
        var rb = DynamicBox(new Vector2(0, 5), Vector2.One);
        rb.simulated = false;
        Host.StepSeconds(0.5f);
        Assert.Equal(5f, Pos(rb).Y, 3);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0, 5)));
        rb.simulated = true;
        Host.StepSeconds(0.5f);
        Assert.True(Pos(rb).Y < 5f);
    }

    [Fact]
    public void Teleporting_the_transform_moves_the_body_and_keeps_its_velocity()
    {
        var rb = DynamicCircle(Vector2.Zero, 0.5f);
        rb.gravityScale = 0;
        rb.velocity = new Vector2(1, 0);
        Host.Step();
        rb.transform.position = new Vector3(50, 50, 0);
        Host.Step();
        // The step first takes over the new place and then moves the body on by 1 * 0.02, hence
        // 50.02.
        Assert.Equal(50.02f, Pos(rb).X, 2);
        Assert.Equal(50f, Pos(rb).Y, 3);
        Assert.Equal(1f, rb.velocity.X, 3);
        // Setting the body's own position shows at once on both sides, with no step between.
        rb.position = new Vector2(-3, 0);
        Assert.Equal(-3f, Pos(rb).X, 3);
        Assert.Equal(-3f, rb.position.X, 3);
    }

    /// <summary>
    /// The call only records the target: the body reads 0 until the step, and then stands exactly
    /// on (3, 1) after that single step.
    /// </summary>
    [Fact]
    public void MovePosition_arrives_during_the_next_step()
    {
        var rb = DynamicBox(Vector2.Zero, Vector2.One);
        rb.bodyType = RigidbodyType2D.Kinematic;
        rb.MovePosition(new Vector2(3, 1));
        Assert.Equal(0f, Pos(rb).X);
        Host.Step();
        Assert.Equal(new Vector2(3, 1), Pos(rb));
    }

    /// <summary>
    /// Torque and upward speed both push against frozen axes, and gravity pulls on one of them too.
    /// Only the free x axis moves, by 1 in one second.
    /// </summary>
    [Fact]
    public void Frozen_rotation_and_position_axes_hold()
    {
        var rb = DynamicBox(new Vector2(0, 2), Vector2.One);
        rb.constraints = RigidbodyConstraints2D.FreezePositionY | RigidbodyConstraints2D.FreezeRotation;
        rb.AddTorque(50, ForceMode2D.Impulse);
        rb.velocity = new Vector2(1, 3);
        Host.StepSeconds(1);
        Assert.Equal(2f, Pos(rb).Y, 3);
        Assert.Equal(1f, Pos(rb).X, 1);
        Assert.Equal(0f, rb.rotation, 3);
    }

    [Fact]
    public void Rotation_is_written_back_to_the_transform()
    {
        var rb = DynamicBox(Vector2.Zero, Vector2.One);
        rb.gravityScale = 0;
        rb.angularDrag = 0;
        rb.angularVelocity = 90;          // degrees per second
        Host.StepSeconds(1);
        Assert.Equal(90f, rb.rotation, 0);
        Assert.Equal(90f, rb.transform.eulerAngles.Z, 0);
    }

    [Fact]
    public void Hinge_joint_swings_a_blade_about_its_pivot()
    {
        var blade = DynamicBox(new Vector2(2, 5), new Vector2(0.2f, 2));
        blade.transform.localRotationZ = 90;      // hanging out sideways
        // The anchor is in the blade's own space. Turned by 90 degrees, (0, 1) points towards -x,
        // so the pivot lies at (2 - 1, 5) = (1, 5), which connectedAnchor reports in world space.
        var hinge = blade.gameObject.AddComponent<HingeJoint2D>(h => h.anchor = new Vector2(0, 1));
        Host.Step();
        var pivot = hinge.connectedAnchor;
        Assert.Equal(1f, pivot.X, 2);
        Assert.Equal(5f, pivot.Y, 2);
        float lowest = float.MaxValue;
        for (int i = 0; i < 100; i++)
        {
            Host.Step();
            lowest = Math.Min(lowest, Pos(blade).Y);
            // the blade's centre stays one unit from the pivot
            Assert.Equal(1f, Vector2.Distance(Pos(blade), pivot), 1);
        }
        // The centre hangs one unit from the pivot, so 4 is the lowest it can get; below 4.1 means
        // the blade swung almost straight down.
        Assert.True(lowest < 4.1f, $"lowest {lowest}");
        Assert.NotEqual(0f, hinge.jointAngle);
    }

    [Fact]
    public void Limited_hinge_stops_at_its_limit()
    {
        var blade = DynamicBox(new Vector2(2, 5), new Vector2(0.2f, 2));
        blade.transform.localRotationZ = 90;
        blade.gameObject.AddComponent<HingeJoint2D>(h =>
        {
            h.anchor = new Vector2(0, 1);
            h.useLimits = true;
            // The limits count from the angle at which the joint was made, here 90, so the blade
            // may turn between 60 and 120 degrees. The check allows 5 more on each side.
            h.limits = new JointAngleLimits2D { min = -30, max = 30 };
        });
        Host.StepSeconds(2);
        Assert.InRange(blade.rotation, 55, 125);
    }
}

public class RigidbodyMotionTests : PhysicsTestBase
{
    /// <summary>
    /// At 6 units a step the first move would end beyond the wall at x = 5 without ever overlapping
    /// it. The bullet has to be stopped in both detection modes.
    /// </summary>
    [Theory]
    [InlineData(CollisionDetectionMode2D.Discrete)]
    [InlineData(CollisionDetectionMode2D.Continuous)]
    public void Fast_body_does_not_pass_through_a_thin_wall(CollisionDetectionMode2D mode)
    {
        Ground(new Vector2(5, 0), new Vector2(0.05f, 4));
        var bullet = DynamicCircle(Vector2.Zero, 0.05f);
        bullet.gravityScale = 0;
        bullet.collisionDetectionMode = mode;
        bullet.velocity = new Vector2(300, 0);    // 6 units a step
        Host.StepFrames(10);
        Assert.True(Pos(bullet).X < 5f, $"bullet at {Pos(bullet).X}");
    }

    // a body moving less than half its own width a step needs no sweeping to stop on even the thinnest floor;
    // above that the sweep takes over
    [Theory]
    [InlineData(CollisionDetectionMode2D.Discrete, 20f)]
    [InlineData(CollisionDetectionMode2D.Continuous, 20f)]
    [InlineData(CollisionDetectionMode2D.Continuous, 45f)]
    [InlineData(CollisionDetectionMode2D.Continuous, 400f)]
    public void A_wide_body_falling_onto_a_thin_floor_stops_on_it(CollisionDetectionMode2D mode, float speed)
    {
        // The steps are 0.4, 0.9 and 8 units long for speeds of 20, 45 and 400, against a half
        // width of 0.5. The capsule is 2.5 high, so it rests with its centre near 1.26, and
        // anything above 1 means it did not sink through.
        Ground(Vector2.Zero, new Vector2(10, 0.02f));
        var go = Make("hero", new Vector2(0, 3));
        Rigidbody2D body = null!;
        Host.World.Build(() =>
        {
            body = go.AddComponent<Rigidbody2D>(r => { r.freezeRotation = true; r.collisionDetectionMode = mode; });
            go.AddComponent<CapsuleCollider2D>(c => c.size = new Vector2(1, 2.5f));
        });
        body.velocity = new Vector2(0, -speed);
        Host.StepFrames(20);
        Assert.True(Pos(go).Y > 1f, $"{speed} u/s: body at {Pos(go).Y}");
    }

    /// <summary>
    /// A sleeping body is left out of the motion, so its position stays exactly equal over a
    /// further second. The impulse has to wake it as well as move it.
    /// </summary>
    [Fact]
    public void Resting_bodies_fall_asleep_and_wake_when_touched()
    {
        Ground(new Vector2(0, -0.5f), new Vector2(20, 1));
        var box = DynamicBox(new Vector2(0, 0.5f), Vector2.One);
        Host.StepSeconds(3);
        Assert.False(box.IsAwake());
        var p = Pos(box);
        Host.StepSeconds(1);
        Assert.Equal(p, Pos(box));
        box.AddForce(new Vector2(0, 50), ForceMode2D.Impulse);
        Host.Step();
        Assert.True(box.IsAwake());
        Assert.True(Pos(box).Y > p.Y);
    }
}
