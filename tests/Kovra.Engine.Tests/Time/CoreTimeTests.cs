/*
 * Checks the static Time values by stepping a GameHost by hand and comparing game time, real time
 * and frame count. A default step is worth 0.02 s, so the expected numbers are frame counts times
 * that. xUnit builds a new instance for each case, so each one starts with its own host at frame
 * 0.
 */
namespace Kovra.Engine.Tests;

public sealed class CoreTimeTests : IDisposable
{
    private readonly GameHost _host = Kit.NewHost();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// InUpdate starts at -1, so the 0 expected in the paused case shows that Update still ran.
    /// </summary>
    public sealed class DeltaReader : MonoBehaviour
    {
        public float InUpdate = -1, InFixed = -1;
        public int FixedSteps;
        protected internal override void Update() => InUpdate = Time.deltaTime;
        protected internal override void FixedUpdate() { InFixed = Time.deltaTime; FixedSteps++; }
    }

    [Theory]
    [InlineData(1f, 0.02f, 50)]
    [InlineData(0f, 0f, 0)]
    public void The_clock_follows_the_time_scale(float scale, float expectedDelta, int expectedFixedSteps)
    {
        var reader = new GameObject("r").AddComponent<DeltaReader>();
        _host.Step();                      // Start comes first; physics steps begin with the next frame
        Time.timeScale = scale;
        _host.StepFrames(50);
        Assert.Equal(expectedDelta, reader.InUpdate, 5);
        Assert.Equal(expectedDelta, Time.deltaTime, 5);
        Assert.Equal(0.02f, Time.unscaledDeltaTime, 5);
        Assert.Equal(0.02f, Time.fixedDeltaTime);
        Assert.Equal(expectedFixedSteps, reader.FixedSteps);
        Assert.Equal(51, Time.frameCount);
        Assert.Equal(1.02f, Time.realtimeSinceStartup, 4);
        // The first step ran at scale 1 and gave 0.02 s; the next 50 frames add 1 s at full scale
        // and nothing at scale 0.
        Assert.Equal(0.02f + 50 * expectedDelta, Time.time, 4);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.NegativeInfinity)]
    public void Bad_time_scales_count_as_paused(float scale)
    {
        Time.timeScale = scale;
        _host.StepFrames(3);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(0f, Time.time);
    }

    [Fact]
    public void Bad_frame_lengths_do_not_move_the_clock()
    {
        _host.Step(float.NaN);
        _host.Step(-5f);
        // Both bad steps still count as frames, hence 2 with no time passed.
        Assert.Equal((0f, 0f, 2), (Time.time, Time.unscaledTime, Time.frameCount));
    }
}
