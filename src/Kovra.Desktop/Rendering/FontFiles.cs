/*
 * Resolves the file paths of the four font faces by probing a list of folders on disk. The
 * one-argument Locate asks the replaceable Folders delegate for that list and passes it to the
 * main overload, which tries a fixed subfolder first and a recursive walk second. The outcome is
 * all or nothing: an instance with four paths, or null plus the absent names, which MissingMessage
 * turns into text for the user.
 */
namespace Kovra.Desktop.Rendering;

/// <summary>Finds the four DejaVu Sans faces in the usual font folders.</summary>
public sealed class FontFiles
{
    public const string Package = "fonts-dejavu-core";
    /// <summary>
    /// The order is a contract: Locate maps indexes 0 to 3 to Regular, Bold, Italic and BoldItalic.
    /// </summary>
    public static readonly string[] FaceNames = { "DejaVuSans.ttf", "DejaVuSans-Bold.ttf", "DejaVuSans-Oblique.ttf", "DejaVuSans-BoldOblique.ttf" };

    public string Regular { get; private init; } = "";
    public string Bold { get; private init; } = "";
    public string Italic { get; private init; } = "";
    public string BoldItalic { get; private init; } = "";

    /// <summary>Font folders in the order fontconfig usually reads them.</summary>
    public static IEnumerable<string> SearchFolders()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (!string.IsNullOrWhiteSpace(xdg)) yield return Path.Combine(xdg, "fonts");
        if (!string.IsNullOrEmpty(home))
        {
            yield return Path.Combine(home, ".local", "share", "fonts");
            yield return Path.Combine(home, ".fonts");
        }
        // A colon-separated list: "/usr/share:/opt" yields /usr/share/fonts and /opt/fonts.
        // Repeats of the fixed folders below are dropped later by Distinct in Locate.
        var dataDirs = Environment.GetEnvironmentVariable("XDG_DATA_DIRS");
        if (!string.IsNullOrWhiteSpace(dataDirs))
            foreach (var d in dataDirs.Split(':', StringSplitOptions.RemoveEmptyEntries)) yield return Path.Combine(d, "fonts");
        yield return "/usr/share/fonts";
        yield return "/usr/local/share/fonts";
    }

    /// <summary>Finds every face; <paramref name="missing"/> names the ones that could not be found.</summary>
    public static FontFiles? Locate(out List<string> missing) => Locate(Folders(), out missing);

    /// <summary>Where the start-up looks for the faces: <see cref="SearchFolders"/> unless a test points elsewhere.</summary>
    public static Func<IEnumerable<string>> Folders { get; set; } = SearchFolders;

    public static FontFiles? Locate(IEnumerable<string> folders, out List<string> missing)
    {
        var found = new string?[FaceNames.Length];
        // Materialised once because the loops below go through the folders repeatedly, while the
        // source may be a lazy iterator.
        var folderList = folders.Where(Directory.Exists).Distinct().ToList();
        for (int i = 0; i < FaceNames.Length; i++)
        {
            // The Debian package puts them here; look there before walking whole trees.
            foreach (var folder in folderList)
            {
                var direct = Path.Combine(folder, "truetype", "dejavu", FaceNames[i]);
                if (File.Exists(direct)) { found[i] = direct; break; }
            }
            // A direct hit in a late folder therefore beats a nested copy in an earlier one.
            if (found[i] is not null) continue;
            foreach (var folder in folderList)
            {
                found[i] = FindIn(folder, FaceNames[i]);
                if (found[i] is not null) break;
            }
        }
        missing = new List<string>();
        for (int i = 0; i < found.Length; i++) if (found[i] is null) missing.Add(FaceNames[i]);
        // One absent face fails the whole lookup, even if three were found; on success the list is
        // empty, not null.
        if (missing.Count > 0) return null;
        return new FontFiles { Regular = found[0]!, Bold = found[1]!, Italic = found[2]!, BoldItalic = found[3]! };
    }

    public static string MissingMessage(IReadOnlyList<string> missing) =>
        $"Kovra draws its text with DejaVu Sans, but these font files were not found: {string.Join(", ", missing)}. " +
        $"Install the package {Package} (for example: sudo apt-get install {Package}).";

    private static string? FindIn(string folder, string file)
    {
        try
        {
            // Case matters, so "dejavusans.ttf" does not match; unreadable subfolders are skipped
            // without ending the walk.
            var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MatchCasing = MatchCasing.CaseSensitive };
            // Enumeration is lazy, so returning the first match stops the walk there.
            foreach (var f in Directory.EnumerateFiles(folder, file, options)) return f;
        }
        catch (Exception) { /* an unreadable folder is simply not searched */ }
        return null;
    }
}
