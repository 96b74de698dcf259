/*
 * Checks AnimationState's playback: start, complete and end callbacks, timed events, queueing,
 * time scales, track order and the reset of slots. Most tests take a fresh state and skeleton from
 * New, attach listeners that count or log, step time with Update and, where a pose matters, call
 * Apply before reading bones. The numbers rest on the clips of AnimTestRig: idle loops in 1 s, and
 * attack ends at 0.5 s with its hit near 0.3 s.
 */
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Engine.Tests;

public class AnimStateTests
{
    /// <summary>
    /// The skeleton is not handed to the state, so a test that reads bones must call Apply with it
    /// first.
    /// </summary>
    private static (AnimationState state, Skeleton sk) New()
    {
        var data = AnimTestRig.Make();
        var sk = new Skeleton(data);
        return (new AnimationState(data), sk);
    }

    [Fact]
    public void Looping_animation_completes_at_the_end_of_every_pass()
    {
        var (st, _) = New();
        int completes = 0;
        var e = st.SetAnimation(0, "idle", true);
        e.Complete += _ => completes++;
        for (int i = 0; i < 150; i++) st.Update(0.02f);   // 3 s
        Assert.Equal(3, completes);
        Assert.Equal(3, e.CompletedLoops);
    }

    [Fact]
    public void One_shot_animation_completes_once_and_holds_its_last_frame()
    {
        var (st, sk) = New();
        int completes = 0;
        st.SetAnimation(0, "attack", false).Complete += _ => completes++;
        // Each of the two steps is longer than the clip, so the second would expose a repeated
        // completion or a pose that moves on past the last frame.
        st.Update(2f);
        st.Update(2f);
        st.Apply(sk);
        Assert.Equal(1, completes);
        Assert.Equal(-90, sk.FindBone("arm")!.Rotation, 3);
    }

    [Fact]
    public void Replacing_an_entry_raises_its_end_once_and_not_the_new_ones()
    {
        var (st, _) = New();
        var ends = new List<string>();
        var first = st.SetAnimation(0, "idle", true);
        first.End += x => ends.Add(x.Animation.Name);
        st.Update(0.1f);
        var second = st.SetAnimation(0, "attack", false);
        second.End += x => ends.Add(x.Animation.Name);
        st.Update(0.1f);
        Assert.Equal(new[] { "idle" }, ends);
        st.ClearTrack(0);
        Assert.Equal(new[] { "idle", "attack" }, ends);
        Assert.Null(st.GetCurrent(0));
    }

    [Theory]
    [InlineData(0.02f, 250)]   // small frames
    [InlineData(1.3f, 4)]      // steps larger than a pass
    [InlineData(5.0f, 1)]      // one huge step
    public void Events_fire_in_time_order_once_per_pass(float step, int steps)
    {
        var (st, _) = New();
        var log = new List<string>();
        var e = st.SetAnimation(0, "idle", true);
        e.Event += (_, ev) => log.Add(ev.Name);
        e.Complete += _ => log.Add("|");
        for (int i = 0; i < steps; i++) st.Update(step);
        // 5 s of a 1 s loop: five passes of a, b, complete
        var expected = Enumerable.Repeat(new[] { "a", "b", "|" }, 5).SelectMany(x => x).ToList();
        // Steps of 1.3 s reach 5.2 s, so a sixth pass may already have logged a and b. The first
        // 15 entries are compared, and the next line allows those 2 extra.
        Assert.Equal(expected, log.Take(expected.Count).ToList());
        Assert.True(log.Count <= expected.Count + 2);
    }

