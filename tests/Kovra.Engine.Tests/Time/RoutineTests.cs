/*
 * Runs coroutines on a RoutineHost component and steps the host frame by frame to see when each
 * kind of wait lets them go on. Bodies write words to a Journal, and the tests compare its text or
 * line count with what should have happened by then. Run executes a body up to its first yield
 * before it returns, and the later parts run inside Step. The last tests cover how routines end:
 * by handle, with their object, or by an exception.
 */
using System.Collections;

namespace Kovra.Engine.Tests;

public sealed class RoutineTests : IDisposable
{
    private readonly GameHost _host = Kit.NewHost();
    private readonly RoutineHost _owner;
    private readonly Journal _journal = new();

    public RoutineTests() { _owner = new GameObject("owner").AddComponent<RoutineHost>(); }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Yields before it writes, so the part that runs inside Run leaves no mark. With a null wait
    /// and a count of 2, the marks come in the two frames after the start.
    /// </summary>
    private IEnumerator Marks(object? wait, int count)
    {
        for (int i = 0; i < count; i++)
        {
            yield return wait;
            _journal.Add("f" + _host.Clock.FrameCount);
        }
    }

    [Fact]
    public void The_first_step_runs_at_once_and_null_waits_one_frame()
    {
        int steps = 0;
        IEnumerator Body() { steps++; yield return null; steps++; yield return null; steps++; }
        var r = _owner.Run(Body())!;
        Assert.Equal(1, steps);
        _host.Step();
        Assert.Equal(2, steps);
        // The third part runs in the first of these frames; the other two show that a finished
        // body is not run again.
        _host.StepFrames(3);
        Assert.Equal(3, steps);
        Assert.True(r.IsDone);
    }

    [Theory]
    // waiting one second of game or real time at 50 frames a second
    [InlineData(false, 1f, 50, true)]
    [InlineData(true, 1f, 50, true)]
    [InlineData(false, 0f, 500, false)]    // game time stands still while paused
    [InlineData(true, 0f, 50, true)]       // real time goes on
    public void Seconds_waits_follow_their_clock(bool realTime, float timeScale, int frames, bool resumed)
    {
        _host.Clock.TimeScale = timeScale;
        object wait = realTime ? new WaitForSecondsRealtime(1f) : new WaitForSeconds(1f);
        _owner.Run(Marks(wait, 1));
        // Stops one frame short: 49 frames of 0.02 s are 0.98 s, so a one-second wait must still
        // hold. The paused game-time row goes through 500 frames, ten seconds of real time,
        // without a mark.
        _host.StepFrames(frames - 1);
        Assert.Empty(_journal.Lines);
        _host.Step();
        Assert.Equal(resumed ? new[] { "f" + frames } : Array.Empty<string>(), _journal.Lines);
    }

    [Theory]
    [InlineData(false, 1f, true)]
    [InlineData(false, 0f, false)]
    [InlineData(true, 0f, true)]
    public void Delayed_calls_follow_their_clock(bool realTime, float timeScale, bool ran)
    {
        _host.Clock.TimeScale = timeScale;
        int calls = 0;
        var handle = Tweens.Delay(0.5f, () => calls++, realTime);
        // 24 frames are 0.48 s, just under the delay; the 30 after them reach 1.08 s, well past
        // it. A call on the paused clock stays pending, so its handle is still active.
        _host.StepFrames(24);
        Assert.Equal(0, calls);
        _host.StepFrames(30);
        Assert.Equal(ran ? 1 : 0, calls);
        Assert.Equal(!ran, handle.IsActive);
    }

    [Fact]
    public void Phase_waits_resume_where_the_frame_puts_them()
    {
        var order = new Journal();
        new GameObject("late").AddComponent<LateMarker>(m => m.Journal = order);
        IEnumerator Body()
        {
            yield return WaitForEndOfFrame.Instance;
            order.Add("EndOfFrame");
            yield return WaitForFixedUpdate.Instance;
            order.Add("Fixed");
        }
        // Run takes the body to its end-of-frame wait before any step. The first step then gives
        // Late and EndOfFrame; the second runs the physics step before LateUpdate, which gives
        // Fixed and Late.
        _owner.Run(Body());
        _host.Step();
        _host.Step();
        Assert.Equal("Late EndOfFrame Fixed Late", order.ToString());
    }

    [Fact]
    public void Physics_step_waits_stand_still_while_paused()
    {
        _host.Clock.TimeScale = 0;
        _owner.Run(Marks(WaitForFixedUpdate.Instance, 1));
        _host.StepFrames(5);
        Assert.Empty(_journal.Lines);
        // No physics step happens at scale 0, so the wait outlasts five frames; one frame at scale
        // 1 is enough to release it.
        _host.Clock.TimeScale = 1;
        _host.Step();
        Assert.Single(_journal.Lines);
    }

    [Fact]
    public void Condition_waits_and_waiting_for_another_routine()
    {
        bool open = false;
        int left = 3;
        // Shares left with the test, so a second enumerator made after the first has finished
        // finds 0 and ends without yielding.
        IEnumerator Countdown() { while (left > 0) { left--; yield return null; } }
        IEnumerator Body()
        {
            yield return new WaitUntil(() => open);
            _journal.Add("opened");
            yield return new WaitWhile(() => open);
            _journal.Add("closed");
            yield return _owner.Run(Countdown());
            _journal.Add("counted:" + left);
            yield return Countdown();          // a nested body runs inline
            _journal.Add("nested");
        }
        _owner.Run(Body());
        _host.StepFrames(3);
        Assert.Empty(_journal.Lines);
        open = true;
        // This one frame takes the body past WaitUntil and into WaitWhile, which holds because
        // open is still true. It must come before open is cleared, or WaitUntil would never see
        // the condition met.
        _host.Step();
        open = false;
        _host.StepFrames(10);
        Assert.Equal("opened closed counted:0 nested", _journal.ToString());
    }

