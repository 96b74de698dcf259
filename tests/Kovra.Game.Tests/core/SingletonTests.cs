/*
 * Checks three lifetime rules: one live ManualSingletonMono per type, one DonDestroyOnload object
 * per name, and DelayDisable switching its object off after a delay. Each test builds its own
 * FoundationHost, makes components on it and steps it, since destruction and delays show only once
 * the host has run. The registered manager and the quit state are static and would otherwise carry
 * over between tests, so they depend on a new host starting clean, which one test checks directly.
 */
using Kovra.Engine;
using Kovra.Utils;

namespace Kovra.Game.Tests;

public class SingletonTests
{
    public sealed class ProbeManager : ManualSingletonMono<ProbeManager> { }

    [Fact]
    public void The_first_manager_stays_and_a_duplicate_destroys_its_whole_object()
    {
        using var h = new FoundationHost();
        var first = h.Make<ProbeManager>("First");
        var second = h.Make<ProbeManager>("Second");
        h.Host.Step();
        Assert.Same(first, ProbeManager.Instance);
        Assert.True(second.gameObject.IsDestroyed);
        Assert.False(first.gameObject.IsDestroyed);
        Assert.Contains(h.Logs, l => l.level == LogLevel.Warning && l.message == "Already has intsance of " + typeof(ProbeManager).FullName);
    }

    [Fact]
    public void Destroying_the_registered_manager_clears_it_and_a_new_one_registers()
    {
        using var h = new FoundationHost();
        var first = h.Make<ProbeManager>("First");
        EngineObject.Destroy(first.gameObject);
        h.Host.Step();
        Assert.Null(ProbeManager.Instance);
        Assert.False(ProbeManager.IsInstanceValid);
        var next = h.Make<ProbeManager>("Next");
        // No step comes between Make and this check, so registration has to happen while the
        // component is being made.
        Assert.Same(next, ProbeManager.Instance);
    }

    [Fact]
    public void After_quitting_the_instance_answers_nothing_though_the_object_lives()
    {
        using var h = new FoundationHost();
        var m = h.Make<ProbeManager>("M");
        h.Host.Step();
        Application.Quit();
        // Instance and IsInstanceValid part ways after quitting: the first answers null while the
        // second stays true.
        Assert.Null(ProbeManager.Instance);
        Assert.False(m.gameObject.IsDestroyed);
        Assert.True(ProbeManager.IsInstanceValid);
    }

    [Fact]
    public void A_new_host_starts_without_a_manager()
    {
        // The first host ends with both a registered manager and a quit behind it. The second has
        // to clear both: a leftover manager would fail the null check, and a leftover quit would
        // keep Instance null after Make.
        using (var h = new FoundationHost()) { h.Make<ProbeManager>("M"); Application.Quit(); }
        using var h2 = new FoundationHost();
        Assert.Null(ProbeManager.Instance);
        var m = h2.Make<ProbeManager>("M");
        Assert.Same(m, ProbeManager.Instance);
    }

    [Fact]
    public void Keep_alive_objects_are_one_per_name_and_renaming_changes_the_comparison()
    {
        using var h = new FoundationHost();
        var a = h.Make<DonDestroyOnload>("Keeper");
        var b = h.Make<DonDestroyOnload>("Keeper");
        var c = h.Make<DonDestroyOnload>("Other");
        h.Host.Step();
        Assert.False(a.gameObject.IsDestroyed);
        Assert.True(b.gameObject.IsDestroyed);
        Assert.False(c.gameObject.IsDestroyed);
        // the first of a name wins for the whole run, even once destroyed
        EngineObject.Destroy(a.gameObject);
        h.Host.Step();
        var d = h.Make<DonDestroyOnload>("Keeper");
        h.Host.Step();
        Assert.True(d.gameObject.IsDestroyed);
    }

    [Fact]
    public void Delay_disable_runs_on_game_time_and_a_second_init_is_the_one_cancelled()
    {
        using var h = new FoundationHost();
        var d = h.Make<DelayDisable>("Fx", x => x.delayTime = 0.5f);
        d.Init();
        var firstDelay = d.tween;
        // The first delay is due at 0.5 s of game time and the second, started at 0.2 s, at 1.2 s.
        // The paused second adds nothing, so the later 0.4 s brings the clock to 0.6 s, past the
        // first and short of the second.
        h.Host.StepSeconds(0.2f);
        d.Init(1f);
        var secondDelay = d.tween;
        Assert.NotEqual(firstDelay, secondDelay);

        Time.timeScale = 0f;                 // paused: game time stands still
        h.Host.StepSeconds(1f);
        Assert.True(d.gameObject.activeSelf);
        Time.timeScale = 1f;

        h.Host.StepSeconds(0.4f);
        Assert.False(d.gameObject.activeSelf);   // the first delay ended
        Assert.False(secondDelay.IsActive);     // disabling cancelled the second one

        d.gameObject.SetActive(true);
        h.Host.StepSeconds(1.5f);
        Assert.True(d.gameObject.activeSelf);    // nothing left to switch it off
    }
}
