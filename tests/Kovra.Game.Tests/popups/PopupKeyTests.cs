/*
 * Sends key presses through the host's input and checks which popup button answers. Open shows a
 * notice whose callbacks write "first", "second" and "overlay" into a list owned by the test, and
 * Tap sends one press and release. Joining the list gives both which callbacks ran and their
 * order. The waits matter, because a popup takes no key while it is still fading in and needs time
 * to close afterwards.
 */
using Kovra.Defines;
using Kovra.Engine;

namespace Kovra.Game.Tests;

/// <summary>Enter / gamepad A and Esc / gamepad B answer the top-most popup as a tap on its buttons would.</summary>
public class PopupKeyTests
{
    /// <summary>
    /// Not a key for Press: Tap compares against it and goes through SetBack instead.
    /// </summary>
    private const string Back = "back";

    /// <summary>
    /// Holds the key for one frame and releases it for another, so two taps in a row count as two
    /// presses and not as one long hold.
    /// </summary>
    private static void Tap(GameHost host, string key)
    {
        if (key == Back) host.Input.SetBack(true); else host.Input.Press(key);
        host.Step();
        if (key == Back) host.Input.SetBack(false); else host.Input.Release(key);
        host.Step();
    }

    /// <summary>
    /// The callbacks capture the caller's list, so it fills later, when a key is tapped. The notice
    /// goes to the high layer, above popups opened in the default one.
    /// </summary>
    private static PopupNotice Open(PopupTestWorld w, NoticeType type, bool warp, bool canOverlay, List<string> ran)
    {
        var p = new PopupNotice.Param
        {
            NoticeType = type, isWarpPopup = warp, CanOverlay = canOverlay,
            CallBack = () => ran.Add("first"), Callback2 = () => ran.Add("second"), CallbackOverlay = () => ran.Add("overlay"),
        };
        w.Manager.OnShowScreen(PopupName.Notice, p, ParentPopup.Hight);
        w.Host.StepSeconds(0.3f);   // fully shown, the double-tap guard over
        return w.Notice;
    }

    /// <summary>
    /// The last value holds the callbacks in the order they run, joined by spaces. With TwoOption,
    /// a warp popup and Back, the overlay callback runs before the second one, giving "overlay
    /// second". An empty value means the notice closes without running a callback.
    /// </summary>
    [Theory]
    [InlineData(NoticeType.YesNo, false, true, PopupKeys.ConfirmButton, "first")]
    [InlineData(NoticeType.YesNo, false, true, PopupKeys.CancelButton, "")]
    [InlineData(NoticeType.YesNo, false, true, Back, "")]
    [InlineData(NoticeType.TwoOption, false, true, Back, "second")]                 // cancel is the second option
    [InlineData(NoticeType.TwoOption, true, true, Back, "overlay second")]          // the close button wins over cancel
    [InlineData(NoticeType.TwoOption, true, true, PopupKeys.ConfirmButton, "first")]
    [InlineData(NoticeType.LinkTo, false, true, PopupKeys.ConfirmButton, "first")]
    [InlineData(NoticeType.LinkTo, true, true, PopupKeys.CancelButton, "overlay second")]
    [InlineData(NoticeType.None, false, true, Back, "overlay second")]              // only the overlay ends it
    public void A_key_presses_the_button_a_tap_would(NoticeType type, bool warp, bool canOverlay, string key, string expected)
    {
        using var w = new PopupTestWorld();
        var ran = new List<string>();
        var n = Open(w, type, warp, canOverlay, ran);
        Tap(w.Host, key);
        // Leaves time for the fade-out and the resume check that follows it, since both IsOpen and
        // the pause are checked below.
        w.Host.StepSeconds(0.6f);
        Assert.Equal(expected, string.Join(" ", ran));
        Assert.False(n.IsOpen);
        Assert.False(w.Paused);
    }

    [Theory]
    [InlineData(NoticeType.None, true, PopupKeys.ConfirmButton)]    // no main button
    [InlineData(NoticeType.None, false, Back)]                      // the overlay may not close it
    [InlineData(NoticeType.LinkTo, false, Back)]                    // a link notice without its close button
    public void A_key_without_its_button_leaves_the_popup_open(NoticeType type, bool canOverlay, string key)
    {
        using var w = new PopupTestWorld();
        var ran = new List<string>();
        var n = Open(w, type, false, canOverlay, ran);
        Tap(w.Host, key);
        // Waits as long as the closing cases do, so a notice that had wrongly begun to close would
        // no longer be shown.
        w.Host.StepSeconds(0.6f);
        Assert.Empty(ran);
        Assert.True(n.IsShow);
    }

    [Fact]
    public void Only_the_top_most_popup_answers_and_not_while_it_is_appearing()
    {
        using var w = new PopupTestWorld();
        var ran = new List<string>();
        w.Manager.OnShowScreen(PopupName.Inventory);
        var inventory = w.Popup(PopupName.Inventory);
        // Gives the popup below a main button that leaves a mark, so a key that slips past the
        // notice would show up as "lower" in the list.
        var lower = UIFactory.Button(inventory, "Lower", new Microsoft.Xna.Framework.Vector2(200, 80));
        lower.onClick.AddListener(() => ran.Add("lower"));
        inventory.keyMainButton = lower;
        var notice = Open(w, NoticeType.YesNo, false, true, ran);
        Assert.Same(notice, PopupKeys.TopPopup(w.Manager));

        Tap(w.Host, PopupKeys.ConfirmButton);
        w.Host.StepSeconds(0.6f);
        Assert.Equal("first", string.Join(" ", ran));
        Assert.True(inventory.IsShow);
        // With the notice closed, the popup below becomes the top one without being opened again.
        Assert.Same(inventory, PopupKeys.TopPopup(w.Manager));

        // the notice again: a key pressed while it fades in is not taken
        w.Manager.OnShowScreen(PopupName.Notice, new PopupNotice.Param { NoticeType = NoticeType.YesNo, CallBack = () => ran.Add("again") }, ParentPopup.Hight);
        // Tapped with no wait after the show, so the press falls inside the fade-in. The list must
        // stay as it was and the notice must remain open.
        Tap(w.Host, PopupKeys.ConfirmButton);
        w.Host.StepSeconds(0.6f);
        Assert.Equal("first", string.Join(" ", ran));
        Assert.True(notice.IsShow);

        Tap(w.Host, PopupKeys.ConfirmButton);   // now shown: the notice takes it, the popup below does not
        w.Host.StepSeconds(0.6f);
        Assert.Equal("first again", string.Join(" ", ran));
        // The notice has closed by now, so the same key reaches the Inventory button. No wait is
        // needed before the check, because the click runs within the two frames of Tap.
        Tap(w.Host, PopupKeys.ConfirmButton);
        Assert.Equal("first again lower", string.Join(" ", ran));
    }

    [Fact]
    public void The_reward_dialog_is_collected_with_the_confirm_key()
    {
        using var w = new PopupTestWorld();
        // An empty Param is enough here: the test is about the key closing the dialog, not about
        // rewards being paid.
        w.Manager.OnShowScreen(PopupName.GetItem, new PopupGetItem.Param());
        w.Host.StepSeconds(0.3f);
        var dialog = w.Popup(PopupName.GetItem);
        Assert.True(dialog.IsShow);
        Tap(w.Host, PopupKeys.ConfirmButton);
        w.Host.StepSeconds(0.6f);
        Assert.False(dialog.IsOpen);
    }
}
