using BenchmarkDotNet.Attributes;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Utils;

namespace Kovra.Bench;

/// <summary>
/// The bag opened and closed on the home screen, as a player does it: one operation asks the popup manager for the
/// bag, runs the 25 frames (half a second) of its opening, closes it and runs 25 frames more, through the real host.
/// Alive besides: the home screen with its buttons, badges and pack icons, the popup manager and the managers
/// the home scene makes when opened on its own (as `--scene Home` does); records in memory. What it allocates is the bag's cells and texts being filled.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class PopupBench
{
    private GameHost _host = null!;
    private PopupManager _popups = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(new HostOptions { DataFolder = Path.Combine(Path.GetTempPath(), "kovra-bench-popup") });
        RecordStorage.Store = new MemoryRecords();
        DemoSceneAttribute.RegisterAll(_host.Scenes, typeof(GameHost).Assembly, typeof(KovraUtils).Assembly);
        _host.Scenes.LoadNow(SplashController.HomeScene);
        ShippedStage.WaitForTexts(_host);
        _host.StepSeconds(2f);
        _popups = PopupManager.Instance ?? throw new InvalidOperationException("no popup manager");
        Log.Enabled = false;
        for (int i = 0; i < 5; i++) if (!OpenAndClose()) throw new InvalidOperationException("the bag did not open");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "the bag opened and closed on the home screen: 50 frames")]
    public bool OpenAndClose()
    {
        _popups.OnShowScreen(PopupName.Inventory);
        _host.StepFrames(25);
        bool shown = _popups.IsPopupShowing(PopupName.Inventory);
        _popups.OnCloseScreen(PopupName.Inventory);
        _host.StepFrames(25);
        return shown;
    }
}
