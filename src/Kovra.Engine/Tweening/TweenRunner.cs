namespace Kovra.Engine;

/// <summary>
/// Runs the host's tweens, delayed calls and sequences in the advance phase of the frame: game-time ones by the
/// scaled delta, real-time ones by the unscaled delta. Tween objects are pooled; a steady frame allocates nothing.
/// </summary>
public sealed class TweenRunner : HostModule
{
    private readonly List<Tween> _active = new(256);
    private readonly Stack<Tween> _pool = new(256);
    private readonly List<Tween> _ended = new(64);

    /// <summary>Top-level tweens, calls and sequences still running (sequence members count with their sequence).</summary>
    public int RunningCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _active.Count; i++) if (!_active[i].Done && _active[i].IsTopLevel) n++;
            return n;
        }
    }

    internal Tween Rent(TweenKind kind)
    {
        var t = _pool.Count > 0 ? _pool.Pop() : new Tween();
        t.Runner = this;
        t.Kind = kind;
        t.CreatedFrame = Host.Clock.FrameCount;
        _active.Add(t);
        return t;
    }

    protected internal override void OnAdvance(float scaledDelta, float unscaledDelta)
    {
        int frame = Host.Clock.FrameCount;
        // Tweens started by a callback during this loop join it; their first pass takes no time.
        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.Done || t.InSequence) continue;
            if (t.Target is not null && t.Target.IsDestroyed) { t.StopSilently(); continue; }
            float dt = t.CreatedFrame == frame ? 0f : (t.RealTime ? unscaledDelta : scaledDelta);
            t.Elapsed += dt;
            try { t.Render(t.Elapsed); }
            catch (Exception e) { Log.Exception(e, t.Target); t.StopSilently(); }
        }
        Sweep();
    }

    /// <summary>Drops ended tweens and sequence members from the running list, then returns ended ones to the pool.</summary>
    private void Sweep()
    {
        int w = 0;
        for (int r = 0; r < _active.Count; r++)
        {
            var t = _active[r];
            if (t.InSequence) continue;
            if (t.Done) { _ended.Add(t); continue; }
            _active[w++] = t;
        }
        if (w < _active.Count) _active.RemoveRange(w, _active.Count - w);
        for (int i = 0; i < _ended.Count; i++) Recycle(_ended[i]);
        _ended.Clear();
    }

    private void Recycle(Tween t)
    {
        for (int i = 0; i < t.Children.Count; i++) Recycle(t.Children[i]);
        t.Reset();
        _pool.Push(t);
    }

    /// <summary>Kills every top-level tween bound to <paramref name="target"/> (or to a component of it, for a game object).</summary>
    public int KillAll(EngineObject? target, bool complete = false)
    {
        if (target is null) return 0;
        int n = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.Done || t.InSequence || !Matches(t.Target, target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>Kills every running tween.</summary>
    public int KillAll(bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.Done || t.InSequence) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    private static bool Matches(EngineObject? bound, EngineObject target)
    {
        if (bound is null) return false;
        if (ReferenceEquals(bound, target)) return true;
        return target is GameObject go && bound is Component c && c.IsAttached && c.gameObject == go;
    }

    protected internal override void OnShutdown()
    {
        _active.Clear();
        _pool.Clear();
    }
}
