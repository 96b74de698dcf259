using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Kovra.Engine;

/// <summary>
/// The 2D physics world of a host. Once per physics step, after every FixedUpdate, it
/// 1. applies what code changed (shapes, layers, materials, transforms moved by code, kinematic riders),
/// 2. steps the engine world,
/// 3. writes body poses back to the transforms,
/// 4. works out which pairs of colliders touch and raises enter / stay / exit on the behaviours of both colliders'
///    objects and of their bodies' objects. Callbacks are raised here, after the step, never from inside the engine.
/// Queries (<see cref="Physics2D"/>) read the world as of the last step.
/// </summary>
public sealed partial class PhysicsWorld2D : HostModule
{
    internal const float DefaultFriction = 0.4f;
    private const int Layers = 32;
    private const float MaxRayLength = 100000f;
    private const float FastMovePerStep = 0.1f;

    internal AetherWorld Native { get; }
    internal Body Ground { get; }

    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<Collider2D> _colliders = new();
    private readonly List<Collider2D> _dirty = new();
    private readonly List<PlatformEffector2D> _effectors = new();
    private readonly List<HingeJoint2D> _joints = new();
    private readonly ShapeBuilder _builder = new();
    private readonly int[] _collisionMask = new int[Layers];
    private readonly HashSet<ulong> _ignoredPairs = new();
    private readonly HashSet<Contact> _passing = new();
    private int _nextId;
    private int _carryStamp;

    public PhysicsWorld2D()
    {
        Native = new AetherWorld(new Vector2(0, -9.8f));
        var cm = Native.ContactManager;
        // callbacks below only keep our own books; nothing user-facing runs inside the engine's step
        cm.VelocityConstraintsMultithreadThreshold = int.MaxValue;
        cm.PositionConstraintsMultithreadThreshold = int.MaxValue;
        cm.CollideMultithreadThreshold = int.MaxValue;
        _previousFilter = cm.ContactFilter;
        cm.ContactFilter = OnContactFilter;
        _preSolve = OnPreSolve;
        cm.BeginContact = OnBeginContact;
        cm.EndContact = OnEndContact;
        Ground = Native.CreateBody(Vector2.Zero, 0, BodyType.Static);
        Ground.IgnoreCCD = true;
        for (int i = 0; i < Layers; i++) _collisionMask[i] = ~0;
        _triggerQuery = OnTriggerQuery;
        _overlapQuery = OnOverlapQuery;
        _rayQuery = OnRayHit;
        _startInsideQuery = OnStartInsideQuery;
        InitQueryShapes();
        InitLayerIndex();
    }

    /// <summary>Physics runs right after the behaviours' FixedUpdate, ahead of other modules' fixed work.</summary>
    public override int Order => -1000;

    internal static PhysicsWorld2D Current
    {
        get
        {
            // queries come many a frame: the host's world is kept at hand instead of looked up by type each time
            var host = GameHost.Current;
            if (s_current is { } known && ReferenceEquals(known.Host, host)) return known;
            var world = host.GetModule<PhysicsWorld2D>();
            s_current = world;
            return world;
        }
    }

    private static PhysicsWorld2D? s_current;

    internal static bool TryCurrent(out PhysicsWorld2D world)
    {
        if (GameHost.HasCurrent && GameHost.Current.TryGetModule(out world)) return true;
        world = null!;
        return false;
    }

    // ---- settings ------------------------------------------------------------------------------------
    public Vector2 Gravity { get => Native.Gravity; set => Native.Gravity = value; }
    public bool QueriesHitTriggers { get; set; } = true;
    public bool QueriesStartInColliders { get; set; } = true;
    public bool AutoSyncTransforms { get; set; }
    /// <summary>
    /// Bytes the physics library allocated inside its own steps so far. Its position solver takes a few bytes for
    /// every awake group of bodies on each pass, which no setting avoids; everything else in a step is ours and
    /// allocates nothing in steady play, so this is what a steady frame's allocations come down to.
    /// </summary>
    public long LibraryAllocatedBytes { get; private set; }

