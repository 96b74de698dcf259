using Microsoft.Xna.Framework;

namespace Kovra.Engine;

/// <summary>A fixed on-screen stick: press inside it and drag; the handle follows within the ring.</summary>
public sealed class FixedJoystick : UIBehaviour, IPointerDownHandler, IInitializePotentialDragHandler, IDragHandler, IPointerUpHandler
{
    public RectTransform? handle;
    /// <summary>How far the handle travels, as a fraction of the ring radius.</summary>
    public float handleRange = 1f;
    public float deadZone;
    private Vector2 _input;

    public float Horizontal => _input.X;
    public float Vertical => _input.Y;
    public Vector2 Direction => _input;
    public bool IsShown => gameObject.activeSelf;

    public void Show() => gameObject.SetActive(true);
    public void Hide() { Release(); gameObject.SetActive(false); }

    public void OnPointerDown(PointerEventData e) => Follow(e.position);
    public void OnInitializePotentialDrag(PointerEventData e) => e.useDragThreshold = false;
    public void OnDrag(PointerEventData e) => Follow(e.position);
    public void OnPointerUp(PointerEventData e) => Release();

    protected internal override void OnDisable() => Release();

    private void Follow(Vector2 reference)
    {
        var r = rectTransform.rect;
        float radius = Math.Max(1f, Math.Min(r.width, r.height) * 0.5f);
        var v = (rectTransform.ReferenceToLocal(reference) - r.center) / radius;
        if (v.LengthSquared() > 1) v.Normalize();
        if (v.Length() < deadZone) v = Vector2.Zero;
        _input = v;
        if (handle is not null && !handle.IsDestroyed) handle.anchoredPosition = v * radius * handleRange;
    }

    private void Release()
    {
        _input = Vector2.Zero;
        if (handle is not null && !handle.IsDestroyed) handle.anchoredPosition = Vector2.Zero;
    }
}

/// <summary>
/// Dims everything under its box except a hole (a rectangle or a circle) and stops touches everywhere but the hole,
/// so only the highlighted control can be pressed. The hole is in the overlay's own space; <see cref="holeScale"/>
/// grows or shrinks it (for opening and closing animations).
/// </summary>
public sealed class HoleOverlay : Graphic
{
    public enum Shape : byte { Rect, Circle }
    public Shape holeShape = Shape.Circle;
    public Vector2 holeCenter;
    public Vector2 holeSize = new(200, 200);
    public float holeScale = 1f;
    public bool showHole = true;

    public HoleOverlay() { color = new Color(0, 0, 0, 170); }

    /// <summary>Puts the hole over another element's box (with a margin around it).</summary>
    public void FocusOn(RectTransform target, float margin = 0)
    {
        var w = target.WorldRect();
        var a = rectTransform.ReferenceToLocal(w.min);
        var b = rectTransform.ReferenceToLocal(w.max);
        holeCenter = (a + b) * 0.5f;
        var size = Vector2.Max(a, b) - Vector2.Min(a, b) + new Vector2(margin * 2);
        holeSize = holeShape == Shape.Circle ? new Vector2(Math.Max(size.X, size.Y)) : size;
    }

    /// <summary>Puts the hole at a reference-screen point.</summary>
    public void FocusAt(Vector2 reference, Vector2 size)
    {
        holeCenter = rectTransform.ReferenceToLocal(reference);
        holeSize = size;
    }

    private Vector2 HalfHole => holeSize * (0.5f * Math.Max(0, holeScale));

    public bool IsInHole(Vector2 local)
    {
        if (!showHole) return false;
        var h = HalfHole;
        if (h.X <= 0 || h.Y <= 0) return false;
        var d = local - holeCenter;
        if (holeShape == Shape.Rect) return Math.Abs(d.X) <= h.X && Math.Abs(d.Y) <= h.Y;
        float nx = d.X / h.X, ny = d.Y / h.Y;
        return nx * nx + ny * ny <= 1;
    }

    public override bool IsRaycastHit(Vector2 referencePoint)
    {
        var local = rectTransform.ReferenceToLocal(referencePoint);
        return rectTransform.CachedRect.Contains(local) && !IsInHole(local);
    }

