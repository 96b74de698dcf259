namespace Kovra.Engine;

/// <summary>
/// One animation playing (or queued) on a track, with its own time scale and listeners. Once it has ended, the state
/// may hand the same entry out again the next time that animation is played on that track (with its listeners
/// cleared), so keep no reference to an entry past its <see cref="End"/>.
/// </summary>
public sealed class TrackEntry
{
    private List<(string name, Action<TrackEntry, AnimationEvent>? handler, Action? action)>? _named;

    public Animation Animation { get; internal set; }
    public int TrackIndex { get; internal set; }
    public bool Loop { get; set; }
    /// <summary>Multiplies the state's time scale for this entry.</summary>
    public float TimeScale { get; set; } = 1f;
    /// <summary>Seconds this entry has played (scaled), from 0 when it started.</summary>
    public float TrackTime { get; internal set; }
    /// <summary>For a queued entry: track time of the previous entry at which this one starts.</summary>
    public float Delay { get; internal set; }
    public bool IsComplete { get; internal set; }
    public bool HasStarted { get; internal set; }
    public bool HasEnded { get; internal set; }
    /// <summary>Play-throughs finished so far.</summary>
    public int CompletedLoops { get; internal set; }
    internal TrackEntry? Next;

    internal TrackEntry(Animation animation) { Animation = animation; }

    /// <summary>Makes an ended entry new again for another play of its animation.</summary>
    internal void Reuse(int track, bool loop)
    {
        TrackIndex = track;
        Loop = loop;
        TimeScale = 1f;
        TrackTime = Delay = 0;
        IsComplete = HasStarted = HasEnded = false;
        CompletedLoops = 0;
        Next = null;
        Start = Complete = End = null;
        Event = null;
        _named?.Clear();
    }

    /// <summary>The time within the animation being shown.</summary>
    public float AnimationTime
    {
        get
        {
            float d = Animation.Duration;
            if (d <= 0) return 0;
            if (!Loop) return MathF.Min(TrackTime, d);
            float t = TrackTime - CompletedLoops * d;
            return t >= 0 && t < d ? t : ((TrackTime % d) + d) % d;
        }
    }

    public float Duration => Animation.Duration;

    /// <summary>Raised when the entry begins to play.</summary>
    public event Action<TrackEntry>? Start;
    /// <summary>Raised at the end of every play-through, looping or not.</summary>
    public event Action<TrackEntry>? Complete;
    /// <summary>Raised once, when the entry is replaced or its track cleared.</summary>
    public event Action<TrackEntry>? End;
    /// <summary>Raised for every keyed event of the animation.</summary>
    public event Action<TrackEntry, AnimationEvent>? Event;

    /// <summary>Runs <paramref name="handler"/> for each keyed event named <paramref name="eventName"/>.</summary>
    public TrackEntry OnEvent(string eventName, Action<TrackEntry, AnimationEvent> handler)
    {
        (_named ??= new()).Add((eventName, handler, null));
        return this;
    }

    /// <summary>Runs <paramref name="action"/> for each keyed event named <paramref name="eventName"/>.</summary>
    public TrackEntry OnEvent(string eventName, Action action)
    {
        (_named ??= new()).Add((eventName, null, action));
        return this;
    }

    internal void RaiseStart(AnimationState s) { HasStarted = true; Invoke(Start); s.RaiseStart(this); }
    internal void RaiseComplete(AnimationState s) { CompletedLoops++; Invoke(Complete); s.RaiseComplete(this); }
    internal void RaiseEnd(AnimationState s)
    {
        if (HasEnded) return;
        HasEnded = true;
        Invoke(End);
        s.RaiseEnd(this);
        s.Retire(this);
    }

    internal void RaiseEvent(AnimationState s, AnimationEvent e)
    {
        if (Event is not null)
            try { Event(this, e); } catch (Exception x) { Log.Exception(x, null); }
        if (_named is not null)
            for (int i = 0; i < _named.Count; i++)
                if (_named[i].name == e.Name)
                {
                    var (_, handler, action) = _named[i];
                    try { if (handler is not null) handler(this, e); else action?.Invoke(); }
                    catch (Exception x) { Log.Exception(x, null); }
                }
        s.RaiseEvent(this, e);
    }

