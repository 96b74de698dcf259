using System.Diagnostics;
using Kovra.Desktop;
using Kovra.Desktop.Replay;

namespace Kovra.Engine.Tests;

/// <summary>
/// A command line the game cannot honour is refused before the window opens, with exit code 2 and a reason on
/// stderr that names what is wrong; text from the command line is echoed with its control characters escaped.
/// </summary>
public sealed class LaunchRefusalTests : IDisposable
{
    private static readonly string[] DisplayVariables = { "DISPLAY", "WAYLAND_DISPLAY", "SDL_VIDEODRIVER" };
    private readonly TempFolder _dir = new();
    private readonly Dictionary<string, string?> _saved = new();
    private readonly TextWriter _stderr = Console.Error;
    private readonly Func<IAudioBackend>? _audio = AudioSystem.BackendFactory;
    private string? _fifo;
    private bool _stuck;

    public LaunchRefusalTests()
    {
        // No display: a start that got past the command line would stop there with exit code 1, not 2.
        foreach (var v in DisplayVariables) { _saved[v] = Environment.GetEnvironmentVariable(v); Environment.SetEnvironmentVariable(v, null); }
    }

    public void Dispose()
    {
        // A start still waiting to read the pipe gets its end of file (opening the other end waits for a reader).
        if (_fifo is not null && _stuck) try { using var w = new FileStream(_fifo, FileMode.Open, FileAccess.Write); } catch { }
        foreach (var (v, value) in _saved) Environment.SetEnvironmentVariable(v, value);
        Console.SetError(_stderr);
        AudioSystem.BackendFactory = _audio;
        Log.Enabled = true;
        _dir.Dispose();
    }

    private string Fifo()
    {
        _fifo = _dir.Combine("pipe.txt");
        using var mk = Process.Start(new ProcessStartInfo("mkfifo") { ArgumentList = { _fifo } })!;
        mk.WaitForExit();
        Assert.Equal(0, mk.ExitCode);
        return _fifo;
    }

    private string Large()
    {
        var path = _dir.Combine("large.txt");
        var line = "1 button Jump down\n";
        using var w = new StreamWriter(path);
        for (long n = 0; n <= ReplayScript.MaxBytes / line.Length + 1; n++) w.Write(line);
        return path;
    }

    public static TheoryData<string, string> Cases => new()
    {
        { "an unknown scene with escape codes", "There is no scene named 'no\\x1B[2Jscene\\nhere'" },
        { "a screenshot into a folder", "is a folder; name a file in it" },
        { "a replay from a device", "it is a character device, not a regular file" },
        { "a replay from a named pipe", "it is a named pipe, not a regular file" },
        { "a replay past the size cap", "larger than 8 MiB" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task The_launch_is_refused_with_code_2_and_the_reason(string what, string reason)
    {
        if (!OperatingSystem.IsLinux()) return;
        var data = _dir.Combine("data");
        string[] args = what switch
        {
            "an unknown scene with escape codes" => new[] { "--scene", "no\u001b[2Jscene\nhere" },
            "a screenshot into a folder" => new[] { "--scene", "Splash", "--screenshot", _dir.Path },
            "a replay from a device" => new[] { "--scene", "Splash", "--replay", "/dev/zero" },
            "a replay from a named pipe" => new[] { "--scene", "Splash", "--replay", Fifo() },
            _ => new[] { "--scene", "Splash", "--replay", Large() },
        };
        var stderr = new StringWriter();
        Console.SetError(stderr);

        var run = Task.Run(() => Program.Main(args.Concat(new[] { "--data", data, "--frames", "1" }).ToArray()));
        var first = await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(60)));
        _stuck = first != run;
        Assert.False(_stuck, what + ": the start never came back");

        Assert.Equal(Program.ExitUsage, await run);
        var said = stderr.ToString();
        Assert.Contains(reason, said);
        Assert.DoesNotContain('\u001b', said);
    }
}
