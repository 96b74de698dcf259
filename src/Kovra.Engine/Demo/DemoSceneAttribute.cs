using System.Reflection;

namespace Kovra.Engine;

/// <summary>Marks a static <c>void Build(Scene)</c> method as the builder of an engine demo scene.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class DemoSceneAttribute : Attribute
{
    public DemoSceneAttribute(string name) { Name = name; }
    public string Name { get; }

    /// <summary>Registers every demo scene found in the given assemblies.</summary>
    public static void RegisterAll(SceneDirector scenes, params Assembly[] assemblies)
    {
        foreach (var asm in assemblies)
            foreach (var type in asm.GetTypes())
                foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                {
                    if (m.GetCustomAttribute<SceneRegistrarAttribute>() is not null) { SceneRegistrarAttribute.Run(scenes, m); continue; }
                    var attr = m.GetCustomAttribute<DemoSceneAttribute>();
                    if (attr is null) continue;
                    var ps = m.GetParameters();
                    if (ps.Length != 1 || ps[0].ParameterType != typeof(Scene)) continue;
                    var build = (Action<Scene>)Delegate.CreateDelegate(typeof(Action<Scene>), m);
                    scenes.Register(attr.Name, build);
                }
    }
}

/// <summary>
/// Marks a static <c>void Register(SceneDirector)</c> method that registers a family of scenes whose names are only
/// known at run time (one per content file, say); <see cref="DemoSceneAttribute.RegisterAll"/> calls it.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class SceneRegistrarAttribute : Attribute
{
    internal static void Run(SceneDirector scenes, MethodInfo m)
    {
        var ps = m.GetParameters();
        if (ps.Length != 1 || ps[0].ParameterType != typeof(SceneDirector)) return;
        try { m.Invoke(null, new object[] { scenes }); }
        catch (TargetInvocationException e) { Log.Error($"Scenes of {m.DeclaringType?.Name}.{m.Name} could not be registered: {e.InnerException?.Message}"); }
    }
}
