namespace Kovra.Engine;

/// <summary>
/// Every texture handle of one host: PNG files from the content folder (id ↔ path) and textures made from
/// RGBA pixels in code. The desktop asks for a file path or the pixels (with a revision that grows when the
/// pixels change) and keeps its GPU copy by id.
/// </summary>
public sealed class TextureRegistry : HostModule
{
    private readonly object _gate = new();
    private readonly List<Entry> _entries = new();            // index = id - 1
    private readonly Dictionary<string, int> _idByPath = new(StringComparer.Ordinal);

    private sealed class Entry
    {
        public required Texture Texture;
        public byte[]? Pixels;
        public int Revision;
    }

    public int Count { get { lock (_gate) return _entries.Count; } }

    public static TextureRegistry Current => GameHost.Current.GetModule<TextureRegistry>();

    /// <summary>The handle for a PNG file, reading only its size; null (logged) when the file is not a readable PNG.</summary>
    internal Texture? GetOrLoad(string resourcePath, string filePath)
    {
        lock (_gate)
        {
            if (_idByPath.TryGetValue(resourcePath, out var known)) return _entries[known - 1].Texture;
            if (!PngHeader.TryReadSize(filePath, out int w, out int h, out var error))
            {
                Log.Warning($"Texture '{resourcePath}' is unreadable: {error}");
                return null;
            }
            var tex = new Texture(_entries.Count + 1, LastSegment(resourcePath), resourcePath, filePath, w, h);
            _entries.Add(new Entry { Texture = tex });
            _idByPath[resourcePath] = tex.id;
            return tex;
        }
    }

    /// <summary>A texture from RGBA bytes (4 per pixel, rows top to bottom). The array is copied.</summary>
    public Texture Create(int width, int height, byte[] rgba, string name = "Texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        CheckPixels(width, height, rgba);
        lock (_gate)
        {
            var tex = new Texture(_entries.Count + 1, name, null, null, width, height);
            _entries.Add(new Entry { Texture = tex, Pixels = (byte[])rgba.Clone(), Revision = 1 });
            return tex;
        }
    }

    /// <summary>Replaces the pixels of a texture made in code (the size may change).</summary>
    public void SetPixels(Texture texture, int width, int height, byte[] rgba)
    {
        CheckPixels(width, height, rgba);
        lock (_gate)
        {
            var e = Find(texture.id) ?? throw new ArgumentException("Unknown texture.", nameof(texture));
            if (e.Texture.path is not null) throw new InvalidOperationException("Textures loaded from files are read-only.");
            e.Pixels = (byte[])rgba.Clone();
            e.Texture.width = width;
            e.Texture.height = height;
            e.Revision++;
        }
    }

    public Texture? Get(int id) { lock (_gate) return Find(id)?.Texture; }

    /// <summary>The id of a loaded file texture by resource path, 0 when it is not loaded.</summary>
    public int IdOf(string resourcePath) { lock (_gate) return _idByPath.TryGetValue(resourcePath, out var id) ? id : 0; }

    public bool TryGetFile(int id, out string filePath)
    {
        lock (_gate) filePath = Find(id)?.Texture.FilePath!;
        return filePath is not null;
    }

    /// <summary>Pixels of a texture made in code and their revision (grows on every change).</summary>
    public bool TryGetPixels(int id, out byte[] rgba, out int revision)
    {
        lock (_gate)
        {
            var e = Find(id);
            rgba = e?.Pixels!;
            revision = e?.Revision ?? 0;
        }
        return rgba is not null;
    }

    private Entry? Find(int id) => id >= 1 && id <= _entries.Count ? _entries[id - 1] : null;

    private static void CheckPixels(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if ((long)width * height * 4 != rgba.Length)
            throw new ArgumentException($"Expected {(long)width * height * 4} bytes for {width}x{height} RGBA, got {rgba.Length}.", nameof(rgba));
    }

    private static string LastSegment(string path)
    {
        int slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }
}

/// <summary>Reads a PNG's pixel size from its header without decoding it.</summary>
public static class PngHeader
{
    private static readonly byte[] s_signature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };
    public const int MaxSide = 16384;

    public static bool TryReadSize(string filePath, out int width, out int height, out string error)
    {
        width = height = 0;
        try
        {
            Span<byte> head = stackalloc byte[24];
            using var fs = new FileStream(filePath, FileMode.Open, FileAccess.Read, FileShare.Read);
            int read = 0;
            while (read < head.Length)
            {
                int n = fs.Read(head[read..]);
                if (n == 0) break;
                read += n;
            }
            return TryReadSize(head[..read], out width, out height, out error);
        }
        catch (Exception e)
        {
            error = e.Message;
            return false;
        }
    }

    public static bool TryReadSize(ReadOnlySpan<byte> head, out int width, out int height, out string error)
    {
        width = height = 0;
        if (head.Length < 24 || !head[..8].SequenceEqual(s_signature)) { error = "not a PNG file"; return false; }
        // first chunk: length (4), type "IHDR" (4), width (4, big-endian), height (4, big-endian)
        if (head[12] != 'I' || head[13] != 'H' || head[14] != 'D' || head[15] != 'R') { error = "missing image header"; return false; }
        long w = (long)head[16] << 24 | (long)head[17] << 16 | (long)head[18] << 8 | head[19];
        long h = (long)head[20] << 24 | (long)head[21] << 16 | (long)head[22] << 8 | head[23];
        if (w <= 0 || h <= 0 || w > MaxSide || h > MaxSide) { error = $"unsupported size {w}x{h}"; return false; }
        width = (int)w;
        height = (int)h;
        error = "";
        return true;
    }
}
