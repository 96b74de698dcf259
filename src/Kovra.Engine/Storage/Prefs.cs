/*
 * Keeps key/value preferences in memory, split into one dictionary per value type, and mirrors
 * them to one JSON file with a section for each type. The static class only forwards to the store
 * module of the current host. The first read or change loads the file under the lock, setters mark
 * the store dirty, and nothing reaches the disk until a save or a quitting shutdown. A file that
 * can't be read or parsed is moved aside and the store carries on empty, so callers get their
 * defaults instead of an exception.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Kovra.Engine;

/// <summary>
/// Small player preferences (volumes, language, flags) by key: strings, ints and floats.
/// Kept in "prefs.json" in the data folder; <see cref="Save"/> writes it atomically, and a quitting
/// application saves pending changes. A key holds one type at a time: setting it as another type replaces it.
/// </summary>
public static class Prefs
{
    /// <summary>
    /// Looked up on each call instead of cached, so calls follow whichever host is current.
    /// </summary>
    private static PrefsStore S => GameHost.Current.GetModule<PrefsStore>();

    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    /// <summary>Writes the preferences now; false (logged) when the file could not be written.</summary>
    public static bool Save() => S.Save();
}

/// <summary>The preference store of one host, loaded from its data folder on first use.</summary>
public sealed class PrefsStore : HostModule
{
    public const string FileName = "prefs.json";

    /// <summary>
    /// Guards the three dictionaries and both flags; methods that touch the dictionaries without
    /// locking expect the caller to hold it.
    /// </summary>
    private readonly object _gate = new();
    /// <summary>
    /// Ordinal comparison makes keys case-sensitive: "Volume" and "volume" are two preferences.
    /// </summary>
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private bool _loaded;
    private bool _dirty;

    /// <summary>Runs with the temporary path before the rename of a save (tests inject faults here).</summary>
    internal Action<string>? BeforeCommit;

    public string FilePath => Path.Combine(Host.DataFolder, FileName);

    /// <summary>
    /// Doesn't trigger a load: a store nobody has used yet is simply not dirty.
    /// </summary>
    public bool IsDirty { get { lock (_gate) return _dirty; } }

    public string GetString(string key, string defaultValue = "")
    {
        // The null test comes first because TryGetValue throws on a null key. Only the string
        // dictionary is searched, so after SetInt("v", 3) this returns the default for "v" rather
        // than "3".
        lock (_gate) { EnsureLoaded(); return key is not null && _strings.TryGetValue(key, out var v) ? v : defaultValue; }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate) { EnsureLoaded(); return key is not null && _ints.TryGetValue(key, out var v) ? v : defaultValue; }
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate) { EnsureLoaded(); return key is not null && _floats.TryGetValue(key, out var v) ? v : defaultValue; }
    }

    public void SetString(string key, string value)
    {
        if (!ValidKey(key)) return;
        // Removing the key from all three dictionaries first is what lets a key change type. A
        // null value is stored as an empty string, and HasKey then reports the key as present.
        lock (_gate) { EnsureLoaded(); RemoveUnlocked(key); _strings[key] = value ?? ""; _dirty = true; }
    }

    public void SetInt(string key, int value)
    {
        if (!ValidKey(key)) return;
        lock (_gate) { EnsureLoaded(); RemoveUnlocked(key); _ints[key] = value; _dirty = true; }
    }

    public void SetFloat(string key, float value)
    {
        if (!ValidKey(key)) return;
        // JSON has no form for NaN or infinity and Utf8JsonWriter throws on them, so one such
        // value would make Serialise fail for the whole store.
        if (!float.IsFinite(value)) { Log.Warning($"Preference '{key}' ignored: {value} is not a finite number."); return; }
        lock (_gate) { EnsureLoaded(); RemoveUnlocked(key); _floats[key] = value; _dirty = true; }
    }

    public bool HasKey(string key)
    {
        if (key is null) return false;
        lock (_gate) { EnsureLoaded(); return _strings.ContainsKey(key) || _ints.ContainsKey(key) || _floats.ContainsKey(key); }
    }

    public void DeleteKey(string key)
    {
        if (key is null) return;
        // Deleting an absent key leaves the flag alone, so it causes no write at shutdown.
        lock (_gate) { EnsureLoaded(); if (RemoveUnlocked(key)) _dirty = true; }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            EnsureLoaded();
            // Counted before the clearing below; afterwards the sum would be zero and the deletion
            // would never be marked for saving.
            if (_strings.Count + _ints.Count + _floats.Count > 0) _dirty = true;
            _strings.Clear(); _ints.Clear(); _floats.Clear();
        }
    }

    public bool Save()
    {
        string text;
        // The text is built under the lock but written outside it, so other threads can use
        // preferences during slow disk work.
        lock (_gate) { EnsureLoaded(); text = Serialise(); }
        try
        {
            AtomicFile.WriteAllText(FilePath, text, BeforeCommit);
            // Reached only when the write succeeded; after a failure the store stays dirty and a
            // quitting shutdown tries again.
            lock (_gate) _dirty = false;
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"Could not save preferences: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// The dirty check keeps a session that only read preferences from rewriting the file.
    /// </summary>
    protected internal override void OnShutdown()
    {
        // A quitting game keeps what the player changed; a host merely torn down (tests) writes nothing.
        if (Host.IsQuitting && IsDirty) Save();
    }

    private static bool ValidKey(string key)
    {
        if (!string.IsNullOrEmpty(key)) return true;
        Log.Warning("A preference needs a non-empty key.");
        return false;
    }

    /// <summary>
    /// Uses | rather than ||, which would stop at the first hit and leave the key in the remaining
    /// dictionaries. The caller must hold the lock.
    /// </summary>
    private bool RemoveUnlocked(string key) => _strings.Remove(key) | _ints.Remove(key) | _floats.Remove(key);

    // ---- file ---------------------------------------------------------------------------------
    private void EnsureLoaded()
    {
        if (_loaded) return;
        // Set before the read, so a missing or broken file also counts as loaded and isn't tried
        // again on the next call.
        _loaded = true;
        string text;
        try
        {
            if (!File.Exists(FilePath)) return;
            text = File.ReadAllText(FilePath, Encoding.UTF8);
        }
        catch (Exception e)
        {
            // keep the file aside rather than overwrite it on the next save
            Log.Error($"Could not read preferences: {e.Message}");
            AtomicFile.Quarantine(FilePath);
            return;
        }
        if (!TryParse(text, out var error))
        {
            // TryParse fills the dictionaries as it goes. With {"ints":{"a":1,"b":"x"}} it has
            // already stored a = 1 when b fails, so the partial result must be dropped.
            _strings.Clear(); _ints.Clear(); _floats.Clear();
            Log.Warning($"Preferences file is unreadable ({error}); starting with defaults.");
            AtomicFile.Quarantine(FilePath);
        }
    }

    /// <summary>
    /// Returns false at the first bad entry, with the reason in error; one bad value rejects the
    /// whole file. A name repeated within a section keeps its last value.
    /// </summary>
    private bool TryParse(string text, out string error)
    {
        error = "";
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { error = "not an object"; return false; }
            foreach (var section in root.EnumerateObject())
            {
                // Applies to unknown sections too: they are skipped below only if they are
                // objects.
                if (section.Value.ValueKind != JsonValueKind.Object) { error = $"'{section.Name}' is not an object"; return false; }
                foreach (var entry in section.Value.EnumerateObject())
                {
                    var v = entry.Value;
                    switch (section.Name)
                    {
                        case "strings" when v.ValueKind == JsonValueKind.String:
                            _strings[entry.Name] = v.GetString() ?? "";
                            break;
                        // TryGetInt32 refuses fractions and out-of-range numbers, so 1.5 or
                        // 3000000000 falls through to the bad value case.
                        case "ints" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i):
                            _ints[entry.Name] = i;
                            break;
                        case "floats" when v.ValueKind == JsonValueKind.Number
                                            && float.TryParse(v.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f)
                                            && float.IsFinite(f):
                            _floats[entry.Name] = f;
                            break;
                        // Reached when a known section holds a value its guarded case above
                        // refused, so it must stay below them.
                        case "strings" or "ints" or "floats":
                            error = $"bad value for '{entry.Name}'";
                            return false;
                        default:
                            break;   // a section from a later version: ignored
                    }
                }
            }
            return true;
        }
        catch (JsonException e)
        {
            error = e.Message;
            return false;
        }
    }

    private string Serialise()
    {
        using var ms = new MemoryStream();
        // This inner block disposes the writer, which flushes its buffer into the stream; reading
        // the stream any earlier could give truncated JSON.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteStartObject("strings");
            foreach (var (k, v) in _strings) w.WriteString(k, v);
            w.WriteEndObject();
            w.WriteStartObject("ints");
            foreach (var (k, v) in _ints) w.WriteNumber(k, v);
            w.WriteEndObject();
            w.WriteStartObject("floats");
            foreach (var (k, v) in _floats) w.WriteNumber(k, v);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }
}
