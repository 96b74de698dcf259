namespace Kovra.Engine;

/// <summary>
/// A list of listeners raised by a widget (a click, a new value). Listeners may add or remove listeners while it is
/// raised; a listener that throws is logged and the rest still run. Raising does not allocate.
/// </summary>
public sealed class UIEvent
{
    private readonly List<Action> _listeners = new();
    private Action[] _snapshot = Array.Empty<Action>();
    private bool _dirty;

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action a) { if (a is null) return; _listeners.Add(a); _dirty = true; }
    public void RemoveListener(Action a) { if (_listeners.Remove(a)) _dirty = true; }
    public void RemoveAllListeners() { _listeners.Clear(); _dirty = true; }

    public void Invoke()
    {
        if (_dirty) { _snapshot = _listeners.ToArray(); _dirty = false; }
        var snap = _snapshot;
        for (int i = 0; i < snap.Length; i++)
        {
            try { snap[i](); } catch (Exception e) { Log.Exception(e, null); }
        }
    }
}

/// <summary>A list of listeners that receive a value; see <see cref="UIEvent"/>.</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    private Action<T>[] _snapshot = Array.Empty<Action<T>>();
    private bool _dirty;

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action<T> a) { if (a is null) return; _listeners.Add(a); _dirty = true; }
    public void RemoveListener(Action<T> a) { if (_listeners.Remove(a)) _dirty = true; }
    public void RemoveAllListeners() { _listeners.Clear(); _dirty = true; }

    public void Invoke(T value)
    {
        if (_dirty) { _snapshot = _listeners.ToArray(); _dirty = false; }
        var snap = _snapshot;
        for (int i = 0; i < snap.Length; i++)
        {
            try { snap[i](value); } catch (Exception e) { Log.Exception(e, null); }
        }
    }
}
