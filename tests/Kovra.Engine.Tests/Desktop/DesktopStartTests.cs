/*
 * Runs Program.Main inside the test process with its surroundings broken on purpose, and checks
 * that it returns the failure code and leaves its reason both on stderr and in the log file. The
 * constructor removes the display variables before each test; a test then swaps in its own stderr,
 * and in one case a font folder, before it calls Main. Dispose puts the process-wide state back,
 * because environment variables, Console.Error and the static hooks outlive a single test.
 */
using Kovra.Desktop;
using Kovra.Desktop.Rendering;

namespace Kovra.Engine.Tests;

/// <summary>The desktop's real start, up to the point where it would open its window.</summary>
public sealed class DesktopStartTests : IDisposable
{
    private static readonly string[] DisplayVariables = { "DISPLAY", "WAYLAND_DISPLAY", "SDL_VIDEODRIVER" };
    private readonly TempFolder _dir = new();
    private readonly Dictionary<string, string?> _saved = new();
    private readonly TextWriter _stderr = Console.Error;
    private readonly Func<IAudioBackend>? _audio = AudioSystem.BackendFactory;

    /// <summary>
    /// xUnit builds a new instance for each test, and the fields are set before this body runs, so
    /// _stderr and _audio hold the values from before Main. A variable that was unset is saved as
    /// null, and setting null in Dispose removes it again.
    /// </summary>
    public DesktopStartTests()
    {
        foreach (var v in DisplayVariables) { _saved[v] = Environment.GetEnvironmentVariable(v); Environment.SetEnvironmentVariable(v, null); }
    }

    public void Dispose()
    {
        foreach (var (v, value) in _saved) Environment.SetEnvironmentVariable(v, value);
        Console.SetError(_stderr);
        AudioSystem.BackendFactory = _audio;
        FontFiles.Folders = FontFiles.SearchFolders;
        Log.Enabled = true;
        _dir.Dispose();
    }

    [Fact]
    public void Without_a_display_the_game_exits_1_and_says_why_on_stderr_and_in_the_log_file()
    {
        if (!OperatingSystem.IsLinux()) return;   // other systems always open their window
        var stderr = new StringWriter();
        Console.SetError(stderr);

        int code = Program.Main(new[] { "--scene", "Splash", "--data", _dir.Path, "--frames", "5" });

        Assert.Equal(Program.ExitFailure, code);
        Assert.Contains("needs a display", stderr.ToString());
        var log = File.ReadAllLines(_dir.Combine(Program.LogFileName));
        Assert.Contains(log, l => l.Contains(" INFO  Kovra ") && l.Contains(" started "));
        Assert.Contains(log, l => l.Contains(" ERROR Kovra needs a display"));
    }

    [Fact]
    public void Without_its_fonts_the_game_exits_1_and_says_why_on_stderr_and_in_the_log_file()
    {
        if (!OperatingSystem.IsLinux()) return;
        Environment.SetEnvironmentVariable("DISPLAY", ":kovra-test");   // past the display check, which only reads the variables
        // The folder is not created, so the font search comes back empty and Main stops before it
        // would need a real display.
        FontFiles.Folders = () => new[] { _dir.Combine("no-fonts-here") };
        var stderr = new StringWriter();
        Console.SetError(stderr);

        int code = Program.Main(new[] { "--scene", "Splash", "--data", _dir.Path, "--frames", "5" });

        Assert.Equal(Program.ExitFailure, code);
        Assert.Contains("Install the package fonts-dejavu-core", stderr.ToString());
        var log = File.ReadAllLines(_dir.Combine(Program.LogFileName));
        Assert.Contains(log, l => l.Contains(" ERROR Kovra draws its text with DejaVu Sans, but these font files were not found: DejaVuSans.ttf"));
    }
}
