using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;

namespace Kovra.Engine;

/// <summary>
/// Synthesised music loops kept as files, so a loop is read in milliseconds instead of being made again. A file is
/// named by the loop and by a key of what made it (the sound table's text and this build of the synthesiser), so a
/// changed table or synthesiser never plays an old loop. A file that is missing is simply made anew; one that is
/// damaged is logged, removed and made anew.
/// </summary>
internal static class MusicCache
{
    private static readonly byte[] Magic = "KVPCM1\r\n"u8.ToArray();
    private const int HeaderSize = 8 + 4 + 8;

    /// <summary>The key of loops made from this table text by this build.</summary>
    public static string KeyOf(string tableText)
    {
        var made = typeof(MusicCache).Assembly.ManifestModule.ModuleVersionId.ToString("N") + "\n" + Synth.SampleRate + "\n" + tableText;
        return Checksum(MemoryMarshal.AsBytes(made.AsSpan())).ToString("x16");
    }

    private static string? PathOf(string? folder, string id, string? key)
    {
        if (string.IsNullOrEmpty(folder) || key is null) return null;
        return Path.Combine(folder, $"{SafeName(id)}-{key}.pcm");
    }

    private static string SafeName(string id)
    {
        var sb = new StringBuilder(id.Length);
        foreach (char c in id) sb.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_');
        return sb.ToString();
    }

    public static bool Has(string? folder, string id, string? key) => PathOf(folder, id, key) is { } path && File.Exists(path);

    /// <summary>The kept loop, or null when there is none (or it was damaged: then it is logged and removed).</summary>
    public static SoundClip? Read(string? folder, string id, string? key)
    {
        if (PathOf(folder, id, key) is not { } path || !File.Exists(path)) return null;
        short[]? samples;
        try
        {
            using var file = File.OpenRead(path);
            samples = ReadFrom(file);
        }
        catch (Exception e)
        {
            Log.Warning($"Sound: the kept music '{id}' could not be read ({e.GetType().Name}); it is made anew.");
            return null;
        }
        if (samples is not null) return new SoundClip(id, samples);
        Log.Warning($"Sound: the kept music '{id}' was damaged; it is made anew.");
        try { File.Delete(path); } catch (Exception) { /* written over below */ }
        return null;
    }

    /// <summary>
    /// How long a temporary file of <see cref="Write"/> may stand before it counts as left by a writer that was stopped
    /// part way (a write takes milliseconds; another copy of the game may be writing into the same folder meanwhile).
    /// </summary>
    public static readonly TimeSpan StaleAfter = TimeSpan.FromMinutes(10);

    /// <summary>
    /// Removes the temporary files a write stopped part way left behind (the game killed, the machine off), older
    /// than <see cref="StaleAfter"/>; nothing else in the folder is touched. The number removed; a file that cannot be
    /// removed is logged once and left for the next run.
    /// </summary>
    public static int RemoveStale(string? folder, DateTime nowUtc)
    {
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) return 0;
        int removed = 0;
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*.tmp"))
            {
                if (!IsTemporaryName(Path.GetFileName(file))) continue;
                try
                {
                    if (nowUtc - File.GetLastWriteTimeUtc(file) < StaleAfter) continue;
                    File.Delete(file);
                    removed++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Once("sound:cache:stale:" + folder, $"Sound: a left-over file in {folder} cannot be removed ({e.GetType().Name}: {e.Message}); it is tried again next time.", LogLevel.Warning);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Once("sound:cache:list:" + folder, $"Sound: {folder} cannot be looked through for left-over files ({e.GetType().Name}: {e.Message}).", LogLevel.Warning);
        }
        return removed;
    }

