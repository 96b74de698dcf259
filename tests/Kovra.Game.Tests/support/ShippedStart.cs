using Kovra.Defines;
using Kovra.Desktop;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Utils;

namespace Kovra.Game.Tests;

/// <summary>
/// The game started as the desktop window starts it, headless on the manual clock: a fresh data folder of its own with
/// the records on disk, the desktop's scene list and first scene, frames that wait for the records they asked for, and
/// no developer mode. Errors logged on the way are kept.
/// </summary>
public sealed class ShippedStart : IDisposable
{
    public readonly GameHost Host;
    public readonly List<string> Errors = new();

    private readonly bool _ownsFolder;

    public ShippedStart() : this(null) { }

    /// <summary>
    /// Started over <paramref name="dataFolder"/> when given (kept when the game is closed, so a second start finds
    /// what the first one left, as a player who quits and starts again does), else over a fresh folder of its own.
    /// </summary>
    public ShippedStart(string? dataFolder)
    {
        _ownsFolder = dataFolder is null;
        var data = dataFolder ?? NewFolder();
        Host = new GameHost(new HostOptions { DataFolder = data, AwaitBackgroundWork = Program.RecordWait });
        DevFlags.Reset();
        Log.AddSink((level, m) => { if (level == LogLevel.Error) lock (Errors) Errors.Add(m); }, errorsWhenOff: true);
        Directory.CreateDirectory(Host.DataFolder);
        SceneCatalog.RegisterAll(Host.Scenes);
        // built on a thread of its own, as the window builds it while it opens
        Program.BuildAside(Host, SceneCatalog.DefaultScene(Host.Scenes)!).GetAwaiter().GetResult();
    }

    public VirtualInput Input => Host.Input;
    public string Scene => Host.Scenes.ActiveScene.name;
    public Player.Player? Hero => Player.Player.Instance;
    public string? Step => TutorialManager.Instance?.CurrentStep is { IsOnScreen: true } s ? s.Step : null;

    /// <summary>One frame, as the window steps it.</summary>
    public void Frame() => Host.Step(Clock.FixedDelta);

    /// <summary>
    /// Frames a wait for the start-up may take at most: the start waits on the internet-time lookup, which fails as
    /// slowly as the machine's name lookup does, so the frames it takes are not fixed.
    /// </summary>
    public const int StartFrames = 30_000;

    /// <summary>Frames until <paramref name="done"/>, at most <paramref name="frames"/>; whether it came.</summary>
    public bool Until(Func<bool> done, int frames = StartFrames)
    {
        for (int i = 0; i < frames && !done(); i++) Frame();
        return done();
    }

    /// <summary>
    /// A start over <paramref name="folder"/> that only writes records: once they are loaded, <paramref name="write"/>
    /// changes them through the game's own records, and the game closes. The next start finds them as a player's.
    /// </summary>
    public static void WriteRecords(string folder, Action write)
    {
        using var game = new ShippedStart(folder);
        Assert.True(game.Until(() => PlayerData.Instance is { InitData: true }), "the records never loaded");
        for (int i = 0; i < 30; i++) game.Frame();   // the managers over the records start too
        write();
        for (int i = 0; i < 10; i++) game.Frame();
        lock (game.Errors) Assert.True(game.Errors.Count == 0, string.Join(" | ", game.Errors));
    }

    /// <summary>
    /// A start over <paramref name="folder"/> as a player home from the first lessons comes back to it (records
    /// written first, with <paramref name="write"/>'s changes too), given a second at home; the caller closes it.
    /// </summary>
    public static ShippedStart AtHome(string folder, Action? write = null)
    {
        WriteRecords(folder, () =>
        {
            var prop = PlayerData.PlayerProp;
            foreach (var done in new[] { UnlockFeature.CompleteMainTutorial, UnlockFeature.CompleteTutorial2B, UnlockFeature.CompleteTutorial2 })
                prop.UnlockFeature(done);
            write?.Invoke();
        });
        var game = new ShippedStart(folder);
        try
        {
            Assert.True(game.Until(() => game.Scene == SplashController.HomeScene && HomeController.Instance is not null), "home never came");
            for (int i = 0; i < 60; i++) game.Frame();
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    /// <summary>Starts of the game over one data folder, removed afterwards.</summary>
    public static void InOneFolder(Action<string> starts)
    {
        var folder = NewFolder();
        try { starts(folder); }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>A data folder no start has used yet.</summary>
    public static string NewFolder() => Path.Combine(Path.GetTempPath(), "kovra-shipped-start", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        var data = Host.DataFolder;
        Host.Quit();   // as the window closes: the records still being written are let finish
        Host.Dispose();
        if (!_ownsFolder) return;
        try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
