using System.Text;

namespace Kovra.Engine;

/// <summary>
/// Whole-file writes that never leave a half-written file behind: the text goes to a temporary file
/// beside the target, is flushed to disk, then renamed over the target in one step.
/// </summary>
public static class AtomicFile
{
    internal const string TempSuffix = ".tmp";

    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// Writes <paramref name="text"/> to <paramref name="path"/>. Throws on failure, in which case the old
    /// file (if any) is untouched and the temporary file is removed. <paramref name="beforeCommit"/> runs
    /// with the temporary path after the flush and before the rename (a fault can be injected there).
    /// </summary>
    public static void WriteAllText(string path, string text, Action<string>? beforeCommit = null)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = $"{path}.{Guid.NewGuid():N}{TempSuffix}";
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                var bytes = s_utf8.GetBytes(text);
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(flushToDisk: true);
            }
            beforeCommit?.Invoke(temp);
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Renames an unreadable file to "&lt;path&gt;.corrupt-&lt;utc&gt;" so nothing is silently overwritten.
    /// Returns the new path, or null when there was nothing to move or the move failed (logged).
    /// </summary>
    public static string? Quarantine(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            return MoveAside(path);
        }
        catch (Exception e)
        {
            Log.Error($"Could not keep the unreadable file {Path.GetFileName(path)} aside: {e.Message}");
            return null;
        }
    }

    /// <summary>Renames an existing file to "&lt;path&gt;.corrupt-&lt;utc&gt;" and returns the new path; throws on failure.</summary>
    public static string MoveAside(string path)
    {
        var target = AsideName(path);
        File.Move(path, target);
        Log.Warning($"Kept an unreadable file aside as {Path.GetFileName(target)}");
        return target;
    }

    /// <summary>
    /// Writes <paramref name="text"/>, a file's text as it was read, beside it as "&lt;path&gt;.corrupt-&lt;utc&gt;" and
    /// leaves the file itself in place (a file read only in part, about to be written back clean). Returns the copy's
    /// path, or null when it could not be written (logged).
    /// </summary>
    public static string? KeepCopy(string path, string text)
    {
        try
        {
            var target = AsideName(path);
            WriteAllText(target, text);
            Log.Warning($"Kept a copy of the partly unreadable file {Path.GetFileName(path)} as {Path.GetFileName(target)}");
            return target;
        }
        catch (Exception e)
        {
            Log.Error($"Could not keep a copy of the partly unreadable file {Path.GetFileName(path)}: {e.Message}");
            return null;
        }
    }

    /// <summary>A free "&lt;path&gt;.corrupt-&lt;utc&gt;[-n]" name.</summary>
    private static string AsideName(string path)
    {
        var stamp = WallClock.FileStamp();
        var target = $"{path}{SetAsideMarker}{stamp}";
        for (int n = 1; File.Exists(target) || Directory.Exists(target); n++) target = $"{path}{SetAsideMarker}{stamp}-{n}";
        return target;
    }

    /// <summary>Removes temporary files left in <paramref name="folder"/> by a write that never finished.</summary>
    public static void RemoveLeftovers(string folder) => RemoveLeftovers(folder, TimeSpan.Zero);

    /// <summary>
    /// Removes temporary files left in <paramref name="folder"/> by a write that never finished, leaving those
    /// written within the last <paramref name="olderThan"/> (a write that may still be going on). Returns how many went.
    /// </summary>
    public static int RemoveLeftovers(string folder, TimeSpan olderThan)
    {
        int removed = 0;
        try
        {
            if (!Directory.Exists(folder)) return 0;
            var before = DateTime.UtcNow - olderThan;
            foreach (var f in Directory.EnumerateFiles(folder, "*" + TempSuffix))
            {
                if (olderThan > TimeSpan.Zero && File.GetLastWriteTimeUtc(f) > before) continue;
                if (TryDelete(f)) removed++;
            }
        }
        catch (Exception e) { Log.Warning($"Could not tidy {folder}: {e.Message}"); }
        return removed;
    }

    /// <summary>The marker between a file's name and the time it was kept aside.</summary>
    public const string SetAsideMarker = ".corrupt-";

    /// <summary>
    /// Keeps only the newest <paramref name="keep"/> copies of <paramref name="path"/> set aside by
    /// <see cref="MoveAside"/> (their names carry the time, so the newest sort last) and removes the older ones.
    /// Returns how many went.
    /// </summary>
    public static int PruneSetAside(string path, int keep)
    {
        int removed = 0;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
            if (!Directory.Exists(dir)) return 0;
            var prefix = Path.GetFileName(path) + SetAsideMarker;
            var copies = Directory.EnumerateFiles(dir, prefix + "*")
                .Select(f => Path.GetFileName(f))
                .Where(n => n.StartsWith(prefix, StringComparison.Ordinal))
                .OrderByDescending(n => n, StringComparer.Ordinal)
                .Skip(Math.Max(0, keep));
            foreach (var name in copies.ToList())
                if (TryDelete(Path.Combine(dir, name))) removed++;
        }
        catch (Exception e) { Log.Warning($"Could not tidy the copies of {Path.GetFileName(path)}: {e.Message}"); }
        return removed;
    }

    private static bool TryDelete(string path)
    {
        try
        {
            if (!File.Exists(path)) return false;
            File.Delete(path);
            return true;
        }
        catch { return false; /* best effort */ }
    }
}
