using System.Globalization;

namespace Kovra.Engine;

/// <summary>Ready-made log sinks for the desktop: standard error and an appending log file.</summary>
public static class LogSinks
{
    /// <summary>One line per message: "HH:mm:ss.fff LEVEL message" (UTC).</summary>
    public static string Format(LogLevel level, string message)
    {
        var now = WallClock.UtcNow.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture);
        return $"{now} {LevelName(level)} {message}";
    }

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Debug => "DEBUG",
        LogLevel.Info => "INFO ",
        LogLevel.Warning => "WARN ",
        _ => "ERROR",
    };

    /// <summary>Writes every message at or above <paramref name="minimum"/> to standard error.</summary>
    public static Action<LogLevel, string> StandardError(LogLevel minimum = LogLevel.Debug)
    {
        var gate = new object();
        return (level, message) =>
        {
            if (level < minimum) return;
            lock (gate) Console.Error.WriteLine(Format(level, message));
        };
    }

    /// <summary>
    /// Appends every message at or above <paramref name="minimum"/> to a file (created with its folder).
    /// Hand its <see cref="FileLogSink.Write"/> to <see cref="Log.AddSink"/>; a file that cannot be opened drops messages.
    /// </summary>
    public static FileLogSink File(string path, LogLevel minimum = LogLevel.Debug) => new(path, minimum);
}

/// <summary>An appending, line-flushed log file. Thread safe; failures never reach the caller.</summary>
public sealed class FileLogSink : IDisposable
{
    private readonly object _gate = new();
    private readonly LogLevel _minimum;
    private StreamWriter? _writer;

    public string Path { get; }

    internal FileLogSink(string path, LogLevel minimum)
    {
        Path = path;
        _minimum = minimum;
        try
        {
            var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e)
        {
            _writer = null;
            Console.Error.WriteLine($"Cannot open log file {path}: {e.Message}");
        }
    }

    public bool IsOpen { get { lock (_gate) return _writer is not null; } }

    /// <summary>The sink to hand to <see cref="Log.AddSink"/>.</summary>
    public void Write(LogLevel level, string message)
    {
        if (level < _minimum) return;
        lock (_gate)
        {
            if (_writer is null) return;
            try { _writer.WriteLine(LogSinks.Format(level, message)); }
            catch { /* a full disk must not break the game */ }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            try { _writer?.Dispose(); } catch { /* closing is best effort */ }
            _writer = null;
        }
    }
}
