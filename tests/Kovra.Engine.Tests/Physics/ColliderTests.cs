/*
 * Drives colliders through the physics world and reads the outcome from overlap queries, body
 * poses and hasShape. The tests build objects with the helpers of the base class, change a
 * transform, layer, shape or body, and mostly step the host before asking what now lies at a
 * point. Where an assertion follows a change with no step between, the change has to show at once.
 * Many probe points are picked so that the old and the new shape give different answers.
 */
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Engine.Tests;

public class ColliderTests : PhysicsTestBase
{
    /// <summary>
    /// Turns the object half way round Y, or back to 0 when it is already mirrored, so two calls
    /// restore the first facing. Seen in the plane, the half turn negates local x: an offset of (1,
    /// 0) lands at (-1, 0).
    /// </summary>
    private static void Flip(GameObject go) => go.transform.localEulerAngles = new Vector3(0, go.transform.localMirrored ? 0 : 180, 0);

    [Fact]
    public void Facing_mirror_flips_collider_offsets()
    {
        var body = DynamicBox(Vector2.Zero, new Vector2(0.5f, 0.5f));
        // Without gravity the body stays at the origin, so the probe points can be fixed numbers.
        body.gravityScale = 0;
        var box = body.GetComponent<BoxCollider2D>()!;
        box.offset = new Vector2(1, 0);
        Host.Step();
        Assert.Same(box, Physics2D.OverlapPoint(new Vector2(1, 0)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(-1, 0)));
        Flip(body.gameObject);
        Host.Step();
        Assert.Null(Physics2D.OverlapPoint(new Vector2(1, 0)));
        Assert.Same(box, Physics2D.OverlapPoint(new Vector2(-1, 0)));
        Flip(body.gameObject);
        Host.Step();
        Assert.Same(box, Physics2D.OverlapPoint(new Vector2(1, 0)));
    }