    private void Invoke(Action<TrackEntry>? a)
    {
        if (a is null) return;
        try { a(this); } catch (Exception x) { Log.Exception(x, null); }
    }

    public override string ToString() => $"{Animation.Name} on {TrackIndex}{(Loop ? " (loop)" : "")}";
}

/// <summary>
/// Plays animations on numbered tracks; higher tracks are applied over lower ones. Advance with
/// <see cref="Update"/>, pose with <see cref="Apply"/>. Keyed events fire in time order, each exactly once
/// per play-through, however long the step.
/// </summary>
public sealed class AnimationState
{
    private readonly List<TrackEntry?> _tracks = new();
    private readonly HashSet<Animation> _keyedSlotsReset = new();
    // ended entries kept for the next play of the same animation on the same track (at most two each: a looping
    // animation set again over itself needs its new entry while the old one is still current)
    private readonly List<TrackEntry> _ended = new();
    private readonly Dictionary<string, Animation> _missing = new();

    public SkeletonData Data { get; }
    public float TimeScale { get; set; } = 1f;

    public event Action<TrackEntry>? Start;
    public event Action<TrackEntry>? Complete;
    public event Action<TrackEntry>? End;
    public event Action<TrackEntry, AnimationEvent>? Event;

    /// <summary>The skeleton whose keyed slots go back to set-up when an animation keying them ends.</summary>
    internal Skeleton? Skeleton;

    public AnimationState(SkeletonData data) { Data = data; }

    public int TrackCount => _tracks.Count;

    public TrackEntry? GetCurrent(int track) => track >= 0 && track < _tracks.Count ? _tracks[track] : null;

    /// <summary>
    /// Plays an animation on a track now, replacing what is there. Setting the looping animation that is already
    /// playing again keeps it running (and returns its entry) unless <paramref name="restart"/> is set.
    /// An unknown name logs once and gives an empty entry that completes on the next update.
    /// </summary>
    public TrackEntry SetAnimation(int track, string name, bool loop, bool restart = false)
    {
        var anim = Resolve(name);
        var cur = GetCurrent(track);
        if (!restart && cur is not null && loop && cur.Loop && ReferenceEquals(cur.Animation, anim) && anim.Duration > 0 && !cur.HasEnded)
            return cur;
        return SetAnimation(track, anim, loop);
    }

    public TrackEntry SetAnimation(int track, Animation animation, bool loop)
    {
        if (track < 0) track = 0;
        EnsureTrack(track);
        var old = _tracks[track];
        var entry = NewEntry(animation, track, loop);
        _tracks[track] = entry;
        if (old is not null) EndChain(old);
        if (_tracks[track] == entry && !entry.HasStarted) entry.RaiseStart(this);
        return entry;
    }

    /// <summary>
    /// Queues an animation after the last one on the track. A positive delay starts it that many seconds after the
    /// previous entry started; zero or less starts it when the previous entry's play-through ends, plus the delay.
    /// On an empty track it starts after the delay.
    /// </summary>
    public TrackEntry AddAnimation(int track, string name, bool loop, float delay = 0)
    {
        var anim = Resolve(name);
        if (track < 0) track = 0;
        EnsureTrack(track);
        var entry = NewEntry(anim, track, loop);
        var last = _tracks[track];
        if (last is null)
        {
            _tracks[track] = entry;
            entry.TrackTime = -MathF.Max(0, delay);
            if (delay <= 0) entry.RaiseStart(this);
            return entry;
        }
        while (last.Next is not null) last = last.Next;
        float d = delay;
        if (d <= 0) d += last.Animation.Duration;
        entry.Delay = MathF.Max(0, d);
        last.Next = entry;
        return entry;
    }

    /// <summary>Ends the track's entry (and anything queued after it).</summary>
    public void ClearTrack(int track)
    {
        var cur = GetCurrent(track);
        if (cur is null) return;
        _tracks[track] = null;
        EndChain(cur);
    }

    public void ClearTracks()
    {
        for (int i = 0; i < _tracks.Count; i++) ClearTrack(i);
    }

