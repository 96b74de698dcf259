using System.Text;

namespace Kovra.Engine;

/// <summary>
/// Authored content by path from the content folder, without extension ("config/enemies", "Maps/s1_1"):
/// text assets and raw text (.json, .xml, .txt, .tmj), textures (.png), registered templates and maps (.tmj, built
/// into templates by <see cref="TiledMapLoader"/>).
/// A missing resource gives null and one log line; paths never leave the content folder.
/// </summary>
public static class Resources
{
    /// <summary>Extensions tried for text, in order.</summary>
    public static readonly IReadOnlyList<string> TextExtensions = new[] { ".json", ".xml", ".txt", ".tmj" };
    public static readonly IReadOnlyList<string> TextureExtensions = new[] { ".png" };

    private static readonly Dictionary<string, Action<GameObject>> s_templates = new(StringComparer.Ordinal);

    private static ResourceCache S => GameHost.Current.GetModule<ResourceCache>();

    /// <summary>
    /// Loads a resource: <see cref="TextAsset"/>, string (the raw text), <see cref="Texture"/>,
    /// <see cref="GameObject"/> (a registered template) or a component type (that component of the template).
    /// </summary>
    public static T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    public static object? Load(string path, Type type) => S.Load(path, type);

    /// <summary>The raw text of a text resource, or null.</summary>
    public static string? LoadText(string path) => S.LoadText(path)?.text;

    /// <summary>True when a template is registered or a content file exists under the path.</summary>
    public static bool Exists(string path) => S.Exists(path);

    /// <summary>
    /// The resource paths (without extension) of the files in a content folder, sorted; only files with the
    /// given extension when one is given. Sub-folders are not listed.
    /// </summary>
    public static IReadOnlyList<string> List(string folder, string? extension = null) => S.List(folder, extension);

    // ---- templates ----------------------------------------------------------------------------
    /// <summary>
    /// Registers a template builder under a resource path. Registration is global and survives new hosts;
    /// each host builds its own template object the first time it is loaded. Registering again replaces it.
    /// </summary>
    public static void RegisterTemplate(string path, Action<GameObject> build)
    {
        var key = ResourcePath.Normalise(path);
        if (key is null || build is null) { Log.Error($"Cannot register template '{path}'."); return; }
        lock (s_templates) s_templates[key] = build;
        if (GameHost.HasCurrent && GameHost.Current.TryGetModule<ResourceCache>(out var cache)) cache.ForgetTemplate(key);
    }

    public static bool UnregisterTemplate(string path)
    {
        var key = ResourcePath.Normalise(path);
        if (key is null) return false;
        bool removed;
        lock (s_templates) removed = s_templates.Remove(key);
        if (GameHost.HasCurrent && GameHost.Current.TryGetModule<ResourceCache>(out var cache)) cache.ForgetTemplate(key);
        return removed;
    }

    public static bool IsTemplateRegistered(string path)
    {
        var key = ResourcePath.Normalise(path);
        if (key is null) return false;
        lock (s_templates) return s_templates.ContainsKey(key);
    }

    /// <summary>Every registered template with its builder, in no particular order.</summary>
    public static IReadOnlyList<(string path, Action<GameObject> build)> RegisteredTemplates()
    {
        lock (s_templates) return s_templates.Select(kv => (kv.Key, kv.Value)).ToList();
    }

    internal static Action<GameObject>? TemplateBuilder(string key)
    {
        lock (s_templates) return s_templates.TryGetValue(key, out var b) ? b : null;
    }
}

/// <summary>Resource paths: '/'-separated, relative, never climbing out of the content folder.</summary>
public static class ResourcePath
{
    /// <summary>The clean form of a path ("a/b"), or null when it is empty, rooted or climbs with "..".</summary>
    public static string? Normalise(string? path)
    {
        if (string.IsNullOrWhiteSpace(path) || path.IndexOf('\0') >= 0) return null;
        var p = path.Trim().Replace('\\', '/');
        if (p.StartsWith('/') || p.Contains(':') || Path.IsPathRooted(p)) return null;
        var sb = new StringBuilder(p.Length);
        foreach (var seg in p.Split('/'))
        {
            if (seg.Length == 0 || seg == ".") continue;
            if (seg == "..") return null;
            if (sb.Length > 0) sb.Append('/');
            sb.Append(seg);
        }
        return sb.Length == 0 ? null : sb.ToString();
    }

