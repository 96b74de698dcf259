/*
 * Checks how the popup manager opens, stacks, records and closes popups, and how that drives the
 * pause. Opening pauses the game and notes the popup in CurrentPopup or HightPopup, depending on
 * the layer asked for; the game runs again once a resume check finds no popup open or fading. The
 * records and the open state are separate, so a popup may be open without being recorded, or
 * recorded after it has closed. Fading popups need stepped time to finish, while Mail shows and
 * hides at once. Other tests cover failed creation, the gold and gem bar, the home panels and the
 * toast.
 */
using Kovra.Defines;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

public class PopupManagerTests
{
    [Fact]
    public void Default_layer_popups_stack_and_the_game_resumes_only_after_the_last_has_closed()
    {
        using var w = new PopupTestWorld();
        w.Manager.OnShowScreen(PopupName.Inventory, ParentPopup.Default);
        w.Host.StepSeconds(0.3f);
        w.Manager.OnShowScreen(PopupName.Setting, ParentPopup.Default);
        w.Host.StepSeconds(0.3f);

        var a = w.Popup(PopupName.Inventory);
        var b = w.Popup(PopupName.Setting);
        Assert.True(a.IsShow);
        Assert.True(b.IsShow);
        Assert.Equal(PopupName.Setting, w.Manager.CurrentPopup);
        Assert.Same(w.Manager.DefaultParent, a.transform.parent);
        // Both popups share one parent, and the newer one must come later among its children.
        Assert.True(b.transform.GetSiblingIndex() > a.transform.GetSiblingIndex());
        Assert.True(w.Paused);

        b.OnCloseScreen();                        // its own button: the record stays
        w.Host.StepSeconds(0.3f);
        Assert.False(b.gameObject.activeSelf);
        Assert.True(a.IsShow);
        Assert.True(w.Paused);
        Assert.Equal(PopupName.Setting, w.Manager.CurrentPopup);

        // Closes the popup that is not the recorded one, since the record still names Setting.
        // Closing by name does not depend on the record.
        w.Manager.OnCloseScreen(PopupName.Inventory);
        // At 0.1 s the fade-out is under way and still holds the pause; at 0.3 s in all it is done
        // and the game runs.
        w.Host.StepSeconds(0.1f);
        Assert.True(a.IsClosing);
        Assert.True(w.Paused);                     // still fading out
        w.Host.StepSeconds(0.2f);
        Assert.False(a.gameObject.activeSelf);
        Assert.False(w.Paused);
        Assert.False(w.Config.IsPause);
    }

    [Fact]
    public void A_popup_fading_in_keeps_the_game_paused()
    {
        using var w = new PopupTestWorld();
        w.Manager.OnShowScreen(PopupName.Inventory);
        var a = w.Popup(PopupName.Inventory);
        Assert.True(a.IsShowing);
        Assert.False(a.IsShow);
        // Calls the resume check by hand in the middle of the fade-in. IsShow is still false then,
        // so the check must count IsShowing as open too, or the game would start running behind
        // the popup.
        w.Manager.CheckResumeGame();
        Assert.True(w.Paused);
        Assert.True(w.Manager.IsPopupShowing(PopupName.Inventory));
        w.Host.StepSeconds(0.3f);
        Assert.True(a.IsShow);
        Assert.False(a.IsShowing);
        Assert.Equal(1f, a._canvasGroup!.alpha);
        Assert.Equal(Vector3.One, a.transform.localScale);
    }

    [Fact]
    public void An_instant_popup_resumes_the_game_0_3_seconds_after_hiding_unless_shown_again()
    {
        using var w = new PopupTestWorld();
        w.Manager.OnShowScreen(PopupName.Mail);
        var p = w.Popup(PopupName.Mail);
        // No step comes before this check, because Mail has no fade: it is shown at once and
        // inactive as soon as it is closed.
        Assert.True(p.IsShow);
        w.Manager.OnCloseScreen(PopupName.Mail);
        Assert.False(p.gameObject.activeSelf);
        // The resume alone is delayed. At 0.2 s the pause still holds, and at 0.35 s in all it has
        // been lifted.
        w.Host.StepSeconds(0.2f);
        Assert.True(w.Paused);
        w.Host.StepSeconds(0.15f);
        Assert.False(w.Paused);

        w.Manager.OnShowScreen(PopupName.Mail);
        w.Manager.OnCloseScreen(PopupName.Mail);
        w.Host.StepSeconds(0.1f);
        w.Manager.OnShowScreen(PopupName.Mail);     // back within the 0.3 s
        // The check left over from the close falls due during this wait, 0.3 s after the close,
        // and must not resume the game while the popup is open again.
        w.Host.StepSeconds(0.5f);
        Assert.True(p.IsShow);
        Assert.True(w.Paused);
    }

