/*
 * Checks the widgets the UI factory builds, by setting their properties or by sending pointer,
 * key, wheel and axis input, and then runs a whole demo scene. The widget tests share UITestKit,
 * and many add listeners that record values, so that a missing, extra or misordered event fails
 * the final comparison. Input set on the host takes effect when a frame is stepped, which is why
 * presses, axis changes and their releases are each followed by a step. The gallery test uses a
 * plain GameHost instead and looks at the log and the draw list.
 */
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Engine.Tests;

public class UIWidgetTests
{
    [Fact]
    public void Slider_clamps_rounds_and_reports_only_real_changes()
    {
        using var kit = new UITestKit();
        var s = UIFactory.Slider(kit.Canvas, new Vector2(600, 60), 0, 10, 0);
        var seen = new List<float>();
        s.onValueChanged.AddListener(seen.Add);
        s.value = 3;
        s.value = 3;
        s.value = 25;          // clamps to 10
        s.value = 12;          // still 10: no event
        s.wholeNumbers = true; // 10 stays 10
        s.value = 4.4f;        // rounds to 4
        s.value = 4.2f;        // still 4
        // Changes the value from 4 to 7 without an event, so 7 must be missing from the list.
        s.SetValueWithoutNotify(7);
        s.value = float.NaN;   // falls to the minimum
        // Nine assignments give four events: 3, then 25 clamped to 10, then 4.4 rounded to 4, then
        // NaN taken as 0. The others leave the value as it was or are silent by design.
        Assert.Equal(new[] { 3f, 10f, 4f, 0f }, seen);
    }

    [Fact]
    public void Slider_follows_a_press_and_a_drag_on_its_track()
    {
        using var kit = new UITestKit();
        var s = UIFactory.Slider(kit.Canvas, new Vector2(600, 60), 0, 100, 0);
        kit.Host.Step();
        // The handle's parent is the stretch the handle moves along, so fractions of the value are
        // measured on it and not on the whole widget.
        var track = s.handleRect!.parentRect!.WorldRect();
        // The press alone must set the value: a quarter of the way along a range of 0 to 100 is
        // 25.
        kit.Down(new Vector2(track.xMin + track.width * 0.25f, 540));
        Assert.Equal(25, s.value, 0);
        // The pointer is still held and is now 50 past the right end, so the slider must keep
        // following outside its track and stop at 100.
        kit.Host.Input.SetPointer(true, kit.Window(new Vector2(track.xMax + 50, 540)));
        kit.Host.Step();
        kit.Up(new Vector2(track.xMax + 50, 540));
        Assert.Equal(100, s.value, 3);
    }

    [Fact]
    public void Toggle_group_keeps_one_on()
    {
        using var kit = new UITestKit();
        var groupRt = UIFactory.Element("Group", kit.Canvas);
        var g = groupRt.gameObject.AddComponent<ToggleGroup>();
        var a = UIFactory.Toggle(kit.Canvas, "A", true, g);
        var b = UIFactory.Toggle(kit.Canvas, "B", false, g);
        var changes = new List<string>();
        // Both toggles log into one list, so the order between them is checked too. The listeners
        // come after creation, so A starting as on is not recorded.
        a.onValueChanged.AddListener(v => changes.Add("a" + v));
        b.onValueChanged.AddListener(v => changes.Add("b" + v));
        // Turning B on makes the group turn A off, and A's event comes before B's.
        b.isOn = true;
        Assert.False(a.isOn);
        // The group refuses this without an event: the list below holds a single "bFalse", from
        // the later attempt.
        b.isOn = false;            // the last one on stays on
        Assert.True(b.isOn);
        g.allowSwitchOff = true;
        b.isOn = false;
        Assert.False(g.AnyTogglesOn());
        Assert.Equal(new[] { "aFalse", "bTrue", "bFalse" }, changes);
        Assert.False(b.graphic!.enabled);
    }

    [Fact]
    public void Button_colours_follow_hover_press_and_disabled()
    {
        using var kit = new UITestKit();
        var b = UIFactory.Button(kit.Canvas, "Go", new Vector2(300, 100));
        // StateTint is where the colour of the current state ends up, so it is compared with the
        // entries of the button's colour set.
        var img = (Image)b.targetGraphic!;
        var centre = new Vector2(960, 540);
        kit.Move(centre);
        Assert.Equal(b.colors.highlightedColor, img.StateTint);
        kit.Down(centre);
        Assert.Equal(b.colors.pressedColor, img.StateTint);
        kit.Up(centre);
        // After the release the pointer is still over the button, so it has to leave before the
        // normal colour can be expected.
        kit.Move(new Vector2(10, 10));
        Assert.Equal(b.colors.normalColor, img.StateTint);
        // No step follows: the tint must change as soon as the flag is set.
        b.interactable = false;
        Assert.Equal(b.colors.disabledColor, img.StateTint);
    }

