using Microsoft.Xna.Framework;

namespace Kovra.Engine;

/// <summary>Supplies the entries of a circular list.</summary>
public interface ICircularListBank
{
    int GetListLength();
    object? GetListContent(int index);
}

/// <summary>One visible box of a circular list; it shows whatever entry the list hands it.</summary>
public class CircularListBox : UIBehaviour
{
    /// <summary>The entry this box shows.</summary>
    public int ContentIndex { get; internal set; } = -1;
    /// <summary>Signed distance from the centre, in entries (0 = centred).</summary>
    public float DistanceFromCentre { get; internal set; }
    public virtual void UpdateDisplayContent(object? content) { }
}

/// <summary>
/// A list that wraps around: a few boxes show consecutive entries of a bank, the one in the middle is the choice.
/// Drag to turn it, release to snap, or move it by entries from code; the centre-changed event fires when a move
/// settles on another entry, and always at the end of a move asked for by code. Runs on real time.
/// </summary>
public sealed class CircularList : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IUIUpdatable
{
    public ICircularListBank? bank;
    public readonly List<CircularListBox> boxes = new();
    public bool vertical = true;
    /// <summary>Distance between neighbouring boxes, reference pixels.</summary>
    public float unitDistance = 120f;
    /// <summary>Scale lost per entry of distance from the centre.</summary>
    public float scaleFalloff = 0.2f;
    /// <summary>Entries per second while settling.</summary>
    public float snapSpeed = 8f;
    public bool hasNoContent;

    public readonly UIEvent<int> onCenterChanged = new();
    public readonly UIEvent onDragged = new();

    private float _offset;          // continuous position, in entries
    private float? _target;
    private bool _codeMove;
    private bool _dragging;
    private int _lastDragDirection = 1;
    private int _reportedCentre = -1;
    private Vector2 _dragStartLocal;
    private float _dragStartOffset;
    private int _shownBase = int.MinValue;

    public int Length => bank is null ? 0 : Math.Max(0, SafeLength());
    public bool IsMoving => _target is not null || _dragging;

    private int SafeLength() { try { return bank!.GetListLength(); } catch (Exception e) { Log.Exception(e, this); return 0; } }

    /// <summary>Index of the entry at the centre (or −1 when the list is empty).</summary>
    public int GetCenteredContentId()
    {
        int n = Length;
        if (n == 0) return -1;
        return Mod((int)MathF.Round(_offset), n);
    }

    /// <summary>Shows the bank's current entries again; keeps the centre, or centres on an entry.</summary>
    public void Refresh(bool keepCentre = true) => Refresh(keepCentre ? GetCenteredContentId() : 0);

    public void RefreshCentredOn(int index) => Refresh(index);

    private void Refresh(int centre)
    {
        int n = Length;
        _target = null; _codeMove = false;
        _offset = n == 0 ? 0 : Mod(Math.Max(centre, 0), n);
        _reportedCentre = GetCenteredContentId();
        _shownBase = int.MinValue;
        Place();
    }

    /// <summary>Moves by whole entries (positive = next ones), animated; the centre event fires when it settles.</summary>
    public void Move(int entries)
    {
        if (Length == 0 || entries == 0) return;
        float from = _target ?? MathF.Round(_offset);
        _target = from + entries;
        _codeMove = true;
    }

    /// <summary>
    /// Turns by whole entries as a sideways drag that far would (a key or pad button's turn): the drag event fires,
    /// the way is remembered as the last drag's, and the centre event fires when it settles. Nothing while empty
    /// or while a finger drags it.
    /// </summary>
    public void Turn(int entries)
    {
        if (hasNoContent || Length == 0 || entries == 0 || _dragging) return;
        _lastDragDirection = Math.Sign(entries);
        onDragged.Invoke();
        Move(entries);
    }

    /// <summary>Moves one more entry the way the last drag went.</summary>
    public void MoveOneInLastDragDirection() => Move(_lastDragDirection);

    protected internal override void OnEnable() { UI.AddUpdatable(this); Place(); }
    protected internal override void OnDisable() { if (GameHost.HasCurrent) UI.RemoveUpdatable(this); _dragging = false; }

    public void OnInitializePotentialDrag(PointerEventData e) { }

    public void OnBeginDrag(PointerEventData e)
    {
        if (hasNoContent || Length == 0) return;
        _dragging = true;
        _target = null; _codeMove = false;
        _dragStartLocal = rectTransform.ReferenceToLocal(e.position);
        _dragStartOffset = _offset;
        onDragged.Invoke();
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging) return;
        var local = rectTransform.ReferenceToLocal(e.position);
        // dragging up (or left) brings the next entries to the centre
        float d = vertical ? local.Y - _dragStartLocal.Y : _dragStartLocal.X - local.X;
        float before = _offset;
        _offset = _dragStartOffset + d / Math.Max(1f, unitDistance);
        if (_offset != before) _lastDragDirection = _offset > before ? 1 : -1;
        Place();
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (!_dragging) return;
        _dragging = false;
        _target = MathF.Round(_offset);
        _codeMove = false;
    }

    public void UIUpdate(float dt)
    {
        if (_target is not { } t || _dragging) return;
        float step = snapSpeed * Math.Max(dt, 0);
        float diff = t - _offset;
        if (Math.Abs(diff) <= step || Math.Abs(diff) < 0.001f)
        {
            _offset = t;
            _target = null;
            int n = Length;
            if (n > 0) _offset = Mod((int)MathF.Round(_offset), n);
            Place();
            int centre = GetCenteredContentId();
            bool fromCode = _codeMove;
            _codeMove = false;
            if (centre != _reportedCentre || fromCode)
            {
                _reportedCentre = centre;
                onCenterChanged.Invoke(centre);
            }
            return;
        }
        _offset += Math.Sign(diff) * step;
        Place();
    }

    private void Place()
    {
        int m = boxes.Count, n = Length;
        if (m == 0) return;
        bool empty = n == 0 || hasNoContent;
        int baseIndex = (int)MathF.Floor(_offset);
        float frac = _offset - baseIndex;
        int half = m / 2;
        bool refill = baseIndex != _shownBase;
        _shownBase = baseIndex;
        for (int k = 0; k < m; k++)
        {
            var box = boxes[k];
            if (box is null || box.IsDestroyed) continue;
            int slot = k - half;
            float dist = slot - frac;
            var rt = box.rectTransform;
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f);
            rt.anchoredPosition = vertical ? new Vector2(0, -dist * unitDistance) : new Vector2(dist * unitDistance, 0);
            float s = Math.Max(0.1f, 1 - Math.Abs(dist) * scaleFalloff);
            rt.scale = new Vector2(s, s);
            box.DistanceFromCentre = dist;
            if (empty) continue;
            int index = Mod(baseIndex + slot, n);
            if (refill || box.ContentIndex != index)
            {
                box.ContentIndex = index;
                object? content = null;
                try { content = bank!.GetListContent(index); } catch (Exception e) { Log.Exception(e, this); }
                try { box.UpdateDisplayContent(content); } catch (Exception e) { Log.Exception(e, box); }
            }
        }
    }

    private static int Mod(int a, int n) => ((a % n) + n) % n;
}