    public int BodyCount => _bodies.Count;
    public int ColliderCount => _colliders.Count;
    internal int PairCount => _pairs.Count;

    public void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        if ((uint)a >= Layers || (uint)b >= Layers) { Log.Warning($"IgnoreLayerCollision: layer out of range ({a}, {b})."); return; }
        if (ignore) { _collisionMask[a] &= ~(1 << b); _collisionMask[b] &= ~(1 << a); }
        else { _collisionMask[a] |= 1 << b; _collisionMask[b] |= 1 << a; }
        for (int i = 0; i < _colliders.Count; i++)
        {
            int l = _colliders[i].BuiltLayer;
            if (l == a || l == b) ApplyFilter(_colliders[i]);
        }
    }

    public bool GetIgnoreLayerCollision(int a, int b) =>
        (uint)a < Layers && (uint)b < Layers && (_collisionMask[a] & (1 << b)) == 0;

    public int GetLayerCollisionMask(int layer) => (uint)layer < Layers ? _collisionMask[layer] : 0;

    public void SetLayerCollisionMask(int layer, int mask)
    {
        if ((uint)layer >= Layers) return;
        for (int other = 0; other < Layers; other++) IgnoreLayerCollision(layer, other, (mask & (1 << other)) == 0);
    }

    public void IgnoreCollision(Collider2D a, Collider2D b, bool ignore)
    {
        if (a is null || b is null) return;
        EnsureId(a); EnsureId(b);
        ulong key = ContactPair.MakeKey(a, b, false);
        bool changed = ignore ? _ignoredPairs.Add(key) : _ignoredPairs.Remove(key);
        if (!changed) return;
        // changing the mask makes the engine filter the collider's pairs again
        for (int i = 0; i < a.Fixtures.Count; i++)
        {
            var f = a.Fixtures[i];
            var with = f.CollidesWith;
            f.CollidesWith = Category.None;
            f.CollidesWith = with;
        }
    }

    public bool GetIgnoreCollision(Collider2D a, Collider2D b) =>
        a is not null && b is not null && a.PhysicsId != 0 && b.PhysicsId != 0 && _ignoredPairs.Contains(ContactPair.MakeKey(a, b, false));

    private void EnsureId(Collider2D c) { if (c.PhysicsId == 0) c.PhysicsId = ++_nextId; }

    // ---- the step ------------------------------------------------------------------------------------
    protected internal override void OnFixedStep() => Step(Time.fixedDeltaTime);

    /// <summary>One physics step: sync, simulate, write back, raise callbacks.</summary>
    internal void Step(float dt)
    {
        SyncTransforms();
        CarryRiders();
        PrepareStep(dt);
        long before = GC.GetAllocatedBytesForCurrentThread();
        try { Native.Step(dt); }
        catch (Exception e) { Log.Exception(e, null); }
        LibraryAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        FinishStep();
        FindPairs();
        RaiseCallbacks();
    }

    /// <summary>Rebuilds the shapes whose settings changed (so queries right after a change see it).</summary>
    internal void EnsureShapes()
    {
        if (_dirty.Count == 0) return;
        for (int i = 0; i < _dirty.Count; i++)
        {
            var c = _dirty[i];
            if (c.RegistryIndex2D >= 0 && c.ShapeDirty) BuildFixtures(c);
        }
        _dirty.Clear();
    }

    internal void MarkDirty(Collider2D c) => _dirty.Add(c);

    /// <summary>Some kinematic body was moved by code since the last step (its riders come along).</summary>
    internal bool AnyCarry;

    private void CarryRiders()
    {
        if (!AnyCarry) return;
        AnyCarry = false;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.CarryDelta == Vector2.Zero) continue;
            var delta = b.CarryDelta;
            b.CarryDelta = Vector2.Zero;
            if (b.Body.BodyType != BodyType.Kinematic || b.Rigidbody is not { carriesRiders: true }) continue;
            _carryStamp++;
            b.CarryStamp = _carryStamp;
            Carry(b, delta, 0);
        }
    }

    private void Carry(PhysicsBody platform, Vector2 delta, int depth)
    {
        if (depth > 8) return;
        for (int ci = 0; ci < platform.Colliders.Count; ci++)
        {
            var pc = platform.Colliders[ci];
            var pairs = pc.Pairs;
            for (int j = 0; j < pairs.Count; j++)
            {
                var p = pairs[j];
                if (p.IsTrigger || p.PointCount == 0) continue;
                var oc = p.Other(pc);
                var ob = oc.Body;
                if (ob is null || ob == platform || ob.CarryStamp == _carryStamp || ob.Body.BodyType != BodyType.Dynamic || !ob.Body.Enabled) continue;
                // the rider is pushed out of the platform upwards
                var outward = ReferenceEquals(pc, p.A) ? p.Normal : -p.Normal;
                if (outward.Y < 0.5f) continue;
                ob.CarryStamp = _carryStamp;
                if (ob.Transform.IsChildOf(platform.Transform)) continue;
                ob.Body.SetTransform(ob.Body.Position + delta, ob.Body.Rotation);
                ob.Body.Awake = true;
                QueueSync(ob);
                Carry(ob, delta, depth + 1);
            }
        }
    }

    private void PrepareStep(float dt)
    {
        // one-way platforms decide before a contact is solved; without any, the library need not ask
        var preSolve = _effectorColliders > 0 ? _preSolve : null;
        if (Native.ContactManager.PreSolve != preSolve) Native.ContactManager.PreSolve = preSolve;
        for (int i = 0; i < _effectors.Count; i++) _effectors[i].Refresh();
        for (int i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (j.Native is null) { try { j.TryCreate(this); } catch (Exception e) { Log.Exception(e, j); _joints.RemoveAt(i--); } }
        }
        var g = Native.Gravity;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var body = b.Body;
            bool awake = body.Awake;
            if (b.AwakeBeforeStep != awake) b.AwakeBeforeStep = awake;
            if (body.BodyType != BodyType.Dynamic || !body.Enabled) { b.PreStepVelocity = body.BodyType == BodyType.Kinematic ? body.LinearVelocity : Vector2.Zero; continue; }
            var rb = b.Rigidbody!;
            if (body.Awake)
            {
                // continuous collision only for bodies fast enough to pass through something in one step: a body
                // moving less than half its own thinnest width a step meets even a line while its front is still on
                // the near side, so even a continuous body needs the time-of-impact pass only above that (the pass
                // allocates, and a runner or a resting pile does not need it)
                var v0 = body.LinearVelocity;
                float safe = rb.collisionDetectionMode == CollisionDetectionMode2D.Continuous ? b.ThinnestHalf : MathF.Max(FastMovePerStep, b.ThinnestHalf);
                bool bullet = v0.LengthSquared() * dt * dt > safe * safe;
                if (body.IsBullet != bullet) body.IsBullet = bullet;
                if (rb.gravityScale != 1f && rb.gravityScale != 0f) body.LinearVelocity += g * (rb.gravityScale * dt);
                var c = rb.constraints;
                if ((c & RigidbodyConstraints2D.FreezePosition) != 0)
                {
                    var v = body.LinearVelocity;
                    if ((c & RigidbodyConstraints2D.FreezePositionX) != 0) v.X = 0;
                    if ((c & RigidbodyConstraints2D.FreezePositionY) != 0) v.Y = 0;
                    body.LinearVelocity = v;
                }
            }
            b.PreStepVelocity = body.LinearVelocity;
        }
    }

    private void FinishStep()
    {
        bool watched = UseWatchedSync;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.IsStatic || !b.Body.Enabled) continue;
            if (!b.AwakeBeforeStep && !b.Body.Awake) continue;   // slept through the step: it has not moved
            IndexBodyMoved(b);
            if (!watched) QueueSync(b);
            if (b.FreezesPosition && b.Rigidbody is { } rb && (rb.constraints & RigidbodyConstraints2D.FreezePosition) != 0)
            {
                var pos = b.Body.Position;
                if ((rb.constraints & RigidbodyConstraints2D.FreezePositionX) != 0) pos.X = b.WrittenPos.X;
                if ((rb.constraints & RigidbodyConstraints2D.FreezePositionY) != 0) pos.Y = b.WrittenPos.Y;
                if (pos != b.Body.Position) b.Body.SetTransform(pos, b.Body.Rotation);
            }
            if (!watched) { b.WriteToTransform(); continue; }
            // the body's own transform is written here and its colliders on it looked at at once, instead of the
            // next sync finding the transform changed (what moved it after this is noticed as usual)
            b.WriteToTransform(OwnWatch(b));
            CheckPlacesOnBody(b);
        }
    }

    /// <summary>The watch of the body's transform when it holds nothing but this body and colliders on it.</summary>
    private static TransformWatch? OwnWatch(PhysicsBody b)
    {
        var w = b.Watch;
        if (w is null) return null;
        if (!b.OwnWatchKnown)
        {
            // worked out again when a body or collider joins or leaves the transform, or a collider on it changes body
            bool own = w.Bodies.Count == 1;
            for (int i = 0; i < w.Colliders.Count && own; i++) own = ReferenceEquals(w.Colliders[i].Body, b);
            b.OwnWatchKnown = true;
            b.OwnWatchOnly = own;
        }
        return b.OwnWatchOnly ? w : null;
    }

    /// <summary>
    /// What the sync does for a collider on the body's own transform after the body moved, done right after the
    /// write-back: its place on the body is worked out from the same transform and pose the next sync would see
    /// (anything that changes either queues it again); one that no longer fits is left for the sync to rebuild.
    /// A collider on another transform is noticed through that transform, as before.
    /// </summary>
    private void CheckPlacesOnBody(PhysicsBody b)
    {
        var body = b.Body;
        var own = b.Watch;
        var ct = b.Transform;
        var colliders = b.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            // a watch is its transform's: a collider with the body's watch sits on the body's transform
            if (own is null || !ReferenceEquals(c.Watch, own)) { QueueSync(c); continue; }
            if (ct.Version == c.CheckedVersion && body.Position == c.CheckedBodyPosition && body.Rotation == c.CheckedBodyAngle) continue;
            var k = b.RelativeAffine(ct);
            if (k.NearlyEquals(c.BuiltAffine)) c.Checked(body, ct.Version);
            else QueueSync(c);
        }
    }

    // ---- bodies ----------------------------------------------------------------------------------------
    internal void AddRigidbody(Rigidbody2D rb)
    {
        if (rb.Handle is not null || rb.IsDestroyed) return;
        var t = rb.transform;
        var p = t.position;
        var body = Native.CreateBody(new Vector2(p.X, p.Y), MathHelper.ToRadians(PhysicsBody.GeometricAngleDeg(t)), BodyType.Dynamic);
        var h = new PhysicsBody(this, body, rb, t);
        rb.Handle = h;
        h.FreezesPosition = (rb.constraints & RigidbodyConstraints2D.FreezePosition) != 0;
        h.Index = _bodies.Count;
        _bodies.Add(h);
        Watch(h);
        if (rb.HasMoveTarget || rb.HasRotateTarget) QueueSync(h);
        h.ApplyAll();
        h.SyncFromTransform(true);
        h.CarryDelta = Vector2.Zero;
        // colliders already in the world below this body now move with it
        foreach (var c in rb.gameObject.GetComponentsInChildren<Collider2D>())
        {
            if (c.RegistryIndex2D < 0 || ReferenceEquals(c.Body, h)) continue;
            if (!ReferenceEquals(FindRigidbody(c.transform), rb)) continue;
            Detach(c);
            Attach(c);
        }
    }

    internal void RemoveRigidbody(Rigidbody2D rb)
    {
        var h = rb.Handle;
        if (h is null) return;
        rb.SaveVelocity(h.Body.LinearVelocity, MathHelper.ToDegrees(h.Body.AngularVelocity));
        rb.Handle = null;
        DropJointsOf(h);
        var moved = h.Colliders.ToArray();
        foreach (var c in moved) Detach(c);
        RemoveBody(h);
        foreach (var c in moved)
            if (c.RegistryIndex2D >= 0 && !c.IsDestroyed && c.enabled && c.gameObject.activeInHierarchy) Attach(c);
    }

    private PhysicsBody CreateImplicitBody(Collider2D c)
    {
        var t = c.transform;
        var p = t.position;
        var body = Native.CreateBody(new Vector2(p.X, p.Y), MathHelper.ToRadians(PhysicsBody.GeometricAngleDeg(t)), BodyType.Static);
        body.IgnoreCCD = true;
        var h = new PhysicsBody(this, body, null, t) { Index = _bodies.Count };
        _bodies.Add(h);
        Watch(h);
        h.SyncFromTransform(true);
        h.CarryDelta = Vector2.Zero;
        return h;
    }

    private void RemoveBody(PhysicsBody h)
    {
        int i = h.Index;
        if (i >= 0 && i < _bodies.Count && _bodies[i] == h)
        {
            var last = _bodies[^1];
            _bodies[i] = last;
            last.Index = i;
            _bodies.RemoveAt(_bodies.Count - 1);
        }
        h.Index = -1;
        Unwatch(h);
        try { Native.Remove(h.Body); } catch (Exception e) { Log.Exception(e, null); }
    }

    private static Rigidbody2D? FindRigidbody(Transform start)
    {
        for (var t = start; t is not null; t = t.parent)
        {
            var comps = t.gameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody2D rb && !rb.IsDestroyed && rb.Handle is not null) return rb;
        }
        return null;
    }

    // ---- colliders -------------------------------------------------------------------------------------
    internal void Register(Collider2D c)
    {
        if (c.RegistryIndex2D >= 0) return;
        EnsureId(c);
        c.RegistryIndex2D = _colliders.Count;
        _colliders.Add(c);
        SetEffector(c, FindEffector(c.gameObject));
        Watch(c);
        Attach(c);
    }

    internal void Unregister(Collider2D c)
    {
        int i = c.RegistryIndex2D;
        if (i < 0) return;
        Detach(c);
        if (i < _colliders.Count && _colliders[i] == c)
        {
            var last = _colliders[^1];
            _colliders[i] = last;
            last.RegistryIndex2D = i;
            _colliders.RemoveAt(_colliders.Count - 1);
        }
        c.RegistryIndex2D = -1;
        Unwatch(c);
        UnlistMaterial(c);
        c.ShapeDirty = false;
        SetEffector(c, null);
    }

    private void Attach(Collider2D c)
    {
        var rb = FindRigidbody(c.transform);
        var body = rb?.Handle ?? CreateImplicitBody(c);
        c.Body = body;
        c.Watch?.LayoutChanged();
        body.Colliders.Add(c);
        c.ResolvedParent = c.transform.parent;
        BuildFixtures(c);
    }

    private void Detach(Collider2D c)
    {
        DestroyFixtures(c);
        var body = c.Body;
        if (body is null) return;
        body.Colliders.Remove(c);
        c.Body = null;
        c.Watch?.LayoutChanged();
        if (c.RegistryIndex2D >= 0) QueueSync(c);
        if (body.Rigidbody is null) RemoveBody(body);
        else body.ApplyMass();
    }

    private void BuildFixtures(Collider2D c)
    {
        c.ShapeDirty = false;
        var body = c.Body;
        if (body is null) { DestroyFixtures(c); return; }
        body.RefreshRotation();
        var k = body.RelativeAffine(c.transform);
        c.BuiltAffine = k;
        c.Checked(body.Body);
        bool trigger = c.isTrigger;
        if (!Reshape(c, body, k, trigger))
        {
            DestroyFixtures(c);
            if (MathF.Abs(k.Det) > 1e-10f)
            {
                _builder.Begin(c, body.Body);
                try { c.BuildShapes(_builder, k); }
                catch (Exception e) { Log.Exception(e, c); }
            }
        }
        for (int i = 0; i < c.Fixtures.Count; i++)
        {
            var f = c.Fixtures[i];
            if (f.IsSensor == trigger) continue;
            f.IsSensor = trigger;
            ForgetTouching();   // its contacts stop or start counting without ending
        }
        ApplyFilter(c);
        ApplyMaterial(c);
        body.ApplyMass();
        IndexColliderShapes(c);
    }

    /// <summary>
    /// Writes the collider's new shapes into the fixtures it already has when they match one for one (a turn or a
    /// resize keeps the kinds and point counts); false when it has to be rebuilt.
    /// </summary>
    private bool Reshape(Collider2D c, PhysicsBody body, in Affine2 k, bool trigger)
    {
        var fixtures = c.Fixtures;
        if (fixtures.Count == 0 || !ReferenceEquals(fixtures[0].Body, body.Body) || fixtures[0].IsSensor != trigger || MathF.Abs(k.Det) <= 1e-10f) return false;
        _builder.BeginReshape(c, body.Body);
        try { c.BuildShapes(_builder, k); }
        catch (Exception e) { Log.Exception(e, c); _builder.EndReshape(); return false; }
        if (!_builder.EndReshape()) return false;
        ForgetTouching();   // a radius may have changed under a kept contact
        // the broad phase learns the new boxes, and new overlaps are found, as for a body moved by code
        var b = body.Body;
        b.SetTransform(b.Position, b.Rotation);
        if (!body.IsStatic && b.Enabled) b.Awake = true;
        return true;
    }

    private void DestroyFixtures(Collider2D c)
    {
        UnindexCollider(c);
        if (c.Fixtures.Count == 0) return;
        for (int i = 0; i < c.Fixtures.Count; i++)
        {
            var f = c.Fixtures[i];
            try { f.Body?.Remove(f); } catch (Exception e) { Log.Exception(e, c); }
        }
        c.Fixtures.Clear();
    }

    private void ApplyFilter(Collider2D c)
    {
        int layer = c.gameObject.layer;
        c.BuiltLayer = layer;
        IndexColliderLayer(c);
        var cat = (Category)(1 << layer);
        var with = (Category)_collisionMask[layer];
        for (int i = 0; i < c.Fixtures.Count; i++)
        {
            var f = c.Fixtures[i];
            if (f.CollisionCategories != cat) f.CollisionCategories = cat;
            if (f.CollidesWith != with) f.CollidesWith = with;
        }
    }

    private void ApplyMaterial(Collider2D c)
    {
        var mat = c.EffectiveMaterial;
        c.BuiltMaterial = mat;
        UseMaterial(c, mat);
        c.BuiltMaterialVersion = mat?.Version ?? 0;
        float friction = mat?.friction ?? DefaultFriction, bounce = mat?.bounciness ?? 0f;
        bool changed = false;
        for (int i = 0; i < c.Fixtures.Count; i++)
        {
            var f = c.Fixtures[i];
            if (f.Friction != friction) { f.Friction = friction; changed = true; }
            if (f.Restitution != bounce) { f.Restitution = bounce; changed = true; }
        }
        if (!changed || c.Body is null) return;
        for (var ce = c.Body.Body.ContactList; ce is not null; ce = ce.Next)
        {
            ce.Contact.ResetFriction();
            ce.Contact.ResetRestitution();
        }
    }

    // ---- effectors and joints ----------------------------------------------------------------------
    internal void AddEffector(PlatformEffector2D e)
    {
        if (!_effectors.Contains(e)) _effectors.Add(e);
        e.Refresh();
        var comps = e.gameObject.Components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is Collider2D c && c.RegistryIndex2D >= 0) SetEffector(c, e);
    }

    internal void RemoveEffector(PlatformEffector2D e)
    {
        _effectors.Remove(e);
        var comps = e.gameObject.Components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is Collider2D c && c.Effector == e) SetEffector(c, FindEffector(e.gameObject));
    }

    private void SetEffector(Collider2D c, PlatformEffector2D? e)
    {
        if ((c.Effector is null) != (e is null)) _effectorColliders += e is null ? -1 : 1;
        c.Effector = e;
    }

    private static PlatformEffector2D? FindEffector(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is PlatformEffector2D e && !e.IsDestroyed && e.isActiveAndEnabled) return e;
        return null;
    }

    internal void AddJoint(HingeJoint2D j)
    {
        if (!_joints.Contains(j)) _joints.Add(j);
    }

    internal void RemoveJoint(HingeJoint2D j)
    {
        DropJoint(j);
        _joints.Remove(j);
    }

    /// <summary>Removes the engine joint; it is made again at the next step while the component stays enabled.</summary>
    internal void DropJoint(HingeJoint2D j)
    {
        if (j.Native is null) return;
        try { Native.Remove(j.Native); } catch (Exception e) { Log.Exception(e, j); }
        j.Native = null;
        j.NativeA = j.NativeB = null;
    }

    private void DropJointsOf(PhysicsBody h)
    {
        for (int i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (j.Native is not null && (j.NativeA == h || j.NativeB == h)) DropJoint(j);
        }
    }

    // ---- engine hooks (book-keeping only) ------------------------------------------------------------
    private readonly CollisionFilterDelegate? _previousFilter;
    private readonly PreSolveDelegate _preSolve;
    private int _effectorColliders;   // colliders with a platform effector

    private bool OnContactFilter(Fixture a, Fixture b)
    {
        // triggers are found by our own overlap pass; the engine only handles solid contacts
        if (a.IsSensor || b.IsSensor) return false;
        if (a.Tag is Collider2D ca && b.Tag is Collider2D cb && _ignoredPairs.Count > 0 && _ignoredPairs.Contains(ContactPair.MakeKey(ca, cb, false))) return false;
        return _previousFilter?.Invoke(a, b) ?? true;
    }

    private void OnPreSolve(Contact contact, ref Manifold oldManifold)
    {
        var ca = contact.FixtureA.Tag as Collider2D;
        var cb = contact.FixtureB.Tag as Collider2D;
        var ea = ca?.Effector;
        var eb = cb?.Effector;
        if (ea is null && eb is null) return;
        if (oldManifold.PointCount > 0)
        {
            if (_passing.Contains(contact)) contact.Enabled = false;
            return;
        }
        // a fresh contact: decide once whether it holds or passes through until the two separate
        _passing.Remove(contact);
        contact.GetWorldManifold(out Vector2 normal, out _);
        bool pass = (ea is not null && !ea.Accepts(normal)) || (eb is not null && !eb.Accepts(-normal));
        if (pass)
        {
            contact.Enabled = false;
            _passing.Add(contact);
        }
    }

    private void OnEndContact(Contact contact)
    {
        _passing.Remove(contact);
        OnSolidContactEnded(contact);
    }

    public override string ToString() => $"PhysicsWorld2D: {_bodies.Count} bodies, {_colliders.Count} colliders, {_pairs.Count} contacts";

    protected internal override void OnShutdown()
    {
        if (ReferenceEquals(s_current, this)) s_current = null;
        _pairs.Clear();
        _pairMap.Clear();
        _listened.Clear();
        ForgetBooks();
        _contactPairs.Clear();
        _triggerPairs.Clear();
        _passing.Clear();
        _began.Clear();
        Array.Clear(_touching);
        _touchingCount = 0;
        _touchingKnown = false;
        _checks.Clear();
        _awakeRecords.Clear();
        _lastAwakeRecords.Clear();
    }
}
