using System.Runtime.InteropServices;

namespace Kovra.Desktop.Rendering;

/// <summary>
/// On a machine without a graphics driver, Mesa draws through its software rasteriser, which by default starts one
/// drawing thread per core. Our frames are flat shapes at window size: a few threads keep up with the 50 Hz step,
/// and every thread past that costs CPU for the same picture (on a 15-core machine a running stage frame took about a
/// tenth less CPU on three threads than on fifteen when the machine was quiet, and a fifth less when it was busy, with
/// no frame lost). So, before the window opens, the game asks for a count that follows the screen's size (full screen
/// included). A count the player set himself is left alone, and the variable means nothing to a hardware driver.
/// </summary>
public static class SoftwareRasterThreads
{
    /// <summary>The variable Mesa's software rasteriser reads when it starts.</summary>
    public const string Variable = "LP_NUM_THREADS";
    /// <summary>Screen pixels one thread is asked to keep up with (measured: 1728×972 missed frames on one thread).</summary>
    public const long PixelsPerThread = 350_000;
    /// <summary>Fewest threads asked for where there are cores for them.</summary>
    public const int Fewest = 2;

    /// <summary>The thread count for a screen of <paramref name="screenPixels"/> on <paramref name="cores"/> cores.</summary>
    public static int For(long screenPixels, int cores)
    {
        cores = Math.Max(1, cores);
        long wanted = (Math.Max(0, screenPixels) + PixelsPerThread - 1) / PixelsPerThread;
        return (int)Math.Clamp(wanted, Math.Min(Fewest, cores), cores);
    }

    /// <summary>
    /// Sets <see cref="Variable"/> for the drawing driver when the player has not, from the X screen's size. Call
    /// before the window (and any other thread) starts. Says what it did, or null when it did nothing.
    /// </summary>
    public static string? Apply(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(environment(Variable))) return null;
        if (string.IsNullOrEmpty(environment("DISPLAY")) || ScreenSize() is not var (w, h)) return null;
        int threads = For((long)w * h, Environment.ProcessorCount);
        try
        {
            // .NET keeps its own copy of the environment: the driver reads the C library's.
            if (setenv(Variable, threads.ToString(System.Globalization.CultureInfo.InvariantCulture), 0) != 0) return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
        return $"Software drawing, where the machine has no graphics driver, uses {threads} threads for a {w}x{h} screen ({Variable} chooses).";
    }

    /// <summary>The default X screen's size in pixels, or null when there is no X library or display to ask.</summary>
    private static (int W, int H)? ScreenSize()
    {
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            try
            {
                int screen = XDefaultScreen(display);
                int w = XDisplayWidth(display, screen), h = XDisplayHeight(display, screen);
                return w > 0 && h > 0 ? (w, h) : null;
            }
            finally { XCloseDisplay(display); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    private const string X11 = "libX11.so.6";
    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XDefaultScreen(IntPtr display);
    [DllImport(X11)] private static extern int XDisplayWidth(IntPtr display, int screen);
    [DllImport(X11)] private static extern int XDisplayHeight(IntPtr display, int screen);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libc", CharSet = CharSet.Ansi)] private static extern int setenv(string name, string value, int overwrite);
}
