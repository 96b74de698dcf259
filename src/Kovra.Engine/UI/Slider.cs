/*
 * Keeps a number within a range and shows it by moving the anchors of a fill and a handle. Presses
 * and drags become a 0..1 fraction of the track in SetFromPointer, then pass through
 * normalizedValue to Set. Set is the common path for value, limit and whole-number changes: it
 * clamps, stores, redraws and then raises the event.
 */
using Microsoft.Xna.Framework;

namespace Kovra.Engine;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> (whole numbers optional), shown by a fill and a
/// handle and set by pressing or dragging. Every write clamps; <see cref="onValueChanged"/> fires only when the
/// value really changes.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction : byte { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public Direction direction;
    [SerializeField] private float _minValue, _maxValue = 1f, _value;
    [SerializeField] private bool _wholeNumbers;
    public readonly UIEvent<float> onValueChanged = new();

    /// <summary>
    /// Setting a limit clamps the value again: with value 8, lowering maxValue to 5 makes it 5 and
    /// raises the event.
    /// </summary>
    public float minValue { get => _minValue; set { _minValue = value; Set(_value, true); } }
    public float maxValue { get => _maxValue; set { _maxValue = value; Set(_value, true); } }
    public bool wholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, true); } }
    public float value { get => _value; set => Set(value, true); }

    public float normalizedValue
    {
        // An empty range reads as 0 instead of dividing by zero.
        get => MathF.Abs(_maxValue - _minValue) < 1e-6f ? 0 : (_value - _minValue) / (_maxValue - _minValue);
        set => this.value = _minValue + (_maxValue - _minValue) * value;
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private float Clamp(float v)
    {
        if (float.IsNaN(v)) v = _minValue;
        // The limits are sorted because Math.Clamp throws when min is above max, and a slider may
        // have them swapped.
        float lo = Math.Min(_minValue, _maxValue), hi = Math.Max(_minValue, _maxValue);
        v = Math.Clamp(v, lo, hi);
        // MathF.Round sends halves to the even number: 2.5 becomes 2, 3.5 becomes 4.
        if (_wholeNumbers) v = MathF.Round(v);
        return v;
    }

    private void Set(float v, bool notify)
    {
        v = Clamp(v);
        bool changed = v != _value;
        _value = v;
        // Runs even when the value is unchanged, since a new limit alone moves the fill and
        // handle. The event comes last, so listeners see the finished state.
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    private bool Vertical => direction is Direction.BottomToTop or Direction.TopToBottom;
    private bool Reversed => direction is Direction.RightToLeft or Direction.TopToBottom;

    /// <summary>
    /// RightToLeft at n = 0.25 gives a fill from 0.75 to 1 and a handle at 0.75. The other axis
    /// stays stretched over 0..1.
    /// </summary>
    private void UpdateVisuals()
    {
        float n = Math.Clamp(normalizedValue, 0f, 1f);
        int axis = Vertical ? 1 : 0;
        if (fillRect is not null && !fillRect.IsDestroyed)
        {
            Vector2 amin = Vector2.Zero, amax = Vector2.One;
            if (Reversed) { if (axis == 0) amin.X = 1 - n; else amin.Y = 1 - n; }
            else { if (axis == 0) amax.X = n; else amax.Y = n; }
            fillRect.anchorMin = amin; fillRect.anchorMax = amax;
        }
        if (handleRect is not null && !handleRect.IsDestroyed)
        {
            float p = Reversed ? 1 - n : n;
            Vector2 amin = Vector2.Zero, amax = Vector2.One;
            if (axis == 0) { amin.X = amax.X = p; } else { amin.Y = amax.Y = p; }
            handleRect.anchorMin = amin; handleRect.anchorMax = amax;
        }
    }

    protected internal override void OnEnable() { base.OnEnable(); UpdateVisuals(); }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        // A press alone already moves the value to the pointer, without waiting for a drag.
        if (IsInteractable()) SetFromPointer(e.position);
    }

    public void OnInitializePotentialDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e) { if (IsInteractable()) SetFromPointer(e.position); }

    private void SetFromPointer(Vector2 reference)
    {
        // the track is the handle's parent when there is one, else the slider itself
        var track = handleRect?.parentRect ?? fillRect?.parentRect ?? rectTransform;
        var local = track.ReferenceToLocal(reference);
        var r = track.rect;
        // On a 200-wide track with xMin = -100, local.X = -50 gives 50 / 200 = 0.25; RightToLeft
        // turns it into 0.75, which is 7.5 in a 0..10 range. Clamping holds the value at the end
        // when the pointer leaves the track.
        float n = Vertical ? (r.height <= 0 ? 0 : (local.Y - r.yMin) / r.height) : (r.width <= 0 ? 0 : (local.X - r.xMin) / r.width);
        n = Math.Clamp(n, 0f, 1f);
        if (Reversed) n = 1 - n;
        normalizedValue = n;
    }
}
