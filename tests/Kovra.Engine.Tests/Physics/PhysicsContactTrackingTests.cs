/*
 * Follows contacts through their whole life, with most attention to bodies that have fallen
 * asleep, and checks the callbacks raised at each stage. Tests build scenes from unit boxes,
 * trigger zones and kinematic probes, and advance them through Steps, which also keeps the step
 * number that SharedLog writes beside its entries. SleepAll runs the scene until the given bodies
 * sleep; tests then usually clear the logs or note the counts, make one change, and step again.
 * The expected lists therefore cover only what happened after that change.
 */
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Engine.Tests;

/// <summary>
/// What the physics callbacks say about contacts that begin, rest, fall asleep and end: enter once, a stay every
/// step while touching (asleep too), one exit when the contact ends in any way, and in one step every enter before
/// every stay before every exit.
/// </summary>
public class PhysicsContactTrackingTests : PhysicsTestBase
{
    /// <summary>Writes every callback it hears into one log shared by the whole scene, with the step it came in.</summary>
    private sealed class SharedLog : MonoBehaviour
    {
        /// <summary>
        /// Into and StepNow have no usable value until Share sets them, which it does right after
        /// adding the component and before another step can raise a callback.
        /// </summary>
        public List<(int Step, string Text)> Into = null!;
        public Func<int> StepNow = null!;
        /// <summary>
        /// The listener's own object name comes first, so the zone hearing the comer writes
        /// "zone:TriggerEnter:comer", and both sides of a pair can be told apart in one list.
        /// </summary>
        private void Add(string kind, string other) => Into.Add((StepNow(), $"{name}:{kind}:{other}"));
        protected internal override void OnTriggerEnter2D(Collider2D other) => Add("TriggerEnter", other.name);
        protected internal override void OnTriggerStay2D(Collider2D other) => Add("TriggerStay", other.name);
        protected internal override void OnTriggerExit2D(Collider2D other) => Add("TriggerExit", other.name);
        protected internal override void OnCollisionEnter2D(Collision2D c) => Add("CollisionEnter", c.collider.name);
        protected internal override void OnCollisionStay2D(Collision2D c) => Add("CollisionStay", c.collider.name);
        protected internal override void OnCollisionExit2D(Collision2D c) => Add("CollisionExit", c.collider.name);
    }

    /// <summary>Counts stays and keeps what the last stay record said.</summary>
    private sealed class StayWatch : MonoBehaviour
    {
        public int Stays, Enters, Exits, Points;
        public Vector2 Normal;
        protected internal override void OnCollisionEnter2D(Collision2D c) => Enters++;
        protected internal override void OnCollisionStay2D(Collision2D c)
        {
            Stays++;
            Points = c.contactCount;
            // A stay without points leaves Normal at its previous value, because GetContact(0)
            // needs at least one point.
            if (c.contactCount > 0) Normal = c.GetContact(0).normal;
        }
        protected internal override void OnCollisionExit2D(Collision2D c) => Exits++;
    }

    /// <summary>
    /// Advanced only by Steps. A direct Host.Step would leave it behind, and SharedLog entries
    /// would carry the wrong number.
    /// </summary>
    private int _step;

    /// <summary>
    /// The number is raised before the step runs, so callbacks inside that step read its own
    /// number; the first step is 1.
    /// </summary>
    private void Steps(int n) { for (int i = 0; i < n; i++) { _step++; Host.Step(); } }

    private static T Listen<T>(Component on) where T : MonoBehaviour, new() => on.gameObject.AddComponent<T>();

    private SharedLog Share(Component on, List<(int, string)> log)
    {
        var l = on.gameObject.AddComponent<SharedLog>();
        l.Into = log;
        l.StepNow = () => _step;
        return l;
    }

    /// <summary>
    /// The box is awake when returned and falls asleep only by being stepped, normally through
    /// SleepAll. Frozen rotation keeps it flat, so a stack does not tip and contacts stay face to
    /// face.
    /// </summary>
    private Rigidbody2D SleepingBox(string name, Vector2 at)
    {
        var rb = DynamicBox(at, new Vector2(1, 1), name: name);
        rb.freezeRotation = true;
        return rb;
    }

