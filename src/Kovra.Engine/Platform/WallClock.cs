namespace Kovra.Engine;

/// <summary>
/// The calendar clock (UTC) for things that need a real date: stamps on kept-aside files, log lines.
/// The game's own time never reads it; tests may pin it.
/// </summary>
public static class WallClock
{
    private static Func<DateTime>? s_source;

    /// <summary>Replaces the time source (null restores the system clock).</summary>
    public static void SetSource(Func<DateTime>? source) => s_source = source;

    public static DateTime UtcNow
    {
        get
        {
            var src = s_source;
            if (src is null) return DateTime.UtcNow;
            try { return src().ToUniversalTime(); }
            catch (Exception e) { Log.Warning($"Wall clock source failed: {e.Message}"); return DateTime.UtcNow; }
        }
    }

    /// <summary>A compact stamp safe in file names, e.g. 20261225T233000123Z.</summary>
    public static string FileStamp() => UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", System.Globalization.CultureInfo.InvariantCulture);
}
