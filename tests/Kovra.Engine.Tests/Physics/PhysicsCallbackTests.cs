/*
 * Checks which trigger and collision callbacks a physics step raises, to whom, and with what
 * contact data. A test builds a small scene with the helpers of its base class, attaches
 * listeners, changes the scene, and calls Host to run steps; the callbacks heard are then compared
 * with an exact list or count. TriggerScene is the shared starting point for the trigger tests: it
 * hands back a zone and a probe that are still apart, so the logs begin empty. Since whole event
 * lists are often compared, the number of steps run is part of what is asserted.
 */
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Engine.Tests;

public class PhysicsCallbackTests : PhysicsTestBase
{
    /// <summary>A trigger zone at the origin and a kinematic probe body that can be moved in and out of it.</summary>
    private (BoxCollider2D zone, CallbackRecorder zoneLog, Rigidbody2D probe, CallbackRecorder probeLog) TriggerScene()
    {
        // The null! values satisfy the compiler, which cannot see that the lambda assigns them;
        // both locals are used after Build, so Build has to run the lambda before it returns.
        var zoneGo = Make("zone", Vector2.Zero);
        BoxCollider2D zone = null!;
        CallbackRecorder zoneLog = null!;
        Host.World.Build(() =>
        {
            zone = zoneGo.AddComponent<BoxCollider2D>(b => { b.size = new Vector2(2, 2); b.isTrigger = true; });
            zoneLog = zoneGo.AddComponent<CallbackRecorder>();
        });
        var probe = DynamicCircle(new Vector2(10, 0), 0.25f, name: "probe");
        // A kinematic probe is not pulled by gravity, so it stays where a test puts its transform.
        // The 2 by 2 zone reaches from -1 to 1, and the probe at x = 10 with radius 0.25 is well
        // outside.
        probe.bodyType = RigidbodyType2D.Kinematic;
        var probeLog = probe.gameObject.AddComponent<CallbackRecorder>();
        // This step runs with the two apart, so it raises no trigger event, and a later move into
        // the zone gives a real enter.
        Host.Step();
        return (zone, zoneLog, probe, probeLog);
    }

    [Fact]
    public void Trigger_enter_then_stay_every_step_then_exit()
    {
        var (_, zoneLog, probe, probeLog) = TriggerScene();
        probe.transform.position = Vector3.Zero;
        // Three steps inside give one enter and two stays. Of the two steps outside, the first
        // gives the exit and the second must give nothing, or the list would be too long.
        Host.StepFrames(3);
        probe.transform.position = new Vector3(10, 0, 0);
        Host.StepFrames(2);
        Assert.Equal(new[] { "TriggerEnter:probe", "TriggerStay:probe", "TriggerStay:probe", "TriggerExit:probe" }, zoneLog.Events);
        Assert.Equal(new[] { "TriggerEnter:zone", "TriggerStay:zone", "TriggerStay:zone", "TriggerExit:zone" }, probeLog.Events);
    }

    public enum Removal { DisableCollider, DeactivateObject, DestroyObject, DestroyCollider }

    // Destroy takes effect at the end of the frame, so the next step still sees the collider once more.
    [Theory]
    [InlineData(Removal.DisableCollider, 1)]
    [InlineData(Removal.DeactivateObject, 1)]
    [InlineData(Removal.DestroyObject, 2)]
    [InlineData(Removal.DestroyCollider, 2)]
    public void Removing_a_collider_raises_exit_for_its_contacts(Removal how, int stays)
    {
        var (_, zoneLog, probe, _) = TriggerScene();
        probe.transform.position = Vector3.Zero;
        // Two steps inside give the enter and the first stay. Removal at once keeps the count at
        // one stay; a Destroy adds the stay of the following step, which makes two.
        Host.StepFrames(2);
        // Fetched before the removal because the last assertion still queries it, even when the
        // collider or its object has been destroyed.
        var probeCollider = probe.GetComponent<CircleCollider2D>()!;
        switch (how)
        {
            case Removal.DisableCollider: probeCollider.enabled = false; break;
            case Removal.DeactivateObject: probe.gameObject.SetActive(false); break;
            case Removal.DestroyObject: EngineObject.Destroy(probe.gameObject); break;
            case Removal.DestroyCollider: EngineObject.Destroy(probeCollider); break;
        }
        // At most two of these four steps raise an event; the others would reveal a stray stay or
        // a second exit, as the whole list is compared.
        Host.StepFrames(4);
        var expected = new List<string> { "TriggerEnter:probe" };
        for (int i = 0; i < stays; i++) expected.Add("TriggerStay:probe");
        expected.Add("TriggerExit:probe");
        Assert.Equal(expected, zoneLog.Events);
        Assert.False(probeCollider.IsTouchingLayers());
    }

