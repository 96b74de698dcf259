namespace Kovra.Engine;

/// <summary>
/// A playing (or finished) sound. A plain value: keep it, compare it, drop it. Once the sound has ended the handle
/// reports not playing and every call on it does nothing.
/// </summary>
public readonly struct SoundHandle : IEquatable<SoundHandle>
{
    internal readonly int Slot;
    internal readonly int Generation;

    internal SoundHandle(int slot, int generation) { Slot = slot; Generation = generation; }

    /// <summary>The handle of nothing (a missing clip, or no free voice).</summary>
    public static SoundHandle None => default;
    /// <summary>False for <see cref="None"/>; true for any handle a sound was started with, finished or not.</summary>
    public bool IsValid => Generation != 0;
    public bool IsPlaying => Sound.IsPlaying(this);
    public bool IsPaused => Sound.IsPaused(this);
    public void Stop() => Sound.Stop(this);
    public void Pause() => Sound.Pause(this);
    public void Resume() => Sound.Resume(this);
    public void SetVolume(float volume) => Sound.SetVolume(this, volume);

    public bool Equals(SoundHandle other) => Slot == other.Slot && Generation == other.Generation;
    public override bool Equals(object? obj) => obj is SoundHandle h && Equals(h);
    public override int GetHashCode() => HashCode.Combine(Slot, Generation);
    public static bool operator ==(SoundHandle a, SoundHandle b) => a.Equals(b);
    public static bool operator !=(SoundHandle a, SoundHandle b) => !a.Equals(b);
}

/// <summary>
/// The sound manager: one-shots, looping sounds and one music track, played through an <see cref="IAudioBackend"/>
/// (silent unless the desktop gives it a device). Sound and music have their own volume 0..1, applied at once to
/// what is playing. Voices are a fixed pool; when it is full the oldest one-shot makes room.
/// </summary>
public sealed class AudioSystem : HostModule
{
    public const int MaxVoices = 48;

    /// <summary>Makes the backend for each new host; null (or a failing factory) gives the silent backend.</summary>
    public static Func<IAudioBackend>? BackendFactory { get; set; }

    private enum VoiceState : byte { Free, Playing, Paused }

    private struct Voice
    {
        public int Generation;
        public int BackendVoice;
        public VoiceState State;
        public bool PausedByAll;
        public bool Loop;
        public bool IsMusic;
        public float Volume;
        public long Started;
    }

    // Generations never repeat, not even across hosts, so a stale handle can never reach a newer sound.
    private static int s_generation;

    private readonly Voice[] _voices = new Voice[MaxVoices];
    private readonly HashSet<string> _missingClips = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missingMusic = new(StringComparer.Ordinal);
    private IAudioBackend _backend = new SilentAudioBackend();
    private SoundLibrary? _library;
    private SoundHandle _music;
    private string? _musicId;
    private float _soundVolume = 1f, _musicVolume = 1f;
    private long _startCounter;

    public override int Order => 100;

    public IAudioBackend Backend => _backend;

    /// <summary>The sound table; read from the content folder on first use unless one was given.</summary>
    public SoundLibrary Library
    {
        get
        {
            _library ??= SoundLibrary.Load(Path.Combine(Host.ContentRoot, SoundLibrary.FileName));
            return _library;
        }
    }

    public void UseLibrary(SoundLibrary library)
    {
        StopAll();
        _library = library ?? new SoundLibrary();
        _missingClips.Clear();
        _missingMusic.Clear();
    }

    /// <summary>Switches to another backend; what is playing stops, the old backend is disposed.</summary>
    public void UseBackend(IAudioBackend? backend)
    {
        StopAll();
        var old = _backend;
        _backend = backend ?? new SilentAudioBackend();
        if (!ReferenceEquals(old, _backend)) { try { old.Dispose(); } catch (Exception e) { Log.Exception(e, null); } }
    }

