/*
 * Plays one tween, delayed call or sequence as a function of elapsed time. Render subtracts the
 * delay, captures the start value on first use, asks Locate for the pass and the fraction within
 * it, then writes through Apply or passes the time to the children. Reaching the end leads to
 * Finish, while Kill and StopSilently end it early. Callbacks may end or recycle the tween while
 * it renders, so the code compares Version and Done after raising them. Done is final until Reset;
 * Finished can be cleared so that a sequence can replay its children.
 */
using Microsoft.Xna.Framework;

namespace Kovra.Engine;

internal enum TweenKind : byte { Value, Call, Sequence }

/// <summary>What a value tween writes. Values travel as up to four floats.</summary>
internal enum Channel : byte
{
    /// <summary>
    /// Decides which delegate type or Subject type Read and Write cast to, so Getter, Setter and
    /// Subject must be set to match.
    /// </summary>
    Float, Int, Vector2, Vector3, Color, Step,
    Position, PositionX, PositionY, LocalPosition, LocalX, LocalY,
    Scale, ScaleX, ScaleY, Rotation, LocalRotation, Alpha,
}

/// <summary>
/// One pooled tween, delayed call or sequence. Handles carry the version they were given, so a handle to a
/// tween that has ended and been reused is simply inactive.
/// </summary>
internal sealed class Tween
{
    internal TweenRunner Runner = null!;
    /// <summary>
    /// Grows with each Reset and is not set back, which is what makes older handles stop matching.
    /// </summary>
    internal int Version;
    internal TweenKind Kind;
    internal Channel Channel;

    // value access
    internal Delegate? Getter, Setter;
    internal Action<float>? StepValue;
    internal object? Subject;
    /// <summary>
    /// To and From are absolute values; Change is their difference, worked out in Capture.
    /// </summary>
    internal Vector4 From, To, Change;
    /// <summary>
    /// True when From is already known, either set beforehand or read by Capture; the current value
    /// is then not read.
    /// </summary>
    internal bool HasFrom;

    // options
    internal EngineObject? Target;
    /// <summary>
    /// Duration is the length of one pass. In a sequence it grows as children are added.
    /// </summary>
    internal float Duration, Delay;
    /// <summary>
    /// A negative count is endless; 0 plays once, like 1.
    /// </summary>
    internal int Loops = 1;
    internal LoopMode Mode;
    internal Ease Ease = Ease.OutQuad;
    internal bool RealTime;
    internal Action? Call, OnBegin, OnStep, OnFinished, OnEnded;

    // state
    internal double Elapsed;
    internal int CreatedFrame;
    /// <summary>
    /// Finished marks the end of the current pass and can be undone, Done the end for good. AtStart
    /// and AtEnd record that the last render showed that edge, so a parent need not render it
    /// again.
    /// </summary>
    internal bool Begun, Finished, Done, EndedRaised, InSequence, AtStart, AtEnd;

    // sequence
    internal readonly List<Tween> Children = new();
    /// <summary>
    /// Seconds from the start of the parent's pass; the child's own delay comes on top.
    /// </summary>
    internal double SeqStart;
    internal double LastStart;
    /// <summary>
    /// The pass a sequence rendered last; a different result from Locate means that one has to be
    /// closed first.
    /// </summary>
    internal int Loop;

    internal bool IsTopLevel => !InSequence;

    /// <summary>Loops as a finite count (endless counts as one pass, for sequence layout and completing).</summary>
    internal int FiniteLoops => Loops < 0 ? 1 : Math.Max(Loops, 1);

    /// <summary>Length including the delay, with endless loops counted once.</summary>
    internal double Length => Kind == TweenKind.Call ? Delay : Delay + (double)Duration * FiniteLoops;

