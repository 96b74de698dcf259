using Microsoft.Xna.Framework;

namespace Kovra.Engine;

/// <summary>
/// The box of a user-interface element, kept next to its object's transform. The box is placed in the parent's box by
/// anchors (fractions of the parent box, min and max), a pivot (fraction of its own box), the anchored position
/// (pivot relative to the anchor reference point) and the size delta (size beyond the anchors' span). The layout
/// pass writes the result into the transform's local position, so scale, rotation and world conversions come from the
/// transform. UI world space is the 1920×1080 reference screen, y-up, origin bottom-left.
/// </summary>
public sealed class RectTransform : Component
{
    public static readonly Vector2 ReferenceSize = new(1920, 1080);

    [SerializeField] private Vector2 _anchorMin = new(0.5f), _anchorMax = new(0.5f), _pivot = new(0.5f);
    [SerializeField] private Vector2 _anchoredPosition, _sizeDelta = new(100, 100);
    private Rect _rect;
    private bool _placed;
    private Vector2 _placedAt;

    // UI parts on the same object, registered when they first touch their rect
    internal Graphic? Graphic;
    internal CanvasGroup? Group;
    internal RectMask? Mask;
    internal LayoutGroup? LayoutGroup;
    internal ContentSizeFitter? Fitter;
    internal LayoutElement? LayoutElement;
    internal Canvas? Canvas;
    internal ILayoutSource? LayoutSource;

    public Vector2 anchorMin { get => _anchorMin; set => _anchorMin = value; }
    public Vector2 anchorMax { get => _anchorMax; set => _anchorMax = value; }
    public Vector2 pivot { get => _pivot; set => _pivot = value; }
    public Vector2 anchoredPosition { get => _anchoredPosition; set => _anchoredPosition = value; }
    public float anchoredPositionX { get => _anchoredPosition.X; set => _anchoredPosition.X = value; }
    public float anchoredPositionY { get => _anchoredPosition.Y; set => _anchoredPosition.Y = value; }
    public Vector2 sizeDelta { get => _sizeDelta; set => _sizeDelta = value; }

    /// <summary>Uniform-in-x-and-y scale of the element (the transform's local scale).</summary>
    public Vector2 scale
    {
        get { var s = transform.localScale; return new Vector2(s.X, s.Y); }
        set => transform.localScale = new Vector3(value.X, value.Y, transform.localScale.Z);
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set { var d = value - offsetMin; _sizeDelta -= d; _anchoredPosition += d * (Vector2.One - _pivot); }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set { var d = value - offsetMax; _sizeDelta += d; _anchoredPosition += d * _pivot; }
    }

    /// <summary>The box in the element's own space (the pivot is at the origin).</summary>
    public Rect rect
    {
        get { Refresh(); return _rect; }
    }

    /// <summary>
    /// Places the box in its parent's box now, the parents first, rather than at the next layout pass: for what reads
    /// the box as last placed (<see cref="WorldRect"/>, the local conversions) on an element switched on or built
    /// this frame.
    /// </summary>
    public void PlaceNow() => Refresh();

    /// <summary>The box as last laid out, without walking the parents again.</summary>
    internal Rect CachedRect => _rect;

    public RectTransform? parentRect => transform.parent?.gameObject.GetComponent<RectTransform>();

    // ---- placement ----------------------------------------------------------------------------
    /// <summary>
    /// Places the box inside the parent's box and writes the transform's local position. When code has moved the
    /// transform since the last placement (a tween of its position, a flight across the screen), the move is taken
    /// into the anchored position first, so the element stays where it was put.
    /// </summary>
    internal void Place(in Rect parent)
    {
        Vector2 pmin = parent.min, psize = parent.size;
        Vector2 aMin = pmin + _anchorMin * psize, aMax = pmin + _anchorMax * psize;
        Vector2 size = aMax - aMin + _sizeDelta;
        Vector2 reference = aMin + (aMax - aMin) * _pivot;
        var lp = transform.localPosition;
        if (_placed && (lp.X != _placedAt.X || lp.Y != _placedAt.Y)) _anchoredPosition += new Vector2(lp.X - _placedAt.X, lp.Y - _placedAt.Y);
        Vector2 local = reference + _anchoredPosition;
        _rect = new Rect(-_pivot * size, size);
        if (lp.X != local.X || lp.Y != local.Y) transform.localPosition = new Vector3(local, lp.Z);
        _placed = true;
        _placedAt = local;
    }

    /// <summary>The parent's box in the parent's space; the reference screen for roots.</summary>
    internal Rect ParentSpaceRect()
    {
        var p = parentRect;
        if (p is null) return new Rect(Vector2.Zero, ReferenceSize);
        return p.rect;
    }

    private void Refresh()
    {
        if (Canvas is not null && Canvas.IsRootCanvas) { Canvas.ForceRootPlacement(this); }
        Place(ParentSpaceRect());
    }

    internal void SetRootFullScreen()
    {
        _anchorMin = Vector2.Zero; _anchorMax = Vector2.One; _pivot = new Vector2(0.5f); _anchoredPosition = Vector2.Zero; _sizeDelta = Vector2.Zero;
    }

