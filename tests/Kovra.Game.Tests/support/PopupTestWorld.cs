/*
 * Gives tests a working popup canvas in two forms. PopupTestWorld owns a host and points a few
 * popup names at plain templates, so a test can drive fading, instant and call-counting popups
 * through the manager. PopupProbe is made inside a world that a caller is already building, and
 * points every popup name at a recorder. In both, a static constructor registers the templates
 * first, and the instance constructor then writes their paths into the manager's _scrDictionary.
 * Recorders find their probe through the static Current, so requests go to the probe built last.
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

    static PopupTestWorld()
    {
        Register(FadePath, p => p.showingType = PopupShowingType.FadeInOut);
        Register(FadeBarPath, p => { p.showingType = PopupShowingType.FadeInOut; p.enableGoldGemUI = true; });
        Register(InstantPath, p => p.showingType = PopupShowingType.NotFade);
        // Registered by hand because Register attaches a plain BasePopup, while this template
        // needs the counting subclass; its showingType is left at the default.
        Resources.RegisterTemplate(PopupManager.TemplateFolder + CountingPath, go =>
        {
            go.AddComponent<RectTransform>().SetFullScreen();
            go.AddComponent<CountingPopup>();
        });
    }

    public PopupTestWorld()
    {
        // Added before the build, so messages logged while the canvas is being made are kept too.
        Log.AddSink((level, m) => Logs.Add((level, m)));
        Host.World.Build(() =>
        {
            Config = new GameObject("GameConfig").AddComponent<GameConfig>();
            Config.loadContent = false;
            Manager = PopupTemplates.CreatePopupCanvas();
            // Paths here leave out TemplateFolder, which only the registration prepends. Names not
            // listed keep whatever CreatePopupCanvas gave them.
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

    public BasePopup Popup(PopupName name) => Manager.GetPopup(name)!.GetComponent<BasePopup>()!;

    public PopupNotice Notice => Manager.GetPopup(PopupName.Notice)!.GetComponent<PopupNotice>()!;

    /// <summary>
    /// A lazy query over Logs: each enumeration also sees errors logged since the last one.
    /// </summary>
    public IEnumerable<string> Errors => Logs.Where(l => l.level == LogLevel.Error).Select(l => l.message);

    private static void Register(string path, Action<BasePopup> setup) =>
        Resources.RegisterTemplate(PopupManager.TemplateFolder + path, go =>
        {
            go.AddComponent<RectTransform>().SetFullScreen();
            setup(go.AddComponent<BasePopup>());
        });

    public void Dispose() => Host.Dispose();
}

/// <summary>A popup that counts the calls of its hooks.</summary>
public sealed class CountingPopup : BasePopup
{
    public int Inits, Shows, ArgShows, ArrayShows, Closes;
    /// <summary>
    /// Written only by the single-argument overload; an array show leaves it as it was.
    /// </summary>
    public object? LastArg;

    public override void OnInitScreen() { Inits++; base.OnInitScreen(); }
    public override void OnShowScreen() { Shows++; base.OnShowScreen(); }
    public override void OnShowScreen(object arg) { ArgShows++; LastArg = arg; base.OnShowScreen(arg); }
    public override void OnShowScreen(object[] args) { ArrayShows++; base.OnShowScreen(args); }
    public override void OnCloseScreen() { Closes++; base.OnCloseScreen(); }
}

/// <summary>
/// The real popup canvas, with every popup but the toast replaced by a recorder, for tests of features that open
/// popups: <see cref="Shown"/> lists each request in order, <see cref="LastToast"/> the toast on screen.
/// </summary>
public sealed class PopupProbe
{
    private const string RecorderFolder = "Test/Record/";

    public PopupManager Manager { get; }
    public List<(PopupName Name, object? Arg, ParentPopup Parent)> Shown { get; } = new();

    internal static PopupProbe? Current;

    static PopupProbe()
    {
        foreach (var name in Enum.GetValues<PopupName>())
        {
            var popupName = name;
            Resources.RegisterTemplate(PopupManager.TemplateFolder + RecorderFolder + name, go =>
            {
                go.AddComponent<RectTransform>().SetFullScreen();
                var r = go.AddComponent<RecordingPopup>();
                // Record reports this value as the Name, since one recorder class serves all popup
                // names.
                r.currentScreen = popupName;
                r.showingType = PopupShowingType.NotFade;
            });
        }
    }

    /// <summary>Builds the canvas; call inside a world build.</summary>
    public PopupProbe()
    {
        Manager = PopupTemplates.CreatePopupCanvas();
        // For example, Mail maps to "Test/Record/Mail", the path registered above without
        // TemplateFolder.
        foreach (var name in Enum.GetValues<PopupName>()) Manager._scrDictionary[name] = RecorderFolder + name;
        // The templates are registered once, before any probe exists, so they cannot capture one
        // and look it up here instead.
        Current = this;
    }

    /// <summary>The toast's text while it shows, else null.</summary>
    public string? LastToast => Manager.textNotice is { } t && t.gameObject.activeSelf ? t.txt?.text : null;

    public sealed class RecordingPopup : BasePopup
    {
        public override void OnShowScreen() { Record(null); base.OnShowScreen(); }
        public override void OnShowScreen(object arg) { Record(arg); base.OnShowScreen(arg); }
        /// <summary>
        /// The whole array is stored as one Arg, so a test must cast it back to object[].
        /// </summary>
        public override void OnShowScreen(object[] args) { Record(args); base.OnShowScreen(args); }

        private void Record(object? arg)
        {
            var probe = Current;
            if (probe is null) return;
            // The layer is read from the popup's current parent; any parent other than _highParent
            // counts as Default.
            var layer = transform.parent == probe.Manager._highParent ? ParentPopup.Hight : ParentPopup.Default;
            probe.Shown.Add((currentScreen, arg, layer));
        }
    }
}
