using System.Text;

namespace Kovra.Engine;

/// <summary>
/// Where saved records live. Calls come from the store's worker, one at a time; identifiers are already
/// validated. Failures are thrown and reported to the caller by the store.
/// </summary>
public interface ISaveBackend
{
    bool Exists(string id);
    /// <summary>The record's text, or null when there is none.</summary>
    string? Read(string id);
    /// <summary>Replaces the record as a whole; on failure the previous record stays intact.</summary>
    void Write(string id, string text);
    /// <summary>Moves an unreadable record aside; returns the name it was kept under, or null if there was none.</summary>
    string? Quarantine(string id);
}

/// <summary>One file per record: &lt;folder&gt;/&lt;id&gt;.json, written through a flushed temporary file and a rename.</summary>
public sealed class FileSaveBackend : ISaveBackend
{
    private bool _tidied;

    public FileSaveBackend(string folder) { Folder = folder; }

    public string Folder { get; }

    /// <summary>Runs with the temporary path after the flush, before the rename (tests inject faults here).</summary>
    internal Action<string>? BeforeCommit;

    public string PathOf(string id) => Path.Combine(Folder, id + ".json");

    public bool Exists(string id) => File.Exists(PathOf(id));

    public string? Read(string id)
    {
        var path = PathOf(id);
        if (!File.Exists(path)) return null;
        try { return File.ReadAllText(path, Encoding.UTF8); }
        catch (FileNotFoundException) { return null; }
    }

    public void Write(string id, string text)
    {
        if (!_tidied)
        {
            _tidied = true;
            AtomicFile.RemoveLeftovers(Folder);
        }
        AtomicFile.WriteAllText(PathOf(id), text, BeforeCommit);
    }

    public string? Quarantine(string id)
    {
        var path = PathOf(id);
        return File.Exists(path) ? Path.GetFileName(AtomicFile.MoveAside(path)) : null;
    }
}

/// <summary>Records kept in memory (tests, and runs that must not touch the disk).</summary>
public sealed class MemorySaveBackend : ISaveBackend
{
    private readonly Dictionary<string, string> _records = new(StringComparer.Ordinal);

    /// <summary>Runs before each write commits; throwing makes the write fail and leaves the old record.</summary>
    public Action<string>? BeforeCommit { get; set; }

    public bool Exists(string id) { lock (_records) return _records.ContainsKey(id); }

    public string? Read(string id) { lock (_records) return _records.TryGetValue(id, out var t) ? t : null; }

    public void Write(string id, string text)
    {
        BeforeCommit?.Invoke(id);
        lock (_records) _records[id] = text;
    }

    public string? Quarantine(string id)
    {
        lock (_records)
        {
            if (!_records.Remove(id, out var text)) return null;
            var name = $"{id}.json.corrupt-{WallClock.FileStamp()}";
            _records[name] = text;
            return name;
        }
    }

    /// <summary>Every stored key, kept-aside records included.</summary>
    public IReadOnlyList<string> Keys { get { lock (_records) return _records.Keys.ToArray(); } }
}
