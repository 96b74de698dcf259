/*
 * Checks which messages reach a log file and what happens when that file cannot be opened. Each
 * test gets its own temp folder and host. Log.Enabled is shared by the whole process, so Dispose
 * turns it on again after a test has switched it off.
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
        // The host was given the folder as its data and content root, so it is disposed first.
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
            Log.AddSink(sink.Write, errorsWhenOff: true);
            Log.Debug("too chatty");
            Log.Info("started");
            Log.Enabled = false;
            Log.Warning("hidden warning");
            Log.Error("still seen");
            Log.RemoveSink(sink.Write);
        }
        // Read only after the using block has closed the sink, when every line is on disk.
        var lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        Assert.Contains("INFO  started", lines[0]);
        Assert.Contains("ERROR still seen", lines[1]);
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_drops_messages_quietly()
    {
        var blocked = _dir.Combine("is-a-folder");
        Directory.CreateDirectory(blocked);
        // The path names an existing folder, so opening it as a file fails.
        using var sink = LogSinks.File(blocked);
        Assert.False(sink.IsOpen);
        sink.Write(LogLevel.Error, "nowhere to go");
    }
}
