using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Dynamics;

namespace Kovra.Engine;

/// <summary>
/// Puts its object under the physics world's control. Colliders on the object and its children (down to the next body)
/// move with it. Moving the object's transform by code teleports the body; after each step the body's pose is written
/// back to the transform. Velocities are in units per second, angles and angular velocities in degrees.
/// Mass is the body's whole mass, spread over its solid colliders by area (triggers carry none).
/// </summary>
public sealed class Rigidbody2D : Component
{
    private RigidbodyType2D _bodyType;
    private Vector2 _velocity;
    private float _angularVelocity;
    private float _gravityScale = 1f;
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private RigidbodyConstraints2D _constraints;
    private bool _simulated = true;
    private bool _carriesRiders = true;
    private PhysicsMaterial2D? _material;
    private CollisionDetectionMode2D _detection;

    internal PhysicsBody? Handle;
    internal bool HasMoveTarget;
    internal Vector2 MoveTarget;
    internal bool HasRotateTarget;
    internal float RotateTarget;

    public RigidbodyType2D bodyType
    {
        get => _bodyType;
        set { if (_bodyType == value) return; _bodyType = value; Handle?.ApplyType(); }
    }

    public bool isKinematic { get => _bodyType == RigidbodyType2D.Kinematic; set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic; }

    /// <summary>When false the body and its colliders leave the world (no contacts, no queries) until it is set again.</summary>
    public bool simulated
    {
        get => _simulated;
        set { if (_simulated == value) return; _simulated = value; Handle?.ApplySimulated(); }
    }

    public Vector2 velocity
    {
        get => Handle is { } h ? h.Body.LinearVelocity : _velocity;
        set
        {
            _velocity = value;
            if (Handle is { } h && h.Body.BodyType != BodyType.Static) { h.Body.LinearVelocity = value; if (value != Vector2.Zero) h.Body.Awake = true; }
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float angularVelocity
    {
        get => Handle is { } h ? MathHelper.ToDegrees(h.Body.AngularVelocity) : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Handle is { } h && h.Body.BodyType != BodyType.Static) { h.Body.AngularVelocity = MathHelper.ToRadians(value); if (value != 0) h.Body.Awake = true; }
        }
    }

    /// <summary>Multiplies the world's gravity for this body (0 floats, 2 falls twice as fast).</summary>
    public float gravityScale { get => _gravityScale; set { if (_gravityScale == value) return; _gravityScale = value; Handle?.ApplyGravityScale(); } }

    public float mass { get => _mass; set { value = Math.Max(1e-4f, value); if (_mass == value) return; _mass = value; Handle?.ApplyMass(); } }

    /// <summary>Linear damping.</summary>
    public float drag { get => _drag; set { _drag = Math.Max(0, value); if (Handle is { } h) h.Body.LinearDamping = _drag; } }

    public float angularDrag { get => _angularDrag; set { _angularDrag = Math.Max(0, value); if (Handle is { } h) h.Body.AngularDamping = _angularDrag; } }

