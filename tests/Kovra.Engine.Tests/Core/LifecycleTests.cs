/*
 * Pins down which callbacks a behaviour receives, in which order and in which frame. Probe
 * components write each callback to the shared journal, and the tests compare its text with the
 * expected sequence. The two theories drive one probe through Play, which turns a short script of
 * words into calls; the other tests cover parents, several probes, deferred destruction, errors
 * and application events. Several tests clear the journal after the setup frames, so that only the
 * frame under test is compared.
 */
namespace Kovra.Engine.Tests;

public sealed class LifecycleTests : IDisposable
{
    private readonly GameHost _host = Kit.NewHost();
    private readonly Journal _journal = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Runs the space-separated words from left to right. An empty script does nothing, and an
    /// unknown word throws, so a typing slip in a test case cannot pass unnoticed.
    /// </summary>
    private void Play(GameObject go, Probe probe, string actions)
    {
        foreach (var a in actions.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (a)
            {
                case "step": _host.Step(); break;
                case "on": go.SetActive(true); break;
                case "off": go.SetActive(false); break;
                case "enable": probe.enabled = true; break;
                case "disable": probe.enabled = false; break;
                case "destroy": EngineObject.Destroy(go); break;
                default: throw new ArgumentException(a);
            }
        }
    }

    /// <summary>
    /// Awake and OnEnable come at creation, before any step. Start waits for the first frame in
    /// which the probe is active and enabled, and comes once. FixedUpdate is absent from the first
    /// frame and present in the second. Destroy only marks the object: after "step destroy" nothing
    /// is added yet, the next step still runs all its phases and then gives OnDisable and
    /// OnDestroy, and a further step adds nothing.
    /// </summary>
    [Theory]
    [InlineData("", "Awake OnEnable")]
    [InlineData("step", "Awake OnEnable Start Update LateUpdate")]
    [InlineData("step step", "Awake OnEnable Start Update LateUpdate FixedUpdate Update LateUpdate")]
    [InlineData("off step step", "Awake OnEnable OnDisable")]
    [InlineData("off step on step", "Awake OnEnable OnDisable OnEnable Start Update LateUpdate")]
    [InlineData("step off step on", "Awake OnEnable Start Update LateUpdate OnDisable OnEnable")]
    [InlineData("disable step enable step", "Awake OnEnable OnDisable OnEnable Start Update LateUpdate")]
    [InlineData("step destroy", "Awake OnEnable Start Update LateUpdate")]
    [InlineData("step destroy step step", "Awake OnEnable Start Update LateUpdate FixedUpdate Update LateUpdate OnDisable OnDestroy")]
    [InlineData("off destroy step", "Awake OnEnable OnDisable OnDestroy")]
    public void Created_active(string actions, string expected)
    {
        var probe = Kit.Make<Probe>("p", _journal);
        Play(probe.gameObject, probe, actions);
        Assert.Equal(expected, _journal.ToString());
    }

    /// <summary>
    /// Awake waits until the object is first active. A disabled component still gets Awake at that
    /// point, but no OnEnable or Start. One destroyed before it ever woke gets no callback at all,
    /// not even OnDestroy.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("step step", "")]
    [InlineData("on", "Awake OnEnable")]
    [InlineData("step on step", "Awake OnEnable Start Update LateUpdate")]
    [InlineData("disable on step", "Awake")]
    [InlineData("destroy step", "")]
    public void Created_inactive(string actions, string expected)
    {
        var go = new GameObject("p");
        // Must come before AddComponent: on an active object the probe would wake as soon as it
        // was added.
        go.SetActive(false);
        var probe = go.AddComponent<Probe>(p => p.Journal = _journal);
        Play(go, probe, actions);
        Assert.Equal(expected, _journal.ToString());
    }

