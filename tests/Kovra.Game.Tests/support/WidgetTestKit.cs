using Kovra.Base;
using Kovra.Engine;
using Kovra.Localization;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

/// <summary>
/// A host with a 1920×1080 window (window pixels = reference units), a canvas, the sound table with a recording
/// audio device, a log recorder and pointer helpers, for the widget tests.
/// </summary>
public sealed class WidgetTestKit : IDisposable
{
    public GameHost Host { get; }
    public Canvas Canvas { get; }
    public RecordingAudio Audio { get; } = new();
    public List<(LogLevel level, string message)> Logs { get; } = new();
    private readonly Action<LogLevel, string> _sink;

    public WidgetTestKit(bool sound = true)
    {
        Host = new GameHost(new HostOptions { ScreenWidth = 1920, ScreenHeight = 1080 });
        _sink = (level, m) => Logs.Add((level, m));
        Log.AddSink(_sink);
        Host.GetModule<AudioSystem>().UseBackend(Audio);
        if (sound) new GameObject("Sound").AddComponent<SoundPalette>();
        Canvas = UIFactory.Canvas("Canvas");
    }

    /// <summary>Loads the shipped language files and switches to <paramref name="code"/>.</summary>
    public void LoadLanguage(LanguageCode code = LanguageCode.EN)
    {
        var manager = new GameObject("I18N").AddComponent<I18N>();
        manager.LoadData(null);
        Assert.True(manager.WaitForParses());
        Host.Step();
        if (code == LanguageCode.EN) return;
        manager.setLanguage(code);
        Assert.True(manager.WaitForParses());
        Host.Step();
    }

    public IEnumerable<string> Errors => Logs.Where(l => l.level == LogLevel.Error).Select(l => l.message);

    /// <summary>How many button clicks have been played.</summary>
    public int Clicks => Audio.Played.Count(id => id == SoundPalette.Instance!.GetAudioClip(AudioClipType.ButtonClick));

    /// <summary>Builds objects so that their fields are set before they wake.</summary>
    public T Build<T>(Func<T> make) where T : class
    {
        T? made = null;
        Host.World.Build(() => made = make());
        return made!;
    }

    /// <summary>An element of a size centred at a reference point, under a parent (the canvas by default).</summary>
    public RectTransform Box(string name, Vector2 center, Vector2 size, Component? parent = null)
    {
        var img = UIFactory.Image(parent ?? Canvas, name, size, Color.White);
        img.rectTransform.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), center, size);
        return img.rectTransform;
    }

    public void Pause() => Time.timeScale = 0f;

    private Vector2 Window(Vector2 reference) => Host.GetModule<UIModule>().ReferenceToWindow(reference);
    public void Move(Vector2 reference) { Host.Input.MovePointer(Window(reference)); Host.Step(); }
    public void Down(Vector2 reference) { Host.Input.SetPointer(true, Window(reference)); Host.Step(); }
    public void Up(Vector2 reference) { Host.Input.SetPointer(false, Window(reference)); Host.Step(); }
    public void Tap(Vector2 reference) { Down(reference); Up(reference); }

    public void Dispose()
    {
        Log.RemoveSink(_sink);
        Host.Dispose();
    }
}

/// <summary>An audio device that plays nothing and remembers which clips were started.</summary>
public sealed class RecordingAudio : IAudioBackend
{
    private readonly SilentAudioBackend _inner = new();
    public List<string> Played { get; } = new();
    /// <summary>The last volume set on a voice of each clip.</summary>
    public Dictionary<string, float> Volumes { get; } = new();
    private readonly Dictionary<int, string> _clipOf = new();
    public string Name => "recording";
    public int CreateVoice(SoundClip clip, bool loop)
    {
        if (clip is not null) Played.Add(clip.Id);
        int voice = _inner.CreateVoice(clip!, loop);
        if (clip is not null) _clipOf[voice] = clip.Id;
        return voice;
    }
    public void Play(int voice) => _inner.Play(voice);
    public void Stop(int voice) => _inner.Stop(voice);
    public void Pause(int voice) => _inner.Pause(voice);
    public void Resume(int voice) => _inner.Resume(voice);
    public void SetVolume(int voice, float volume)
    {
        if (_clipOf.TryGetValue(voice, out var id)) Volumes[id] = volume;
        _inner.SetVolume(voice, volume);
    }
    public bool IsPlaying(int voice) => _inner.IsPlaying(voice);
    public void ReleaseVoice(int voice) => _inner.ReleaseVoice(voice);
    public void Update(float deltaSeconds) => _inner.Update(deltaSeconds);
    public void Dispose() => _inner.Dispose();
}