    /// <summary>
    /// Stops as soon as none of the bodies is awake, and runs no step if they all sleep already.
    /// The limit of 400 steps prevents an endless loop, and the assertion then fails the test
    /// instead of letting it go on with an awake body.
    /// </summary>
    private void SleepAll(params Rigidbody2D[] bodies)
    {
        for (int i = 0; i < 400 && bodies.Any(b => b.IsAwake()); i++) Steps(1);
        Assert.All(bodies, b => Assert.False(b.IsAwake()));
    }

    /// <summary>
    /// The zone gets no rigidbody, so it can meet probes and boxes but not the ground, even where
    /// it overlaps it.
    /// </summary>
    private static BoxCollider2D Zone(string name, Vector2 at, Vector2 size)
    {
        var go = Make(name, at);
        return go.AddComponent<BoxCollider2D>(b => { b.size = size; b.isTrigger = true; });
    }

    /// <summary>
    /// Kinematic, so it hangs in the air where its transform is set and moves only when a test
    /// moves it.
    /// </summary>
    private static Rigidbody2D Probe(string name, Vector2 at)
    {
        var rb = DynamicCircle(at, 0.25f, name: name);
        rb.bodyType = RigidbodyType2D.Kinematic;
        return rb;
    }

    [Fact]
    public void In_one_step_every_enter_comes_before_every_stay_and_every_stay_before_every_exit()
    {
        var log = new List<(int Step, string Text)>();
        var ground = Ground(new Vector2(0, -0.5f), new Vector2(40, 1));
        var resting = SleepingBox("resting", new Vector2(-5, 0.5f));
        var zone = Zone("zone", new Vector2(8, 3), new Vector2(2, 2));
        var leaver = Probe("leaver", new Vector2(8, 3));
        var comer = Probe("comer", new Vector2(20, 3));
        var faller = SleepingBox("faller", new Vector2(3, 0.52f));
        // The old contacts must begin before anyone listens. By the time the logs are attached,
        // the faller, which started 0.02 above the ground, has landed and the leaver is inside the
        // zone.
        Steps(3);
        Share(ground, log); Share(resting, log); Share(zone, log); Share(leaver, log); Share(comer, log); Share(faller, log);
        // The three moves make a single step hold all kinds of change: the comer enters, the
        // leaver and the faller exit, and the resting box, left alone, gives the stay.
        faller.transform.position = new Vector3(3, 5, 0);   // leaves the ground this step
        leaver.transform.position = new Vector3(20, 3, 0);
        comer.transform.position = new Vector3(8, 3, 0);
        Steps(1);

        var step = log.Where(e => e.Step == _step).Select(e => e.Text).ToList();
        int Phase(string text) => text.Contains("Enter") ? 0 : text.Contains("Stay") ? 1 : 2;
        // Enters sort as 0, stays as 1, exits as 2. A stable sort leaves the list unchanged only
        // if the phases were already in order, so the order inside a phase is not tested.
        Assert.Equal(step.OrderBy(Phase).ToList(), step);   // the sort is stable: phases only
        // Four pairs heard from both sides make eight entries. Both lists are sorted because this
        // assertion is about which events occur, not their order.
        Assert.Equal(new[]
        {
            "comer:TriggerEnter:zone", "zone:TriggerEnter:comer",
            "faller:CollisionExit:Ground", "Ground:CollisionExit:faller",
            "Ground:CollisionStay:resting", "resting:CollisionStay:Ground",
            "leaver:TriggerExit:zone", "zone:TriggerExit:leaver",
        }.OrderBy(s => s), step.OrderBy(s => s));
    }

