/*
 * Runs enumerators as cooperative routines on the host's frame. RoutineScheduler.Start runs a body
 * at once up to its first wait, and Step turns what it yields into a wait kind with its data on
 * the Routine. The host then drives three passes, ResumeFixed, ResumeFrame and ResumeEndOfFrame,
 * which step the routines whose wait is over. A routine that ends or is stopped is only marked
 * done; Compact takes it out of the list after the end-of-frame pass or in StopAll.
 */
using System.Collections;

namespace Kovra.Engine;

/// <summary>Waits for this many seconds of game time (stands still while the time scale is 0).</summary>
public sealed class WaitForSeconds { public readonly float Seconds; public WaitForSeconds(float seconds) { Seconds = seconds; } }
/// <summary>Waits for this many seconds of real time (runs on while paused).</summary>
public sealed class WaitForSecondsRealtime { public readonly float Seconds; public WaitForSecondsRealtime(float seconds) { Seconds = seconds; } }
/// <summary>Resumes after drawing, at the end of the frame.</summary>
public sealed class WaitForEndOfFrame { public static readonly WaitForEndOfFrame Instance = new(); }
/// <summary>Resumes after the next physics step.</summary>
public sealed class WaitForFixedUpdate { public static readonly WaitForFixedUpdate Instance = new(); }
/// <summary>Resumes once the condition holds (checked every frame).</summary>
public sealed class WaitUntil { public readonly Func<bool> Condition; public WaitUntil(Func<bool> condition) { Condition = condition; } }
/// <summary>Resumes once the condition no longer holds (checked every frame).</summary>
public sealed class WaitWhile { public readonly Func<bool> Condition; public WaitWhile(Func<bool> condition) { Condition = condition; } }

/// <summary>A running routine; stopping one that has ended is harmless.</summary>
public sealed class Routine
{
    /// <summary>
    /// GameTime and RealTime use ResumeAt, FixedStep uses YieldFixedStep, and the last five use the
    /// condition or the object stored beside them.
    /// </summary>
    internal enum Wait : byte { NextFrame, GameTime, RealTime, EndOfFrame, FixedStep, Until, While, Other, Operation, Task }

    internal readonly Behaviour? Owner;
    /// <summary>
    /// Nested enumerators with the innermost on top; the routine is over when the stack runs empty.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new(2);
    internal Wait Kind;
    /// <summary>
    /// A point in time, not a duration, on the game or the real clock depending on Kind.
    /// </summary>
    internal double ResumeAt;
    internal int YieldFrame;
    internal int YieldFixedStep;
    /// <summary>
    /// Just the field that matches Kind counts; the others may still hold values from earlier
    /// waits.
    /// </summary>
    internal Func<bool>? Condition;
    internal Routine? Other;
    internal AsyncOperation? Operation;
    internal Task? Task;
    internal bool Stepping;
    private readonly RoutineScheduler _scheduler;

    internal Routine(RoutineScheduler scheduler, Behaviour? owner, IEnumerator body)
    {
        _scheduler = scheduler;
        Owner = owner;
        Stack.Push(body);
    }

    public bool IsDone { get; internal set; }

    /// <summary>
    /// Also the way a routine ends by itself or after an exception, so the scheduler's bookkeeping
    /// runs on all three paths.
    /// </summary>
    public void Stop()
    {
        if (IsDone) return;
        // Set before the scheduler is told. A Step in progress sees it once MoveNext returns and
        // goes no further.
        IsDone = true;
        _scheduler.OnStopped(this);
    }
}

/// <summary>Runs routines on the host's frame: next frame, game or real seconds, end of frame, physics step, conditions.</summary>
public sealed class RoutineScheduler
{
    private readonly GameHost _host;
    private readonly List<Routine> _routines = new();
    /// <summary>
    /// Ended routines still sitting in the list; Count subtracts them, so 5 entries with 2 done
    /// count as 3.
    /// </summary>
    private int _doneCount;

    internal RoutineScheduler(GameHost host) { _host = host; }

    public int Count => _routines.Count - _doneCount;

    /// <summary>
    /// Returns null for a null body or an owner that is inactive or destroyed. The routine returned
    /// may already be done, since its first step runs in here.
    /// </summary>
    internal Routine? Start(Behaviour? owner, IEnumerator body)
    {
        if (body is null) return null;
        if (owner is not null && (!owner.gameObject.activeInHierarchy || owner.IsDestroyed))
        {
            Log.Warning($"Routine not started: '{owner.name}' is inactive.");
            return null;
        }
        var r = new Routine(this, owner, body);
        _routines.Add(r);
        // Both lists must hold the routine before Step, because a body that ends at once is taken
        // off the owner's list and counted as done there.
        if (owner is not null) (owner.OwnedRoutines ??= new()).Add(r);
        Step(r);
        return r;
    }

    /// <summary>Starts a routine that belongs to no object (it stops only when it ends or is stopped).</summary>
    public Routine? StartDetached(IEnumerator body) => Start(null, body);

    /// <summary>
    /// Stop's IsDone check lets this run once per routine, which keeps _doneCount equal to the done
    /// entries in the list.
    /// </summary>
    internal void OnStopped(Routine r)
    {
        _doneCount++;
        r.Owner?.OwnedRoutines?.Remove(r);
    }

