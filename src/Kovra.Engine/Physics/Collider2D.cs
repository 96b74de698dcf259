using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;

namespace Kovra.Engine;

/// <summary>
/// A collision shape on a game object. It belongs to the nearest <see cref="Rigidbody2D"/> on its object or a parent;
/// without one it is static. Its shape is given in the object's local space, so the object's scale, rotation and
/// facing mirror shape it too. A shape of zero size is simply absent (nothing touches it) rather than an error.
/// </summary>
public abstract partial class Collider2D : Behaviour
{
    private Vector2 _offset;
    private bool _isTrigger;
    private PhysicsMaterial2D? _material;

    // ---- state kept by the physics world ----
    internal int PhysicsId;
    internal int RegistryIndex2D = -1;
    internal PhysicsBody? Body;
    internal readonly List<Fixture> Fixtures = new(1);
    internal bool ShapeDirty;
    internal Affine2 BuiltAffine;
    // the transform's version and the body's pose when the collider's place on the body was last worked out
    internal int CheckedVersion = -1;
    internal Vector2 CheckedBodyPosition;
    internal float CheckedBodyAngle;

    internal void Checked(Body body) => Checked(body, transform.Version);

    internal void Checked(Body body, int transformVersion)
    {
        CheckedVersion = transformVersion;
        CheckedBodyPosition = body.Position;
        CheckedBodyAngle = body.Rotation;
    }
    internal TransformWatch? Watch;
    internal PhysicsMaterial2D? ListedMaterial;   // in the world's list of this material's users
    internal int MaterialUserIndex = -1;
    internal bool SyncQueued;
    internal int BuiltLayer = -1;
    internal PhysicsMaterial2D? BuiltMaterial;
    internal int BuiltMaterialVersion = -1;
    internal Transform? ResolvedParent;
    internal PlatformEffector2D? Effector;
    internal readonly List<ContactPair> Pairs = new();
    /// <summary>This collider's shapes in the world's per-layer query index, one leaf a fixture child.</summary>
    internal readonly List<PhysicsWorld2D.IndexLeaf> IndexLeaves = new(1);

    public Vector2 offset { get => _offset; set { if (_offset == value) return; _offset = value; MarkShapeDirty(); } }

    /// <summary>A trigger reports overlaps (trigger callbacks) but never pushes anything.</summary>
    public bool isTrigger { get => _isTrigger; set { if (_isTrigger == value) return; _isTrigger = value; MarkShapeDirty(); } }

    /// <summary>This collider's own material; when none, the body's material; when none, friction 0.4 and no bounce.</summary>
    public PhysicsMaterial2D? sharedMaterial { get => _material; set { _material = value; BuiltMaterialVersion = -1; Body?.World.QueueSync(this); } }

    public float friction => EffectiveMaterialFriction();
    public float bounciness => (sharedMaterial ?? attachedRigidbody?.sharedMaterial)?.bounciness ?? 0f;

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody2D? attachedRigidbody => Body?.Rigidbody;

    /// <summary>World bounds of the shape as the physics world last saw it.</summary>
    public Bounds2 bounds
    {
        get
        {
            PhysicsWorld2D.Current.EnsureShapes();
            bool any = false;
            var b = new Bounds2();
            for (int i = 0; i < Fixtures.Count; i++)
            {
                var f = Fixtures[i];
                for (int child = 0; child < f.Shape.ChildCount; child++)
                {
                    PhysicsWorld2D.CurrentBox(f, child, out AABB box);
                    if (!any) { b = new Bounds2(box.LowerBound, box.UpperBound); any = true; }
                    else { b.Encapsulate(box.LowerBound); b.Encapsulate(box.UpperBound); }
                }
            }
            if (!any) { var p = transform.position; return new Bounds2(new Vector2(p.X, p.Y), new Vector2(p.X, p.Y)); }
            return b;
        }
    }