    protected internal override void OnAttached()
    {
        var factory = BackendFactory;
        if (factory is null) return;
        try { UseBackend(factory()); }
        catch (Exception e)
        {
            Log.Warning($"Sound: the audio backend failed to start ({e.GetType().Name}: {e.Message}); playing silently.");
            _backend = new SilentAudioBackend();
        }
    }

    protected internal override void OnAdvance(float scaledDelta, float unscaledDelta)
    {
        try { _backend.Update(unscaledDelta); }
        catch (Exception e) { BackendFailed(e); }
        for (int i = 0; i < _voices.Length; i++)
        {
            if (_voices[i].State == VoiceState.Playing && !BackendPlaying(_voices[i].BackendVoice)) Release(i);
        }
    }

    protected internal override void OnShutdown()
    {
        StopAll();
        try { _backend.Dispose(); } catch (Exception e) { Log.Exception(e, null); }
        _backend = new SilentAudioBackend();
    }

    /// <summary>Synthesises every clip and loop of the table now (start-up), instead of on first play.</summary>
    public void Preload() => Library.RenderAll();

    /// <summary>As <see cref="Preload()"/>, on a worker thread: the first frames need not wait for it.</summary>
    public Task PreloadInBackground() => Library.RenderAllInBackground();

    // ---- volumes --------------------------------------------------------------------------------

    public float SoundVolume
    {
        get => _soundVolume;
        set { if (!float.IsNaN(value)) { _soundVolume = Math.Clamp(value, 0f, 1f); ApplyVolumes(); } }
    }

    public float MusicVolume
    {
        get => _musicVolume;
        set { if (!float.IsNaN(value)) { _musicVolume = Math.Clamp(value, 0f, 1f); ApplyVolumes(); } }
    }

    private void ApplyVolumes()
    {
        for (int i = 0; i < _voices.Length; i++)
            if (_voices[i].State != VoiceState.Free) PushVolume(i);
    }

    private void PushVolume(int slot)
    {
        ref var v = ref _voices[slot];
        float volume = v.Volume * (v.IsMusic ? _musicVolume : _soundVolume);
        try { _backend.SetVolume(v.BackendVoice, volume); } catch (Exception e) { BackendFailed(e); }
    }

    // ---- sounds ---------------------------------------------------------------------------------

    /// <summary>Plays a clip once. A missing id plays nothing (logged once) and returns <see cref="SoundHandle.None"/>.</summary>
    public SoundHandle PlayOneShot(string id, float volume = 1f) => Start(id, volume, loop: false, music: false);

    /// <summary>Plays a clip over and over until it is stopped.</summary>
    public SoundHandle PlayLoop(string id, float volume = 1f) => Start(id, volume, loop: true, music: false);

    public bool IsPlaying(SoundHandle h)
    {
        if (!Alive(h)) return false;
        ref var v = ref _voices[h.Slot];
        if (v.State != VoiceState.Playing) return false;
        if (BackendPlaying(v.BackendVoice)) return true;
        Release(h.Slot);
        return false;
    }

    public bool IsPaused(SoundHandle h) => Alive(h) && _voices[h.Slot].State == VoiceState.Paused;

    public void Stop(SoundHandle h)
    {
        if (!Alive(h)) return;
        if (h == _music) { StopMusic(); return; }
        Release(h.Slot);
    }

    public void Pause(SoundHandle h)
    {
        if (!Alive(h)) return;
        ref var v = ref _voices[h.Slot];
        v.PausedByAll = false;
        if (v.State != VoiceState.Playing) return;
        v.State = VoiceState.Paused;
        try { _backend.Pause(v.BackendVoice); } catch (Exception e) { BackendFailed(e); }
    }

    public void Resume(SoundHandle h)
    {
        if (Alive(h)) ResumeSlot(h.Slot);
    }

    public void SetVolume(SoundHandle h, float volume)
    {
        if (!Alive(h)) return;
        _voices[h.Slot].Volume = SoundParams.Clamp(volume, 0f, 1f, 1f);
        PushVolume(h.Slot);
    }

    // ---- music ----------------------------------------------------------------------------------

