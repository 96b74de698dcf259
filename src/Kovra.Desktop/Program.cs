using Kovra.Desktop.Rendering;
using Kovra.Desktop.Replay;
using Kovra.Engine;

namespace Kovra.Desktop;

public static class Program
{
    public const int ExitOk = 0, ExitFailure = 1, ExitUsage = 2;
    /// <summary>The log file in the data folder.</summary>
    public const string LogFileName = "kovra.log";
    /// <summary>The folder of synthesised music in the data folder.</summary>
    public const string MusicCacheFolderName = "music";
    /// <summary>Bad replay lines listed one by one; the rest are counted.</summary>
    public const int MaxReplayProblemsShown = 20;
    /// <summary>Longest a frame waits for a record being read (a local file takes milliseconds).</summary>
    public static readonly TimeSpan RecordWait = TimeSpan.FromSeconds(2);

    public static int Main(string[] argv)
    {
        var args = LaunchArgs.Parse(argv);
        if (!args.IsValid)
        {
            foreach (var e in args.Errors) Console.Error.WriteLine(e);
            Console.Error.WriteLine("Run 'kovra --help' for the options.");
            return ExitUsage;
        }
        if (args.Help) { Console.Write(LaunchArgs.Usage); return ExitOk; }
        if (args.CheckPng is { } png) return PngCheck.Run(png, Console.Out);
        // Before any thread of ours starts: the drawing driver reads it when the window opens.
        var rasterThreads = SoftwareRasterThreads.Apply(Environment.GetEnvironmentVariable);

        // Sound output: MonoGame's OpenAL device, or silence (one logged line) when no device opens.
        AudioSystem.BackendFactory = Audio.DesktopAudio.Create;
        // A frame waits for the records it asked the disk for, so they land on the same frame on every machine and
        // a recorded run plays the same in the window as headless.
        using var host = new GameHost(HostOptionsFor(args));
        DevFlags.Reset();
        DevFlags.DevMode = args.Dev;
        // Errors always reach stderr; --dev adds warnings and the game's chatter (while its log is on).
        Log.AddSink(WriteLog, alwaysFrom: args.Dev ? LogLevel.Warning : LogLevel.Error);
        try { Directory.CreateDirectory(host.DataFolder); }
        catch (Exception e) { Console.Error.WriteLine($"The data folder {host.DataFolder} cannot be created: {e.Message}"); return ExitFailure; }
        // Warnings and errors always reach the log file, whatever the game's own log switch says.
        using var logFile = LogSinks.File(Path.Combine(host.DataFolder, LogFileName), LogLevel.Info);
        Log.AddSink(logFile.Write, alwaysFrom: LogLevel.Warning);
        logFile.Write(LogLevel.Info, $"Kovra {Application.version} started {WallClock.UtcNow:yyyy-MM-dd} (UTC)");
        if (rasterThreads is not null) logFile.Write(LogLevel.Info, rasterThreads);

        // Music loops, once synthesised, are kept on disk rather than in memory, and read back when first played.
        host.GetModule<AudioSystem>().Library.MusicCacheFolder = Path.Combine(host.DataFolder, MusicCacheFolderName);

        SceneCatalog.RegisterAll(host.Scenes);
        if (args.ListScenes)
        {
            foreach (var name in SceneCatalog.SortedNames(host.Scenes)) Console.WriteLine(name);
            return ExitOk;
        }

        string? scene = args.Scene ?? SceneCatalog.DefaultScene(host.Scenes);
        if (scene is null || !host.Scenes.IsRegistered(scene))
        {
            var known = SceneCatalog.SortedNames(host.Scenes);
            Console.Error.WriteLine(scene is null ? "No scenes are registered." : $"There is no scene named '{Printable.Escape(scene)}'.");
            Console.Error.WriteLine("Registered scenes: " + (known.Count == 0 ? "(none)" : string.Join(", ", known)));
            return ExitUsage;
        }

        if (args.Screenshot is { } shot && Directory.Exists(shot))
        {
            Console.Error.WriteLine($"The screenshot {Printable.Escape(shot)} is a folder; name a file in it, such as {Printable.Escape(Path.Combine(shot, "shot.png"))}.");
            return ExitUsage;
        }

        ReplayPlayer? replay = null;
        if (args.Replay is { } replayFile)
        {
            var problems = new List<string>();
            ReplayScript script;
            var shown = Printable.Escape(replayFile);
            if (Directory.Exists(replayFile)) { Console.Error.WriteLine($"The replay {shown} is a folder, not a file."); return ExitUsage; }
            try { script = ReplayScript.Load(replayFile, problems); }
            catch (Exception e) { Console.Error.WriteLine($"The replay {shown} cannot be read: {e.Message}"); return ExitUsage; }
            for (int i = 0; i < problems.Count && i < MaxReplayProblemsShown; i++) Console.Error.WriteLine($"{shown}: {problems[i]} (skipped)");
            if (problems.Count > MaxReplayProblemsShown)
                Console.Error.WriteLine($"{shown}: {problems.Count - MaxReplayProblemsShown} more lines cannot be read (skipped)");
            replay = new ReplayPlayer(script);
        }

        if (WindowPlacement.MissingDisplay(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux()) is { } noDisplay)
        {
            Log.Error(noDisplay);
            return ExitFailure;
        }

        var fonts = FontFiles.Locate(out var missing);
        if (fonts is null)
        {
            // Said on stderr and kept in the log file, as every reason the game stops at start is.
            Log.Error(FontFiles.MissingMessage(missing));
            return ExitFailure;
        }

        Application.SetUrlOpener(OpenInBrowser);

        // A signal to end (logging out, kill, Ctrl+C) quits as closing the window does, saves and all.
        using var signals = QuitSignals.Install();
        // The first scene is built on a second thread while this one opens the window and its drawing device;
        // the window touches nothing of the host until the scene is built (KovraGame.Initialize waits for it).
        var sceneBuilt = BuildAside(host, scene);
        // Multisampled edges where the driver offers them; a plain device otherwise (software GL, virtual screens).
        int? code = RunWindow(host, args, fonts, replay, sceneBuilt, smoothEdges: true, lastTry: false)
                    ?? RunWindow(host, args, fonts, replay, sceneBuilt, smoothEdges: false, lastTry: true);
        // Let the last saves reach the disk before the process ends.
        if (!SaveStore.WaitForPending(TimeSpan.FromSeconds(3))) Console.Error.WriteLine("Some saves had not finished when Kovra closed.");
        return code ?? ExitFailure;
    }