    [Fact]
    public void A_routine_can_wait_for_a_scene_load_or_a_task()
    {
        _host.Scenes.Register("Next", _ => new GameObject("next"));
        // The load would otherwise take the owner's object with the old scene, and a routine ends
        // with its object.
        EngineObject.DontDestroyOnLoad(_owner.gameObject);
        var gate = new TaskCompletionSource();
        IEnumerator Body()
        {
            yield return _host.Scenes.LoadSceneAsync("Next");
            _journal.Add("loaded:" + _host.Scenes.ActiveScene.name);
            yield return gate.Task;
            _journal.Add("task");
        }
        _owner.Run(Body());
        // Enough frames for the load to finish; the body then waits on the gate, which nothing has
        // completed yet, so the second mark must be missing.
        _host.StepFrames(3);
        Assert.Equal("loaded:Next", _journal.ToString());
        gate.SetResult();
        _host.Step();
        Assert.Equal("loaded:Next task", _journal.ToString());
    }

    [Fact]
    public void Stopping_by_handle_or_all_at_once_and_stopping_twice_is_harmless()
    {
        var a = _owner.Run(Marks(null, 100))!;
        var b = _owner.Run(Marks(null, 100))!;
        var c = _owner.Run(Marks(null, 1))!;
        _host.StepFrames(2);
        Assert.True(c.IsDone);
        // c ended by itself in the first frame, so both of these calls act on a finished routine
        // and must do nothing.
        _owner.StopCoroutine(c);
        c.Stop();
        // a is stopped by its handle and b is left for StopAllCoroutines, so both ways of stopping
        // are covered.
        _owner.StopCoroutine(a);
        _host.Step();
        _owner.StopAllCoroutines();
        // Drops the marks written so far, so that any line found later comes from a routine that
        // went on after being stopped.
        _journal.Clear();
        _host.StepFrames(3);
        Assert.Empty(_journal.Lines);
        Assert.True(a.IsDone && b.IsDone);
        Assert.Equal(0, _host.Routines.Count);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void Routines_end_with_their_object_after_the_current_step(string how)
    {
        // The object goes away while Run is still executing this first step. The step is finished,
        // the part after the yield is not run, and Run still returns a handle.
        IEnumerator Body()
        {
            if (how == "deactivate") _owner.gameObject.SetActive(false);
            else EngineObject.DestroyImmediate(_owner.gameObject);
            _journal.Add("rest of step");
            yield return null;
            _journal.Add("next step");
        }
        var r = _owner.Run(Body())!;
        _host.StepFrames(3);
        Assert.Equal("rest of step", _journal.ToString());
        Assert.True(r.IsDone);
    }

    [Fact]
    public void Disabling_the_behaviour_does_not_stop_its_routines_but_an_inactive_object_cannot_start_one()
    {
        _owner.Run(Marks(null, 2));
        _owner.enabled = false;
        _host.StepFrames(2);
        Assert.Equal(2, _journal.Lines.Count);
        _owner.gameObject.SetActive(false);
        // Run returns null on an inactive object, which is why the other tests put a
        // null-forgiving mark after it.
        Assert.Null(_owner.Run(Marks(null, 1)));
    }

    [Fact]
    public void A_throwing_routine_stops_and_is_logged()
    {
        var log = new LogCapture();
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("broken on purpose"); }
        var bad = _owner.Run(Bad())!;
        // Runs beside the faulty routine through the same frames; its three marks show that the
        // exception does not disturb its neighbours.
        _owner.Run(Marks(null, 3));
        _host.StepFrames(3);
        Assert.True(bad.IsDone);
        Assert.Equal(3, _journal.Lines.Count);
        Assert.Equal(1, log.Errors);
    }

    [Fact]
    public void Awaited_work_resumes_on_the_main_thread_during_a_later_frame()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        int? resumedOn = null;
        int startedFrame = -1, resumedFrame = -1;
        // the worker ends only once its frame is over, so the await never finds it done, however the threads are run
        using var frameOver = new ManualResetEventSlim();

        async Task Work()
        {
            startedFrame = _host.Clock.FrameCount;
            // The time limit of ten seconds keeps the worker from waiting for good if the event is
            // never set.
            await Task.Run(() => frameOver.Wait(10000));
            resumedOn = Environment.CurrentManagedThreadId;
            resumedFrame = _host.Clock.FrameCount;
        }
        // The first yield puts the call to Work in frame 1, which the check of startedFrame relies
        // on.
        IEnumerator Body() { yield return null; _ = Work(); }   // the async method starts inside a frame

        _owner.Run(Body());
        _host.Step();
        Assert.Equal(1, startedFrame);
        frameOver.Set();
        // Waits up to 10 ms for a queued continuation and then steps, because the continuation
        // runs inside Step. The 2000 rounds bound the loop, so a lost continuation fails the check
        // instead of hanging the test.
        for (int i = 0; i < 2000 && resumedOn is null; i++)
        {
            SpinWait.SpinUntil(() => _host.MainThread.Pending > 0, 10);
            _host.Step();
        }
        Assert.Equal(mainThread, resumedOn);
        Assert.True(resumedFrame > startedFrame);
    }

    private sealed class LateMarker : MonoBehaviour
    {
        public Journal? Journal;
        protected internal override void LateUpdate() => Journal?.Add("Late");
    }
}
