using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Kovra.Engine;

/// <summary>
/// Makes the colliders on its object one-way: a contact counts only when it begins with the other body pushed out
/// within <see cref="surfaceArc"/> of the surface direction (up, turned by <see cref="rotationalOffset"/> and the
/// object's rotation). A body that meets the platform from outside the arc (from below, for the usual floor) passes
/// through until the two have separated again.
/// </summary>
public sealed class PlatformEffector2D : Behaviour
{
    private float _surfaceArc = 180f;
    private float _rotationalOffset;

    public bool useOneWay = true;

    /// <summary>Width of the solid arc in degrees, centred on the surface direction.</summary>
    public float surfaceArc { get => _surfaceArc; set => _surfaceArc = Math.Clamp(value, 0, 360); }

    /// <summary>Turns the surface direction counter-clockwise, in degrees (90 faces left, 180 down).</summary>
    public float rotationalOffset { get => _rotationalOffset; set => _rotationalOffset = value; }

    // refreshed before each step, read by the world during the step
    internal Vector2 SurfaceUp = Vector2.UnitY;
    internal float CosHalfArc;

    internal void Refresh()
    {
        float deg = PhysicsBody.GeometricAngleDeg(transform) + _rotationalOffset + 90f;
        float r = MathHelper.ToRadians(deg);
        SurfaceUp = new Vector2(MathF.Cos(r), MathF.Sin(r));
        CosHalfArc = MathF.Cos(MathHelper.ToRadians(_surfaceArc * 0.5f));
    }

    /// <summary>True when a body pushed out along <paramref name="outward"/> may rest on the surface.</summary>
    internal bool Accepts(Vector2 outward)
    {
        if (!useOneWay) return true;
        if (_surfaceArc >= 360f) return true;
        return Vector2.Dot(outward, SurfaceUp) > CosHalfArc + 1e-5f;
    }

    protected internal override void OnEnable() => PhysicsWorld2D.Current.AddEffector(this);
    protected internal override void OnDisable() { if (PhysicsWorld2D.TryCurrent(out var w)) w.RemoveEffector(this); }

    internal override void CopyFrom(Component source, Dictionary<EngineObject, EngineObject> map)
    {
        base.CopyFrom(source, map);
        var s = (PlatformEffector2D)source;
        _surfaceArc = s._surfaceArc;
        _rotationalOffset = s._rotationalOffset;
    }
}

/// <summary>Motor of a hinge: speed in degrees per second, torque limit in the engine's units.</summary>
public struct JointMotor2D
{
    public float motorSpeed;
    public float maxMotorTorque;
}

/// <summary>Angle limits of a hinge in degrees, relative to the angle at which the joint was made.</summary>
public struct JointAngleLimits2D
{
    public float min;
    public float max;
}

/// <summary>
/// Pins this object's body to <see cref="connectedBody"/> (or to a fixed point in the world) at a shared anchor it
/// can turn about, as for a swinging blade.
/// </summary>
public sealed class HingeJoint2D : Behaviour
{
    // Kept by copies, so a joint built into a template hangs its copies where the template said.
    [SerializeField] private Rigidbody2D? _connectedBody;
    [SerializeField] private Vector2 _anchor;
    [SerializeField] private Vector2 _connectedAnchor;
    [SerializeField] private bool _autoConfigure = true;
    [SerializeField] private bool _useMotor;
    [SerializeField] private JointMotor2D _motor;
    [SerializeField] private bool _useLimits;
    [SerializeField] private JointAngleLimits2D _limits;
    [SerializeField] private bool _enableCollision;

    internal RevoluteJoint? Native;
    internal PhysicsBody? NativeA, NativeB;

    /// <summary>The body hung from; null pins to the world at <see cref="connectedAnchor"/>.</summary>
    public Rigidbody2D? connectedBody { get => _connectedBody; set { _connectedBody = value; Rebuild(); } }

    /// <summary>The pivot in this object's space.</summary>
    public Vector2 anchor { get => _anchor; set { _anchor = value; Rebuild(); } }

    /// <summary>The pivot in the connected body's space (the world when there is none); filled in when auto-configured.</summary>
    public Vector2 connectedAnchor { get => _connectedAnchor; set { _connectedAnchor = value; _autoConfigure = false; Rebuild(); } }