    /// <summary>
    /// Clears everything for reuse. Children are dropped from the list but not reset themselves.
    /// </summary>
    internal void Reset()
    {
        Version++;
        Kind = TweenKind.Value; Channel = Channel.Float;
        Getter = Setter = null; StepValue = null; Subject = null;
        From = To = Change = Vector4.Zero; HasFrom = false;
        Target = null; Duration = Delay = 0; Loops = 1; Mode = LoopMode.Restart; Ease = Ease.OutQuad; RealTime = false;
        Call = OnBegin = OnStep = OnFinished = OnEnded = null;
        Elapsed = 0; CreatedFrame = 0;
        Begun = Finished = Done = EndedRaised = InSequence = AtStart = AtEnd = false;
        Children.Clear();
        SeqStart = LastStart = 0; Loop = 0;
    }

    // ---- playback -------------------------------------------------------------------------------

    /// <summary>
    /// Shows the state at <paramref name="total"/> seconds from creation (delay included). With
    /// <paramref name="finishNow"/> the tween jumps to its final state, endless loops counted once.
    /// </summary>
    internal void Render(double total, bool finishNow = false)
    {
        // Remembered because a callback may end this tween and let it be reused; carrying on would
        // then act on another tween's data.
        int version = Version;
        if (total + Clock.Tolerance < Delay && !finishNow)
        {
            // Before its delay an unstarted tween shows nothing. One that has begun, as when a
            // yoyo sequence runs backwards over it, is held at its start value.
            if (!Begun) return;
            total = Delay;
        }
        if (!Begun)
        {
            Begun = true;
            // The start value is read here, after the delay, so the tween sets out from wherever
            // its subject is by then. It comes before OnBegin, so changes made in that callback
            // are not part of From.
            if (Kind == TweenKind.Value && !Capture()) return;
            Raise(OnBegin);
            if (Version != version || Done) return;
        }
        // Time after the delay. Finishing uses the length of all passes, with endless loops
        // counted as one.
        double t = finishNow ? Length - Delay : Math.Max(0, total - Delay);
        switch (Kind)
        {
            case TweenKind.Call:
                Finish();
                return;
            case TweenKind.Value:
                {
                    bool done = Locate(t, finishNow, out int loop, out float frac);
                    // False means the write threw and the tween has already been stopped, so no
                    // callbacks follow.
                    if (!Apply(loop, frac)) return;
                    AtStart = t <= 0; AtEnd = done;
                    Raise(OnStep);
                    if (Version != version || Done) return;
                    if (done) Finish();
                    return;
                }
            case TweenKind.Sequence:
                {
                    bool done = Locate(t, finishNow, out int loop, out float frac);
                    if (loop != Loop)
                    {
                        // Must run while Loop still names the old pass, since EndPass takes its
                        // direction from it.
                        EndPass();
                        if (Version != version || Done) return;
                        Loop = loop;
                    }
                    bool backward = Mode == LoopMode.Yoyo && (loop & 1) == 1;
                    double local = (double)frac * Duration;
                    // With a Duration of 2 and frac 0.25, a forward pass shows the children at 0.5
                    // and a backward one at 1.5.
                    RenderChildren(backward ? Duration - local : local, !backward);
                    if (Version != version || Done) return;
                    AtStart = t <= 0; AtEnd = done;
                    Raise(OnStep);
                    if (Version != version || Done) return;
                    if (done) Finish();
                    return;
                }
        }
    }

    /// <summary>Which pass <paramref name="t"/> (after the delay) falls in, how far into it, and whether the tween is over.</summary>
    private bool Locate(double t, bool finishNow, out int loop, out float frac)
    {
        int loops = Loops < 0 && !finishNow ? -1 : FiniteLoops;
        // A pass without length is over at once, at its end value, even with endless loops; this
        // also avoids dividing by zero below.
        if (Duration <= 0)
        {
            loop = Math.Max(loops, 1) - 1; frac = 1f;
            return true;
        }
        // Three passes of 0.5 s at t = 1.5 give loop 2 and frac 1, the end of the last pass and
        // not the start of a fourth. The tolerance absorbs rounding in summed frame times.
        if (loops > 0 && t + Clock.Tolerance >= (double)Duration * loops)
        {
            loop = loops - 1; frac = 1f;
            return true;
        }
        // With the same numbers, t = 1.2 gives pos 2.4, so loop 2 and frac 0.4.
        double pos = t / Duration;
        loop = (int)Math.Floor(pos);
        frac = (float)(pos - loop);
        return false;
    }

