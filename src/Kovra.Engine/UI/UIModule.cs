/*
 * Runs the UI of one host: it places rect transforms, turns pointer and key input into handler
 * calls, ticks widgets and emits draw commands. OnFrameStart lays out and then processes input,
 * OnLateFrame ticks the updatables and lays out again, and OnDraw walks the sorted canvases.
 * Drawing goes from back to front and Raycast walks the same order backwards, so what is seen on
 * top is hit first. A hit object need not handle an event itself: FindHandler climbs to the
 * nearest ancestor that does, and Execute calls the matching components there. Press, drag, hover
 * and focus state lives in fields between frames.
 */
using Microsoft.Xna.Framework;

namespace Kovra.Engine;

/// <summary>A UI component that needs a tick every frame on real time (scroll inertia, hover looks, recycling).</summary>
public interface IUIUpdatable { void UIUpdate(float unscaledDelta); }

/// <summary>
/// The UI of a host: canvases, layout, the event system and drawing. Frame start: layout, then pointer and keyboard
/// events. After LateUpdate: widget ticks on real time, then layout again. Drawing: canvases by sorting order into the
/// frame's draw list in screen space.
/// </summary>
public sealed class UIModule : HostModule
{
    public override int Order => 100;

    /// <summary>
    /// All registered canvases in order of registration; layout walks this list. Its sorted partner
    /// holds just those that report IsSortingCanvas and is rebuilt from it on demand.
    /// </summary>
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private bool _orderDirty;
    /// <summary>
    /// Counts up with each registration, so a canvas removed and added again comes in front of
    /// others with the same sorting order.
    /// </summary>
    private int _canvasSerial;
    private readonly List<IUIUpdatable> _updatables = new();
    /// <summary>
    /// Copy that the tick loop runs over, so UIUpdate may add or remove updatables. One removed
    /// during the loop can still get its tick that frame; one added starts on the next.
    /// </summary>
    private IUIUpdatable[] _updatableSnapshot = Array.Empty<IUIUpdatable>();
    private bool _updatablesDirty;

    /// <summary>
    /// One instance is reused for all pointer events, so a handler that needs its values later must
    /// copy them.
    /// </summary>
    private readonly PointerEventData _pointer = new();
    /// <summary>
    /// The object hit last frame and all its ancestors, nearest first. The second list is scratch
    /// space for building this frame's chain.
    /// </summary>
    private readonly List<GameObject> _hover = new();
    private readonly List<GameObject> _newHover = new();
    /// <summary>
    /// The click handler found at press time; a click needs the release to find the same object.
    /// </summary>
    private GameObject? _clickTarget;
    private bool _pressed;
    /// <summary>
    /// False until the first input pass, so the first delta is zero and not a jump from the origin.
    /// </summary>
    private bool _hadPointer;
    private GameObject? _selected;
    /// <summary>
    /// Starts well before time zero, so an early first click cannot fall inside the multi-click
    /// window.
    /// </summary>
    private float _lastClickTime = -10f;
    private GameObject? _lastClickObject;
    private Vector2 _lastNavAxes;

    /// <summary>Distance in reference pixels the pointer must travel before a press becomes a drag.</summary>
    public float dragThreshold = 10f;

    public static UIModule Current => GameHost.Current.GetModule<UIModule>();

    /// <summary>The object that receives typed characters (a focused text field), or none.</summary>
    public GameObject? selectedGameObject => _selected;
    public PointerEventData Pointer => _pointer;
    /// <summary>The object currently under the pointer (top-most touch target).</summary>
    public GameObject? HoveredObject => _pointer.pointerCurrentRaycast;
    public bool IsPointerOverUI => _pointer.pointerCurrentRaycast is not null;
    /// <summary>True when the selected control took a navigation key this frame (see <see cref="INavigationHandler"/>).</summary>
    public bool NavigationTaken { get; private set; }
    /// <summary>
    /// Refreshed when drawing or ray casting sorts, so a canvas added or removed since then is not
    /// reflected yet.
    /// </summary>
    public IReadOnlyList<Canvas> Canvases => _sorted;