    /// <summary>Advances every track by <paramref name="delta"/> seconds (times the state's and entries' scales).</summary>
    public void Update(float delta)
    {
        float dt = delta * TimeScale;
        if (dt < 0) dt = 0;
        for (int i = 0; i < _tracks.Count; i++) UpdateTrack(i, dt);
    }

    private void UpdateTrack(int track, float dt)
    {
        var entry = _tracks[track];
        int guard = 0;
        while (entry is not null && guard++ < 64)
        {
            float scale = MathF.Max(0, entry.TimeScale);
            float target = entry.TrackTime + dt * scale;
            if (entry.TrackTime < 0)
            {
                // waiting on an empty track
                if (target < 0) { entry.TrackTime = target; return; }
                float used = scale > 0 ? -entry.TrackTime / scale : dt;
                entry.TrackTime = 0;
                dt -= used;
                target = dt * scale;
                if (!entry.HasStarted) entry.RaiseStart(this);
                if (_tracks[track] != entry) return;
            }
            var next = entry.Next;
            bool switching = next is not null && next.Delay <= target;
            float upTo = switching ? MathF.Max(next!.Delay, entry.TrackTime) : target;
            Advance(entry, upTo);
            if (_tracks[track] != entry) return;            // a listener changed the track
            if (!switching || entry.Next != next) return;   // nothing due, or a listener changed the queue
            // switch to the queued entry, carrying the rest of the step over
            float rest = scale > 0 ? (target - upTo) / scale : 0;
            var nx = next!;
            entry.Next = null;
            _tracks[track] = nx;
            ResetKeyedSlots(entry.Animation, nx.Animation);
            entry.RaiseEnd(this);
            if (_tracks[track] != nx) return;
            nx.RaiseStart(this);
            if (_tracks[track] != nx) return;
            entry = nx;
            dt = rest;
        }
    }

    /// <summary>Frame steps summed in floats fall a hair short of a pass end; this much counts as reaching it.</summary>
    private const float Epsilon = 1e-5f;

    private void Advance(TrackEntry e, float newTime)
    {
        float old = e.TrackTime;
        if (newTime < old) newTime = old;
        float d = e.Animation.Duration;
        var events = e.Animation.Events;
        int track = e.TrackIndex;
        if (d <= 0)
        {
            e.TrackTime = newTime;
            if (!e.IsComplete)
            {
                e.IsComplete = true;
                for (int i = 0; i < events.Count && _tracks[track] == e; i++) e.RaiseEvent(this, events[i]);
                if (_tracks[track] == e) e.RaiseComplete(this);
            }
            return;
        }
        if (!e.Loop)
        {
            e.TrackTime = newTime;
            if (e.IsComplete) return;
            if (newTime >= d - Epsilon)
            {
                if (!Fire(e, old, d, true)) return;
                e.IsComplete = true;
                e.RaiseComplete(this);
            }
            else Fire(e, old, newTime, false);
            return;
        }
        // looping: one pass at a time so events and completions keep their order
        e.TrackTime = newTime;
        float t = old;
        int passes = 0;
        while (passes++ < 10000)
        {
            float passStart = e.CompletedLoops * d;
            float passEnd = passStart + d;
            float from = MathF.Max(0, t - passStart);
            if (newTime < passEnd - Epsilon)
            {
                Fire(e, from, newTime - passStart, false);
                return;
            }
            if (!Fire(e, from, d, true)) return;
            e.IsComplete = true;
            e.RaiseComplete(this);
            if (_tracks[track] != e) return;
            t = passEnd;
        }
    }

    /// <summary>Fires events keyed in [from, to) (or [from, to] at the end of a pass); false when a listener replaced the entry.</summary>
    private bool Fire(TrackEntry e, float from, float to, bool inclusiveEnd)
    {
        var events = e.Animation.Events;
        int track = e.TrackIndex;
        for (int i = 0; i < events.Count; i++)
        {
            float t = events[i].Time;
            if (t < from) continue;
            if (inclusiveEnd ? t > to : t >= to) break;
            e.RaiseEvent(this, events[i]);
            if (_tracks[track] != e) return false;
        }
        return _tracks[track] == e;
    }