    [Fact]
    public void A_pile_asleep_stays_every_step_on_every_touching_pair_with_the_points_it_had()
    {
        Ground(new Vector2(0, -0.5f), new Vector2(20, 1));
        var low = SleepingBox("low", new Vector2(0, 0.5f));
        var high = SleepingBox("high", new Vector2(0, 1.5f));
        // The boxes are one unit wide, so this one shares the face at x = 0.5 with low. Low then
        // has three contacts: the ground, high and beside.
        var beside = SleepingBox("beside", new Vector2(1.0f, 0.5f));
        var watch = Listen<CallbackRecorder>(low);
        Steps(30);
        // With three contacts, the last three events are the stays of one awake step, kept for
        // comparison with a step asleep.
        var awakeLog = watch.Events.Skip(watch.Events.Count - 3).ToList();
        int awakePoints = low.GetContacts(new ContactPoint2D[16]);
        SleepAll(low, high, beside);
        watch.Events.Clear();
        Steps(5);
        // Five steps with three contacts give 15 stays. Skipping 12 below leaves the three of the
        // last step, which must name the same partners as when awake.
        Assert.Equal(15, watch.Count("CollisionStay"));
        Assert.Equal(0, watch.Count("CollisionEnter") + watch.Count("CollisionExit"));
        Assert.Equal(awakeLog.OrderBy(s => s), watch.Events.Skip(12).OrderBy(s => s));
        Assert.Equal(awakePoints, low.GetContacts(new ContactPoint2D[16]));
        Assert.True(low.IsTouching(high.GetComponent<Collider2D>()!));
        Assert.True(high.IsTouching(low.GetComponent<Collider2D>()!));
    }

    [Fact]
    public void A_body_woken_while_touching_keeps_its_contact_and_exits_once_when_it_leaves()
    {
        Ground(new Vector2(0, -0.5f), new Vector2(20, 1));
        var box = SleepingBox("box", new Vector2(0, 0.5f));
        var watch = Listen<StayWatch>(box);
        SleepAll(box);
        int stays = watch.Stays;
        box.WakeUp();
        Steps(3);
        Assert.True(box.IsAwake());
        // Waking must not restart the contact: the three steps add three stays, and the number of
        // enters remains 1.
        Assert.Equal(stays + 3, watch.Stays);
        Assert.Equal(1f, watch.Normal.Y, 2);
        Assert.Equal(1, watch.Enters);
        box.velocity = new Vector2(0, 15);
        // Ten steps are enough to leave the ground but not to land again, so one exit is expected
        // and no second enter.
        Steps(10);
        Assert.Equal(1, watch.Exits);
        Assert.Equal(1, watch.Enters);
    }

    [Fact]
    public void A_body_landing_on_a_sleeping_one_wakes_it_with_one_enter_each_side()
    {
        Ground(new Vector2(0, -0.5f), new Vector2(20, 1));
        var under = SleepingBox("under", new Vector2(0, 0.5f));
        var underLog = Listen<CallbackRecorder>(under);
        SleepAll(under);
        // Clearing drops the first landing on the ground, so a CollisionEnter:Ground found later
        // would mean that waking had begun the old contact anew.
        underLog.Events.Clear();
        // The falling box has its underside at 2.5 and the sleeping one its top at 1, so it drops
        // 1.5 units before the two meet.
        var falling = SleepingBox("falling", new Vector2(0, 3f));
        var fallingLog = Listen<CallbackRecorder>(falling);
        Steps(60);
        Assert.Equal(1, underLog.Count("CollisionEnter:falling"));
        Assert.Equal(0, underLog.Count("CollisionExit"));
        Assert.Equal(1, fallingLog.Count("CollisionEnter:under"));
        Assert.Equal(0, underLog.Count("CollisionEnter:Ground"));
        SleepAll(under, falling);
        underLog.Events.Clear();
        Steps(2);
        Assert.Equal(new[] { "CollisionStay:Ground", "CollisionStay:falling" }, underLog.Events.Take(2).OrderBy(s => s));
        // Two steps with two contacts, the ground below and the box above, make four stays; the
        // first two belong to the first step.
        Assert.Equal(4, underLog.Events.Count);
    }

