/*
 * Drives the sound system through the static Sound calls and checks what it asks of the audio
 * device. FakeAudioBackend records those requests as a list of voices, and the constructor
 * installs it together with a small library of clips and music. A fake sound never ends by itself:
 * a test calls Finish, and the next host step lets the system notice and release the voice.
 * Setting Throw turns the fake into a broken device. Tests of timing and allocation use
 * SilentAudioBackend instead.
 */
using Kovra.Engine;

namespace Kovra.Engine.Tests;

/// <summary>Records what the sound manager asks of a device; a test ends voices by hand.</summary>
internal sealed class FakeAudioBackend : IAudioBackend
{
    public sealed class Voice
    {
        public SoundClip Clip = null!;
        public bool Loop, Playing, Paused, Released, Stopped;
        /// <summary>
        /// Starts at -1, which is no real volume, so a voice whose volume was never set stands out.
        /// </summary>
        public float Volume = -1;
    }

    /// <summary>
    /// Released voices stay in the list, so an id is the index of creation: the first sound of a
    /// test is voice 0, the second is voice 1.
    /// </summary>
    public readonly List<Voice> Voices = new();
    public bool Throw;
    public bool Disposed;
    public string Name => "fake";

    /// <summary>
    /// Calls that take a voice id pass through here, so one flag makes them all fail. An id that
    /// was never given out throws as well, by way of the list index.
    /// </summary>
    private Voice V(int id) { if (Throw) throw new InvalidOperationException("device gone"); return Voices[id]; }

    public int CreateVoice(SoundClip clip, bool loop)
    {
        if (Throw) throw new InvalidOperationException("device gone");
        Voices.Add(new Voice { Clip = clip, Loop = loop });
        return Voices.Count - 1;
    }
    public void Play(int voice) => V(voice).Playing = true;
    /// <summary>
    /// Stopped is set here and not by Finish, which tells a voice that was cut off from one that
    /// played to its end.
    /// </summary>
    public void Stop(int voice) { var v = V(voice); v.Playing = false; v.Stopped = true; }
    public void Pause(int voice) => V(voice).Paused = true;
    public void Resume(int voice) => V(voice).Paused = false;
    public void SetVolume(int voice, float volume) => V(voice).Volume = volume;
    /// <summary>
    /// Stays true for a paused voice, because Pause leaves Playing alone. A handle that reports not
    /// playing while paused must get that from the sound system's own state.
    /// </summary>
    public bool IsPlaying(int voice) => V(voice).Playing;
    public void ReleaseVoice(int voice) => V(voice).Released = true;
    public void Update(float deltaSeconds) { if (Throw) throw new InvalidOperationException("device gone"); }
    public void Dispose() => Disposed = true;

    /// <summary>The voice played to its end.</summary>
    public void Finish(int voice) => Voices[voice].Playing = false;
    /// <summary>
    /// Moves on with each new voice and throws when there is none, so a test that needs an earlier
    /// voice keeps it in a variable before starting another.
    /// </summary>
    public Voice Last => Voices[^1];
}

public class AudioSystemTests : IDisposable
{
    private readonly GameHost _host = new();
    private readonly FakeAudioBackend _fake = new();
    private readonly AudioSystem _audio;
    private readonly List<string> _log = new();

    public AudioSystemTests()
    {
        // Only warnings and errors are kept, so the counts in the tests are counts of complaints.
        Log.AddSink((level, m) => { if (level >= LogLevel.Warning) _log.Add(m); });
        _audio = _host.GetModule<AudioSystem>();
        var lib = new SoundLibrary();
        lib.AddClip("coin", new SoundParams { Sustain = 0.1f, Decay = 0.1f });
        lib.AddClip("wind", new SoundParams { Wave = WaveShape.Noise, Sustain = 0.5f });
        var track = new MusicTrack { Tempo = 120 };
        track.Voices.Add(new MusicVoice { Pattern = "C4 E4 G4 -" });
        lib.AddMusic("zone1", track);
        // Both ids share one track object; what sets them apart for the sound system is the id.
        lib.AddMusic("zone2", track);
        _audio.UseLibrary(lib);
        _audio.UseBackend(_fake);
    }