    [Fact]
    public void Facing_mirror_flips_child_colliders_and_probe_points()
    {
        var hero = DynamicCircle(Vector2.Zero, 0.3f, name: "hero");
        hero.gravityScale = 0;
        var sword = new GameObject("sword");
        sword.transform.SetParent(hero.transform, false);
        sword.transform.localPosition = new Vector3(1.5f, 0.5f, 0);
        // The blade tapers from x = 0 to its tip at x = 1. With the sword at (1.5, 0.5) it spans x
        // from 1.5 to 2.5 in the world, which puts (2.2, 0.5) on its centre line.
        var blade = sword.AddComponent<PolygonCollider2D>(p => p.points = new[] { new Vector2(0, -0.1f), new Vector2(1, 0), new Vector2(0, 0.1f) });
        var wallCheck = new GameObject("wallCheck");
        wallCheck.transform.SetParent(hero.transform, false);
        wallCheck.transform.localPosition = new Vector3(0.8f, 0, 0);
        // The wall spans x from -1.0 to -0.8. The probe starts at 0.8, clear of it, and after the
        // flip sits at -0.8, right on the wall's near face, where its 0.05 radius reaches inside.
        var wall = Ground(new Vector2(-0.9f, 0), new Vector2(0.2f, 2));
        Host.Step();
        Assert.Same(blade, Physics2D.OverlapPoint(new Vector2(2.2f, 0.5f)));
        Assert.Null(Physics2D.OverlapCircle(wallCheck.transform.position.XY(), 0.05f, 1 << 6));

        Flip(hero.gameObject);
        Host.Step();
        Assert.Equal(-0.8f, wallCheck.transform.position.X, 4);
        Assert.Same(wall, Physics2D.OverlapCircle(wallCheck.transform.position.XY(), 0.05f, 1 << 6));
        Assert.Same(blade, Physics2D.OverlapPoint(new Vector2(-2.2f, 0.5f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(2.2f, 0.5f)));
        Assert.Equal(-1f, hero.transform.right.X, 4);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("circle")]
    [InlineData("capsule")]
    [InlineData("polygon")]
    [InlineData("edge")]
    public void Zero_size_collider_is_absent_but_harmless(string kind)
    {
        var go = Make("thing", Vector2.Zero);
        Host.World.Build(() =>
        {
            go.AddComponent<Rigidbody2D>();
            switch (kind)
            {
                case "box": go.AddComponent<BoxCollider2D>(c => c.size = Vector2.Zero); break;
                case "circle": go.AddComponent<CircleCollider2D>(c => c.radius = 0); break;
                // One zero dimension is enough to leave the capsule without a shape, even with a
                // height of 2.
                case "capsule": go.AddComponent<CapsuleCollider2D>(c => c.size = new Vector2(0, 2)); break;
                // Two of the three points coincide, so the outline encloses no area; the edge
                // below has a single point and so no segment.
                case "polygon": go.AddComponent<PolygonCollider2D>(c => c.points = new[] { Vector2.Zero, Vector2.Zero, Vector2.One }); break;
                case "edge": go.AddComponent<EdgeCollider2D>(c => c.points = new[] { Vector2.One }); break;
            }
        });
        Ground(new Vector2(0, -2), new Vector2(10, 1));
        Host.StepFrames(30);
        var col = go.GetComponent<Collider2D>()!;
        Assert.False(col.hasShape);
        Assert.Null(Physics2D.OverlapCircle(Vector2.Zero, 0.1f, 1));
        Assert.True(Pos(go).Y < -1f, "a body with no shape falls through everything");
        // giving it a size later brings the shape back
        switch (col)
        {
            case BoxCollider2D b: b.size = Vector2.One; break;
            case CircleCollider2D c: c.radius = 0.5f; break;
            case CapsuleCollider2D c: c.size = new Vector2(0.5f, 1); break;
            case PolygonCollider2D p: p.points = new[] { Vector2.Zero, Vector2.UnitX, Vector2.One }; break;
            case EdgeCollider2D e: e.points = new[] { Vector2.Zero, Vector2.One }; break;
        }
        // No step runs after the new size is set, so hasShape must already reflect it here.
        Assert.True(col.hasShape);
    }

    [Fact]
    public void Scale_of_zero_hides_the_shape_without_failing()
    {
        var box = Ground(Vector2.Zero, Vector2.One);
        Host.Step();
        box.transform.localScale = Vector3.Zero;
        Host.Step();
        Assert.False(box.hasShape);
        box.transform.localScale = new Vector3(2, 2, 1);
        Host.Step();
        // Scaled by 2, the unit box reaches x = 1, so 0.9 is inside; at its first scale it would
        // end at 0.5 and the query would miss. This shows that the shape came back at the new
        // scale.
        Assert.Same(box, Physics2D.OverlapPoint(new Vector2(0.9f, 0)));
    }

    [Fact]
    public void Layer_change_at_run_time_reaches_queries_and_contacts()
    {
        var spike = Ground(Vector2.Zero, Vector2.One, layer: 6);
        Host.Step();
        spike.gameObject.layer = 24;
        Host.Step();
        // Each query masks a single layer, so the pair proves both that the collider left layer 6
        // and that it arrived on layer 24.
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero, 1 << 6));
        Assert.Same(spike, Physics2D.OverlapPoint(Vector2.Zero, 1 << 24));
    }

    [Fact]
    public void Collider_without_body_moves_when_its_transform_moves()
    {
        var box = Ground(Vector2.Zero, Vector2.One);
        Host.Step();
        box.transform.position = new Vector3(3, 0, 0);
        Host.Step();
        Assert.Same(box, Physics2D.OverlapPoint(new Vector2(3, 0)));
        Assert.Null(box.attachedRigidbody);
    }

    [Fact]
    public void Adding_and_removing_a_body_rehomes_existing_colliders()
    {
        var go = Make("crate", new Vector2(0, 2));
        var box = go.AddComponent<BoxCollider2D>();
        Host.Step();
        Assert.Null(box.attachedRigidbody);
        var rb = go.AddComponent<Rigidbody2D>();
        // Checked before any step: adding the body must take over the collider that was there
        // first, and the immediate destroy below must release it just as promptly.
        Assert.Same(rb, box.attachedRigidbody);
        Host.StepFrames(10);
        Assert.True(Pos(go).Y < 2f);
        EngineObject.DestroyImmediate(rb);
        Assert.Null(box.attachedRigidbody);
        float y = Pos(go).Y;
        Host.StepFrames(10);
        // Exact equality is meant: once the body is gone nothing may move the object, not even by
        // a rounding error.
        Assert.Equal(y, Pos(go).Y);
        Assert.Same(box, Physics2D.OverlapPoint(Pos(go)));
    }

    [Fact]
    public void Instantiated_copies_keep_their_shapes_and_settings()
    {
        var template = DynamicBox(new Vector2(0, 5), new Vector2(2, 1));
        template.gravityScale = 0;
        template.GetComponent<BoxCollider2D>()!.isTrigger = true;
        var copy = Behaviour.Instantiate(template.gameObject);
        copy.transform.position = new Vector3(10, 5, 0);
        Host.Step();
        var rb = copy.GetComponent<Rigidbody2D>()!;
        var box = copy.GetComponent<BoxCollider2D>()!;
        Assert.Equal(0f, rb.gravityScale);
        Assert.True(box.isTrigger);
        Assert.Equal(new Vector2(2, 1), box.size);
        // The copy is 2 wide and centred on x = 10, so it spans 9 to 11. A box of width 1 would
        // end at 10.5 and miss this point, and the template around x = 0 is too far away to answer
        // for it.
        Assert.Same(box, Physics2D.OverlapPoint(new Vector2(10.9f, 5)));
    }

    // Shapes that only move or resize are written into the fixtures they already have; the world must treat them
    // exactly as freshly built ones: contacts, queries and mass from the new shape, also for a resting or static body.
    [Theory]
    [InlineData("static floor widened")]
    [InlineData("resting box made taller")]
    [InlineData("capsule resized")]
    [InlineData("turned body")]
    public void A_shape_changed_in_place_acts_at_once_where_it_now_is(string change)
    {
        switch (change)
        {
            case "static floor widened":
            {
                var floor = Ground(Vector2.Zero, new Vector2(2, 1));
                Host.StepFrames(5);
                floor.size = new Vector2(10, 1);
                // The ball drops at x = 4, beyond the first floor's edge at x = 1 but within the
                // widened one's at 5. It comes to rest at the floor's top plus its radius, 0.5 +
                // 0.3 = 0.8.
                var ball = DynamicCircle(new Vector2(4, 2), 0.3f);
                Host.StepSeconds(2);
                Assert.InRange(Pos(ball).Y, 0.75f, 0.85f);
                break;
            }
            case "resting box made taller":
            {
                Ground(new Vector2(0, -0.5f), new Vector2(10, 1));
                var box = DynamicBox(new Vector2(0, 0.5f), Vector2.One);
                Host.StepSeconds(3);
                // The case depends on the box being asleep before the resize; otherwise it would
                // not show that a resting body reacts to its new shape.
                Assert.False(box.IsAwake());
                // Growing about the centre at y = 0.5 pushes the lower edge from 0 down to -1,
                // into the ground. The contact has to lift the box until its centre is at half its
                // height, 1.5, with its top near 3, above the 2.8 probed below.
                box.GetComponent<BoxCollider2D>()!.size = new Vector2(1, 3);
                Host.StepSeconds(2);
                Assert.InRange(Pos(box).Y, 1.45f, 1.55f);
                Assert.Same(box.GetComponent<BoxCollider2D>(), Physics2D.OverlapPoint(new Vector2(0, 2.8f)));
                break;
            }
            case "capsule resized":
            {
                Ground(new Vector2(0, -0.5f), new Vector2(10, 1));
                var go = Make("hero", new Vector2(0, 1.3f));
                CapsuleCollider2D capsule = null!;
                Host.World.Build(() =>
                {
                    go.AddComponent<Rigidbody2D>(r => r.freezeRotation = true);
                    capsule = go.AddComponent<CapsuleCollider2D>(c => c.size = new Vector2(1, 2.5f));
                });
                Host.StepSeconds(1);
                capsule.size = new Vector2(1, 1.5f);
                // The lower end stays where it was: -0.5 - 0.75 = -1.25, the same as half of the
                // old 2.5. The body therefore keeps its height of about 1.25, while the top drops
                // from 2.5 to about 1.5 and leaves the point at 2.4 empty.
                capsule.offset = new Vector2(0, -0.5f);
                Host.StepSeconds(1);
                Assert.InRange(Pos(go).Y, 1.2f, 1.3f);
                Assert.Null(Physics2D.OverlapPoint(new Vector2(0, 2.4f)));
                break;
            }
            case "turned body":
            {
                var body = DynamicBox(Vector2.Zero, new Vector2(0.5f, 0.5f));
                body.gravityScale = 0;
                var arm = new GameObject("arm");
                arm.transform.SetParent(body.transform, false);
                // The arm spans x from 1 to 3 and so pulls the centre of mass well to the right of
                // the body's origin.
                arm.AddComponent<BoxCollider2D>(b => { b.size = new Vector2(2, 0.5f); b.offset = new Vector2(2, 0); });
                Host.Step();
                float before = body.worldCenterOfMass.X;
                Flip(body.gameObject);
                Host.Step();
                // A centre near zero would equal its own negation and let the mirror check below
                // pass without proving anything.
                Assert.True(before > 0.5f, $"centre of mass at {before}");
                Assert.Equal(-before, body.worldCenterOfMass.X, 3);
                break;
            }
        }
    }
}