    /// <summary>A name <see cref="Write"/> gives its temporary files: a loop's file name, a dot, 32 hex digits, ".tmp".</summary>
    internal static bool IsTemporaryName(string name)
    {
        const string tail = ".tmp";
        const int idLength = 32;
        if (!name.EndsWith(tail, StringComparison.Ordinal)) return false;
        int idStart = name.Length - tail.Length - idLength;
        if (idStart < 1 || name[idStart - 1] != '.') return false;
        foreach (char c in name.AsSpan(idStart, idLength)) if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c)) return false;
        var loop = name.AsSpan(0, idStart - 1);
        return loop.EndsWith(".pcm", StringComparison.Ordinal) && loop.Length > ".pcm".Length;
    }

    /// <summary>Keeps a loop; false (logged) when it cannot be written. Older files of the same loop are removed.</summary>
    public static bool Write(string? folder, string id, string? key, SoundClip clip)
    {
        if (PathOf(folder, id, key) is not { } path) return false;
        // a temporary file of this writer's own: the background preparation and the first play of the loop may
        // both keep it at once, and each must move a whole file into place
        var temp = $"{path}.{Guid.NewGuid():N}.tmp";
        try
        {
            Directory.CreateDirectory(folder!);
            using (var file = File.Create(temp)) WriteTo(file, clip.Samples);
            File.Move(temp, path, overwrite: true);
            foreach (var old in Directory.EnumerateFiles(folder!, SafeName(id) + "-*.pcm"))
                if (!string.Equals(old, path, StringComparison.Ordinal) && Path.GetFileName(old).Length == Path.GetFileName(path).Length)
                    File.Delete(old);
            return true;
        }
        catch (Exception e)
        {
            try { File.Delete(temp); } catch (Exception) { /* nothing was written, or it cannot be helped */ }
            Log.Once("sound:cache:" + folder, $"Sound: music cannot be kept in {folder} ({e.GetType().Name}: {e.Message}); it is held in memory.", LogLevel.Warning);
            return false;
        }
    }

    /// <summary>The header (mark, sample count, checksum) and the samples, little-endian, without a copy of them.</summary>
    public static void WriteTo(Stream stream, short[] samples)
    {
        var body = Body(samples);
        Span<byte> header = stackalloc byte[HeaderSize];
        Magic.CopyTo(header);
        BinaryPrimitives.WriteInt32LittleEndian(header[8..], samples.Length);
        BinaryPrimitives.WriteUInt64LittleEndian(header[12..], Checksum(body));
        stream.Write(header);
        stream.Write(body);
    }

    /// <summary>The samples, or null when the stream does not hold a whole, unchanged loop.</summary>
    public static short[]? ReadFrom(Stream stream)
    {
        Span<byte> header = stackalloc byte[HeaderSize];
        if (stream.ReadAtLeast(header, HeaderSize, throwOnEndOfStream: false) < HeaderSize || !header[..8].SequenceEqual(Magic)) return null;
        int count = BinaryPrimitives.ReadInt32LittleEndian(header[8..]);
        if (count <= 0 || (long)count * 2 != stream.Length - HeaderSize) return null;
        var samples = new short[count];
        var body = MemoryMarshal.AsBytes(samples.AsSpan());
        if (stream.ReadAtLeast(body, body.Length, throwOnEndOfStream: false) < body.Length) return null;
        if (BinaryPrimitives.ReadUInt64LittleEndian(header[12..]) != Checksum(body)) return null;
        if (!BitConverter.IsLittleEndian)
            for (int i = 0; i < count; i++) samples[i] = BinaryPrimitives.ReverseEndianness(samples[i]);
        return samples;
    }

    /// <summary>The samples as little-endian bytes: the array itself on a little-endian machine.</summary>
    private static ReadOnlySpan<byte> Body(short[] samples)
    {
        if (BitConverter.IsLittleEndian) return MemoryMarshal.AsBytes(samples.AsSpan());
        var bytes = new byte[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(2 * i), samples[i]);
        return bytes;
    }

    /// <summary>FNV-1a, 64 bits, taken over the bytes eight at a time (any damage to a byte changes it).</summary>
    private static ulong Checksum(ReadOnlySpan<byte> data)
    {
        ulong h = 14695981039346656037UL;
        int whole = data.Length / 8 * 8;
        foreach (ulong word in MemoryMarshal.Cast<byte, ulong>(data[..whole])) { h ^= word; h *= 1099511628211UL; }
        foreach (byte b in data[whole..]) { h ^= b; h *= 1099511628211UL; }
        return h ^ (ulong)data.Length;
    }
}
