using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Engine.Tests;

/// <summary>
/// When the world falls back to looking at everything, and how much a change makes it look at: these decide only how
/// much work a step does (the results are the same either way), so the tests read the world's counters.
/// </summary>
public class PhysicsWholeWalkTests : PhysicsTestBase
{
    private PhysicsWorld2D World => Host.GetModule<PhysicsWorld2D>();

    private sealed class Listener : MonoBehaviour
    {
        protected internal override void OnCollisionStay2D(Collision2D collision) { }
    }

    /// <summary>A floor and a row of boxes apart from each other, all asleep on it.</summary>
    private List<Rigidbody2D> SleepingRow(int count, PhysicsMaterial2D? material = null, PhysicsMaterial2D? other = null)
    {
        var boxes = new List<Rigidbody2D>();
        Host.World.Build(() =>
        {
            Ground(new Vector2(0, -0.5f), new Vector2(400, 1));
            for (int i = 0; i < count; i++)
            {
                var box = DynamicBox(new Vector2(-190 + i * 2f, 0.5f), new Vector2(1, 1), name: "box" + i);
                box.GetComponent<Collider2D>()!.sharedMaterial = i % 2 == 0 ? material : other;
                boxes.Add(box);
            }
        });
        Host.StepFrames(200);
        Assert.All(boxes, b => Assert.False(b.IsAwake()));
        return boxes;
    }

    [Fact]
    public void A_listener_added_to_a_body_with_its_collider_on_the_same_object_counts_its_pairs_once()
    {
        // three pairs in all; the box has one: counted twice it looked like more than half of them
        var boxes = SleepingRow(3);
        int whole = World.WholeWalks, candidate = World.CandidateWalks;
        boxes[1].gameObject.AddComponent<Listener>();
        Host.Step();
        Assert.Equal(whole, World.WholeWalks);
        Assert.Equal(candidate + 1, World.CandidateWalks);
    }

    [Fact]
    public void A_new_layer_looks_at_the_objects_colliders_and_not_at_their_bodies()
    {
        var boxes = SleepingRow(6);
        World.IgnoreLayerCollision(3, 6, false);
        int bodies = World.WatchedBodySyncs, whole = World.WholeSyncs;
        boxes[2].gameObject.layer = 3;
        Host.Step();
        Assert.Equal(whole, World.WholeSyncs);
        Assert.Equal(bodies, World.WatchedBodySyncs);
        Assert.Equal(3, boxes[2].GetComponent<Collider2D>()!.BuiltLayer);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_body_moved_and_given_a_move_in_one_frame_waits_once(bool moveFirst)
    {
        // 100 boxes and the floor: more than 33 waiting looks at everything; 20 bodies counted twice were 40
        var boxes = SleepingRow(100);
        int whole = World.WholeSyncs, watched = World.WatchedSyncs;
        for (int i = 0; i < 20; i++)
        {
            var rb = boxes[i * 5];
            var to = rb.position + new Vector2(0, 0.01f);
            if (moveFirst) rb.MovePosition(to);
            rb.transform.position += new Vector3(0, 0.01f, 0);
            if (!moveFirst) rb.MovePosition(to);
        }
        Host.Step();
        Assert.Equal(whole, World.WholeSyncs);
        Assert.Equal(watched + 1, World.WatchedSyncs);
    }

    [Fact]
    public void A_material_change_looks_at_that_materials_users_only()
    {
        var changed = new PhysicsMaterial2D { friction = 0.3f };
        var untouched = new PhysicsMaterial2D { friction = 0.5f };
        var boxes = SleepingRow(40, changed, untouched);
        int looked = World.MaterialUserChecks;
        changed.friction = 0.8f;
        Host.Step();
        Assert.Equal(looked + 20, World.MaterialUserChecks);
        Assert.Equal(0.8f, boxes[0].GetComponent<Collider2D>()!.Fixtures[0].Friction);
        Assert.Equal(0.5f, boxes[1].GetComponent<Collider2D>()!.Fixtures[0].Friction);
    }

    [Fact]
    public void A_world_shut_down_leaves_no_material_listing_or_waiting_mark_on_its_colliders()
    {
        var material = new PhysicsMaterial2D { friction = 0.3f };
        var boxes = SleepingRow(2, material, material);
        var collider = boxes[0].GetComponent<Collider2D>()!;
        var watch = collider.Watch!;
        boxes[0].gameObject.AddComponent<Listener>();   // waits for the next callback pass, which never comes
        Assert.Same(material, collider.ListedMaterial);
        Assert.True(watch.ListenQueued);
        Host.Dispose();
        Assert.Null(collider.ListedMaterial);
        Assert.Equal(-1, collider.MaterialUserIndex);
        Assert.False(watch.ListenQueued);
    }
}