    [Fact]
    public void Reopening_an_open_popup_restarts_its_fade_and_during_fade_out_cancels_the_close()
    {
        using var w = new PopupTestWorld();
        w.Manager.OnShowScreen(PopupName.Inventory, (object)"first");
        w.Host.StepSeconds(0.3f);
        var a = w.Popup(PopupName.Inventory);
        w.Manager.OnShowScreen(PopupName.Inventory, (object)"again");
        // Read before time moves, so these are the starting values of a fade: alpha 0.5 and scale
        // 0.8, not the full values the popup had a moment ago.
        Assert.True(a.IsShowing);
        Assert.Equal(0.5f, a._canvasGroup!.alpha);
        Assert.Equal(new Vector3(0.8f), a.transform.localScale);

        w.Host.StepSeconds(0.3f);
        w.Manager.OnCloseScreen(PopupName.Inventory);
        w.Host.StepSeconds(0.1f);
        w.Manager.OnShowScreen(PopupName.Inventory);
        Assert.False(a.IsClosing);
        Assert.True(w.Manager.IsPopupShowing(PopupName.Inventory));
        // Long enough for both the rest of the cancelled fade-out and the new fade-in, so a close
        // that was still running would have switched the object off by now.
        w.Host.StepSeconds(0.5f);
        Assert.True(a.IsShow);
        Assert.True(a.gameObject.activeSelf);
        Assert.True(w.Paused);
    }

    [Fact]
    public void The_array_form_skips_the_hook_of_an_open_popup_but_still_pauses_and_records()
    {
        using var w = new PopupTestWorld();
        var args = new object[] { 1 };
        w.Manager.OnShowScreen(PopupName.Dialog, args, ParentPopup.Default);
        var p = (CountingPopup)w.Popup(PopupName.Dialog);
        Assert.Equal(1, p.Inits);
        Assert.Equal(1, p.ArrayShows);
        w.Host.StepSeconds(0.3f);

        // Clears the record and the pause by hand, so the second call has to set both again. The
        // unchanged ArrayShows then shows that only the popup's hook was skipped.
        w.Manager.CurrentPopup = PopupName.None;
        w.Config.PauseGame(false);
        w.Manager.OnShowScreen(PopupName.Dialog, args, ParentPopup.Default);
        Assert.Equal(1, p.ArrayShows);
        Assert.Equal(PopupName.Dialog, w.Manager.CurrentPopup);
        Assert.True(w.Paused);

        // The form with a single argument runs its hook even though the popup is already open,
        // unlike the array form above.
        w.Manager.OnShowScreen(PopupName.Dialog, (object)"x", ParentPopup.Default);
        Assert.Equal(1, p.ArgShows);
        Assert.Equal(1, p.Inits);                  // created once, reused
    }

    [Theory]
    [InlineData("Test/NoSuchPopup")]
    [InlineData("")]
    public void A_popup_that_cannot_be_created_logs_and_leaves_the_game_running(string path)
    {
        using var w = new PopupTestWorld();
        // Replaces the path in the manager's own table, so the failure happens when the popup is
        // created and not because its name is unknown.
        w.Manager._scrDictionary[PopupName.Garden] = path;
        w.Manager.OnShowScreen(PopupName.Garden, ParentPopup.Default);
        // A failed open must leave nothing behind. If the game paused or the record were set
        // before creation succeeded, no popup would exist whose closing could undo it.
        Assert.False(w.Paused);
        Assert.Equal(PopupName.None, w.Manager.CurrentPopup);
        Assert.False(w.Manager.IsPopupShowing(PopupName.Garden));
        Assert.Null(w.Manager.GetPopup(PopupName.Garden));
        Assert.NotEmpty(w.Errors);
    }

