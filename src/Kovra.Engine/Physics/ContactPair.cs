using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;
using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using WorldManifold = nkast.Aether.Physics2D.Dynamics.Contacts.ContactSolver.WorldManifold;

namespace Kovra.Engine;

/// <summary>
/// Two colliders in contact (or overlapping, for triggers), tracked from step to step so enter, stay and exit can be
/// told apart. <see cref="A"/> always has the lower id; <see cref="Normal"/> points from A towards B.
/// </summary>
internal sealed class ContactPair
{
    public Collider2D A = null!, B = null!;
    public Rigidbody2D? RbA, RbB;
    public Vector2 VelA, VelB;
    public bool IsTrigger;
    public ulong Key;
    public int Stamp;
    public bool IsNew;
    public int ListIndex;
    public bool Resting;        // both bodies were asleep (or static) when this step's record was made
    public bool KeptResting;    // this step's record is the last one's, kept because nothing moved
    public bool Live;           // in the world's books (false once ended, while pooled)
    public bool Ended;          // its last solid contact has gone; the exit is raised after this step
    public int CheckStamp;      // the round of checks it is waiting in
    // the callbacks either side listens to, as of the world's component version and these two bodies
    public int ListenMask, ListenVersion = -1;
    public Rigidbody2D? ListenRbA, ListenRbB;
    public int ListenedIndex = -1;    // in the world's list of pairs someone hears stay on, or -1
    public int TriggerIndex = -1;     // in the world's list of trigger pairs, or -1

    /// <summary>The points this step's record holds (at most <see cref="Collision2D.MaxPoints"/>).</summary>
    public int PointCount;
    private Vector2 _normal;
    private PointRecords _points;
    // A solid contact's record keeps the library's own inputs (its manifold, both bodies' poses, both shapes' radii)
    // and works the world points and normal out only when someone reads them: the same sum over the same copied
    // inputs gives the same bits as working them out at once, whatever the library does with the contact later.
    private ContactInputs _firstInputs;
    private ContactInputs[]? _moreInputs;
    private int _inputs;

    /// <summary>The normal of the last contact recorded, pointing from A to B.</summary>
    public Vector2 Normal
    {
        get
        {
            if (_inputs > 0) Resolve();
            return _normal;
        }
    }

    private struct PointRecord
    {
        public Vector2 Point;
        public float NormalImpulse, TangentImpulse;
    }

    [InlineArray(Collision2D.MaxPoints)]
    private struct PointRecords { private PointRecord _first; }

    private struct ContactInputs
    {
        public Manifold Manifold;
        public AetherTransform XfA, XfB;
        public float RadiusA, RadiusB;
        public bool Flip;   // the contact's first fixture is on B: its normal is turned round
    }

    private Collision2D? _forA, _forB;
    // the record a side's callback object was last filled from (a resting pair's record does not change)
    private int _version, _filledA = -1, _filledB = -1;

    public Collider2D Other(Collider2D self) => ReferenceEquals(self, A) ? B : A;

    public static ulong MakeKey(Collider2D x, Collider2D y, bool trigger)
    {
        ulong lo = (uint)Math.Min(x.PhysicsId, y.PhysicsId), hi = (uint)Math.Max(x.PhysicsId, y.PhysicsId);
        return (trigger ? 1UL << 63 : 0UL) | (lo << 31) | (hi & 0x7FFFFFFF);
    }

    public void Init(Collider2D x, Collider2D y, bool trigger, ulong key)
    {
        if (x.PhysicsId < y.PhysicsId) { A = x; B = y; } else { A = y; B = x; }
        IsTrigger = trigger;
        Key = key;
        ListenedIndex = TriggerIndex = -1;
        IsNew = true;
        Live = true;
        _filledA = _filledB = -1;
        Ended = false;
        Stamp = CheckStamp = 0;
        Resting = KeptResting = false;
        PointCount = 0;
        _inputs = 0;
        _normal = Vector2.Zero;
    }

    public void Clear()
    {
        A = null!; B = null!;
        RbA = RbB = ListenRbA = ListenRbB = null;
        ListenVersion = -1;
        PointCount = 0;
        _inputs = 0;
    }