    /// <summary>The file for a clean path under <paramref name="root"/>, or null if it would land outside it.</summary>
    internal static string? Combine(string root, string cleanPath)
    {
        var fullRoot = Path.GetFullPath(root);
        var full = Path.GetFullPath(Path.Combine(fullRoot, cleanPath));
        var prefix = fullRoot.EndsWith(Path.DirectorySeparatorChar) ? fullRoot : fullRoot + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }
}

/// <summary>
/// Loaded content of one host: text, textures and built templates, each loaded once. Text and textures may
/// be loaded from any thread; templates are built on the main thread.
/// </summary>
public sealed class ResourceCache : HostModule
{
    private readonly object _fileGate = new();
    private readonly Dictionary<string, TextAsset?> _text = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GameObject?> _templates = new(StringComparer.Ordinal);

    internal object? Load(string path, Type type)
    {
        if (type == typeof(TextAsset)) return LoadText(path);
        if (type == typeof(string)) return LoadText(path)?.text;
        if (type == typeof(Texture)) return LoadTexture(path);
        if (type == typeof(GameObject) || type == typeof(EngineObject) || type == typeof(object)) return LoadTemplate(path);
        if (typeof(Component).IsAssignableFrom(type))
        {
            var go = LoadTemplate(path);
            if (go is null) return null;
            var c = go.GetComponent(type);
            if (c is null) Log.Once($"resource-type:{path}:{type.Name}", $"Template '{path}' has no {type.Name}.");
            return c;
        }
        Log.Once($"resource-type:{type.FullName}", $"Resources cannot load {type.Name}.");
        return null;
    }

    internal TextAsset? LoadText(string path) => LoadFile(_text, path, Resources.TextExtensions, ReadText);

    internal Texture? LoadTexture(string path) => LoadFile(_textures, path, Resources.TextureExtensions,
        (key, file) => Host.GetModule<TextureRegistry>().GetOrLoad(key, file));

    /// <summary>Looks a file resource up once per host; misses are remembered too (and logged once).</summary>
    private T? LoadFile<T>(Dictionary<string, T?> cache, string path, IReadOnlyList<string> extensions, Func<string, string, T?> read) where T : class
    {
        var key = Clean(path);
        if (key is null) return null;
        lock (_fileGate)     // text may be read from a worker (language tables) while the frame loads other files
        {
            if (cache.TryGetValue(key, out var cached)) return cached;
            T? loaded = null;
            var file = FindFile(key, extensions);
            if (file is null) Missing(key);
            else loaded = read(key, file);
            cache[key] = loaded;
            return loaded;
        }
    }

    private static TextAsset? ReadText(string key, string file)
    {
        try { return new TextAsset(FileStem(key), File.ReadAllText(file, Encoding.UTF8), key); }
        catch (Exception e)
        {
            Log.Once("resource-read:" + key, $"Resource '{key}' could not be read: {e.Message}");
            return null;
        }
    }

    internal GameObject? LoadTemplate(string path)
    {
        var key = Clean(path);
        if (key is null) return null;
        if (_templates.TryGetValue(key, out var built) && (built is null || !built.IsDestroyed)) return built;
        var build = Resources.TemplateBuilder(key);
        if (build is null && HasMapFile(key))
        {
            // A map that cannot be read has logged why; it gives no template.
            build = MapTemplateBuilder(key);
            if (build is null) { _templates[key] = null; return null; }
        }
        if (build is null) { Missing(key); return null; }
        GameObject? go = null;
        try
        {
            Host.World.Build(() =>
            {
                go = new GameObject(FileStem(key), template: true);
                build(go);
            });
        }
        catch (Exception e)
        {
            Log.Error($"Template '{key}' failed to build: {e.Message}\n{e.StackTrace}");
            if (go is not null) EngineObject.DestroyImmediate(go);
            go = null;
        }
        _templates[key] = go;
        return go;
    }