    /// <summary>True when the collider has a live shape in the world (enabled, active and of non-zero size).</summary>
    public bool hasShape
    {
        get
        {
            if (ShapeDirty) PhysicsWorld2D.Current.EnsureShapes();
            return Fixtures.Count > 0;
        }
    }

    /// <summary>True when the world point lies inside this collider.</summary>
    public virtual bool OverlapPoint(Vector2 point)
    {
        if (!hasShape) return false;
        for (int i = 0; i < Fixtures.Count; i++)
            if (Fixtures[i].TestPoint(ref point)) return true;
        return false;
    }

    /// <summary>True while this collider touches (or, for triggers, overlaps) <paramref name="other"/>.</summary>
    public bool IsTouching(Collider2D other)
    {
        if (other is null || !hasShape || !other.hasShape) return false;
        for (int i = 0; i < Pairs.Count; i++) if (Pairs[i].Other(this) == other) return true;
        return false;
    }

    /// <summary>True while this collider touches any collider on the given layers.</summary>
    public bool IsTouchingLayers(int layerMask = ~0)
    {
        if (!hasShape) return false;
        for (int i = 0; i < Pairs.Count; i++)
        {
            var o = Pairs[i].Other(this);
            if (o.hasShape && (layerMask & (1 << o.gameObject.layer)) != 0) return true;
        }
        return false;
    }

    /// <summary>Contact points of this collider's collisions (not triggers) into the buffer; returns the count.</summary>
    public int GetContacts(ContactPoint2D[] contacts) => GetContacts(default(ContactFilter2D), contacts);

    public int GetContacts(ContactFilter2D filter, ContactPoint2D[] contacts)
    {
        int n = 0;
        ContactPair.CollectPoints(this, filter, contacts, ref n);
        return n;
    }

    // ---- life cycle -------------------------------------------------------------------------------
    protected internal override void OnEnable() => PhysicsWorld2D.Current.Register(this);
    protected internal override void OnDisable() { if (PhysicsWorld2D.TryCurrent(out var w)) w.Unregister(this); }

    internal override void CopyFrom(Component source, Dictionary<EngineObject, EngineObject> map)
    {
        base.CopyFrom(source, map);
        var s = (Collider2D)source;
        _offset = s._offset;
        _isTrigger = s._isTrigger;
        _material = s._material;
        CopyShapeFrom(s);
    }

    /// <summary>Copies the shape's own settings when the object is instantiated.</summary>
    internal abstract void CopyShapeFrom(Collider2D source);

    /// <summary>Adds this collider's shapes, mapped into the body's space by <paramref name="k"/>.</summary>
    internal abstract void BuildShapes(ShapeBuilder builder, in Affine2 k);

    protected void MarkShapeDirty()
    {
        if (ShapeDirty || RegistryIndex2D < 0) return;
        ShapeDirty = true;
        if (PhysicsWorld2D.TryCurrent(out var w)) w.MarkDirty(this);
    }

    private float EffectiveMaterialFriction() => (sharedMaterial ?? attachedRigidbody?.sharedMaterial)?.friction ?? PhysicsWorld2D.DefaultFriction;

    internal PhysicsMaterial2D? EffectiveMaterial => _material ?? Body?.Rigidbody?.sharedMaterial;
}

/// <summary>An axis-aligned box in the object's space.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;
    public Vector2 size { get => _size; set { if (_size == value) return; _size = value; MarkShapeDirty(); } }

    internal override void CopyShapeFrom(Collider2D source) => _size = ((BoxCollider2D)source)._size;

    internal override void BuildShapes(ShapeBuilder builder, in Affine2 k) => builder.AddBox(k, offset, _size);
}

/// <summary>A circle in the object's space; the radius grows with the larger axis of the object's scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;
    public float radius { get => _radius; set { if (_radius == value) return; _radius = value; MarkShapeDirty(); } }

    internal override void CopyShapeFrom(Collider2D source) => _radius = ((CircleCollider2D)source)._radius;

    internal override void BuildShapes(ShapeBuilder builder, in Affine2 k) => builder.AddCircle(k, offset, _radius);
}

