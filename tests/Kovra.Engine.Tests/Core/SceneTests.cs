/*
 * Tests the loading of scenes: when the old scene goes, what survives, and in which order the new
 * one wakes. The constructor registers two builders, Home and Stage, which run only when a test
 * loads them. LoadNow switches at once and is used to set up a starting scene, while LoadScene and
 * LoadSceneAsync take effect during a later Step. The shared journal records the callbacks, and
 * the host's world and active scene show which objects remain.
 */
namespace Kovra.Engine.Tests;

public sealed class SceneTests : IDisposable
{
    private readonly GameHost _host = Kit.NewHost();
    private readonly Journal _journal = new();

    public SceneTests()
    {
        _host.Scenes.Register("Home", _ => Kit.Make<Probe>("home", _journal, "home"));
        _host.Scenes.Register("Stage", _ =>
        {
            // Made before "second" on purpose: it starts first, so it can tell whether its
            // scene-mate woke before any Start.
            Kit.Make<WakeChecker>("first", _journal, "first");
            Kit.Make<Probe>("second", _journal, "second");
        });
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Loading_replaces_the_scene_at_the_end_of_the_frame_and_keeps_kept_alive_objects()
    {
        _host.Scenes.LoadNow("Home");
        var keeper = Kit.Make<Probe>("keeper", _journal, "keeper");
        EngineObject.DontDestroyOnLoad(keeper.gameObject);
        var loaded = new List<string>();
        // Subscribed after Home was loaded, so the list is expected to hold Stage alone.
        _host.Scenes.sceneLoaded += s => loaded.Add(s.name);
        _host.Step();
        _journal.Clear();

        _host.Scenes.LoadScene("Stage");
        Assert.Equal("Home", _host.Scenes.ActiveScene.name);     // not before the frame ends
        _host.Step();

        Assert.Equal("Stage", _host.Scenes.ActiveScene.name);
        Assert.Equal(new[] { "Stage" }, loaded);
        Assert.Contains("home.OnDisable", _journal.Lines);
        Assert.Contains("home.OnDestroy", _journal.Lines);
        Assert.DoesNotContain("keeper.OnDestroy", _journal.Lines);
        Assert.True(keeper);
        Assert.Null(GameObject.Find("home"));
        Assert.NotNull(GameObject.Find("second"));

        // The new scene's objects get Start in the frame after the load, so the journal is cleared
        // to show that frame by itself.
        _journal.Clear();
        _host.Step();
        Assert.Contains("keeper.Update", _journal.Lines);
        Assert.Contains("second.Start", _journal.Lines);
    }

    [Fact]
    public void Every_object_of_a_loading_scene_wakes_before_any_starts()
    {
        _host.Scenes.LoadNow("Stage");
        _host.Step();
        var awakes = _journal.Lines.FindLastIndex(l => l.EndsWith(".Awake"));
        var firstStart = _journal.Lines.FindIndex(l => l.EndsWith(".Start"));
        // The last Awake must precede the first Start. With no Start in the journal FindIndex
        // gives -1, and the check fails rather than passing emptily.
        Assert.True(awakes < firstStart, _journal.ToString());
        Assert.Contains("first.SawSecondAwake", _journal.Lines);
    }

    [Fact]
    public void Reloading_the_active_scene_builds_it_afresh()
    {
        _host.Scenes.LoadNow("Home");
        var first = GameObject.Find("home");
        _host.Scenes.LoadScene(_host.Scenes.ActiveScene.name);
        _host.Step();
        var second = GameObject.Find("home");
        Assert.NotNull(second);
        // Same name but another object: the old one was destroyed, and the single root below shows
        // that the two do not live side by side.
        Assert.NotSame(first, second);
        Assert.False(first);
        Assert.Single(_host.Scenes.ActiveScene.GetRootGameObjects());
    }

    [Fact]
    public void An_async_load_waits_at_nine_tenths_until_activation_is_allowed()
    {
        _host.Scenes.LoadNow("Home");
        var op = _host.Scenes.LoadSceneAsync("Stage")!;
        int completed = 0;
        op.completed += _ => completed++;
        // Set before any step, since otherwise the load could activate in the first frame.
        op.allowSceneActivation = false;
        _host.StepFrames(10);
        Assert.Equal(0.9f, op.progress);
        Assert.False(op.isDone);
        Assert.Equal("Home", _host.Scenes.ActiveScene.name);

        op.allowSceneActivation = true;
        _host.Step();
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal(1, completed);
        Assert.Equal("Stage", _host.Scenes.ActiveScene.name);
        // Further frames show that the completed event is raised once, not on every frame after
        // the load.
        _host.StepFrames(3);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Unknown_scenes_and_throwing_builders_are_reported_not_fatal()
    {
        var log = new LogCapture();
        Assert.Null(_host.Scenes.LoadSceneAsync("Nowhere"));
        _host.Scenes.LoadScene("Nowhere");
        _host.Scenes.Register("Broken", _ => throw new InvalidOperationException("bad builder"));
        _host.Scenes.LoadScene("Broken");
        _host.Step();
        // A builder that throws does not bring the old scene back: the broken scene is active,
        // with whatever it had built.
        Assert.Equal("Broken", _host.Scenes.ActiveScene.name);
        // Two errors for the unknown name, one from each way of loading, and one for the builder.
        Assert.Equal(3, log.Errors);
    }

    [Fact]
    public void An_object_unparented_from_a_kept_alive_tree_stays_kept_alive()
    {
        _host.Scenes.LoadNow("Home");
        var keeper = new GameObject("keeper");
        EngineObject.DontDestroyOnLoad(keeper);
        var child = new GameObject("child");
        child.transform.SetParent(keeper.transform);
        // Without a parent the child becomes a root. It must stay in the keep-alive scene and not
        // move to Home, or the load below would destroy it.
        child.transform.SetParent(null);
        _host.Scenes.LoadScene("Stage");
        _host.Step();
        Assert.True(child);
        Assert.Same(_host.World.KeepAliveScene, child.scene);
    }

    [Fact]
    public void Objects_made_while_a_scene_unloads_go_with_it()
    {
        _host.Scenes.Register("Spawner", _ => new GameObject("spawner").AddComponent<SpawnOnDestroy>());
        _host.Scenes.LoadNow("Spawner");
        // Unloading Spawner runs OnDestroy, which makes a new object in the middle of the switch.
        // That object must be destroyed too, leaving Home with its one root.
        _host.Scenes.LoadNow("Home");
        Assert.NotNull(SpawnOnDestroy.Spawned);
        Assert.True(SpawnOnDestroy.Spawned!.IsDestroyed);
        Assert.Single(_host.Scenes.ActiveScene.GetRootGameObjects());
    }

    public sealed class SpawnOnDestroy : MonoBehaviour
    {
        /// <summary>
        /// Static, because the spawner is already destroyed when the test looks at what it made.
        /// </summary>
        public static GameObject? Spawned;
        protected internal override void OnDestroy() => Spawned = new GameObject("debris");
    }

    /// <summary>Checks in Start that its scene-mate woke already.</summary>
    public sealed class WakeChecker : Probe
    {
        protected internal override void Start()
        {
            base.Start();
            var second = GameObject.Find("second")?.GetComponent<Probe>();
            // Also covers a mate that was not found: null does not match the pattern, no line is
            // written, and the test fails.
            if (second is { Awoke: true }) Journal?.Add("first.SawSecondAwake");
        }
    }
}