    public string? CurrentMusic => Alive(_music) ? _musicId : null;
    public bool IsMusicPlaying => IsPlaying(_music);
    public bool IsMusicPaused => IsPaused(_music);

    /// <summary>
    /// Starts a music track, replacing the current one. Asking for the track already on keeps it going
    /// (resumed if paused) instead of restarting it.
    /// </summary>
    public SoundHandle PlayMusic(string id, bool loop = true, float volume = 1f)
    {
        if (id is not null && id == _musicId && Alive(_music))
        {
            SetVolume(_music, volume);
            ResumeSlot(_music.Slot);
            return _music;
        }
        StopMusic();
        var h = Start(id!, volume, loop, music: true);
        if (h.IsValid) { _music = h; _musicId = id; }
        return h;
    }

    public void StopMusic()
    {
        var h = _music;
        _music = SoundHandle.None;
        _musicId = null;
        if (Alive(h)) Release(h.Slot);
    }

    public void PauseMusic() => Pause(_music);
    public void ResumeMusic() => Resume(_music);

    // ---- everything -----------------------------------------------------------------------------

    /// <summary>Stops every sound and the music.</summary>
    public void StopAll()
    {
        _music = SoundHandle.None;
        _musicId = null;
        for (int i = 0; i < _voices.Length; i++) if (_voices[i].State != VoiceState.Free) Release(i);
    }

    /// <summary>Stops every sound but leaves the music on.</summary>
    public void StopAllSounds()
    {
        for (int i = 0; i < _voices.Length; i++)
            if (_voices[i].State != VoiceState.Free && !_voices[i].IsMusic) Release(i);
    }

    /// <summary>
    /// Pauses everything playing now, music included (the game losing focus). Sounds started afterwards play
    /// normally; <see cref="ResumeAll"/> resumes exactly what this paused, not what was paused on its own.
    /// </summary>
    public void PauseAll()
    {
        for (int i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (v.State != VoiceState.Playing) continue;
            v.State = VoiceState.Paused;
            v.PausedByAll = true;
            try { _backend.Pause(v.BackendVoice); } catch (Exception e) { BackendFailed(e); }
        }
    }

    public void ResumeAll()
    {
        for (int i = 0; i < _voices.Length; i++)
            if (_voices[i].State == VoiceState.Paused && _voices[i].PausedByAll) ResumeSlot(i);
    }

    /// <summary>How many voices are in use (playing or paused), music included.</summary>
    public int ActiveVoices
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _voices.Length; i++) if (_voices[i].State != VoiceState.Free) n++;
            return n;
        }
    }

    // ---- voices ---------------------------------------------------------------------------------

    private SoundHandle Start(string id, float volume, bool loop, bool music)
    {
        if (id is null) return SoundHandle.None;
        SoundClip? clip;
        try { clip = music ? Library.GetMusic(id) : Library.GetClip(id); }
        catch (Exception e) { Log.Error($"Sound: '{id}' failed to synthesise: {e.Message}"); clip = null; }
        if (clip is null || clip.Samples.Length == 0)
        {
            if ((music ? _missingMusic : _missingClips).Add(id)) Log.Warning(music ? $"Sound: no music '{id}'; nothing plays." : $"Sound: no clip '{id}'; nothing plays.");
            return SoundHandle.None;
        }

        int slot = FreeSlot();
        if (slot < 0) { Log.Once("audio.full", "Sound: every voice is held by a loop; a sound was dropped."); return SoundHandle.None; }

        int backendVoice;
        try { backendVoice = _backend.CreateVoice(clip, loop); }
        catch (Exception e) { BackendFailed(e); backendVoice = -1; }
        if (backendVoice < 0) return SoundHandle.None;

        if (++s_generation <= 0) s_generation = 1;
        _voices[slot] = new Voice
        {
            Generation = s_generation,
            BackendVoice = backendVoice,
            State = VoiceState.Playing,
            Loop = loop,
            IsMusic = music,
            Volume = SoundParams.Clamp(volume, 0f, 1f, 1f),
            Started = ++_startCounter,
        };
        PushVolume(slot);
        try { _backend.Play(backendVoice); } catch (Exception e) { BackendFailed(e); }
        return new SoundHandle(slot, s_generation);
    }

    private int FreeSlot()
    {
        int oldest = -1;
        for (int i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (v.State == VoiceState.Free) return i;
            if (!v.Loop && !v.IsMusic && (oldest < 0 || v.Started < _voices[oldest].Started)) oldest = i;
        }
        if (oldest >= 0) Release(oldest);
        return oldest;
    }

    private void ResumeSlot(int slot)
    {
        ref var v = ref _voices[slot];
        v.PausedByAll = false;
        if (v.State != VoiceState.Paused) return;
        v.State = VoiceState.Playing;
        try { _backend.Resume(v.BackendVoice); } catch (Exception e) { BackendFailed(e); }
    }

    private bool Alive(SoundHandle h) =>
        h.Generation != 0 && (uint)h.Slot < (uint)_voices.Length
        && _voices[h.Slot].Generation == h.Generation && _voices[h.Slot].State != VoiceState.Free;

    private bool BackendPlaying(int voice)
    {
        try { return _backend.IsPlaying(voice); }
        catch (Exception e) { BackendFailed(e); return false; }
    }

    private void Release(int slot)
    {
        ref var v = ref _voices[slot];
        if (v.State == VoiceState.Free) return;
        int backendVoice = v.BackendVoice;
        v = default;
        try { _backend.Stop(backendVoice); _backend.ReleaseVoice(backendVoice); }
        catch (Exception e) { BackendFailed(e); }
    }

    private static void BackendFailed(Exception e) =>
        Log.Once("audio.backend", $"Sound: the audio device failed ({e.GetType().Name}: {e.Message}).", LogLevel.Error);
}