    [Fact]
    public void A_body_asleep_in_a_trigger_stays_every_step_and_exits_when_the_trigger_moves_away()
    {
        Ground(new Vector2(0, -0.5f), new Vector2(20, 1));
        var zone = Zone("zone", new Vector2(0, 1), new Vector2(4, 3));
        var zoneLog = Listen<CallbackRecorder>(zone);
        // The zone reaches from y = -0.5 to 2.5. The box starts inside it and is still inside once
        // it has dropped to the ground, so it enters once and does not leave.
        var box = SleepingBox("box", new Vector2(0, 1.5f));
        var boxLog = Listen<CallbackRecorder>(box);
        SleepAll(box);
        Assert.Equal("TriggerEnter:box", zoneLog.Events[0]);
        Assert.Equal(1, zoneLog.Count("TriggerEnter"));
        zoneLog.Events.Clear(); boxLog.Events.Clear();
        Steps(3);
        Assert.Equal(new[] { "TriggerStay:box", "TriggerStay:box", "TriggerStay:box" }, zoneLog.Events);
        Assert.Equal(3, boxLog.Count("TriggerStay:zone"));
        Assert.Equal(3, boxLog.Count("CollisionStay:Ground"));

        // Moving the zone ends the contact in the first step, and the second adds nothing. The box
        // must sleep through this, since a trigger that moves away does not wake it.
        zone.transform.position = new Vector3(10, 1, 0);
        Steps(2);
        Assert.False(box.IsAwake());
        Assert.Equal(new[] { "TriggerStay:box", "TriggerStay:box", "TriggerStay:box", "TriggerExit:box" }, zoneLog.Events);
        zone.transform.position = new Vector3(0, 1, 0);
        Steps(2);
        Assert.Equal(new[] { "TriggerExit:box", "TriggerEnter:box", "TriggerStay:box" }, zoneLog.Events.Skip(3));
        // The box also hears stays from the ground, so only trigger events are compared; the three
        // skipped are the stays from before the zone moved.
        Assert.Equal(new[] { "TriggerExit:zone", "TriggerEnter:zone", "TriggerStay:zone" }, boxLog.Events.Where(e => e.StartsWith("Trigger")).Skip(3));
    }

    [Fact]
    public void A_trigger_on_a_sleeping_body_meets_what_walks_into_it()
    {
        Ground(new Vector2(0, -0.5f), new Vector2(20, 1));
        var box = SleepingBox("box", new Vector2(0, 0.5f));
        var sense = new GameObject("sense");
        sense.transform.SetParent(box.transform, false);
        // The sensor reaches 1.5 from the box's centre. The walker at x = 1 with radius 0.25 is
        // inside it but ends at 0.75, clear of the box's side at 0.5, so it meets only the
        // trigger.
        sense.AddComponent<CircleCollider2D>(c => { c.radius = 1.5f; c.isTrigger = true; });
        var senseLog = sense.AddComponent<CallbackRecorder>();
        var walker = Probe("walker", new Vector2(6, 0.5f));
        SleepAll(box);
        walker.transform.position = new Vector3(1, 0.5f, 0);
        Steps(2);
        walker.transform.position = new Vector3(6, 0.5f, 0);
        Steps(1);
        // The filter is needed because the sensor reaches down to the ground as well and belongs
        // to a body, so its log is not limited to the walker.
        Assert.Equal(new[] { "TriggerEnter:walker", "TriggerStay:walker", "TriggerExit:walker" }, senseLog.Events.Where(e => e.Contains("walker")));
        Assert.False(box.IsAwake());
    }

    public enum Removal { DestroyObject, DestroyCollider, DisableCollider, DeactivateObject, NotSimulated }