    [Fact]
    public void A_popup_without_a_path_and_a_template_without_a_popup_are_refused()
    {
        using var w = new PopupTestWorld();
        // This template makes an object with a RectTransform but no popup component, so there is
        // something to create and nothing to open.
        Resources.RegisterTemplate("UI/Test/Bare", go => go.AddComponent<RectTransform>());
        w.Manager._scrDictionary[PopupName.Pack] = "Test/Bare";
        w.Manager.OnShowScreen(PopupName.Pack, (object)1, ParentPopup.Hight);
        // every named screen of the game has its template now; a name from outside the list has none
        w.Manager.OnShowScreen((PopupName)99, ParentPopup.Default);
        w.Manager.OnShowScreen(PopupName.None, ParentPopup.Default);
        Assert.False(w.Paused);
        Assert.Equal(PopupName.None, w.Manager.HightPopup);
        // Three opens are refused for different reasons (Pack, the number 99 and None), and
        // together they log three errors.
        Assert.Equal(3, w.Errors.Count());
    }

    [Fact]
    public void The_first_layer_decides_the_container_and_only_a_close_by_name_clears_the_high_record()
    {
        using var w = new PopupTestWorld();
        w.Manager.OnShowScreen(PopupName.Menu, ParentPopup.Hight);
        var p = w.Popup(PopupName.Menu);
        Assert.Same(w.Manager._highParent, p.transform.parent);
        Assert.Equal(PopupName.Menu, w.Manager.HightPopup);

        // Closes through the popup itself, which bypasses the manager's record, so HightPopup
        // still names Menu after the fade-out.
        p.OnCloseScreen();
        w.Host.StepSeconds(0.3f);
        Assert.Equal(PopupName.Menu, w.Manager.HightPopup);

        // Opened again for the other layer, the existing popup keeps its first container. The
        // layer only decides which record is written this time.
        w.Manager.OnShowScreen(PopupName.Menu, ParentPopup.Default);
        Assert.Same(w.Manager._highParent, p.transform.parent);
        Assert.Equal(PopupName.Menu, w.Manager.CurrentPopup);

        w.Manager.OnShowScreen(PopupName.Inventory, ParentPopup.Hight);
        w.Manager.OnCloseScreen(PopupName.Inventory);
        // Checked without a step: a close by name clears the high record at once, before any
        // fade-out could end.
        Assert.Equal(PopupName.None, w.Manager.HightPopup);
    }

    [Fact]
    public void Close_all_spares_an_unrecorded_popup_still_fading_in_and_the_last_fade_out_resumes()
    {
        using var w = new PopupTestWorld();
        w.Manager.OnShowScreen(PopupName.Inventory);
        w.Host.StepSeconds(0.3f);
        w.Manager.OnShowScreen(PopupName.Setting);
        w.Host.StepSeconds(0.3f);
        w.Manager.OnShowScreen(PopupName.Menu, ParentPopup.Hight);
        w.Host.StepSeconds(0.3f);
        // Mail is shown at once and then loses its record to Dialog, so it stands for a popup that
        // is fully shown but unrecorded. Close all must still close it.
        w.Manager.OnShowScreen(PopupName.Mail);
        w.Manager.OnShowScreen(PopupName.Dialog, (object)0);   // newest: recorded, still fading in
        w.Manager.CurrentPopup = PopupName.Setting;             // Dialog now unrecorded while fading in

        w.Manager.CloseCurrentPopup();
        Assert.Equal(PopupName.None, w.Manager.CurrentPopup);
        Assert.Equal(PopupName.None, w.Manager.HightPopup);
        Assert.True(w.Popup(PopupName.Inventory).IsClosing);
        Assert.True(w.Popup(PopupName.Setting).IsClosing);
        Assert.True(w.Popup(PopupName.Menu).IsClosing);
        // Mail is already inactive, while the three fading popups above are only closing at this
        // point.
        Assert.False(w.Popup(PopupName.Mail).gameObject.activeSelf);
        Assert.True(w.Popup(PopupName.Dialog).IsShowing);

        // Outlasts the three fade-outs, whose resume checks must each leave the pause on because
        // of Dialog.
        w.Host.StepSeconds(0.5f);
        Assert.True(w.Paused);                                  // Dialog is still open
        w.Manager.OnCloseScreen(PopupName.Dialog);
        w.Host.StepSeconds(0.5f);
        Assert.False(w.Paused);
    }

