using Kovra.Engine;
using Microsoft.Xna.Framework.Graphics;

namespace Kovra.Desktop.Rendering;

/// <summary>Says which image file a sprite's texture id stands for.</summary>
public interface ITexturePaths
{
    bool TryGetPath(int textureId, out string path);
}

/// <summary>A fixed table of texture ids, for start-up code and tests.</summary>
public sealed class TexturePathTable : ITexturePaths
{
    private readonly Dictionary<int, string> _paths = new();
    public void Set(int id, string path) => _paths[id] = path;
    public bool TryGetPath(int textureId, out string path) => _paths.TryGetValue(textureId, out path!);
}

/// <summary>Texture ids of the engine's registry (images loaded as resources).</summary>
public sealed class RegistryTexturePaths : ITexturePaths
{
    public bool TryGetPath(int textureId, out string path)
    {
        path = "";
        return GameHost.HasCurrent && TextureRegistry.Current.TryGetFile(textureId, out path);
    }
}

/// <summary>
/// Loads PNG textures on first use and keeps them. Relative paths are read from the content folder.
/// Textures made in code from pixels are uploaded on first use and again when their pixels change.
/// A texture that cannot be loaded is reported once and its sprites are skipped.
/// </summary>
public sealed class TextureStore : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly string _contentRoot;
    private readonly Dictionary<int, Texture2D?> _byId = new();
    private readonly Dictionary<int, int> _revisionById = new();

    public TextureStore(GraphicsDevice device, string contentRoot, ITexturePaths paths)
    {
        _device = device;
        _contentRoot = contentRoot;
        Paths = paths;
    }

    /// <summary>Where ids are looked up; swap it when a registry takes over.</summary>
    public ITexturePaths Paths { get; set; }

    public Texture2D? Get(int id)
    {
        if (GameHost.HasCurrent && TextureRegistry.Current.TryGetPixels(id, out var rgba, out int revision)) return FromPixels(id, rgba, revision);
        if (_byId.TryGetValue(id, out var tex)) return tex;
        tex = Load(id);
        _byId[id] = tex;
        return tex;
    }

    /// <summary>A texture made in code: uploaded on first use and again whenever its pixels change.</summary>
    private Texture2D? FromPixels(int id, byte[] rgba, int revision)
    {
        _byId.TryGetValue(id, out var tex);
        if (tex is not null && _revisionById.TryGetValue(id, out int known) && known == revision) return tex;
        var info = TextureRegistry.Current.Get(id);
        if (info is null) return null;
        try
        {
            if (tex is null || tex.Width != info.width || tex.Height != info.height)
            {
                tex?.Dispose();
                tex = new Texture2D(_device, info.width, info.height);
            }
            tex.SetData(rgba);
        }
        catch (Exception e)
        {
            Log.Warning($"Texture {id} ('{info.name}') could not be made: {e.Message}");
            tex?.Dispose();
            tex = null;
        }
        _byId[id] = tex;
        _revisionById[id] = revision;
        return tex;
    }

    private Texture2D? Load(int id)
    {
        if (!Paths.TryGetPath(id, out var path) || string.IsNullOrWhiteSpace(path))
        {
            Log.Warning($"No image is known for texture {id}; its sprites are not drawn.");
            return null;
        }
        var full = Path.IsPathRooted(path) ? path : Path.Combine(_contentRoot, path);
        try
        {
            using var stream = File.OpenRead(full);
            return Texture2D.FromStream(_device, stream);
        }
        catch (Exception e)
        {
            Log.Warning($"Texture {id} ('{path}') could not be loaded: {e.Message}");
            return null;
        }
    }

    /// <summary>Forgets a texture so it loads again (after its file changed).</summary>
    public void Forget(int id)
    {
        if (_byId.Remove(id, out var tex)) tex?.Dispose();
        _revisionById.Remove(id);
    }

    public void Dispose()
    {
        foreach (var t in _byId.Values) t?.Dispose();
        _byId.Clear();
    }
}