    // ---- registration -------------------------------------------------------------------------
    internal void AddCanvas(Canvas c)
    {
        // A second registration is ignored and keeps the first index.
        if (_canvases.Contains(c)) return;
        c.RegistrationIndex = _canvasSerial++;
        _canvases.Add(c);
        _orderDirty = true;
    }
    internal void RemoveCanvas(Canvas c) { if (_canvases.Remove(c)) _orderDirty = true; }
    /// <summary>
    /// Must be called when something that affects the order changes on a registered canvas;
    /// otherwise the old order stays in use.
    /// </summary>
    internal void MarkCanvasOrderDirty() => _orderDirty = true;

    public void AddUpdatable(IUIUpdatable u) { if (!_updatables.Contains(u)) { _updatables.Add(u); _updatablesDirty = true; } }
    public void RemoveUpdatable(IUIUpdatable u) { if (_updatables.Remove(u)) _updatablesDirty = true; }

    private void SortCanvases()
    {
        if (!_orderDirty) return;
        _orderDirty = false;
        _sorted.Clear();
        for (int i = 0; i < _canvases.Count; i++) if (_canvases[i].IsSortingCanvas) _sorted.Add(_canvases[i]);
        // insertion sort: stable, allocation-free, few canvases
        for (int i = 1; i < _sorted.Count; i++)
        {
            var c = _sorted[i];
            int j = i - 1;
            // Shifts larger entries right until c fits. With orders 0, 5, 0 registered in that
            // sequence, the third moves past the 5 and stops behind the first, giving first,
            // third, second.
            while (j >= 0 && Compare(_sorted[j], c) > 0) { _sorted[j + 1] = _sorted[j]; j--; }
            _sorted[j + 1] = c;
        }
    }

    private static int Compare(Canvas a, Canvas b)
    {
        // Equal sorting orders fall back to registration, so the later canvas is drawn on top.
        int o = a.sortingOrder.CompareTo(b.sortingOrder);
        return o != 0 ? o : a.RegistrationIndex.CompareTo(b.RegistrationIndex);
    }

    // ---- frame ----------------------------------------------------------------------------------
    protected internal override void OnFrameStart()
    {
        // Layout comes first so that ray casting tests the pointer against this frame's rects.
        LayoutAll();
        ProcessInput();
    }

    protected internal override void OnLateFrame()
    {
        if (_updatablesDirty) { _updatableSnapshot = _updatables.ToArray(); _updatablesDirty = false; }
        float dt = Host.Clock.UnscaledDeltaTime;
        var snap = _updatableSnapshot;
        for (int i = 0; i < snap.Length; i++)
        {
            // A widget that throws is logged and the rest still tick.
            try { snap[i].UIUpdate(dt); } catch (Exception e) { Log.Exception(e, snap[i] as EngineObject); }
        }
        // Game code and widget ticks may have moved things since the first layout; drawing needs
        // the new places.
        LayoutAll();
    }

    protected internal override void OnDraw(DrawList list)
    {
        SortCanvases();
        for (int i = 0; i < _sorted.Count; i++)
        {
            var c = _sorted[i];
            if (!c.Running) continue;
            // A nested sorting canvas is drawn from here at its own place in the order, so it must
            // check for itself that its object is active.
            if (!c.IsRootCanvas && !AncestorsVisible(c.rectTransform, out _)) continue;
            // The walk starts at the parent, because DrawNode applies the canvas's own group;
            // starting at the canvas would count that alpha twice.
            float alpha = c.IsRootCanvas ? 1f : InheritedAlpha(c.transform.parent);
            var ctx = new UIDrawContext { List = list, Alpha = alpha, Layer = Math.Clamp(c.sortingOrder, -32000, 32000) };
            DrawNode(c.rectTransform, ctx, true);
        }
    }