    // ---- conversions --------------------------------------------------------------------------
    /// <summary>Corners in UI world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var r = rect;
        corners[0] = transform.TransformPoint(new Vector2(r.xMin, r.yMin));
        corners[1] = transform.TransformPoint(new Vector2(r.xMin, r.yMax));
        corners[2] = transform.TransformPoint(new Vector2(r.xMax, r.yMax));
        corners[3] = transform.TransformPoint(new Vector2(r.xMax, r.yMin));
    }

    /// <summary>The axis-aligned world box around the element (reference screen units).</summary>
    public Rect WorldRect()
    {
        var r = _rect;
        transform.GetWorldAffine(out float a, out float b, out float c, out float d, out float tx, out float ty);
        return WorldBounds(r, a, b, c, d, tx, ty);
    }

    internal static Rect WorldBounds(in Rect r, float a, float b, float c, float d, float tx, float ty)
    {
        float x0 = a * r.xMin + c * r.yMin, y0 = b * r.xMin + d * r.yMin;
        float x1 = a * r.xMax + c * r.yMin, y1 = b * r.xMax + d * r.yMin;
        float x2 = a * r.xMin + c * r.yMax, y2 = b * r.xMin + d * r.yMax;
        float x3 = a * r.xMax + c * r.yMax, y3 = b * r.xMax + d * r.yMax;
        float minX = Math.Min(Math.Min(x0, x1), Math.Min(x2, x3)), maxX = Math.Max(Math.Max(x0, x1), Math.Max(x2, x3));
        float minY = Math.Min(Math.Min(y0, y1), Math.Min(y2, y3)), maxY = Math.Max(Math.Max(y0, y1), Math.Max(y2, y3));
        return Rect.MinMax(minX + tx, minY + ty, maxX + tx, maxY + ty);
    }

    /// <summary>A reference-screen point in this element's own space.</summary>
    public Vector2 ReferenceToLocal(Vector2 reference)
    {
        var p = transform.InverseTransformPoint(new Vector3(reference, 0));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A window pixel (top-left origin, as the pointer reports it) in this element's own space, through the letterbox.</summary>
    public Vector2 WindowToLocal(Vector2 window) => ReferenceToLocal(GameHost.Current.GetModule<UIModule>().WindowToReference(window));

    /// <summary>A point of this element's own space as a window pixel (top-left origin).</summary>
    public Vector2 LocalToWindow(Vector2 local) => GameHost.Current.GetModule<UIModule>().ReferenceToWindow(transform.TransformPoint(local));

    /// <summary>Whether a reference-screen point lies on the element; one scaled to nothing covers no point.</summary>
    public bool ContainsReferencePoint(Vector2 reference)
    {
        transform.GetWorldAffine(out float a, out float b, out float c, out float d, out _, out _);
        if (a * d - b * c == 0) return false;
        return _rect.Contains(ReferenceToLocal(reference));
    }

    // ---- edges and sizes (the usual helpers) ----------------------------------------------------
    public void SetLeft(float left) => offsetMin = new Vector2(left, offsetMin.Y);
    public void SetRight(float right) => offsetMax = new Vector2(-right, offsetMax.Y);
    public void SetTop(float top) => offsetMax = new Vector2(offsetMax.X, -top);
    public void SetBottom(float bottom) => offsetMin = new Vector2(offsetMin.X, bottom);
    public void SetWidth(float w) => _sizeDelta.X = w;
    public void SetHeight(float h) => _sizeDelta.Y = h;

    /// <summary>Stretches over the whole parent.</summary>
    public void SetFullScreen()
    {
        _anchorMin = Vector2.Zero; _anchorMax = Vector2.One; _pivot = new Vector2(0.5f);
        _anchoredPosition = Vector2.Zero; _sizeDelta = Vector2.Zero;
    }

    /// <summary>Grows or shrinks the box around its pivot to the given size.</summary>
    public void SetSize(Vector2 newSize)
    {
        var d = newSize - rect.size;
        offsetMin -= d * _pivot;
        offsetMax += d * (Vector2.One - _pivot);
    }

    /// <summary>Sets anchors, pivot, position and size in one go.</summary>
    public RectTransform Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        _anchorMin = anchorMin; _anchorMax = anchorMax; _pivot = pivot; _anchoredPosition = anchoredPosition; _sizeDelta = sizeDelta;
        return this;
    }

    /// <summary>Fixed size at a point of the parent (anchors at that fraction, pivot there too).</summary>
    public RectTransform At(Vector2 anchor, Vector2 position, Vector2 size) => Set(anchor, anchor, anchor, position, size);

    /// <summary>Stretches over the parent with insets (left, right, top, bottom).</summary>
    public RectTransform Stretch(float left = 0, float right = 0, float top = 0, float bottom = 0)
    {
        _anchorMin = Vector2.Zero; _anchorMax = Vector2.One; _pivot = new Vector2(0.5f);
        _anchoredPosition = Vector2.Zero; _sizeDelta = Vector2.Zero;
        offsetMin = new Vector2(left, bottom);
        offsetMax = new Vector2(-right, -top);
        return this;
    }

    internal static RectTransform Of(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
}

/// <summary>Something that reports a natural size to layout (text, images).</summary>
public interface ILayoutSource
{
    float preferredWidth { get; }
    float preferredHeight { get; }
    float minWidth => 0;
    float minHeight => 0;
}
