using BenchmarkDotNet.Attributes;
using Kovra.Enemy;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Stage;
using Microsoft.Xna.Framework;

namespace Kovra.Bench;

/// <summary>Records kept in memory, so a benchmark's stage starts from a player of its own and never touches a disk.</summary>
internal sealed class MemoryRecords : IRecordStore
{
    public readonly Dictionary<string, string> Data = new();
    public Task<bool> ExistsAsync(string id) => Task.FromResult(Data.ContainsKey(id));
    public Task<string?> LoadAsync(string id) => Task.FromResult(Data.TryGetValue(id, out var t) ? t : null);
    public Task SaveAsync(string id, string text) { Data[id] = text; return Task.CompletedTask; }
    public string? Quarantine(string id) => null;
    public string? KeepCopy(string id, string text) => null;
}

/// <summary>Loads a shipped stage as the game does: its scene, managers, heads-up display, hero and enemies.</summary>
internal static class ShippedStage
{
    public static GameHost Open(string scene, string folder)
    {
        var host = new GameHost(new HostOptions { DataFolder = Path.Combine(Path.GetTempPath(), folder) });
        var records = new MemoryRecords();
        // a player who has had the first stage's lessons, so no teacher stops the run
        records.Data["PlayerProp"] = "{\"DictUnlockFeature\":{\"CompleteMainTutorial\":true}}";
        RecordStorage.Store = records;
        StageScenes.Register(host.Scenes);
        host.Scenes.LoadNow(scene);
        WaitForTexts(host);
        host.StepSeconds(2f);
        if (Hero is null) throw new InvalidOperationException(scene + " has no hero");
        Hero.Health!.SetupHealth(1_000_000);
        Log.Enabled = false;
        return host;
    }

    /// <summary>Runs frames until the texts, read off the main thread, are in: the display and the boss wait for them.</summary>
    public static void WaitForTexts(GameHost host)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!Localised.Ready && clock.Elapsed.TotalSeconds < 20) { host.Step(); Thread.Sleep(2); }
    }

    public static Kovra.Player.Player? Hero => GameObject.FindObjectOfType<StageEntry>()?.Hero;
}

/// <summary>
/// One whole frame of a shipped stage through the real host, as the desktop runs it (the drawing into pixels aside):
/// input, physics, every behaviour, routines, tweens, animation, particles, the heads-up display and the draw list.
/// z1map1: the first stage with its display, its soldiers and traps, the hero running right and back every two
/// seconds (no lessons: the player has had them). z1map9: the alpha wolf's arena, the hero standing a few steps from
/// the wolf, which charges, leaps and bites; the boss bar and the boss layout of the display are up. The hero's health
/// is deep in both, so nothing ends. What a frame allocates is mostly the physics library's own solver closure.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class StageFrameBench
{
    private GameHost _host = null!;
    private int _frame;

    [Params("z1map1", "z1map9")]
    public string Stage = "z1map1";

    [GlobalSetup]
    public void Setup()
    {
        _host = ShippedStage.Open(Stage, "kovra-bench-stage");
        if (Stage == "z1map9")
        {
            var wolf = GameObject.FindObjectOfType<Dog_1>() ?? throw new InvalidOperationException("no alpha wolf");
            var w = wolf.transform.position;
            ShippedStage.Hero!.transform.position = new Vector3(w.X - 4, w.Y + 1, 0);
        }
        float x0 = ShippedStage.Hero!.transform.position.X;
        for (int i = 0; i < 50; i++) Frame();
        if (Stage == "z1map1" && !(ShippedStage.Hero!.transform.position.X > x0 + 1)) throw new InvalidOperationException("the hero does not run");
        for (int i = 0; i < 150; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "a shipped stage's whole frame, display included")]
    public int Frame()
    {
        if (Stage == "z1map1") _host.Input.SetAxis("Horizontal", (_frame++ / 100) % 2 == 0 ? 1 : -1);
        _host.Step();
        return _host.DrawList.Count;
    }
}
