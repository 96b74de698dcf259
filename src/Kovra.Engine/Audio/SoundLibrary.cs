using System.Text.Json;

namespace Kovra.Engine;

/// <summary>
/// The table of named sounds and music loops, read from sounds.json:
/// <code>{ "clips": { "id": { "wave": "square", "frequency": 440, ... } },
///   "music": { "id": { "tempo": 90, "stepsPerBeat": 2, "volume": 0.35,
///                      "voices": [ { "instrument": "clipId or { ... }", "volume": 0.6, "pattern": "C4 - E4 ." } ] } } }</code>
/// A malformed file or entry is logged and skipped. Clips are synthesised once and kept; synthesis may run on another
/// thread (<see cref="RenderAllInBackground"/>) while the game asks for clips, and every caller gets the same clip.
/// </summary>
public sealed class SoundLibrary
{
    public const string FileName = "sounds.json";

    private readonly Dictionary<string, SoundParams> _clipParams = new(StringComparer.Ordinal);
    private readonly Dictionary<string, MusicTrack> _music = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SoundClip?> _rendered = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SoundClip?> _renderedMusic = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    /// <summary>The last music loop read back from the cache folder, and the entry it was made from.</summary>
    private SoundClip? _lastMusic;
    private MusicTrack? _lastMusicTrack;
    /// <summary>What the music loops are made from (the table's text and this synthesiser); null when unknown.</summary>
    private string? _sourceKey;

    /// <summary>
    /// Where synthesised music loops are kept between runs (null: nowhere). With a folder, the background
    /// preparation writes each loop there instead of holding it, and a loop is read back when it is first played.
    /// </summary>
    public string? MusicCacheFolder { get; set; }

    public IReadOnlyCollection<string> ClipIds => _clipParams.Keys;
    public IReadOnlyCollection<string> MusicIds => _music.Keys;

    public bool HasClip(string id) { if (id is null) return false; lock (_gate) return _clipParams.ContainsKey(id); }
    public bool HasMusic(string id) { if (id is null) return false; lock (_gate) return _music.ContainsKey(id); }

    public bool TryGetClipParams(string id, out SoundParams parameters)
    {
        SoundParams? p = null;
        if (id is not null) lock (_gate) _clipParams.TryGetValue(id, out p);
        if (p is not null) { parameters = p.Clone(); return true; }
        parameters = null!;
        return false;
    }

    public void AddClip(string id, SoundParams parameters)
    {
        ArgumentNullException.ThrowIfNull(id);
        lock (_gate)
        {
            _clipParams[id] = (parameters ?? new SoundParams()).Clone();
            _rendered.Remove(id);
            _sourceKey = null;   // a loop may play this clip: what is on disk may no longer match
        }
    }

    public void AddMusic(string id, MusicTrack track)
    {
        ArgumentNullException.ThrowIfNull(id);
        ArgumentNullException.ThrowIfNull(track);
        lock (_gate)
        {
            _music[id] = track;
            _renderedMusic.Remove(id);
            _sourceKey = null;
        }
    }

    /// <summary>The synthesised clip, or null when there is no such id.</summary>
    public SoundClip? GetClip(string id)
    {
        if (id is null) return null;
        SoundParams? p;
        lock (_gate)
        {
            if (_rendered.TryGetValue(id, out var kept)) return kept;
            if (!_clipParams.TryGetValue(id, out p)) return null;
        }
        // synthesised outside the lock; should two threads make the same clip, the first one kept serves both
        var clip = Synth.Render(id, p);
        return Keep(_rendered, _clipParams, id, p, clip);
    }