    public bool autoConfigureConnectedAnchor { get => _autoConfigure; set { _autoConfigure = value; Rebuild(); } }
    public bool enableCollision { get => _enableCollision; set { _enableCollision = value; if (Native is not null) Native.CollideConnected = value; } }

    public bool useMotor { get => _useMotor; set { _useMotor = value; ApplyMotor(); } }
    public JointMotor2D motor { get => _motor; set { _motor = value; ApplyMotor(); } }
    public bool useLimits { get => _useLimits; set { _useLimits = value; ApplyLimits(); } }
    public JointAngleLimits2D limits { get => _limits; set { _limits = value; ApplyLimits(); } }

    /// <summary>Angle of this body relative to the connected one since the joint was made, in degrees.</summary>
    public float jointAngle => Native is null ? 0 : MathHelper.ToDegrees(Native.JointAngle);
    public float jointSpeed => Native is null ? 0 : MathHelper.ToDegrees(Native.JointSpeed);

    protected internal override void OnEnable() => PhysicsWorld2D.Current.AddJoint(this);
    protected internal override void OnDisable() { if (PhysicsWorld2D.TryCurrent(out var w)) w.RemoveJoint(this); }

    private void Rebuild() { if (Native is not null && PhysicsWorld2D.TryCurrent(out var w)) w.DropJoint(this); }

    /// <summary>Creates the engine joint once both bodies exist; returns false while one is missing.</summary>
    internal bool TryCreate(PhysicsWorld2D world)
    {
        var own = GetComponent<Rigidbody2D>()?.Handle;
        if (own is null) return false;
        PhysicsBody? other = null;
        if (_connectedBody is not null)
        {
            if (_connectedBody.IsDestroyed || _connectedBody.Handle is null) return false;
            other = _connectedBody.Handle;
        }
        var worldAnchor = transform.TransformPoint(_anchor);
        Body bodyA = other?.Body ?? world.Ground;
        Vector2 localA;
        if (_autoConfigure)
        {
            localA = bodyA.GetLocalPoint(worldAnchor);
            _connectedAnchor = other is null ? worldAnchor : _connectedBody!.transform.InverseTransformPoint(new Vector3(worldAnchor, 0)).XY();
        }
        else
        {
            var wa = other is null ? _connectedAnchor : _connectedBody!.transform.TransformPoint(_connectedAnchor);
            localA = bodyA.GetLocalPoint(wa);
        }
        var localB = own.Body.GetLocalPoint(worldAnchor);
        var j = new RevoluteJoint(bodyA, own.Body, localA, localB, false) { CollideConnected = _enableCollision };
        world.Native.Add(j);
        Native = j;
        NativeA = other;
        NativeB = own;
        ApplyMotor();
        ApplyLimits();
        own.Body.Awake = true;
        return true;
    }

    private void ApplyMotor()
    {
        if (Native is null) return;
        Native.MotorEnabled = _useMotor;
        Native.MotorSpeed = MathHelper.ToRadians(_motor.motorSpeed);
        Native.MaxMotorTorque = _motor.maxMotorTorque;
    }

    private void ApplyLimits()
    {
        if (Native is null) return;
        Native.LimitEnabled = _useLimits;
        if (_useLimits)
        {
            float lo = MathHelper.ToRadians(Math.Min(_limits.min, _limits.max));
            float hi = MathHelper.ToRadians(Math.Max(_limits.min, _limits.max));
            Native.SetLimits(lo, hi);
        }
    }

    internal override void CopyFrom(Component source, Dictionary<EngineObject, EngineObject> map)
    {
        var s = (HingeJoint2D)source;
        _connectedBody = s._connectedBody is not null && map.TryGetValue(s._connectedBody, out var m) ? (Rigidbody2D)m : s._connectedBody;
        _anchor = s._anchor;
        _connectedAnchor = s._connectedAnchor;
        _autoConfigure = s._autoConfigure;
        _useMotor = s._useMotor;
        _motor = s._motor;
        _useLimits = s._useLimits;
        _limits = s._limits;
        _enableCollision = s._enableCollision;
    }
}

