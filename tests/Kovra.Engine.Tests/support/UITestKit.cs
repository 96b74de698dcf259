/*
 * Drives the UI of a real host with pointer input given in reference points. Each pointer helper
 * converts its point to window pixels, sets the input and steps one frame, so a test can check the
 * outcome straight after the call. Tap and Drag are sequences of these single-frame moves. An
 * EventProbe placed on an object lists the pointer handlers called on it, in order.
 */
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Engine.Tests;

/// <summary>A host with a 1920×1080 window (reference pixels = window pixels) and helpers to press the pointer.</summary>
internal sealed class UITestKit : IDisposable
{
    public readonly GameHost Host;
    public readonly Canvas Canvas;

    public UITestKit(int width = 1920, int height = 1080)
    {
        Host = new GameHost(new HostOptions { ScreenWidth = width, ScreenHeight = height });
        // Created after the host, so that there is a host for the canvas to belong to.
        Canvas = UIFactory.Canvas("Canvas");
    }

    public UIModule UI => Host.GetModule<UIModule>();

    /// <summary>Reference point (y-up) to a window point for the current letterbox.</summary>
    public Vector2 Window(Vector2 reference) => UI.ReferenceToWindow(reference);

    public void Move(Vector2 reference) { Host.Input.MovePointer(Window(reference)); Host.Step(); }
    public void Down(Vector2 reference) { Host.Input.SetPointer(true, Window(reference)); Host.Step(); }
    public void Up(Vector2 reference) { Host.Input.SetPointer(false, Window(reference)); Host.Step(); }
    /// <summary>
    /// Press and release fall in separate frames, so a tap takes two steps of the host.
    /// </summary>
    public void Tap(Vector2 reference) { Down(reference); Up(reference); }

    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        Down(from);
        // Moves in equal parts with the pointer held, one frame each: from x 0 to 100 in 5 steps
        // it visits 20, 40, 60, 80 and 100. With the press and release that makes 7 frames. The
        // float cast matters, as integer division would give 0 until the last step.
        for (int i = 1; i <= steps; i++)
        {
            Host.Input.SetPointer(true, Window(Vector2.Lerp(from, to, i / (float)steps)));
            Host.Step();
        }
        Up(to);
    }

    /// <summary>An image of a size at a reference position (centre), under a parent (the canvas by default).</summary>
    public Image Box(string name, Vector2 center, Vector2 size, Component? parent = null)
    {
        var img = UIFactory.Image(parent ?? Canvas, name, size, Color.White);
        // Both anchors sit at the parent's zero corner and the pivot in the middle of the image,
        // so the centre is measured from that corner, not from the parent's middle.
        img.rectTransform.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), center, size);
        return img;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Records pointer events on its object.</summary>
internal sealed class EventProbe : MonoBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
{
    public readonly List<string> Events = new();
    /// <summary>
    /// Stays null until a drop arrives, then holds the object that was being dragged.
    /// </summary>
    public GameObject? DroppedFrom;
    public void OnPointerEnter(PointerEventData e) => Events.Add("enter");
    public void OnPointerExit(PointerEventData e) => Events.Add("exit");
    public void OnPointerDown(PointerEventData e) => Events.Add("down");
    public void OnPointerUp(PointerEventData e) => Events.Add("up");
    public void OnPointerClick(PointerEventData e) => Events.Add("click");
    public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
    /// <summary>
    /// A run of drag calls is noted once, so the list reads begin, drag, end however many frames
    /// the drag took. A drag that follows some other event is noted again.
    /// </summary>
    public void OnDrag(PointerEventData e) { if (Events.Count == 0 || Events[^1] != "drag") Events.Add("drag"); }
    public void OnEndDrag(PointerEventData e) => Events.Add("end");
    public void OnDrop(PointerEventData e) { Events.Add("drop"); DroppedFrom = e.pointerDrag; }
}