    // Destroy takes effect at the end of the frame, so the next step still sees the contact once more.
    [Theory]
    [InlineData(Removal.DestroyObject, 1)]
    [InlineData(Removal.DestroyCollider, 1)]
    [InlineData(Removal.DisableCollider, 0)]
    [InlineData(Removal.DeactivateObject, 0)]
    [InlineData(Removal.NotSimulated, 0)]
    public void A_sleeping_body_taken_away_while_touching_ends_its_contacts_with_one_exit(Removal how, int staysAfter)
    {
        var ground = Ground(new Vector2(0, -0.5f), new Vector2(20, 1));
        var groundWatch = Listen<StayWatch>(ground);
        var low = SleepingBox("low", new Vector2(0, 0.5f));
        var high = SleepingBox("high", new Vector2(0, 1.5f));
        var highWatch = Listen<StayWatch>(high);
        SleepAll(low, high);
        // The counts so far depend on how long the boxes took to fall asleep, so later stays are
        // checked as differences from these.
        int groundStays = groundWatch.Stays, highStays = highWatch.Stays;
        switch (how)
        {
            case Removal.DestroyObject: EngineObject.Destroy(low.gameObject); break;
            case Removal.DestroyCollider: EngineObject.Destroy(low.GetComponent<BoxCollider2D>()!); break;
            case Removal.DisableCollider: low.GetComponent<BoxCollider2D>()!.enabled = false; break;
            case Removal.DeactivateObject: low.gameObject.SetActive(false); break;
            // Here the body and its enabled collider both remain; only the simulation drops them,
            // which must end the contacts just as a removal does.
            case Removal.NotSimulated: low.simulated = false; break;
        }
        // One step delivers the exit. After a Destroy there is one more before it, in which the
        // contact still stays: 1 + 1 = 2 steps.
        Steps(1 + staysAfter);
        // the ground under the sleeping boxes loses its contact with the one taken away, not with the other
        Assert.Equal(1, groundWatch.Exits);
        Assert.Equal(1, highWatch.Exits);
        Assert.Equal(groundStays + staysAfter, groundWatch.Stays);
        Assert.Equal(highStays + staysAfter, highWatch.Stays);
        int highEnters = highWatch.Enters;
        // the box left on top falls onto the ground: one new contact, and no second exit for the old one
        Steps(60);
        Assert.Equal(1, highWatch.Exits);
        Assert.Equal(1, groundWatch.Exits);
        // High drops one unit, from a centre of 1.5 to 0.5, and its landing is the single enter
        // added to the count taken before the fall.
        Assert.Equal(highEnters + 1, highWatch.Enters);
        Assert.True(high.IsTouching(ground));
    }

    [Fact]
    public void A_box_lying_on_a_sleeping_box_that_is_destroyed_falls_and_lands_with_a_new_enter()
    {
        var ground = Ground(new Vector2(0, -0.5f), new Vector2(20, 1));
        var low = SleepingBox("low", new Vector2(0, 0.5f));
        var high = SleepingBox("high", new Vector2(0, 1.5f));
        var highLog = Listen<CallbackRecorder>(high);
        SleepAll(low, high);
        // High's first enter, the one with low, is dropped here, so the counts below cover only
        // the time after the destruction.
        highLog.Events.Clear();
        EngineObject.Destroy(low.gameObject);
        Steps(90);
        Assert.Equal(1, highLog.Count("CollisionExit:low"));
        Assert.Equal(1, highLog.Count("CollisionEnter:Ground"));
        Assert.True(high.IsTouching(ground));
    }

    public enum Separation { LayerMoved, LayersIgnored, PairIgnored }

