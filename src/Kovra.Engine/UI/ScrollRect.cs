/*
 * Moves a content box under a viewport by writing its anchoredPosition. The drag and wheel
 * handlers move it at once, while UIUpdate runs per frame to sample the drag speed, spring back,
 * coast on inertia and raise onValueChanged. Bounds measures both boxes in viewport space, and
 * Offset turns the result into the correction that brings the content back to an edge. The
 * handlers and UIUpdate share velocity, _dragging and _prevPosition, and OnDrag does nothing until
 * OnBeginDrag has stored its start points.
 */
using Microsoft.Xna.Framework;

namespace Kovra.Engine;

/// <summary>
/// Scrolls a content box inside a viewport: drag with inertia, the mouse wheel, elastic or clamped edges, and a
/// normalized position (x: 0 left … 1 right, y: 0 bottom … 1 top). Runs on real time.
/// </summary>
public sealed class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IUIUpdatable
{
    public enum MovementType : byte { Unrestricted, Elastic, Clamped }

    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true, vertical = true;
    public MovementType movementType = MovementType.Elastic;
    /// <summary>
    /// Time scale of the spring in seconds: at 0.1, about 92% of the gap closes in 0.1 s (1 -
    /// e^-2.5).
    /// </summary>
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>
    /// Share of the speed left after one second: 1000 units/s drops to 135 at 0.135.
    /// </summary>
    public float decelerationRate = 0.135f;
    /// <summary>Reference pixels per wheel notch.</summary>
    public float scrollSensitivity = 60f;
    public Vector2 velocity;
    public readonly UIEvent<Vector2> onValueChanged = new();

    private bool _dragging;
    private Vector2 _pointerStart, _contentStart, _prevPosition;
    /// <summary>
    /// NaN differs from every position, so the first UIUpdate records where the content is without
    /// raising the event.
    /// </summary>
    private Vector2 _lastReported = new(float.NaN);

    public bool isDragging => _dragging;
    private RectTransform View => viewport is not null && !viewport.IsDestroyed ? viewport : rectTransform;

    protected internal override void OnEnable() => UI.AddUpdatable(this);
    /// <summary>
    /// Clearing the drag here keeps a drag cut short by disabling from carrying on after the next
    /// enable.
    /// </summary>
    protected internal override void OnDisable() { if (GameHost.HasCurrent) UI.RemoveUpdatable(this); _dragging = false; velocity = Vector2.Zero; }

    /// <summary>
    /// Ends inertia only; an elastic spring-back continues, because it is driven by Offset and not
    /// by velocity.
    /// </summary>
    public void StopMovement() => velocity = Vector2.Zero;

    // ---- bounds -----------------------------------------------------------------------------------
    /// <summary>Content box in the viewport's space, grown to the view size when smaller (pinned by its pivot).</summary>
    private void Bounds(out Rect view, out Rect contentBounds)
    {
        var v = View;
        view = v.rect;
        // With no content the view stands in for it, so Offset finds no gap and returns zero.
        if (content is null || content.IsDestroyed) { contentBounds = view; return; }
        content.PlaceNow();   // at its current anchored position
        var w = content.WorldRect();
        var a = v.ReferenceToLocal(w.min);
        var b = v.ReferenceToLocal(w.max);
        var min = Vector2.Min(a, b); var max = Vector2.Max(a, b);
        var size = max - min;
        var pivot = content.pivot;
        // A 300-wide content in a 400-wide view has d = 100: pivot 0.5 adds 50 on both sides,
        // pivot 0 adds it all on the right. The box then covers the view's size, so Offset has at
        // most one edge to correct per axis.
        if (size.X < view.width) { float d = view.width - size.X; min.X -= d * pivot.X; max.X += d * (1 - pivot.X); }
        if (size.Y < view.height) { float d = view.height - size.Y; min.Y -= d * pivot.Y; max.Y += d * (1 - pivot.Y); }
        contentBounds = Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>How far the content must move to sit inside the view after moving by <paramref name="delta"/>.</summary>
    private Vector2 Offset(Vector2 delta)
    {
        if (movementType == MovementType.Unrestricted) return Vector2.Zero;
        Bounds(out var view, out var cb);
        var off = Vector2.Zero;
        // View 0..400 with content 20..620 leaves a gap of 20 on the left, so off.X = -20. A
        // switched-off axis keeps a zero offset.
        if (horizontal)
        {
            float min = cb.xMin + delta.X, max = cb.xMax + delta.X;
            if (min > view.xMin + 0.001f) off.X = view.xMin - min;
            else if (max < view.xMax - 0.001f) off.X = view.xMax - max;
        }
        if (vertical)
        {
            float min = cb.yMin + delta.Y, max = cb.yMax + delta.Y;
            if (max < view.yMax - 0.001f) off.Y = view.yMax - max;
            else if (min > view.yMin + 0.001f) off.Y = view.yMin - min;
        }
        return off;
    }

    /// <summary>
    /// Drag, wheel, inertia and spring moves go through here, which keeps the current coordinate of
    /// a switched-off axis.
    /// </summary>
    private void SetContentPosition(Vector2 p)
    {
        if (content is null || content.IsDestroyed) return;
        var cur = content.anchoredPosition;
        if (!horizontal) p.X = cur.X;
        if (!vertical) p.Y = cur.Y;
        if (p == cur) return;
        content.anchoredPosition = p;
    }

    // ---- normalized position ------------------------------------------------------------------------
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { SetNormalized(0, value.X); SetNormalized(1, value.Y); }
    }