    protected internal override void OnShutdown() { _canvases.Clear(); _sorted.Clear(); _updatables.Clear(); }

    // ---- letterbox ------------------------------------------------------------------------------
    /// <summary>Scale and offset that fit the 1920×1080 reference into the window (letterboxed).</summary>
    public void GetLetterbox(out float scale, out float offsetX, out float offsetY)
    {
        float w = Host.ScreenWidth, h = Host.ScreenHeight;
        // A window without area gives scale 1 and no offset, which keeps the division in
        // WindowToReference valid.
        if (w <= 0 || h <= 0) { scale = 1; offsetX = 0; offsetY = 0; return; }
        var r = RectTransform.ReferenceSize;
        // The smaller ratio makes the whole reference fit. A window of 1280 by 1024 gives a scale
        // of 2/3, a picture 720 high and bars of 152 above and below.
        scale = Math.Min(w / r.X, h / r.Y);
        offsetX = (w - r.X * scale) * 0.5f;
        offsetY = (h - r.Y * scale) * 0.5f;
    }

    /// <summary>Window pixels (top-left origin) to the reference screen (bottom-left origin, y-up).</summary>
    public Vector2 WindowToReference(Vector2 window)
    {
        GetLetterbox(out float s, out float ox, out float oy);
        // Removes the bar, undoes the scale and flips y. In a 1280 by 1024 window, pixel (640,
        // 152) becomes (960, 1080), the middle of the top edge; points in the bars land outside
        // the reference screen.
        return new Vector2((window.X - ox) / s, RectTransform.ReferenceSize.Y - (window.Y - oy) / s);
    }

    /// <summary>
    /// The inverse of WindowToReference, with the flip done before scaling.
    /// </summary>
    public Vector2 ReferenceToWindow(Vector2 reference)
    {
        GetLetterbox(out float s, out float ox, out float oy);
        return new Vector2(reference.X * s + ox, (RectTransform.ReferenceSize.Y - reference.Y) * s + oy);
    }