    public RigidbodyConstraints2D constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Handle is not { } h) return;
            h.Body.FixedRotation = (value & RigidbodyConstraints2D.FreezeRotation) != 0;
            h.FreezesPosition = (value & RigidbodyConstraints2D.FreezePosition) != 0;
        }
    }

    public bool freezeRotation
    {
        get => (_constraints & RigidbodyConstraints2D.FreezeRotation) != 0;
        set => constraints = value ? _constraints | RigidbodyConstraints2D.FreezeRotation : _constraints & ~RigidbodyConstraints2D.FreezeRotation;
    }

    public CollisionDetectionMode2D collisionDetectionMode
    {
        get => _detection;
        set => _detection = value;
    }

    public bool fixedRotation { get => freezeRotation; set => freezeRotation = value; }

    /// <summary>
    /// Material used by this body's colliders that have none of their own. Changing its friction at run time
    /// (say from 0 to 1 when a character dies) reaches existing contacts at the next step.
    /// </summary>
    public PhysicsMaterial2D? sharedMaterial { get => _material; set { _material = value; Handle?.MarkMaterialsDirty(); } }

    /// <summary>
    /// A kinematic body moved by code carries the dynamic bodies standing on it by the same displacement each step
    /// (those whose transform is a child of it already move with it and are left alone). On by default.
    /// </summary>
    public bool carriesRiders { get => _carriesRiders; set => _carriesRiders = value; }

    /// <summary>World position of the body; setting it teleports the body and its transform.</summary>
    public Vector2 position
    {
        get
        {
            if (Handle is { } h) return h.Body.Position;
            var p = transform.position;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            var t = transform;
            var p = t.position;
            t.position = new Vector3(value, p.Z);
            Handle?.SyncFromTransform(true);
        }
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float rotation
    {
        get => Handle is { } h ? MathHelper.ToDegrees(h.Body.Rotation) : PhysicsBody.GeometricAngleDeg(transform);
        set
        {
            PhysicsBody.SetGeometricAngleDeg(transform, value);
            Handle?.SyncFromTransform(true);
        }
    }

    public Vector2 worldCenterOfMass => Handle is { } h ? h.Body.WorldCenter : position;

    /// <summary>Moves the body to <paramref name="target"/> during the next physics step (riders come along).</summary>
    public void MovePosition(Vector2 target) { HasMoveTarget = true; MoveTarget = target; if (Handle is { } h) h.World.QueueSync(h); }

    /// <summary>Turns the body to <paramref name="angleDegrees"/> during the next physics step.</summary>
    public void MoveRotation(float angleDegrees) { HasRotateTarget = true; RotateTarget = angleDegrees; if (Handle is { } h) h.World.QueueSync(h); }

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (Handle is not { } h || h.Body.BodyType != BodyType.Dynamic || !float.IsFinite(force.X) || !float.IsFinite(force.Y)) return;
        if (mode == ForceMode2D.Impulse) h.Body.ApplyLinearImpulse(force);
        else h.Body.ApplyForce(force);
    }

    public void AddRelativeForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (Handle is not { } h) return;
        AddForce(h.Body.GetWorldVector(force), mode);
    }

    public void AddForceAtPosition(Vector2 force, Vector2 worldPoint, ForceMode2D mode = ForceMode2D.Force)
    {
        if (Handle is not { } h || h.Body.BodyType != BodyType.Dynamic) return;
        if (mode == ForceMode2D.Impulse) h.Body.ApplyLinearImpulse(force, worldPoint);
        else h.Body.ApplyForce(force, worldPoint);
    }

    /// <summary>Torque in the engine's units; an impulse changes the angular velocity at once.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (Handle is not { } h || h.Body.BodyType != BodyType.Dynamic) return;
        if (mode == ForceMode2D.Impulse) h.Body.ApplyAngularImpulse(torque);
        else h.Body.ApplyTorque(torque);
    }

    public bool IsAwake() => Handle is { } h && h.Body.Awake;
    public void WakeUp() { if (Handle is { } h && h.Body.BodyType != BodyType.Static) h.Body.Awake = true; }
    public void Sleep() { if (Handle is { } h) h.Body.Awake = false; }

    /// <summary>True while any collider of this body touches <paramref name="other"/>.</summary>
    public bool IsTouching(Collider2D other)
    {
        if (Handle is not { } h) return false;
        for (int i = 0; i < h.Colliders.Count; i++) if (h.Colliders[i].IsTouching(other)) return true;
        return false;
    }

    /// <summary>True while any collider of this body touches a collider on the given layers.</summary>
    public bool IsTouchingLayers(int layerMask = ~0)
    {
        if (Handle is not { } h) return false;
        for (int i = 0; i < h.Colliders.Count; i++) if (h.Colliders[i].IsTouchingLayers(layerMask)) return true;
        return false;
    }

    /// <summary>
    /// Contact points of this body's collisions into the buffer (each normal points towards this body); returns the
    /// count. Triggers are left out unless the filter asks for them.
    /// </summary>
    public int GetContacts(ContactPoint2D[] contacts) => GetContacts(default(ContactFilter2D), contacts);

    public int GetContacts(ContactFilter2D filter, ContactPoint2D[] contacts)
    {
        if (Handle is not { } h) return 0;
        int n = 0;
        for (int i = 0; i < h.Colliders.Count && n < contacts.Length; i++) ContactPair.CollectPoints(h.Colliders[i], filter, contacts, ref n);
        return n;
    }

    /// <summary>The colliders this body touches (each once) into the buffer; returns the count.</summary>
    public int GetContacts(Collider2D[] colliders)
    {
        if (Handle is not { } h) return 0;
        int n = 0;
        for (int i = 0; i < h.Colliders.Count; i++)
        {
            var pairs = h.Colliders[i].Pairs;
            for (int j = 0; j < pairs.Count && n < colliders.Length; j++)
            {
                var o = pairs[j].Other(h.Colliders[i]);
                if (!o.hasShape || Array.IndexOf(colliders, o, 0, n) >= 0) continue;
                colliders[n++] = o;
            }
        }
        return n;
    }

    /// <summary>Colliders attached to this body.</summary>
    public int attachedColliderCount => Handle?.Colliders.Count ?? 0;

    // ---- life cycle -------------------------------------------------------------------------------
    internal override void OnHierarchyActiveChanged(bool active)
    {
        if (active) PhysicsWorld2D.Current.AddRigidbody(this);
        else if (PhysicsWorld2D.TryCurrent(out var w)) w.RemoveRigidbody(this);
    }

    internal override void OnRemovedInternal()
    {
        if (PhysicsWorld2D.TryCurrent(out var w)) w.RemoveRigidbody(this);
    }

    internal override void CopyFrom(Component source, Dictionary<EngineObject, EngineObject> map)
    {
        var s = (Rigidbody2D)source;
        bodyType = s._bodyType;
        gravityScale = s._gravityScale;
        mass = s._mass;
        drag = s._drag;
        angularDrag = s._angularDrag;
        constraints = s._constraints;
        simulated = s._simulated;
        carriesRiders = s._carriesRiders;
        sharedMaterial = s._material;
        collisionDetectionMode = s._detection;
        velocity = s.velocity;
        angularVelocity = s.angularVelocity;
    }

    internal void SaveVelocity(Vector2 v, float degreesPerSecond) { _velocity = v; _angularVelocity = degreesPerSecond; }
    internal Vector2 StoredVelocity => _velocity;
    internal float StoredAngularVelocity => _angularVelocity;
}
