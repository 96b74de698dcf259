namespace Kovra.Engine;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>
/// The engine log. The game switches it off at start to silence its chatter; a sink can ask to keep receiving the
/// messages from a level up while it is off (the desktop's log file keeps warnings and errors, its stderr errors).
/// </summary>
public static class Log
{
    private static readonly object s_lock = new();
    private static readonly List<(Action<LogLevel, string> sink, LogLevel? alwaysFrom)> s_sinks = new();
    private static readonly HashSet<string> s_once = new();

    /// <summary>Global switch; false silences everything but what sinks asked to receive always.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Adds a sink; with <paramref name="errorsWhenOff"/> it still receives errors while the log is off.</summary>
    public static void AddSink(Action<LogLevel, string> sink, bool errorsWhenOff = false) =>
        AddSink(sink, errorsWhenOff ? LogLevel.Error : null);

    /// <summary>Adds a sink that still receives messages at or above <paramref name="alwaysFrom"/> while the log is off.</summary>
    public static void AddSink(Action<LogLevel, string> sink, LogLevel? alwaysFrom)
    { lock (s_lock) s_sinks.Add((sink, alwaysFrom)); }

    public static void RemoveSink(Action<LogLevel, string> sink)
    { lock (s_lock) s_sinks.RemoveAll(s => s.sink == sink); }

    internal static void Reset()
    {
        lock (s_lock) { s_sinks.Clear(); s_once.Clear(); }
        Enabled = true;
    }

    public static void Write(LogLevel level, string message)
    {
        (Action<LogLevel, string> sink, LogLevel? alwaysFrom)[] sinks;
        lock (s_lock) sinks = s_sinks.ToArray();
        foreach (var (sink, alwaysFrom) in sinks)
        {
            if (!Enabled && !(alwaysFrom is { } from && level >= from)) continue;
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