    private void Finish()
    {
        // A child is not marked Done, because its parent may play it again; Finished holds its
        // callbacks to one round until the flag is cleared.
        if (InSequence)
        {
            if (Finished) return;
            Finished = true;
            if (Kind == TweenKind.Call) Raise(Call);
            Raise(OnFinished);
            return;
        }
        if (Done) return;
        // Set before the callbacks, so a Kill from inside one of them returns at once. The order
        // is Call, OnFinished, OnEnded.
        Done = true;
        Finished = true;
        if (Kind == TweenKind.Call) Raise(Call);
        Raise(OnFinished);
        RaiseEnded();
    }

    /// <summary>Ends the tween; with <paramref name="complete"/> it first jumps to its final state and completes.</summary>
    internal void Kill(bool complete)
    {
        if (Done) return;
        // For a child of a sequence the request to complete is ignored: it just ends where it is,
        // and the parent skips it from then on.
        if (complete && !InSequence)
        {
            Render(0, finishNow: true);
            // Finishing has normally raised OnEnded already, and a failed read or write has
            // stopped the tween.
            if (Done) return;
        }
        Done = true;
        RaiseEnded();
    }

    /// <summary>Stops without a word (its target object was destroyed).</summary>
    internal void StopSilently()
    {
        Done = true;
        // Marked as raised without raising it, so OnEnded stays quiet. A getter or setter that
        // throws ends the tween this way too.
        EndedRaised = true;
    }

    private void RaiseEnded()
    {
        if (EndedRaised) return;
        EndedRaised = true;
        Raise(OnEnded);
    }

    // ---- sequences ------------------------------------------------------------------------------

    private void RenderChildren(double at, bool forward)
    {
        int version = Version;
        for (int i = 0; i < Children.Count; i++)
        {
            var c = Children[i];
            if (c.Done) continue;
            if (c.Target is not null && c.Target.IsDestroyed) { c.StopSilently(); continue; }
            // The child's own time, delay included; negative while the sequence stands before its
            // start.
            double local = at - c.SeqStart;
            if (c.Kind == TweenKind.Call)
            {
                // A call fires once per pass; EndPass and Rewind clear the flag.
                if (c.Finished) continue;
                // A call added at 1 with a delay of 0.5 fires going forward once the sequence
                // reaches 1.5, and going backward once it has come down to 1.5.
                bool reached = forward ? local + Clock.Tolerance >= c.Delay : local <= c.Delay + Clock.Tolerance;
                if (reached) { c.Begun = true; c.Finish(); }
            }
            else
            {
                double len = c.Length;
                if (local < 0)
                {
                    // A child not yet begun must not capture its start value early, and one
                    // already back at its start needs no second write. Otherwise it is rendered
                    // once more at 0.
                    if (!c.Begun || c.AtStart) continue;
                    local = 0;
                }
                else if (local + Clock.Tolerance >= len)
                {
                    // Leaves an ended child alone, so it does not overwrite a later child that
                    // animates the same property. The first time past the end is clamped to len,
                    // to land on the final value.
                    if (c.AtEnd) continue;
                    local = len;
                }
                c.Render(local);
            }
            // A child's callback may have ended or recycled this sequence, which makes the list
            // unfit to go on with.
            if (Version != version || Done) return;
        }
    }

