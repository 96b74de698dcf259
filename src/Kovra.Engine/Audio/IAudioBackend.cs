namespace Kovra.Engine;

/// <summary>
/// What the sound manager needs from an audio device. Voices are small integer ids the backend hands out;
/// calls on an unknown or released id do nothing. The sound manager calls it from the main thread only.
/// </summary>
public interface IAudioBackend : IDisposable
{
    string Name { get; }
    /// <summary>Makes a voice for the clip (not yet playing); -1 when the device cannot.</summary>
    int CreateVoice(SoundClip clip, bool loop);
    void Play(int voice);
    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    /// <summary>Voice loudness 0..1.</summary>
    void SetVolume(int voice, float volume);
    /// <summary>True until the voice has played to its end or was stopped (a paused voice is still playing).</summary>
    bool IsPlaying(int voice);
    /// <summary>The voice is no longer needed; its id may be handed out again.</summary>
    void ReleaseVoice(int voice);
    /// <summary>Once a frame, with the real time that passed.</summary>
    void Update(float deltaSeconds);
}

/// <summary>
/// Plays nothing, but keeps time like a device would: a one-shot is "playing" for its length, a loop until
/// it is stopped. Used headless, in tests, and whenever no audio device opens.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private struct Voice
    {
        public bool Used, Playing, Paused, Loop;
        public float Remaining;
    }

    private Voice[] _voices = new Voice[16];
    private readonly Stack<int> _free = new(64);
    private int _count;

    public string Name => "silent";

    public int CreateVoice(SoundClip clip, bool loop)
    {
        if (clip is null) return -1;
        int id;
        if (_free.Count > 0) id = _free.Pop();
        else
        {
            if (_count == _voices.Length) Array.Resize(ref _voices, _voices.Length * 2);
            id = _count++;
        }
        _voices[id] = new Voice { Used = true, Loop = loop, Remaining = clip.Duration };
        return id;
    }

    private bool Valid(int v) => v >= 0 && v < _count && _voices[v].Used;

    public void Play(int voice) { if (Valid(voice)) { _voices[voice].Playing = _voices[voice].Remaining > 0; _voices[voice].Paused = false; } }
    public void Stop(int voice) { if (Valid(voice)) _voices[voice].Playing = false; }
    public void Pause(int voice) { if (Valid(voice)) _voices[voice].Paused = true; }
    public void Resume(int voice) { if (Valid(voice)) _voices[voice].Paused = false; }
    public void SetVolume(int voice, float volume) { }
    public bool IsPlaying(int voice) => Valid(voice) && _voices[voice].Playing;

    public void ReleaseVoice(int voice)
    {
        if (!Valid(voice)) return;
        _voices[voice] = default;
        _free.Push(voice);
    }

    public void Update(float deltaSeconds)
    {
        if (!(deltaSeconds > 0)) return;
        for (int i = 0; i < _count; i++)
        {
            ref var v = ref _voices[i];
            if (!v.Used || !v.Playing || v.Paused || v.Loop) continue;
            v.Remaining -= deltaSeconds;
            if (v.Remaining <= 0) v.Playing = false;
        }
    }

    public void Dispose() { }
}