    [Fact]
    public void Button_listeners_can_be_removed()
    {
        using var kit = new UITestKit();
        var b = UIFactory.Button(kit.Canvas, "Go", new Vector2(300, 100));
        int n = 0;
        // Kept in a variable because removal needs the same delegate that was added; a second
        // lambda with the same body would not be equal to it.
        Action a = () => n++;
        b.onClick.AddListener(a);
        b.Click();
        b.onClick.RemoveListener(a);
        b.Click();
        // Added again so that RemoveAllListeners has something to remove. Of the three clicks only
        // the first may count.
        b.onClick.AddListener(a);
        b.onClick.RemoveAllListeners();
        b.Click();
        Assert.Equal(1, n);
    }

    [Fact]
    public void Dropdown_opens_on_top_and_picks_an_option()
    {
        using var kit = new UITestKit();
        var d = UIFactory.Dropdown(kit.Canvas, new Vector2(400, 70), "Easy", "Normal", "Hard");
        int picked = -1;
        d.onValueChanged.AddListener(v => picked = v);
        kit.Tap(new Vector2(960, 540));
        Assert.True(d.IsExpanded);
        kit.Host.Step();
        // The list hangs directly under the canvas and not under the dropdown, which is how it can
        // lie above the other elements. Items are numbered from 0, so "Item 2" is "Hard".
        var item = GameObject.Find("Canvas/Dropdown List/Item 2")!.GetComponent<RectTransform>()!.WorldRect().center;
        kit.Tap(item);
        Assert.Equal(2, picked);
        Assert.Equal("Hard", d.captionText!.text);
        Assert.False(d.IsExpanded);
        // Opens the list again so that the tap outside has something to close.
        kit.Tap(new Vector2(960, 540));
        kit.Tap(new Vector2(100, 100));   // outside closes without a change
        Assert.False(d.IsExpanded);
        Assert.Equal(2, d.value);
    }

    /// <summary>
    /// Presses a button for one frame and releases it for another, so that the next call counts as
    /// a new press. An assert after it sees the state of the release frame.
    /// </summary>
    private static void Key(UITestKit kit, string button)
    {
        kit.Host.Input.Press(button);
        kit.Host.Step();
        kit.Host.Input.Release(button);
        kit.Host.Step();
    }

    /// <summary>
    /// Tilts the axis for one frame and centres it for another. A held axis gives only one step, so
    /// the return to 0 is what lets the next call move again. Negative values move towards later
    /// options.
    /// </summary>
    private static void Arrow(UITestKit kit, float vertical)
    {
        kit.Host.Input.SetAxis("Vertical", vertical);
        kit.Host.Step();
        kit.Host.Input.SetAxis("Vertical", 0);
        kit.Host.Step();
    }

