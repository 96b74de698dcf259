/*
 * Pins how the desktop window is sized, centred and refused. Size picks the largest multiple of 16
 * by 9 within DisplayShare of the display, Centred halves the space left over, and MissingDisplay
 * gives null when a window can open and a reason when it cannot.
 */
using Kovra.Desktop;
using Microsoft.Xna.Framework;

namespace Kovra.Engine.Tests;

public class WindowPlacementTests
{
    [Theory]
    [InlineData(800, 600, 720, 405)]
    [InlineData(1280, 720, 1152, 648)]
    [InlineData(1920, 1080, 1728, 972)]
    [InlineData(1024, 768, 912, 513)]
    [InlineData(1080, 1920, 960, 540)]      // a display on its side: the width decides
    [InlineData(3840, 1080, 1728, 972)]     // a wide display: the height decides
    [InlineData(20, 20, 16, 9)]             // never larger, however small
    [InlineData(0, 0, 1280, 720)]           // the display did not say
    public void Opens_at_the_largest_16_by_9_size_that_fits_comfortably(int dw, int dh, int w, int h)
    {
        var size = WindowPlacement.Size(dw, dh);
        Assert.Equal(new Point(w, h), size);
        // Cross-multiplying keeps the ratio test in whole numbers: 1728 * 9 and 972 * 16 are both
        // 15552.
        Assert.Equal(size.X * 9, size.Y * 16);
        // Skipped for the row of zeros, where the fallback size would exceed any share of nothing.
        if (dw > 0) Assert.True(size.X <= dw * WindowPlacement.DisplayShare && size.Y <= dh * WindowPlacement.DisplayShare);
    }

    [Fact]
    public void The_window_is_centred_on_the_display()
    {
        Assert.Equal(new Point(96, 54), WindowPlacement.Centred(new Point(1728, 972), 1920, 1080));
        // Half of 800 - 1280 would be -240, so a window larger than its display is held at 0.
        Assert.Equal(new Point(0, 0), WindowPlacement.Centred(new Point(1280, 720), 800, 600));
    }

    [Theory]
    [InlineData(null, null, null, true, false)]
    [InlineData(":0", null, null, true, true)]
    [InlineData(null, "wayland-0", null, true, true)]
    [InlineData(null, null, "kmsdrm", true, true)]
    [InlineData(null, null, "offscreen", true, false)]
    [InlineData("", "", "", true, false)]
    [InlineData(null, null, null, false, true)]      // other systems always have their desktop
    public void Without_a_display_there_is_no_window_to_open(string? display, string? wayland, string? driver, bool linux, bool canOpen)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland, ["SDL_VIDEODRIVER"] = driver };
        // The variables come in through a lookup, so the process environment stays untouched.
        var why = WindowPlacement.MissingDisplay(n => env.GetValueOrDefault(n), linux);
        Assert.Equal(canOpen, why is null);
        if (why is not null) Assert.Contains("xvfb-run", why);
    }
}