    [Fact]
    public void The_gold_gem_bar_stays_while_a_popup_below_wants_it_and_slides_out_with_the_last()
    {
        using var w = new PopupTestWorld();
        var bar = w.Manager.goldGemPanel!;
        var rt = bar.GetComponent<RectTransform>()!;
        w.Manager.OnShowScreen(PopupName.Setting);
        w.Host.StepSeconds(0.3f);
        w.Manager.OnShowScreen(PopupName.Garden);
        w.Host.StepSeconds(0.4f);
        Assert.True(w.Manager.GetGoldGemPanelStatus());
        Assert.Equal(PopupManager.GoldGemShownY, rt.anchoredPositionY, 3);

        // Menu opens above before Garden closes. The bar must stay, because Setting further down
        // is still open and wants it.
        w.Manager.OnShowScreen(PopupName.Menu, ParentPopup.Hight);
        w.Manager.OnCloseScreen(PopupName.Garden);
        w.Host.StepSeconds(0.4f);
        Assert.True(bar.activeSelf);
        Assert.Equal(PopupManager.GoldGemShownY, rt.anchoredPositionY, 3);

        w.Manager.OnCloseScreen(PopupName.Setting);
        // Menu is still open at this point, so the answer depends on whether an open popup wants
        // the bar and not on whether one is open.
        Assert.True(w.Manager.CanHideGoldGemUI());
        w.Host.StepSeconds(0.15f);
        Assert.True(bar.activeSelf);
        // Halfway out the bar is still active and its y has grown past the shown position. It is
        // switched off only when the slide has ended, by 0.4 s in all.
        Assert.True(rt.anchoredPositionY > PopupManager.GoldGemShownY);
        w.Host.StepSeconds(0.25f);
        Assert.False(w.Manager.GetGoldGemPanelStatus());
    }

    /// <summary>
    /// Counts the calls to OnShow and passes them on to the base, so the panel still behaves like a
    /// normal one.
    /// </summary>
    public sealed class CountingPanel : UIHomePanel
    {
        public int Shown;
        public override void OnShow() { Shown++; base.OnShow(); }
    }

    [Fact]
    public void Resuming_shows_the_home_panels_again_and_sets_the_time_scale_back()
    {
        using var w = new PopupTestWorld();
        CountingPanel panel = null!;
        w.Host.World.Build(() =>
        {
            var home = new GameObject("Home");
            panel = new GameObject("Panel").AddComponent<CountingPanel>();
            // The panel becomes a child of Home before HomeController is added, so it is already
            // in place when the controller starts.
            panel.transform.SetParent(home.transform);
            home.AddComponent<HomeController>();
        });
        w.Manager.OnShowScreen(PopupName.Inventory);
        w.Host.StepSeconds(0.3f);
        // The count is taken here instead of being assumed zero, because starting the home screen
        // may already have shown the panel. The close must add exactly one.
        int onArrival = panel.Shown;
        w.Manager.OnCloseScreen(PopupName.Inventory);
        w.Host.StepSeconds(0.3f);
        Assert.Equal(onArrival + 1, panel.Shown);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_toast_through_the_manager_neither_pauses_nor_records()
    {
        using var w = new PopupTestWorld();
        // The toast is a text of the manager and not a popup, so it can appear during play without
        // stopping the game.
        w.Manager.ShowNotice("Saved.");
        Assert.False(w.Paused);
        Assert.Equal(PopupName.None, w.Manager.CurrentPopup);
        Assert.True(w.Manager.textNotice!.gameObject.activeSelf);
        Assert.Equal("Saved.", w.Manager.textNotice.txt!.text);
    }
}
