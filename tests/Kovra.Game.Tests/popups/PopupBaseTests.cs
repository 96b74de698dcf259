/*
 * Exercises a popup and a tab panel on their own: the guard against double taps, closing twice,
 * the input blocker, and hiding by scale or by activity. Each test builds its own world, acts,
 * moves simulated time on with StepSeconds and looks again, so the length of each step belongs to
 * what is tested. Popups are opened through the manager first and then fetched with w.Popup, while
 * the panel needs no manager.
 */
using Kovra.Defines;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

public class PopupBaseTests
{
    [Fact]
    public void The_double_tap_window_runs_on_real_time_while_the_game_is_paused()
    {
        using var w = new PopupTestWorld();
        Button button = null!;
        w.Host.World.Build(() => button = new GameObject("Button").AddComponent<Button>());
        w.Manager.OnShowScreen(PopupName.Inventory);
        var p = w.Popup(PopupName.Inventory);
        p.listButtonControl.Add(button);
        // Lets the fade-in finish first. The pause checked next is the precondition: a guard
        // running on scaled time would not end while the game is paused.
        w.Host.StepSeconds(0.3f);
        Assert.True(w.Paused);

        p.BlockMultyClick();
        Assert.True(p.OnClick);
        Assert.False(p.CanClick);
        Assert.False(button.interactable);
        // The looks at 0.1 s and 0.22 s bracket the end of the guard: still on at the first, over
        // by the second.
        w.Host.StepSeconds(0.1f);
        Assert.True(p.OnClick);
        w.Host.StepSeconds(0.12f);
        Assert.False(p.OnClick);
        Assert.True(button.interactable);
    }

    [Fact]
    public void Closing_an_already_hidden_fade_popup_still_ends_in_the_resume_check()
    {
        using var w = new PopupTestWorld();
        w.Manager.OnShowScreen(PopupName.Inventory);
        w.Host.StepSeconds(0.3f);
        var p = w.Popup(PopupName.Inventory);
        w.Manager.OnCloseScreen(PopupName.Inventory);
        w.Host.StepSeconds(0.3f);
        // The first close has already resumed the game, so the pause is set again by hand. Only a
        // resume check run by the second close can lift it.
        w.Config.PauseGame(true);
        p.OnCloseScreen();
        Assert.True(p.IsClosing);
        w.Host.StepSeconds(0.3f);
        Assert.False(p.IsClosing);
        Assert.False(w.Paused);
        Assert.Equal(new Vector3(0, 1, 1), p.transform.localScale);
        Assert.Equal(0f, p._canvasGroup!.alpha);
    }

    [Fact]
    public void The_blocker_is_taken_away_on_show_and_after_a_timed_block()
    {
        using var w = new PopupTestWorld();
        w.Manager.OnShowScreen(PopupName.Mail);
        var p = w.Popup(PopupName.Mail);
        GameObject blocker = null!;
        w.Host.World.Build(() => blocker = new GameObject("Blocker"));
        p.blockRayscast = blocker;
        p.BlockRaycast(0.5f);
        Assert.True(blocker.activeSelf);
        w.Host.StepSeconds(0.55f);
        Assert.False(blocker.activeSelf);
        // No time passes between this block and the next show, so the show itself must take the
        // blocker away.
        p.BlockRaycast(true);
        w.Manager.OnShowScreen(PopupName.Mail);
        Assert.False(blocker.activeSelf);

        // This way of hiding leaves the object active and scales it to zero, so activeSelf alone
        // does not tell whether a popup is shown.
        w.Manager.OnDeActiveScreen(PopupName.Mail);
        Assert.True(p.gameObject.activeSelf);
        Assert.Equal(Vector3.Zero, p.transform.localScale);
        Assert.False(p.IsShow);
    }

    [Fact]
    public void A_tab_panel_shows_and_closes_by_activity_and_guards_taps_for_0_2_seconds()
    {
        using var h = new FoundationHost();
        var panel = h.Make<PanelBase>("Panel");
        Assert.True(panel.CanShowPanel());
        panel.OnCloseScreen();
        Assert.False(panel.gameObject.activeSelf);
        panel.OnShowScreen((object)"tab");
        Assert.True(panel.gameObject.activeSelf);
        // No manager pauses the game here, so the time scale is stopped by hand to show that the
        // guard uses real time.
        Time.timeScale = 0f;
        panel.BlockMultyClick();
        Assert.False(panel.CanClick);
        h.Host.StepSeconds(0.22f);
        Assert.True(panel.CanClick);
    }
}