    [Theory]
    [InlineData(Separation.LayerMoved)]
    [InlineData(Separation.LayersIgnored)]
    [InlineData(Separation.PairIgnored)]
    public void Filtering_a_resting_pair_out_ends_it_and_letting_it_back_begins_it_again(Separation how)
    {
        var ground = Ground(new Vector2(0, -0.5f), new Vector2(20, 1));
        var box = SleepingBox("box", new Vector2(0, 0.5f));
        var boxCollider = box.GetComponent<Collider2D>()!;
        var log = Listen<CallbackRecorder>(box);
        SleepAll(box);
        log.Events.Clear();
        switch (how)
        {
            // The ground is on layer 6. This case forbids 9 with 6 and then moves the box to 9,
            // the next forbids the layers the two already have, and the last names just these two
            // colliders.
            case Separation.LayerMoved: Physics2D.IgnoreLayerCollision(9, 6); box.gameObject.layer = 9; break;
            case Separation.LayersIgnored: Physics2D.IgnoreLayerCollision(0, 6); break;
            case Separation.PairIgnored: Physics2D.IgnoreCollision(boxCollider, ground); break;
        }
        Steps(1);
        // The sleeping box is neither moved nor woken by the test, so the changed filter alone has
        // to end the contact, in the very next step and without another stay.
        Assert.Equal(new[] { "CollisionExit:Ground" }, log.Events);
        Assert.False(box.IsTouching(ground));
        // with nothing under it the box falls through; put it back on the ground and let the pair meet again
        switch (how)
        {
            // Returning the box to layer 0 is enough here, because the rule set above concerns
            // layer 9 only.
            case Separation.LayerMoved: box.gameObject.layer = 0; break;
            case Separation.LayersIgnored: Physics2D.IgnoreLayerCollision(0, 6, false); break;
            case Separation.PairIgnored: Physics2D.IgnoreCollision(boxCollider, ground, false); break;
        }
        box.transform.position = new Vector3(0, 0.5f, 0);
        // The speed gathered while falling would otherwise carry the box on into the ground after
        // it has been put back.
        box.velocity = Vector2.Zero;
        Steps(3);
        Assert.Equal("CollisionEnter:Ground", log.Events[1]);
        Assert.Equal(1, log.Count("CollisionEnter"));
        Assert.True(box.IsTouching(ground));
    }

    [Fact]
    public void A_disabled_collider_on_a_sleeping_body_exits_and_enters_again_when_enabled()
    {
        var ground = Ground(new Vector2(0, -0.5f), new Vector2(20, 1));
        var groundLog = Listen<CallbackRecorder>(ground);
        var box = SleepingBox("box", new Vector2(0, 0.5f));
        var collider = box.GetComponent<BoxCollider2D>()!;
        SleepAll(box);
        // Without its collider the box would sink into the ground. With no gravity it keeps its
        // place, so enabling the collider restores the same contact.
        box.gravityScale = 0;
        groundLog.Events.Clear();
        collider.enabled = false;
        Steps(2);
        collider.enabled = true;
        Steps(2);
        // Each pair of steps is one change and one quiet step: an exit and then silence, and after
        // enabling an enter and then a stay.
        Assert.Equal(new[] { "CollisionExit:box", "CollisionEnter:box", "CollisionStay:box" }, groundLog.Events);
    }

    [Fact]
    public void A_one_way_platform_passed_from_below_raises_nothing_until_the_body_rests_on_it()
    {
        var platformGo = Make("platform", new Vector2(0, 2));
        Host.World.Build(() =>
        {
            // The platform spans y = 1.75 to 2.25, above the box, whose top is at 1 when it stands
            // on the ground.
            platformGo.AddComponent<BoxCollider2D>(b => b.size = new Vector2(6, 0.5f));
            platformGo.AddComponent<PlatformEffector2D>();
        });
        Ground(new Vector2(0, -0.5f), new Vector2(20, 1));
        var box = SleepingBox("box", new Vector2(0, 0.5f));
        var log = Listen<CallbackRecorder>(box);
        Steps(5);
        log.Events.Clear();
        box.velocity = new Vector2(0, 9);
        Steps(120);
        // The log also holds events from leaving the ground, so only those with the platform are
        // looked at. One enter in first place and no exit mean that the upward pass raised
        // nothing.
        var withPlatform = log.Events.Where(e => e.EndsWith(":platform")).ToList();
        Assert.NotEmpty(withPlatform);
        Assert.Equal("CollisionEnter:platform", withPlatform[0]);
        Assert.Equal(1, withPlatform.Count(e => e.StartsWith("CollisionEnter")));
        Assert.Equal(0, withPlatform.Count(e => e.StartsWith("CollisionExit")));
        // On the ground the box's centre would be at 0.5 and on the platform at about 2.75, so the
        // limit of 2.2 tells the two resting places apart.
        Assert.True(box.transform.position.Y > 2.2f, $"box at {box.transform.position.Y}");
        SleepAll(box);
        log.Events.Clear();
        Steps(2);
        Assert.Equal(new[] { "CollisionStay:platform", "CollisionStay:platform" }, log.Events);
    }
}