/// <summary>Static access to the current host's <see cref="AudioSystem"/>. Harmless when no host runs.</summary>
public static class Sound
{
    private static AudioSystem? S => GameHost.HasCurrent ? GameHost.Current.GetModule<AudioSystem>() : null;

    public static SoundHandle PlayOneShot(string id, float volume = 1f) => S?.PlayOneShot(id, volume) ?? SoundHandle.None;
    public static SoundHandle PlayLoop(string id, float volume = 1f) => S?.PlayLoop(id, volume) ?? SoundHandle.None;
    public static bool IsPlaying(SoundHandle h) => S?.IsPlaying(h) ?? false;
    public static bool IsPaused(SoundHandle h) => S?.IsPaused(h) ?? false;
    public static void Stop(SoundHandle h) => S?.Stop(h);
    public static void Pause(SoundHandle h) => S?.Pause(h);
    public static void Resume(SoundHandle h) => S?.Resume(h);
    public static void SetVolume(SoundHandle h, float volume) => S?.SetVolume(h, volume);

    public static SoundHandle PlayMusic(string id, bool loop = true, float volume = 1f) => S?.PlayMusic(id, loop, volume) ?? SoundHandle.None;
    public static void StopMusic() => S?.StopMusic();
    public static void PauseMusic() => S?.PauseMusic();
    public static void ResumeMusic() => S?.ResumeMusic();
    public static bool IsMusicPlaying => S?.IsMusicPlaying ?? false;
    public static string? CurrentMusic => S?.CurrentMusic;

    /// <summary>Synthesises the whole sound table now (call once at start-up).</summary>
    public static void Preload() => S?.Preload();
    public static Task PreloadInBackground() => S?.PreloadInBackground() ?? Task.CompletedTask;

    public static void StopAll() => S?.StopAll();
    public static void StopAllSounds() => S?.StopAllSounds();
    public static void PauseAll() => S?.PauseAll();
    public static void ResumeAll() => S?.ResumeAll();

    public static float SoundVolume
    {
        get => S?.SoundVolume ?? 1f;
        set { var s = S; if (s is not null) s.SoundVolume = value; }
    }

    public static float MusicVolume
    {
        get => S?.MusicVolume ?? 1f;
        set { var s = S; if (s is not null) s.MusicVolume = value; }
    }
}
