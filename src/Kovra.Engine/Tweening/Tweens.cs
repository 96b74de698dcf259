using Microsoft.Xna.Framework;

namespace Kovra.Engine;

/// <summary>
/// Starting tweens, delayed calls and sequences on the current host. A tween reads its start value when it
/// starts (after its delay) and moves to the given end value; the default ease is <see cref="Ease.OutQuad"/>.
/// New targets (UI sizes, fills, ...) are one-liners over the getter/setter forms plus <see cref="TweenHandle.Bind"/>.
/// </summary>
public static class Tweens
{
    private static TweenRunner Runner => GameHost.Current.GetModule<TweenRunner>();

    public static TweenHandle To(Func<float> getter, Action<float> setter, float to, float duration)
        => Start(Channel.Float, getter, setter, new Vector4(to, 0, 0, 0), duration);

    public static TweenHandle To(Func<int> getter, Action<int> setter, int to, float duration)
        => Start(Channel.Int, getter, setter, new Vector4(to, 0, 0, 0), duration);

    public static TweenHandle To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration)
        => Start(Channel.Vector2, getter, setter, new Vector4(to.X, to.Y, 0, 0), duration);

    public static TweenHandle To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration)
        => Start(Channel.Vector3, getter, setter, new Vector4(to, 0), duration);

    public static TweenHandle To(Func<Color> getter, Action<Color> setter, Color to, float duration)
        => Start(Channel.Color, getter, setter, to.ToVector4(), duration);

    /// <summary>Runs a number from <paramref name="from"/> to <paramref name="to"/>, handing each step to <paramref name="onStep"/>.</summary>
    public static TweenHandle Value(float from, float to, float duration, Action<float> onStep)
    {
        if (onStep is null) throw new ArgumentNullException(nameof(onStep));
        var t = Runner.Rent(TweenKind.Value);
        t.Channel = Channel.Step;
        t.StepValue = onStep;
        t.From = new Vector4(from, 0, 0, 0);
        t.HasFrom = true;
        t.To = new Vector4(to, 0, 0, 0);
        t.Duration = SafeDuration(duration);
        return new TweenHandle(t);
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time (or real time).</summary>
    public static TweenHandle Delay(float seconds, Action action, bool realTime = false)
    {
        if (action is null) throw new ArgumentNullException(nameof(action));
        var t = Runner.Rent(TweenKind.Call);
        t.Call = action;
        t.Delay = SafeDuration(seconds);
        t.RealTime = realTime;
        return new TweenHandle(t);
    }

    /// <summary>An empty timeline; place tweens and calls on it with Then / Alongside / At.</summary>
    public static SequenceHandle Sequence() => new(Runner.Rent(TweenKind.Sequence));

    /// <summary>Kills the tweens bound to <paramref name="target"/> (for a game object: also those bound to its components).</summary>
    public static int KillAll(EngineObject? target, bool complete = false) => Runner.KillAll(target, complete);

    /// <summary>Kills every running tween, call and sequence.</summary>
    public static int KillEverything(bool complete = false) => Runner.KillAll(complete);

    public static int RunningCount => Runner.RunningCount;

    internal static TweenHandle Start(Channel channel, Delegate getter, Delegate setter, Vector4 to, float duration)
    {
        if (getter is null) throw new ArgumentNullException(nameof(getter));
        if (setter is null) throw new ArgumentNullException(nameof(setter));
        var t = Runner.Rent(TweenKind.Value);
        t.Channel = channel;
        t.Getter = getter;
        t.Setter = setter;
        t.To = to;
        t.Duration = SafeDuration(duration);
        return new TweenHandle(t);
    }

    /// <summary>A tween that writes a built-in property of <paramref name="subject"/> and is bound to it.</summary>
    internal static TweenHandle Start(Channel channel, Component subject, Vector4 to, float duration)
    {
        if (subject is null) throw new ArgumentNullException(nameof(subject));
        var t = Runner.Rent(TweenKind.Value);
        t.Channel = channel;
        t.Subject = subject;
        t.Target = subject;
        t.To = to;
        t.Duration = SafeDuration(duration);
        return new TweenHandle(t);
    }

    private static float SafeDuration(float d) => float.IsFinite(d) && d > 0 ? d : 0f;
}

/// <summary>Tweens of transforms and renderers, bound to the object they move.</summary>
public static class TweenTargets
{
    public static TweenHandle TweenPosition(this Transform t, Vector3 to, float duration) => Tweens.Start(Channel.Position, t, new Vector4(to, 0), duration);
    public static TweenHandle TweenPosition(this Transform t, Vector2 to, float duration) => t.TweenPosition(new Vector3(to, t.position.Z), duration);
    public static TweenHandle TweenPositionX(this Transform t, float x, float duration) => Tweens.Start(Channel.PositionX, t, new Vector4(x, 0, 0, 0), duration);
    public static TweenHandle TweenPositionY(this Transform t, float y, float duration) => Tweens.Start(Channel.PositionY, t, new Vector4(0, y, 0, 0), duration);

    public static TweenHandle TweenLocalPosition(this Transform t, Vector3 to, float duration) => Tweens.Start(Channel.LocalPosition, t, new Vector4(to, 0), duration);
    public static TweenHandle TweenLocalPosition(this Transform t, Vector2 to, float duration) => t.TweenLocalPosition(new Vector3(to, t.localPosition.Z), duration);
    public static TweenHandle TweenLocalX(this Transform t, float x, float duration) => Tweens.Start(Channel.LocalX, t, new Vector4(x, 0, 0, 0), duration);
    public static TweenHandle TweenLocalY(this Transform t, float y, float duration) => Tweens.Start(Channel.LocalY, t, new Vector4(0, y, 0, 0), duration);

    /// <summary>Scales all three axes to <paramref name="to"/>.</summary>
    public static TweenHandle TweenScale(this Transform t, float to, float duration) => Tweens.Start(Channel.Scale, t, new Vector4(to, to, to, 0), duration);
    public static TweenHandle TweenScale(this Transform t, Vector3 to, float duration) => Tweens.Start(Channel.Scale, t, new Vector4(to, 0), duration);
    public static TweenHandle TweenScaleX(this Transform t, float x, float duration) => Tweens.Start(Channel.ScaleX, t, new Vector4(x, 0, 0, 0), duration);
    public static TweenHandle TweenScaleY(this Transform t, float y, float duration) => Tweens.Start(Channel.ScaleY, t, new Vector4(0, y, 0, 0), duration);

    /// <summary>Turns to a world rotation about z, in degrees (plain numeric travel, no shortest-way wrap); the facing mirror is kept.</summary>
    public static TweenHandle TweenRotation(this Transform t, float degrees, float duration) => Tweens.Start(Channel.Rotation, t, new Vector4(degrees, 0, 0, 0), duration);
    public static TweenHandle TweenLocalRotation(this Transform t, float degrees, float duration) => Tweens.Start(Channel.LocalRotation, t, new Vector4(degrees, 0, 0, 0), duration);

    /// <summary>Fades the renderer's colour alpha to <paramref name="alpha"/> (0–1).</summary>
    public static TweenHandle TweenAlpha(this Renderer r, float alpha, float duration) => Tweens.Start(Channel.Alpha, r, new Vector4(alpha, 0, 0, 0), duration);
}