    /// <summary>
    /// The rendered music loop, or null when there is no such id (or it has no steps). With a music cache folder the
    /// loop is read from it (made and written first when missing) and not held; without one it is made once and held.
    /// </summary>
    public SoundClip? GetMusic(string id)
    {
        if (id is null) return null;
        MusicTrack? track;
        string? key;
        lock (_gate)
        {
            if (_renderedMusic.TryGetValue(id, out var kept)) return kept;
            if (!_music.TryGetValue(id, out track)) return null;
            if (_lastMusic is { } last && ReferenceEquals(_lastMusicTrack, track)) return last;
            key = _sourceKey;
        }
        // A loop kept on disk is read back when asked for (milliseconds) and only the last one read is held, for a
        // restart of the same music: a long session would otherwise end up holding every zone's loop, megabytes each,
        // though one plays at a time.
        var clip = MusicCache.Read(MusicCacheFolder, id, key);
        if (clip is not null) return KeepLast(track, clip);
        clip = RenderMusic(id, track);
        if (clip is not null && MusicCache.Write(MusicCacheFolder, id, key, clip)) return KeepLast(track, clip);
        return Keep(_renderedMusic, _music, id, track, clip);
    }

    private static SoundClip? RenderMusic(string id, MusicTrack track)
    {
        try { return track.Render(id); }
        catch (Exception e) { Log.Error($"Sound: music '{id}' failed to render: {e.Message}"); return null; }
    }

    /// <summary>
    /// Makes sure a loop can be had without synthesising it in play: kept on disk when it can be (and then not
    /// held), held otherwise.
    /// </summary>
    private void PrepareMusic(string id)
    {
        MusicTrack? track;
        string? key;
        lock (_gate)
        {
            if (_renderedMusic.ContainsKey(id) || !_music.TryGetValue(id, out track)) return;
            key = _sourceKey;
        }
        if (MusicCache.Has(MusicCacheFolder, id, key)) return;
        var clip = RenderMusic(id, track);
        if (clip is null || !MusicCache.Write(MusicCacheFolder, id, key, clip)) Keep(_renderedMusic, _music, id, track, clip);
    }

    /// <summary>Holds <paramref name="clip"/> as the last loop read, in place of the one before, unless its entry changed meanwhile.</summary>
    private SoundClip KeepLast(MusicTrack track, SoundClip clip)
    {
        lock (_gate)
        {
            if (_music.TryGetValue(clip.Id, out var now) && ReferenceEquals(now, track)) (_lastMusic, _lastMusicTrack) = (clip, track);
            return clip;
        }
    }

    /// <summary>Stores a clip made from <paramref name="source"/> unless one is stored already or the entry changed meanwhile.</summary>
    private SoundClip? Keep<T>(Dictionary<string, SoundClip?> rendered, Dictionary<string, T> sources, string id, T source, SoundClip? clip) where T : class
    {
        lock (_gate)
        {
            if (rendered.TryGetValue(id, out var kept)) return kept;
            if (sources.TryGetValue(id, out var now) && ReferenceEquals(now, source)) rendered[id] = clip;
            return clip;
        }
    }

    /// <summary>
    /// Synthesises every clip and loop now, so nothing is rendered in the middle of play; with a music cache folder,
    /// loops go to disk rather than memory (reading one back takes milliseconds).
    /// </summary>
    public void RenderAll()
    {
        string[] clips, music;
        lock (_gate)
        {
            clips = _clipParams.Keys.ToArray();
            music = _music.Keys.ToArray();
        }
        foreach (var id in clips) GetClip(id);
        // a run stopped while keeping a loop leaves its temporary file; this is the first run to find it
        MusicCache.RemoveStale(MusicCacheFolder, DateTime.UtcNow);
        foreach (var id in music) PrepareMusic(id);
    }

    /// <summary>
    /// Synthesises every clip and loop on a worker thread, so start-up does not wait for it; a clip asked for before
    /// its turn is made on the spot. A failure is logged.
    /// </summary>
    public Task RenderAllInBackground() => Task.Run(() =>
    {
        try { RenderAll(); }
        catch (Exception e) { Log.Error($"Sound: preparing the sounds failed: {e.Message}"); }
    });

