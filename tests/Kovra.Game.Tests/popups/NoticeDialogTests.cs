/*
 * Checks the notice dialog: which buttons each layout shows, what text it carries, and when its
 * actions run. The tests open it through the popup manager of PopupTestWorld, click its buttons
 * and step time by hand. OK and Cancel first start closing and run their action about 0.2 seconds
 * later, while the exit path runs its actions at once. The same dialog object serves again for the
 * next notice, so several tests check that nothing of the earlier one remains.
 */
using Kovra.Defines;
using Kovra.Engine;

namespace Kovra.Game.Tests;

public class NoticeDialogTests
{
    /// <summary>
    /// Shows a notice and returns the world's one dialog object. A second call returns the same
    /// object with new content, so a reference from an earlier call shows the new state.
    /// </summary>
    private static PopupNotice Open(PopupTestWorld w, PopupNotice.Param p)
    {
        w.Manager.OnShowScreen(PopupName.Notice, p, ParentPopup.Hight);
        return w.Notice;
    }

    /// <summary>
    /// Looks at the button's own active flag, not at its parents, so it can still be true after the
    /// dialog itself has been hidden. A button that is missing counts as not shown.
    /// </summary>
    private static bool Shown(Button? b) => b is not null && b.gameObject.activeSelf;

    /// <summary>
    /// isWarpPopup adds the close button to LinkTo and TwoOption but makes no difference to YesNo.
    /// None shows no button at all.
    /// </summary>
    [Theory]
    [InlineData(NoticeType.None, false, false, false, false, false)]
    [InlineData(NoticeType.YesNo, false, true, true, false, false)]
    [InlineData(NoticeType.YesNo, true, true, true, false, false)]
    [InlineData(NoticeType.LinkTo, false, false, false, true, false)]
    [InlineData(NoticeType.LinkTo, true, false, false, true, true)]
    [InlineData(NoticeType.TwoOption, false, true, true, false, false)]
    [InlineData(NoticeType.TwoOption, true, true, true, false, true)]
    public void Each_layout_shows_its_buttons(NoticeType type, bool warp, bool ok, bool cancel, bool link, bool close)
    {
        using var w = new PopupTestWorld();
        var n = Open(w, new PopupNotice.Param { NoticeType = type, isWarpPopup = warp, Title = "T", Content = "C", btnText = "Go", btnText2 = "No" });
        Assert.Equal(ok, Shown(n.btnOk));
        Assert.Equal(cancel, Shown(n.btnCancel));
        Assert.Equal(link, Shown(n.btnLinkTo));
        Assert.Equal(close, Shown(n.btnClose));
        Assert.Equal("T", n.txtTitle!.text);
        Assert.Equal("C", n.txtContent!.text);
        Assert.Equal("Go", n.txtBtnOk!.text);
        // btnText goes to both the OK and the link button, and btnText2 to Cancel. The texts are
        // set even when the layout hides the button, so these checks hold in all the cases.
        Assert.Equal("Go", n.txtBtnLinkTo!.text);
        Assert.Equal("No", n.txtBtnCancel!.text);
        // The check box belongs to update notices, and isUpdatePopup is not set here.
        Assert.False(n.checkBox!.gameObject.activeSelf);
        Assert.True(w.Paused);
    }

    [Fact]
    public void A_notice_without_a_title_shows_no_empty_title_bar()
    {
        using var w = new PopupTestWorld();
        var n = Open(w, new PopupNotice.Param { NoticeType = NoticeType.LinkTo, Content = "Locked" });
        Assert.NotNull(n.titleBar);
        Assert.False(n.titleBar!.activeSelf);
        // Remembers the top edge of the text area while there is no title, to compare with the
        // lower edge once the bar is back.
        float untitledTop = n.textArea!.offsetMax.Y;
        Open(w, new PopupNotice.Param { NoticeType = NoticeType.YesNo, Title = "Leave?", Content = "C" });
        Assert.True(n.titleBar.activeSelf);
        Assert.Equal("Leave?", n.txtTitle!.text);
        Assert.True(n.textArea.offsetMax.Y < untitledTop);     // the text makes room for the bar again
    }

