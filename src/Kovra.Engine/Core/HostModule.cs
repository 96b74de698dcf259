namespace Kovra.Engine;

/// <summary>
/// A subsystem that takes part in the frame (physics, tweens, UI, audio, ...). One instance per host,
/// created on first use through <see cref="GameHost.GetModule{T}"/>.
/// </summary>
public abstract class HostModule
{
    public GameHost Host { get; internal set; } = null!;

    /// <summary>Lower runs first within each phase.</summary>
    public virtual int Order => 0;

    protected internal virtual void OnAttached() { }
    /// <summary>Start of the frame, after input and posted work (UI event dispatch lives here).</summary>
    protected internal virtual void OnFrameStart() { }
    /// <summary>The physics step, after every FixedUpdate: step the world, then raise contact callbacks.</summary>
    protected internal virtual void OnFixedStep() { }
    /// <summary>Tweens and delayed calls: game time by the scaled delta, real time by the unscaled delta.</summary>
    protected internal virtual void OnAdvance(float scaledDelta, float unscaledDelta) { }
    /// <summary>After every LateUpdate.</summary>
    protected internal virtual void OnLateFrame() { }
    /// <summary>Drawing, after the world renderers.</summary>
    protected internal virtual void OnDraw(DrawList list) { }
    /// <summary>End of the frame, before destroyed objects are removed.</summary>
    protected internal virtual void OnEndOfFrame() { }
    /// <summary>The host is shutting down.</summary>
    protected internal virtual void OnShutdown() { }
}