    public float horizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(0, value); }
    public float verticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(1, value); }

    private float GetNormalized(int axis)
    {
        Bounds(out var view, out var cb);
        float cs = axis == 0 ? cb.width : cb.height, vs = axis == 0 ? view.width : view.height;
        float cmin = axis == 0 ? cb.xMin : cb.yMin, vmin = axis == 0 ? view.xMin : view.yMin;
        // Nothing to scroll on this axis, and the division below would be by about zero, so the
        // answer is one of the two ends.
        if (cs <= vs + 0.001f) return (axis == 0 ? vmin > cmin ? 1 : 0 : vmin > cmin ? 1 : 0);
        // Content 1000, view 400, content starting 150 before the view: 150 / 600 = 0.25. Not
        // clamped, so an elastic overdrag reads below 0 or above 1.
        return (vmin - cmin) / (cs - vs);
    }

    /// <summary>
    /// Inverse of GetNormalized: finds where the content's min edge should be and shifts the
    /// anchored position by the difference. It writes the position directly, so it also moves an
    /// axis that is switched off for dragging, and it stops inertia on both axes.
    /// </summary>
    private void SetNormalized(int axis, float value)
    {
        if (content is null || content.IsDestroyed) return;
        Bounds(out var view, out var cb);
        float cs = axis == 0 ? cb.width : cb.height, vs = axis == 0 ? view.width : view.height;
        float cmin = axis == 0 ? cb.xMin : cb.yMin, vmin = axis == 0 ? view.xMin : view.yMin;
        float wantMin = vmin - Math.Clamp(value, 0f, 1f) * (cs - vs);
        float d = wantMin - cmin;
        if (Math.Abs(d) < 0.001f) return;
        var p = content.anchoredPosition;
        if (axis == 0) p.X += d; else p.Y += d;
        content.anchoredPosition = p;
        velocity = Vector2.Zero;
    }

    // ---- input ----------------------------------------------------------------------------------------
    public void OnInitializePotentialDrag(PointerEventData e) { velocity = Vector2.Zero; }

    public void OnBeginDrag(PointerEventData e)
    {
        if (content is null) return;
        _dragging = true;
        _pointerStart = View.ReferenceToLocal(e.position);
        _contentStart = content.anchoredPosition;
        // Starts the speed sampling from here, so the first UIUpdate of the drag does not count
        // earlier movement.
        _prevPosition = _contentStart;
        velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || content is null) return;
        var local = View.ReferenceToLocal(e.position);
        // Measured from the start of the drag, not from the last event, so the rubber-band change
        // below does not build up from one event to the next.
        var pos = _contentStart + (local - _pointerStart);
        SetContentPosition(pos);
        if (movementType != MovementType.Unrestricted)
        {
            var off = Offset(Vector2.Zero);
            if (movementType == MovementType.Clamped) SetContentPosition(content.anchoredPosition + off);
            else if (off != Vector2.Zero)
            {
                Bounds(out var view, out _);
                var p = content.anchoredPosition;
                // Adding off returns to the edge, and subtracting Rubber puts a reduced overdrag
                // back. With off.X = -100 and a 400-wide view, Rubber gives about -48, so the
                // content rests 48 past the edge instead of 100.
                if (off.X != 0) p.X = p.X + off.X - Rubber(off.X, view.width);
                if (off.Y != 0) p.Y = p.Y + off.Y - Rubber(off.Y, view.height);
                SetContentPosition(p);
            }
        }
    }

    /// <summary>
    /// Leaves velocity as last sampled, which is what UIUpdate coasts on.
    /// </summary>
    public void OnEndDrag(PointerEventData e) { _dragging = false; }

    public void OnScroll(PointerEventData e)
    {
        if (content is null) return;
        float d = e.scrollDelta.Y;
        var p = content.anchoredPosition;
        // The wheel drives one axis, with vertical first; horizontal is used when vertical is off.
        if (vertical) p.Y -= d * scrollSensitivity;
        else if (horizontal) p.X += d * scrollSensitivity;
        SetContentPosition(p);
        // Elastic content is also put straight back to the edge here, so the wheel does not
        // overscroll.
        if (movementType != MovementType.Unrestricted) SetContentPosition(content.anchoredPosition + Offset(Vector2.Zero));
        velocity = Vector2.Zero;
    }

    /// <summary>
    /// Keeps the sign of overStretch; the size grows ever more slowly and stays below viewSize
    /// however far the pointer goes.
    /// </summary>
    private static float Rubber(float overStretch, float viewSize) =>
        (1 - 1 / (Math.Abs(overStretch) * 0.55f / Math.Max(1f, viewSize) + 1)) * viewSize * Math.Sign(overStretch);

    public void UIUpdate(float dt)
    {
        if (content is null || content.IsDestroyed || dt <= 0) return;
        var pos = content.anchoredPosition;
        if (_dragging)
        {
            var v = (pos - _prevPosition) / dt;
            // Blends toward the newest speed to smooth out jitter: at 60 fps a frame counts for
            // about 17%, and from 0.1 s upward it replaces the old value.
            velocity = Vector2.Lerp(velocity, v, Math.Min(1f, dt * 10f));
        }
        else
        {
            var off = Offset(Vector2.Zero);
            if (off != Vector2.Zero && movementType == MovementType.Elastic)
            {
                // spring back: close most of the gap within the elasticity time
                float k = 1 - MathF.Exp(-dt / Math.Max(0.01f, elasticity) * 2.5f);
                var step = off * k;
                // An exponential approach would not quite arrive, so the last half unit is taken
                // in one step.
                if (Math.Abs(off.X) < 0.5f) step.X = off.X;
                if (Math.Abs(off.Y) < 0.5f) step.Y = off.Y;
                SetContentPosition(pos + step);
                velocity = Vector2.Zero;
            }
            else if (inertia && velocity != Vector2.Zero)
            {
                // Raising to dt makes the slowdown independent of frame rate. Speeds under 1
                // unit/s are then cut to zero so that coasting ends.
                velocity *= MathF.Pow(decelerationRate, dt);
                if (Math.Abs(velocity.X) < 1) velocity.X = 0;
                if (Math.Abs(velocity.Y) < 1) velocity.Y = 0;
                SetContentPosition(pos + velocity * dt);
                if (movementType == MovementType.Clamped)
                {
                    var o = Offset(Vector2.Zero);
                    if (o != Vector2.Zero) { SetContentPosition(content.anchoredPosition + o); velocity = Vector2.Zero; }
                }
            }
            else velocity = Vector2.Zero;
        }
        _prevPosition = content.anchoredPosition;
        var now = content.anchoredPosition;
        // Position changes made since the last update are reported together here, at most once per
        // update. _lastReported is stored before the event, so a move made by a listener is
        // reported on the next update.
        if (now != _lastReported)
        {
            bool first = float.IsNaN(_lastReported.X);
            _lastReported = now;
            if (!first) onValueChanged.Invoke(normalizedPosition);
        }
    }
}
