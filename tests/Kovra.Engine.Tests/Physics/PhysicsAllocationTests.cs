/*
 * Measures how many bytes physics steps allocate once the world has warmed up. One test steps a
 * crowded pit directly and averages the calling thread's allocations; the other steps the whole
 * host with a runner that keeps turning and resizing, and uses AllocationProbe to tell the
 * engine's own bytes from those of the physics library. In both, the warm-up must come before the
 * measurement, or first-time growth would be counted.
 */
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Engine.Tests;

public class PhysicsAllocationTests : PhysicsTestBase
{
    /// <summary>
    /// Gives the stay callbacks something to deliver, so the measured steps include the cost of
    /// handing contacts to scripts.
    /// </summary>
    private sealed class Listener : MonoBehaviour
    {
        public int Calls;
        protected internal override void OnCollisionStay2D(Collision2D collision) { Calls += collision.contactCount; }
        protected internal override void OnTriggerStay2D(Collider2D other) => Calls++;
    }

    /// <summary>Builds 200 bodies of mixed shapes in a pit, every tenth one listening to its contacts.</summary>
    internal static void BuildPile()
    {
        GameHost.Current.World.Build(() =>
        {
            var g = new GameObject("ground") { layer = 6 };
            g.AddComponent<BoxCollider2D>(b => b.size = new Vector2(30, 1));
            var left = new GameObject("left"); left.transform.position = new Vector3(-15, 10, 0);
            left.AddComponent<BoxCollider2D>(b => b.size = new Vector2(1, 20));
            var right = new GameObject("right"); right.transform.position = new Vector3(15, 10, 0);
            right.AddComponent<BoxCollider2D>(b => b.size = new Vector2(1, 20));
            var zone = new GameObject("zone"); zone.transform.position = new Vector3(0, 2, 0);
            zone.AddComponent<BoxCollider2D>(b => { b.size = new Vector2(10, 2); b.isTrigger = true; });
            for (int i = 0; i < 200; i++)
            {
                var go = new GameObject("body" + i);
                // Lays the bodies out in 8 rows of 25, relying on integer division. Body 57 gets
                // column 7 and row 2, so x = -5 and y = 1.5 + 2.2 = 3.7. The columns end at x =
                // 12, inside the walls' inner faces at 14.5.
                go.transform.position = new Vector3(-12 + (i % 25), 1.5f + (i / 25) * 1.1f, 0);
                go.AddComponent<Rigidbody2D>();
                switch (i % 3)
                {
                    case 0: go.AddComponent<BoxCollider2D>(b => b.size = new Vector2(0.8f, 0.8f)); break;
                    case 1: go.AddComponent<CircleCollider2D>(c => c.radius = 0.4f); break;
                    default: go.AddComponent<CapsuleCollider2D>(c => c.size = new Vector2(0.5f, 0.9f)); break;
                }
                if (i % 10 == 0) go.AddComponent<Listener>();
            }
        });
    }

    [Fact]
    public void Steady_physics_steps_with_200_bodies_allocate_next_to_nothing()
    {
        BuildPile();
        var world = PhysicsWorld2D.Current;
        for (int i = 0; i < 300; i++) world.Step(0.02f);   // settle, warm every pool
        // The counter covers the current thread alone, so both readings have to be taken on the
        // thread that runs the steps.
        long before = GC.GetAllocatedBytesForCurrentThread();
        const int steps = 50;
        for (int i = 0; i < steps; i++) world.Step(0.02f);
        long perStep = (GC.GetAllocatedBytesForCurrentThread() - before) / steps;
        Assert.True(perStep < 512, $"{perStep} bytes per step");
        // Guards against a hollow pass: a world with few pairs left would allocate little whatever
        // the step did.
        Assert.True(world.PairCount > 200);
    }

    // A runner turns, crouches and moves along the ground on every few frames. Only the physics library's own solver
    // may allocate: one small closure (32 bytes) for each awake group of bodies on each of its position passes, at
    // most three a step. Its time-of-impact sweep costs more, and a runner this slow must not need it. The rest of
    // the step allocates nothing.
    [Theory]
    [InlineData(CollisionDetectionMode2D.Discrete)]
    [InlineData(CollisionDetectionMode2D.Continuous)]
    public void A_runner_turning_and_resizing_its_shapes_allocates_nothing_of_ours(CollisionDetectionMode2D mode)
    {
        Ground(new Vector2(0, -0.5f), new Vector2(60, 1));
        var go = Make("runner", new Vector2(0, 1.3f));
        Rigidbody2D body = null!;
        CapsuleCollider2D capsule = null!;
        Host.World.Build(() =>
        {
            body = go.AddComponent<Rigidbody2D>(r => { r.freezeRotation = true; r.collisionDetectionMode = mode; });
            capsule = go.AddComponent<CapsuleCollider2D>(c => c.size = new Vector2(0.95f, 2.5f));
            var reach = new GameObject("reach");
            reach.transform.SetParent(go.transform, false);
            reach.AddComponent<BoxCollider2D>(b => { b.isTrigger = true; b.size = new Vector2(1, 1); b.offset = new Vector2(0.8f, 0.5f); });
        });
        int frame = 0;
        // The frame counter lives outside and carries on between calls, so each run continues the
        // pattern. Frames 0 to 29 go right and 30 to 59 left, which makes a run of 60 one full
        // round trip with both turns in it.
        void Run(int frames)
        {
            for (int i = 0; i < frames; i++, frame++)
            {
                bool right = frame / 30 % 2 == 0;
                if (frame % 30 == 0) go.transform.localEulerAngles = new Vector3(0, right ? 0 : 180, 0);
                if (frame % 7 == 0) capsule.size = frame % 14 == 0 ? new Vector2(0.95f, 2.5f) : new Vector2(0.95f, 2.2f);
                // Only the horizontal speed is forced; keeping the vertical part leaves gravity
                // and the ground contact in charge of height.
                body.velocity = new Vector2(right ? 9 : -9, body.velocity.Y);
                Host.Step();
            }
        }
        Run(120);
        var world = PhysicsWorld2D.Current;
        Assert.Equal(0, AllocationProbe.Steady(() => Run(60), () => world.LibraryAllocatedBytes));
        // The allowance for the whole run is 3 * 32 * 60 = 5760 bytes, which divided by its 60
        // steps gives the limit of 96 checked below.
        long perStep = AllocationProbe.LeastGrowth(() => Run(60), () => world.LibraryAllocatedBytes, 3 * 32 * 60) / 60;
        Assert.True(perStep <= 3 * 32, $"the physics library took {perStep} bytes a step");
    }
}
