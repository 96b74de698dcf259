using System.Text;

namespace Kovra.Engine;

/// <summary>An authored text file (JSON, XML, plain text, maps) loaded from the content folder.</summary>
public sealed class TextAsset : EngineObject
{
    private string _name;

    public TextAsset(string name, string text, string path = "")
    {
        _name = name ?? "";
        this.text = text ?? "";
        this.path = path ?? "";
    }

    public string text { get; }
    /// <summary>The resource path it was loaded from ("" for one made in code).</summary>
    public string path { get; }
    public byte[] bytes => Encoding.UTF8.GetBytes(text);

    public override string name { get => _name; set => _name = value ?? ""; }

    public override string ToString() => text;
}

/// <summary>
/// A picture the renderer can draw: a handle (id, source, pixel size). The desktop turns ids into GPU
/// textures on first use through the <see cref="TextureRegistry"/>; the engine itself never decodes pixels.
/// </summary>
public sealed class Texture : EngineObject
{
    private string _name;

    internal Texture(int id, string name, string? path, string? filePath, int width, int height)
    {
        this.id = id;
        _name = name;
        this.path = path;
        FilePath = filePath;
        this.width = width;
        this.height = height;
    }

    /// <summary>Stable for the life of the host; the key the desktop caches GPU textures by.</summary>
    public int id { get; }
    /// <summary>The resource path, or null for a texture made from pixels in code.</summary>
    public string? path { get; }
    /// <summary>The PNG file on disk, or null for a texture made from pixels.</summary>
    public string? FilePath { get; }
    public int width { get; internal set; }
    public int height { get; internal set; }

    public override string name { get => _name; set => _name = value ?? ""; }
}