    /// <summary>Starts this step's record: the bodies and their velocities before the step. True when a body changed.</summary>
    public bool BeginStep(int stamp)
    {
        _version++;
        Stamp = stamp;
        PointCount = 0;
        _inputs = 0;
        var bodyA = A.Body; var bodyB = B.Body;
        // most steps the bodies are the ones of the last record: no reference is written then
        var rbA = bodyA?.Rigidbody; var rbB = bodyB?.Rigidbody;
        bool changed = false;
        if (!ReferenceEquals(RbA, rbA)) { RbA = rbA; changed = true; }
        if (!ReferenceEquals(RbB, rbB)) { RbB = rbB; changed = true; }
        VelA = bodyA?.PreStepVelocity ?? Vector2.Zero;
        VelB = bodyB?.PreStepVelocity ?? Vector2.Zero;
        return changed;
    }

    /// <summary>Asks the processor to fetch what recording this pair writes (it is met through a list, ahead of time).</summary>
    public unsafe void Prefetch()
    {
        if (!Sse.IsSupported) return;
        Sse.Prefetch0(Unsafe.AsPointer(ref Stamp));
        Sse.Prefetch0(Unsafe.AsPointer(ref VelA));
        Sse.Prefetch0(Unsafe.AsPointer(ref _firstInputs));
    }

    /// <summary>
    /// Starts this step's record for two bodies known to be the colliders' own (so the rigid bodies are the ones of
    /// the last record): only their velocities before the step are taken.
    /// </summary>
    public void BeginStep(int stamp, PhysicsBody bodyA, PhysicsBody bodyB)
    {
        _version++;
        Stamp = stamp;
        PointCount = 0;
        _inputs = 0;
        VelA = bodyA.PreStepVelocity;
        VelB = bodyB.PreStepVelocity;
    }

    /// <summary>
    /// Adds a touching solid contact's points (it has at least one); <paramref name="flip"/> when its first fixture
    /// is B's, so that the normal still points from A to B. <paramref name="lazy"/>: its world points are worked out
    /// when first read.
    /// </summary>
    public void AddContact(Contact c, bool flip, bool lazy)
    {
        var fa = c.FixtureA; var fb = c.FixtureB;
        AddContact(c, flip, fa.Body, fb.Body, fa.Shape.Radius, fb.Shape.Radius, lazy);
    }

    /// <summary><see cref="AddContact(Contact, bool, bool)"/> given the contact's bodies and its shapes' radii.</summary>
    public void AddContact(Contact c, bool flip, Body bodyA, Body bodyB, float radiusA, float radiusB, bool lazy)
    {
        _version++;
        if (!lazy)
        {
            c.GetWorldManifold(out Vector2 normal, out var points);
            AddPoints(in c.Manifold, in points, flip ? -normal : normal);
            return;
        }
        ref var k = ref _inputs == 0 ? ref _firstInputs : ref MoreInputs();
        k.Manifold = c.Manifold;
        bodyA.GetTransform(out k.XfA);
        bodyB.GetTransform(out k.XfB);
        k.RadiusA = radiusA;
        k.RadiusB = radiusB;
        k.Flip = flip;
        _inputs++;
        PointCount = Math.Min(PointCount + c.Manifold.PointCount, Collision2D.MaxPoints);
    }

    private ref ContactInputs MoreInputs()
    {
        int at = _inputs - 1;
        if (_moreInputs is null || at >= _moreInputs.Length) Array.Resize(ref _moreInputs, Math.Max(2, at * 2));
        return ref _moreInputs[at];
    }

    /// <summary>Works out the world points and normal of the contacts recorded since the last read, in their order.</summary>
    private void Resolve()
    {
        int n = _inputs;
        _inputs = 0;
        PointCount = 0;
        for (int i = 0; i < n; i++)
        {
            ref var k = ref i == 0 ? ref _firstInputs : ref _moreInputs![i - 1];
            WorldManifold.Initialize(ref k.Manifold, ref k.XfA, k.RadiusA, ref k.XfB, k.RadiusB, out Vector2 normal, out var points);
            AddPoints(in k.Manifold, in points, k.Flip ? -normal : normal);
        }
    }

    private void AddPoints(in Manifold m, in nkast.Aether.Physics2D.Common.FixedArray2<Vector2> points, Vector2 normalAtoB)
    {
        _normal = normalAtoB;
        for (int i = 0; i < m.PointCount && PointCount < Collision2D.MaxPoints; i++)
        {
            ref var p = ref _points[PointCount++];
            p.Point = points[i];
            var mp = m.Points[i];
            p.NormalImpulse = mp.NormalImpulse;
            p.TangentImpulse = mp.TangentImpulse;
        }
    }

