using System.Reflection;
using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;

namespace Kovra.Engine;

public sealed partial class PhysicsWorld2D
{
    private readonly Dictionary<ulong, ContactPair> _pairMap = new();
    private readonly List<ContactPair> _pairs = new();
    private readonly Stack<ContactPair> _pairPool = new();
    private readonly List<ContactPair> _entered = new();
    private readonly List<ContactPair> _stayed = new();
    private readonly List<ContactPair> _exited = new();
    private int _stamp;
    private readonly ShapeOverlap _shapeOverlap = new();
    private readonly IdentityMap<Contact, ContactPair> _contactPairs = new();
    // the callback pass: which pairs it meets (see RaiseCallbacks)
    private readonly BitMarks _pairMarks = new();
    private readonly List<ContactPair> _listened = new();      // pairs someone hears stay on
    private readonly List<ContactPair> _triggerPairs = new();
    private bool _walkAllPairs;
    private bool _walkedOnce;
    private readonly List<TransformWatch> _listenChanges = new();   // objects whose components changed since the last pass
    /// <summary>Off: a contact's world points are worked out as it is recorded, not when first read.</summary>
    internal bool UseLazyPoints { get; set; } = true;
    /// <summary>Off: the callback pass meets every pair.</summary>
    internal bool UseCandidateWalk { get; set; } = true;
    /// <summary>Callback passes that met only the pairs that could say something, and passes that met every pair.</summary>
    internal int CandidateWalks, WholeWalks;
    /// <summary>Awake walks that went down the kept list of touching contacts.</summary>
    internal int TouchingWalks;

    // trigger pass state (the engine calls back into these)
    private readonly QueryReportFixtureDelegate _triggerQuery;
    private Collider2D _tCollider = null!;
    private Fixture _tFixture = null!;
    private int _tChild;
    private AetherTransform _tXf;

    // solid contacts, followed from the library's begin and end events instead of walking every contact each step
    private readonly List<Contact> _began = new();            // began touching in this step, in the order met
    private List<ContactPair> _checks = new();                // pairs that lost a contact since the last record
    private int _checkRound = 1;
    private List<ContactPair> _awakeRecords = new();          // pairs recorded with a body awake in the last step
    private List<ContactPair> _lastAwakeRecords = new();

    // The library's touching solid contacts in the order of its own contact list, kept from step to step while none
    // begins or ends: an awake pile's walk then goes down this short array instead of the library's whole list (most
    // of which only overlaps in the broad phase). Its entries' pairs hold while no solid pair is taken out.
    private struct TouchingContact
    {
        public Contact Contact;
        public Body BodyA, BodyB;               // the library bodies of its first and second fixture
        public Collider2D A, B;                 // their colliders
        public PhysicsBody OwnA, OwnB;          // and the colliders' bodies (a collider moved to another body ends its contacts)
        public float RadiusA, RadiusB;          // the shapes' radii (a reshaped collider makes the list again)
        public ContactPair? Pair;
        public bool Flip;                       // A is the pair's second collider
    }

    private TouchingContact[] _touching = new TouchingContact[64];
    private int _touchingCount;
    private const int PrefetchAhead = 6;
    private bool _touchingKnown;
    /// <summary>Off: an awake world's contacts are always found by walking the library's whole contact list.</summary>
    internal bool UseTouchingList { get; set; } = true;

    /// <summary>The touching contacts changed in a way the kept list cannot follow: the next awake walk makes it again.</summary>
    internal void ForgetTouching() => _touchingKnown = false;

    private bool OnBeginContact(Contact contact)
    {
        _began.Add(contact);
        _touchingKnown = false;
        return true;
    }

    /// <summary>A solid contact that counts: touching, not passed through, between two of our colliders.</summary>
    private static bool Counted(Contact c, out Collider2D ca, out Collider2D cb)
    {
        ca = null!; cb = null!;
        if (!c.IsTouching || !c.Enabled) return false;
        var fa = c.FixtureA; var fb = c.FixtureB;
        if (fa is null || fb is null || fa.IsSensor || fb.IsSensor) return false;
        if (fa.Tag is not Collider2D a || fb.Tag is not Collider2D b) return false;
        ca = a; cb = b;
        return true;
    }