    /// <summary>Closes the pass that was playing before the next one starts.</summary>
    private void EndPass()
    {
        bool wasBackward = Mode == LoopMode.Yoyo && (Loop & 1) == 1;
        int version = Version;
        // A long frame can jump over the end of a pass. Rendering its last moment lets the
        // remaining children reach their end and pending calls fire.
        RenderChildren(wasBackward ? 0 : Duration, !wasBackward);
        if (Version != version || Done) return;
        // A yoyo's next pass begins where this one stopped, so its children stay where they are.
        if (Mode != LoopMode.Yoyo) Rewind();
        for (int i = 0; i < Children.Count; i++) Children[i].Finished = false;
    }

    /// <summary>Puts every child that has played back at its start value, last first.</summary>
    private void Rewind()
    {
        // Last first matters when children share a property. With A moving 0 to 5 and B 5 to 9,
        // writing 5 and then 0 leaves it at 0, where the pass began.
        for (int i = Children.Count - 1; i >= 0; i--)
        {
            var c = Children[i];
            // A child that has not begun has changed nothing and may have no start value yet.
            if (c.Done || !c.Begun) continue;
            if (c.Target is not null && c.Target.IsDestroyed) { c.StopSilently(); continue; }
            if (c.Kind == TweenKind.Value) c.Write(c.From);
            else if (c.Kind == TweenKind.Sequence) { c.Rewind(); c.Loop = 0; }
            // Begun stays set, so the next pass keeps the captured start value and does not raise
            // OnBegin again.
            c.AtStart = true; c.AtEnd = false; c.Finished = false;
        }
    }

    /// <summary>
    /// Places a child and stretches the sequence to cover it: at 1 with a delay of 0.5 and one pass
    /// of 2, it ends at 3.5. The child's length is read here, so its timing should be set before
    /// the call.
    /// </summary>
    internal void AddChild(Tween child, double at)
    {
        child.InSequence = true;
        child.SeqStart = Math.Max(0, at);
        LastStart = child.SeqStart;
        Children.Add(child);
        float end = (float)(child.SeqStart + child.Length);
        if (end > Duration) Duration = end;
    }

    // ---- values ---------------------------------------------------------------------------------

    private bool Capture()
    {
        if (!HasFrom)
        {
            try { From = Read(); }
            catch (Exception e) { Log.Exception(e, Target); StopSilently(); return false; }
            HasFrom = true;
        }
        Change = To - From;
        return true;
    }

    private bool Apply(int loop, float frac)
    {
        float p;
        var start = From;
        switch (Mode)
        {
            // The backward pass mirrors the fraction before easing, so it retraces the same curve:
            // frac 0.25 on pass 1 evaluates the ease at 0.75.
            case LoopMode.Yoyo: p = Easing.Evaluate(Ease, (loop & 1) == 0 ? frac : 1f - frac); break;
            // From 0 to 10 on pass 2, start becomes 20, and an eased progress of 0.5 writes 25.
            case LoopMode.Incremental: p = Easing.Evaluate(Ease, frac); start += Change * loop; break;
            default: p = Easing.Evaluate(Ease, frac); break;
        }
        return Write(start + Change * p);
    }

    private Vector4 Read()
    {
        switch (Channel)
        {
            case Channel.Float: return new Vector4(((Func<float>)Getter!)(), 0, 0, 0);
            case Channel.Int: return new Vector4(((Func<int>)Getter!)(), 0, 0, 0);
            case Channel.Vector2: { var v = ((Func<Vector2>)Getter!)(); return new Vector4(v.X, v.Y, 0, 0); }
            case Channel.Vector3: return new Vector4(((Func<Vector3>)Getter!)(), 0);
            case Channel.Color: return ((Func<Color>)Getter!)().ToVector4();
            // There is no source to read from, so the start is whatever From already holds.
            case Channel.Step: return From;
            case Channel.Position: case Channel.PositionX: case Channel.PositionY:
                // Single-axis channels read the whole vector too; Write then uses just their own
                // component.
                return new Vector4(((Transform)Subject!).position, 0);
            case Channel.LocalPosition: case Channel.LocalX: case Channel.LocalY:
                return new Vector4(((Transform)Subject!).localPosition, 0);
            case Channel.Scale: case Channel.ScaleX: case Channel.ScaleY:
                return new Vector4(((Transform)Subject!).localScale, 0);
            case Channel.Rotation: return new Vector4(((Transform)Subject!).worldRotationZ, 0, 0, 0);
            case Channel.LocalRotation: return new Vector4(((Transform)Subject!).localRotationZ, 0, 0, 0);
            case Channel.Alpha: return new Vector4(((Renderer)Subject!).color.A / 255f, 0, 0, 0);
        }
        return Vector4.Zero;
    }

