using Kovra.Engine;
using Kovra.Localization;
using Kovra.PlayerDatas;

namespace Kovra.Game.Tests;

/// <summary>
/// A game host with a localisation manager. Language files come from the shipped content, or from a
/// private content folder that a test writes (null text = the file is missing).
/// </summary>
public sealed class I18NTestHost : IDisposable
{
    public readonly GameHost Host;
    public readonly SaveTestStore Store = new();
    public readonly List<string> Errors = new();
    public readonly List<string> Warnings = new();
    public I18N Manager = null!;
    private readonly string? _content;
    private readonly string _data;

    public const string SmallEnglish = """
        <?xml version="1.0" encoding="utf-8"?>
        <resources>
          <string name="HELLO">Hello</string>
          <string name="ONLY_EN">English only</string>
          <string name="LINES">one\ntwo</string>
          <string name="GREET">Hi {0}, you have {1}</string>
          <string name="STRAY">Half {0 a brace</string>
          <string name="EMPTY"></string>
        </resources>
        """;

    public const string SmallVietnamese = """
        <?xml version="1.0" encoding="utf-8"?>
        <resources>
          <string name="HELLO">Xin chào</string>
          <string name="GREET">Chào {0}, bạn có {1}</string>
        </resources>
        """;

    /// <summary>A host on the shipped content.</summary>
    public I18NTestHost() : this(useShipped: true, null, null) { }

    /// <summary>A host whose language files hold exactly these texts.</summary>
    public I18NTestHost(string? english, string? vietnamese) : this(useShipped: false, english, vietnamese) { }

    private I18NTestHost(bool useShipped, string? english, string? vietnamese)
    {
        var root = Path.Combine(Path.GetTempPath(), "kovra-i18n-tests", Guid.NewGuid().ToString("N"));
        _data = Path.Combine(root, "data");
        if (!useShipped)
        {
            _content = Path.Combine(root, "content");
            Directory.CreateDirectory(Path.Combine(_content, "Language"));
            if (english is not null) File.WriteAllText(Path.Combine(_content, "Language", "language_EN.xml"), english);
            if (vietnamese is not null) File.WriteAllText(Path.Combine(_content, "Language", "language_VN.xml"), vietnamese);
        }
        Host = new GameHost(new HostOptions { ContentRoot = _content, DataFolder = _data });
        RecordStorage.Store = Store;
        Log.AddSink((level, m) =>
        {
            lock (Errors)
            {
                if (level == LogLevel.Error) Errors.Add(m);
                else if (level == LogLevel.Warning) Warnings.Add(m);
            }
        }, errorsWhenOff: true);
        Host.World.Build(() => Manager = new GameObject("I18N").AddComponent<I18N>());
    }

    /// <summary>Lets every running parse finish and runs the frame that stores its table.</summary>
    public void Settle()
    {
        Assert.True(Manager.WaitForParses());
        Host.Step();
    }

    /// <summary>Loads the default language the way the start-up chain does.</summary>
    public void LoadDefault(Action? callback = null)
    {
        Manager.LoadData(callback);
        // a default file that cannot be read sends the manager on to the other language's file
        for (int i = 0; i < 3 && !Manager.IsInitComplete; i++) Settle();
        Assert.True(Manager.IsInitComplete);
    }

    /// <summary>Switches language and waits for the switch to land.</summary>
    public void Switch(LanguageCode code)
    {
        Manager.setLanguage(code);
        Settle();
    }

    public bool Logged(string error) { lock (Errors) return Errors.Contains(error); }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(Path.GetDirectoryName(_data)!, true); } catch { }
    }
}

/// <summary>Waits for the shipped texts of a started game.</summary>
internal static class ShippedTexts
{
    /// <summary>
    /// Steps <paramref name="host"/> until the current table holds <paramref name="key"/>. The tables are parsed off
    /// the main thread, so frames alone can outpace the worker on a busy machine; each round waits for the worker
    /// first. (A missing snake-case key reads as its title-cased self, so the key's own presence is asked, without
    /// the logged miss a lookup before the table lands would add to the run's errors.)
    /// </summary>
    public static void WaitFor(GameHost host, string key)
    {
        static bool Loaded(string key) => I18N.Instance is { IsDestroyed: false } m && m.Holds(key);
        for (int i = 0; i < 250 && !Loaded(key); i++)
        {
            I18N.Instance?.WaitForParses();
            host.StepFrames(1);
        }
        Assert.True(Loaded(key), "the texts never loaded: " + key);
    }
}