    [Fact]
    public void Dropdown_answers_the_keys_once_selected_and_takes_them_while_open()
    {
        using var kit = new UITestKit();
        var d = UIFactory.Dropdown(kit.Canvas, new Vector2(400, 70), "Easy", "Normal", "Hard");
        var picks = new List<int>();
        d.onValueChanged.AddListener(picks.Add);

        Key(kit, "Submit");                              // not selected: the keys are not its own
        Assert.False(d.IsExpanded);
        Assert.False(kit.UI.NavigationTaken);

        // Selecting gives the box the keys but does not open it.
        d.Select();
        Assert.True(d.isFocused);
        // Press and release are written out here, because the asserts between them must see the
        // frame of the press.
        kit.Host.Input.Press("Submit");
        kit.Host.Step();
        Assert.True(d.IsExpanded);
        Assert.True(kit.UI.NavigationTaken);              // the screen under it must not answer this Enter
        Assert.Equal(0, d.highlightedIndex);
        kit.Host.Input.Release("Submit");
        kit.Host.Step();

        // Five frames with the axis held move the highlight from 0 to 1 only.
        kit.Host.Input.SetAxis("Vertical", -1);           // held down: one step, not one a frame
        for (int i = 0; i < 5; i++) kit.Host.Step();
        Assert.Equal(1, d.highlightedIndex);
        kit.Host.Input.SetAxis("Vertical", 0);
        kit.Host.Step();
        Arrow(kit, -1);
        Arrow(kit, -1);                                   // the last option holds
        Assert.Equal(2, d.highlightedIndex);
        Arrow(kit, 1);
        Assert.Equal(1, d.highlightedIndex);
        Assert.Empty(picks);                              // moving the highlight chooses nothing

        Key(kit, "Submit");
        Assert.False(d.IsExpanded);
        Assert.Equal(new[] { 1 }, picks);
        Assert.Equal("Normal", d.captionText!.text);
        Assert.False(d.isFocused);                        // a pick lets go of the keys ...
        Assert.Null(kit.UI.selectedGameObject);
        Key(kit, "Submit");                               // ... so the next Enter is the screen's
        Assert.False(d.IsExpanded);
        Assert.False(kit.UI.NavigationTaken);

        d.Select();
        Key(kit, "Submit");                               // opens on the chosen option
        Assert.Equal(1, d.highlightedIndex);
        // Moves the highlight from 1 to 2, so that closing with back has a different option to
        // discard; the value must still be 1.
        Arrow(kit, -1);
        kit.Host.Input.SetBack(true);                     // back closes with nothing changed, and is taken
        kit.Host.Step();
        Assert.False(d.IsExpanded);
        Assert.True(kit.UI.NavigationTaken);
        kit.Host.Input.SetBack(false);
        kit.Host.Step();
        Assert.Equal(1, d.value);
        Assert.Single(picks);

        // Back did not take the focus away, so this shows that a box which is selected but closed
        // leaves back alone.
        kit.Host.Input.SetBack(true);                     // closed, back is left to the screen
        kit.Host.Step();
        Assert.False(kit.UI.NavigationTaken);
        kit.Host.Input.SetBack(false);
        Arrow(kit, -1);                                   // and so are the arrows
        Assert.False(kit.UI.NavigationTaken);
        Assert.False(d.IsExpanded);
    }

    [Fact]
    public void Dropdown_opened_by_a_tap_follows_the_keys_and_a_disabled_one_ignores_them()
    {
        using var kit = new UITestKit();
        var d = UIFactory.Dropdown(kit.Canvas, new Vector2(400, 70), "Easy", "Normal", "Hard");
        // One tap both opens the list and gives the box the keys; no Select call is needed.
        kit.Tap(new Vector2(960, 540));
        Assert.True(d.IsExpanded);
        Assert.True(d.isFocused);
        Arrow(kit, -1);
        Arrow(kit, -1);
        // The highlight stands on 2 by now, yet the value stays 0 because only a pick changes it.
        Key(kit, "Cancel");                               // the gamepad's back closes it too
        Assert.False(d.IsExpanded);
        Assert.Equal(0, d.value);
        // No Select call comes before this, so the list can open only if the box kept the focus
        // through Cancel. Two arrows then take the highlight from 0 to 2.
        Key(kit, "Submit");                               // back chose nothing: the box still has the keys
        Arrow(kit, -1);
        Arrow(kit, -1);
        Key(kit, "Submit");
        Assert.Equal(2, d.value);
        Assert.Null(kit.UI.selectedGameObject);           // the pick let them go

        kit.Tap(new Vector2(960, 540));                   // a tapped pick lets them go too
        var item = GameObject.Find("Canvas/Dropdown List/Item 1")!.GetComponent<RectTransform>()!.WorldRect().center;
        kit.Tap(item);
        Assert.Equal(1, d.value);
        Assert.Null(kit.UI.selectedGameObject);

        d.interactable = false;
        Key(kit, "Submit");
        Assert.False(d.IsExpanded);
        Assert.False(kit.UI.NavigationTaken);
        d.interactable = true;
        // The last pick released the keys, so the box must be selected again before Submit can
        // open it.
        d.Select();
        Key(kit, "Submit");
        Assert.True(d.IsExpanded);
        // The list has to be open at this point, or closing it by hiding the box would not be
        // tested.
        d.gameObject.SetActive(false);                    // hiding the box closes its list and lets the keys go
        kit.Host.Step();
        Assert.False(d.IsExpanded);
        Assert.Null(kit.UI.selectedGameObject);
    }

