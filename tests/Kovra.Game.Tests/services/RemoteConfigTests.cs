/*
 * Checks how remote settings are resolved from three sources: the JSON file in the data folder,
 * the built-in defaults and the default passed by the caller. Before activation the built-in
 * defaults are not used; after it, a usable file value wins over them. Fetch is the shared path:
 * it writes the file if there is one, activates and steps two frames. Tests pass a caller's
 * default that differs from the built-in value wherever they need to tell which of the two
 * answered.
 */
using Kovra.Analytics;
using Kovra.Engine;
using Key = Kovra.Analytics.FirebaseManager.RemoteConfigKey;

namespace Kovra.Game.Tests;

public class RemoteConfigTests
{
    private static void Fetch(SaveHost h, string? file)
    {
        // Null means that no file is written, so activation has only the built-in defaults to work
        // with.
        if (file is not null)
        {
            Directory.CreateDirectory(h.Host.DataFolder);
            File.WriteAllText(Path.Combine(h.Host.DataFolder, FirebaseManager.FileName), file);
        }
        FirebaseManager.FetchAndActivateAsync().Wait();
        h.Host.StepFrames(2);
        // Checked here for every caller, so activation must succeed even when the file is
        // malformed.
        Assert.True(FirebaseManager.IsRemoteConfigAvailable);
    }

    [Fact]
    public void Before_activation_every_getter_answers_the_callers_default_and_strings_are_empty()
    {
        using var h = new SaveHost();
        Assert.False(FirebaseManager.IsRemoteConfigAvailable);
        Assert.Equal(45, FirebaseManager.GetIntConfig(Key.total_ads_in_day, 45));
        // The built-in value for number_live is 3, so getting 7 back shows that the built-in
        // defaults are not yet in use.
        Assert.Equal(7, FirebaseManager.GetIntConfig(Key.number_live, 7));
        Assert.False(FirebaseManager.GetBoolConfig(Key.show_interstitial_ads, false));
        // Strings differ from numbers here: the caller's "x" is ignored.
        Assert.Equal("", FirebaseManager.GetStringConfig(Key.latest_version, "x"));
    }

    [Fact]
    public void Without_a_file_the_built_in_defaults_are_active_and_the_version_reaches_the_preferences()
    {
        using var h = new SaveHost();
        Fetch(h, null);
        Assert.Equal(3, FirebaseManager.GetIntConfig(Key.number_live, 0));
        Assert.Equal(60, FirebaseManager.GetIntConfig(Key.time_between_inter_ads, 0));
        Assert.Equal("z1map1", FirebaseManager.GetStringConfig(Key.ads_inter_unlock_at_map));
        Assert.Equal("1.5.0", Prefs.GetString(FirebaseManager.LatestVersionPref));
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void File_values_override_the_defaults_and_zero_reads_as_the_callers_default()
    {
        using var h = new SaveHost();
        // Zero and null part ways: a zero for time_between_inter_ads makes the getter answer the
        // caller's default, while a null for number_live leaves the built-in 3 in force.
        Fetch(h, """{"total_ads_in_day": 10, "time_between_inter_ads": 0, "show_interstitial_ads": true, "latest_version": "2.0.1", "number_live": null}""");
        Assert.Equal(10, FirebaseManager.GetIntConfig(Key.total_ads_in_day, 45));
        Assert.Equal(60, FirebaseManager.GetIntConfig(Key.time_between_inter_ads, 60));
        Assert.True(FirebaseManager.GetBoolConfig(Key.show_interstitial_ads, false));
        Assert.Equal(3, FirebaseManager.GetIntConfig(Key.number_live, 0));
        Assert.Equal("2.0.1", Prefs.GetString(FirebaseManager.LatestVersionPref));
    }

    /// <summary>
    /// The first text is cut off, the second is valid JSON but an array instead of an object, and
    /// the third is not JSON.
    /// </summary>
    [Theory]
    [InlineData("{ \"total_ads_in_day\": 10, ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("not json at all")]
    public void A_malformed_file_is_logged_and_the_defaults_stay(string file)
    {
        using var h = new SaveHost();
        Fetch(h, file);
        Assert.Contains(h.Errors, e => e.Contains(FirebaseManager.FileName));
        Assert.Equal(45, FirebaseManager.GetIntConfig(Key.total_ads_in_day, 99));
        Assert.Equal("1.5.0", FirebaseManager.GetStringConfig(Key.latest_version));
    }

    [Fact]
    public void A_value_of_the_wrong_kind_is_logged_and_answers_the_callers_default()
    {
        using var h = new SaveHost();
        // The file parses as an object, so only the two values are refused, each when its kind
        // does not fit the getter.
        Fetch(h, """{"total_ads_in_day": "many", "show_interstitial_ads": {"a": 1}}""");
        Assert.Equal(45, FirebaseManager.GetIntConfig(Key.total_ads_in_day, 45));
        Assert.False(FirebaseManager.GetBoolConfig(Key.show_interstitial_ads, false));
        Assert.NotEmpty(h.Errors);
    }

    /// <summary>
    /// The rows cover negatives, a zero, a fraction, numbers too big for 32 bits, and 100000, which
    /// fits an int but lies outside the setting's range.
    /// </summary>
    [Theory]
    [InlineData("number_live", "-5", 3)]
    [InlineData("number_live", "99999999999", 3)]
    [InlineData("number_live", "0", 3)]
    [InlineData("time_between_inter_ads", "-60", 60)]
    [InlineData("total_ads_in_day", "2.5", 45)]
    [InlineData("total_ads_upgrade", "1000000000000", 30)]
    [InlineData("level_begin_show_inter", "100000", 4)]
    public void A_whole_number_outside_its_range_is_logged_and_the_shipped_default_is_kept(string key, string value, int kept)
    {
        using var h = new SaveHost();
        // The two extra keys begin with the names of real settings. They must not be mistaken for
        // them: number_live has to stay 3, not become 2, and total_ads_upgrade 30, not 1.
        Fetch(h, "{\"" + key + "\": " + value + ", \"total_ads_upgrade_unrelated\": 1, \"number_live_ok\": 2}");
        Assert.Equal(kept, FirebaseManager.GetIntConfig(Enum.Parse<Key>(key), -1));
        // One message must name the file, the key and the rejected value, so that the bad entry
        // can be found from the log.
        Assert.Contains(h.Errors, e => e.Contains(FirebaseManager.FileName) && e.Contains(key) && e.Contains(value));
    }

    [Theory]
    [InlineData("number_live", 1)]
    [InlineData("number_live", 99)]
    [InlineData("time_between_inter_ads", 3600)]
    [InlineData("total_ads_in_day", 1000)]
    public void A_value_inside_its_range_is_taken_as_it_is(string key, int value)
    {
        using var h = new SaveHost();
        Fetch(h, "{\"" + key + "\": " + value + "}");
        // The caller's default of -1 matches none of the rows, so a value that was dropped would
        // show.
        Assert.Equal(value, FirebaseManager.GetIntConfig(Enum.Parse<Key>(key), -1));
        Assert.Empty(h.Errors);
    }
}