    // Resting bodies fall asleep; their contacts must go on as before: a stay every step with the points they had,
    // heard by a listener added while they sleep, and an exit when what they rest on goes.
    [Fact]
    public void A_sleeping_body_keeps_its_stays_and_points_until_its_ground_goes()
    {
        // The ground's top lies at y = 0. The capsule is 2.5 high and centred at 1.3, so its lower
        // end starts at 0.05 and it settles after a tiny drop; frozen rotation keeps it upright.
        var ground = Ground(new Vector2(0, -0.5f), new Vector2(10, 1));
        var go = Make("sleeper", new Vector2(0, 1.3f));
        Rigidbody2D body = null!;
        CapsuleCollider2D capsule = null!;
        Host.World.Build(() =>
        {
            body = go.AddComponent<Rigidbody2D>(r => r.freezeRotation = true);
            capsule = go.AddComponent<CapsuleCollider2D>(c => c.size = new Vector2(1, 2.5f));
        });
        Host.StepFrames(20);
        // The point count taken while the body is settled is the reference for the same query, and
        // for the stay records, once it sleeps.
        int awakePoints = capsule.GetContacts(new ContactPoint2D[8]);
        Host.StepSeconds(3);
        Assert.False(body.IsAwake());
        Assert.True(awakePoints > 0);
        Assert.Equal(awakePoints, capsule.GetContacts(new ContactPoint2D[8]));
        // nobody listened to this pair so far
        var late = ground.gameObject.AddComponent<StayCounter>();
        Host.StepFrames(10);
        Assert.Equal(10, late.Stays);
        Assert.Equal(awakePoints, late.Points);
        // This listener also joins a contact that already exists, so it hears a stay first and no
        // enter. Disabling the ground then turns the next step into an exit instead of another
        // stay.
        var log = go.AddComponent<CallbackRecorder>();
        Host.Step();
        ground.enabled = false;
        Host.Step();
        Assert.Equal(new[] { "CollisionStay:Ground", "CollisionExit:Ground" }, log.Events);
    }

    private sealed class StayCounter : MonoBehaviour
    {
        /// <summary>
        /// Points is overwritten by each stay, so it holds the count from the latest one, while
        /// Stays accumulates.
        /// </summary>
        public int Stays, Points;
        protected internal override void OnCollisionStay2D(Collision2D c) { Stays++; Points = c.contactCount; }
    }

    [Fact]
    public void Re_enabled_collider_enters_again()
    {
        var (_, zoneLog, probe, _) = TriggerScene();
        probe.transform.position = Vector3.Zero;
        // The three steps see the collider enabled, disabled and enabled again. Each one changes
        // the state of the pair, so no stay falls between the events.
        Host.Step();
        var c = probe.GetComponent<CircleCollider2D>()!;
        c.enabled = false;
        Host.Step();
        c.enabled = true;
        Host.Step();
        Assert.Equal(new[] { "TriggerEnter:probe", "TriggerExit:probe", "TriggerEnter:probe" }, zoneLog.Events);
    }

    [Fact]
    public void Static_trigger_and_static_collider_never_meet()
    {
        var (zone, zoneLog, _, _) = TriggerScene();
        // The wall lies wholly inside the zone, but neither has a rigidbody. The probe stays at x
        // = 10, so an event in the log could only come from this pair.
        Ground(Vector2.Zero, new Vector2(1, 1)).gameObject.name = "wall";
        Host.StepFrames(3);
        Assert.Empty(zoneLog.Events);
        Assert.False(zone.IsTouchingLayers());
    }

    [Fact]
    public void Ignored_layers_do_not_trigger()
    {
        var (_, zoneLog, probe, _) = TriggerScene();
        Physics2D.IgnoreLayerCollision(0, 0, true);
        Assert.True(Physics2D.GetIgnoreLayerCollision(0, 0));
        probe.transform.position = Vector3.Zero;
        Host.StepFrames(2);
        Assert.Empty(zoneLog.Events);
        // Lifting the rule is enough to start the contact: the probe has been inside all along and
        // is not moved again, yet the next step raises the enter.
        Physics2D.IgnoreLayerCollision(0, 0, false);
        Host.Step();
        Assert.Equal(new[] { "TriggerEnter:probe" }, zoneLog.Events);
    }

