namespace Kovra.Engine;

/// <summary>
/// A running tween or delayed call. Settings chain (<c>.WithEase(...).Repeat(...).OnFinished(...)</c>); every call
/// on a handle whose tween has ended is harmless and does nothing.
/// </summary>
public readonly struct TweenHandle
{
    internal readonly Tween? Tween;
    private readonly int _version;

    internal TweenHandle(Tween tween) { Tween = tween; _version = tween.Version; }

    private Tween? Live => Tween is not null && Tween.Version == _version && !Tween.Done ? Tween : null;

    /// <summary>True until the tween has finished or been killed.</summary>
    public bool IsActive => Live is not null;

    /// <summary>Length of one pass, in seconds (a sequence: its whole layout).</summary>
    public float Duration => Live?.Duration ?? 0f;

    public TweenHandle WithEase(Ease ease) { if (Live is { } t) t.Ease = ease; return this; }

    /// <summary>Plays <paramref name="count"/> passes in all; −1 plays for ever.</summary>
    public TweenHandle Repeat(int count, LoopMode mode = LoopMode.Restart)
    {
        if (Live is { } t) { t.Loops = count < 0 ? -1 : Math.Max(count, 1); t.Mode = mode; }
        return this;
    }

    /// <summary>Runs on real time, so it goes on while the game is paused.</summary>
    public TweenHandle InRealTime(bool realTime = true) { if (Live is { } t) t.RealTime = realTime; return this; }

    /// <summary>Waits this many seconds before starting (the start value is read when it starts).</summary>
    public TweenHandle After(float seconds) { if (Live is { } t) t.Delay = float.IsFinite(seconds) ? Math.Max(0, seconds) : 0; return this; }

    /// <summary>Ties the tween to an object: once that object is destroyed the tween stops without a word.</summary>
    public TweenHandle Bind(EngineObject? target) { if (Live is { } t) t.Target = target; return this; }

    /// <summary>Raised when the tween starts, after its delay.</summary>
    public TweenHandle OnBegin(Action? action) { if (Live is { } t) t.OnBegin = action; return this; }

    /// <summary>Raised after every step that changed the value.</summary>
    public TweenHandle OnStep(Action? action) { if (Live is { } t) t.OnStep = action; return this; }

    /// <summary>Raised once when the tween reaches its end (also through <see cref="Complete"/>).</summary>
    public TweenHandle OnFinished(Action? action) { if (Live is { } t) t.OnFinished = action; return this; }

    /// <summary>Raised once when the tween goes away, finished or killed (not when its bound object was destroyed).</summary>
    public TweenHandle OnEnded(Action? action) { if (Live is { } t) t.OnEnded = action; return this; }

    /// <summary>Stops the tween where it is, or (<paramref name="complete"/>) jumps to its end and completes it first.</summary>
    public void Kill(bool complete = false) => Live?.Kill(complete);

    /// <summary>Jumps to the end and completes (a delayed call runs now).</summary>
    public void Complete() => Live?.Kill(true);
}

/// <summary>
/// A timeline of tweens and calls: <c>Then</c> places after everything so far, <c>Alongside</c> with the last
/// placed item, <c>At</c> at a given time. Members are driven by the sequence, not on their own.
/// </summary>
public readonly struct SequenceHandle
{
    private readonly TweenHandle _handle;

    internal SequenceHandle(Tween sequence) { _handle = new TweenHandle(sequence); }

    private Tween? Live => _handle.IsActive ? _handle.Tween : null;

    public static implicit operator TweenHandle(SequenceHandle s) => s._handle;

    public bool IsActive => _handle.IsActive;
    /// <summary>Length of one pass of the timeline, in seconds.</summary>
    public float Duration => _handle.Duration;

    /// <summary>Places a tween (or another sequence) after everything placed so far.</summary>
    public SequenceHandle Then(TweenHandle tween) => Place(tween, Live?.Duration ?? 0);

    /// <summary>Places a tween to start together with the item placed last.</summary>
    public SequenceHandle Alongside(TweenHandle tween) => Place(tween, Live?.LastStart ?? 0);

    /// <summary>Places a tween to start at <paramref name="time"/> seconds into the timeline.</summary>
    public SequenceHandle At(float time, TweenHandle tween) => Place(tween, time);

    /// <summary>Adds an empty stretch at the end.</summary>
    public SequenceHandle Gap(float seconds)
    {
        if (Live is { } s && float.IsFinite(seconds) && seconds > 0) { s.LastStart = s.Duration; s.Duration += seconds; }
        return this;
    }

    /// <summary>Calls <paramref name="action"/> when the timeline reaches its current end.</summary>
    public SequenceHandle ThenCall(Action action) => CallAt(Live?.Duration ?? 0, action);

    /// <summary>Calls <paramref name="action"/> when the timeline reaches <paramref name="time"/>.</summary>
    public SequenceHandle CallAt(float time, Action action)
    {
        if (Live is not { } s || action is null) return this;
        var call = s.Runner.Rent(TweenKind.Call);
        call.Call = action;
        s.AddChild(call, float.IsFinite(time) ? time : 0);
        return this;
    }

    public SequenceHandle Repeat(int count, LoopMode mode = LoopMode.Restart) { _handle.Repeat(count, mode); return this; }
    public SequenceHandle InRealTime(bool realTime = true) { _handle.InRealTime(realTime); return this; }
    public SequenceHandle After(float seconds) { _handle.After(seconds); return this; }
    public SequenceHandle Bind(EngineObject? target) { _handle.Bind(target); return this; }
    public SequenceHandle OnBegin(Action? action) { _handle.OnBegin(action); return this; }
    public SequenceHandle OnFinished(Action? action) { _handle.OnFinished(action); return this; }
    public SequenceHandle OnEnded(Action? action) { _handle.OnEnded(action); return this; }
    public void Kill(bool complete = false) => _handle.Kill(complete);
    public void Complete() => _handle.Complete();

    private SequenceHandle Place(TweenHandle tween, double at)
    {
        if (Live is not { } s) return this;
        var child = tween.IsActive ? tween.Tween! : null;
        if (child is null || child == s || child.InSequence || child.Begun || child.Runner != s.Runner)
        {
            Log.Warning("Only a fresh tween that is in no sequence yet can be placed in a sequence.");
            return this;
        }
        if (!double.IsFinite(at)) at = 0;
        s.AddChild(child, at);
        return this;
    }
}
