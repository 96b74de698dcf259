using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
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
        var build = typeof(MusicCache).Assembly.ManifestModule.ModuleVersionId.ToString("N");
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(build + "\n" + Synth.SampleRate + "\n" + tableText));
        return Convert.ToHexString(hash, 0, 8).ToLowerInvariant();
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
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e)
        {
            Log.Warning($"Sound: the kept music '{id}' could not be read ({e.GetType().Name}); it is made anew.");
            return null;
        }
        if (Decode(bytes) is { } samples) return new SoundClip(id, samples);
        Log.Warning($"Sound: the kept music '{id}' was damaged; it is made anew.");
        try { File.Delete(path); } catch (Exception) { /* written over below */ }
        return null;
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
            File.WriteAllBytes(temp, Encode(clip.Samples));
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

    public static byte[] Encode(short[] samples)
    {
        var bytes = new byte[HeaderSize + samples.Length * 2];
        Magic.CopyTo(bytes, 0);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(8), samples.Length);
        var body = bytes.AsSpan(HeaderSize);
        if (BitConverter.IsLittleEndian) MemoryMarshal.AsBytes(samples.AsSpan()).CopyTo(body);
        else for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(body[(2 * i)..], samples[i]);
        BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan(12), Checksum(body));
        return bytes;
    }

    /// <summary>The samples, or null when the bytes are not a whole, unchanged loop.</summary>
    public static short[]? Decode(byte[] bytes)
    {
        if (bytes.Length < HeaderSize || !bytes.AsSpan(0, 8).SequenceEqual(Magic)) return null;
        int count = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(8));
        if (count <= 0 || (long)count * 2 != bytes.Length - HeaderSize) return null;
        var body = bytes.AsSpan(HeaderSize);
        if (BinaryPrimitives.ReadUInt64LittleEndian(bytes.AsSpan(12)) != Checksum(body)) return null;
        var samples = new short[count];
        if (BitConverter.IsLittleEndian) body.CopyTo(MemoryMarshal.AsBytes(samples.AsSpan()));
        else for (int i = 0; i < count; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(2 * i)..]);
        return samples;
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
