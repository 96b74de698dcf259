using Microsoft.Xna.Framework;

namespace Kovra.Desktop;

/// <summary>Where the window opens: the largest 16:9 size that sits comfortably inside the display, centred on it.</summary>
public static class WindowPlacement
{
    /// <summary>The share of the display's width and height the window may take, leaving room for panels and borders.</summary>
    public const float DisplayShare = 0.9f;
    /// <summary>The size used when the display does not say its own.</summary>
    public static readonly Point Fallback = new(1280, 720);

    /// <summary>Whole 16:9 steps, never more than <see cref="DisplayShare"/> of either side of the display.</summary>
    public static Point Size(int displayWidth, int displayHeight)
    {
        if (displayWidth <= 0 || displayHeight <= 0) return Fallback;
        int steps = Math.Min((int)(displayWidth * DisplayShare) / 16, (int)(displayHeight * DisplayShare) / 9);
        steps = Math.Max(steps, 1);
        return new Point(steps * 16, steps * 9);
    }

    /// <summary>The top-left corner that centres <paramref name="size"/> on the display.</summary>
    public static Point Centred(Point size, int displayWidth, int displayHeight) =>
        new(Math.Max(0, (displayWidth - size.X) / 2), Math.Max(0, (displayHeight - size.Y) / 2));

    /// <summary>
    /// Why no window can be opened here, or null when a display is there to open one on. On Linux without an X or
    /// Wayland display (and no video driver chosen by hand) the window system would fall back to an off-screen surface
    /// that keeps its first size, and every frame would fill only a corner of it.
    /// </summary>
    public static string? MissingDisplay(Func<string, string?> environment, bool isLinux)
    {
        if (!isLinux) return null;
        if (!string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))) return null;
        var driver = environment("SDL_VIDEODRIVER");
        if (!string.IsNullOrEmpty(driver) && driver is not ("offscreen" or "dummy")) return null;
        return "Kovra needs a display to open its window: DISPLAY and WAYLAND_DISPLAY are not set. " +
               "Run it on a desktop, or in a virtual screen with xvfb-run.";
    }
}
