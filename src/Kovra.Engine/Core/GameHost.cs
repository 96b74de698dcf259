using System.Collections;

namespace Kovra.Engine;

public sealed class HostOptions
{
    /// <summary>Folder holding the authored content (tables, texts, stages, rigs, sounds).</summary>
    public string? ContentRoot { get; set; }
    /// <summary>Folder for saves, preferences and logs.</summary>
    public string? DataFolder { get; set; }
    public int Seed { get; set; } = 12345;
    /// <summary>The side stream's seed (<see cref="GameHost.SideRandom"/>); unset, it is derived from <see cref="Seed"/>.</summary>
    public int? SideSeed { get; set; }
    /// <summary>
    /// Longest wait, at the start of a frame, for background work the frame must not start without (a record still
    /// being read): the work then lands on the frame after it was asked for, however slow the disk or the threads.
    /// Zero (the default, for tests that hold such work on purpose) never waits.
    /// </summary>
    public TimeSpan AwaitBackgroundWork { get; set; } = TimeSpan.Zero;
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public string Version { get; set; } = "1.5.0";
    public string Identifier { get; set; } = "com.kovra.game";
}

/// <summary>
/// Runs the frame on a clock it is given: the desktop feeds it real frames, tests step it by hand.
/// All static access (Time, Input, scenes, ...) goes to <see cref="Current"/>; creating a host resets it.
/// </summary>
public sealed class GameHost : IDisposable
{
    private static GameHost? s_current;
    private readonly List<HostModule> _modules = new();
    private readonly Dictionary<Type, HostModule> _moduleByType = new();

    public static GameHost Current => s_current ?? throw new InvalidOperationException("No game host is running.");
    public static bool HasCurrent => s_current is not null;