/// <summary>A box with round ends; <see cref="size"/> is the full width and height.</summary>
public sealed class CapsuleCollider2D : Collider2D
{
    private Vector2 _size = new(0.5f, 1f);
    private CapsuleDirection2D _direction;
    public Vector2 size { get => _size; set { if (_size == value) return; _size = value; MarkShapeDirty(); } }
    public CapsuleDirection2D direction { get => _direction; set { if (_direction == value) return; _direction = value; MarkShapeDirty(); } }

    internal override void CopyShapeFrom(Collider2D source)
    {
        var s = (CapsuleCollider2D)source;
        _size = s._size;
        _direction = s._direction;
    }

    internal override void BuildShapes(ShapeBuilder builder, in Affine2 k) => builder.AddCapsule(k, offset, _size, _direction);
}

/// <summary>One or more closed outlines (convex or not); each path is split into convex pieces as needed.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[][] _paths = { new[] { new Vector2(-0.5f, -0.5f), new Vector2(0.5f, -0.5f), new Vector2(0.5f, 0.5f), new Vector2(-0.5f, 0.5f) } };

    /// <summary>The first path's points (a copy).</summary>
    public Vector2[] points
    {
        get => _paths.Length == 0 ? Array.Empty<Vector2>() : (Vector2[])_paths[0].Clone();
        set { _paths = new[] { (Vector2[])(value ?? Array.Empty<Vector2>()).Clone() }; MarkShapeDirty(); }
    }

    public int pathCount
    {
        get => _paths.Length;
        set
        {
            value = Math.Max(0, value);
            if (value == _paths.Length) return;
            var old = _paths;
            _paths = new Vector2[value][];
            for (int i = 0; i < value; i++) _paths[i] = i < old.Length ? old[i] : Array.Empty<Vector2>();
            MarkShapeDirty();
        }
    }

    public Vector2[] GetPath(int index) => (Vector2[])_paths[index].Clone();

    public void SetPath(int index, Vector2[] path)
    {
        if (index >= _paths.Length) pathCount = index + 1;
        _paths[index] = (Vector2[])(path ?? Array.Empty<Vector2>()).Clone();
        MarkShapeDirty();
    }

    internal override void CopyShapeFrom(Collider2D source)
    {
        var s = (PolygonCollider2D)source;
        _paths = new Vector2[s._paths.Length][];
        for (int i = 0; i < _paths.Length; i++) _paths[i] = (Vector2[])s._paths[i].Clone();
    }

    internal override void BuildShapes(ShapeBuilder builder, in Affine2 k)
    {
        for (int i = 0; i < _paths.Length; i++) builder.AddPolygon(k, offset, _paths[i]);
    }
}

/// <summary>An open line of segments; it has no inside, so it never contains a point.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    private Vector2[] _points = { new(-0.5f, 0), new(0.5f, 0) };

    /// <summary>The line's points (a copy).</summary>
    public Vector2[] points
    {
        get => (Vector2[])_points.Clone();
        set { _points = (Vector2[])(value ?? Array.Empty<Vector2>()).Clone(); MarkShapeDirty(); }
    }

    public int pointCount => _points.Length;
    public int edgeCount => Math.Max(0, _points.Length - 1);

    /// <summary>Copies the points into <paramref name="into"/> without allocating a new array.</summary>
    public int GetPoints(List<Vector2> into)
    {
        into.Clear();
        into.AddRange(_points);
        return _points.Length;
    }

    internal override void CopyShapeFrom(Collider2D source) => _points = (Vector2[])((EdgeCollider2D)source)._points.Clone();

    internal override void BuildShapes(ShapeBuilder builder, in Affine2 k) => builder.AddChain(k, offset, _points);
}
