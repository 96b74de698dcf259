/*
 * Covers two sources of difference between runs: random draws and background tasks. The random
 * tests use seeded hosts, load scenes around extra draws and compare the numbers that follow. The
 * background tests queue a callback to the main thread from a finished task and record the frame
 * count at which it runs.
 */
using Kovra.Engine;

namespace Kovra.Engine.Tests;

/// <summary>What makes a run repeat from its input: the play's random numbers start afresh with each scene, and a
/// frame waits for the background work it is told to.</summary>
public sealed class RunRepeatTests
{
    private static List<int> DrawsAfterLoading(string scene, int drawsBefore)
    {
        using var host = new GameHost(new HostOptions { Seed = 99 });
        host.Scenes.Register("a", _ => { });
        host.Scenes.Register("b", _ => { });
        host.Scenes.LoadNow("a");
        // Varies how far the play's random sequence has advanced before the scene under test is
        // loaded.
        for (int i = 0; i < drawsBefore; i++) Rand.Range(0, 1000);
        for (int i = 0; i < 5; i++) host.SideRandom.Next();
        host.Scenes.LoadNow(scene);
        // ToList makes the draws now; a lazy sequence would make them after the host has been
        // disposed.
        return Enumerable.Range(0, 8).Select(_ => Rand.Range(0, 1000)).ToList();
    }

    [Fact]
    public void A_scene_draws_the_same_numbers_however_many_were_drawn_before_it()
    {
        Assert.Equal(DrawsAfterLoading("b", 0), DrawsAfterLoading("b", 37));
    }

    [Fact]
    public void Side_draws_leave_the_plays_numbers_alone()
    {
        using var host = new GameHost(new HostOptions { Seed = 5 });
        host.Scenes.Register("a", _ => { });
        host.Scenes.LoadNow("a");
        var first = host.Random.Next();
        host.Scenes.LoadNow("a");
        host.SideRandom.Next();
        Assert.Equal(first, host.Random.Next());
    }

    /// <summary>
    /// Returns the frame count at which the callback ran, or -1 if 200 steps pass without it.
    /// </summary>
    private static int FrameItLands(TimeSpan wait, int workMs)
    {
        using var host = new GameHost(new HostOptions { AwaitBackgroundWork = wait });
        int landed = -1;
        var work = Task.Run(() => Thread.Sleep(workMs));
        // The host awaits this continuation rather than the work itself, so when the wait ends the
        // callback is already queued.
        var posted = work.ContinueWith(_ => host.MainThread.Post(() => landed = host.Clock.FrameCount), TaskContinuationOptions.ExecuteSynchronously);
        host.MainThread.AwaitBeforeNextFrame(posted);
        for (int i = 0; i < 200 && landed < 0; i++) host.Step();
        return landed;
    }

    [Fact]
    public void Awaited_background_work_lands_on_the_next_frame_however_long_it_takes()
    {
        Assert.Equal(1, FrameItLands(TimeSpan.FromSeconds(5), 150));
    }

    [Fact]
    public async Task Work_past_the_wait_lands_when_it_lands()
    {
        // A stuck disk must not stop the game: past its budget the frame goes on without it.
        using var host = new GameHost(new HostOptions { AwaitBackgroundWork = TimeSpan.FromMilliseconds(10) });
        var warnings = new List<string>();
        Log.AddSink((level, m) => { if (level == LogLevel.Warning) warnings.Add(m); }, errorsWhenOff: true);
        int landed = -1;
        var release = new ManualResetEventSlim();
        // Blocks until released, so the work cannot finish during the three frames below, however
        // slow the machine is.
        var work = Task.Run(() => release.Wait());
        var posted = work.ContinueWith(_ => host.MainThread.Post(() => landed = host.Clock.FrameCount), TaskContinuationOptions.ExecuteSynchronously);
        host.MainThread.AwaitBeforeNextFrame(posted);
        host.StepFrames(3);
        Assert.Equal(-1, landed);
        // One warning in three frames: the overrun is not reported again on each frame.
        Assert.Single(warnings);
        release.Set();
        // Makes sure that the callback is queued before the next step, which is frame 3 + 1 = 4.
        await posted;
        host.Step();
        Assert.Equal(4, landed);
    }
}