    /// <summary>Writes a value; a throwing setter stops the tween (logged) rather than failing every frame.</summary>
    private bool Write(Vector4 v)
    {
        try
        {
            switch (Channel)
            {
                case Channel.Float: ((Action<float>)Setter!)(v.X); break;
                // Rounds to the nearest whole number, with halves going to the even one, so 2.5
                // writes 2.
                case Channel.Int: ((Action<int>)Setter!)((int)MathF.Round(v.X)); break;
                case Channel.Vector2: ((Action<Vector2>)Setter!)(new Vector2(v.X, v.Y)); break;
                case Channel.Vector3: ((Action<Vector3>)Setter!)(new Vector3(v.X, v.Y, v.Z)); break;
                // Back easings run past 0 and 1, so the components are clamped to the valid colour
                // range.
                case Channel.Color: ((Action<Color>)Setter!)(new Color(Vector4.Clamp(v, Vector4.Zero, Vector4.One))); break;
                case Channel.Step: StepValue!(v.X); break;
                case Channel.Position: ((Transform)Subject!).position = new Vector3(v.X, v.Y, v.Z); break;
                // Reads the current position and replaces one axis, so another tween can drive the
                // other axis of the same object.
                case Channel.PositionX: { var t = (Transform)Subject!; var p = t.position; p.X = v.X; t.position = p; break; }
                case Channel.PositionY: { var t = (Transform)Subject!; var p = t.position; p.Y = v.Y; t.position = p; break; }
                case Channel.LocalPosition: ((Transform)Subject!).localPosition = new Vector3(v.X, v.Y, v.Z); break;
                case Channel.LocalX: { var t = (Transform)Subject!; var p = t.localPosition; p.X = v.X; t.localPosition = p; break; }
                case Channel.LocalY: { var t = (Transform)Subject!; var p = t.localPosition; p.Y = v.Y; t.localPosition = p; break; }
                case Channel.Scale: ((Transform)Subject!).localScale = new Vector3(v.X, v.Y, v.Z); break;
                case Channel.ScaleX: { var t = (Transform)Subject!; var s = t.localScale; s.X = v.X; t.localScale = s; break; }
                case Channel.ScaleY: { var t = (Transform)Subject!; var s = t.localScale; s.Y = v.Y; t.localScale = s; break; }
                // Assigning the angles sets all three, so y is rebuilt from isMirrored while z
                // takes the tweened value.
                case Channel.Rotation: { var t = (Transform)Subject!; t.eulerAngles = new Vector3(0, t.isMirrored ? 180 : 0, v.X); break; }
                case Channel.LocalRotation: ((Transform)Subject!).localRotationZ = v.X; break;
                case Channel.Alpha:
                    {
                        var r = (Renderer)Subject!;
                        var c = r.color;
                        // Alpha travels as 0 to 1 and is stored as a byte: 0.5 gives 127.5,
                        // rounded to 128.
                        c.A = (byte)MathF.Round(Math.Clamp(v.X, 0f, 1f) * 255f);
                        r.color = c;
                        break;
                    }
            }
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e, Target);
            StopSilently();
            return false;
        }
    }

    /// <summary>
    /// An exception from a callback is logged and goes no further, so the tween plays on and later
    /// callbacks still run.
    /// </summary>
    private void Raise(Action? a)
    {
        if (a is null) return;
        try { a(); }
        catch (Exception e) { Log.Exception(e, Target); }
    }
}