    /// <summary>Poses the skeleton: bones from set-up, then every track's animation in order.</summary>
    public void Apply(Skeleton skeleton)
    {
        skeleton.SetBonesToSetupPose();
        for (int i = 0; i < _tracks.Count; i++)
        {
            var e = _tracks[i];
            if (e is null || e.TrackTime < 0) continue;
            e.Animation.Apply(skeleton, e.AnimationTime);
        }
    }

    private void EndChain(TrackEntry first)
    {
        var replacedBy = first.TrackIndex < _tracks.Count ? _tracks[first.TrackIndex] : null;
        ResetKeyedSlots(first.Animation, replacedBy?.Animation);
        for (var e = first; e is not null;)
        {
            var n = e.Next;
            e.Next = null;
            e.RaiseEnd(this);
            e = n;
        }
    }

    /// <summary>Slots keyed by an animation that stops go back to set-up unless the next one keys them too.</summary>
    private void ResetKeyedSlots(Animation ended, Animation? next)
    {
        var sk = Skeleton;
        if (sk is null || ReferenceEquals(ended, next)) return;
        var tl = ended.Timelines;
        for (int i = 0; i < tl.Count; i++)
        {
            if (tl[i] is not SlotTimeline st || st.Slot >= sk.Slots.Length) continue;
            if (next is not null && KeysSlot(next, st.Slot, st.GetType())) continue;
            if (st is ColorTimeline) sk.Slots[st.Slot].Color = sk.SetupColorOf(st.Slot);
            else sk.SetAttachment(st.Slot, sk.Slots[st.Slot].Data.Attachment);
        }
    }

    private static bool KeysSlot(Animation a, int slot, Type kind)
    {
        foreach (var t in a.Timelines) if (t is SlotTimeline st && st.Slot == slot && st.GetType() == kind) return true;
        return false;
    }

    private Animation Resolve(string name)
    {
        var a = Data.FindAnimation(name);
        if (a is not null) return a;
        if (_missing.TryGetValue(name, out a)) return a;
        Log.Once($"anim:{Data.Name}:{name}", $"Rig '{Data.Name}' has no animation '{name}'");
        return _missing[name] = new Animation(name, 0);
    }

    private TrackEntry NewEntry(Animation animation, int track, bool loop)
    {
        for (int i = 0; i < _ended.Count; i++)
        {
            var e = _ended[i];
            if (!ReferenceEquals(e.Animation, animation) || e.TrackIndex != track) continue;
            _ended.RemoveAt(i);
            e.Reuse(track, loop);
            return e;
        }
        return new TrackEntry(animation) { TrackIndex = track, Loop = loop };
    }

    /// <summary>Keeps an entry that has ended for the next play of its animation, unless two are kept already.</summary>
    internal void Retire(TrackEntry e)
    {
        if (IsInUse(e)) return;
        int kept = 0;
        for (int i = 0; i < _ended.Count; i++)
            if (ReferenceEquals(_ended[i].Animation, e.Animation) && _ended[i].TrackIndex == e.TrackIndex && ++kept == 2) return;
        _ended.Add(e);
    }

    private bool IsInUse(TrackEntry e)
    {
        for (int t = 0; t < _tracks.Count; t++)
            for (var q = _tracks[t]; q is not null; q = q.Next)
                if (ReferenceEquals(q, e)) return true;
        return false;
    }

    private void EnsureTrack(int track)
    {
        while (_tracks.Count <= track) _tracks.Add(null);
    }

    internal void RaiseStart(TrackEntry e) { if (Start is not null) try { Start(e); } catch (Exception x) { Log.Exception(x, null); } }
    internal void RaiseComplete(TrackEntry e) { if (Complete is not null) try { Complete(e); } catch (Exception x) { Log.Exception(x, null); } }
    internal void RaiseEnd(TrackEntry e) { if (End is not null) try { End(e); } catch (Exception x) { Log.Exception(x, null); } }
    internal void RaiseEvent(TrackEntry e, AnimationEvent ev) { if (Event is not null) try { Event(e, ev); } catch (Exception x) { Log.Exception(x, null); } }
}
