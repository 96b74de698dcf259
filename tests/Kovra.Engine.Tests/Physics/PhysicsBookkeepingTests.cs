using System.Globalization;
using System.Text;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Engine.Tests;

/// <summary>
/// The world's short cuts over a resting yard (a sync that looks only at the transforms that changed, a callback pass
/// that looks only at the pairs that can say something, contact points worked out only when read) give what looking
/// at everything gives: the same poses, the same enter / stay / exit calls with the same contacts, in the same order,
/// the same contacts read between steps, over a yard where sleeping piles are woken, teleported, set to where they
/// already are, moved with their parents, re-layered, switched off and on, re-parented and ridden on a lift.
/// </summary>
public sealed class PhysicsBookkeepingTests : IDisposable
{
    private GameHost _host = NewHost();

    private static GameHost NewHost() => new(new HostOptions { DataFolder = Path.Combine(Path.GetTempPath(), "kovra-physics-tests") });

    public void Dispose() => _host.Dispose();

    private PhysicsWorld2D World => _host.GetModule<PhysicsWorld2D>();

    private const int GroundLayer = 6, PileLayer = 9, OtherLayer = 10;
    private static readonly StringBuilder s_log = new();

    private static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);
    private static string F(Vector2 v) => F(v.X) + "," + F(v.Y);

    private sealed class Logger : MonoBehaviour
    {
        private void Line(string kind, Collision2D c)
        {
            s_log.Append(name).Append(' ').Append(kind).Append(' ').Append(c.collider.name).Append(' ').Append(c.contactCount);
            for (int i = 0; i < c.contactCount; i++)
            {
                var p = c.GetContact(i);
                s_log.Append(' ').Append(F(p.point)).Append('/').Append(F(p.normal)).Append('/').Append(F(p.normalImpulse));
            }
            s_log.Append(" v").Append(F(c.relativeVelocity)).Append('\n');
        }
        protected internal override void OnCollisionEnter2D(Collision2D c) => Line("enter", c);
        protected internal override void OnCollisionStay2D(Collision2D c) => Line("stay", c);
        protected internal override void OnCollisionExit2D(Collision2D c) => Line("exit", c);
        protected internal override void OnTriggerEnter2D(Collider2D other) => s_log.Append(name).Append(" tenter ").Append(other.name).Append('\n');
        protected internal override void OnTriggerStay2D(Collider2D other) => s_log.Append(name).Append(" tstay ").Append(other.name).Append('\n');
        protected internal override void OnTriggerExit2D(Collider2D other) => s_log.Append(name).Append(" texit ").Append(other.name).Append('\n');
    }

    /// <summary>Hears only beginnings and ends, so its pairs are not among those heard on stay.</summary>
    private sealed class EdgeLogger : MonoBehaviour
    {
        protected internal override void OnTriggerEnter2D(Collider2D other) => s_log.Append(name).Append(" tenter ").Append(other.name).Append('\n');
        protected internal override void OnTriggerExit2D(Collider2D other) => s_log.Append(name).Append(" texit ").Append(other.name).Append('\n');
        protected internal override void OnCollisionExit2D(Collision2D c) => s_log.Append(name).Append(" exit ").Append(c.collider.name).Append('\n');
    }

    private sealed class Yard
    {
        public readonly List<Rigidbody2D> Pile = new();
        public readonly List<GameObject> Statics = new();
        public GameObject Shelf = null!, Holder = null!, Lift = null!;
        public Transform Held = null!, Zone = null!, Gate = null!;
        public Rigidbody2D Rider = null!, Cart = null!;
        public PhysicsMaterial2D Slick = null!;
        public GameObject? Blade;
        public Rigidbody2D Hopper = null!;
        public PlatformEffector2D OneWay = null!;
    }

    private static GameObject Make(string name, Vector2 at, int layer)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = new Vector3(at, 0);
        return go;
    }

    /// <summary>Two piles in pits, a shelf whose ledges are children of one object, a held box, a lift with a rider, a zone.</summary>
    private Yard Build(int seed)
    {
        var random = new Random(seed);
        var yard = new Yard { Slick = new PhysicsMaterial2D { friction = 0.1f } };
        World.IgnoreLayerCollision(PileLayer, OtherLayer, true);   // a re-layered body falls through its neighbours
        _host.World.Build(() =>
        {
            yard.Statics.Add(Make("floor", new Vector2(0, -0.5f), GroundLayer));
            yard.Statics[0].AddComponent<BoxCollider2D>(b => b.size = new Vector2(80, 1));
            foreach (float x in new[] { -20f, -8f, 2f, 14f })
            {
                var wall = Make("wall" + x, new Vector2(x, 4), GroundLayer);
                wall.AddComponent<BoxCollider2D>(b => b.size = new Vector2(1, 8));
                yard.Statics.Add(wall);
            }
            for (int i = 0; i < 36; i++)
            {
                float left = i < 18 ? -19 : 3;
                var go = Make("pile" + i, new Vector2(left + (i % 6) * 1.6f + (float)random.NextDouble() * 0.2f, 0.6f + (i % 18 / 6) * 1.2f), PileLayer);
                var rb = go.AddComponent<Rigidbody2D>(r => r.freezeRotation = i % 5 == 0);
                switch (i % 3)
                {
                    case 0: go.AddComponent<BoxCollider2D>(b => b.size = new Vector2(0.9f, 0.9f)); break;
                    case 1: go.AddComponent<CircleCollider2D>(c => c.radius = 0.45f); break;
                    default: go.AddComponent<CapsuleCollider2D>(c => c.size = new Vector2(0.6f, 1f)); break;
                }
                if (i % 4 == 0) go.AddComponent<Logger>();
                if (i % 9 == 4)
                {
                    // a second shape on a child, placed on the body through its own transform
                    var arm = new GameObject(go.name + "-arm") { layer = PileLayer };
                    arm.transform.SetParent(go.transform, false);
                    arm.transform.localPosition = new Vector3(0.2f, 0.3f, 0);
                    arm.AddComponent<CircleCollider2D>(c => c.radius = 0.2f);
                }
                if (i == 2) rb.sharedMaterial = yard.Slick;
                yard.Pile.Add(rb);
            }
            yard.Shelf = Make("shelf", new Vector2(20, 2), GroundLayer);
            for (int i = 0; i < 3; i++)
            {
                var ledge = new GameObject("ledge" + i) { layer = GroundLayer };
                ledge.transform.SetParent(yard.Shelf.transform, false);
                ledge.transform.localPosition = new Vector3(i * 2.5f, i * 1.5f, 0);
                ledge.AddComponent<BoxCollider2D>(b => b.size = new Vector2(2, 0.3f));
                ledge.AddComponent<Logger>();
            }
            for (int i = 0; i < 3; i++)
            {
                var box = Make("shelfbox" + i, new Vector2(20 + i * 2.5f, 2.7f + i * 1.5f), PileLayer);
                yard.Pile.Add(box.AddComponent<Rigidbody2D>());
                box.AddComponent<BoxCollider2D>(b => b.size = new Vector2(0.8f, 0.8f));
                box.AddComponent<Logger>();
            }
            yard.Holder = Make("holder", new Vector2(-4, 3), GroundLayer);
            var held = new GameObject("held") { layer = PileLayer };
            held.transform.SetParent(yard.Holder.transform, false);
            held.AddComponent<BoxCollider2D>(b => b.size = new Vector2(1, 1));
            held.AddComponent<Logger>();
            yard.Held = held.transform;
            yard.Lift = Make("lift", new Vector2(30, 1), GroundLayer);
            yard.Lift.AddComponent<Rigidbody2D>(r => r.bodyType = RigidbodyType2D.Kinematic);
            yard.Lift.AddComponent<BoxCollider2D>(b => b.size = new Vector2(3, 0.3f));
            yard.Lift.AddComponent<Logger>();
            var rider = Make("rider", new Vector2(30, 1.7f), PileLayer);
            yard.Rider = rider.AddComponent<Rigidbody2D>(r => r.freezeRotation = true);
            rider.AddComponent<BoxCollider2D>(b => b.size = new Vector2(0.8f, 0.8f));
            rider.AddComponent<Logger>();
            // a cart moved by code carrying two bodies of its own as children: one in the world before it, one after
            var early = Make("cart-early", new Vector2(40, 3.5f), PileLayer);
            early.AddComponent<Rigidbody2D>(r => r.gravityScale = 0);
            early.AddComponent<CircleCollider2D>(c => c.radius = 0.3f);
            early.AddComponent<Logger>();
            var cart = Make("cart", new Vector2(40, 3), GroundLayer);
            yard.Cart = cart.AddComponent<Rigidbody2D>(r => r.bodyType = RigidbodyType2D.Kinematic);
            cart.AddComponent<BoxCollider2D>(b => b.size = new Vector2(2, 0.3f));
            early.transform.SetParent(cart.transform, true);
            var late = Make("cart-late", new Vector2(41, 3.5f), PileLayer);
            late.transform.SetParent(cart.transform, true);
            late.AddComponent<Rigidbody2D>(r => r.gravityScale = 0);
            late.AddComponent<CircleCollider2D>(c => c.radius = 0.3f);
            late.AddComponent<Logger>();
            var zone = Make("zone", new Vector2(-14, 1), GroundLayer);
            zone.AddComponent<BoxCollider2D>(b => { b.size = new Vector2(3, 2); b.isTrigger = true; });
            zone.AddComponent<Logger>();
            yard.Zone = zone.transform;
            var gate = Make("gate", new Vector2(7, 1), GroundLayer);
            gate.AddComponent<BoxCollider2D>(b => { b.size = new Vector2(4, 2); b.isTrigger = true; });
            gate.AddComponent<EdgeLogger>();
            yard.Gate = gate.transform;
            // a one-way floor and a ball that hops up through it and lands on it
            var oneWay = Make("oneway", new Vector2(50, 2), GroundLayer);
            oneWay.AddComponent<BoxCollider2D>(b => b.size = new Vector2(4, 0.3f));
            yard.OneWay = oneWay.AddComponent<PlatformEffector2D>();
            oneWay.AddComponent<Logger>();
            var hopper = Make("hopper", new Vector2(50, 0.4f), PileLayer);
            yard.Hopper = hopper.AddComponent<Rigidbody2D>();
            hopper.AddComponent<CircleCollider2D>(c => c.radius = 0.35f);
            hopper.AddComponent<Logger>();
        });
        return yard;
    }

    private const int Events = 20, Cycle = 45;

    /// <summary>A thrown blade: a small body that listens to its contacts, made while the world runs.</summary>
    private static GameObject Blade(Vector2 at, PhysicsMaterial2D material)
    {
        var blade = Make("blade", at, PileLayer);
        blade.AddComponent<Rigidbody2D>(r => r.sharedMaterial = material);
        blade.AddComponent<BoxCollider2D>(b => b.size = new Vector2(0.2f, 0.9f));
        blade.AddComponent<Logger>();
        return blade;
    }

    /// <summary>What code does to the yard: one thing every so often, so the piles fall asleep in between.</summary>
    private static void Stir(Yard yard, int frame, Random random)
    {
        var pile = yard.Pile;
        int kind = frame % Cycle == 30 ? frame / Cycle % Events : -1;
        switch (kind)
        {
            case 0: { var t = pile[random.Next(pile.Count)].transform; t.position += new Vector3(0.05f, 0.4f, 0); break; }   // teleported while asleep
            case 1: { var t = pile[random.Next(pile.Count)].transform; t.position = t.position; break; }                      // set to where it is
            case 2: pile[random.Next(pile.Count)].position += new Vector2(-0.1f, 0.5f); break;
            case 3: yard.Shelf.transform.position += new Vector3(0, 0.02f, 0); break;                                     // a parent moved
            case 4: yard.Holder.transform.position += new Vector3(0.5f, 0, 0); break;
            case 5: { var go = pile[random.Next(pile.Count)].gameObject; go.layer = go.layer == PileLayer ? OtherLayer : PileLayer; break; }
            case 6: { var go = pile[random.Next(pile.Count)].gameObject; go.SetActive(!go.activeSelf); break; }
            case 7: pile[random.Next(pile.Count)].WakeUp(); break;
            case 8: pile[random.Next(pile.Count)].MovePosition(pile[0].position + new Vector2(0, 3)); break;
            case 9:    // a material's friction changes under a body that then slides on it
                yard.Slick.friction = yard.Slick.friction > 0.2f ? 0.1f : 0.6f;
                pile[2].velocity = new Vector2(3, 0.5f);
                break;
            case 10: pile[random.Next(pile.Count)].sharedMaterial = yard.Slick; break;
            case 11: { var arm = pile[4].transform.Find("pile4-arm"); if (arm is not null) arm.localPosition += new Vector3(0.02f, 0, 0); break; }
            case 12: pile[random.Next(pile.Count)].rotation += 15; break;
            case 13:   // the held box is let go of and taken back in turn
                yard.Held.SetParent(yard.Held.parent is null ? yard.Holder.transform : null, true);
                break;
            case 14: pile[random.Next(pile.Count)].simulated = random.Next(2) == 0; break;
            case 15: pile[random.Next(pile.Count)].GetComponent<Collider2D>()!.enabled ^= true; break;
            case 16:   // zones moved off a sleeping pile and back
                yard.Zone.position = new Vector3(-14, yard.Zone.position.Y > 3 ? 1 : 6, 0);
                yard.Gate.position = new Vector3(7, yard.Gate.position.Y > 3 ? 1 : 6, 0);
                break;
            case 17:   // a thrown blade comes into the world, falls on a pile, and is taken away again
                if (yard.Blade is null) yard.Blade = Blade(new Vector2(-17 + random.Next(6), 5), yard.Slick);
                else { EngineObject.Destroy(yard.Blade); yard.Blade = null; }
                break;
            case 18:   // a sleeping body nobody heard starts listening to its contacts, and later stops
                if (pile[1].GetComponent<Logger>() is { } listener) EngineObject.Destroy(listener);
                else pile[1].gameObject.AddComponent<Logger>();
                break;
            case 19:   // and its bounce, under a body that then drops on the pile
                yard.Slick.bounciness = yard.Slick.bounciness > 0 ? 0 : 0.3f;
                pile[2].velocity = new Vector2(0, 4);
                break;
        }
        if (frame % 7 == 3) yard.Cart.MovePosition(new Vector2(40 + MathF.Sin(frame * 0.1f), 3));
        // the ball hops up through the one-way floor now and then; the floor is switched off and on while it passes
        if (frame % 60 == 5) yard.Hopper.velocity = new Vector2(0, 7);
        if (frame % 60 == 17 || frame % 60 == 50) yard.OneWay.enabled ^= true;
        // the lift goes up and down all the time, the rider on it
        yard.Lift.GetComponent<Rigidbody2D>()!.MovePosition(new Vector2(30, 1 + MathF.Sin(frame * 0.05f) * 1.5f));
    }

    private static void Poses(Yard yard, int frame)
    {
        s_log.Append("-- ").Append(frame);
        foreach (var rb in yard.Pile)
            s_log.Append(' ').Append(F(rb.position)).Append('@').Append(F(rb.rotation)).Append(rb.IsAwake() ? 'a' : 's');
        s_log.Append(" rider ").Append(F(yard.Rider.position));
        foreach (var rb in yard.Cart.GetComponentsInChildren<Rigidbody2D>()) s_log.Append(' ').Append(rb.name).Append(' ').Append(F(rb.position));
        s_log.Append('\n');
        // contacts read between steps, long after a resting pile's were recorded, and from a moving lift's rider
        foreach (var rb in new[] { yard.Pile[frame % yard.Pile.Count], yard.Pile[(frame * 7 + 3) % yard.Pile.Count], yard.Rider })
        {
            int n = rb.GetContacts(s_contacts);
            s_log.Append(rb.name).Append(" touches");
            for (int i = 0; i < n; i++)
            {
                var p = s_contacts[i];
                s_log.Append(' ').Append(p.collider.name).Append(' ').Append(F(p.point)).Append('/').Append(F(p.normal))
                    .Append('/').Append(F(p.normalImpulse)).Append('/').Append(F(p.tangentImpulse)).Append('/').Append(F(p.relativeVelocity));
            }
            s_log.Append('\n');
        }
    }

    private static readonly ContactPoint2D[] s_contacts = new ContactPoint2D[16];

    private (string Log, int Watched, int Walks, int Touching) Run(int seed, bool shortCuts, bool keptAwake, int frames)
    {
        s_log.Clear();
        var yard = Build(seed);
        World.UseWatchedSync = World.UseCandidateWalk = World.UseLazyPoints = World.UseTouchingList = shortCuts;
        // kept awake, the piles are recorded by the walk over every awake contact all along
        if (keptAwake) foreach (var rb in yard.Pile) rb.Handle!.Body.SleepingAllowed = false;
        var random = new Random(seed * 13);
        for (int frame = 0; frame < frames; frame++)
        {
            Stir(yard, frame, random);
            _host.Step();
            Poses(yard, frame);
        }
        return (s_log.ToString(), World.WatchedSyncs, World.CandidateWalks, World.TouchingWalks);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void A_yard_run_with_the_short_cuts_matches_a_run_that_looks_at_everything(int seed, bool keptAwake)
    {
        var (fast, watched, walks, touching) = Run(seed, shortCuts: true, keptAwake, frames: Events * Cycle * 2);
        _host.Dispose();
        _host = NewHost();
        var (full, _, _, _) = Run(seed, shortCuts: false, keptAwake, frames: Events * Cycle * 2);
        Assert.True(watched > 100 || keptAwake, $"only {watched} syncs looked at what changed alone");
        Assert.True(walks > (keptAwake ? 50 : 100), $"only {walks} callback passes met the pairs that could say something alone");
        if (keptAwake) Assert.True(touching > 100, $"only {touching} awake walks went down the kept touching list");
        Assert.Contains("oneway stay hopper", fast);
        Assert.Contains(" stay ", fast);
        Assert.Contains(" exit ", fast);
        var a = fast.Split('\n');
        var b = full.Split('\n');
        for (int i = 0; i < Math.Min(a.Length, b.Length); i++)
            Assert.True(a[i] == b[i], $"line {i}:\n short cuts {a[i]}\n everything {b[i]}");
        Assert.Equal(b.Length, a.Length);
    }

    /// <summary>
    /// A ball hops up through a one-way floor among boxes kept awake, and the floor is switched off while the ball is
    /// inside it: the contacts of an awake world read from the kept list of touching ones (where a passing contact
    /// touches without counting, and counts again without beginning) tell what the library's whole list tells.
    /// </summary>
    [Fact]
    public void A_ball_passing_through_a_one_way_floor_among_awake_boxes_is_told_as_the_whole_list_tells_it()
    {
        string Log(bool shortCuts)
        {
            s_log.Clear();
            var boxes = new List<Rigidbody2D>();
            PlatformEffector2D oneWay = null!;
            Rigidbody2D hopper = null!;
            _host.World.Build(() =>
            {
                Make("floor", new Vector2(0, -0.5f), GroundLayer).AddComponent<BoxCollider2D>(b => b.size = new Vector2(40, 1));
                for (int i = 0; i < 8; i++)
                {
                    var box = Make("box" + i, new Vector2(-10 + i * 1.5f, 0.45f), PileLayer);
                    boxes.Add(box.AddComponent<Rigidbody2D>());
                    box.AddComponent<BoxCollider2D>(b => b.size = new Vector2(0.9f, 0.9f));
                    if (i % 2 == 0) box.AddComponent<Logger>();
                }
                var floor = Make("oneway", new Vector2(5, 2), GroundLayer);
                floor.AddComponent<BoxCollider2D>(b => b.size = new Vector2(4, 0.3f));
                oneWay = floor.AddComponent<PlatformEffector2D>();
                floor.AddComponent<Logger>();
                var ball = Make("hopper", new Vector2(5, 0.4f), PileLayer);
                hopper = ball.AddComponent<Rigidbody2D>();
                ball.AddComponent<CircleCollider2D>(c => c.radius = 0.35f);
                ball.AddComponent<Logger>();
            });
            World.UseTouchingList = shortCuts;
            foreach (var rb in boxes) rb.Handle!.Body.SleepingAllowed = false;
            hopper.Handle!.Body.SleepingAllowed = false;
            for (int frame = 0; frame < 300; frame++)
            {
                if (frame % 60 == 5) hopper.velocity = new Vector2(0, 7);
                if (frame % 60 == 17 || frame % 60 == 50) oneWay.enabled ^= true;
                _host.Step();
                s_log.Append("-- ").Append(frame).Append(' ').Append(F(hopper.position));
                int n = hopper.GetContacts(s_contacts);
                for (int i = 0; i < n; i++) s_log.Append(' ').Append(s_contacts[i].collider.name).Append(' ').Append(F(s_contacts[i].point));
                s_log.Append('\n');
            }
            return s_log.ToString();
        }
        int walks = World.TouchingWalks;
        var kept = Log(shortCuts: true);
        Assert.True(World.TouchingWalks - walks > 150, $"only {World.TouchingWalks - walks} awake walks went down the kept list");
        _host.Dispose();
        _host = NewHost();
        var whole = Log(shortCuts: false);
        Assert.Contains("oneway enter hopper", kept);
        Assert.Equal(whole, kept);
    }

    public enum Change { Layer, Material, Listener, Blade }

    /// <summary>
    /// A change to one object (its layer, a material it uses, a component added, a new object thrown in) is looked at
    /// alone: neither the sync nor the callback pass falls back to the whole world, and what the change brings (a
    /// sleeping body's new listener hearing its contacts stay) comes all the same.
    /// </summary>
    [Theory]
    [InlineData(Change.Layer)]
    [InlineData(Change.Material)]
    [InlineData(Change.Listener)]
    [InlineData(Change.Blade)]
    public void A_change_to_one_object_is_looked_at_alone(Change change)
    {
        var yard = Build(3);
        // a quiet yard: the piles heard by nobody, the zones lifted off them, everything asleep
        foreach (var rb in yard.Pile)
            if (rb.GetComponent<Logger>() is { } logger) EngineObject.Destroy(logger);
        yard.Zone.position = yard.Gate.position = new Vector3(0, 30, 0);
        for (int frame = 0; frame < 300; frame++) { Stir(yard, 1, null!); _host.Step(); }
        Assert.False(yard.Pile[1].IsAwake());
        int wholeSyncs = World.WholeSyncs, wholeWalks = World.WholeWalks, passes = World.CandidateWalks;
        switch (change)
        {
            case Change.Layer: yard.Pile[5].gameObject.layer = OtherLayer; break;
            case Change.Material: yard.Slick.friction = 0.7f; break;
            case Change.Listener: yard.Pile[1].gameObject.AddComponent<Logger>(); break;
            case Change.Blade: Blade(new Vector2(-16, 6), yard.Slick); break;
        }
        s_log.Clear();
        _host.Step();
        Assert.Equal((wholeSyncs, wholeWalks), (World.WholeSyncs, World.WholeWalks));
        Assert.Equal(passes + 1, World.CandidateWalks);
        if (change == Change.Listener) Assert.Contains("pile1 stay ", s_log.ToString());
    }
}