    /// <summary>The callback record for <paramref name="self"/>'s side; exit records carry no points.</summary>
    public Collision2D SideCollision(Collider2D self, bool exiting)
    {
        bool isA = ReferenceEquals(self, A);
        var c = isA ? (_forA ??= new Collision2D()) : (_forB ??= new Collision2D());
        ref int filled = ref isA ? ref _filledA : ref _filledB;
        if (!exiting && filled == _version) return c;
        filled = exiting ? -1 : _version;
        var other = isA ? B : A;
        var rb = isA ? RbB : RbA;
        var otherRb = isA ? RbA : RbB;
        // a side's record object mostly names the same colliders and bodies step after step: those are written only
        // when they differ (a reference written is dearer than one compared)
        if (!ReferenceEquals(c.collider, other)) c.collider = other;
        if (!ReferenceEquals(c.otherCollider, self)) c.otherCollider = self;
        if (!ReferenceEquals(c.rigidbody, rb)) c.rigidbody = rb;
        if (!ReferenceEquals(c.otherRigidbody, otherRb)) c.otherRigidbody = otherRb;
        c.relativeVelocity = isA ? VelB - VelA : VelA - VelB;
        c.enabled = true;
        if (!exiting && _inputs > 0) Resolve();
        int n = exiting ? 0 : PointCount;
        c.contactCount = n;
        for (int i = 0; i < n; i++) FillPoint(ref c.Points[i], i, isA);
        return c;
    }

    /// <summary>Writes <see cref="MakePoint"/> into a point kept from an earlier record, its references only where they differ.</summary>
    private void FillPoint(ref ContactPoint2D p, int i, bool forA)
    {
        p.point = _points[i].Point;
        p.normal = forA ? -Normal : Normal;
        p.normalImpulse = _points[i].NormalImpulse;
        p.tangentImpulse = _points[i].TangentImpulse;
        p.relativeVelocity = forA ? VelB - VelA : VelA - VelB;
        var collider = forA ? B : A;
        var otherCollider = forA ? A : B;
        var rb = forA ? RbB : RbA;
        var otherRb = forA ? RbA : RbB;
        if (!ReferenceEquals(p.collider, collider)) p.collider = collider;
        if (!ReferenceEquals(p.otherCollider, otherCollider)) p.otherCollider = otherCollider;
        if (!ReferenceEquals(p.rigidbody, rb)) p.rigidbody = rb;
        if (!ReferenceEquals(p.otherRigidbody, otherRb)) p.otherRigidbody = otherRb;
        p.enabled = true;
    }

    private ContactPoint2D MakePoint(int i, bool forA) => new()
    {
        point = _points[i].Point,
        normal = forA ? -Normal : Normal,
        normalImpulse = _points[i].NormalImpulse,
        tangentImpulse = _points[i].TangentImpulse,
        relativeVelocity = forA ? VelB - VelA : VelA - VelB,
        collider = forA ? B : A,
        otherCollider = forA ? A : B,
        rigidbody = forA ? RbB : RbA,
        otherRigidbody = forA ? RbA : RbB,
        enabled = true,
    };

    /// <summary>Appends the contact points of every live pair of <paramref name="self"/> that passes the filter.</summary>
    public static void CollectPoints(Collider2D self, in ContactFilter2D filter, ContactPoint2D[] into, ref int n)
    {
        var pairs = self.Pairs;
        for (int j = 0; j < pairs.Count && n < into.Length; j++)
        {
            var p = pairs[j];
            var other = p.Other(self);
            if (!other.hasShape || !self.hasShape) continue;
            if (p.IsTrigger && !filter.useTriggers) continue;
            if (!filter.PassesLayer(other.gameObject.layer)) continue;
            bool forA = ReferenceEquals(self, p.A);
            if (p.IsTrigger)
            {
                var op = other.transform.position;
                into[n++] = new ContactPoint2D
                {
                    point = new Vector2(op.X, op.Y),
                    collider = other, otherCollider = self,
                    rigidbody = forA ? p.RbB : p.RbA, otherRigidbody = forA ? p.RbA : p.RbB,
                    enabled = true,
                };
                continue;
            }
            if (p._inputs > 0) p.Resolve();
            for (int i = 0; i < p.PointCount && n < into.Length; i++)
            {
                var cp = p.MakePoint(i, forA);
                if (!filter.PassesNormal(cp.normal)) continue;
                into[n++] = cp;
            }
        }
    }
}
