using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;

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
            foreach (var m in MarkedMethods(asm))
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

    /// <summary>
    /// The static methods of <paramref name="asm"/> that carry one of the two scene marks, in the order they are
    /// declared. The marks are found in the assembly's metadata, so only the marked methods are ever made into
    /// reflection objects (making one for every method of the game took a tenth of a second and 12 MB at start-up);
    /// an assembly whose metadata cannot be read is searched through reflection.
    /// </summary>
    internal static IEnumerable<MethodInfo> MarkedMethods(Assembly asm)
    {
        var found = new List<MethodInfo>();
        if (TryMarkedTokens(asm, out var tokens))
        {
            foreach (int token in tokens)
                if (asm.ManifestModule.ResolveMethod(token) is MethodInfo { IsStatic: true } m) found.Add(m);
            return found;
        }
        foreach (var type in asm.GetTypes())
            foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                if (m.IsDefined(typeof(SceneRegistrarAttribute), false) || m.IsDefined(typeof(DemoSceneAttribute), false)) found.Add(m);
        return found;
    }

    private static unsafe bool TryMarkedTokens(Assembly asm, out List<int> tokens)
    {
        tokens = new List<int>();
        if (asm.IsDynamic || !asm.TryGetRawMetadata(out byte* blob, out int length)) return false;
        var reader = new MetadataReader(blob, length);
        foreach (var handle in reader.CustomAttributes)
        {
            var attribute = reader.GetCustomAttribute(handle);
            if (attribute.Parent.Kind != HandleKind.MethodDefinition || !IsSceneMark(reader, attribute.Constructor)) continue;
            int token = MetadataTokens.GetToken(attribute.Parent);
            if (!tokens.Contains(token)) tokens.Add(token);
        }
        tokens.Sort();   // method rows are in declaration order, type by type
        return true;
    }

    /// <summary>Whether an attribute's constructor belongs to one of the engine's two scene marks.</summary>
    private static bool IsSceneMark(MetadataReader reader, EntityHandle constructor)
    {
        StringHandle name, space;
        switch (constructor.Kind)
        {
            case HandleKind.MethodDefinition:
                var owner = reader.GetTypeDefinition(reader.GetMethodDefinition((MethodDefinitionHandle)constructor).GetDeclaringType());
                (name, space) = (owner.Name, owner.Namespace);
                break;
            case HandleKind.MemberReference:
                var parent = reader.GetMemberReference((MemberReferenceHandle)constructor).Parent;
                if (parent.Kind != HandleKind.TypeReference) return false;
                var type = reader.GetTypeReference((TypeReferenceHandle)parent);
                (name, space) = (type.Name, type.Namespace);
                break;
            default:
                return false;
        }
        if (!reader.StringComparer.Equals(space, typeof(DemoSceneAttribute).Namespace!)) return false;
        return reader.StringComparer.Equals(name, nameof(DemoSceneAttribute)) || reader.StringComparer.Equals(name, nameof(SceneRegistrarAttribute));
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