    // ---- layout ---------------------------------------------------------------------------------
    /// <summary>Lays out every canvas now.</summary>
    public void LayoutAll()
    {
        var screen = new Rect(Vector2.Zero, RectTransform.ReferenceSize);
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            // Nested canvases are skipped because LayoutNode reaches them from their root as
            // ordinary children.
            if (!c.Running || !c.IsRootCanvas) continue;
            var rt = c.rectTransform;
            rt.SetRootFullScreen();
            LayoutNode(rt, screen);
        }
    }

    private static void LayoutNode(RectTransform rt, in Rect parent)
    {
        var fitter = rt.Fitter;
        // The order matters: the fitter may change the size that Place uses, and the group
        // arranges children inside the rect just placed, before the loop below places them.
        if (fitter is not null && fitter.Running) fitter.Apply(rt, parent);
        rt.Place(parent);
        var group = rt.LayoutGroup;
        if (group is not null && group.Running)
        {
            try { group.Arrange(); } catch (Exception e) { Log.Exception(e, group); }
        }
        var children = rt.transform.Children;
        var own = rt.CachedRect;
        for (int i = 0; i < children.Count; i++)
        {
            var go = children[i].gameObject;
            // Inactive children are not laid out and keep their last rect until they are active
            // again.
            if (!go.activeInHierarchy) continue;
            // A plain game object under a canvas gains a rect transform here, so its own children
            // can be laid out too.
            var crt = go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
            LayoutNode(crt, own);
        }
    }

    // ---- drawing ----------------------------------------------------------------------------------
    private static void DrawNode(RectTransform rt, UIDrawContext ctx, bool isCanvasRoot)
    {
        var go = rt.gameObject;
        if (!go.activeInHierarchy) return;
        // OnDraw draws this canvas separately; going on here would draw it twice.
        if (!isCanvasRoot && rt.Canvas is { } nested && nested.Running && nested.IsSortingCanvas) return;
        var group = rt.Group;
        if (group is not null && group.Running)
        {
            // Alpha multiplies down the tree: 0.5 inside 0.5 gives 0.25, or 0.5 if the inner group
            // ignores its parents.
            ctx.Alpha = group.ignoreParentGroups ? group.alpha : ctx.Alpha * group.alpha;
            // Skips the whole subtree, including inner groups that would ignore this one.
            if (ctx.Alpha <= 0.001f) return;
        }
        var g = rt.Graphic;
        if (g is not null && g.Running)
        {
            // The node's own graphic comes before its clip and its children, so children paint
            // over it and its mask does not cut it.
            try { g.Populate(ctx); } catch (Exception e) { Log.Exception(e, g); }
        }
        var mask = rt.Mask;
        bool clipping = mask is not null && mask.Running;
        if (clipping)
        {
            var clip = mask!.ClipRect();
            // A nested mask can narrow the visible area but not widen it.
            if (ctx.Clipped) clip = Rect.Intersect(clip, ctx.Clip);
            ctx.Clipped = true;
            ctx.Clip = clip;
            ref var push = ref ctx.List.Add(DrawShape.ClipPush, DrawSpace.Screen, ctx.Layer, 0);
            push.Rect = clip.ToVector4();
        }
        var children = rt.transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var crt = children[i].gameObject.GetComponent<RectTransform>();
            if (crt is not null) DrawNode(crt, ctx, false);
        }
        if (clipping)
        {
            // Closes the push above. Both depend on the same flag, and nothing between them
            // returns early, so pushes and pops stay paired.
            ref var pop = ref ctx.List.Add(DrawShape.ClipPop, DrawSpace.Screen, ctx.Layer, 0);
            pop.Rect = ctx.Clip.ToVector4();
        }
    }

    private static float InheritedAlpha(Transform? t)
    {
        float a = 1f;
        for (; t is not null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<RectTransform>()?.Group;
            if (g is null || !g.Running) continue;
            a *= g.alpha;
            // A group that ignores its parents still contributes its own alpha before the walk
            // ends, the same rule DrawNode follows.
            if (g.ignoreParentGroups) break;
        }
        return a;
    }

    /// <summary>False when a canvas group above stops touches; also reports the inherited interactivity.</summary>
    private static bool AncestorsVisible(RectTransform rt, out bool blocks)
    {
        // The groups' answer is in blocks, which turns false when a running group above has
        // blocksRaycasts off. The return value just says whether the object is active in the
        // hierarchy. The object's own group is not looked at here; RaycastNode checks that one.
        blocks = true;
        for (var t = rt.transform.parent; t is not null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<RectTransform>()?.Group;
            if (g is null || !g.Running) continue;
            if (!g.blocksRaycasts) blocks = false;
            if (g.ignoreParentGroups) break;
        }
        return rt.gameObject.activeInHierarchy;
    }

    /// <summary>Whether interactive widgets under <paramref name="t"/> may respond (canvas groups allow it).</summary>
    public static bool GroupsAllowInteraction(Transform t)
    {
        // Starts at the object itself, so a group on the widget counts too. The first running
        // group that is not interactable decides, unless a nearer one ignores its parents.
        for (var cur = t; cur is not null; cur = cur.parent)
        {
            var g = cur.gameObject.GetComponent<RectTransform>()?.Group;
            if (g is null || !g.Running) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) break;
        }
        return true;
    }

    // ---- ray casting ------------------------------------------------------------------------------
    /// <summary>The top-most touch target under a reference-screen point, or none.</summary>
    public GameObject? Raycast(Vector2 reference)
    {
        SortCanvases();
        // Runs from the front canvas to the back; the first hit ends the search.
        for (int i = _sorted.Count - 1; i >= 0; i--)
        {
            var c = _sorted[i];
            if (!c.Running || !c.raycastEnabled) continue;
            if (!c.IsRootCanvas)
            {
                AncestorsVisible(c.rectTransform, out bool blocks);
                if (!blocks) continue;
            }
            var hit = RaycastNode(c.rectTransform, reference, true);
            if (hit is not null) return hit;
        }
        return null;
    }

    private static GameObject? RaycastNode(RectTransform rt, Vector2 p, bool isCanvasRoot)
    {
        var go = rt.gameObject;
        if (!go.activeInHierarchy) return null;
        if (!isCanvasRoot && rt.Canvas is { } nested && nested.Running && nested.IsSortingCanvas) return null;
        var group = rt.Group;
        if (group is not null && group.Running && !group.blocksRaycasts) return null;
        var mask = rt.Mask;
        // Outside the mask neither the children nor the node itself can be hit, although the
        // node's own graphic is drawn unclipped.
        if (mask is not null && mask.Running && !mask.ClipRect().Contains(p)) return null;
        var children = rt.transform.Children;
        // Last child first and the node itself after its children: the reverse of the drawing
        // order.
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var crt = children[i].gameObject.GetComponent<RectTransform>();
            if (crt is null) continue;
            var hit = RaycastNode(crt, p, false);
            if (hit is not null) return hit;
        }
        var g = rt.Graphic;
        if (g is not null && g.Running && g.raycastTarget)
        {
            // A hit test that throws is logged and counts as a miss.
            try { if (g.IsRaycastHit(p)) return go; } catch (Exception e) { Log.Exception(e, g); }
        }
        return null;
    }

    // ---- events -----------------------------------------------------------------------------------
    private void ProcessInput()
    {
        var input = Host.Input;
        var e = _pointer;
        var pos = WindowToReference(input.PointerPosition);
        e.delta = _hadPointer ? pos - e.position : Vector2.Zero;
        _hadPointer = true;
        e.position = pos;
        e.windowPosition = input.PointerPosition;
        e.pointerId = 0;
        var hit = Raycast(pos);
        e.pointerCurrentRaycast = hit;
        UpdateHover(hit);

        // Down, move and up are handled in this order, so a press and release within one frame
        // still gives a click.
        if (input.PointerDown) PressBegin(hit);
        if (_pressed && input.PointerHeld) PressMove();
        if (_pressed && input.PointerUp) PressEnd(hit);

        if (input.WheelDelta != 0 && hit is not null)
        {
            e.scrollDelta = new Vector2(0, input.WheelDelta);
            var target = FindHandler<IScrollHandler>(hit);
            if (target is not null) Execute<IScrollHandler>(target, static (h, d) => h.OnScroll(d));
            // The event data is shared, so the wheel amount is cleared before other handlers can
            // read it.
            e.scrollDelta = Vector2.Zero;
        }

        var typed = input.TypedThisFrame;
        if (typed.Count > 0 && _selected)
        {
            // Focus is checked for each character, because handling one may drop the selection;
            // the remaining characters then go to whatever is selected, or nowhere.
            for (int i = 0; i < typed.Count && _selected; i++)
            {
                char ch = typed[i];
                ExecuteOn<ITextInputHandler>(_selected!, h => h.OnTextInput(ch));
            }
        }
        Navigate(input);
    }

    /// <summary>Hands this frame's navigation keys to the selected control, the arrows only as they turn.</summary>
    private void Navigate(VirtualInput input)
    {
        NavigationTaken = false;
        var axes = new Vector2(input.GetAxisRaw("Horizontal"), input.GetAxisRaw("Vertical"));
        var last = _lastNavAxes;
        // Stored even when nothing is selected, so an arrow already held when a control gains
        // focus is not taken as a new press.
        _lastNavAxes = axes;
        if (!_selected || !HasHandler<INavigationHandler>(_selected!)) return;
        // Going from 0 to 1 sends Up once, holding 1 sends nothing more, and jumping to -1 sends
        // Down.
        if (axes.Y != 0 && axes.Y != last.Y) Send(axes.Y > 0 ? NavigationKey.Up : NavigationKey.Down);
        if (axes.X != 0 && axes.X != last.X) Send(axes.X > 0 ? NavigationKey.Right : NavigationKey.Left);
        if (input.GetButtonDown("Submit")) Send(NavigationKey.Submit);
        if (input.GetButtonDown("Cancel") || input.BackDown) Send(NavigationKey.Cancel);
    }

    private void Send(NavigationKey key)
    {
        // An earlier key in the same frame may have cleared the selection.
        if (!_selected) return;
        bool taken = false;
        // The operator evaluates its right side even when taken is already true, so each running
        // handler on the object gets the key.
        ExecuteOn<INavigationHandler>(_selected!, h => taken |= h.OnNavigate(key));
        NavigationTaken |= taken;
    }

    private void UpdateHover(GameObject? hit)
    {
        _newHover.Clear();
        // Ancestors count as hovered too. Moving between two buttons on one panel leaves the panel
        // in both chains, so it gets neither an exit nor an enter.
        for (var t = hit?.transform; t is not null; t = t.parent) _newHover.Add(t.gameObject);
        var e = _pointer;
        for (int i = 0; i < _hover.Count; i++)
        {
            var old = _hover[i];
            if (!old || _newHover.Contains(old)) continue;
            Execute<IPointerExitHandler>(old, static (h, d) => h.OnPointerExit(d));
        }
        // Enter events run from the outermost ancestor inwards, while exits above run from the
        // innermost outwards.
        for (int i = _newHover.Count - 1; i >= 0; i--)
        {
            var now = _newHover[i];
            if (_hover.Contains(now)) continue;
            e.pointerEnter = now;
            Execute<IPointerEnterHandler>(now, static (h, d) => h.OnPointerEnter(d));
        }
        e.pointerEnter = hit;
        _hover.Clear();
        _hover.AddRange(_newHover);
    }

    private void PressBegin(GameObject? hit)
    {
        var e = _pointer;
        _pressed = true;
        e.pressPosition = e.position;
        e.eligibleForClick = true;
        e.useDragThreshold = true;
        e.dragging = false;
        e.used = false;
        e.delta = Vector2.Zero;

        // Focus moves before the down event. A press on empty space, or on something with no
        // selectable ancestor, clears it.
        SetSelected(hit is null ? null : FindHandler<ISelectHandler>(hit));

        GameObject? press = hit is null ? null : FindHandler<IPointerDownHandler>(hit);
        if (press is not null) Execute<IPointerDownHandler>(press, static (h, d) => h.OnPointerDown(d));
        _clickTarget = hit is null ? null : FindHandler<IPointerClickHandler>(hit);
        // With no down handler the click target stands in, so it still receives the up event if it
        // handles one.
        e.pointerPress = press ?? _clickTarget;
        e.pointerDrag = hit is null ? null : FindHandler<IDragHandler>(hit);
        // Runs before any movement is judged, so the handler can turn off useDragThreshold for
        // this press.
        if (e.pointerDrag is not null) Execute<IInitializePotentialDragHandler>(e.pointerDrag, static (h, d) => h.OnInitializePotentialDrag(d));
    }

    private void PressMove()
    {
        var e = _pointer;
        if (e.pointerDrag is null || !e.pointerDrag) return;
        if (!e.dragging)
        {
            // With the default of 10, a move of (3, 4) has length 5 and stays a press, while (6,
            // 8) reaches 10 and starts the drag.
            if (e.useDragThreshold && (e.position - e.pressPosition).Length() < dragThreshold) return;
            if (!e.useDragThreshold && e.position == e.pressPosition) return;
            e.dragging = true;
            e.eligibleForClick = false;
            // A button inside a scroll view is released when the view starts to drag. Clearing
            // pointerPress keeps PressEnd from sending it a second up event.
            if (e.pointerPress is not null && e.pointerPress != e.pointerDrag)
            {
                Execute<IPointerUpHandler>(e.pointerPress, static (h, d) => h.OnPointerUp(d));
                e.pointerPress = null;
            }
            Execute<IBeginDragHandler>(e.pointerDrag, static (h, d) => h.OnBeginDrag(d));
        }
        // Checked again because the begin handler may have cleared or destroyed the target. The
        // frame that starts a drag also sends its first drag event.
        if (e.dragging && e.pointerDrag is not null && e.pointerDrag) Execute<IDragHandler>(e.pointerDrag, static (h, d) => h.OnDrag(d));
    }

    private void PressEnd(GameObject? hit)
    {
        var e = _pointer;
        _pressed = false;
        if (e.pointerPress is not null && e.pointerPress) Execute<IPointerUpHandler>(e.pointerPress, static (h, d) => h.OnPointerUp(d));
        var click = hit is null ? null : FindHandler<IPointerClickHandler>(hit);
        if (e.eligibleForClick && click is not null && click == _clickTarget)
        {
            float now = Host.Clock.UnscaledTime;
            // Clicks on one object at 1.0, 1.2 and 1.6 seconds count 1, 2 and 1, because the last
            // gap of 0.4 is not under 0.3.
            e.clickCount = click == _lastClickObject && now - _lastClickTime < 0.3f ? e.clickCount + 1 : 1;
            e.clickTime = now;
            _lastClickTime = now; _lastClickObject = click;
            Execute<IPointerClickHandler>(click, static (h, d) => h.OnPointerClick(d));
        }
        if (e.dragging)
        {
            // The drop comes before the end of the drag, so the receiver can still read
            // pointerDrag and dragging, which are reset below.
            var drop = hit is null ? null : FindHandler<IDropHandler>(hit);
            if (drop is not null) Execute<IDropHandler>(drop, static (h, d) => h.OnDrop(d));
            if (e.pointerDrag is not null && e.pointerDrag) Execute<IEndDragHandler>(e.pointerDrag, static (h, d) => h.OnEndDrag(d));
        }
        e.dragging = false;
        e.pointerPress = null;
        e.pointerDrag = null;
        _clickTarget = null;
    }

    /// <summary>Gives the keyboard focus to an object (a text field), or takes it away.</summary>
    public void SetSelected(GameObject? go)
    {
        if (go == _selected) return;
        var old = _selected;
        // The field changes before the handlers run, so both of them see the new selection; the
        // old object is told first.
        _selected = go;
        if (old) ExecuteOn<IDeselectHandler>(old!, static h => h.OnDeselect());
        if (go) ExecuteOn<ISelectHandler>(go!, static h => h.OnSelect());
    }

    // ---- handler lookup ---------------------------------------------------------------------------
    /// <summary>The nearest object from <paramref name="start"/> up its parents with a live handler of type T.</summary>
    public static GameObject? FindHandler<T>(GameObject start) where T : class, IEventSystemHandler
    {
        // The search includes the start object itself.
        for (var t = start.transform; t is not null; t = t.parent)
            if (HasHandler<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    public static bool HasHandler<T>(GameObject go) where T : class, IEventSystemHandler
    {
        // A component counts when it implements T and is a running Behaviour; a disabled one lets
        // FindHandler go on to the parent.
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i] is Behaviour { Running: true }) return true;
        return false;
    }

    /// <summary>
    /// Calls every running handler of type T on this one object and does not climb to parents. A
    /// handler that throws is logged and the next still runs.
    /// </summary>
    private void Execute<T>(GameObject go, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T h || comps[i] is not Behaviour { Running: true } b) continue;
            try { call(h, _pointer); } catch (Exception ex) { Log.Exception(ex, b); }
        }
    }

    /// <summary>
    /// The same walk for events that carry no pointer data, such as focus, text and navigation.
    /// </summary>
    private static void ExecuteOn<T>(GameObject go, Action<T> call) where T : class, IEventSystemHandler
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T h || comps[i] is not Behaviour { Running: true } b) continue;
            try { call(h); } catch (Exception ex) { Log.Exception(ex, b); }
        }
    }
}