    public void Dispose()
    {
        // The factory is static, so one left behind would be picked up by hosts that later tests
        // create.
        AudioSystem.BackendFactory = null;
        _host.Dispose();
    }

    [Fact]
    public void OneShotPlaysThroughTheBackend()
    {
        var h = Sound.PlayOneShot("coin", 0.8f);
        Assert.True(h.IsValid);
        Assert.True(h.IsPlaying);
        Assert.Equal("coin", _fake.Last.Clip.Id);
        Assert.False(_fake.Last.Loop);
        Assert.Equal(0.8f, _fake.Last.Volume, 4);
        Assert.True(_fake.Last.Playing);
    }

    [Fact]
    public void SoundAndMusicVolumesApplyToWhatIsPlaying()
    {
        Sound.SoundVolume = 0.5f;
        Sound.PlayOneShot("coin", 0.5f);
        var coin = _fake.Last;
        Sound.PlayMusic("zone1", volume: 0.8f);
        var music = _fake.Last;
        // The sound volume scales the coin, 0.5 * 0.5 = 0.25, and leaves the music at its own 0.8.
        Assert.Equal(0.25f, coin.Volume, 4);
        Assert.Equal(0.8f, music.Volume, 4);

        // Both settings reach voices that are already playing: the coin goes to 0.5 * 1 = 0.5 and
        // the music to 0.8 * 0.25 = 0.2.
        Sound.SoundVolume = 1f;
        Sound.MusicVolume = 0.25f;
        Assert.Equal(0.5f, coin.Volume, 4);
        Assert.Equal(0.2f, music.Volume, 4);

        // Too large a value is clamped to 1, whereas NaN is ignored and the former 0.25 stays.
        Sound.SoundVolume = 7f;
        Sound.MusicVolume = float.NaN;
        Assert.Equal(1f, Sound.SoundVolume);
        Assert.Equal(0.25f, Sound.MusicVolume);
    }

    [Fact]
    public void HandleVolumeIsScaledBySoundVolume()
    {
        Sound.SoundVolume = 0.5f;
        var h = Sound.PlayLoop("wind");
        h.SetVolume(0.4f);
        // The volume set on the handle is multiplied by the sound volume: 0.4 * 0.5 = 0.2.
        Assert.Equal(0.2f, _fake.Last.Volume, 4);
        Assert.True(_fake.Last.Loop);
    }

    [Fact]
    public void PauseAllAndResumeAllLeaveSoundsPausedOnTheirOwn()
    {
        var shot = Sound.PlayOneShot("coin");
        var loop = Sound.PlayLoop("wind");
        Sound.PlayMusic("zone1");
        // Paused by its own handle before PauseAll, so ResumeAll must not wake it. Voice 1 is this
        // loop, since it was created second.
        loop.Pause();
        Sound.PauseAll();
        Assert.All(_fake.Voices, v => Assert.True(v.Paused));
        Assert.False(shot.IsPlaying);
        Assert.True(shot.IsPaused);
        Assert.False(Sound.IsMusicPlaying);

        var later = Sound.PlayOneShot("coin");   // sounds started while paused play
        Assert.True(later.IsPlaying);

        Sound.ResumeAll();
        Assert.True(shot.IsPlaying);
        Assert.True(Sound.IsMusicPlaying);
        Assert.True(loop.IsPaused);
        Assert.True(_fake.Voices[1].Paused);
        loop.Resume();
        Assert.True(loop.IsPlaying);
    }

    [Fact]
    public void FinishedHandleReportsNotPlayingAndIsHarmlessToStop()
    {
        var h = Sound.PlayOneShot("coin");
        _fake.Finish(0);
        // The system learns that a voice has ended during the frame update, so the release shows
        // only after a step.
        _host.Step();
        Assert.True(_fake.Voices[0].Released);
        Assert.False(h.IsPlaying);
        Assert.False(h.IsPaused);

        var next = Sound.PlayOneShot("coin");   // takes the same slot
        // The old handle must not reach the new sound although both used the same slot. Matching
        // the slot alone would stop, pause and mute the wrong sound here.
        h.Stop();
        h.Pause();
        h.SetVolume(0);
        Assert.True(next.IsPlaying);
        Assert.False(_fake.Voices[1].Paused);
        Assert.Equal(1f, _fake.Voices[1].Volume);
        SoundHandle.None.Stop();
        Assert.False(SoundHandle.None.IsPlaying);
    }

