/*
 * Checks how pointer and key input reaches UI elements: which element gets a tap, what blocks it,
 * and how hover, drag and text entry behave. Each test builds its elements on a fresh UITestKit,
 * sends input in reference coordinates, then reads the names an EventProbe recorded or the
 * counters its own listeners changed. Typed characters are only queued until a Host.Step runs, so
 * tests that type must step before they assert. Elements overlap on purpose in many tests, and the
 * order in which they are created then decides which one is on top.
 */
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Engine.Tests;

public class UIEventTests
{
    /// <summary>
    /// The middle of the 1920 by 1080 reference space. Fields and buttons the factory makes without
    /// a position are hit by taps here too.
    /// </summary>
    private static readonly Vector2 Centre = new(960, 540);

    [Fact]
    public void Tap_reaches_the_top_most_target_and_bubbles_to_its_parent()
    {
        using var kit = new UITestKit();
        var back = kit.Box("Back", Centre, new Vector2(400, 400));
        var backProbe = back.gameObject.AddComponent<EventProbe>();
        // Front is added after Back on the same canvas, so it lies above it. The two are siblings,
        // so a click on Front has no path up to Back.
        var front = kit.Box("Front", Centre, new Vector2(200, 200));
        var frontProbe = front.gameObject.AddComponent<EventProbe>();
        // a child with no handlers bubbles to its parent's button
        var button = kit.Box("Button", new Vector2(1400, 540), new Vector2(200, 100)).gameObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // With raycastTarget on, the label itself is what the pointer hits. With it off the tap
        // would land on the button's own graphic and prove nothing about bubbling.
        UIFactory.FillLabel(button, "OK", 30, Color.Black).raycastTarget = true;

        kit.Tap(Centre);
        kit.Tap(new Vector2(1400, 540));

        Assert.Contains("click", frontProbe.Events);
        Assert.DoesNotContain("click", backProbe.Events);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// None is the control case. The two hole cases share the same overlay and differ only in where
    /// its opening lies.
    /// </summary>
    public enum Blocker { None, GroupNoRaycasts, RaycastTargetOff, FullScreenBlocker, HoleOverTarget, HoleElsewhere }

    [Theory]
    [InlineData(Blocker.None, true)]
    [InlineData(Blocker.GroupNoRaycasts, false)]
    [InlineData(Blocker.RaycastTargetOff, false)]
    [InlineData(Blocker.FullScreenBlocker, false)]
    [InlineData(Blocker.HoleOverTarget, true)]
    [InlineData(Blocker.HoleElsewhere, false)]
    public void Blocking_rules_decide_who_gets_the_tap(Blocker blocker, bool targetClicked)
    {
        using var kit = new UITestKit();
        var target = kit.Box("Target", Centre, new Vector2(200, 200));
        var probe = target.gameObject.AddComponent<EventProbe>();
        // None has no case here, so the target stays plain and must be clicked.
        switch (blocker)
        {
            case Blocker.GroupNoRaycasts:
                target.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
                break;
            case Blocker.RaycastTargetOff:
                target.raycastTarget = false;
                break;
            case Blocker.FullScreenBlocker:
                // The image is fully transparent and still has to stop the tap: blocking depends
                // on being a raycast target, not on being visible. It is created after the target,
                // so it lies above it.
                var full = UIFactory.Image(kit.Canvas, "Blocker", Vector2.Zero, Color.Transparent);
                full.rectTransform.SetFullScreen();
                break;
            case Blocker.HoleOverTarget:
            case Blocker.HoleElsewhere:
                var holeGo = UIFactory.Element("Hole", kit.Canvas);
                holeGo.SetFullScreen();
                var hole = holeGo.gameObject.AddComponent<HoleOverlay>();
                // Brings the rectangles up to date before the hole is placed from the target's
                // own.
                Canvas.ForceUpdateCanvases();
                // Over the target the opening lets the tap at (960, 540) through. The other
                // opening, 100 by 100 at (200, 200), is far from that point, so the overlay takes
                // the tap.
                if (blocker == Blocker.HoleOverTarget) hole.FocusOn(target.rectTransform, 10);
                else hole.FocusAt(new Vector2(200, 200), new Vector2(100, 100));
                break;
        }
        kit.Tap(Centre);
        Assert.Equal(targetClicked, probe.Events.Contains("click"));
    }

    [Fact]
    public void A_group_with_raycasts_off_lets_the_tap_through_to_what_is_below()
    {
        using var kit = new UITestKit();
        var below = kit.Box("Below", Centre, new Vector2(400, 400)).gameObject.AddComponent<EventProbe>();
        var overlay = kit.Box("Overlay", Centre, new Vector2(400, 400));
        // The theory above shows that such a group gets no click itself. Here a second element
        // underneath shows that the tap carries on and is not swallowed.
        overlay.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        kit.Tap(Centre);
        Assert.Contains("click", below.Events);
    }

    [Fact]
    public void An_element_scaled_to_nothing_catches_no_touch()
    {
        using var kit = new UITestKit();
        var below = kit.Box("Below", Centre, new Vector2(400, 400)).gameObject.AddComponent<EventProbe>();
        var hidden = kit.Box("Hidden", Centre, new Vector2(400, 400));
        // The size is still 400 by 400, but a zero scale leaves no area to hit, so the element
        // does not block although it was created last.
        hidden.transform.localScale = Vector3.Zero;
        kit.Tap(Centre);
        Assert.Contains("click", below.Events);
    }

    [Fact]
    public void Higher_canvas_order_is_on_top_for_touches()
    {
        using var kit = new UITestKit();
        var low = kit.Box("Low", Centre, new Vector2(300, 300)).gameObject.AddComponent<EventProbe>();
        var top = UIFactory.Canvas("Popup", 10);
        var high = kit.Box("High", Centre, new Vector2(300, 300), top).gameObject.AddComponent<EventProbe>();
        // 20 against the popup's 10. The order is changed after both canvases and their boxes
        // exist, so the tap must go by the current value and not by which canvas was made last.
        kit.Canvas.sortingOrder = 20;   // now the first canvas is above
        kit.Tap(Centre);
        Assert.Contains("click", low.Events);
        Assert.DoesNotContain("click", high.Events);
    }

    [Fact]
    public void Hover_enter_and_exit_without_pressing()
    {
        using var kit = new UITestKit();
        var probe = kit.Box("Box", Centre, new Vector2(200, 200)).gameObject.AddComponent<EventProbe>();
        // Starting outside the box makes the next move the one that causes the enter.
        kit.Move(new Vector2(100, 100));
        kit.Move(Centre);
        // Ten units to the side is still inside the 200 wide box, so this must not add a second
        // enter.
        kit.Move(Centre + new Vector2(10, 0));
        kit.Move(new Vector2(100, 100));
        // The exact list also rules out a press or a click caused by movement alone.
        Assert.Equal(new[] { "enter", "exit" }, probe.Events);
    }

    [Fact]
    public void Drag_and_drop_reaches_the_slot_under_the_pointer_once_the_dragged_view_stops_blocking()
    {
        using var kit = new UITestKit();
        var slot = kit.Box("Slot", new Vector2(1400, 540), new Vector2(200, 200)).gameObject.AddComponent<EventProbe>();
        var item = kit.Box("Item", new Vector2(500, 540), new Vector2(200, 200));
        var itemProbe = item.gameObject.AddComponent<EventProbe>();
        var follower = item.gameObject.AddComponent<FollowWhileDragging>();

        kit.Drag(new Vector2(500, 540), new Vector2(1400, 540));

        // Enter and exit are left out because the item's hover changes when it stops blocking
        // under the pointer. What remains fixes the order: the release is reported before the end
        // of the drag.
        Assert.Equal(new[] { "down", "begin", "drag", "up", "end" }, itemProbe.Events.Where(e => e is not ("enter" or "exit")).ToArray());
        // Enter is kept here: the slot is hovered before it receives the drop, which needs the
        // item out of the way.
        Assert.Equal(new[] { "enter", "drop" }, slot.Events.Where(e => e != "exit").ToArray());
        Assert.Same(item.gameObject, slot.DroppedFrom);
        Assert.DoesNotContain("click", itemProbe.Events);
        // OnEndDrag has run and turned blocking back on, so the item can be picked up again.
        Assert.True(follower.Group!.blocksRaycasts);
    }

    [Fact]
    public void A_drag_over_a_button_inside_a_scroll_view_cancels_its_click()
    {
        using var kit = new UITestKit();
        var sr = UIFactory.ScrollView(kit.Canvas, new Vector2(600, 600), out var content);
        // 2000 high in a 600 high view leaves 1400 to scroll, far more than the drag below uses.
        content.sizeDelta = new Vector2(0, 2000);
        var b = UIFactory.Button(content, "Row", new Vector2(500, 100));
        // Pins the row to the top middle of the content, 20 below its edge, so it is in view
        // before any scrolling.
        b.rectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(500, 100));
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        kit.Host.Step();
        var at = b.rectTransform.WorldRect().center;
        // A plain tap comes first to show that the button works. Otherwise an unchanged count
        // after the drag would prove nothing.
        kit.Tap(at);
        Assert.Equal(1, clicks);
        kit.Drag(at, at + new Vector2(0, 200));
        Assert.Equal(1, clicks);
        // The same movement that cancelled the click must have scrolled the content. The drag is
        // 200 long, so 50 is a loose floor.
        Assert.True(content.anchoredPosition.Y > 50);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_rest_still_run()
    {
        using var kit = new UITestKit();
        var logs = new List<string>();
        Log.AddSink((_, m) => logs.Add(m));
        var b = kit.Box("B", Centre, new Vector2(200, 200)).gameObject.AddComponent<Button>();
        int after = 0;
        // The throwing listener has to be added first: the counter after it moves only if the
        // exception is caught around the single listener and not around the whole list.
        b.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        b.onClick.AddListener(() => after++);
        kit.Tap(Centre);
        Assert.Equal(1, after);
        Assert.Contains(logs, l => l.Contains("boom"));
    }

    [Fact]
    public void A_disabled_button_or_a_non_interactable_group_gives_no_click_but_still_blocks()
    {
        using var kit = new UITestKit();
        var below = kit.Box("Below", Centre, new Vector2(400, 400)).gameObject.AddComponent<EventProbe>();
        var b = UIFactory.Button(kit.Canvas, "B", new Vector2(200, 200));
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        // First the button's own flag refuses the click, then a CanvasGroup does.
        b.interactable = false;
        kit.Tap(Centre);
        // The button's own flag is restored so that only the group can refuse the second tap.
        b.interactable = true;
        b.gameObject.AddComponent<CanvasGroup>().interactable = false;
        kit.Tap(Centre);
        Assert.Equal(0, clicks);
        // The button's own flag is true here, so the Disabled state comes from the group.
        Assert.Equal(SelectionState.Disabled, b.currentState);
        Assert.DoesNotContain("click", below.Events);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(1000, 1000)]   // letterboxed top and bottom
    [InlineData(2560, 1080)]   // pillarboxed left and right
    public void Window_points_map_through_the_letterbox(int w, int h)
    {
        // The picture keeps its 16:9 shape inside the window. In 1000 by 1000 it is 1000 by 562.5
        // with bars of 218.75 above and below; in 2560 by 1080 it is 1920 wide with bars of 320 at
        // each side.
        using var kit = new UITestKit(w, h);
        var probe = kit.Box("Corner", new Vector2(100, 980), new Vector2(100, 100)).gameObject.AddComponent<EventProbe>();
        var ui = kit.UI;
        // There and back must give the same point, to three decimals, as both conversions use
        // floats.
        var back = ui.WindowToReference(ui.ReferenceToWindow(new Vector2(123, 456)));
        Assert.Equal(123, back.X, 3);
        Assert.Equal(456, back.Y, 3);
        // A point near a corner shows up a wrong scale or bar offset that a tap in the middle
        // would hide.
        kit.Tap(new Vector2(100, 980));
        Assert.Contains("click", probe.Events);
    }

    [Fact]
    public void Typed_characters_go_to_the_focused_field_and_enter_submits()
    {
        using var kit = new UITestKit();
        var f = UIFactory.InputField(kit.Canvas, new Vector2(500, 80), "Name");
        f.characterLimit = 5;
        string? submitted = null, ended = null;
        f.onSubmit.AddListener(s => submitted = s);
        f.onEndEdit.AddListener(s => ended = s);
        // Nothing has focus yet, so these characters must be lost. The step consumes them before
        // the tap, or the field could receive them once focused.
        foreach (var c in "ignored") kit.Host.Input.TypeChar(c);
        kit.Host.Step();
        Assert.Equal("", f.text);
        kit.Tap(Centre);
        Assert.True(f.isFocused);
        // With a limit of 5, "Kovra" fills the field, "!" and "x" are refused, the backspace
        // removes the "a" and "Q" takes its place: "KovrQ". All arrive in one step, so their order
        // must be kept.
        foreach (var c in "Kovra!x\bQ") kit.Host.Input.TypeChar(c);
        kit.Host.Step();
        Assert.Equal("KovrQ", f.text);
        // Enter raises both events with the same text and gives up the focus.
        kit.Host.Input.TypeChar('\r');
        kit.Host.Step();
        Assert.Equal("KovrQ", submitted);
        Assert.Equal("KovrQ", ended);
        Assert.False(f.isFocused);
    }

    [Theory]
    [InlineData("Kai", false, "Kai")]              // the first letter replaces the marked suggestion
    [InlineData("\b", false, "")]                  // backspace clears it
    [InlineData("\bKa", false, "Ka")]
    [InlineData("", false, "Player97952")]         // nothing typed keeps it
    [InlineData("\r", false, "Player97952")]       // Enter submits it unchanged
    [InlineData("!Kai", false, "Kai")]             // a refused character leaves the mark alone
    [InlineData("Kai", true, "Player97952Kai")]    // a click into the field drops the mark, the caret at the end
    [InlineData("\b", true, "Player9795")]
    public void A_marked_suggestion_is_replaced_by_typing(string typed, bool clickFirst, string expected)
    {
        using var kit = new UITestKit();
        var f = UIFactory.InputField(kit.Canvas, new Vector2(500, 80));
        // The suggestion has 11 characters and the longest result 14, so the limit plays no part
        // in the cases.
        f.characterLimit = 20;
        // This is what makes "!" a refused character in the cases above.
        f.contentType = InputField.ContentType.Alphanumeric;
        f.SetTextWithoutNotify("Player97952");
        f.ActivateInputField();
        f.SelectAll();
        kit.Host.Step();
        Assert.True(f.isAllSelected);
        // The mark and the caret exclude each other: while everything is selected, the caret is
        // hidden.
        Assert.True(f.selection!.enabled);
        Assert.False(f.caret!.enabled);
        if (clickFirst) kit.Tap(Centre);
        Assert.Equal(!clickFirst, f.isAllSelected);
        foreach (var c in typed) kit.Host.Input.TypeChar(c);
        kit.Host.Step();
        Assert.Equal(expected, f.text);
        // The mark survives only when nothing was typed and no click came first. Enter drops it
        // too, although the text stays.
        Assert.Equal(typed.Length == 0 && !clickFirst, f.isAllSelected);
        Assert.Equal(f.isAllSelected && f.isFocused, f.selection.enabled);
    }

    [Fact]
    public void Tapping_elsewhere_ends_editing()
    {
        using var kit = new UITestKit();
        var f = UIFactory.InputField(kit.Canvas, new Vector2(500, 80));
        int ends = 0;
        f.onEndEdit.AddListener(_ => ends++);
        kit.Tap(Centre);
        // Nothing lies at (50, 50), so a tap on empty space is enough to end editing, once, and to
        // clear the selection.
        kit.Tap(new Vector2(50, 50));
        Assert.Equal(1, ends);
        Assert.Null(kit.UI.selectedGameObject);
    }
}

/// <summary>A dragged view that follows the pointer and stops blocking while dragged, as inventory items do.</summary>
internal sealed class FollowWhileDragging : MonoBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Null until Awake has added the group; the drag handlers rely on that.
    /// </summary>
    public CanvasGroup? Group;
    protected internal override void Awake() { Group = gameObject.AddComponent<CanvasGroup>(); }
    /// <summary>
    /// Without this the item, which stays under the pointer, would be hit instead of the slot and
    /// the drop would not reach it.
    /// </summary>
    public void OnBeginDrag(PointerEventData e) => Group!.blocksRaycasts = false;
    /// <summary>
    /// Uses the pointer position directly as the anchored position, so it suits only an item whose
    /// anchored coordinates match the pointer's.
    /// </summary>
    public void OnDrag(PointerEventData e) => GetComponent<RectTransform>()!.anchoredPosition = e.position;
    public void OnEndDrag(PointerEventData e) => Group!.blocksRaycasts = true;
}