    [Fact]
    public void The_cancel_look_follows_the_close_button_and_the_overlay_follows_CanOverlay()
    {
        using var w = new PopupTestWorld();
        var n = Open(w, new PopupNotice.Param { NoticeType = NoticeType.TwoOption, isWarpPopup = true, CanOverlay = false });
        var look = (Image)n.btnCancel!.targetGraphic!;
        // Index 1 is the look of Cancel beside a close button, index 0 the look without one. This
        // notice has a close button because it is a TwoOption with isWarpPopup; the YesNo below
        // has none.
        Assert.Equal(n.btnCancelSprite[1].fill, look.color);
        Assert.False(n.btnOverlay!.enabled);
        Open(w, new PopupNotice.Param { NoticeType = NoticeType.YesNo });
        Assert.Equal(n.btnCancelSprite[0].fill, look.color);
        Assert.True(n.btnOverlay.enabled);
    }

    [Fact]
    public void The_defaults_come_through_the_text_lookup()
    {
        var p = new PopupNotice.Param();
        Assert.Equal(LanguageUtils.GetLanguageValue("BTN_OK"), p.btnText);
        Assert.Equal(LanguageUtils.GetLanguageValue("BTN_CANCEL"), p.btnText2);
        Assert.Equal("", p.Title);
        Assert.Equal("", p.Content);
        Assert.True(p.CanOverlay);
        Assert.Equal(NoticeType.None, p.NoticeType);
    }

    [Fact]
    public void OK_runs_its_action_once_0_2_seconds_after_closing_starts_even_when_tapped_twice()
    {
        using var w = new PopupTestWorld();
        int ran = 0;
        bool closingWhenRun = false;
        var n = Open(w, new PopupNotice.Param { NoticeType = NoticeType.YesNo });
        // The action is set on the argument after the dialog has opened, so the dialog must read
        // it from para later and not keep an earlier copy.
        n.para!.CallBack = () => { ran++; closingWhenRun = n.IsClosing || !n.gameObject.activeSelf; };
        // Right after a show, OnClick is still set and guards the buttons; this wait lets it run
        // out, or the first click would not count.
        w.Host.StepSeconds(0.3f);

        // Two clicks and a direct call all fall into one closing, and must lead to a single run.
        n.btnOk!.Click();
        n.btnOk.Click();
        n.OnOkClick();
        Assert.Equal(0, ran);
        Assert.True(n.IsClosing);
        w.Host.StepSeconds(0.1f);
        Assert.Equal(0, ran);
        // 0.1 seconds were too early; together with these 0.15 it makes 0.25, just past the delay
        // of 0.2.
        w.Host.StepSeconds(0.15f);
        Assert.Equal(1, ran);
        Assert.True(closingWhenRun);
        w.Host.StepSeconds(1f);
        Assert.Equal(1, ran);
        Assert.False(w.Paused);
    }

    [Theory]
    [InlineData(NoticeType.TwoOption, 1)]
    [InlineData(NoticeType.YesNo, 0)]
    public void Cancel_runs_the_second_action_only_in_the_two_option_layout(NoticeType type, int expected)
    {
        using var w = new PopupTestWorld();
        int first = 0, second = 0;
        var n = Open(w, new PopupNotice.Param { NoticeType = type, CallBack = () => first++, Callback2 = () => second++ });
        w.Host.StepSeconds(0.3f);
        // Cancel closes both layouts, but in YesNo the second action is dropped even though one
        // was given. The first action belongs to OK and must not run in either.
        n.btnCancel!.Click();
        Assert.True(n.IsClosing);
        Assert.Equal(0, second);
        w.Host.StepSeconds(0.25f);
        Assert.Equal(expected, second);
        Assert.Equal(0, first);
    }

    [Fact]
    public void Exit_runs_the_overlay_action_then_the_second_at_once_without_the_guard()
    {
        using var w = new PopupTestWorld();
        var order = new List<string>();
        var n = Open(w, new PopupNotice.Param
        {
            NoticeType = NoticeType.None,
            CallbackOverlay = () => order.Add("overlay"),
            Callback2 = () => order.Add("second"),
        });
        Assert.True(n.OnClick);                   // the window of the show is still open
        // Clicked without waiting, while the guard is still set. Exit ignores it, and both actions
        // have run before Click returns, the overlay's first.
        n.btnOverlay!.Click();
        Assert.Equal(new[] { "overlay", "second" }, order);
        Assert.True(n.IsClosing);
    }

