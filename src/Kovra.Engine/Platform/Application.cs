using System.Globalization;

namespace Kovra.Engine;

/// <summary>
/// The running application: version and identity, the data folder, focus and pause, quitting, opening web
/// pages. The desktop wires the platform side (the URL opener, listening for <see cref="quitRequested"/>,
/// calling <see cref="SetFocus"/> when the window gains or loses focus).
/// </summary>
public static class Application
{
    public const string MinimumVersion = "1.5.0";

    private static ApplicationState S => GameHost.Current.GetModule<ApplicationState>();

    /// <summary>The numeric a.b.c version from the host options (never below <see cref="MinimumVersion"/>).</summary>
    public static string version => S.Version;

    public static string identifier => GameHost.Current.Options.Identifier;

    /// <summary>Where saves, preferences and logs go.</summary>
    public static string persistentDataPath => GameHost.Current.DataFolder;

    /// <summary>The authored content folder.</summary>
    public static string contentPath => GameHost.Current.ContentRoot;

    public static bool isPlaying => GameHost.HasCurrent;
    public static bool isQuitting => GameHost.Current.IsQuitting;
    public static bool isFocused => GameHost.Current.IsFocused;

    /// <summary>Stored for the desktop loop to read; -1 means "the host's default".</summary>
    public static int targetFrameRate { get => S.TargetFrameRate; set => S.TargetFrameRate = value; }

    /// <summary>Raised after focus changes (true = focused); behaviours also get focus and pause callbacks.</summary>
    public static event Action<bool> focusChanged { add => S.FocusChanged += value; remove => S.FocusChanged -= value; }

    /// <summary>Raised once when the game asks to quit; the desktop closes its window.</summary>
    public static event Action quitRequested { add => S.QuitRequested += value; remove => S.QuitRequested -= value; }

    /// <summary>
    /// Opens a web page through the platform's opener. Only https addresses are passed on; without an opener
    /// (tests, headless runs) the request is only logged. Returns true when the address was accepted and the opener did
    /// not fail.
    /// </summary>
    public static bool OpenURL(string url) => S.OpenUrl(url);

    /// <summary>Installs the platform's page opener (null: log only).</summary>
    public static void SetUrlOpener(Action<string>? opener) => S.UrlOpener = opener;

    /// <summary>Focus lost pauses (OnApplicationPause(true)), focus regained resumes.</summary>
    public static void SetFocus(bool focused) => S.SetFocus(focused);

    /// <summary>Quits: behaviours get OnApplicationQuit, then <see cref="quitRequested"/> is raised. Repeats do nothing.</summary>
    public static void Quit() => S.Quit();

    /// <summary>Parses "a.b.c" (a "v" prefix and a suffix after '-' or '+' are ignored); null when it is not one.</summary>
    public static Version? ParseVersion(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var t = text.Trim();
        if (t.StartsWith('v') || t.StartsWith('V')) t = t[1..];
        int cut = t.IndexOfAny(new[] { '-', '+', ' ' });
        if (cut >= 0) t = t[..cut];
        var parts = t.Split('.');
        if (parts.Length is < 2 or > 3) return null;
        var n = new int[3];
        for (int i = 0; i < parts.Length; i++)
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out n[i])) return null;
        return new Version(n[0], n[1], n[2]);
    }
}

/// <summary>Application state of one host.</summary>
public sealed class ApplicationState : HostModule
{
    private string? _version;

    public int TargetFrameRate { get; set; } = -1;
    public Action<string>? UrlOpener { get; set; }
    public event Action<bool>? FocusChanged;
    public event Action? QuitRequested;

    /// <summary>Pages opened (or attempted without an opener), newest last.</summary>
    public List<string> OpenedUrls { get; } = new();

    public string Version => _version ??= ResolveVersion(Host.Options.Version);

    internal static string ResolveVersion(string? configured)
    {
        var min = Application.ParseVersion(Application.MinimumVersion)!;
        var v = Application.ParseVersion(configured);
        if (v is null)
        {
            Log.Warning($"Version '{configured}' is not a.b.c; using {Application.MinimumVersion}.");
            return Application.MinimumVersion;
        }
        if (v < min)
        {
            Log.Warning($"Version {v} is below {Application.MinimumVersion}; using {Application.MinimumVersion}.");
            return Application.MinimumVersion;
        }
        return $"{v.Major}.{v.Minor}.{v.Build}";
    }

    internal bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            Log.Warning($"Refused to open '{url}': only https addresses are opened.");
            return false;
        }
        OpenedUrls.Add(uri.AbsoluteUri);
        var opener = UrlOpener;
        if (opener is null) { Log.Info($"Would open {uri.AbsoluteUri}"); return true; }
        try { opener(uri.AbsoluteUri); }
        catch (Exception e)
        {
            Log.Error($"Could not open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
        return true;
    }

    internal void SetFocus(bool focused)
    {
        if (Host.IsFocused == focused) return;
        Host.SetFocus(focused);
        var handlers = FocusChanged;
        if (handlers is null) return;
        foreach (Action<bool> h in handlers.GetInvocationList())
        {
            try { h(focused); } catch (Exception e) { Log.Exception(e, null); }
        }
    }

    internal void Quit()
    {
        if (Host.IsQuitting) return;
        Host.Quit();
        var handlers = QuitRequested;
        if (handlers is null) return;
        foreach (Action h in handlers.GetInvocationList())
        {
            try { h(); } catch (Exception e) { Log.Exception(e, null); }
        }
    }
}
