using Microsoft.Xna.Framework;

namespace Kovra.Engine;

/// <summary>
/// What a pointer event carries. Positions are in the 1920×1080 reference (y-up, origin bottom-left), the same space
/// the UI is laid out in; <see cref="windowPosition"/> is the raw window pixel (top-left origin). The mouse is touch 0.
/// One instance is reused for every event.
/// </summary>
public sealed class PointerEventData
{
    public int pointerId;
    public Vector2 position;
    public Vector2 windowPosition;
    public Vector2 delta;
    public Vector2 pressPosition;
    public Vector2 scrollDelta;
    public GameObject? pointerEnter;
    public GameObject? pointerPress;
    public GameObject? pointerDrag;
    /// <summary>The top-most touch target under the pointer.</summary>
    public GameObject? pointerCurrentRaycast;
    public bool dragging;
    public bool eligibleForClick;
    /// <summary>A handler may clear it in OnInitializePotentialDrag to get drag events from the first movement.</summary>
    public bool useDragThreshold = true;
    public int clickCount;
    public float clickTime;
    /// <summary>Set by a handler to mark the event as consumed.</summary>
    public bool used;
    public void Use() => used = true;
}

public interface IEventSystemHandler { }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData e); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData e); }
public interface IDropHandler : IEventSystemHandler { void OnDrop(PointerEventData e); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData e); }
public interface ISelectHandler : IEventSystemHandler { void OnSelect(); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(); }
/// <summary>Receives typed characters while its object is the selected one (text fields).</summary>
public interface ITextInputHandler : IEventSystemHandler { void OnTextInput(char c); }

/// <summary>A key that moves through or answers a control: the arrows (d-pad, stick), confirm and back.</summary>
public enum NavigationKey : byte { Up, Down, Left, Right, Submit, Cancel }

/// <summary>
/// Receives the navigation keys while its object is the selected one: the arrows ("Horizontal" / "Vertical" as they
/// turn), "Submit", and "Cancel" or the back key. Answering true takes the key for this frame
/// (<see cref="UIModule.NavigationTaken"/>), so screens reading the same keys leave it alone.
/// </summary>
public interface INavigationHandler : IEventSystemHandler { bool OnNavigate(NavigationKey key); }