    internal void ResumeFixed()
    {
        // The count is taken up front, so routines started during the pass wait for a later one.
        int n = _routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            // A wait begun while the counter is 7 ends when it reaches 8, not within the same
            // step.
            if (!r.IsDone && r.Kind == Routine.Wait.FixedStep && r.YieldFixedStep < _host.Clock.FixedStepCount) Step(r);
        }
    }

    internal void ResumeFrame()
    {
        int n = _routines.Count;
        var clock = _host.Clock;
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (r.IsDone || r.Stepping) continue;
            // The first three kinds need a later frame than the one they yielded in, so a
            // zero-second wait still lasts until the next frame. The others may resume in the same
            // frame.
            bool go = r.Kind switch
            {
                Routine.Wait.NextFrame => r.YieldFrame < clock.FrameCount,
                Routine.Wait.GameTime => r.YieldFrame < clock.FrameCount && clock.TimeExact + Clock.Tolerance >= r.ResumeAt,
                Routine.Wait.RealTime => r.YieldFrame < clock.FrameCount && clock.UnscaledTimeExact + Clock.Tolerance >= r.ResumeAt,
                Routine.Wait.Until => SafeCondition(r) == true,
                Routine.Wait.While => SafeCondition(r) == false,
                Routine.Wait.Other => r.Other!.IsDone,
                Routine.Wait.Operation => r.Operation!.isDone,
                Routine.Wait.Task => r.Task!.IsCompleted,
                _ => false,
            };
            if (go) Step(r);
        }
    }

    internal void ResumeEndOfFrame()
    {
        int n = _routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            // Each entry is visited once, so a routine that yields end of frame again waits for
            // the next such pass.
            if (!r.IsDone && r.Kind == Routine.Wait.EndOfFrame) Step(r);
        }
        Compact();
    }

    /// <summary>
    /// A NaN resume time would compare false forever and the routine would hang, so it counts as no
    /// wait.
    /// </summary>
    private static double Seconds(float s) => float.IsNaN(s) ? 0 : s;

    /// <summary>
    /// Null means the condition threw and the routine was stopped; it equals neither true nor
    /// false, so neither wait kind resumes.
    /// </summary>
    private static bool? SafeCondition(Routine r)
    {
        try { return r.Condition!(); }
        catch (Exception e) { Log.Exception(e, r.Owner); r.Stop(); return null; }
    }

    private void Step(Routine r)
    {
        r.Stepping = true;
        try
        {
            // Keeps advancing the innermost enumerator until something has to be waited for, so
            // several yields can pass in one call.
            while (!r.IsDone)
            {
                var top = r.Stack.Peek();
                bool moved;
                try { moved = top.MoveNext(); }
                catch (Exception e) { Log.Exception(e, r.Owner); r.Stop(); return; }
                if (r.IsDone) return;   // stopped during its own step: that step has finished
                if (!moved)
                {
                    r.Stack.Pop();
                    if (r.Stack.Count == 0) { r.Stop(); return; }
                    continue;           // the enclosing routine carries on at once
                }
                var clock = _host.Clock;
                r.YieldFrame = clock.FrameCount;
                switch (top.Current)
                {
                    case null: r.Kind = Routine.Wait.NextFrame; return;
                    case WaitForSeconds w: r.Kind = Routine.Wait.GameTime; r.ResumeAt = clock.TimeExact + Seconds(w.Seconds); return;
                    case WaitForSecondsRealtime w: r.Kind = Routine.Wait.RealTime; r.ResumeAt = clock.UnscaledTimeExact + Seconds(w.Seconds); return;
                    case AsyncOperation op:
                        // Nothing to wait for, so the body moves on within this step and loses no
                        // frame.
                        if (op.isDone) continue;
                        r.Kind = Routine.Wait.Operation; r.Operation = op; return;
                    case Task task:
                        // IsCompleted is also true for a failed or cancelled task, and the routine
                        // carries on then too.
                        if (task.IsCompleted) continue;
                        r.Kind = Routine.Wait.Task; r.Task = task; return;
                    case WaitForEndOfFrame: r.Kind = Routine.Wait.EndOfFrame; return;
                    case WaitForFixedUpdate: r.Kind = Routine.Wait.FixedStep; r.YieldFixedStep = clock.FixedStepCount; return;
                    case WaitUntil w: r.Kind = Routine.Wait.Until; r.Condition = w.Condition; return;
                    case WaitWhile w: r.Kind = Routine.Wait.While; r.Condition = w.Condition; return;
                    case Routine other:
                        if (other.IsDone) continue;
                        r.Kind = Routine.Wait.Other; r.Other = other; return;
                    // The nested body starts in this same step, on the next turn of the loop.
                    case IEnumerator nested: r.Stack.Push(nested); continue;
                    // A yielded value of any other type waits one frame, like null.
                    default: r.Kind = Routine.Wait.NextFrame; return;
                }
            }
        }
        finally { r.Stepping = false; }
    }

    private void Compact()
    {
        if (_doneCount == 0) return;
        // Moves live routines forward in their order: A (done), B, C (done), D becomes B, D with w
        // = 2, and the tail of two is cut.
        int w = 0;
        for (int i = 0; i < _routines.Count; i++)
            if (!_routines[i].IsDone) _routines[w++] = _routines[i];
        _routines.RemoveRange(w, _routines.Count - w);
        _doneCount = 0;
    }

    internal void StopAll()
    {
        foreach (var r in _routines.ToArray()) r.Stop();
        Compact();
    }
}
