/*
 * Exercises the tutorial step runner and its helpers without a real lesson. Runner wires a
 * TutorialManager, a tap blocker and a handful of plain steps together, and writes every step
 * event into one list, so a test can call ShowStep and compare the order as a single string. The
 * later tests take the helpers by themselves: the blocker's timer, resuming under a popup, the
 * pointing hand and the hole in the focus mask. Waits and fades advance only as far as a test
 * steps its host.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

/// <summary>The step runner over plain steps: the order of its events, the blocker, the hand, and the mends.</summary>
public class TutorialRunnerTests
{
    private sealed class Runner : IDisposable
    {
        public readonly FoundationHost H = new();
        public readonly TutorialManager Manager;
        public readonly TutorialBlockTap Blocker;
        public readonly List<string> Events = new();

        /// <summary>
        /// Steps enter ListSteps in the order given, and that order decides which of two steps with
        /// one name is found. The blocker is made first because the manager takes it while being
        /// built.
        /// </summary>
        public Runner(params (string name, string big, string next, bool block)[] steps)
        {
            Blocker = H.Make<TutorialBlockTap>("Blocker", b => b._imgBlockTap = new GameObject("Block Image"));
            Manager = H.Make<TutorialManager>("Runner", m => m.blockTab = Blocker);
            foreach (var (name, big, next, block) in steps)
            {
                var step = H.Make<TutorialStep>("Step " + name, s => { s.Step = name; s.BigStep = big; s.NextStep = next; s.blockRaycas = block; s.Manager = Manager; });
                step.OnShowing += () => Events.Add("showing " + name);
                step.OnShown += () => Events.Add("shown " + name);
                step.OnHiding += () => Events.Add("hiding " + name);
                step.OnHidden += () => Events.Add("hidden " + name);
                Manager.ListSteps.Add(step);
            }
            Manager.OnFinishStep += n => Events.Add("finish " + n);
            Manager.OnFinishBigStep += n => Events.Add("finish big " + n);
        }

        /// <summary>
        /// Empties the list as it reads it, so each call gives only the events since the last one.
        /// </summary>
        public string Take() { var s = string.Join(", ", Events); Events.Clear(); return s; }

        public void Dispose() => H.Dispose();
    }

    /// <summary>
    /// The name A is there twice to test lookup by name, and A and B share the big step One while C
    /// is in Two. B alone does not block taps. No step is called None, so going there ends the
    /// tutorial.
    /// </summary>
    private static Runner Steps() => new(("A", "One", "B", true), ("B", "One", "C", false), ("C", "Two", "None", true), ("A", "Other", "None", false));

    /// <summary>
    /// A big step is finished only when the next step is outside it: A to B stays within One and
    /// reports nothing more, while B to C, or to a missing name, also reports One. Showing the
    /// current step again hides and finishes it first.
    /// </summary>
    [Theory]
    // from the step on screen, the requested name, the events of the change, the step current afterwards
    [InlineData("A", "A", "hiding A, hidden A, finish A, showing A, shown A", "A")]
    [InlineData("A", "B", "hiding A, hidden A, finish A, showing B, shown B", "B")]
    [InlineData("B", "C", "hiding B, hidden B, finish B, finish big One, showing C, shown C", "C")]
    [InlineData("B", "Nowhere", "hiding B, hidden B, finish B, finish big One", null)]
    [InlineData("C", "None", "hiding C, hidden C, finish C, finish big Two", null)]
    [InlineData(null, "Nowhere", "", null)]
    public void A_step_change_hides_the_old_step_and_reports_the_ends_it_passes(string? from, string to, string events, string? current)
    {
        using var r = Steps();
        if (from is not null) r.Manager.ShowStep(from);
        // Drops the events of the setup step, so only those of the change under test are compared.
        r.Take();
        r.Manager.ShowStep(to);
        Assert.Equal(events, r.Take());
        Assert.Equal(current, r.Manager.CurrentStepName);
        // the first of two steps with one name is always the one shown
        if (current == "A") Assert.Same(r.Manager.ListSteps[0], r.Manager.CurrentStep);
    }

    [Fact]
    public void A_missing_step_is_logged_and_play_goes_on()
    {
        using var r = Steps();
        var config = r.H.Make<GameConfig>("Config", c => c.loadContent = false);
        r.Manager.ShowStep("A");
        // Paused on purpose beforehand: the check that play is running again would prove nothing
        // if the game had never been stopped.
        config.PauseGame(true);
        r.Manager.ShowStep("Nowhere");
        Assert.Contains(r.H.Logs, l => l.level == LogLevel.Warning && l.message.Contains("Nowhere"));
        Assert.False(config.IsPause);
        Assert.False(r.Manager.IsShowingTutorial());
    }

    [Fact]
    public void Next_moves_on_only_once_the_step_is_ready_and_hide_keeps_the_step_current()
    {
        using var r = Steps();
        r.Manager.ShowStep("A");
        var a = r.Manager.CurrentStep!;
        // Next does nothing while the step is not ready. Once it is, the manager follows the
        // step's NextStep, here from A to B.
        a.IsReady = false;
        a.Next();
        Assert.Equal("A", r.Manager.CurrentStepName);
        a.IsReady = true;
        a.Next();
        Assert.Equal("B", r.Manager.CurrentStepName);

        r.Manager.HideStep();
        Assert.Equal("B", r.Manager.CurrentStepName);
        r.Take();
        r.Manager.ShowStep("C");
        // the hidden step is hidden once more on the way to the next
        Assert.StartsWith("hiding B, hidden B, finish B", r.Take());
    }

    [Fact]
    public void After_a_wait_the_step_counts_as_shown_at_once_and_its_presentations_come_later()
    {
        using var r = Steps();
        var probe = r.H.Make<ProbeSetting>("Probe");
        // Index 1 is step B. The probe stands in its list of presentations and counts how often
        // they are shown.
        r.Manager.ListSteps[1].ListSettings.Add(probe);
        r.Manager.ShowStepAfterWait("B", 1f);
        Assert.True(r.Manager.CurrentStep!.IsReady);
        Assert.Equal(0, probe.Shown);
        // The wait is 1 s: at 0.9 s nothing may be shown, and at 1.1 s the probe must have been
        // shown exactly once.
        r.H.Host.StepSeconds(0.9f);
        Assert.Equal(0, probe.Shown);
        r.H.Host.StepSeconds(0.2f);
        Assert.Equal(1, probe.Shown);
    }

    private sealed class ProbeSetting : TutorialStepSetting
    {
        public int Shown, Hidden;
        public override void Show() => Shown++;
        public override void Hide() => Hidden++;
    }

    [Fact]
    public void The_blocker_follows_blocking_steps_and_its_timer_counts_whole_seconds()
    {
        using var r = Steps();
        // A and C block taps and B does not, so the blocker has to go on, off and on again along
        // the way.
        r.Manager.ShowStep("A");
        Assert.True(r.Manager.IsShowingTutorial());
        r.Manager.ShowStep("B");
        Assert.False(r.Manager.IsShowingTutorial());             // hidden between steps, not shown for B
        r.Manager.ShowStep("C");
        Assert.True(r.Manager.IsShowingTutorial());
        r.Manager.ShowStep("None");
        Assert.False(r.Manager.IsShowingTutorial());

        // The time is cut down to whole seconds: 0.5 becomes 0 and the blocker stays hidden, while
        // 1.9 becomes 1 and it is gone by 1.05 s. Had the later call with 5 restarted the timer,
        // it would still be showing then.
        r.Blocker.Show(0.5f);
        Assert.Equal(TutorialBlockTapState.Hidden, r.Blocker.State);
        r.Blocker.Show(1.9f);
        Assert.True(r.Blocker.OnShowing());
        r.Blocker.Show(5f);                                       // a second show neither restarts nor adds a timer
        r.H.Host.StepSeconds(1.05f);
        Assert.False(r.Blocker.OnShowing());
    }

    [Fact]
    public void On_return_play_stays_paused_under_a_blocking_step_or_an_open_popup()
    {
        using var w = new PopupTestWorld();
        var block = new GameObject("Blocker").AddComponent<TutorialBlockTap>();
        var runner = new GameObject("Runner").AddComponent<TutorialManager>(m => m.blockTab = block);
        var config = w.Config;
        w.Manager.OnShowScreen(PopupName.Menu);
        w.Host.StepSeconds(0.5f);
        Assert.True(config.IsPause);
        runner.CheckResumeGame();
        Assert.True(config.IsPause);                              // the popup keeps it
        w.Manager.OnCloseScreen(PopupName.Menu);
        w.Host.StepSeconds(0.1f);
        // Paused again by hand now that the popup is closed, so that the blocker is the only thing
        // left to hold the pause.
        config.PauseGame(true);
        // A time of 0 blocks with no timer to end it, unlike 0.5 in the test above; here Hide
        // lifts it.
        block.Show(0);
        runner.CheckResumeGame();
        Assert.True(config.IsPause);                              // the blocking step keeps it
        block.Hide();
        runner.CheckResumeGame();
        Assert.False(config.IsPause);
    }

    [Fact]
    public void A_hand_shown_again_right_after_hiding_stays_on_screen()
    {
        using var h = new FoundationHost();
        var hand = h.Make<TutorialHand>("Hand", t => { t._rTrans = t.gameObject.AddComponent<RectTransform>(); t.group = t.gameObject.AddComponent<CanvasGroup>(); });
        hand.ShowTouch(0, new Vector2(100, 100), Vector2.One, false, 0);
        h.Host.StepSeconds(0.5f);
        hand.Hide();
        h.Host.StepSeconds(0.1f);
        // This comes 0.1 s after Hide, while the hand is still on its way out. If that hiding were
        // left to finish, it would take the hand away again within the half second that follows.
        hand.ShowTouch(-20, new Vector2(300, 200), Vector2.One, false, 0);
        h.Host.StepSeconds(0.5f);
        Assert.True(hand.IsShown);
        Assert.True(hand.transform.localMirrored);                // a negative angle flips the hand over
        Assert.Equal(new Vector2(300, 200), hand._rTrans!.anchoredPosition);
        hand.Hide();
        h.Host.StepSeconds(0.3f);
        Assert.False(hand.IsShown);
    }

    [Fact]
    public void Taps_inside_the_open_hole_pass_the_blocker_and_taps_outside_do_not()
    {
        using var h = new FoundationHost();
        UIFocusMaskController? mask = null;
        HoleBlockGraphic? blocker = null;
        h.Host.World.Build(() =>
        {
            var canvas = UIFactory.Canvas("Tutorial", 150);
            var hole = UIFactory.Element("Hole", canvas, new Vector2(200));
            hole.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), Vector2.Zero, new Vector2(200));
            mask = canvas.gameObject.AddComponent<UIFocusMaskController>(m => m._rTrans = hole);
            // The hole starts switched off, and without an open hole the blocker takes taps
            // everywhere, as the first check shows.
            hole.gameObject.SetActive(false);
            var block = UIFactory.Element("Block", canvas, Vector2.Zero);
            block.SetFullScreen();
            blocker = block.gameObject.AddComponent<HoleBlockGraphic>(g => g.hole = mask);
        });
        h.Host.Step();
        Assert.True(blocker!.IsRaycastHit(new Vector2(500, 500)));
        // The hole is 100 by 80 at (500, 500). A tap at (520, 510) is 20 and 10 away, inside the
        // half sizes of 50 and 40, while (700, 500) is 200 away and is blocked.
        mask!.Show(new Vector2(500, 500), new Vector2(100, 80), Vector3.One, Vector3.One, 0, 0);
        h.Host.Step();
        Assert.False(blocker.IsRaycastHit(new Vector2(520, 510)));
        Assert.True(blocker.IsRaycastHit(new Vector2(700, 500)));
        mask.Hide(Vector3.One, 0);
        // No frame is stepped after Hide, so with a time of 0 the hole has to close at once.
        Assert.True(blocker.IsRaycastHit(new Vector2(520, 510)));
    }
}
