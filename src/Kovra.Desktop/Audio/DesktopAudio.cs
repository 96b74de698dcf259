using Kovra.Engine;
using Microsoft.Xna.Framework.Audio;

namespace Kovra.Desktop.Audio;

/// <summary>The desktop's sound output.</summary>
public static class DesktopAudio
{
    /// <summary>
    /// Opens the audio device through MonoGame (OpenAL). Never throws: without a device, or without OpenAL at all,
    /// it logs one line and returns the silent backend.
    /// </summary>
    public static IAudioBackend Create()
    {
        try
        {
            var backend = new MonoGameAudioBackend();
            Log.Info("Sound: audio device open.");
            return backend;
        }
        catch (Exception e)
        {
            var cause = e is TypeInitializationException { InnerException: { } inner } ? inner : e;
            Log.Warning($"Sound: no audio device ({cause.GetType().Name}: {cause.Message}); playing silently.");
            return new SilentAudioBackend();
        }
    }
}

/// <summary>
/// Plays synthesised clips as MonoGame sound effects: one <see cref="SoundEffect"/> per clip (made on first play
/// and kept), one <see cref="SoundEffectInstance"/> per voice, taken from and returned to a small pool per clip.
/// Of the looped clips (music loops, megabytes of samples) no voice plays, only the last one stopped is kept, for a
/// restart; the one before is let go, device copy and all, and so is a clip another one of the same id has replaced.
/// A failing device call is logged once and the voice counts as finished.
/// </summary>
internal sealed class MonoGameAudioBackend : IAudioBackend
{
    private const int SparePerClip = 8;

    private sealed class ClipEntry(SoundClip clip, SoundEffect effect)
    {
        public readonly SoundClip Clip = clip;
        public readonly SoundEffect Effect = effect;
        public readonly Stack<SoundEffectInstance> Spare = new();
        /// <summary>Voices made from this clip and not yet released.</summary>
        public int Voices;
        /// <summary>
        /// Played looped at least once: a loop clip (music, megabytes). Only whether the clip is kept once no voice
        /// holds it follows from this (as the one loop kept for a restart); each voice loops as it was asked to.
        /// </summary>
        public bool Looped;
    }

    private struct Voice
    {
        public SoundEffectInstance? Instance;
        public ClipEntry? Entry;
    }

    private readonly Dictionary<string, ClipEntry> _clips = new(StringComparer.Ordinal);
    private readonly List<SoundEffect> _allEffects = new();
    /// <summary>The looped clip stopped last, kept while no voice plays it.</summary>
    private ClipEntry? _idleLoop;
    private Voice[] _voices = new Voice[32];
    private readonly Stack<int> _free = new(64);
    private int _count;
    private bool _disposed;

    public string Name => "openal";

    public MonoGameAudioBackend()
    {
        // Opening the device happens on the first sound effect; make that happen here, where failure is expected.
        using var probe = new SoundEffect(new byte[2 * 64], Synth.SampleRate, AudioChannels.Mono);
        using var instance = probe.CreateInstance();
        instance.Volume = 0f;
    }

    public int CreateVoice(SoundClip clip, bool loop)
    {
        if (_disposed || clip is null || clip.Samples.Length == 0) return -1;
        try
        {
            if (!_clips.TryGetValue(clip.Id, out var entry) || !ReferenceEquals(entry.Clip, clip))
            {
                var effect = new SoundEffect(clip.ToBytes(), clip.SampleRate, AudioChannels.Mono);
                _allEffects.Add(effect);
                var replaced = entry;
                entry = new ClipEntry(clip, effect);
                _clips[clip.Id] = entry;
                if (replaced is not null && replaced.Voices == 0) LetGo(replaced);
            }
            var instance = entry.Spare.Count > 0 ? entry.Spare.Pop() : entry.Effect.CreateInstance();
            instance.IsLooped = loop;
            entry.Looped |= loop;
            entry.Voices++;

            int id;
            if (_free.Count > 0) id = _free.Pop();
            else
            {
                if (_count == _voices.Length) Array.Resize(ref _voices, _voices.Length * 2);
                id = _count++;
            }
            _voices[id] = new Voice { Instance = instance, Entry = entry };
            return id;
        }
        catch (Exception e)
        {
            Failed(e);
            return -1;
        }
    }