    [Fact]
    public void Named_event_listener_gets_only_its_event_with_payload()
    {
        var (st, _) = New();
        AnimationEvent? got = null;
        int any = 0;
        var e = st.SetAnimation(0, "attack", false);
        e.OnEvent("hit", (_, ev) => got = ev);
        e.OnEvent("other", () => any++);
        int stateWide = 0;
        st.Event += (_, _) => stateWide++;
        // The hit lies between 0.29 s and 0.31 s, so this step stops just short of it and the next
        // one crosses it.
        st.Update(0.29f);
        Assert.Null(got);
        st.Update(0.02f);
        Assert.NotNull(got);
        Assert.Equal((7, 1.5f, "slash"), (got!.Int, got.Float, got.String));
        Assert.Equal(0, any);
        Assert.Equal(1, stateWide);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Setting_the_playing_loop_again_restarts_only_when_asked(bool restart, bool expectNew)
    {
        var (st, _) = New();
        var first = st.SetAnimation(0, "idle", true);
        int ends = 0;
        first.End += _ => ends++;
        st.Update(0.4f);
        var again = st.SetAnimation(0, "idle", true, restart);
        Assert.Equal(expectNew, !ReferenceEquals(first, again));
        // Without a restart the same entry keeps its 0.4 s and raises no end; with one, a new
        // entry begins at 0 and the old one ends once.
        Assert.Equal(expectNew ? 0f : 0.4f, again.TrackTime, 3);
        Assert.Equal(expectNew ? 1 : 0, ends);
    }

    [Fact]
    public void A_one_shot_set_again_always_restarts()
    {
        var (st, _) = New();
        var first = st.SetAnimation(0, "attack", false);
        st.Update(0.2f);
        Assert.NotSame(first, st.SetAnimation(0, "attack", false));
    }

    [Fact]
    public void Unknown_animation_logs_once_and_completes_on_the_next_update()
    {
        using var host = new GameHost();
        var logs = new List<string>();
        Log.AddSink((_, m) => logs.Add(m));
        var (st, _) = New();
        int completes = 0, ends = 0;
        var e = st.SetAnimation(0, "nope", false);
        e.Complete += _ => completes++;
        e.End += _ => ends++;
        // Replaces the first entry before any update, which accounts for the one end. The shared
        // counter then sees a single completion over two updates, although this entry was set to
        // loop.
        st.SetAnimation(0, "nope", true).Complete += _ => completes++;
        st.Update(0.02f);
        st.Update(0.02f);
        Assert.Equal(1, ends);
        Assert.Equal(1, completes);
        Assert.Single(logs, m => m.Contains("nope"));
    }

    [Fact]
    public void Queued_animation_starts_after_the_current_pass_and_carries_the_remaining_time()
    {
        var (st, sk) = New();
        var log = new List<string>();
        st.Start += x => log.Add("start " + x.Animation.Name);
        st.End += x => log.Add("end " + x.Animation.Name);
        st.SetAnimation(0, "attack", false);
        var queued = st.AddAnimation(0, "walk", true, 0);
        // Attack lasts 0.5 s, so 0.6 s leaves 0.1 s that walk must receive within the same update.
        st.Update(0.6f);
        Assert.Same(queued, st.GetCurrent(0));
        Assert.Equal(0.1f, queued.TrackTime, 3);
        Assert.Equal(new[] { "start attack", "end attack", "start walk" }, log);
        st.Apply(sk);
        Assert.Equal(1 + 0.1f, sk.FindBone("arm")!.X, 3);
    }

    [Fact]
    public void Queued_with_positive_delay_counts_from_the_previous_start()
    {
        var (st, _) = New();
        st.SetAnimation(0, "idle", true);
        var q = st.AddAnimation(0, "attack", false, 1.5f);
        // 1.4 s is past idle's first pass but short of the 1.5 s delay; the next step reaches 1.6
        // s. The switch thus follows the delay, not the end of a pass.
        st.Update(1.4f);
        Assert.NotSame(q, st.GetCurrent(0));
        st.Update(0.2f);
        Assert.Same(q, st.GetCurrent(0));
    }

    [Fact]
    public void Time_scale_of_entry_and_state_multiply()
    {
        var (st, _) = New();
        st.TimeScale = 2;
        var e = st.SetAnimation(0, "walk", true);
        e.TimeScale = 0.25f;
        st.Update(1f);
        Assert.Equal(0.5f, e.TrackTime, 4);
    }

    [Fact]
    public void A_listener_replacing_the_animation_on_complete_stops_the_old_pass()
    {
        var (st, _) = New();
        var e = st.SetAnimation(0, "attack", false);
        TrackEntry? next = null;
        int hits = 0;
        e.Complete += _ => next = st.SetAnimation(0, "idle", true);
        e.OnEvent("hit", () => hits++);
        // One step crosses both the hit and the end, so the listener swaps the entry in the middle
        // of an update; the old entry's hit must still count just once.
        st.Update(3f);
        Assert.Same(next, st.GetCurrent(0));
        Assert.Equal(1, hits);
    }

    [Fact]
    public void An_animation_played_again_starts_clean_of_the_earlier_plays_listeners()
    {
        var (st, _) = New();
        var calls = new List<string>();
        var first = st.SetAnimation(0, "attack", false);
        first.TimeScale = 3;
        first.Complete += _ => calls.Add("old complete");
        first.OnEvent("hit", () => calls.Add("old hit"));
        // At scale 3 this moves the first play to 0.15 s, short of its hit, so neither old
        // listener is due before the replay.
        st.Update(0.05f);
        st.SetAnimation(0, "idle", true);
        var again = st.SetAnimation(0, "attack", false);
        again.OnEvent("hit", () => calls.Add("new hit"));
        Assert.Equal(0f, again.TrackTime);
        Assert.Equal(1f, again.TimeScale);
        Assert.False(again.IsComplete || again.HasEnded);
        st.Update(1f);
        Assert.Equal(new[] { "new hit" }, calls);
        Assert.True(again.IsComplete);
        Assert.Same(again, st.GetCurrent(0));
    }

    [Fact]
    public void Switching_between_animations_that_have_played_allocates_nothing()
    {
        var (st, sk) = New();
        string[] cycle = { "idle", "attack", "walk", "attack", "idle" };
        int n = 0;
        Action onHit = () => n++;
        void Play(int rounds)
        {
            for (int r = 0; r < rounds; r++)
                foreach (var name in cycle)
                {
                    // The cycle ends and begins with idle, so restart is needed to get a fresh
                    // idle at the turn of a round. The onHit delegate is made once, outside the
                    // loop, so the test itself adds no allocation here.
                    st.SetAnimation(0, name, name != "attack", restart: true).OnEvent("hit", onHit);
                    st.Update(0.4f);
                    st.Apply(sk);
                }
        }
        // Plays each animation before the measuring starts, so first-play allocations are not
        // counted.
        Play(2);
        Assert.Equal(0, AllocationProbe.Steady(() => Play(5)));
        // Each round plays attack twice for 0.4 s, past its hit: 4 hits from the warm-up and 10
        // from one measured run make at least 14, which shows that the listeners did run.
        Assert.True(n > 10);
    }

    [Fact]
    public void Higher_tracks_apply_over_lower_ones()
    {
        var (st, sk) = New();
        st.SetAnimation(0, "idle", true);
        st.SetAnimation(1, "attack", false);
        st.Update(0.5f);
        st.Apply(sk);
        Assert.Equal(-90, sk.FindBone("arm")!.Rotation, 2);
    }

    [Fact]
    public void Slots_keyed_by_an_ended_animation_return_to_set_up()
    {
        var data = AnimTestRig.Make();
        var inst = new SkeletonInstance(data);
        inst.AnimationState.SetAnimation(0, "flash", false);
        inst.Update(0.3f);
        Assert.Equal(Color.Blue, inst.Skeleton.Slots[0].Color);
        Assert.Equal("open", inst.Skeleton.Slots[1].AttachmentName);
        inst.AnimationState.SetAnimation(0, "idle", true);
        // No Apply call is needed, as SkeletonInstance.Update also poses the skeleton. This short
        // step is enough for both slots to drop what flash set.
        inst.Update(0.02f);
        Assert.Equal(Color.White, inst.Skeleton.Slots[0].Color);
        Assert.Equal("fist", inst.Skeleton.Slots[1].AttachmentName);
    }
}
