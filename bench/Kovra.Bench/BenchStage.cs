using Kovra.Engine;
using Kovra.Stage;
using Microsoft.Xna.Framework;

namespace Kovra.Bench;

/// <summary>The stage the fight benchmarks build on: the real host, the stage managers, a camera, and a hero too deep in health to fall.</summary>
internal static class BenchStage
{
    /// <summary>A host on its own data folder with the scene built by <paramref name="build"/> loaded and settled (ten frames), the log off.</summary>
    public static GameHost Open(string folder, Vector3 camera, float cameraSize, Action build)
    {
        var host = new GameHost(new HostOptions { DataFolder = Path.Combine(Path.GetTempPath(), folder) });
        host.Scenes.Register("bench", _ =>
        {
            StageScenes.EnsureManagers();
            MapSetup.Register();
            build();
            var cam = new GameObject("cam") { tag = "MainCamera" };
            cam.transform.position = camera;
            cam.AddComponent<Camera>(c => c.orthographicSize = cameraSize);
        });
        host.Scenes.LoadNow("bench");
        host.StepFrames(10);
        if (Kovra.Player.Player.Instance?.Health is { } h) h.SetupHealth(1_000_000);
        Log.Enabled = false;
        return host;
    }
}