    [Fact]
    public void An_update_notice_closed_ticked_through_exit_runs_the_second_action_twice()
    {
        using var w = new PopupTestWorld();
        int second = 0;
        var n = Open(w, new PopupNotice.Param { NoticeType = NoticeType.LinkTo, isUpdatePopup = true, isWarpPopup = true, Callback2 = () => second++ });
        Assert.True(n.checkBox!.gameObject.activeSelf);
        n.checkBox.isOn = true;
        n.btnClose!.Click();
        // No time is stepped between opening and this count, so neither run waits for the delay
        // that OK and Cancel have.
        Assert.Equal(2, second);
        Assert.False(n.checkBox.gameObject.activeSelf);
    }

    [Fact]
    public void The_argument_is_kept_after_closing_until_the_next_notice()
    {
        using var w = new PopupTestWorld();
        var first = new PopupNotice.Param { Content = "one", NoticeType = NoticeType.LinkTo };
        var n = Open(w, first);
        w.Host.StepSeconds(0.3f);
        n.btnLinkTo!.Click();
        w.Host.StepSeconds(0.5f);
        Assert.False(n.gameObject.activeSelf);
        // Closing hides the dialog but does not clear para, so code that runs after closing can
        // still read it. Only the next show replaces it.
        Assert.Same(first, n.para);

        var second = new PopupNotice.Param { Content = "two" };
        Open(w, second);
        Assert.Same(second, n.para);
        Assert.Equal("two", n.txtContent!.text);
        Assert.False(Shown(n.btnLinkTo));
    }

    [Fact]
    public void A_new_notice_while_one_is_open_replaces_it_in_place()
    {
        using var w = new PopupTestWorld();
        var n = Open(w, new PopupNotice.Param { Title = "A", NoticeType = NoticeType.YesNo });
        w.Host.StepSeconds(0.3f);
        // The first notice is not closed beforehand. The show must reuse the object and also hide
        // the buttons of the earlier layout, not just add the new ones.
        Assert.Same(n, Open(w, new PopupNotice.Param { Title = "B", NoticeType = NoticeType.LinkTo }));
        Assert.Equal("B", n.txtTitle!.text);
        Assert.False(Shown(n.btnOk));
        Assert.True(Shown(n.btnLinkTo));
    }

    [Fact]
    public void OK_takes_the_heads_up_display_blocker_away()
    {
        using var w = new PopupTestWorld();
        GameObject blocker = null!;
        w.Host.World.Build(() =>
        {
            var hud = new GameObject("HUD").AddComponent<UIManager>();
            blocker = new GameObject("Blocker");
            hud.blockRaycast = blocker;
        });
        UIManager.Instance!.ToggleUI(true);
        var n = Open(w, new PopupNotice.Param { NoticeType = NoticeType.YesNo });
        w.Host.StepSeconds(0.3f);
        n.OnOkClick();
        // Checked without stepping time, so the blocker has to go within the click itself and not
        // with the delayed action.
        Assert.False(blocker.activeSelf);
    }

    [Fact]
    public void A_notice_without_its_argument_logs_and_can_still_be_left()
    {
        using var w = new PopupTestWorld();
        // Passes a string where a PopupNotice.Param is expected. The dialog opens without a usable
        // argument, logs an error naming the expected type, and shows no OK button. Exit is then
        // the way out, and it must also end the pause.
        w.Manager.OnShowScreen(PopupName.Notice, (object)"oops", ParentPopup.Hight);
        var n = w.Notice;
        Assert.Contains(w.Errors, e => e.Contains("PopupNotice.Param"));
        Assert.False(Shown(n.btnOk));
        n.OnBtnExitClick();
        w.Host.StepSeconds(0.3f);
        Assert.False(w.Paused);
    }

    [Fact]
    public void A_throwing_action_is_logged_and_the_dialog_still_closes()
    {
        using var w = new PopupTestWorld();
        var n = Open(w, new PopupNotice.Param { NoticeType = NoticeType.None, Callback2 = () => throw new InvalidOperationException("boom") });
        // The exception must not escape from this call. It ends up in the error log, and closing
        // still starts, so a failing action cannot leave the player stuck in the dialog.
        n.OnBtnExitClick();
        Assert.True(n.IsClosing);
        Assert.Contains(w.Errors, e => e.Contains("boom"));
    }
}