    protected internal override void Populate(in UIDrawContext ctx)
    {
        var r = rectTransform.CachedRect;
        var fill = Final(color, ctx);
        if (fill.A == 0 || r.width <= 0 || r.height <= 0) return;
        var h = HalfHole;
        if (!showHole || h.X <= 0 || h.Y <= 0) { AddRect(ctx, r, fill); return; }
        var hole = Rect.MinMax(holeCenter.X - h.X, holeCenter.Y - h.Y, holeCenter.X + h.X, holeCenter.Y + h.Y);
        var inner = Rect.Intersect(hole, r);
        // four bands around the hole's box
        AddRect(ctx, Rect.MinMax(r.xMin, inner.yMax, r.xMax, r.yMax), fill);
        AddRect(ctx, Rect.MinMax(r.xMin, r.yMin, r.xMax, inner.yMin), fill);
        AddRect(ctx, Rect.MinMax(r.xMin, inner.yMin, inner.xMin, inner.yMax), fill);
        AddRect(ctx, Rect.MinMax(inner.xMax, inner.yMin, r.xMax, inner.yMax), fill);
        if (holeShape != Shape.Circle) return;
        // the corners of the box outside the ellipse, each as a fan from the corner
        const int Segments = 12;
        for (int q = 0; q < 4; q++)
        {
            float sx = q == 0 || q == 3 ? 1 : -1, sy = q < 2 ? 1 : -1;
            ref var c = ref Add(ctx, DrawShape.Polygon);
            var pts = ctx.List.ReservePoints(Segments + 2, out int start);
            pts[0] = new Vector2(holeCenter.X + sx * h.X, holeCenter.Y + sy * h.Y);
            for (int i = 0; i <= Segments; i++)
            {
                float a = MathHelper.PiOver2 * i / Segments;
                pts[i + 1] = new Vector2(holeCenter.X + sx * h.X * MathF.Cos(a), holeCenter.Y + sy * h.Y * MathF.Sin(a));
            }
            for (int i = 0; i < pts.Length; i++) pts[i] = Vector2.Clamp(pts[i], r.min, r.max);
            c.PointStart = start;
            c.PointCount = Segments + 2;
            c.Fill = fill;
        }
    }

    private void AddRect(in UIDrawContext ctx, Rect r, Color fill)
    {
        if (r.width <= 0 || r.height <= 0) return;
        ref var c = ref Add(ctx, DrawShape.Rect);
        c.Rect = r.ToVector4();
        c.Fill = fill;
    }
}

/// <summary>
/// Types a label's rich text out on real time, a number of visible characters per second (tags are never shown half
/// typed). <see cref="Stop"/> completes at once and runs the completion callback once; disabling stops without it.
/// </summary>
public sealed class TypewriterText : UIBehaviour
{
    public float charactersPerSecond = 25f;
    /// <summary>Shortest typing time, seconds.</summary>
    public float minDuration;
    public Text? label;

    private float _elapsed, _duration, _delay;
    private int _total;
    private Action? _onComplete;

    public bool IsTyping { get; private set; }
    public float Duration => _duration;

    protected internal override void Awake() { base.Awake(); label ??= GetComponent<Text>(); }

    /// <summary>Starts typing <paramref name="message"/> into the label after <paramref name="delay"/> seconds.</summary>
    public void Play(string? message, Action? onComplete = null, float delay = 0f)
    {
        label ??= GetComponent<Text>();
        if (label is null || message is null) return;
        label.text = message;
        _total = label.visibleCharacterCount;
        float cps = charactersPerSecond > 0 ? charactersPerSecond : 1e6f;
        _duration = Math.Max(_total / cps, minDuration);
        _elapsed = 0;
        _delay = Math.Max(0, delay);
        _onComplete = onComplete;
        IsTyping = true;
        label.maxVisibleCharacters = 0;
        if (_duration <= 0 && _delay <= 0) Finish();
    }

    /// <summary>Ends the typing now: the whole text shows and the callback runs once.</summary>
    public void Stop()
    {
        if (!IsTyping) return;
        Finish();
    }

    protected internal override void Update()
    {
        if (!IsTyping) return;
        float dt = Time.unscaledDeltaTime;
        if (_delay > 0) { _delay -= dt; if (_delay > 0) return; dt = -_delay; _delay = 0; }
        _elapsed += dt;
        if (_elapsed >= _duration) { Finish(); return; }
        if (label is not null) label.maxVisibleCharacters = (int)(_total * (_elapsed / _duration));
    }

    protected internal override void OnDisable() { IsTyping = false; _onComplete = null; }

    private void Finish()
    {
        IsTyping = false;
        if (label is not null) label.maxVisibleCharacters = -1;
        var cb = _onComplete;
        _onComplete = null;
        if (cb is null) return;
        try { cb(); } catch (Exception e) { Log.Exception(e, this); }
    }
}