    /// <summary>A map file (.tmj) under the path is a template too, built by the map loader; null when it cannot be read.</summary>
    private Action<GameObject>? MapTemplateBuilder(string key)
    {
        var file = FindFile(key, TiledMapLoader.Extensions);
        var text = file is null ? null : ReadText(key, file);
        var map = text is null ? null : TiledMap.Parse(text.text, key);
        if (map is null) return null;
        return go => TiledMapLoader.Build(map, go);
    }

    /// <summary>True when a map file (.tmj) exists under the path.</summary>
    internal bool HasMapFile(string path)
    {
        var key = ResourcePath.Normalise(path);
        return key is not null && FindFile(key, TiledMapLoader.Extensions) is not null;
    }

    internal void ForgetTemplate(string key)
    {
        if (_templates.Remove(key, out var go) && go is not null && !go.IsDestroyed) EngineObject.DestroyImmediate(go);
    }

    internal bool Exists(string path)
    {
        var key = ResourcePath.Normalise(path);
        if (key is null) return false;
        if (Resources.IsTemplateRegistered(key)) return true;
        return FindFile(key, Resources.TextExtensions) is not null || FindFile(key, Resources.TextureExtensions) is not null;
    }

    internal IReadOnlyList<string> List(string folder, string? extension)
    {
        var key = string.IsNullOrWhiteSpace(folder) || folder.Trim() is "." or "/" ? "" : Clean(folder);
        if (key is null) return Array.Empty<string>();
        var dir = key.Length == 0 ? Path.GetFullPath(Host.ContentRoot) : ResourcePath.Combine(Host.ContentRoot, key);
        var result = new List<string>();
        try
        {
            if (dir is null || !Directory.Exists(dir)) return result;
            foreach (var file in Directory.EnumerateFiles(dir))
            {
                var ext = Path.GetExtension(file);
                if (extension is not null && !string.Equals(ext, NormaliseExtension(extension), StringComparison.OrdinalIgnoreCase)) continue;
                var stem = Path.GetFileNameWithoutExtension(file);
                var item = key.Length == 0 ? stem : key + "/" + stem;
                if (!result.Contains(item)) result.Add(item);
            }
        }
        catch (Exception e) { Log.Warning($"Could not list content folder '{folder}': {e.Message}"); }
        result.Sort(StringComparer.Ordinal);
        return result;
    }

    private static string NormaliseExtension(string ext) => ext.StartsWith('.') ? ext : "." + ext;

    /// <summary>The file for a clean path: the path with each extension in turn, then the path as given.</summary>
    private string? FindFile(string key, IReadOnlyList<string> extensions)
    {
        var basePath = ResourcePath.Combine(Host.ContentRoot, key);
        if (basePath is null) return null;
        try
        {
            for (int i = 0; i < extensions.Count; i++)
                if (File.Exists(basePath + extensions[i])) return basePath + extensions[i];
            var given = Path.GetExtension(key);
            for (int i = 0; i < extensions.Count; i++)
                if (string.Equals(given, extensions[i], StringComparison.OrdinalIgnoreCase) && File.Exists(basePath)) return basePath;
        }
        catch (Exception e) { Log.Warning($"Could not look for '{key}': {e.Message}"); }
        return null;
    }

    private static string? Clean(string path)
    {
        var key = ResourcePath.Normalise(path);
        if (key is null) Log.Once("resource-refused:" + path, $"Refused resource path '{path}'.");
        return key;
    }

    private static void Missing(string key) => Log.Once("resource-missing:" + key, $"Resource '{key}' not found.");

    private static string FileStem(string key)
    {
        var last = key[(key.LastIndexOf('/') + 1)..];
        var ext = Path.GetExtension(last);
        foreach (var known in Resources.TextExtensions) if (string.Equals(ext, known, StringComparison.OrdinalIgnoreCase)) return last[..^ext.Length];
        foreach (var known in Resources.TextureExtensions) if (string.Equals(ext, known, StringComparison.OrdinalIgnoreCase)) return last[..^ext.Length];
        return last;
    }
}
