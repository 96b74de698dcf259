/*
 * Follows a trigger on a moving body as it enters, rests in and leaves a target, and checks the
 * callbacks heard on each side. Blade and Build place the two apart, a first step runs without
 * contact, and the tests then move the blade by transform or velocity and read the
 * CallbackRecorder logs. Other tests cover ignored layers, removal during an overlap, a static
 * pair and allocation while resting. A second class checks that collider bounds go along with a
 * moved body.
 */
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Engine.Tests;

/// <summary>A trigger on a moving body reports everything it overlaps, resting terrain included.</summary>
public class PhysicsMovingTriggerTests : PhysicsTestBase
{
    public enum Target { StaticSolid, StaticTrigger, DynamicSolid, KinematicSolid }

    private const int BladeLayer = 12, TerrainLayer = 6;

    /// <summary>A small kinematic trigger blade far to the left of the target.</summary>
    private (Rigidbody2D blade, CallbackRecorder bladeLog) Blade(RigidbodyType2D type = RigidbodyType2D.Kinematic)
    {
        var go = Make("blade", new Vector2(-10, 0), BladeLayer);
        Rigidbody2D rb = null!;
        CallbackRecorder log = null!;
        Host.World.Build(() =>
        {
            rb = go.AddComponent<Rigidbody2D>(r => { r.bodyType = type; r.gravityScale = 0; });
            go.AddComponent<CircleCollider2D>(c => { c.radius = 0.2f; c.isTrigger = true; });
            log = go.AddComponent<CallbackRecorder>();
        });
        return (rb, log);
    }

    private GameObject Build(Target target, int layer = TerrainLayer)
    {
        var go = Make("target", Vector2.Zero, layer);
        Host.World.Build(() =>
        {
            // A static target gets a collider but no rigidbody, so the pair can meet only because
            // the blade has one.
            if (target is Target.DynamicSolid or Target.KinematicSolid)
                go.AddComponent<Rigidbody2D>(r =>
                {
                    r.bodyType = target == Target.DynamicSolid ? RigidbodyType2D.Dynamic : RigidbodyType2D.Kinematic;
                    r.gravityScale = 0;
                });
            go.AddComponent<BoxCollider2D>(b => { b.size = new Vector2(2, 2); b.isTrigger = target == Target.StaticTrigger; });
            go.AddComponent<CallbackRecorder>();
        });
        return go;
    }

    [Theory]
    [InlineData(Target.StaticSolid)]
    [InlineData(Target.StaticTrigger)]
    [InlineData(Target.DynamicSolid)]
    [InlineData(Target.KinematicSolid)]
    public void A_moving_trigger_reports_enter_stay_and_exit_on_both_sides(Target kind)
    {
        var (blade, bladeLog) = Blade();
        var target = Build(kind);
        var targetLog = target.GetComponent<CallbackRecorder>()!;
        // The blade's edge is at x = -9.8 and the target starts at -1, so this step records
        // nothing and the logs begin with the move.
        Host.Step();
        blade.transform.position = Vector3.Zero;
        Host.StepFrames(3);
        blade.transform.position = new Vector3(-10, 0, 0);
        Host.StepFrames(2);
        // Three steps inside give one enter and two stays. Of the two steps after the move away,
        // the first gives the exit and the second nothing.
        Assert.Equal(new[] { "TriggerEnter:target", "TriggerStay:target", "TriggerStay:target", "TriggerExit:target" }, bladeLog.Events);
        Assert.Equal(new[] { "TriggerEnter:blade", "TriggerStay:blade", "TriggerStay:blade", "TriggerExit:blade" }, targetLog.Events);
    }

    [Fact]
    public void A_flying_blade_meets_the_terrain_in_its_path()
    {
        var (blade, bladeLog) = Blade();
        Build(Target.StaticSolid);
        Host.Step();
        // At 16 units a second the blade goes from x = -10 to about 6. It touches the box between
        // -1.2 and 1.2, so both enter and exit fall within the second.
        blade.velocity = new Vector2(16, 0);
        Host.StepSeconds(1f);
        Assert.NotEmpty(bladeLog.Events);
        Assert.Equal("TriggerEnter:target", bladeLog.Events[0]);
        Assert.Equal("TriggerExit:target", bladeLog.Events[^1]);
        Assert.Equal(1, bladeLog.Count("TriggerEnter"));
    }

    [Theory]
    [InlineData(Target.StaticSolid, true)]
    [InlineData(Target.StaticSolid, false)]
    [InlineData(Target.StaticTrigger, true)]
    public void The_layer_matrix_silences_a_moving_trigger_too(Target kind, bool ignoredBeforeBuild)
    {
        var physics = PhysicsWorld2D.Current;
        if (ignoredBeforeBuild) physics.IgnoreLayerCollision(BladeLayer, TerrainLayer, true);
        var (blade, bladeLog) = Blade();
        Build(kind);
        Host.Step();
        // Ignoring the layers after the first step checks that a change made while both colliders
        // exist works as well as one made before.
        if (!ignoredBeforeBuild) physics.IgnoreLayerCollision(BladeLayer, TerrainLayer, true);
        blade.transform.position = Vector3.Zero;
        Host.StepFrames(3);
        Assert.Empty(bladeLog.Events);
        // The blade stays where it is, so lifting the rule must itself bring an enter on the next
        // step, with no new movement to set it off.
        physics.IgnoreLayerCollision(BladeLayer, TerrainLayer, false);
        Host.StepFrames(1);
        Assert.Equal(new[] { "TriggerEnter:target" }, bladeLog.Events);
    }