    /// <summary>
    /// Opens an https page in the desktop's browser (the address was checked by the engine). A desktop without an
    /// opener throws, and the engine logs it and tells the caller.
    /// </summary>
    private static void OpenInBrowser(string url)
    {
        var psi = new System.Diagnostics.ProcessStartInfo("xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(url);   // passed as one argument, never through a shell
        System.Diagnostics.Process.Start(psi)?.Dispose();
    }

    /// <summary>Main-thread stack size, for the thread that builds the first scene in its place.</summary>
    private const int BuildStackBytes = 8 << 20;

    /// <summary>
    /// The host's options for a launch. The side stream (a shop's stock, the wheel's prize, the garden's harvest) gets
    /// a seed of its own each launch, so the village's chances differ from one day's play to the next; a recorded run
    /// keeps the fixed seed, so it plays the same every time.
    /// </summary>
    public static HostOptions HostOptionsFor(LaunchArgs args) => new()
    {
        DataFolder = args.DataFolder is null ? null : Path.GetFullPath(args.DataFolder),
        AwaitBackgroundWork = RecordWait,
        SideSeed = args.Replay is null ? System.Random.Shared.Next() : null,
    };

    /// <summary>
    /// Loads <paramref name="scene"/> on a thread of its own, as the main thread would have: the task ends when the
    /// scene is built and carries any failure of the load.
    /// </summary>
    public static Task BuildAside(GameHost host, string scene)
    {
        var built = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try { host.Scenes.LoadNow(scene); built.SetResult(); }
            catch (Exception e) { built.SetException(e); }
        }, BuildStackBytes) { Name = "First scene", IsBackground = true };
        thread.Start();
        return built.Task;
    }

    /// <summary>Runs the window; null when a multisampled device could not be made and a plain one should be tried.</summary>
    private static int? RunWindow(GameHost host, LaunchArgs args, FontFiles fonts, ReplayPlayer? replay, Task sceneBuilt, bool smoothEdges, bool lastTry)
    {
        try
        {
            using var game = new KovraGame(host, args, fonts, replay, sceneBuilt, smoothEdges);
            game.Run();
            return game.ExitCode;
        }
        catch (Microsoft.Xna.Framework.Graphics.NoSuitableGraphicsDeviceException) when (!lastTry)
        {
            return null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"Kovra stopped: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            return ExitFailure;
        }
    }

    private static void WriteLog(LogLevel level, string message)
    {
        if (level < LogLevel.Error && !DevFlags.DevMode) return;
        Console.Error.WriteLine($"[{level}] {message}");
    }
}
