namespace Kovra.Engine;

/// <summary>A loaded scene: a name and its root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> Roots = new();

    public Scene(string name) { this.name = name; }

    public string name { get; }
    public bool isLoaded { get; internal set; } = true;
    public int rootCount => Roots.Count;
    public GameObject[] GetRootGameObjects() => Roots.ToArray();
    public override string ToString() => name;
}

/// <summary>Progress of an asynchronous scene load; activation can be held back.</summary>
public sealed class AsyncOperation
{
    internal AsyncOperation(string sceneName) { SceneName = sceneName; }
    internal readonly string SceneName;
    internal int StartedFrame;

    /// <summary>0 → 0.9 while loading; stays at 0.9 while activation is held; 1 when done.</summary>
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;
    public event Action<AsyncOperation>? completed;
    internal void RaiseCompleted() => completed?.Invoke(this);
}

/// <summary>Scenes registered by name as builders; loads replace the active scene at the end of a frame.</summary>
public sealed class SceneDirector
{
    private readonly GameHost _host;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private string? _pendingImmediate;
    private readonly List<AsyncOperation> _pendingAsync = new();

    internal SceneDirector(GameHost host) { _host = host; }

    public event Action<Scene>? sceneLoaded;
    public event Action<Scene>? sceneUnloaded;

    public void Register(string name, Action<Scene> builder) => _builders[name] = builder;
    public bool IsRegistered(string name) => _builders.ContainsKey(name);
    public IEnumerable<string> RegisteredNames => _builders.Keys;

    public Scene ActiveScene => _host.World.ActiveScene;

    /// <summary>Loads a scene by name at the end of this frame (the active one too: a reload).</summary>
    public void LoadScene(string name)
    {
        if (!_builders.ContainsKey(name)) { Log.Error($"Scene '{name}' is not registered."); return; }
        _pendingImmediate = name;
    }

    public AsyncOperation? LoadSceneAsync(string name)
    {
        if (!_builders.ContainsKey(name)) { Log.Error($"Scene '{name}' is not registered."); return null; }
        var op = new AsyncOperation(name) { StartedFrame = _host.Clock.FrameCount };
        _pendingAsync.Add(op);
        return op;
    }

    /// <summary>Builds a scene right now, replacing the active one (used by the host at start-up and by tests).</summary>
    public Scene LoadNow(string name)
    {
        if (!_builders.TryGetValue(name, out var builder)) throw new InvalidOperationException($"Scene '{name}' is not registered.");
        var world = _host.World;
        var old = world.ActiveScene;
        world.UnloadScene(old);
        try { sceneUnloaded?.Invoke(old); } catch (Exception e) { Log.Exception(e, null); }
        var scene = new Scene(name);
        _host.SeedForScene();
        world.ActiveScene = scene;
        world.BeginBuild();
        try { builder(scene); }
        catch (Exception e) { Log.Exception(e, null); }
        finally { world.EndBuild(); }
        try { sceneLoaded?.Invoke(scene); } catch (Exception e) { Log.Exception(e, null); }
        return scene;
    }

    /// <summary>Advances async loads; called once per frame.</summary>
    internal void Tick()
    {
        foreach (var op in _pendingAsync)
            if (!op.isDone && _host.Clock.FrameCount > op.StartedFrame) op.progress = 0.9f;
    }

    /// <summary>End of frame: an immediate load wins; otherwise the first async load allowed to activate.</summary>
    internal void ActivatePending()
    {
        if (_pendingImmediate is not null)
        {
            var n = _pendingImmediate; _pendingImmediate = null;
            LoadNow(n);
            return;
        }
        for (int i = 0; i < _pendingAsync.Count; i++)
        {
            var op = _pendingAsync[i];
            if (op.progress < 0.9f || !op.allowSceneActivation) continue;
            _pendingAsync.RemoveAt(i);
            LoadNow(op.SceneName);
            op.progress = 1f;
            op.isDone = true;
            try { op.RaiseCompleted(); } catch (Exception e) { Log.Exception(e, null); }
            return;
        }
    }
}
