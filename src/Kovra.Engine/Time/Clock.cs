namespace Kovra.Engine;

/// <summary>The host's clock. Game time is scaled by the time scale; real time is not.</summary>
public sealed class Clock
{
    public const float FixedDelta = 0.02f;

    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    private float _timeScale = 1f;
    /// <summary>Scale of game time; negative or non-finite values count as 0.</summary>
    public float TimeScale { get => _timeScale; set => _timeScale = float.IsFinite(value) && value > 0 ? value : 0f; }

    /// <summary>Waits count as reached within this margin, so frame sums land on the frame they should.</summary>
    internal const double Tolerance = 1e-5;
    // Sums are kept in double so that a 0.02 s frame adds up exactly enough for waits over a long session.
    private double _time, _unscaledTime;

    /// <summary>Seconds of game time since start (stands still while the time scale is 0).</summary>
    public float Time => (float)_time;
    /// <summary>Seconds of real time since start.</summary>
    public float UnscaledTime => (float)_unscaledTime;
    internal double TimeExact => _time;
    internal double UnscaledTimeExact => _unscaledTime;
    public int FrameCount { get; internal set; }
    public int FixedStepCount { get; internal set; }
    public bool InFixedStep { get; internal set; }

    internal void Advance(float unscaled)
    {
        if (!float.IsFinite(unscaled) || unscaled < 0) unscaled = 0;
        FrameCount++;
        UnscaledDeltaTime = unscaled;
        DeltaTime = unscaled * TimeScale;
        _time += (double)unscaled * TimeScale;
        _unscaledTime += unscaled;
    }
}

/// <summary>Static access to the current host's clock.</summary>
public static class Time
{
    private static Clock C => GameHost.Current.Clock;
    public static float deltaTime => C.InFixedStep ? fixedDeltaTime * C.TimeScale : C.DeltaTime;
    public static float unscaledDeltaTime => C.UnscaledDeltaTime;
    public static float timeScale { get => C.TimeScale; set => C.TimeScale = Math.Max(0, value); }
    public static float fixedDeltaTime => Clock.FixedDelta;
    public static float fixedUnscaledDeltaTime => Clock.FixedDelta;
    public static float time => C.Time;
    public static float unscaledTime => C.UnscaledTime;
    public static float realtimeSinceStartup => C.UnscaledTime;
    public static float timeSinceLevelLoad => C.Time - GameHost.Current.SceneLoadedAt;
    public static int frameCount => C.FrameCount;
}
