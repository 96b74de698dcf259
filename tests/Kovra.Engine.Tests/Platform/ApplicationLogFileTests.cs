/*
 * Checks how log messages reach a file sink: which levels pass while logging is on or off, what
 * happens when the file cannot be opened, and how its size is kept bounded. Log is static and
 * shared, so a test adds its sink, writes, and removes it again, while Dispose turns logging back
 * on. Files are read after the sink's using block has closed them.
 */
using Kovra.Engine;

namespace Kovra.Engine.Tests;

public sealed class ApplicationLogFileTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly GameHost _host;

    public ApplicationLogFileTests() { _host = new GameHost(new HostOptions { DataFolder = _dir.Path, ContentRoot = _dir.Path }); }

    public void Dispose()
    {
        // The host goes first because the temporary folder is its data and content folder.
        _host.Dispose();
        Log.Enabled = true;
        _dir.Dispose();
    }

    [Fact]
    public void The_log_file_keeps_messages_from_its_level_up_and_errors_when_the_log_is_off()
    {
        var path = _dir.Combine("logs", "kovra.log");
        using (var sink = LogSinks.File(path, LogLevel.Info))
        {
            // Of the four messages two get through: "started" while the log is on, and the error
            // because of errorsWhenOff. The debug message is below the sink's level.
            Log.AddSink(sink.Write, errorsWhenOff: true);
            Log.Debug("too chatty");
            Log.Info("started");
            Log.Enabled = false;
            Log.Warning("hidden warning");
            Log.Error("still seen");
            Log.RemoveSink(sink.Write);
        }
        var lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        Assert.Contains("INFO  started", lines[0]);
        Assert.Contains("ERROR still seen", lines[1]);
    }

    /// <summary>
    /// A folder already stands at the path, so opening fails. The sink reports this through IsOpen,
    /// and a write to it must not throw.
    /// </summary>
    [Fact]
    public void A_log_file_that_cannot_be_opened_drops_messages_quietly()
    {
        var blocked = _dir.Combine("is-a-folder");
        Directory.CreateDirectory(blocked);
        using var sink = LogSinks.File(blocked);
        Assert.False(sink.IsOpen);
        sink.Write(LogLevel.Error, "nowhere to go");
    }

    [Theory]
    [InlineData(LogLevel.Debug, false, "")]
    [InlineData(LogLevel.Info, false, "")]
    [InlineData(LogLevel.Warning, false, "WARN  w")]
    [InlineData(LogLevel.Error, false, "ERROR e")]
    [InlineData(LogLevel.Info, true, "INFO  i")]
    public void A_sink_keeps_its_levels_from_a_threshold_while_the_log_is_off(LogLevel level, bool logOn, string expected)
    {
        var path = _dir.Combine("kovra.log");
        using (var sink = LogSinks.File(path, LogLevel.Info))
        {
            // With the log off, alwaysFrom lets warnings and errors pass. Info needs the log on,
            // and Debug stays below the file's own level.
            Log.AddSink(sink.Write, alwaysFrom: LogLevel.Warning);
            Log.Enabled = logOn;
            Log.Write(level, level switch { LogLevel.Debug => "d", LogLevel.Info => "i", LogLevel.Warning => "w", _ => "e" });
            Log.RemoveSink(sink.Write);
        }
        var lines = File.ReadAllLines(path);
        // ReadAllLines throws on a missing file, so even the empty cases need the sink to have
        // created it.
        if (expected.Length == 0) Assert.Empty(lines);
        else Assert.EndsWith(expected, Assert.Single(lines));
    }

    [Fact]
    public void A_full_log_file_is_set_aside_once_and_the_two_stay_bounded()
    {
        var path = _dir.Combine("kovra.log");
        const int limit = 2000;
        File.WriteAllText(path + ".1", "the oldest run\n");
        // This makes 2001 bytes, over the limit, so opening the sink moves the file to ".1",
        // replaces the older one there and starts empty.
        File.WriteAllText(path, new string('x', limit) + "\n");   // a previous run filled the file
        using (var sink = LogSinks.File(path, LogLevel.Info, limit))
        {
            Assert.Equal(0, new FileInfo(path).Length);
            Assert.StartsWith("xxx", File.ReadAllText(sink.PreviousPath));
            // The 500 messages come to over 4000 bytes, so the file fills up again while writing.
            // The last line must still be in the current file, and the file set aside may pass the
            // limit only by a little.
            for (int i = 0; i < 500; i++) sink.Write(LogLevel.Error, "line " + i);
        }
        Assert.InRange(new FileInfo(path).Length, 1, limit);
        Assert.InRange(new FileInfo(path + ".1").Length, limit, limit + 100);
        Assert.Contains("line 499", File.ReadAllText(path));
        Assert.False(File.Exists(path + ".2"));
    }
}