    public enum Removal { DisableTrigger, DeactivateBlade, DestroyBlade, DisableTerrain }

    [Theory]
    [InlineData(Removal.DisableTrigger)]
    [InlineData(Removal.DeactivateBlade)]
    [InlineData(Removal.DestroyBlade)]
    [InlineData(Removal.DisableTerrain)]
    public void Removing_either_side_ends_the_overlap_with_an_exit(Removal how)
    {
        var (blade, _) = Blade();
        var target = Build(Target.StaticSolid);
        var targetLog = target.GetComponent<CallbackRecorder>()!;
        Host.Step();
        blade.transform.position = Vector3.Zero;
        // Two steps let the overlap begin and settle, an enter and then a stay, before one side
        // goes away.
        Host.StepFrames(2);
        switch (how)
        {
            case Removal.DisableTrigger: blade.GetComponent<Collider2D>()!.enabled = false; break;
            case Removal.DeactivateBlade: blade.gameObject.SetActive(false); break;
            case Removal.DestroyBlade: EngineObject.Destroy(blade.gameObject); break;
            case Removal.DisableTerrain: target.GetComponent<BoxCollider2D>()!.enabled = false; break;
        }
        Host.StepFrames(4);
        // The log is read from the target, whose object survives in all four cases, even when its
        // own collider is disabled.
        Assert.Equal(1, targetLog.Count("TriggerEnter:blade"));
        Assert.Equal(1, targetLog.Count("TriggerExit:blade"));
        Assert.Equal("TriggerExit:blade", targetLog.Events[^1]);
    }

    [Fact]
    public void Two_static_colliders_stay_silent()
    {
        var a = Make("a", Vector2.Zero);
        CallbackRecorder log = null!;
        Host.World.Build(() =>
        {
            a.AddComponent<BoxCollider2D>(b => { b.size = new Vector2(2, 2); b.isTrigger = true; });
            log = a.AddComponent<CallbackRecorder>();
        });
        // Overlaps the trigger at the origin, but neither object has a rigidbody, so no callback
        // is expected.
        Build(Target.StaticSolid);
        Host.StepFrames(3);
        Assert.Empty(log.Events);
    }

    private sealed class StayCounter : MonoBehaviour
    {
        /// <summary>
        /// Counts instead of recording, so the callback itself allocates nothing during the
        /// measurement.
        /// </summary>
        public int Stays;
        protected internal override void OnTriggerStay2D(Collider2D other) => Stays++;
    }

    [Fact]
    public void A_blade_resting_in_terrain_allocates_nothing_per_step()
    {
        var go = Make("blade", new Vector2(-10, 0), BladeLayer);
        Rigidbody2D blade = null!;
        StayCounter counter = null!;
        Host.World.Build(() =>
        {
            blade = go.AddComponent<Rigidbody2D>(r => r.bodyType = RigidbodyType2D.Kinematic);
            go.AddComponent<CircleCollider2D>(c => { c.radius = 0.2f; c.isTrigger = true; });
            counter = go.AddComponent<StayCounter>();
        });
        Ground(Vector2.Zero, new Vector2(2, 2));
        Host.Step();
        blade.transform.position = Vector3.Zero;
        Host.StepFrames(10);
        long bytes = AllocationProbe.Steady(() => Host.StepFrames(20));
        Assert.Equal(0, bytes);
        // The ten warm-up steps give fewer than 20 stays, so this proves the blade was still
        // overlapping while memory was measured.
        Assert.True(counter.Stays > 20);
    }
}

/// <summary>
/// Moves a body by velocity or by transform and checks that its collider's bounds are centred on
/// the new position.
/// </summary>
public class PhysicsMovingBoundsTests : PhysicsTestBase
{
    [Theory]
    [InlineData(RigidbodyType2D.Kinematic, false)]
    [InlineData(RigidbodyType2D.Kinematic, true)]
    [InlineData(RigidbodyType2D.Dynamic, false)]
    public void Bounds_follow_a_moved_body(RigidbodyType2D type, bool byVelocity)
    {
        var rb = DynamicBox(Vector2.Zero, new Vector2(1, 1));
        rb.bodyType = type;
        rb.gravityScale = 0;
        Host.Step();
        if (byVelocity) { rb.velocity = new Vector2(5, 0); Host.StepSeconds(1f); }
        else { rb.transform.position = new Vector3(5, 0, 0); Host.Step(); }
        var b = rb.GetComponent<BoxCollider2D>()!.bounds;
        float x = rb.transform.position.X;
        // Both ways should bring the body to about x = 5. Without this check, bounds left at the
        // origin could match a body that never moved.
        Assert.True(x > 4, $"body at {x}");
        Assert.InRange(b.center.X, x - 0.05f, x + 0.05f);
    }
}
