/*
 * Checks what rides on, passes through or is stopped by platforms. The carrying tests let a
 * frictionless rider settle on a kinematic platform and only then attach a Mover, so that the
 * distances compared start from rest. The one-way tests drop or launch a box at a floor with a
 * PlatformEffector2D, and the last one turns that effector on its side.
 */
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Engine.Tests;

public class PhysicsPlatformTests : PhysicsTestBase
{
    /// <summary>Moves its object by code every physics step, as a moving platform does.</summary>
    private sealed class Mover : MonoBehaviour
    {
        public Vector2 Step;
        /// <summary>
        /// Writes the transform and sets no velocity, so carrying has to work from the change in
        /// position alone.
        /// </summary>
        protected internal override void FixedUpdate()
        {
            var p = transform.position;
            transform.position = new Vector3(p.X + Step.X, p.Y + Step.Y, p.Z);
        }
    }

    private Rigidbody2D Platform(Vector2 at, Vector2 size)
    {
        var go = Make("platform", at, layer: 16);
        Rigidbody2D rb = null!;
        Host.World.Build(() =>
        {
            rb = go.AddComponent<Rigidbody2D>(r => r.bodyType = RigidbodyType2D.Kinematic);
            go.AddComponent<BoxCollider2D>(b => b.size = size);
        });
        return rb;
    }

    [Theory]
    [InlineData(0.05f, 0f)]
    [InlineData(-0.05f, 0f)]
    [InlineData(0f, 0.02f)]
    [InlineData(0f, -0.02f)]
    public void Kinematic_platform_carries_a_rider(float dx, float dy)
    {
        var platform = Platform(Vector2.Zero, new Vector2(6, 0.5f));
        // The platform's top is at 0.25 and the box's half height is 0.25, so it rests near y =
        // 0.5 after a drop of 0.26.
        var rider = DynamicBox(new Vector2(0, 0.76f), new Vector2(0.5f, 0.5f), name: "rider");
        rider.sharedMaterial = new PhysicsMaterial2D { friction = 0 };   // no help from friction
        Host.StepSeconds(0.5f);
        var start = Pos(rider);
        var platformStart = Pos(platform);
        var mover = platform.gameObject.AddComponent<Mover>();
        mover.Step = new Vector2(dx, dy);
        Host.StepFrames(40);
        var moved = Pos(rider) - start;
        var platformMoved = Pos(platform) - platformStart;
        // Forty steps of 0.05 or 0.02 come to 2 or 0.8 units; the check keeps a platform that
        // failed to move from passing.
        Assert.True(platformMoved.Length() > 0.5f);
        Assert.Equal(platformMoved.X, moved.X, 2);
        Assert.Equal(platformMoved.Y, moved.Y, 1);
        Assert.Equal(Pos(platform).Y + 0.5f, Pos(rider).Y, 1);
    }

    [Fact]
    public void Platform_that_does_not_carry_leaves_a_frictionless_rider_behind()
    {
        var platform = Platform(Vector2.Zero, new Vector2(6, 0.5f));
        platform.carriesRiders = false;
        var rider = DynamicBox(new Vector2(0, 0.76f), new Vector2(0.5f, 0.5f));
        rider.sharedMaterial = new PhysicsMaterial2D { friction = 0 };
        Host.StepSeconds(0.5f);
        platform.gameObject.AddComponent<Mover>().Step = new Vector2(0.05f, 0);
        Host.StepFrames(20);
        // By now the platform has gone about 1 unit; with no friction and no carrying, nothing
        // pushes the rider along x.
        Assert.Equal(0f, Pos(rider).X, 1);
    }

    [Fact]
    public void Rider_parented_to_the_platform_is_not_moved_twice()
    {
        var platform = Platform(Vector2.Zero, new Vector2(6, 0.5f));
        var rider = DynamicBox(new Vector2(0, 0.76f), new Vector2(0.5f, 0.5f));
        rider.sharedMaterial = new PhysicsMaterial2D { friction = 0 };
        Host.StepSeconds(0.5f);
        // The rider now has two ways to follow, as a child and as a rider. If both applied, it
        // would be near x = 2 while the platform is at 1.
        rider.transform.SetParent(platform.transform, true);
        platform.gameObject.AddComponent<Mover>().Step = new Vector2(0.05f, 0);
        Host.StepFrames(20);
        Assert.True(Pos(platform).X > 0.5f);
        Assert.Equal(Pos(platform).X, Pos(rider).X, 2);
    }

    private BoxCollider2D OneWayFloor(float y)
    {
        var go = Make("floor", new Vector2(0, y), layer: 6);
        BoxCollider2D floor = null!;
        Host.World.Build(() =>
        {
            floor = go.AddComponent<BoxCollider2D>(b => b.size = new Vector2(6, 0.3f));
            go.AddComponent<PlatformEffector2D>();
        });
        return floor;
    }

    [Fact]
    public void One_way_platform_holds_a_body_from_above()
    {
        OneWayFloor(0);
        var box = DynamicBox(new Vector2(0, 2), new Vector2(0.5f, 0.5f));
        var log = box.gameObject.AddComponent<CallbackRecorder>();
        Host.StepSeconds(2);
        // Floor top 0.15 plus half the box, 0.25.
        Assert.Equal(0.4f, Pos(box).Y, 1);
        Assert.Equal(1, log.Count("CollisionEnter:floor"));
    }

    [Fact]
    public void One_way_platform_lets_a_body_through_from_below_then_holds_it()
    {
        OneWayFloor(0);
        var box = DynamicBox(new Vector2(0, -1.5f), new Vector2(0.5f, 0.5f));
        var log = box.gameObject.AddComponent<CallbackRecorder>();
        box.velocity = new Vector2(0, 8);      // rises about 3.3 units
        float highest = float.MinValue;
        // Steps singly to catch the peak, which is over before the box has landed again.
        for (int i = 0; i < 150; i++) { Host.Step(); highest = Math.Max(highest, Pos(box).Y); }
        Assert.True(highest > 1f, $"went up to {highest}");
        Assert.Equal(0.4f, Pos(box).Y, 1);     // came down and landed on top
        // One enter, for the landing: rising through the floor must not count as a collision.
        Assert.Equal(1, log.Count("CollisionEnter"));
    }

    [Fact]
    public void Turned_effector_blocks_from_the_side_it_faces()
    {
        // a wall whose solid side faces left (rotational offset 90)
        var go = Make("wall", Vector2.Zero, layer: 6);
        Host.World.Build(() =>
        {
            go.AddComponent<BoxCollider2D>(b => b.size = new Vector2(0.3f, 6));
            go.AddComponent<PlatformEffector2D>(e => e.rotationalOffset = 90);
        });
        var fromLeft = DynamicBox(new Vector2(-2, 0), new Vector2(0.5f, 0.5f), name: "left");
        // Set at y = 1, so the boxes, each 0.5 high, pass without touching one another.
        var fromRight = DynamicBox(new Vector2(2, 1), new Vector2(0.5f, 0.5f), name: "right");
        fromLeft.gravityScale = fromRight.gravityScale = 0;
        fromLeft.velocity = new Vector2(5, 0);
        fromRight.velocity = new Vector2(-5, 0);
        Host.StepSeconds(1.5f);
        // Unhindered, each box would cover 7.5 units, ending at 5.5 and -5.5. The left one has to
        // be stopped at the wall and the right one has to get through.
        Assert.True(Pos(fromLeft).X < 0, $"left box at {Pos(fromLeft).X}");
        Assert.True(Pos(fromRight).X < -1, $"right box at {Pos(fromRight).X}");
    }
}