    private SoundEffectInstance? Get(int voice) => voice >= 0 && voice < _count ? _voices[voice].Instance : null;

    public void Play(int voice)
    {
        var i = Get(voice);
        if (i is null) return;
        try { i.Play(); } catch (Exception e) { Failed(e); }
    }

    public void Stop(int voice)
    {
        var i = Get(voice);
        if (i is null) return;
        try { i.Stop(); } catch (Exception e) { Failed(e); }
    }

    public void Pause(int voice)
    {
        var i = Get(voice);
        if (i is null) return;
        try { if (i.State == SoundState.Playing) i.Pause(); } catch (Exception e) { Failed(e); }
    }

    public void Resume(int voice)
    {
        var i = Get(voice);
        if (i is null) return;
        try { if (i.State == SoundState.Paused) i.Resume(); } catch (Exception e) { Failed(e); }
    }

    public void SetVolume(int voice, float volume)
    {
        var i = Get(voice);
        if (i is null) return;
        try { i.Volume = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f); } catch (Exception e) { Failed(e); }
    }

    public bool IsPlaying(int voice)
    {
        var i = Get(voice);
        if (i is null) return false;
        try { return i.State != SoundState.Stopped; }
        catch (Exception e) { Failed(e); return false; }
    }

    public void ReleaseVoice(int voice)
    {
        if (voice < 0 || voice >= _count) return;
        var v = _voices[voice];
        if (v.Instance is null) return;
        _voices[voice] = default;
        _free.Push(voice);
        try
        {
            v.Instance.Stop();
            var entry = v.Entry;
            bool current = entry is not null && ReferenceEquals(_clips.GetValueOrDefault(entry.Clip.Id), entry);
            if (entry is not null && entry.Spare.Count < SparePerClip && current) entry.Spare.Push(v.Instance);
            else v.Instance.Dispose();
            if (entry is not null && --entry.Voices == 0)
            {
                if (!current) LetGo(entry);
                else if (entry.Looped)
                {
                    if (_idleLoop is { Voices: 0 } older && !ReferenceEquals(older, entry)) LetGo(older);
                    _idleLoop = entry;
                }
            }
        }
        catch (Exception e) { Failed(e); }
    }

    /// <summary>Clips whose sound effect is held (tests).</summary>
    internal int HeldClips => _allEffects.Count;

    /// <summary>Frees a clip no voice plays any more: its spare voices and its effect, the device's copy with it.</summary>
    private void LetGo(ClipEntry entry)
    {
        if (ReferenceEquals(_idleLoop, entry)) _idleLoop = null;
        if (ReferenceEquals(_clips.GetValueOrDefault(entry.Clip.Id), entry)) _clips.Remove(entry.Clip.Id);
        while (entry.Spare.Count > 0) entry.Spare.Pop().Dispose();
        _allEffects.Remove(entry.Effect);
        entry.Effect.Dispose();
    }

    public void Update(float deltaSeconds) { }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            for (int i = 0; i < _count; i++) _voices[i].Instance?.Dispose();
            foreach (var entry in _clips.Values) while (entry.Spare.Count > 0) entry.Spare.Pop().Dispose();
            foreach (var effect in _allEffects) effect.Dispose();
        }
        catch (Exception e) { Failed(e); }
        _clips.Clear();
        _allEffects.Clear();
        _count = 0;
        _free.Clear();
    }

    private static void Failed(Exception e) =>
        Log.Once("audio.device", $"Sound: the audio device refused a call ({e.GetType().Name}: {e.Message}).", LogLevel.Error);
}