    [Fact]
    public void Child_of_inactive_parent_wakes_when_the_parent_turns_on_and_stops_with_it()
    {
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform, false);
        // Added only once the child hangs under the inactive parent. The new child is active on
        // its own until then, and a probe added earlier would wake.
        child.AddComponent<Probe>(p => p.Journal = _journal);
        _host.Step();
        Assert.Equal("", _journal.ToString());
        parent.SetActive(true);
        _host.Step();
        parent.SetActive(false);
        Assert.Equal("Awake OnEnable Start Update LateUpdate OnDisable", _journal.ToString());
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);
    }

    [Fact]
    public void Each_phase_runs_in_creation_order_and_keeps_it_after_removals()
    {
        var probes = new List<Probe>();
        for (int i = 0; i < 5; i++) probes.Add(Kit.Make<Probe>("p" + i, _journal, i.ToString()));
        EngineObject.Destroy(probes[1].gameObject);
        // This frame carries out the destruction and uses up the Start calls, so the next one
        // shows only the regular phases.
        _host.Step();
        _journal.Clear();
        _host.Step();
        // Phases run one after another across all probes, not probe by probe, and the gap left by
        // number 1 does not reorder the rest.
        Assert.Equal("0.FixedUpdate 2.FixedUpdate 3.FixedUpdate 4.FixedUpdate 0.Update 2.Update 3.Update 4.Update "
                   + "0.LateUpdate 2.LateUpdate 3.LateUpdate 4.LateUpdate", _journal.ToString());
    }

    [Fact]
    public void Built_objects_wake_after_the_builder_has_set_their_fields()
    {
        Probe? a = null, b = null;
        _host.World.Build(() =>
        {
            a = Kit.Make<Probe>("a", _journal, "a");
            b = Kit.Make<Probe>("b", _journal, "b");
            Assert.Equal("", _journal.ToString());   // nothing woke while building
        });
        // Waking goes object by object: a gets both Awake and OnEnable before b gets Awake.
        Assert.Equal("a.Awake a.OnEnable b.Awake b.OnEnable", _journal.ToString());
    }

    [Fact]
    public void Destroying_an_object_destroys_its_children_and_components_at_the_end_of_the_frame()
    {
        var root = Kit.Make<Probe>("root", _journal, "root");
        var child = Kit.Make<Probe>("child", _journal, "child");
        child.transform.SetParent(root.transform);
        _host.Step();
        _journal.Clear();

        // The victim is destroyed from within an Update. Its LateUpdate comes later in that same
        // frame, so finding it in the journal proves that destruction waits for the frame's end.
        var killer = new GameObject("killer").AddComponent<DestroyOnUpdate>(k => k.Victim = root.gameObject);
        _host.Step();
        Assert.Contains("root.LateUpdate", _journal.Lines);           // still ran this frame
        Assert.Contains("child.OnDestroy", _journal.Lines);
        Assert.True(root.IsDestroyed && child.IsDestroyed && child.gameObject.IsDestroyed);
        Assert.False(root.gameObject);
        Assert.Null(GameObject.Find("child"));
        Assert.DoesNotContain(root.gameObject, _host.World.ActiveScene.GetRootGameObjects());
        Assert.True(killer);
    }

    [Fact]
    public void Destroying_a_component_leaves_the_object()
    {
        var probe = Kit.Make<Probe>("p", _journal);
        EngineObject.Destroy(probe);
        _host.Step();
        Assert.True(probe.gameObject);
        Assert.Null(probe.gameObject.GetComponent<Probe>());
        Assert.EndsWith("OnDisable OnDestroy", _journal.ToString());
    }

    [Fact]
    public void Destroy_after_a_delay_counts_game_time()
    {
        var probe = Kit.Make<Probe>("p", _journal);
        EngineObject.Destroy(probe.gameObject, 0.5f);
        // The two checks bracket the half second: alive after 24 frames, gone after 26. These
        // counts depend on how much game time a host frame lasts.
        _host.StepFrames(24);
        Assert.True(probe.gameObject);
        _host.StepFrames(2);
        Assert.False(probe.gameObject);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_others_carry_on()
    {
        var log = new LogCapture();
        // Created before the good probe, so its Update throws first in each frame and would cut
        // off the other if the error spread.
        new GameObject("bad").AddComponent<ThrowsOnUpdate>();
        var good = Kit.Make<Probe>("good", _journal);
        _host.StepFrames(3);
        Assert.Equal(3, _journal.Lines.Count(l => l == "Update"));
        // One error per frame: the throwing behaviour is not switched off after its first failure.
        Assert.Equal(3, log.Errors);
        Assert.True(good);
    }

    [Fact]
    public void Application_pause_focus_and_quit_reach_running_behaviours()
    {
        Kit.Make<Probe>("p", _journal);
        var asleep = new GameObject("asleep");
        asleep.SetActive(false);
        asleep.AddComponent<Probe>(p => { p.Journal = _journal; p.Label = "off"; });
        _journal.Clear();
        _host.SetPaused(true);
        _host.SetPaused(true);          // no change, no call
        _host.SetPaused(false);
        _host.SetFocus(false);
        _host.SetFocus(true);
        _host.Quit();
        _host.Quit();
        // Losing focus also pauses and regaining it resumes, in each case after the focus call.
        // The second Quit adds nothing, and the inactive probe, labelled "off", leaves no line.
        Assert.Equal("Pause:True Pause:False Focus:False Pause:True Focus:True Pause:False Quit", _journal.ToString());
    }

    private sealed class DestroyOnUpdate : MonoBehaviour
    {
        public GameObject? Victim;
        /// <summary>
        /// A destroyed victim reads as false, so Destroy is not called on it again in later frames.
        /// </summary>
        protected internal override void Update() { if (Victim) Destroy(Victim); }
    }

    private sealed class ThrowsOnUpdate : MonoBehaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("broken on purpose");
    }
}
