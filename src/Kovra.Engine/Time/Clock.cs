namespace Kovra.Engine;

/// <summary>The host's clock. Game time is scaled by the time scale; real time is not.</summary>
public sealed class Clock
{
    public const float FixedDelta = 0.02f;

    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float TimeScale { get; set; } = 1f;
    public float Time { get; internal set; }
    public float UnscaledTime { get; internal set; }
    public int FrameCount { get; internal set; }
    public int FixedStepCount { get; internal set; }
    public bool InFixedStep { get; internal set; }

    internal void Advance(float unscaled)
    {
        FrameCount++;
        UnscaledDeltaTime = unscaled;
        DeltaTime = unscaled * TimeScale;
        Time += DeltaTime;
        UnscaledTime += unscaled;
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
