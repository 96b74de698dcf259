using Kovra.Engine;

namespace Kovra.Game.Tests;

/// <summary>
/// Every registered scene builds headlessly, draws something within a second and logs no error, as the window smoke
/// test in CI expects of it (a scene that draws nothing or logs an error there fails the build).
/// </summary>
public sealed class DemoSceneSmokeTests
{
    public static IEnumerable<object[]> SceneNames()
    {
        using var host = new GameHost(new HostOptions { DataFolder = Path.Combine(Path.GetTempPath(), "kovra-scene-smoke") });
        DemoSceneAttribute.RegisterAll(host.Scenes, typeof(GameHost).Assembly, typeof(Kovra.Utils.KovraUtils).Assembly);
        return host.Scenes.RegisteredNames.OrderBy(n => n, StringComparer.Ordinal).Select(n => new object[] { n }).ToList();
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Scene_builds_and_draws(string scene)
    {
        var data = Path.Combine(Path.GetTempPath(), "kovra-scene-smoke-" + Guid.NewGuid().ToString("N"));
        try
        {
            // as the window does, a frame waits for the records and texts asked for on the one before, so a scene
            // is judged the same on a loaded machine as on an idle one
            using var host = new GameHost(new HostOptions { DataFolder = data, AwaitBackgroundWork = TimeSpan.FromSeconds(5) });
            try
            {
                var errors = new List<string>();
                Log.AddSink((level, m) => { if (level == LogLevel.Error) lock (errors) errors.Add(m); }, errorsWhenOff: true);
                DemoSceneAttribute.RegisterAll(host.Scenes, typeof(GameHost).Assembly, typeof(Kovra.Utils.KovraUtils).Assembly);
                host.Scenes.LoadNow(scene);
                host.StepFrames(60);
                Assert.True(host.DrawList.Count > 0, $"{scene} drew nothing");
                lock (errors) Assert.True(errors.Count == 0, $"{scene} logged: {string.Join(" | ", errors)}");
            }
            // as the window closes: records still being written finish first, so none lands after the folder is gone
            finally { host.Quit(); }
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