    [Fact]
    public void StoppingAHandleFreesItsVoice()
    {
        var h = Sound.PlayLoop("wind");
        h.Stop();
        Assert.True(_fake.Last.Stopped && _fake.Last.Released);
        Assert.False(h.IsPlaying);
        // The voice is given back at once, without waiting for a step.
        Assert.Equal(0, _audio.ActiveVoices);
    }

    [Fact]
    public void MissingIdPlaysNothingAndLogsOnce()
    {
        // Asking three times for the same missing id must log once, so a sound played every frame
        // cannot flood the log.
        for (int i = 0; i < 3; i++)
        {
            var h = Sound.PlayOneShot("nope");
            Assert.False(h.IsValid);
            Assert.False(h.IsPlaying);
            h.Stop();
        }
        Assert.False(Sound.PlayMusic("nope").IsValid);
        Assert.Empty(_fake.Voices);
        Assert.Equal(2, _log.Count);   // one for the clip, one for the music
    }

    [Fact]
    public void OneMusicTrackAtATime()
    {
        var a = Sound.PlayMusic("zone1");
        Assert.True(_fake.Last.Loop);
        Assert.Equal(a, Sound.PlayMusic("zone1"));   // asking again keeps it going
        Assert.Single(_fake.Voices);

        Sound.PauseMusic();
        Assert.False(Sound.IsMusicPlaying);
        // Asking for the paused track resumes it under the same handle instead of starting it
        // over.
        Assert.Equal(a, Sound.PlayMusic("zone1"));
        Assert.True(Sound.IsMusicPlaying);

        var b = Sound.PlayMusic("zone2");
        Assert.NotEqual(a, b);
        // Voice 0 is the first track, which has to be released when another one takes over.
        Assert.True(_fake.Voices[0].Released);
        Assert.Equal("zone2", Sound.CurrentMusic);

        Sound.StopMusic();
        Assert.Null(Sound.CurrentMusic);
        Assert.False(b.IsPlaying);
    }

    [Fact]
    public void MusicThatPlaysOnceEnds()
    {
        Sound.PlayMusic("zone1", loop: false);
        Assert.False(_fake.Last.Loop);
        _fake.Finish(0);
        _host.Step();
        Assert.Null(Sound.CurrentMusic);
    }

    [Fact]
    public void StopAllSoundsKeepsTheMusicAndStopAllStopsEverything()
    {
        Sound.PlayMusic("zone1");
        var shot = Sound.PlayOneShot("coin");
        var loop = Sound.PlayLoop("wind");
        Sound.StopAllSounds();
        Assert.False(shot.IsPlaying || loop.IsPlaying);
        Assert.True(Sound.IsMusicPlaying);
        Sound.StopAll();
        Assert.False(Sound.IsMusicPlaying);
        Assert.Equal(0, _audio.ActiveVoices);
    }

    [Fact]
    public void FullPoolMakesRoomFromTheOldestOneShotButNeverALoop()
    {
        var loop = Sound.PlayLoop("wind");
        var first = Sound.PlayOneShot("coin");
        // Counts from 2 because the loop and the first one-shot already hold two voices, which
        // fills the pool exactly.
        for (int i = 2; i < AudioSystem.MaxVoices; i++) Sound.PlayOneShot("coin");
        Assert.Equal(AudioSystem.MaxVoices, _audio.ActiveVoices);
        var extra = Sound.PlayOneShot("coin");
        Assert.True(extra.IsPlaying);
        Assert.False(first.IsPlaying);
        Assert.True(loop.IsPlaying);
        // Voice 1 is the first one-shot. Voice 0 is older, but it is the loop and must survive.
        Assert.True(_fake.Voices[1].Released);
    }

