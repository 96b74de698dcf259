using Microsoft.Xna.Framework;

namespace Kovra.Engine;

/// <summary>
/// Position, scale and rotation about z of an object relative to its parent, plus a facing mirror:
/// a half turn about the vertical axis (Euler y = 180) that mirrors x of everything below it.
/// Local matrix = Translate(localPosition) · Mirror · RotateZ · Scale.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private Vector3 _localScale = Vector3.One;
    private float _localRotationZ;     // degrees
    private bool _mirrored;            // half turn about y
    private Transform? _parent;
    internal readonly List<Transform> Children = new();

    // cached world affine: x' = a*x + c*y + tx ; y' = b*x + d*y + ty
    private bool _dirty = true;
    private float _a = 1, _b, _c, _d = 1, _tx, _ty, _wz;
    private bool _worldMirrored;
    private float _worldRotZ;

    internal Transform(GameObject owner) { Attach(owner); }

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root { get { var t = this; while (t._parent is not null) t = t._parent; return t; } }
    public int childCount => Children.Count;
    public Transform GetChild(int index) => Children[index];

    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; MarkDirty(); } }

    /// <summary>Local rotation about z, in degrees.</summary>
    public float localRotationZ { get => _localRotationZ; set { _localRotationZ = value; MarkDirty(); } }

    /// <summary>True when this transform itself carries the facing half turn.</summary>
    public bool localMirrored { get => _mirrored; set { if (_mirrored == value) return; _mirrored = value; MarkDirty(); } }

    /// <summary>Local Euler angles in the (0, 0 or 180, z) form.</summary>
    public Vector3 localEulerAngles
    {
        get => new(0, _mirrored ? 180 : 0, Normalize(_localRotationZ));
        set { _mirrored = IsHalfTurn(value.Y) ^ IsHalfTurn(value.X); _localRotationZ = IsHalfTurn(value.X) ? value.Z + 180 : value.Z; MarkDirty(); }
    }

    /// <summary>World Euler angles in the (0, 0 or 180, z) form.</summary>
    public Vector3 eulerAngles
    {
        get { Refresh(); return new(0, _worldMirrored ? 180 : 0, Normalize(_worldRotZ)); }
        set
        {
            bool wantMirror = IsHalfTurn(value.Y) ^ IsHalfTurn(value.X);
            float wantRot = IsHalfTurn(value.X) ? value.Z + 180 : value.Z;
            if (_parent is null) { _mirrored = wantMirror; _localRotationZ = wantRot; }
            else
            {
                _parent.Refresh();
                _mirrored = wantMirror ^ _parent._worldMirrored;
                // world rot = parentRot + (parentMirrored ? -local : local)
                // a mirrored child sees its parent's turn reversed (see Refresh)
                _localRotationZ = _mirrored ? wantRot + _parent._worldRotZ : wantRot - _parent._worldRotZ;
            }
            MarkDirty();
        }
    }

    public bool isMirrored { get { Refresh(); return _worldMirrored; } }

    public Vector3 position
    {
        get { Refresh(); return new Vector3(_tx, _ty, _wz); }
        set
        {
            if (_parent is null) _localPosition = value;
            else _localPosition = _parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    /// <summary>World scale magnitude per axis (mirroring is reported through <see cref="isMirrored"/>, not as a sign).</summary>
    public Vector3 lossyScale
    {
        get
        {
            Refresh();
            float sx = MathF.Sqrt(_a * _a + _b * _b), sy = MathF.Sqrt(_c * _c + _d * _d);
            float sz = _localScale.Z; for (var p = _parent; p is not null; p = p._parent) sz *= p._localScale.Z;
            return new Vector3(sx, sy, sz);
        }
    }

    /// <summary>The object's x axis in world space (flips with the facing mirror).</summary>
    public Vector3 right { get { Refresh(); var v = new Vector2(_a, _b); if (v != Vector2.Zero) v.Normalize(); return new Vector3(v, 0); } }
    public Vector3 up { get { Refresh(); var v = new Vector2(_c, _d); if (v != Vector2.Zero) v.Normalize(); return new Vector3(v, 0); } }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        for (var p = newParent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException("A transform cannot be parented to its own child.");
        Vector3 wp = default; float wr = 0; bool wm = false; Vector3 ws = default;
        if (worldPositionStays) { Refresh(); wp = position; wr = _worldRotZ; wm = _worldMirrored; ws = lossyScale; }
        bool wasActive = gameObject.activeInHierarchy;
        var formerScene = gameObject.scene;
        _parent?.Children.Remove(this);
        _parent = newParent;
        if (newParent is not null) newParent.Children.Add(this);
        gameObject.OnParentChanged(formerScene);
        if (worldPositionStays)
        {
            position = wp;
            eulerAngles = new Vector3(0, wm ? 180 : 0, wr);
            if (newParent is not null)
            {
                var ps = newParent.lossyScale;
                _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            }
            else _localScale = ws;
        }
        MarkDirty();
        GameHost.Current.World.OnHierarchyChanged(gameObject, wasActive);
    }

    public int GetSiblingIndex() => _parent is null ? gameObject.RootIndex() : _parent.Children.IndexOf(this);
    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetSiblingIndex(int index)
    {
        if (_parent is null) { gameObject.SetRootIndex(index); return; }
        var list = _parent.Children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public Transform? Find(string path)
    {
        Transform? cur = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in cur!.Children) if (c.gameObject.name == part) { next = c; break; }
            if (next is null) return null;
            cur = next;
        }
        return cur;
    }

    public bool IsChildOf(Transform other) { for (var t = this; t is not null; t = t._parent) if (t == other) return true; return false; }

    // ---- conversions --------------------------------------------------------------------------
    public Vector3 TransformPoint(Vector3 p) { Refresh(); return new(_a * p.X + _c * p.Y + _tx, _b * p.X + _d * p.Y + _ty, p.Z + _wz); }
    public Vector2 TransformPoint(Vector2 p) { Refresh(); return new(_a * p.X + _c * p.Y + _tx, _b * p.X + _d * p.Y + _ty); }
    public Vector3 TransformVector(Vector3 v) { Refresh(); return new(_a * v.X + _c * v.Y, _b * v.X + _d * v.Y, v.Z); }
    public Vector3 TransformDirection(Vector3 v)
    {
        Refresh();
        var w = new Vector2(_a * v.X + _c * v.Y, _b * v.X + _d * v.Y);
        float len = new Vector2(v.X, v.Y).Length();
        if (w != Vector2.Zero) w = Vector2.Normalize(w) * len;
        return new(w, v.Z);
    }
    public Vector3 InverseTransformPoint(Vector3 p)
    {
        Refresh();
        float det = _a * _d - _b * _c; if (det == 0) return Vector3.Zero;
        float x = p.X - _tx, y = p.Y - _ty;
        return new((_d * x - _c * y) / det, (-_b * x + _a * y) / det, p.Z - _wz);
    }
    /// <summary>World direction to local, keeping its length (scale does not stretch it).</summary>
    public Vector3 InverseTransformDirection(Vector3 v)
    {
        var l = InverseTransformVector(v);
        var w = new Vector2(l.X, l.Y);
        float len = new Vector2(v.X, v.Y).Length();
        if (w != Vector2.Zero) w = Vector2.Normalize(w) * len;
        return new(w, v.Z);
    }
    public Vector3 InverseTransformVector(Vector3 v)
    {
        Refresh();
        float det = _a * _d - _b * _c; if (det == 0) return Vector3.Zero;
        return new((_d * v.X - _c * v.Y) / det, (-_b * v.X + _a * v.Y) / det, v.Z);
    }

    /// <summary>The world matrix as a 2D affine (a, b, c, d, tx, ty) for renderers.</summary>
    public void GetWorldAffine(out float a, out float b, out float c, out float d, out float tx, out float ty)
    { Refresh(); a = _a; b = _b; c = _c; d = _d; tx = _tx; ty = _ty; }

    public float worldRotationZ { get { Refresh(); return _worldRotZ; } }

    public void Translate(Vector3 delta) => position += delta;

    // ---- internals ----------------------------------------------------------------------------
    /// <summary>Grows whenever the world pose may have changed (so a reader can tell "unchanged since I looked").</summary>
    internal int Version;
    /// <summary>The physics world's bodies and colliders on this transform, told when its pose changes after a read.</summary>
    internal TransformWatch? Watch;

    private void MarkDirty()
    {
        if (_dirty) return;
        _dirty = true;
        Version++;
        Watch?.Notice();
        for (int i = 0; i < Children.Count; i++) Children[i].MarkDirty();
    }

    internal void ForceDirty() { _dirty = false; MarkDirty(); }

    /// <summary>
    /// The pose is about to change, and <paramref name="knowing"/> (the physics world writing it) needs no notice:
    /// the rest is told as usual (the children, and whatever reads the version).
    /// </summary>
    internal void MarkDirtyKnownTo(TransformWatch knowing)
    {
        if (_dirty) return;
        _dirty = true;
        Version++;
        if (Watch is { } w && !ReferenceEquals(w, knowing)) w.Notice();
        for (int i = 0; i < Children.Count; i++) Children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        float r = MathHelper.ToRadians(_localRotationZ);
        float cos = MathF.Cos(r), sin = MathF.Sin(r);
        float m = _mirrored ? -1 : 1;
        // M · R · S
        float la = m * cos * _localScale.X, lb = sin * _localScale.X;
        float lc = -m * sin * _localScale.Y, ld = cos * _localScale.Y;
        if (_parent is null)
        {
            _a = la; _b = lb; _c = lc; _d = ld; _tx = _localPosition.X; _ty = _localPosition.Y; _wz = _localPosition.Z;
            _worldMirrored = _mirrored; _worldRotZ = _localRotationZ;
        }
        else
        {
            var p = _parent; p.Refresh();
            _a = p._a * la + p._c * lb; _b = p._b * la + p._d * lb;
            _c = p._a * lc + p._c * ld; _d = p._b * lc + p._d * ld;
            _tx = p._a * _localPosition.X + p._c * _localPosition.Y + p._tx;
            _ty = p._b * _localPosition.X + p._d * _localPosition.Y + p._ty;
            _wz = p._wz + _localPosition.Z;
            _worldMirrored = p._worldMirrored ^ _mirrored;
            // R(p)·M = M·R(-p): a mirrored child sees the parent's turn reversed
            _worldRotZ = _mirrored ? _localRotationZ - p._worldRotZ : p._worldRotZ + _localRotationZ;
        }
        _dirty = false;
    }

    private static bool IsHalfTurn(float deg) { float n = Normalize(deg); return MathF.Abs(n - 180f) < 0.01f; }
    private static float Normalize(float deg) { deg %= 360f; if (deg < 0) deg += 360f; if (deg >= 359.9999f) deg = 0; return deg; }
    private static float Div(float a, float b) => b == 0 ? a : a / b;
}