    [Fact]
    public void Scroll_view_wheel_clamps_and_normalized_position_round_trips()
    {
        using var kit = new UITestKit();
        var sr = UIFactory.ScrollView(kit.Canvas, new Vector2(600, 500), out var content);
        sr.movementType = ScrollRect.MovementType.Clamped;
        // 1500 high in a 500 high view leaves 1000 to scroll, which is where the expected
        // positions below come from.
        content.sizeDelta = new Vector2(0, 1500);
        kit.Host.Step();
        // 1 means the top of the content and 0 the bottom.
        Assert.Equal(1f, sr.verticalNormalizedPosition, 3);
        // The wheel acts on what is under the pointer, so the pointer is moved over the view
        // first.
        kit.Host.Input.MovePointer(kit.Window(new Vector2(960, 540)));
        kit.Host.Input.AddWheel(-2);
        kit.Host.Step();
        Assert.Equal(2 * sr.scrollSensitivity, content.anchoredPosition.Y, 2);
        // Far more than is needed to get back to the top; clamped movement must stop at exactly 0
        // and not run past it.
        kit.Host.Input.AddWheel(100);
        kit.Host.Step();
        Assert.Equal(0, content.anchoredPosition.Y, 2);
        sr.verticalNormalizedPosition = 0;
        Assert.Equal(1000, content.anchoredPosition.Y, 1);
        sr.normalizedPosition = new Vector2(0, 0.5f);
        Assert.Equal(0.5f, sr.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void Scroll_view_keeps_moving_after_a_flick_and_stops_on_request()
    {
        using var kit = new UITestKit();
        var sr = UIFactory.ScrollView(kit.Canvas, new Vector2(600, 500), out var content);
        // Tall enough, with 4500 to scroll, that the flick does not run into the end and stop by
        // itself.
        content.sizeDelta = new Vector2(0, 5000);
        kit.Host.Step();
        kit.Drag(new Vector2(960, 400), new Vector2(960, 600), 4);
        // Taken after the release, so movement beyond it can come only from the remaining speed
        // and not from the pointer.
        float released = content.anchoredPosition.Y;
        kit.Host.StepFrames(5);
        Assert.True(content.anchoredPosition.Y > released + 5);
        sr.StopMovement();
        float stopped = content.anchoredPosition.Y;
        kit.Host.StepFrames(5);
        Assert.Equal(stopped, content.anchoredPosition.Y, 2);
    }

    [Fact]
    public void Joystick_gives_a_horizontal_value_and_resets_on_release()
    {
        using var kit = new UITestKit();
        var j = UIFactory.Joystick(kit.Canvas, 200);
        kit.Down(new Vector2(960, 540));
        // The stick is 200 wide, so full tilt is 100 from its centre: 50 to the right gives 0.5.
        kit.Host.Input.SetPointer(true, kit.Window(new Vector2(1010, 540)));
        kit.Host.Step();
        Assert.Equal(0.5f, j.Horizontal, 2);
        // 440 from the centre is far past full tilt, so the value is held at 1.
        kit.Host.Input.SetPointer(true, kit.Window(new Vector2(1400, 540)));
        kit.Host.Step();
        Assert.Equal(1f, j.Horizontal, 2);
        kit.Up(new Vector2(1400, 540));
        Assert.Equal(0f, j.Horizontal);
        j.Hide();
        Assert.False(j.IsShown);
    }
}

/// <summary>
/// Runs the demo scene through a real host, to catch faults that show up only when many widgets
/// build, update and draw together.
/// </summary>
public class UIGalleryTests
{
    [Fact]
    public void Gallery_builds_runs_and_draws_without_errors()
    {
        using var host = new GameHost(new HostOptions { ScreenWidth = 1280, ScreenHeight = 720 });
        var errors = new List<string>();
        // Added before the scene is loaded, so warnings and errors raised while it is being built
        // are collected too.
        Log.AddSink((level, m) => { if (level >= LogLevel.Warning) errors.Add(m); });
        // Makes the demo scenes in the UI module's assembly known to the host; LoadNow then finds
        // the gallery by its name.
        DemoSceneAttribute.RegisterAll(host.Scenes, typeof(UIModule).Assembly);
        host.Scenes.LoadNow("UIGallery");
        host.StepFrames(3);
        var ui = host.GetModule<UIModule>();
        // Held for two frames and then released at the same point, so whatever lies in the middle
        // gets a full press.
        host.Input.SetPointer(true, ui.ReferenceToWindow(new Vector2(960, 540)));
        host.StepFrames(2);
        host.Input.SetPointer(false, ui.ReferenceToWindow(new Vector2(960, 540)));
        // Leaves time for anything in the scene that runs over several seconds to log a problem.
        host.StepSeconds(6);
        Assert.Empty(errors);
        int text = 0, clips = 0;
        foreach (var c in host.DrawList.Items)
        {
            // A scene of UI alone must not put anything in another draw space.
            Assert.Equal(DrawSpace.Screen, c.Space);
            if (c.Shape == DrawShape.Text) text++;
            if (c.Shape == DrawShape.ClipPush) clips++;
        }
        // Lower bounds and not exact counts, so the gallery can gain widgets without breaking the
        // test. They guard against a scene that logs no error but draws almost nothing.
        Assert.True(text > 20);
        Assert.True(clips >= 2);
    }
}