    [Fact]
    public void Collision_callbacks_carry_the_other_collider_and_a_normal_towards_the_receiver()
    {
        var ground = Ground(new Vector2(0, -0.5f), new Vector2(20, 1));
        var groundLog = ground.gameObject.AddComponent<CallbackRecorder>();
        // The box starts with its underside at 0.5, above the ground's top at 0, so the contact
        // begins with a landing and the first event on each side is an enter.
        var box = DynamicBox(new Vector2(0, 1), new Vector2(1, 1));
        var boxLog = box.gameObject.AddComponent<CallbackRecorder>();
        Host.StepSeconds(1);
        Assert.Equal("CollisionEnter:Ground", boxLog.Events[0]);
        Assert.Equal("CollisionEnter:Box", groundLog.Events[0]);
        Assert.True(boxLog.Count("CollisionStay") > 10);
        Assert.Equal(0, boxLog.Count("CollisionExit"));
        // Both sides hear of the same contact, but the normal is turned for each: up (+1) for the
        // box on top, down (-1) for the ground below.
        Assert.Equal(1f, boxLog.LastNormal.Y, 2);
        Assert.Equal(-1f, groundLog.LastNormal.Y, 2);
        Assert.True(box.IsTouching(ground));
        // The argument is a bit mask of layers, so 1 << 6 asks about layer 6 alone. The ground
        // matches it, and nothing the box touches is on layer 9.
        Assert.True(box.IsTouchingLayers(1 << 6));
        Assert.False(box.IsTouchingLayers(1 << 9));
        var contacts = new ContactPoint2D[20];
        int n = box.GetContacts(contacts);
        Assert.InRange(n, 1, 2);
        // In a contact point, collider and rigidbody describe the other side and otherRigidbody
        // the body that asked. The ground has no body, hence the null.
        Assert.Same(ground, contacts[0].collider);
        Assert.Null(contacts[0].rigidbody);
        Assert.Same(box, contacts[0].otherRigidbody);
        Assert.Equal(1f, contacts[0].normal.Y, 2);

        box.velocity = new Vector2(0, 20);
        Host.StepFrames(5);
        Assert.Equal(1, boxLog.Count("CollisionExit"));
        Assert.False(box.IsTouching(ground));
    }

    [Fact]
    public void Impact_reports_the_approach_velocity()
    {
        Ground(new Vector2(0, -0.5f), new Vector2(20, 1));
        var box = DynamicBox(new Vector2(0, 3), new Vector2(1, 1));
        var log = box.gameObject.AddComponent<ImpactRecorder>();
        Host.StepSeconds(2);
        // Y is positive although the box falls: the value is the ground's velocity minus the
        // box's, so 0 - (-v) = +v. It must be the speed from before the contact stopped the box,
        // otherwise it would be near zero.
        Assert.True(log.Impact.Y > 4f, $"relative velocity {log.Impact}");
    }

    private sealed class ImpactRecorder : MonoBehaviour
    {
        public Vector2 Impact;
        protected internal override void OnCollisionEnter2D(Collision2D collision) => Impact = collision.relativeVelocity;
    }

    [Fact]
    public void Callbacks_reach_the_bodys_object_from_a_child_collider()
    {
        var (_, _, probe, probeLog) = TriggerScene();
        // With the probe's own collider off, only the child's box can touch the zone. The child
        // keeps a local position of zero under the probe and so travels with it.
        probe.GetComponent<CircleCollider2D>()!.enabled = false;
        var child = new GameObject("hitbox");
        child.transform.SetParent(probe.transform, false);
        child.AddComponent<BoxCollider2D>(b => b.size = new Vector2(0.5f, 0.5f));
        var childLog = child.AddComponent<CallbackRecorder>();
        probe.transform.position = Vector3.Zero;
        Host.Step();
        // One contact is heard twice, once on the object that holds the collider and once on the
        // object that holds the body, with a single enter in each log.
        Assert.Equal(new[] { "TriggerEnter:zone" }, childLog.Events);
        Assert.Equal(new[] { "TriggerEnter:zone" }, probeLog.Events);
        Assert.Same(probe, child.GetComponent<BoxCollider2D>()!.attachedRigidbody);
    }

    [Fact]
    public void A_throwing_callback_does_not_stop_the_others()
    {
        var (zone, zoneLog, probe, probeLog) = TriggerScene();
        // The thrower sits on the same object as zoneLog, so the test covers both another listener
        // on that object and the listener on the other side of the pair.
        zone.gameObject.AddComponent<Thrower>();
        var logged = new List<string>();
        // The sink has to be in place before the step, since the exception shows up only as an
        // error message in the log and does not reach the test.
        Log.AddSink((level, m) => { if (level == LogLevel.Error) logged.Add(m); });
        probe.transform.position = Vector3.Zero;
        Host.Step();
        Assert.Single(zoneLog.Events);
        Assert.Single(probeLog.Events);
        Assert.Contains(logged, m => m.Contains("boom"));
    }

    private sealed class Thrower : MonoBehaviour
    {
        protected internal override void OnTriggerEnter2D(Collider2D other) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Destroying_the_other_object_inside_a_callback_is_safe()
    {
        var (zone, _, probe, _) = TriggerScene();
        zone.gameObject.AddComponent<DestroyOnEnter>();
        probe.transform.position = Vector3.Zero;
        Host.StepFrames(3);
        Assert.True(probe.IsDestroyed);
        // The probe vanishes while its own contact is being reported; the pair must not linger in
        // the world after the steps that follow.
        Assert.Equal(0, PhysicsWorld2D.Current.PairCount);
    }

    private sealed class DestroyOnEnter : MonoBehaviour
    {
        /// <summary>
        /// DestroyImmediate acts inside the callback, whereas Destroy would wait for the end of the
        /// frame and leave the dispatch undisturbed.
        /// </summary>
        protected internal override void OnTriggerEnter2D(Collider2D other) => DestroyImmediate(other.gameObject);
    }
}
