namespace Kovra.Desktop;

/// <summary>
/// Whether the window may run the next game frame. A played session keeps the fixed pace of fifty frames a second
/// and, when the machine falls behind, runs several frames before drawing once. A counted run (<c>--frames</c>,
/// <c>--screenshot</c>) draws every frame before it runs the next, and falls behind the clock instead: what the
/// renderer keeps from frame to frame (the glyphs it has rasterised, at every size a growing panel passed through)
/// then follows from the frames alone, not from which of them a busy machine found time to draw, so its last frame
/// looks the same on every run.
/// </summary>
public sealed class FramePacing
{
    private readonly bool _drawEveryFrame;
    private bool _undrawn;

    public FramePacing(bool drawEveryFrame) { _drawEveryFrame = drawEveryFrame; }

    /// <summary>False while a counted run's last frame still waits to be drawn.</summary>
    public bool MayStep => !_drawEveryFrame || !_undrawn;

    public void Stepped() => _undrawn = true;

    public void Drawn() => _undrawn = false;
}
