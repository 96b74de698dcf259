namespace Kovra.Engine;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>
/// The engine log. The game switches it off at start; sinks marked "always" (the desktop's stderr under --dev)
/// still receive errors when it is off.
/// </summary>
public static class Log
{
    private static readonly object s_lock = new();
    private static readonly List<(Action<LogLevel, string> sink, bool errorsWhenOff)> s_sinks = new();
    private static readonly HashSet<string> s_once = new();

    /// <summary>Global switch; false silences everything but errors to "always" sinks.</summary>
    public static bool Enabled { get; set; } = true;

    public static void AddSink(Action<LogLevel, string> sink, bool errorsWhenOff = false)
    { lock (s_lock) s_sinks.Add((sink, errorsWhenOff)); }

    public static void RemoveSink(Action<LogLevel, string> sink)
    { lock (s_lock) s_sinks.RemoveAll(s => s.sink == sink); }

    internal static void Reset()
    {
        lock (s_lock) { s_sinks.Clear(); s_once.Clear(); }
        Enabled = true;
    }

    public static void Write(LogLevel level, string message)
    {
        (Action<LogLevel, string> sink, bool errorsWhenOff)[] sinks;
        lock (s_lock) sinks = s_sinks.ToArray();
        foreach (var (sink, always) in sinks)
        {
            if (!Enabled && !(always && level == LogLevel.Error)) continue;
            try { sink(level, message); } catch { /* a broken sink must not break the game */ }
        }
    }

    public static void Debug(string m) => Write(LogLevel.Debug, m);
    public static void Info(string m) => Write(LogLevel.Info, m);
    public static void Warning(string m) => Write(LogLevel.Warning, m);
    public static void Error(string m) => Write(LogLevel.Error, m);

    /// <summary>Logs a message only the first time its key is seen (per host).</summary>
    public static void Once(string key, string message, LogLevel level = LogLevel.Warning)
    {
        bool first;
        lock (s_lock) first = s_once.Add(key);
        if (first) Write(level, message);
    }

    public static void Exception(Exception e, EngineObject? context)
    {
        string where = context is null ? "" : $" [{SafeName(context)}]";
        Write(LogLevel.Error, $"{e.GetType().Name}: {e.Message}{where}\n{e.StackTrace}");
    }

    private static string SafeName(EngineObject o) { try { return o.ToString(); } catch { return o.GetType().Name; } }
}
