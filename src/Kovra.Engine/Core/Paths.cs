namespace Kovra.Engine;

/// <summary>Where content and player data live on this machine.</summary>
public static class Paths
{
    /// <summary>The "content" folder next to the executable, else the repository's content folder when run from a build tree.</summary>
    public static string DefaultContentRoot()
    {
        var here = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(here)) return here;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, "Kovra.sln"))) return candidate;
        }
        return here;
    }

    /// <summary>$XDG_DATA_HOME/kovra, else ~/.local/share/kovra.</summary>
    public static string DefaultDataFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "kovra");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "kovra");
    }
}