    /// <summary>The pair is looked at again after the next step (it may have lost its last contact).</summary>
    private void Check(ContactPair pair)
    {
        if (pair.CheckStamp == _checkRound) return;
        pair.CheckStamp = _checkRound;
        _checks.Add(pair);
    }

    private void OnSolidContactEnded(Contact contact)
    {
        _touchingKnown = false;
        _contactPairs.Remove(contact);
        if (contact.FixtureA?.Tag is not Collider2D ca || contact.FixtureB?.Tag is not Collider2D cb) return;
        if (_pairMap.TryGetValue(ContactPair.MakeKey(ca, cb, false), out var pair)) Check(pair);
    }

    /// <summary>
    /// Records this step's touching pairs: solid contacts, then trigger overlaps. A solid pair is recorded anew when
    /// either body is awake after the step; a pair of sleeping bodies keeps the record it had when they fell asleep
    /// and is not looked at again until one of them wakes or one of its contacts ends.
    /// </summary>
    private void FindPairs()
    {
        _stamp++;
        // when most pairs are heard on stay or are triggers, the callback pass meets nearly all of them anyway
        _walkAllPairs = !UseCandidateWalk || !_walkedOnce || (_listened.Count + _triggerPairs.Count) * 2 > _pairs.Count;
        (_lastAwakeRecords, _awakeRecords) = (_awakeRecords, _lastAwakeRecords);
        _awakeRecords.Clear();
        // new pairs first, in the order the library met them
        for (int i = 0; i < _began.Count; i++)
            if (Counted(_began[i], out var ca, out var cb)) Check(Pair(ca, cb, false));
        _began.Clear();
        // every contact of a body awake after the step, once: walked body by body while few bodies are awake, and
        // down the world's own list (newest first, as each body's list is) while most are
        int awake = 0;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            bool now = b.Body.Awake;
            if (now) { awake++; if (!b.AwakeAtPass) _woken.Add(b); }
            if (b.AwakeAtPass != now) b.AwakeAtPass = now;
        }
        _awakeWalk = awake * 2 > _bodies.Count;
        if (_awakeWalk)
        {
            // a pair recorded again as it was has nothing new to say unless someone hears it stay: the callback pass
            // meets the new ones, the heard ones, the ended ones and those of bodies that have just woken
            for (int i = 0; i < _woken.Count; i++) MarkPairsOf(_woken[i]);
            _markTouches = false;
            if (_touchingKnown && UseTouchingList) RecordTouching(awake == _bodies.Count);
            else RecordAwakeContacts();
            _markTouches = true;
        }
        else if (awake > 0)
        {
            for (int i = 0; i < _bodies.Count; i++)
            {
                var body = _bodies[i].Body;
                if (!body.Awake) continue;
                if (!_walkAllPairs) MarkPairsOf(_bodies[i]);
                if (!body.Enabled) continue;
                for (var edge = body.ContactList; edge is not null; edge = edge.Next)
                {
                    var c = edge.Contact;
                    if (!c.IsTouching) continue;
                    // from its first body, or from its second while the first sleeps
                    var first = c.FixtureA.Body;
                    if (!ReferenceEquals(first, body) && first.Awake) continue;
                    if (Counted(c, out var ca, out var cb)) Record(TouchSolid(c, ca, cb, false), c, ca);
                }
            }
        }
        // pairs that were awake a step ago or lost a contact, and were not recorded above: both bodies sleep now
        RecheckResting(_lastAwakeRecords);
        var checks = _checks;
        _checks = _spareChecks;
        _checkRound++;
        RecheckResting(checks);
        checks.Clear();
        _spareChecks = checks;
        _woken.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var t = _colliders[i];
            if (!t.isTrigger || t.Fixtures.Count == 0 || t.Body is null || !t.Body.Body.Enabled) continue;
            _tCollider = t;
            t.Body.Body.GetTransform(out _tXf);
            for (int f = 0; f < t.Fixtures.Count; f++)
            {
                _tFixture = t.Fixtures[f];
                for (int child = 0; child < _tFixture.Shape.ChildCount; child++)
                {
                    _tChild = child;
                    _tFixture.Shape.ComputeAABB(out AABB box, ref _tXf, child);   // not the proxy box: see CurrentBox
                    switch (TriggerTouches(ref box))
                    {
                        case TriggerMeets.Several: Native.QueryAABB(_triggerQuery, ref box); break;
                        case TriggerMeets.One: Touch(_tCollider, _ixMet!, true); break;
                    }
                }
            }
        }
        _tCollider = null!;
        _tFixture = null!;
    }

    private List<ContactPair> _spareChecks = new();
    private readonly List<PhysicsBody> _woken = new();       // awake now, asleep at the last pass
    private bool _awakeWalk;      // most bodies were awake: this step's pass left out the pairs recorded as they were
    private bool _markTouches = true;

    /// <summary>Records every touching contact with an awake body, down the library's list; keeps the touching ones.</summary>
    private void RecordAwakeContacts()
    {
        _touchingCount = 0;
        var head = Native.ContactList;
        for (var c = head.Next; c is not null && c != head; c = c.Next)
        {
            if (!c.IsTouching) continue;
            var fa = c.FixtureA; var fb = c.FixtureB;
            ContactPair? pair = null;
            if ((fa.Body.Awake || fb.Body.Awake) && Counted(c, out var ca, out var cb))
            {
                pair = TouchSolid(c, ca, cb, false);
                Record(pair, c, ca);
            }
            // a contact with a sensor or a shape not ours does not count for as long as the list is kept
            if (fa.IsSensor || fb.IsSensor || fa.Tag is not Collider2D a || fb.Tag is not Collider2D b) continue;
            if (_touchingCount == _touching.Length) Array.Resize(ref _touching, _touching.Length * 2);
            _touching[_touchingCount++] = new TouchingContact
            {
                Contact = c, BodyA = fa.Body, BodyB = fb.Body, A = a, B = b, OwnA = a.Body!, OwnB = b.Body!,
                RadiusA = fa.Shape.Radius, RadiusB = fb.Shape.Radius, Pair = pair, Flip = pair is not null && !ReferenceEquals(pair.A, a),
            };
        }
        _touchingKnown = true;
    }

    /// <summary>
    /// <see cref="RecordAwakeContacts"/> over the kept list: the same contacts in the same order, as no contact began
    /// or ended since it was made (a contact that stops touching ends; one that starts begins).
    /// </summary>
    private void RecordTouching(bool allAwake)
    {
        TouchingWalks++;
        var touching = _touching;
        for (int i = 0; i < _touchingCount; i++)
        {
            // the pairs lie all over the heap: their lines are asked for a few contacts ahead
            if (i + PrefetchAhead < _touchingCount) touching[i + PrefetchAhead].Pair?.Prefetch();
            ref var t = ref touching[i];
            var c = t.Contact;
            if (!c.IsTouching || !c.Enabled) continue;
            if (!allAwake && !t.BodyA.Awake && !t.BodyB.Awake) continue;
            var pair = t.Pair;
            if (pair is null)
            {
                t.Pair = pair = TouchSolid(c, t.A, t.B, false);
                t.Flip = !ReferenceEquals(pair.A, t.A);
                Record(pair, c, t.A);
                continue;
            }
            // Touch and Record for a pair met through the list: its colliders keep their bodies while the list is kept
            if (pair.Stamp != _stamp)
            {
                pair.BeginStep(_stamp, t.Flip ? t.OwnB : t.OwnA, t.Flip ? t.OwnA : t.OwnB);
                pair.Resting = pair.KeptResting = false;
                _awakeRecords.Add(pair);
            }
            if (c.Manifold.PointCount > 0) pair.AddContact(c, t.Flip, t.BodyA, t.BodyB, t.RadiusA, t.RadiusB, UseLazyPoints);
        }
    }


    private void RecheckResting(List<ContactPair> pairs)
    {
        for (int i = 0; i < pairs.Count; i++)
        {
            var p = pairs[i];
            if (!p.Live || p.Stamp == _stamp || p.IsTrigger) continue;
            bool any = false;
            var own = p.A.Body?.Body;
            if (own is not null)
            {
                // the pair's contacts in the library's order (a body lists its newest contact first, as the world does)
                for (var edge = own.ContactList; edge is not null; edge = edge.Next)
                {
                    var c = edge.Contact;
                    if (!Counted(c, out var ca, out var cb)) continue;
                    if (!(ReferenceEquals(ca, p.A) && ReferenceEquals(cb, p.B)) && !(ReferenceEquals(ca, p.B) && ReferenceEquals(cb, p.A))) continue;
                    Record(TouchSolid(c, ca, cb, !c.FixtureA.Body.Awake && !c.FixtureB.Body.Awake), c, ca);
                    any = true;
                }
            }
            if (!any) { p.Ended = true; MarkPair(p); }
        }
    }

    /// <summary>Adds a solid contact's points to its pair's record of this step.</summary>
    private void Record(ContactPair pair, Contact c, Collider2D ca)
    {
        if (pair.KeptResting || c.Manifold.PointCount == 0) return;
        pair.AddContact(c, !ReferenceEquals(pair.A, ca), UseLazyPoints);
    }

    private bool OnTriggerQuery(Fixture other)
    {
        if (TriggerOverlaps(other, out var oc)) Touch(_tCollider, oc, true);
        return true;
    }

    /// <summary>True when the trigger's fixture child being walked begins or keeps an overlap with this fixture now.</summary>
    private bool TriggerOverlaps(Fixture other, out Collider2D oc)
    {
        oc = null!;
        if (other.Tag is not Collider2D c || ReferenceEquals(c, _tCollider)) return false;
        oc = c;
        var tb = _tCollider.Body!; var ob = oc.Body;
        if (ob is null || ReferenceEquals(ob, tb)) return false;
        if (tb.IsStatic && ob.IsStatic) return false;
        if (!LayersCollide(_tCollider.BuiltLayer, oc.BuiltLayer)) return false;
        ulong key = ContactPair.MakeKey(_tCollider, oc, true);
        if (_pairMap.TryGetValue(key, out var existing) && existing.Stamp == _stamp) return false;
        if (_ignoredPairs.Count > 0 && _ignoredPairs.Contains(ContactPair.MakeKey(_tCollider, oc, false))) return false;
        ob.Body.GetTransform(out AetherTransform oxf);
        for (int child = 0; child < other.Shape.ChildCount; child++)
            if (_shapeOverlap.Test(_tFixture.Shape, _tChild, ref _tXf, other.Shape, child, ref oxf)) return true;
        return false;
    }

    /// <summary>
    /// A fixture child's world box from its body's current pose. The box the engine keeps on the fixture is not
    /// refreshed when the body moves (only its broad-phase copy is), so anything that must see a moving body's shape
    /// where it is now asks here.
    /// </summary>
    internal static void CurrentBox(Fixture f, int child, out AABB box)
    {
        f.Body.GetTransform(out AetherTransform xf);
        f.Shape.ComputeAABB(out box, ref xf, child);
    }

    private bool LayersCollide(int a, int b) => (uint)a < Layers && (uint)b < Layers && (_collisionMask[a] & (1 << b)) != 0;

    /// <summary>The pair of two colliders, made (as new) when they had none.</summary>
    private ContactPair Pair(Collider2D x, Collider2D y, bool trigger)
    {
        // the shorter of the two colliders' lists finds it quicker than the map
        var few = x.Pairs.Count <= y.Pairs.Count ? x : y;
        var other = ReferenceEquals(few, x) ? y : x;
        var list = few.Pairs;
        if (list.Count <= 8)
        {
            for (int i = 0; i < list.Count; i++)
            {
                var p = list[i];
                if (p.IsTrigger == trigger && ReferenceEquals(p.Other(few), other)) return p;
            }
        }
        ulong key = ContactPair.MakeKey(x, y, trigger);
        if (list.Count > 8 && _pairMap.TryGetValue(key, out var pair)) return pair;
        pair = _pairPool.Count > 0 ? _pairPool.Pop() : new ContactPair();
        pair.Init(x, y, trigger, key);
        pair.ListIndex = _pairs.Count;
        _pairs.Add(pair);
        if (trigger) { pair.TriggerIndex = _triggerPairs.Count; _triggerPairs.Add(pair); }
        MarkPair(pair);
        _pairMap.Add(key, pair);
        x.Pairs.Add(pair);
        y.Pairs.Add(pair);
        return pair;
    }

    /// <summary>
    /// <see cref="Touch"/> for a solid contact of the library. The pair a contact was last found to belong to is kept
    /// with it and taken again while it still is the live pair of the same two colliders (the library reuses contacts,
    /// so it is checked every time); otherwise the pair is looked up as usual.
    /// </summary>
    private ContactPair TouchSolid(Contact c, Collider2D ca, Collider2D cb, bool resting)
    {
        if (_contactPairs.TryGetValue(c, out var known) && known.Live && !known.IsTrigger &&
            ((ReferenceEquals(known.A, ca) && ReferenceEquals(known.B, cb)) || (ReferenceEquals(known.A, cb) && ReferenceEquals(known.B, ca))))
            return Touch(known, resting);
        var pair = Pair(ca, cb, false);
        _contactPairs.Set(c, pair);
        return Touch(pair, resting);
    }

    /// <summary>The pair's record of this step, begun at its first contact of the step.</summary>
    private ContactPair Touch(Collider2D x, Collider2D y, bool trigger, bool resting = false) => Touch(Pair(x, y, trigger), resting);

    private ContactPair Touch(ContactPair pair, bool resting)
    {
        bool trigger = pair.IsTrigger;
        if (pair.Stamp == _stamp) return pair;   // another fixture of the same two colliders
        if (_markTouches) MarkPair(pair);
        // a pair resting since the step before keeps its points and (zero) velocities
        if (resting && pair.Resting && !pair.IsNew) { pair.Stamp = _stamp; pair.KeptResting = true; return pair; }
        if (pair.BeginStep(_stamp) && !_markTouches) MarkPair(pair);   // another body: others may hear it now
        pair.Resting = resting;
        pair.KeptResting = false;
        if (!trigger && !resting) _awakeRecords.Add(pair);
        return pair;
    }

    /// <summary>A solid pair of two sleeping bodies that was not looked at this step still touches as it did.</summary>
    private static bool StillResting(ContactPair p) =>
        !p.IsTrigger && p.Resting && !p.Ended && !p.IsNew && !Awake(p.A) && !Awake(p.B);

    private static bool Awake(Collider2D c) => c.Body is { } b && b.Body.Awake;

    private void RemovePair(ContactPair pair)
    {
        pair.Live = false;
        if (!pair.IsTrigger) _touchingKnown = false;
        _pairMap.Remove(pair.Key);
        int i = pair.ListIndex;
        var last = _pairs[^1];
        _pairs[i] = last;
        last.ListIndex = i;
        _pairs.RemoveAt(_pairs.Count - 1);
        pair.A.Pairs.Remove(pair);
        pair.B.Pairs.Remove(pair);
        Unlist(_triggerPairs, pair, ref pair.TriggerIndex, static (q, k) => q.TriggerIndex = k);
        Unlist(_listened, pair, ref pair.ListenedIndex, static (q, k) => q.ListenedIndex = k);
    }

    // ---- callbacks -------------------------------------------------------------------------------------
    [Flags]
    private enum Callbacks
    {
        None = 0, TriggerEnter = 1, TriggerStay = 2, TriggerExit = 4, CollisionEnter = 8, CollisionStay = 16, CollisionExit = 32,
    }

    private static readonly Dictionary<Type, Callbacks> s_callbackMasks = new();

    /// <summary>Which physics callbacks a behaviour type actually overrides (so pairs nobody listens to cost little).</summary>
    private static Callbacks MaskOf(Type t)
    {
        lock (s_callbackMasks)
        {
            if (s_callbackMasks.TryGetValue(t, out var m)) return m;
            m = Callbacks.None;
            if (Overrides(t, nameof(Behaviour.OnTriggerEnter2D), typeof(Collider2D))) m |= Callbacks.TriggerEnter;
            if (Overrides(t, nameof(Behaviour.OnTriggerStay2D), typeof(Collider2D))) m |= Callbacks.TriggerStay;
            if (Overrides(t, nameof(Behaviour.OnTriggerExit2D), typeof(Collider2D))) m |= Callbacks.TriggerExit;
            if (Overrides(t, nameof(Behaviour.OnCollisionEnter2D), typeof(Collision2D))) m |= Callbacks.CollisionEnter;
            if (Overrides(t, nameof(Behaviour.OnCollisionStay2D), typeof(Collision2D))) m |= Callbacks.CollisionStay;
            if (Overrides(t, nameof(Behaviour.OnCollisionExit2D), typeof(Collision2D))) m |= Callbacks.CollisionExit;
            s_callbackMasks[t] = m;
            return m;
        }
    }

    private static Callbacks MaskOf(Behaviour b)
    {
        if (b.PhysicsCallbackMask < 0) b.PhysicsCallbackMask = (int)MaskOf(b.GetType());
        return (Callbacks)b.PhysicsCallbackMask;
    }

    private static bool Overrides(Type t, string name, Type arg)
    {
        var mi = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, new[] { arg }, null);
        return mi is not null && mi.DeclaringType != typeof(Behaviour);
    }

    /// <summary>
    /// Sorts this step's pairs into entered / stayed / exited, then raises enter, stay and exit in that order. The
    /// pairs are met from the newest in the world's list to the oldest; when few bodies are awake only the pairs that
    /// can say something are met (in the same order): those recorded, begun or ended in this step, those of a body
    /// awake now or recorded awake a step ago, trigger pairs, and the resting pairs someone hears stay on. Every other
    /// pair rests as it did and nobody hears it.
    /// </summary>
    private void RaiseCallbacks()
    {
        _entered.Clear(); _stayed.Clear(); _exited.Clear();
        int version = Host.World.ComponentsVersion;
        _pairMarks.EnsureCount(_pairs.Count);
        if (!_walkAllPairs) MarkListenChanges();
        TakeListenChanges();
        if (_walkAllPairs)
        {
            WholeWalks++;
            for (int i = _pairs.Count - 1; i >= 0; i--) Sort(_pairs[i], version);
            _pairMarks.Clear();
        }
        else
        {
            CandidateWalks++;
            // (after an awake walk, a pair recorded awake a step ago and not since was met on the way: it ended)
            if (!_awakeWalk) for (int i = 0; i < _lastAwakeRecords.Count; i++) MarkPair(_lastAwakeRecords[i]);
            for (int i = 0; i < _triggerPairs.Count; i++) MarkPair(_triggerPairs[i]);
            for (int i = 0; i < _listened.Count; i++) MarkPair(_listened[i]);
            // a pair taken out swaps the last pair into its place: that one was met already, or has nothing to say
            for (int i = _pairMarks.TakeDown(_pairs.Count); i >= 0; i = _pairMarks.TakeDown(Math.Min(i, _pairs.Count)))
                Sort(_pairs[i], version);
            _pairMarks.Clear();
        }
        _walkedOnce = true;
        _walkAllPairs = false;
        for (int i = 0; i < _entered.Count; i++) Raise(_entered[i], _entered[i].IsTrigger ? Callbacks.TriggerEnter : Callbacks.CollisionEnter);
        for (int i = 0; i < _stayed.Count; i++) Raise(_stayed[i], _stayed[i].IsTrigger ? Callbacks.TriggerStay : Callbacks.CollisionStay);
        for (int i = 0; i < _exited.Count; i++)
        {
            var p = _exited[i];
            Raise(p, p.IsTrigger ? Callbacks.TriggerExit : Callbacks.CollisionExit);
            p.Clear();
            _pairPool.Push(p);
        }
        _entered.Clear(); _stayed.Clear(); _exited.Clear();
    }

    /// <summary>One pair into entered, stayed or exited; the list of pairs heard on stay kept up to date on the way.</summary>
    private void Sort(ContactPair p, int version)
    {
        if (p.Stamp == _stamp || StillResting(p))
        {
            bool heard = (Listening(p, version) & (Callbacks.TriggerStay | Callbacks.CollisionStay)) != 0;
            if (heard != p.ListenedIndex >= 0)
            {
                if (heard) { p.ListenedIndex = _listened.Count; _listened.Add(p); }
                else Unlist(_listened, p, ref p.ListenedIndex, static (q, k) => q.ListenedIndex = k);
            }
            if (p.IsNew) { p.IsNew = false; _entered.Add(p); }
            else if (heard) _stayed.Add(p);
        }
        else
        {
            RemovePair(p);
            _exited.Add(p);
        }
    }

    private static void Unlist(List<ContactPair> list, ContactPair p, ref int index, Action<ContactPair, int> setIndex)
    {
        int i = index;
        if (i < 0) return;
        index = -1;
        if (i >= list.Count || !ReferenceEquals(list[i], p)) return;
        var last = list[^1];
        list[i] = last;
        if (!ReferenceEquals(last, p)) setIndex(last, i);
        list.RemoveAt(list.Count - 1);
    }

    private void MarkPair(ContactPair p)
    {
        if (_walkAllPairs) return;
        int i = p.ListIndex;
        if (!p.Live || i < 0 || i >= _pairs.Count) return;
        _pairMarks.Set(i);
    }

    /// <summary>An object's components changed: the pairs of its colliders and of its body's are met in the next pass.</summary>
    internal void ListenersChanged(TransformWatch w) => _listenChanges.Add(w);

    /// <summary>
    /// Marks the pairs whose listeners may have changed: a resting pair that someone now hears on stay is met and
    /// joins the heard ones. When that is most pairs, the pass walks them all.
    /// </summary>
    private void MarkListenChanges()
    {
        int n = 0;
        for (int i = 0; i < _listenChanges.Count; i++)
        {
            var w = _listenChanges[i];
            for (int j = 0; j < w.Colliders.Count; j++) n += w.Colliders[j].Pairs.Count;
            for (int j = 0; j < w.Bodies.Count; j++)
            {
                var colliders = w.Bodies[j].Colliders;
                // a collider on the body's own object was counted above
                for (int k = 0; k < colliders.Count; k++)
                    if (!ReferenceEquals(colliders[k].Watch, w)) n += colliders[k].Pairs.Count;
            }
        }
        if (n * 2 > _pairs.Count) { _walkAllPairs = true; return; }
        for (int i = 0; i < _listenChanges.Count; i++)
        {
            var w = _listenChanges[i];
            for (int j = 0; j < w.Colliders.Count; j++)
            {
                var pairs = w.Colliders[j].Pairs;
                for (int k = 0; k < pairs.Count; k++) MarkPair(pairs[k]);
            }
            for (int j = 0; j < w.Bodies.Count; j++) MarkPairsOf(w.Bodies[j]);
        }
    }

    private void TakeListenChanges()
    {
        for (int i = 0; i < _listenChanges.Count; i++) _listenChanges[i].ListenQueued = false;
        _listenChanges.Clear();
    }

    private void MarkPairsOf(PhysicsBody b)
    {
        for (int i = 0; i < b.Colliders.Count; i++)
        {
            var pairs = b.Colliders[i].Pairs;
            for (int j = 0; j < pairs.Count; j++) MarkPair(pairs[j]);
        }
    }

    /// <summary>The callbacks the objects on either side of the pair listen to (a pair nobody hears costs little).</summary>
    private static Callbacks Listening(ContactPair p, int version)
    {
        if (p.ListenVersion == version && ReferenceEquals(p.ListenRbA, p.RbA) && ReferenceEquals(p.ListenRbB, p.RbB)) return (Callbacks)p.ListenMask;
        var m = SideListening(p.A, p.RbA) | SideListening(p.B, p.RbB);
        p.ListenMask = (int)m;
        p.ListenVersion = version;
        p.ListenRbA = p.RbA;
        p.ListenRbB = p.RbB;
        return m;
    }

    private static Callbacks SideListening(Collider2D self, Rigidbody2D? rb)
    {
        GameObject go;
        try { go = self.gameObject; } catch (InvalidOperationException) { return Callbacks.None; }
        var m = MaskOf(go);
        if (rb is not null && !rb.IsDestroyed && !ReferenceEquals(rb.gameObject, go)) m |= MaskOf(rb.gameObject);
        return m;
    }

    private void Raise(ContactPair p, Callbacks kind)
    {
        RaiseSide(p, p.A, p.RbA, kind);
        RaiseSide(p, p.B, p.RbB, kind);
    }

    private static void RaiseSide(ContactPair p, Collider2D self, Rigidbody2D? rb, Callbacks kind)
    {
        GameObject go;
        try { go = self.gameObject; } catch (InvalidOperationException) { return; }
        Collision2D? collision = null;
        if ((MaskOf(go) & kind) != 0) Deliver(go, p, self, kind, ref collision);
        if (rb is not null && !rb.IsDestroyed && !ReferenceEquals(rb.gameObject, go) && (MaskOf(rb.gameObject) & kind) != 0)
            Deliver(rb.gameObject, p, self, kind, ref collision);
    }

    /// <summary>The callbacks any behaviour on the object listens to, worked out again only when its components change.</summary>
    private static Callbacks MaskOf(GameObject go)
    {
        if (go.PhysicsMaskVersion == go.ComponentsVersion) return (Callbacks)go.PhysicsMask;
        var m = Callbacks.None;
        var comps = go.Components;
        int listeners = 0;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b and not Collider2D)
            {
                var own = MaskOf(b);
                m |= own;
                if (own != Callbacks.None) listeners++;
            }
        var at = listeners == go.PhysicsListeners.Length ? go.PhysicsListeners : new int[listeners];
        int n = 0;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b and not Collider2D && MaskOf(b) != Callbacks.None) at[n++] = i;
        go.PhysicsListeners = at;
        go.PhysicsMask = (int)m;
        go.PhysicsMaskVersion = go.ComponentsVersion;
        return m;
    }

    /// <summary>
    /// Calls the callback on every awake behaviour of the object that hears it, in the order of its components. The
    /// places of the hearing behaviours are known while the object's components stay as they are; when a callback
    /// adds or removes one, the rest are found by walking the components from where it stood.
    /// </summary>
    private static void Deliver(GameObject go, ContactPair p, Collider2D self, Callbacks kind, ref Collision2D? collision)
    {
        if (go.IsDestroyed || !go.activeInHierarchy) return;
        if (go.PhysicsMaskVersion != go.ComponentsVersion) MaskOf(go);
        var comps = go.Components;
        var at = go.PhysicsListeners;
        int version = go.ComponentsVersion;
        for (int k = 0; k < at.Length; k++)
        {
            int i = at[k];
            if (go.ComponentsVersion != version) { DeliverFrom(k == 0 ? 0 : at[k - 1] + 1, go, p, self, kind, ref collision); return; }
            var b = (Behaviour)comps[i];
            if (b.IsDestroyed || !b.Awoken || (MaskOf(b) & kind) == 0) continue;
            if (!go.activeInHierarchy) return;
            Call(b, p, self, kind, ref collision);
        }
        if (go.ComponentsVersion != version && at.Length > 0) DeliverFrom(at[^1] + 1, go, p, self, kind, ref collision);
    }

    private static void DeliverFrom(int start, GameObject go, ContactPair p, Collider2D self, Callbacks kind, ref Collision2D? collision)
    {
        var comps = go.Components;
        for (int i = start; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.IsDestroyed || !b.Awoken || b is Collider2D) continue;
            if ((MaskOf(b) & kind) == 0) continue;
            if (!go.activeInHierarchy) return;
            Call(b, p, self, kind, ref collision);
        }
    }

    private static void Call(Behaviour b, ContactPair p, Collider2D self, Callbacks kind, ref Collision2D? collision)
    {
        try
        {
            switch (kind)
            {
                case Callbacks.TriggerEnter: b.OnTriggerEnter2D(p.Other(self)); break;
                case Callbacks.TriggerStay: b.OnTriggerStay2D(p.Other(self)); break;
                case Callbacks.TriggerExit: b.OnTriggerExit2D(p.Other(self)); break;
                case Callbacks.CollisionEnter: b.OnCollisionEnter2D(collision ??= p.SideCollision(self, false)); break;
                case Callbacks.CollisionStay: b.OnCollisionStay2D(collision ??= p.SideCollision(self, false)); break;
                case Callbacks.CollisionExit: b.OnCollisionExit2D(collision ??= p.SideCollision(self, true)); break;
            }
        }
        catch (Exception e) { Log.Exception(e, b); }
    }
}
