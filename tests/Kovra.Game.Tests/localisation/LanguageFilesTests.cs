/*
 * Compares the shipped English and Vietnamese language files with each other and with the keys the
 * game asks for. The data tests read the files straight from the content root through Table, which
 * parses a file once and keeps the result for the other tests. The keys to look for come from
 * LanguageKeys and from a text search of the game's source. Two further tests load the files
 * through a running manager instead, to check the path the game itself takes.
 */
using System.Text.RegularExpressions;
using Kovra.Engine;
using Kovra.Localization;

namespace Kovra.Game.Tests;

/// <summary>Keeps the shipped language files complete and consistent with what the code asks for.</summary>
public class LanguageFilesTests
{
    /// <summary>
    /// Shared by the tests of this class and filled on first use. Table takes the lock on it around
    /// both lookup and parse, so a file is not parsed twice. The tables are handed out uncopied, so
    /// tests must only read them.
    /// </summary>
    private static readonly Dictionary<LanguageCode, Dictionary<string, string>> s_tables = new();

    private static Dictionary<string, string> Table(LanguageCode code)
    {
        lock (s_tables)
        {
            if (s_tables.TryGetValue(code, out var t)) return t;
            var file = Path.Combine(Paths.DefaultContentRoot(), "Language", "language_" + code + ".xml");
            // Parse is called without a skip list, so a single bad entry in a shipped file throws
            // here and fails the tests that need this table.
            return s_tables[code] = LanguageFile.Parse(File.ReadAllText(file));
        }
    }

    public static TheoryData<LanguageCode> Languages => new() { LanguageCode.EN, LanguageCode.VN };

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_key_the_code_uses_has_a_text(LanguageCode code)
    {
        var table = Table(code);
        var missing = new List<string>();
        // A key that is present but blank counts as missing too. The keys are gathered first and
        // reported together, with duplicates removed because one key can be found in several
        // source files.
        foreach (var key in LanguageKeys.All().Concat(KeysWrittenInSource()))
            if (!table.TryGetValue(key, out var text) || string.IsNullOrWhiteSpace(text)) missing.Add(key);
        Assert.True(missing.Count == 0, $"language_{code} lacks: " + string.Join(", ", missing.Distinct()));
    }

    [Fact]
    public void Both_files_hold_the_same_keys_with_the_same_placeholders()
    {
        var en = Table(LanguageCode.EN);
        var vn = Table(LanguageCode.VN);
        // Except works in one direction only, so both are needed. They also guard the loop below,
        // where vn[key] would throw on a key that only English has.
        Assert.Empty(en.Keys.Except(vn.Keys));
        Assert.Empty(vn.Keys.Except(en.Keys));
        foreach (var (key, text) in en)
            Assert.True(Placeholders(text).SetEquals(Placeholders(vn[key])), "placeholders differ for " + key);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_text_is_a_valid_format(LanguageCode code)
    {
        // Five arguments make {0} to {4} valid. A text with {5} or a stray brace makes
        // string.Format throw and fails the test.
        var args = new object[] { "a", "b", "c", "d", "e" };
        foreach (var (key, text) in Table(code))
        {
            var ex = Record.Exception(() => string.Format(text, args));
            Assert.True(ex is null, $"{code} {key} is not a valid format: {text}");
        }
    }

    [Fact]
    public void The_shipped_files_load_through_the_manager_with_Vietnamese_diacritics_intact()
    {
        using var h = new I18NTestHost();
        h.LoadDefault();
        h.Switch(LanguageCode.VN);
        Assert.Equal(LanguageCode.VN, h.Manager.gameLang);
        Assert.Equal("Túi đồ đầy ắp rồi. Dọn bớt một ô rồi thử lại nhé.", LanguageUtils.GetLanguageValue(LanguageDefine.WarningFullInventory));
        Assert.Contains("\n", LanguageUtils.GetLanguageValue(LanguageDefine.WarningNewVersion));
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void The_key_list_holds_105_keys_with_the_two_full_inventory_warnings_crossed()
    {
        Assert.Equal(105, LanguageKeys.Defined().Count());
        // Each constant holds the other's name as its key. Correcting only one side, constant or
        // language file, would swap or lose the texts players see.
        Assert.Equal("WarningFullSlotInventory", LanguageDefine.WarningFullInventory);
        Assert.Equal("WarningFullInventory", LanguageDefine.WarningFullSlotInventory);
    }

    [Fact]
    public void Item_names_come_from_the_language_files_once_a_manager_runs()
    {
        using var h = new I18NTestHost();
        var items = new Kovra.Data.InventoryItemAsset();
        // The asset is given no name here, so the expected names have to come from the language
        // files.
        items.dictItemAssetDict[Kovra.Defines.InventoryItem.Shield] = new Kovra.Data.ItemAsset();
        h.LoadDefault(h.Manager.Init);
        Assert.Equal("Shield charm", items.GetName(Kovra.Defines.InventoryItem.Shield));
        h.Switch(LanguageCode.VN);
        Assert.Equal("Bùa khiên", items.GetName(Kovra.Defines.InventoryItem.Shield));
    }

    /// <summary>
    /// Collects the distinct placeholder numbers, so order and repetition may differ between
    /// languages. The closing brace is not part of the pattern, so "{0:N0}" gives "0" just like
    /// "{0}".
    /// </summary>
    private static HashSet<string> Placeholders(string text) =>
        Regex.Matches(text, @"\{(\d+)").Select(m => m.Groups[1].Value).ToHashSet();

    /// <summary>
    /// Keys spelled out in game code as the first argument of a lookup or a label key; keys built with a format
    /// are left to <see cref="LanguageKeys"/>. Empty when the source tree is not beside the test run.
    /// </summary>
    private static IEnumerable<string> KeysWrittenInSource()
    {
        // Climbs from the test output folder until a folder holds the solution file; dir becomes
        // null once the drive root has been passed.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Kovra.sln"))) dir = dir.Parent;
        if (dir is null) yield break;
        var game = Path.Combine(dir.FullName, "src", "Kovra.Game");
        // The literal must follow the bracket directly and contain no braces. SetKey("HELLO")
        // yields HELLO, while SetKey("STAGE_{0}") and an interpolated string yield nothing. A new
        // lookup method has to be added to this list for its keys to be checked.
        var call = new Regex(@"(?:GetLanguageValue|getValue|SetKey|HasKey|PlayerNotices\.Tell)\(\s*""([^""{}]+)""");
        var keyField = new Regex(@"\bm_key\s*=\s*""([^""{}]+)""");
        foreach (var file in Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories))
        {
            var source = File.ReadAllText(file);
            foreach (Match m in call.Matches(source)) yield return m.Groups[1].Value;
            foreach (Match m in keyField.Matches(source)) yield return m.Groups[1].Value;
        }
    }
}
