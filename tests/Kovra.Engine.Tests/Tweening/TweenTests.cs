/*
 * Drives tweens, delayed calls and sequences through a stepped GameHost and checks values,
 * callbacks and handles at known times. Most tests use a linear ease and the 0.02 s frame, so the
 * value expected at a moment is the plain fraction of the duration that has passed. Tweens read
 * and write local variables or the _value field through a getter and a setter, and start working
 * when the host steps. Counters in the callbacks show how often something fired, and extra frames
 * after the end show that it does not fire again.
 */
using Microsoft.Xna.Framework;

namespace Kovra.Engine.Tests;

public sealed class TweenTests : IDisposable
{
    private readonly GameHost _host = Kit.NewHost();
    private float _value;
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Moves _value from whatever it holds when the tween starts. The linear ease keeps expected
    /// values easy to work out: from 2 to 4, half the duration gives 3.
    /// </summary>
    private TweenHandle Linear(float to, float duration) => Tweens.To(() => _value, v => _value = v, to, duration).WithEase(Ease.Linear);

    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14645f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]   // dips below the start first
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]   // overshoots the end
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 0.9f, 0.988125f)]
    [InlineData(Ease.SmoothStep, 0.25f, 0.15625f)]
    public void Eases_at_sample_points(Ease ease, float t, float expected)
    {
        // The expected values can be worked out by hand. InOutQuad at 0.25 is 2 × 0.25² = 0.125,
        // and SmoothStep at 0.25 is 3 × 0.0625 − 2 × 0.015625 = 0.15625.
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
        // The ends are compared without tolerance, since a tween must land on its target exactly.
        // Input above 1 is held at 1 and NaN counts as 0, for every ease in the table.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(1f, Easing.Evaluate(ease, 7f));
        Assert.Equal(0f, Easing.Evaluate(ease, float.NaN));
    }

    [Fact]
    public void A_tween_reads_its_start_when_it_starts_and_lands_exactly_on_time()
    {
        _value = 2;
        int finished = 0;
        var h = Linear(4, 1f).OnFinished(() => finished++);
        _host.StepFrames(25);
        Assert.Equal(3f, _value, 3);
        _host.StepFrames(25);
        // Compared without tolerance: after 50 frames of 0.02 s the value must be the target
        // itself, not a sum with rounding left in it.
        Assert.Equal(4f, _value);
        Assert.Equal(1, finished);
        Assert.False(h.IsActive);
        _host.StepFrames(5);
        Assert.Equal(1, finished);
    }

    [Theory]
    // loops, mode, value at 2.5 s, final value (one-second passes from 0 to 1)
    [InlineData(3, LoopMode.Restart, 0.5f, 1f)]
    [InlineData(3, LoopMode.Yoyo, 0.5f, 1f)]
    [InlineData(2, LoopMode.Yoyo, 0f, 0f)]
    [InlineData(3, LoopMode.Incremental, 2.5f, 3f)]
    public void Loops_play_the_given_number_of_passes(int loops, LoopMode mode, float midway, float final)
    {
        _value = 0;
        int finished = 0;
        Linear(1, 1f).Repeat(loops, mode).OnFinished(() => finished++);
        _host.StepSeconds(1.5f);
        // Half way through the second pass: Restart is at 0.5 again, Yoyo is on its way back at
        // 0.5, and Incremental has added a half to the 1 from its first pass.
        Assert.Equal(mode == LoopMode.Yoyo ? 0.5f : mode == LoopMode.Incremental ? 1.5f : 0.5f, _value, 3);
        _host.StepSeconds(1f);
        // The rows with three passes are still running at 2.5 s, while the one with two ended at 2
        // s.
        if (loops == 3) Assert.Equal(midway, _value, 3);
        _host.StepSeconds(loops - 2.5f);
        // An odd number of Yoyo passes ends at the target and an even number back at the start, so
        // three give 1 and two give 0. Three Incremental passes add up to 3.
        Assert.Equal(final, _value, 3);
        // OnFinished belongs to the whole run and not to a pass, so it has fired once by now.
        Assert.Equal(1, finished);
        _host.StepSeconds(2f);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void Endless_loops_run_until_killed()
    {
        // A count of -1 sets no limit. After 30.1 s, 30.1 / 0.5 = 60.2 passes have gone by; 60 is
        // even, so the current one runs forwards.
        var h = Linear(1, 0.5f).Repeat(-1, LoopMode.Yoyo);
        _host.StepSeconds(30.1f);             // pass 61 (forwards), a fifth of the way
        Assert.True(h.IsActive);
        Assert.Equal(0.2f, _value, 3);
        h.Kill();
        Assert.False(h.IsActive);
    }

    [Fact]
    public void A_zero_duration_tween_applies_at_once_and_completes_once()
    {
        _value = 0;
        int finished = 0, steps = 0;
        Linear(5, 0f).OnFinished(() => finished++).OnStep(() => steps++);
        _host.Step();
        Assert.Equal(5f, _value);
        Assert.Equal((1, 1), (finished, steps));
        _host.StepFrames(5);
        Assert.Equal(1, finished);
    }

    /// <summary>
    /// A plain kill leaves the value where it was, at 0.5, and fires OnEnded alone. A kill that
    /// completes first moves the value to the target and fires OnFinished as well.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f, 0, 1)]
    [InlineData(true, 1f, 1, 1)]
    public void Kill_with_or_without_completing(bool complete, float expected, int finishedCount, int endedCount)
    {
        int finished = 0, ended = 0;
        var h = Linear(1, 1f).OnFinished(() => finished++).OnEnded(() => ended++);
        _host.StepSeconds(0.5f);
        h.Kill(complete);
        // The tween is already over, so this kill and the Complete after it must change neither
        // the value nor the counts.
        h.Kill(complete);
        h.Complete();
        _host.StepFrames(50);
        Assert.Equal(expected, _value, 3);
        Assert.Equal((finishedCount, endedCount), (finished, ended));
    }

    [Fact]
    public void Delay_and_begin_come_before_the_first_change()
    {
        _value = 1;
        float atBegin = -1;
        Linear(3, 1f).After(0.5f).OnBegin(() => atBegin = _host.Clock.Time);
        _value = 2;    // the start value is read when the delay is over
        _host.StepSeconds(0.5f);
        Assert.Equal(0.5f, atBegin, 3);
        Assert.Equal(2f, _value);
        _host.StepSeconds(0.5f);
        // Half way from 2 to 3. Had the start been read when the tween was made, the value would
        // be 2, half way from 1 to 3.
        Assert.Equal(2.5f, _value, 3);
    }

    [Fact]
    public void Real_time_tweens_run_while_the_game_is_paused()
    {
        float game = 0, real = 0;
        Tweens.To(() => game, v => game = v, 1f, 1f).WithEase(Ease.Linear);
        Tweens.To(() => real, v => real = v, 1f, 1f).WithEase(Ease.Linear).InRealTime();
        _host.Clock.TimeScale = 0;
        _host.StepSeconds(0.5f);
        // Tuples are compared without a tolerance, so values read in mid-flight are rounded first;
        // a value that has reached its end needs no rounding.
        Assert.Equal((0f, 0.5f), (game, MathF.Round(real, 3)));
        _host.Clock.TimeScale = 1;
        _host.StepSeconds(0.5f);
        Assert.Equal((0.5f, 1f), (MathF.Round(game, 3), real));
    }

    [Fact]
    public void Sequence_places_items_after_with_and_at_given_times()
    {
        var log = new Journal();
        float a = 0, b = 0, c = 0;
        void Mark(string what) => log.Add($"{what}@{_host.Clock.Time:0.00}");
        // The timeline is a from 0 to 1 s with b beside it, a gap up to 1.5 s, the call there, and
        // c from 1.5 to 2 s. At and CallAt take times counted from the start and leave the end at
        // 2 s.
        var seq = Tweens.Sequence()
            .Then(Tweens.To(() => a, v => a = v, 1, 1f).WithEase(Ease.Linear).OnFinished(() => Mark("a")))
            .Alongside(Tweens.To(() => b, v => b = v, 1, 0.5f).WithEase(Ease.Linear).OnFinished(() => Mark("b")))
            .Gap(0.5f)
            .ThenCall(() => Mark("call"))
            .Then(Tweens.To(() => c, v => c = v, 1, 0.5f).WithEase(Ease.Linear).OnBegin(() => Mark("c begins")))
            .At(0.25f, Tweens.Value(0, 1, 0.25f, _ => { }).OnFinished(() => Mark("at")))
            .CallAt(0.1f, () => Mark("early"))
            .OnFinished(() => Mark("done"));
        Assert.Equal(2f, seq.Duration, 4);

        _host.StepSeconds(0.5f);
        Assert.Equal((0.5f, 1f, 0f), (MathF.Round(a, 3), b, c));
        _host.StepSeconds(1.75f);
        // At 0.5 s two items end in the same frame, and b, which was added first, reports first.
        // The clock has gone on to 2.25 s, yet done carries 2.00, the frame in which the sequence
        // ended.
        Assert.Equal("early@0.10 b@0.50 at@0.50 a@1.00 call@1.50 c begins@1.50 done@2.00", log.ToString());
        Assert.Equal((1f, 1f, 1f), (a, b, c));
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Sequence_loops_rewind_or_play_back()
    {
        float x = 0, y = 0;
        int calls = 0, done = 0;
        SequenceHandle Build() => Tweens.Sequence()
            .Then(Tweens.To(() => x, v => x = v, 1, 1f).WithEase(Ease.Linear))
            .Then(Tweens.To(() => y, v => y = v, 1, 1f).WithEase(Ease.Linear))
            .ThenCall(() => calls++)
            .OnFinished(() => done++);

        // One pass lasts 2 s. At 2.5 s the second pass is half a second old, so x is at 0.5 and y
        // has been put back to 0, although the first pass left both at 1.
        Build().Repeat(2, LoopMode.Restart);
        _host.StepSeconds(2.5f);              // second pass: rewound, half way through x
        Assert.Equal((0.5f, 0f), (MathF.Round(x, 3), y));
        _host.StepSeconds(2f);
        Assert.Equal((1f, 1f, 2, 1), (x, y, calls, done));

        // Tweens read their start from the variables, so these must be back at 0 before the second
        // sequence begins.
        x = y = 0; calls = done = 0;
        Build().Repeat(2, LoopMode.Yoyo);
        _host.StepSeconds(2.5f);              // playing back: y returns first
        // Half a second into the way back stands for 1.5 s on the timeline: y is half undone and
        // x, which comes earlier, is still at 1.
        Assert.Equal((1f, 0.5f), (x, MathF.Round(y, 3)));
        _host.StepSeconds(2f);
        Assert.Equal((0f, 0f, 1), (x, y, done));
    }

    [Fact]
    public void Sequences_nest_run_in_real_time_and_complete_on_demand()
    {
        float a = 0, b = 0;
        int inner = 0;
        var nested = Tweens.Sequence()
            .Then(Tweens.To(() => a, v => a = v, 1, 0.5f).WithEase(Ease.Linear))
            .ThenCall(() => inner++);
        // The nested sequence fills 0.5 to 1 s and b fills 1 to 2 s. InRealTime is set on the
        // outer sequence alone and must carry the nested one along, as the game clock is stopped
        // below.
        var outer = Tweens.Sequence().Gap(0.5f).Then(nested).Then(Tweens.To(() => b, v => b = v, 1, 1f)).InRealTime();
        Assert.Equal(2f, outer.Duration, 4);
        _host.Clock.TimeScale = 0;
        _host.StepFrames(37);
        // 37 frames are 0.74 s, so a is 0.24 s into its 0.5 s: 0.24 / 0.5 = 0.48.
        Assert.Equal(0.48f, a, 3);
        _host.StepFrames(13);
        Assert.Equal((1f, 0f, 1), (a, b, inner));
        // Completing brings b to its end but must not repeat the inner call, which has already
        // run, so inner stays at 1.
        outer.Complete();
        Assert.Equal((1f, 1f, 1), (a, b, inner));
        Assert.False(outer.IsActive);
    }

    [Fact]
    public void A_tween_cannot_join_two_sequences_or_one_that_has_started()
    {
        var log = new LogCapture();
        float x = 0;
        var tween = Tweens.To(() => x, v => x = v, 1, 1f);
        var first = Tweens.Sequence().Then(tween);
        // The tween already belongs to the first sequence, so this join is refused with a warning
        // and the second sequence stays empty, with a duration of 0.
        var second = Tweens.Sequence().Then(tween);
        var started = Tweens.To(() => x, v => x = v, 2, 1f);
        // Lets the free tween start, after which it can no longer be placed in a sequence. The
        // refusal is the second warning, and the first sequence keeps its duration of 1.
        _host.Step();
        first.Then(started);
        Assert.Equal((1f, 0f), (first.Duration, second.Duration));
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    [Fact]
    public void Delayed_call_handles_kill_complete_and_report()
    {
        int a = 0, b = 0;
        var killed = Tweens.Delay(1f, () => a++);
        var completed = Tweens.Delay(1f, () => b++);
        Assert.True(killed.IsActive && completed.IsActive);
        killed.Kill();
        completed.Complete();
        // Complete runs the callback within the call, before any frame is stepped. The two seconds
        // below go past the due time and must add nothing.
        Assert.Equal((0, 1), (a, b));
        Assert.False(killed.IsActive || completed.IsActive);
        _host.StepSeconds(2f);
        Assert.Equal((0, 1), (a, b));
    }

    [Fact]
    public void Bound_tweens_stop_silently_when_their_object_goes_and_can_be_killed_by_target()
    {
        var go = new GameObject("mover");
        int finished = 0, ended = 0;
        var move = go.transform.TweenPositionX(10, 1f).OnFinished(() => finished++).OnEnded(() => ended++);
        var call = Tweens.Delay(0.5f, () => finished++).Bind(go);
        _host.StepSeconds(0.2f);
        EngineObject.Destroy(go);
        _host.StepSeconds(2f);
        Assert.False(move.IsActive || call.IsActive);
        // Losing the object counts as neither finishing nor ending: OnEnded, which a plain kill
        // does fire, stays silent here.
        Assert.Equal((0, 0), (finished, ended));

        var other = new GameObject("other");
        other.transform.TweenScale(2f, 1f);
        other.transform.TweenRotation(90, 1f);
        Tweens.Delay(1f, () => finished++).Bind(other);
        // Scale, rotation and the bound delayed call make 3. Tweens made from the transform are
        // found through its game object.
        Assert.Equal(3, Tweens.KillAll(other));
        Assert.Equal(0, Tweens.RunningCount);
        _host.Step();
        // The tweens were killed before their first frame, so the scale has not been touched.
        Assert.Equal(Vector3.One, other.transform.localScale);
    }

    /// <summary>
    /// Tweens differ from routines here: deactivating the object ends a routine but leaves a tween
    /// running.
    /// </summary>
    [Fact]
    public void Tweens_keep_running_on_inactive_objects()
    {
        var go = new GameObject("asleep");
        go.SetActive(false);
        go.transform.TweenLocalPosition(new Vector2(4, 2), 1f);
        _host.StepSeconds(1f);
        Assert.Equal(new Vector3(4, 2, 0), go.transform.localPosition);
    }

    [Fact]
    public void Property_targets_reach_their_values()
    {
        var t = new GameObject("t").transform;
        var r = t.gameObject.AddComponent<Marker>();
        Vector2 v2 = Vector2.Zero; Vector3 v3 = Vector3.Zero; int n = 0; Color col = Color.Black;
        t.TweenPosition(new Vector3(1, 2, 3), 0.5f);
        t.TweenScaleY(3, 0.5f);
        t.TweenLocalRotation(45, 0.5f);
        r.TweenAlpha(0, 0.5f);
        Tweens.To(() => v2, v => v2 = v, new Vector2(1, 1), 0.5f);
        Tweens.To(() => v3, v => v3 = v, new Vector3(1, 1, 1), 0.5f);
        Tweens.To(() => n, v => n = v, 10, 0.5f);
        Tweens.To(() => col, v => col = v, Color.White, 0.5f);
        _host.StepSeconds(0.5f);
        Assert.Equal(new Vector3(1, 2, 3), t.position);
        // TweenScaleY changes one axis, so X and Z keep their 1.
        Assert.Equal(new Vector3(1, 3, 1), t.localScale);
        Assert.Equal(45f, t.localRotationZ);
        Assert.Equal(0, r.color.A);
        Assert.Equal((new Vector2(1, 1), new Vector3(1, 1, 1), 10, Color.White), (v2, v3, n, col));
    }

    [Fact]
    public void Faulty_callbacks_and_setters_are_logged_and_the_rest_runs()
    {
        var log = new LogCapture();
        Tweens.To(() => 0f, _ => throw new InvalidOperationException("bad setter"), 1, 1f);
        Tweens.Delay(0.1f, () => throw new InvalidOperationException("bad call"));
        var good = Linear(1, 0.5f);
        _host.StepSeconds(0.5f);
        Assert.Equal(1f, _value);
        // One error for each fault. The setter throws in its first frame and its tween is dropped
        // there; if it stayed, it would log again in each later frame and still be counted as
        // running below.
        Assert.Equal(2, log.Errors);
        Assert.Equal(0, Tweens.RunningCount);
        Assert.False(good.IsActive);
    }

    [Fact]
    public void A_stale_handle_does_not_reach_the_tween_that_reuses_its_object()
    {
        // With no duration this tween is over after one step, which leaves a handle to something
        // finished.
        var old = Linear(1, 0f);
        _host.Step();
        float other = 0;
        var fresh = Tweens.To(() => other, v => other = v, 1, 1f);
        old.Kill();
        // Calls through an old handle must pass without effect. If the repeat reached the new
        // tween, that one would still be active after its single second.
        old.WithEase(Ease.InBack).Repeat(5);
        Assert.True(fresh.IsActive);
        _host.StepSeconds(1f);
        Assert.Equal(1f, other);
        Assert.False(fresh.IsActive);
    }

    [Fact]
    public void Steady_running_tweens_allocate_nothing()
    {
        var runner = _host.GetModule<TweenRunner>();
        var objects = new Transform[500];
        for (int i = 0; i < objects.Length; i++)
        {
            objects[i] = new GameObject("t" + i).transform;
            objects[i].TweenPositionX(i, 1f).Repeat(-1, LoopMode.Yoyo).WithEase(Ease.InOutSine);
        }
        var seq = Tweens.Sequence().Then(objects[0].TweenScale(2, 0.3f)).Gap(0.2f).ThenCall(() => { }).Repeat(-1);
        // Advances the runner a little first, so that work done when tweens start is over before
        // the measuring begins.
        for (int i = 0; i < 20; i++) runner.OnAdvance(0.02f, 0.02f);
        // Calls the runner directly, so the rest of a frame is not measured. 200 steps are 4 s,
        // which takes the one-second tweens and the half-second sequence through several loop
        // turns, and those must not allocate either.
        Assert.Equal(0, AllocationProbe.Steady(() => { for (int i = 0; i < 200; i++) runner.OnAdvance(0.02f, 0.02f); }));
        Assert.True(seq.IsActive);
    }

    /// <summary>
    /// Gives the alpha tween a renderer to work on; it has no extent and draws nothing.
    /// </summary>
    private sealed class Marker : Renderer
    {
        public override Bounds2 bounds => default;
        public override void Draw(DrawList list) { }
    }
}
