/*
 * Sets up a host with a GameConfig and a popup canvas whose name table points to small test
 * templates. The static constructor registers the templates, and each instance then builds its own
 * objects and maps popup names to template paths. A popup name thus leads through _scrDictionary
 * to a path, and from there to the callback that puts the popup together. Tests read the outcome
 * through Popup, Notice, Paused and Errors.
 */
using Kovra.Defines;
using Kovra.Engine;

namespace Kovra.Game.Tests;

/// <summary>A host with a pause switch, the popup canvas and a few plain test popups registered as templates.</summary>
public sealed class PopupTestWorld : IDisposable
{
    public const string FadePath = "Test/FadePopup";
    public const string FadeBarPath = "Test/FadeBarPopup";
    public const string InstantPath = "Test/InstantPopup";
    public const string CountingPath = "Test/CountingPopup";

    public GameHost Host { get; } = new();
    public PopupManager Manager { get; private set; } = null!;
    public GameConfig Config { get; private set; } = null!;
    public List<(LogLevel level, string message)> Logs { get; } = new();

    /// <summary>
    /// Runs once per process, ahead of the first instance, so all worlds share these registrations;
    /// a template must not capture anything that belongs to one host.
    /// </summary>
    static PopupTestWorld()
    {
        Register(FadePath, p => p.showingType = PopupShowingType.FadeInOut);
        Register(FadeBarPath, p => { p.showingType = PopupShowingType.FadeInOut; p.enableGoldGemUI = true; });
        Register(InstantPath, p => p.showingType = PopupShowingType.NotFade);
        Resources.RegisterTemplate(PopupManager.TemplateFolder + CountingPath, go =>
        {
            go.AddComponent<RectTransform>().SetFullScreen();
            go.AddComponent<CountingPopup>();
        });
    }

    public PopupTestWorld()
    {
        // Hooked up before the world is built, so errors logged during the build show up in Errors
        // too.
        Log.AddSink((level, m) => Logs.Add((level, m)));
        Host.World.Build(() =>
        {
            Config = new GameObject("GameConfig").AddComponent<GameConfig>();
            Config.loadContent = false;
            Manager = PopupTemplates.CreatePopupCanvas();
            // The table takes the bare path, while registration puts TemplateFolder in front of
            // it. Inventory and Menu share one template, as do Setting and Garden, so a test can
            // work with two popups of the same kind under different names.
            Manager._scrDictionary[PopupName.Inventory] = FadePath;
            Manager._scrDictionary[PopupName.Menu] = FadePath;
            Manager._scrDictionary[PopupName.Setting] = FadeBarPath;
            Manager._scrDictionary[PopupName.Garden] = FadeBarPath;
            Manager._scrDictionary[PopupName.Mail] = InstantPath;
            Manager._scrDictionary[PopupName.Dialog] = CountingPath;
        });
        Host.Step();
    }

    public bool Paused => Time.timeScale == 0f;

    /// <summary>
    /// The null-forgiving marks check nothing: if the manager has no popup under this name, the
    /// call fails with a NullReferenceException.
    /// </summary>
    public BasePopup Popup(PopupName name) => Manager.GetPopup(name)!.GetComponent<BasePopup>()!;

    public PopupNotice Notice => Manager.GetPopup(PopupName.Notice)!.GetComponent<PopupNotice>()!;

    /// <summary>
    /// Evaluated afresh each time it is enumerated, so a sequence kept from earlier also yields
    /// errors logged since.
    /// </summary>
    public IEnumerable<string> Errors => Logs.Where(l => l.level == LogLevel.Error).Select(l => l.message);

    private static void Register(string path, Action<BasePopup> setup) =>
        Resources.RegisterTemplate(PopupManager.TemplateFolder + path, go =>
        {
            go.AddComponent<RectTransform>().SetFullScreen();
            // The setup gets the component after it has been added, so it overrides the field
            // values BasePopup starts with.
            setup(go.AddComponent<BasePopup>());
        });

    public void Dispose() => Host.Dispose();
}

/// <summary>A popup that counts the calls of its hooks.</summary>
public sealed class CountingPopup : BasePopup
{
    /// <summary>
    /// Each hook raises its counter before calling the base, so a call counts even if the base
    /// throws. The three show overloads are counted apart, which tells how the popup was opened.
    /// </summary>
    public int Inits, Shows, ArgShows, ArrayShows, Closes;
    /// <summary>
    /// Written by the single-argument overload alone; an array passed to the other overload is
    /// counted but not kept.
    /// </summary>
    public object? LastArg;

    public override void OnInitScreen() { Inits++; base.OnInitScreen(); }
    public override void OnShowScreen() { Shows++; base.OnShowScreen(); }
    public override void OnShowScreen(object arg) { ArgShows++; LastArg = arg; base.OnShowScreen(arg); }
    public override void OnShowScreen(object[] args) { ArrayShows++; base.OnShowScreen(args); }
    public override void OnCloseScreen() { Closes++; base.OnCloseScreen(); }
}