    public HostOptions Options { get; }
    public Clock Clock { get; } = new();
    public World World { get; }
    public SceneDirector Scenes { get; }
    public RoutineScheduler Routines { get; }
    public MainThreadDispatcher MainThread { get; } = new();
    public VirtualInput Input { get; } = new();
    public DrawList DrawList { get; } = new();
    public RenderSystem Render { get; } = new();
    /// <summary>
    /// The play's random numbers. Every scene load starts them again from the seed, so a scene plays the same from
    /// the same input whatever ran before it.
    /// </summary>
    public System.Random Random { get; private set; }
    /// <summary>
    /// Random numbers for work that is not play (a shop's stock, a first name): drawn from their own stream so that
    /// however many such draws a start-up makes, and whenever they fall, the play's stream is untouched.
    /// </summary>
    public System.Random SideRandom { get; }
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }
    public float SceneLoadedAt { get; private set; }
    public bool IsQuitting { get; private set; }
    public bool IsFocused { get; private set; } = true;
    public string ContentRoot { get; }
    public string DataFolder { get; }

    public GameHost(HostOptions? options = null)
    {
        Options = options ?? new HostOptions();
        s_current?.Dispose();
        Log.Reset();
        s_current = this;
        ScreenWidth = Options.ScreenWidth;
        ScreenHeight = Options.ScreenHeight;
        Random = new System.Random(Options.Seed);
        SideRandom = new System.Random(Options.SideSeed ?? (Options.Seed ^ 0x5EED));
        ContentRoot = Options.ContentRoot ?? Paths.DefaultContentRoot();
        DataFolder = Options.DataFolder ?? Paths.DefaultDataFolder();
        World = new World(this);
        Scenes = new SceneDirector(this);
        Routines = new RoutineScheduler(this);
        Scenes.sceneLoaded += _ => SceneLoadedAt = Clock.Time;
        foreach (var init in s_moduleInitialisers) init(this);
    }

    private static readonly List<Action<GameHost>> s_moduleInitialisers = new();

    /// <summary>Starts the play's random numbers again from the seed, as a scene is built.</summary>
    internal void SeedForScene() => Random = new System.Random(Options.Seed);

    /// <summary>Lets a subsystem attach itself to every new host (for modules that must exist from the start).</summary>
    public static void OnHostCreated(Action<GameHost> init) { lock (s_moduleInitialisers) if (!s_moduleInitialisers.Contains(init)) s_moduleInitialisers.Add(init); }

    public T GetModule<T>() where T : HostModule, new()
    {
        if (_moduleByType.TryGetValue(typeof(T), out var m)) return (T)m;
        var mod = new T { Host = this };
        _moduleByType[typeof(T)] = mod;
        int i = 0;
        while (i < _modules.Count && _modules[i].Order <= mod.Order) i++;
        _modules.Insert(i, mod);
        mod.OnAttached();
        return mod;
    }

    public bool TryGetModule<T>(out T module) where T : HostModule
    {
        if (_moduleByType.TryGetValue(typeof(T), out var m)) { module = (T)m; return true; }
        module = null!;
        return false;
    }

    /// <summary>Starts a routine that belongs to no object.</summary>
    public Routine? StartRoutine(IEnumerator body) => Routines.StartDetached(body);

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds of real time.</summary>
    public void Step(float unscaledDelta = Clock.FixedDelta)
    {
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread.Context);
        try { RunFrame(unscaledDelta); }
        finally { SynchronizationContext.SetSynchronizationContext(previousContext); }
    }

    public void StepFrames(int frames) { for (int i = 0; i < frames; i++) Step(); }

    /// <summary>Runs whole frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / Clock.FixedDelta - 1e-4f);
        StepFrames(Math.Max(frames, 0));
    }

    private void RunFrame(float dt)
    {
        Clock.Advance(dt);
        var behaviours = World.Behaviours;

        // 1. input, 2. posted work
        Input.BeginFrame();
        if (Options.AwaitBackgroundWork > TimeSpan.Zero) MainThread.WaitForAwaited(Options.AwaitBackgroundWork);
        MainThread.Drain();
        Scenes.Tick();
        RunModules(ModulePhase.FrameStart);

        // 3. physics step (only while time runs)
        if (Clock.TimeScale > 0)
        {
            Clock.InFixedStep = true;
            int n = behaviours.Count;
            for (int i = 0; i < n; i++)
            {
                var b = behaviours[i];
                if (b is null || !b.Running || !b.Started) continue;
                try { b.FixedUpdate(); } catch (Exception e) { Log.Exception(e, b); }
            }
            RunModules(ModulePhase.FixedStep);
            Clock.FixedStepCount++;
            Clock.InFixedStep = false;
            Routines.ResumeFixed();
        }

        // 4. Start, then Update
        // The queue is compacted in one pass (those still waiting keep their order), so a stage that wakes
        // tens of thousands of behaviours at once starts them in time that grows with their number.
        var pending = World.PendingStart;
        int waiting = 0;
        for (int i = 0; i < pending.Count; i++)
        {
            var b = pending[i];
            if (b.IsDestroyed || b.Started) continue;
            if (!b.Running) { pending[waiting++] = b; continue; }     // stays queued until it is enabled again
            b.StartQueued = false;
            b.Started = true;
            try { b.Start(); } catch (Exception e) { Log.Exception(e, b); }
        }
        pending.RemoveRange(waiting, pending.Count - waiting);
        {
            int n = behaviours.Count;
            for (int i = 0; i < n; i++)
            {
                var b = behaviours[i];
                if (b is null || !b.Running || !b.Started) continue;
                try { b.Update(); } catch (Exception e) { Log.Exception(e, b); }
            }
        }

        // 5. routines
        Routines.ResumeFrame();

        // 6. tweens and delayed calls
        World.ProcessDelayedDestroys();
        for (int m = 0; m < _modules.Count; m++)
        {
            var mod = _modules[m];
            try { mod.OnAdvance(Clock.DeltaTime, Clock.UnscaledDeltaTime); } catch (Exception e) { Log.Exception(e, null); }
            m = IndexAfterCall(m, mod);
        }

        // 7. LateUpdate
        {
            int n = behaviours.Count;
            for (int i = 0; i < n; i++)
            {
                var b = behaviours[i];
                if (b is null || !b.Running || !b.Started) continue;
                try { b.LateUpdate(); } catch (Exception e) { Log.Exception(e, b); }
            }
        }
        RunModules(ModulePhase.LateFrame);

        // 8. drawing
        Render.Draw(DrawList);
        for (int m = 0; m < _modules.Count; m++)
        {
            var mod = _modules[m];
            try { mod.OnDraw(DrawList); } catch (Exception e) { Log.Exception(e, null); }
            m = IndexAfterCall(m, mod);
        }
        DrawList.Sort();

        // 9. end of frame
        Routines.ResumeEndOfFrame();
        RunModules(ModulePhase.EndOfFrame);

        // 10. destruction, scene activation
        World.ProcessDestroyQueue();
        Scenes.ActivatePending();
    }

    private enum ModulePhase { FrameStart, FixedStep, LateFrame, EndOfFrame }

    // A plain switch rather than a delegate per call: the frame must not allocate.
    private void RunModules(ModulePhase phase)
    {
        for (int m = 0; m < _modules.Count; m++)
        {
            var mod = _modules[m];
            try
            {
                switch (phase)
                {
                    case ModulePhase.FrameStart: mod.OnFrameStart(); break;
                    case ModulePhase.FixedStep: mod.OnFixedStep(); break;
                    case ModulePhase.LateFrame: mod.OnLateFrame(); break;
                    case ModulePhase.EndOfFrame: mod.OnEndOfFrame(); break;
                }
            }
            catch (Exception e) { Log.Exception(e, null); }
            m = IndexAfterCall(m, mod);
        }
    }

    /// <summary>
    /// Where a module that just ran now sits: a module created during its call (the first tween of a hover makes
    /// the tween runner) may have been inserted before it, and must not make it run twice in one phase.
    /// </summary>
    private int IndexAfterCall(int m, HostModule mod)
    {
        if (m < _modules.Count && _modules[m] == mod) return m;
        int moved = _modules.IndexOf(mod);
        return moved >= 0 ? moved : m;
    }

    // ---- application events -----------------------------------------------------------------
    /// <summary>Focus lost / regained: raised to behaviours as focus and as pause (lost = paused).</summary>
    public void SetFocus(bool focused)
    {
        if (IsFocused == focused) return;
        IsFocused = focused;
        if (!focused) Input.ClearAll();
        Broadcast(b => b.OnApplicationFocus(focused));
        SetPaused(!focused);
    }

    public bool IsPaused { get; private set; }

    /// <summary>The application was sent to the background (true) or came back (false).</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        Broadcast(b => b.OnApplicationPause(paused));
    }

    public void Quit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        Broadcast(b => b.OnApplicationQuit());
    }

    private void Broadcast(Action<Behaviour> call)
    {
        foreach (var b in World.Behaviours.ToArray())
        {
            if (b is null || !b.Running) continue;
            try { call(b); } catch (Exception e) { Log.Exception(e, b); }
        }
    }

    public void Dispose()
    {
        foreach (var m in _modules) { try { m.OnShutdown(); } catch (Exception e) { Log.Exception(e, null); } }
        if (s_current == this) s_current = null;
    }
}
