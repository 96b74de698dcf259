namespace Kovra.Engine;

/// <summary>
/// Developer switches, set by the desktop host: <see cref="DevMode"/> from --dev, <see cref="DebugDraw"/>
/// toggled with F3 in developer mode. Physics, UI and the game read them to show their debug views.
/// </summary>
public static class DevFlags
{
    public static bool DevMode { get; set; }
    public static bool DebugDraw { get; set; }

    public static void Reset()
    {
        DevMode = false;
        DebugDraw = false;
    }
}
