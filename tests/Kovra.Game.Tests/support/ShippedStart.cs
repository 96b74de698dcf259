using Kovra.Desktop;
using Kovra.Engine;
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

    /// <param name="seed">Writes files into the data folder before the game starts (a returning player's records).</param>
    public ShippedStart(Action<string>? seed = null)
    {
        var data = Path.Combine(Path.GetTempPath(), "kovra-shipped-start", Guid.NewGuid().ToString("N"));
        Host = new GameHost(new HostOptions { DataFolder = data, AwaitBackgroundWork = Program.RecordWait });
        DevFlags.Reset();
        Log.AddSink((level, m) => { if (level == LogLevel.Error) lock (Errors) Errors.Add(m); }, errorsWhenOff: true);
        Directory.CreateDirectory(Host.DataFolder);
        seed?.Invoke(Host.DataFolder);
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

    public void Dispose()
    {
        var data = Host.DataFolder;
        Host.Dispose();
        try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