    // ---- loading --------------------------------------------------------------------------------

    /// <summary>Reads the table from a file; a missing or unreadable file gives an empty table and one logged line.</summary>
    public static SoundLibrary Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e)
        {
            Log.Warning($"Sound: cannot read {Path.GetFileName(path)} ({e.GetType().Name}); no sounds will play.");
            return new SoundLibrary();
        }
        var lib = Parse(text, Path.GetFileName(path));
        lib._sourceKey = MusicCache.KeyOf(text);
        return lib;
    }

    public static SoundLibrary Parse(string? json, string source = FileName)
    {
        var lib = new SoundLibrary();
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json ?? "", new JsonDocumentOptions
            { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 16 });
        }
        catch (Exception e)
        {
            Log.Warning($"Sound: {source} is not valid JSON ({e.Message}); no sounds will play.");
            return lib;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"Sound: {source} must hold an object with \"clips\" and \"music\".");
                return lib;
            }
            if (root.TryGetProperty("clips", out var clips))
            {
                if (clips.ValueKind != JsonValueKind.Object) Log.Warning($"Sound: {source}: \"clips\" must be an object.");
                else
                    foreach (var entry in clips.EnumerateObject())
                    {
                        if (TryReadParams(entry.Value, out var p, out var error)) lib._clipParams[entry.Name] = p;
                        else Log.Warning($"Sound: {source}: clip '{entry.Name}' skipped: {error}");
                    }
            }
            if (root.TryGetProperty("music", out var music))
            {
                if (music.ValueKind != JsonValueKind.Object) Log.Warning($"Sound: {source}: \"music\" must be an object.");
                else
                    foreach (var entry in music.EnumerateObject())
                    {
                        if (TryReadTrack(lib, entry.Value, out var track, out var error)) lib._music[entry.Name] = track;
                        else Log.Warning($"Sound: {source}: music '{entry.Name}' skipped: {error}");
                    }
            }
        }
        return lib;
    }

    private static bool TryReadParams(JsonElement e, out SoundParams p, out string error)
    {
        p = new SoundParams();
        error = "";
        if (e.ValueKind != JsonValueKind.Object) { error = "expected an object of sound parameters"; return false; }
        foreach (var prop in e.EnumerateObject())
        {
            var v = prop.Value;
            switch (prop.Name)
            {
                case "wave":
                    if (v.ValueKind != JsonValueKind.String || !Enum.TryParse<WaveShape>(v.GetString(), true, out var wave) || !Enum.IsDefined(wave))
                    { error = $"unknown wave {v}"; return false; }
                    p.Wave = wave;
                    break;
                case "note":
                    if (v.ValueKind != JsonValueKind.String || !NotePattern.TryParseNote(v.GetString()!, out int midi))
                    { error = $"unknown note {v}"; return false; }
                    p.Frequency = NotePattern.MidiToFrequency(midi);
                    break;
                case "seed":
                    if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int seed)) { error = "\"seed\" must be a whole number"; return false; }
                    p.Seed = seed;
                    break;
                default:
                    if (!NumberFields.TryGetValue(prop.Name, out var set)) break;   // unknown fields are notes for authors
                    if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d))
                    { error = $"\"{prop.Name}\" must be a number"; return false; }
                    set(p, (float)d);
                    break;
            }
        }
        return true;
    }

    private static readonly Dictionary<string, Action<SoundParams, float>> NumberFields = new(StringComparer.Ordinal)
    {
        ["duty"] = (p, v) => p.Duty = v,
        ["attack"] = (p, v) => p.Attack = v,
        ["sustain"] = (p, v) => p.Sustain = v,
        ["punch"] = (p, v) => p.Punch = v,
        ["decay"] = (p, v) => p.Decay = v,
        ["frequency"] = (p, v) => p.Frequency = v,
        ["slide"] = (p, v) => p.Slide = v,
        ["slideAccel"] = (p, v) => p.SlideAccel = v,
        ["jump"] = (p, v) => p.Jump = v,
        ["jumpAt"] = (p, v) => p.JumpAt = v,
        ["vibratoDepth"] = (p, v) => p.VibratoDepth = v,
        ["vibratoSpeed"] = (p, v) => p.VibratoSpeed = v,
        ["noiseMix"] = (p, v) => p.NoiseMix = v,
        ["lowPass"] = (p, v) => p.LowPass = v,
        ["highPass"] = (p, v) => p.HighPass = v,
        ["volume"] = (p, v) => p.Volume = v,
    };

    private static bool TryReadTrack(SoundLibrary lib, JsonElement e, out MusicTrack track, out string error)
    {
        track = new MusicTrack();
        error = "";
        if (e.ValueKind != JsonValueKind.Object) { error = "expected an object"; return false; }
        if (!TryNumber(e, "tempo", out float tempo, track.Tempo, ref error)
            || !TryNumber(e, "stepsPerBeat", out float perBeat, track.StepsPerBeat, ref error)
            || !TryNumber(e, "volume", out float volume, track.Volume, ref error))
            return false;
        track.Tempo = tempo;
        track.StepsPerBeat = (int)SoundParams.Clamp(perBeat, 1, 8, 2);
        track.Volume = volume;
        if (!e.TryGetProperty("voices", out var voices) || voices.ValueKind != JsonValueKind.Array)
        { error = "\"voices\" must be a list"; return false; }
        int index = 0;
        foreach (var v in voices.EnumerateArray())
        {
            index++;
            if (TryReadVoice(lib, v, out var voice, out var voiceError)) track.Voices.Add(voice);
            else Log.Warning($"Sound: music voice {index} skipped: {voiceError}");
        }
        if (track.Voices.Count == 0) { error = "no playable voice"; return false; }
        return true;
    }

    private static bool TryReadVoice(SoundLibrary lib, JsonElement e, out MusicVoice voice, out string error)
    {
        voice = new MusicVoice();
        error = "";
        if (e.ValueKind != JsonValueKind.Object) { error = "expected an object"; return false; }
        if (!e.TryGetProperty("instrument", out var inst)) { error = "no \"instrument\""; return false; }
        if (inst.ValueKind == JsonValueKind.String)
        {
            if (!lib.TryGetClipParams(inst.GetString()!, out var p)) { error = $"unknown instrument '{inst.GetString()}'"; return false; }
            voice.Instrument = p;
        }
        else if (TryReadParams(inst, out var p, out var instError)) voice.Instrument = p;
        else { error = "instrument: " + instError; return false; }

        if (!e.TryGetProperty("pattern", out var pattern)) { error = "no \"pattern\""; return false; }
        if (pattern.ValueKind == JsonValueKind.String) voice.Pattern = pattern.GetString()!;
        else if (pattern.ValueKind == JsonValueKind.Array)
        {
            // A long pattern may be written as a list of bars.
            var bars = new List<string>();
            foreach (var bar in pattern.EnumerateArray())
            {
                if (bar.ValueKind != JsonValueKind.String) { error = "pattern bars must be text"; return false; }
                bars.Add(bar.GetString()!);
            }
            voice.Pattern = string.Join(' ', bars);
        }
        else { error = "\"pattern\" must be text or a list of bars"; return false; }

        if (!TryNumber(e, "volume", out float volume, 1f, ref error) || !TryNumber(e, "transpose", out float transpose, 0f, ref error))
            return false;
        voice.Volume = volume;
        voice.Transpose = (int)SoundParams.Clamp(transpose, -48, 48, 0);
        return true;
    }

    private static bool TryNumber(JsonElement e, string name, out float value, float fallback, ref string error)
    {
        value = fallback;
        if (!e.TryGetProperty(name, out var v)) return true;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d)) { error = $"\"{name}\" must be a number"; return false; }
        value = (float)d;
        return true;
    }
}
