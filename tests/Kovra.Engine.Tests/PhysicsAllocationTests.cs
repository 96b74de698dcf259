/*
 * Measures how much managed memory a physics step allocates once a busy scene has settled.
 * BuildPile fills a pit with 200 bodies, and the test steps the world directly until its pools
 * have grown, then compares the thread's allocation counter before and after 50 more steps. The
 * listeners keep the contact and trigger callbacks within what is measured.
 */
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Engine.Tests;

public class PhysicsAllocationTests : PhysicsTestBase
{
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
            // The floor's top is at y = 0.5 and the walls' inner faces are at x = -14.5 and 14.5,
            // which keeps the pile together.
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
                // Rows of 25 fill x from -12 to 12. Body 57 has column 7 and row 2, so it starts
                // at (-5, 3.7). The gaps of 1 and 1.1 exceed the largest shapes, so none overlap
                // at the start.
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
        // The counter covers the current thread only, so work done on other threads would not show
        // in the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        const int steps = 50;
        for (int i = 0; i < steps; i++) world.Step(0.02f);
        long perStep = (GC.GetAllocatedBytesForCurrentThread() - before) / steps;
        Assert.True(perStep < 512, $"{perStep} bytes per step");
        // Guards the measurement itself: a world with few pairs would allocate little without
        // proving anything.
        Assert.True(world.PairCount > 200);
    }
}
