using System.Reflection;
using Kovra.Engine;

namespace Kovra.Desktop;

/// <summary>Finds the scenes the executable can start in and picks the first one.</summary>
public static class SceneCatalog
{
    public const string GameStartScene = "Splash";
    public const string EngineDemoScene = "EngineDemo";
    public const string GameAssemblyName = "Kovra.Game";

    /// <summary>Registers the engine's demo scenes and any marked scenes of the game assembly.</summary>
    public static void RegisterAll(SceneDirector scenes)
    {
        var assemblies = new List<Assembly> { typeof(GameHost).Assembly };
        var game = LoadGameAssembly();
        if (game is not null) assemblies.Add(game);
        foreach (var asm in assemblies)
        {
            try { DemoSceneAttribute.RegisterAll(scenes, asm); }
            catch (Exception e) { Log.Error($"Scenes of {asm.GetName().Name} could not be registered: {e.Message}"); }
        }
    }

    private static Assembly? LoadGameAssembly()
    {
        try { return Assembly.Load(GameAssemblyName); }
        catch (Exception) { return null; }
    }

    /// <summary>The game's splash scene when it exists, else the engine demo, else the first registered.</summary>
    public static string? DefaultScene(SceneDirector scenes)
    {
        if (scenes.IsRegistered(GameStartScene)) return GameStartScene;
        if (scenes.IsRegistered(EngineDemoScene)) return EngineDemoScene;
        string? first = null;
        foreach (var n in scenes.RegisteredNames) if (first is null || string.CompareOrdinal(n, first) < 0) first = n;
        return first;
    }

    public static List<string> SortedNames(SceneDirector scenes)
    {
        var names = new List<string>(scenes.RegisteredNames);
        names.Sort(StringComparer.Ordinal);
        return names;
    }
}