    [Fact]
    public void FailingBackendNeverBreaksTheGame()
    {
        var h = Sound.PlayOneShot("coin");
        // From here on each device call throws, including the update inside the host steps, and
        // none of it may reach the caller.
        _fake.Throw = true;
        Assert.False(Sound.PlayOneShot("coin").IsValid);
        Sound.SoundVolume = 0.3f;
        Sound.PauseAll();
        Sound.ResumeAll();
        _host.StepFrames(3);
        Assert.False(h.IsPlaying);
        Sound.StopAll();
        // One message stands for all the failures above, so a dead device does not log on every
        // frame.
        Assert.Single(_log);
    }

    [Fact]
    public void FailingBackendFactoryFallsBackToSilence()
    {
        // Set before the host is built, so that this host's audio system makes use of it. The
        // exception is the one .NET throws when a native library is missing.
        AudioSystem.BackendFactory = () => throw new DllNotFoundException("openal");
        using var host = new GameHost();
        var log = new List<string>();
        Log.AddSink((_, m) => log.Add(m));
        var audio = host.GetModule<AudioSystem>();
        Assert.IsType<SilentAudioBackend>(audio.Backend);
        Assert.Single(log);
    }

    [Fact]
    public void SilentBackendKeepsTimeAndPauses()
    {
        // Passing null selects the silent backend, and the one it replaces is disposed.
        _audio.UseBackend(null);
        Assert.IsType<SilentAudioBackend>(_audio.Backend);
        Assert.True(_fake.Disposed);
        var h = Sound.PlayOneShot("coin");   // 0.205 s long
        var loop = Sound.PlayLoop("coin");
        _host.StepSeconds(0.1f);
        Assert.True(h.IsPlaying);
        h.Pause();
        // The paused second must not count: 0.1 s before it and 0.2 s after it make 0.3 s, which
        // is past the clip's 0.205 s, while the loop keeps going.
        _host.StepSeconds(1f);
        Assert.True(h.IsPaused);
        h.Resume();
        _host.StepSeconds(0.2f);
        Assert.False(h.IsPlaying);
        Assert.True(loop.IsPlaying);
    }

    [Fact]
    public void ShutdownDisposesTheBackend()
    {
        Sound.PlayLoop("wind");
        // Dispose of the test class disposes the host once more, so a second call has to be
        // harmless.
        _host.Dispose();
        Assert.True(_fake.Disposed);
        Assert.True(_fake.Last.Released);
        Assert.False(Sound.PlayOneShot("coin").IsValid);   // no host: harmless
    }

    [Fact]
    public void PlayingAndStoppingDoesNotAllocate()
    {
        _audio.UseBackend(new SilentAudioBackend());
        // The warm-up also uses up the one-time warning for the missing id, whose message would
        // otherwise count as an allocation.
        for (int i = 0; i < 100; i++) { var w = Sound.PlayOneShot("coin"); _ = w.IsPlaying; w.Stop(); Sound.PlayOneShot("nope"); }
        Assert.Equal(0, AllocationProbe.Steady(() =>
        {
            for (int i = 0; i < 1000; i++)
            {
                var h = Sound.PlayOneShot("coin", 0.5f);
                _ = h.IsPlaying;
                Sound.SoundVolume = 0.9f;
                h.Stop();
                Sound.PlayOneShot("nope");
            }
        }));
    }

    [Fact]
    public void FrameUpdateWithSoundsPlayingDoesNotAllocate()
    {
        _audio.UseBackend(new SilentAudioBackend());
        for (int i = 0; i < 10; i++) Sound.PlayLoop("wind");
        Sound.PlayOneShot("coin");
        _host.StepFrames(2);
        // A hundred updates of 0.02 s make 2 s, long enough for the coin to end inside the
        // measured run, so freeing a voice must not allocate either.
        Assert.Equal(0, AllocationProbe.Steady(() => { for (int i = 0; i < 100; i++) _audio.OnAdvance(0.02f, 0.02f); }));
        Assert.Equal(10, _audio.ActiveVoices);   // the one-shot has ended, the loops go on
    }
}
