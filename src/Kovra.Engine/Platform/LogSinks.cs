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

    /// <summary>Size at which a log file is set aside as "&lt;name&gt;.1" and started afresh.</summary>
    public const long DefaultMaxBytes = 1024 * 1024;

    /// <summary>
    /// Appends every message at or above <paramref name="minimum"/> to a file (created with its folder). Once the file
    /// reaches <paramref name="maxBytes"/> it replaces the previous "&lt;name&gt;.1" and a new file begins, so the two
    /// together never hold much more than twice the limit. Hand its <see cref="FileLogSink.Write"/> to
    /// <see cref="Log.AddSink(Action{LogLevel, string}, LogLevel?)"/>; a file that cannot be opened drops messages.
    /// </summary>
    public static FileLogSink File(string path, LogLevel minimum = LogLevel.Debug, long maxBytes = DefaultMaxBytes) => new(path, minimum, maxBytes);

    /// <summary>Where a full file of <paramref name="path"/> is moved before a new one begins.</summary>
    public static string PreviousOf(string path) => path + ".1";

    /// <summary>
    /// For files appended to a line at a time without being held open: once <paramref name="path"/> has reached
    /// <paramref name="maxBytes"/> it replaces the previous "&lt;name&gt;.1", as the log file does, so the next line starts
    /// a new file. Throws when the file cannot be set aside.
    /// </summary>
    public static void RollIfFull(string path, long maxBytes = DefaultMaxBytes)
    {
        var info = new FileInfo(path);
        if (info.Exists && info.Length >= maxBytes) System.IO.File.Move(path, PreviousOf(path), overwrite: true);
    }
}

/// <summary>An appending, line-flushed, size-bounded log file. Thread safe; failures never reach the caller.</summary>
public sealed class FileLogSink : IDisposable
{
    private readonly object _gate = new();
    private readonly LogLevel _minimum;
    private readonly long _maxBytes;
    private StreamWriter? _writer;

    public string Path { get; }
    /// <summary>Where a full file is moved before a new one begins.</summary>
    public string PreviousPath => LogSinks.PreviousOf(Path);

    internal FileLogSink(string path, LogLevel minimum, long maxBytes)
    {
        Path = path;
        _minimum = minimum;
        _maxBytes = Math.Max(1, maxBytes);
        try
        {
            var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Open();
        }
        catch (Exception e)
        {
            _writer = null;
            Console.Error.WriteLine($"Cannot open log file {path}: {e.Message}");
        }
    }

    private void Open()
    {
        var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        _writer = new StreamWriter(stream) { AutoFlush = true };
        if (stream.Length >= _maxBytes) Roll();
    }

    /// <summary>Sets the full file aside (replacing the older one) and starts an empty one.</summary>
    private void Roll()
    {
        _writer?.Dispose();
        _writer = null;
        var mode = FileMode.Append;
        try { System.IO.File.Move(Path, PreviousPath, overwrite: true); }
        catch (Exception) { mode = FileMode.Create; }   // cannot be set aside: start again in place
        _writer = new StreamWriter(new FileStream(Path, mode, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public bool IsOpen { get { lock (_gate) return _writer is not null; } }

    /// <summary>The sink to hand to <see cref="Log.AddSink(Action{LogLevel, string}, LogLevel?)"/>.</summary>
    public void Write(LogLevel level, string message)
    {
        if (level < _minimum) return;
        lock (_gate)
        {
            if (_writer is null) return;
            try
            {
                _writer.WriteLine(LogSinks.Format(level, message));
                if (_writer.BaseStream.Length >= _maxBytes) Roll();
            }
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
