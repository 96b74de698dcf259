/*
 * Checks the Prefs key store and its file, prefs.json, in a temporary folder. A test that wants to
 * see what reached the disk assigns a new host to _host, after which the static Prefs calls work
 * from the file and no longer from the values held before. Values get to the file through Save or
 * Application.Quit, not by tearing a host down.
 */
using Kovra.Engine;

namespace Kovra.Engine.Tests;

public sealed class PrefsTests : IDisposable
{
    private readonly TempFolder _data = new();
    private GameHost _host;

    public PrefsTests() { _host = NewHost(); }

    private GameHost NewHost() => new(new HostOptions { DataFolder = _data.Path, ContentRoot = _data.Path });

    public void Dispose()
    {
        _host.Dispose();
        // The clock source is static, so a pinned time would otherwise leak into later tests.
        WallClock.SetSource(null);
        _data.Dispose();
    }

    private string PrefsFile => _data.Combine("prefs.json");

    [Fact]
    public void Every_type_survives_a_new_host_on_the_same_folder()
    {
        // Quotes and letters beyond ASCII would be damaged by faulty escaping or encoding.
        Prefs.SetString("language", "Tiếng Việt \"quoted\"");
        Prefs.SetInt("coins", -42);
        Prefs.SetInt("big", int.MaxValue);
        // Floats are compared exactly below, so their written form must keep enough digits to read
        // back as the same value.
        Prefs.SetFloat("volume", 0.1f);
        Prefs.SetFloat("tiny", 1e-30f);
        Assert.True(Prefs.Save());

        _host = NewHost();

        Assert.Equal("Tiếng Việt \"quoted\"", Prefs.GetString("language"));
        Assert.Equal(-42, Prefs.GetInt("coins"));
        Assert.Equal(int.MaxValue, Prefs.GetInt("big"));
        Assert.Equal(0.1f, Prefs.GetFloat("volume"));
        Assert.Equal(1e-30f, Prefs.GetFloat("tiny"));
        Assert.True(Prefs.HasKey("coins"));
    }

    [Fact]
    public void Missing_keys_and_other_types_give_the_default()
    {
        Prefs.SetInt("n", 3);
        // Values are not converted between types: the whole number 3 read as a string or a float
        // gives the caller's default.
        Assert.Equal("dflt", Prefs.GetString("n", "dflt"));
        Assert.Equal(2.5f, Prefs.GetFloat("n", 2.5f));
        Assert.Equal(7, Prefs.GetInt("absent", 7));

        Prefs.SetString("n", "three");     // a key holds one type at a time
        Assert.Equal(0, Prefs.GetInt("n"));
        Assert.Equal("three", Prefs.GetString("n"));
    }

    [Fact]
    public void Deleted_keys_stay_deleted_after_saving()
    {
        Prefs.SetInt("a", 1);
        Prefs.SetFloat("b", 2f);
        Prefs.Save();
        Prefs.DeleteKey("a");
        Assert.False(Prefs.HasKey("a"));
        // The first save put the key in the file, so only a second one can take it out.
        Prefs.Save();

        _host = NewHost();
        Assert.False(Prefs.HasKey("a"));
        Assert.True(Prefs.HasKey("b"));
        Prefs.DeleteAll();
        Assert.False(Prefs.HasKey("b"));
    }

    [Fact]
    public void Unsaved_changes_are_written_only_when_the_game_quits()
    {
        Prefs.SetInt("a", 1);
        _host = NewHost();                       // torn down without quitting
        Assert.False(File.Exists(PrefsFile));

        Prefs.SetInt("a", 2);
        // Quitting writes the pending value without a call to Save.
        Application.Quit();
        _host = NewHost();
        Assert.Equal(2, Prefs.GetInt("a"));
    }

    /// <summary>
    /// Covers broken syntax, an empty file, a wrong root, and values or sections of the wrong kind.
    /// One bad entry is enough for the whole file to be set aside.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("")]
    [InlineData("[1,2]")]
    [InlineData("{\"ints\":{\"a\":\"one\"}}")]
    [InlineData("{\"ints\":{\"a\":1.5}}")]
    [InlineData("{\"strings\":[]}")]
    public void A_corrupt_file_is_kept_aside_and_the_store_starts_empty(string content)
    {
        // Pinning the clock makes the time stamp in the kept file's name predictable.
        WallClock.SetSource(() => new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc));
        File.WriteAllText(PrefsFile, content);
        _host = NewHost();
        var log = new LogRecorder();

        Assert.False(Prefs.HasKey("a"));
        Assert.Equal(5, Prefs.GetInt("a", 5));

        var kept = _data.Combine("prefs.json.corrupt-20260304T050607000Z");
        Assert.True(File.Exists(kept));
        Assert.Equal(content, File.ReadAllText(kept));
        // The file is moved, not copied, which leaves the name free for the save below.
        Assert.False(File.Exists(PrefsFile));
        Assert.True(log.Count("unreadable") >= 1);

        Prefs.SetInt("a", 9);
        Assert.True(Prefs.Save());
        _host = NewHost();
        Assert.Equal(9, Prefs.GetInt("a"));
    }

    [Fact]
    public void Sections_from_a_later_version_are_ignored()
    {
        File.WriteAllText(PrefsFile, "{\"ints\":{\"a\":4},\"colours\":{\"x\":\"red\"}}");
        _host = NewHost();
        Assert.Equal(4, Prefs.GetInt("a"));
        Assert.False(File.Exists(PrefsFile + ".corrupt"));
    }

    [Fact]
    public void A_failed_save_leaves_the_previous_file()
    {
        Prefs.SetInt("a", 1);
        Prefs.Save();
        // The hook throws before the new file takes the old one's place, as a full disk might.
        _host.GetModule<PrefsStore>().BeforeCommit = _ => throw new IOException("disk full");
        Prefs.SetInt("a", 2);

        Assert.False(Prefs.Save());

        // The store stays dirty, so the value is still known to be unsaved.
        Assert.True(_host.GetModule<PrefsStore>().IsDirty);
        // Only the earlier prefs.json remains, with no temporary file beside it.
        Assert.Single(Directory.GetFiles(_data.Path));
        _host = NewHost();
        Assert.Equal(1, Prefs.GetInt("a"));
    }

    [Fact]
    public void Bad_keys_and_values_are_ignored()
    {
        Prefs.SetInt("", 1);
        // JSON has no number for NaN or infinity, so such values are dropped without an exception
        // and Save still succeeds.
        Prefs.SetFloat("f", float.NaN);
        Prefs.SetFloat("g", float.PositiveInfinity);
        Assert.False(Prefs.HasKey(""));
        Assert.False(Prefs.HasKey("f"));
        Assert.False(Prefs.HasKey(null!));
        Assert.True(Prefs.Save());
    }
}
