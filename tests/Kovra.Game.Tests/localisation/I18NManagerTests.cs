/*
 * Checks the loading, lookup and switching of the game's texts. Each test builds an I18NTestHost
 * from the text of an English and a Vietnamese file, where null stands for a missing file. A table
 * is parsed on a worker and stored only when the host steps, so a test must settle or step after a
 * request before it reads the outcome, unless that language is already loaded. Failures show up as
 * fallback texts, logged errors and warnings to the player. Listeners on I18N are static and
 * outlive a manager, so creating a new host has to clear them.
 */
using Kovra.Engine;
using Kovra.Localization;
using Kovra.PlayerDatas;

namespace Kovra.Game.Tests;

public class I18NManagerTests
{
    [Fact]
    public void The_table_is_parsed_on_a_worker_and_becomes_visible_only_when_the_main_thread_runs_posted_work()
    {
        using var h = new I18NTestHost(I18NTestHost.SmallEnglish, I18NTestHost.SmallVietnamese);
        int calls = 0, callbackThread = -1;
        h.Manager.LoadData(() => { calls++; callbackThread = Environment.CurrentManagedThreadId; });

        Assert.True(h.Manager.WaitForParses());     // the worker is done and has posted its table...
        Assert.False(h.Manager.IsLoaded(LanguageCode.EN));   // ...but nothing is stored yet
        Assert.False(h.Manager.IsInitComplete);
        Assert.Equal(0, calls);
        Assert.Equal("Translation missing for HELLO", h.Manager.getValue("HELLO"));

        // One step runs the posted work on this thread: the table is stored and the callback runs,
        // which the comparison of thread ids confirms.
        h.Host.Step();
        Assert.True(h.Manager.IsLoaded(LanguageCode.EN));
        Assert.True(h.Manager.IsInitComplete);
        Assert.Equal(1, calls);
        Assert.Equal(Environment.CurrentManagedThreadId, callbackThread);
        Assert.Equal("Hello", h.Manager.getValue("HELLO"));
        Assert.False(h.Manager.IsLoaded(LanguageCode.VN));   // other languages load when chosen
    }

    [Fact]
    public void A_key_missing_in_Vietnamese_falls_back_to_English_and_is_logged()
    {
        using var h = new I18NTestHost(I18NTestHost.SmallEnglish, I18NTestHost.SmallVietnamese);
        h.LoadDefault();
        h.Switch(LanguageCode.VN);
        Assert.Equal(LanguageCode.VN, h.Manager.gameLang);
        Assert.Equal("Xin chào", h.Manager.getValue("HELLO"));

        // The current language is Vietnamese, yet HasKey answers true because the English table
        // counts as well. Only a key absent from both, like NOWHERE, gives false.
        Assert.True(h.Manager.HasKey("ONLY_EN"));
        Assert.True(h.Logged("Miss key ONLY_EN of VN"));
        // Cleared so that the next check proves that getValue logs the miss itself, and does not
        // find the message left by HasKey.
        h.Errors.Clear();
        Assert.Equal("English only", h.Manager.getValue("ONLY_EN"));
        Assert.True(h.Logged("Miss key ONLY_EN of VN"));

        Assert.False(h.Manager.HasKey("NOWHERE"));
        Assert.Equal("Translation missing for NOWHERE", h.Manager.getValue("NOWHERE"));
        // EMPTY is a key of the English file, but a key with an empty text is answered like a
        // missing one. An empty key gives back an empty string.
        Assert.Equal("Translation missing for EMPTY", h.Manager.getValue("EMPTY"));
        Assert.Equal("", h.Manager.getValue(""));
    }

    [Fact]
    public void Line_breaks_and_placeholders_are_filled_when_fetched()
    {
        using var h = new I18NTestHost(I18NTestHost.SmallEnglish, I18NTestHost.SmallVietnamese);
        h.LoadDefault();
        Assert.Equal("one\ntwo", h.Manager.getValue("LINES"));
        Assert.Equal("Hi Kai, you have 3", h.Manager.getValue("GREET", new[] { "Kai", "3" }));
        // An empty argument list skips the formatting, so the placeholders stay visible.
        Assert.Equal("Hi {0}, you have {1}", h.Manager.getValue("GREET", Array.Empty<string>()));
        // a text that is not a valid format is shown as written, not thrown
        Assert.Equal("Half {0 a brace", h.Manager.getValue("STRAY", new[] { "x" }));
        Assert.Contains(h.Errors, e => e.Contains("not a valid format"));
    }

    /// <summary>
    /// The first value only names the case in failure messages; the second is the English file, or
    /// null for none. Each case leaves no usable entry: a file with a DTD is refused whole even
    /// where its entity is harmless, and the nameless entry is the only one in its file.
    /// </summary>
    public static TheoryData<string, string?> BrokenEnglishFiles => new()
    {
        { "missing", null },
        { "not well-formed", "<resources><string name=\"HELLO\">Hello</resources>" },
        { "not XML at all", "HELLO=Hello" },
        { "entry without a name", "<resources><string>Hello</string></resources>" },
        { "internal DTD", "<?xml version=\"1.0\"?><!DOCTYPE resources [<!ENTITY who \"world\">]><resources><string name=\"HELLO\">Hello &who;</string></resources>" },
        { "external entity", "<?xml version=\"1.0\"?><!DOCTYPE resources [<!ENTITY leak SYSTEM \"file:///etc/hostname\">]><resources><string name=\"HELLO\">&leak;</string></resources>" },
    };

    /// <summary>
    /// The Vietnamese table takes the place of the default one, and the callback still runs exactly
    /// once, so start-up can go on. A key that only English had is then missing.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenEnglishFiles))]
    public void A_default_file_that_cannot_be_read_at_all_falls_back_to_the_other_language_and_the_player_is_told_once(string what, string? english)
    {
        using var h = new I18NTestHost(english, I18NTestHost.SmallVietnamese);
        int calls = 0;
        h.LoadDefault(() => calls++);
        Assert.True(calls == 1, what);
        Assert.NotEmpty(h.Errors);
        if (english is null) Assert.True(h.Logged("Resource not found at path: Language/language_EN"));
        Assert.Equal("Xin chào", h.Manager.getValue("HELLO"));
        Assert.Equal("Translation missing for ONLY_EN", h.Manager.getValue("ONLY_EN"));
        Assert.Equal("Unlock Mining", LanguageUtils.GetLanguageValue("UNLOCK_MINING"));
        // Asking for the unreadable language again must not repeat the message to the player.
        h.Switch(LanguageCode.EN);
        Assert.Single(h.Warnings, w => w.StartsWith("Telling the player: Some of the game's texts could not be read"));
    }

    /// <summary>
    /// The Vietnamese file is an unclosed element, so no table is left to fall back to. The
    /// callback must run all the same, or start-up would wait for ever.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenEnglishFiles))]
    public void With_both_files_unreadable_start_up_goes_on_showing_keys(string what, string? english)
    {
        using var h = new I18NTestHost(english, "<resources>");
        int calls = 0;
        h.LoadDefault(() => calls++);
        Assert.True(calls == 1, what);
        Assert.Equal("Translation missing for HELLO", h.Manager.getValue("HELLO"));
        // LanguageUtils answers with the bare key, where the manager's getValue gives its text
        // about a missing translation.
        Assert.Equal("HELLO", LanguageUtils.GetLanguageValue("HELLO"));
    }

    /// <summary>One bad entry, put among the good ones of the small English file.</summary>
    public static TheoryData<string, string> BadEntries => new()
    {
        { "an escape character", "<string name=\"BAD\">Esc &#x1b; here</string>" },
        { "an unclosed tag inside an entry", "<string name=\"BAD\">Half <b>bold</string>" },
        { "an entry without a name", "<string>Nameless</string>" },
        { "an entry never closed", "<string name=\"BAD\">Never closed" },
        { "an entity that is not defined", "<string name=\"BAD\">&nbsp;</string>" },
        { "an attribute without quotes", "<string name=BAD>Bare</string>" },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void One_bad_entry_is_skipped_and_logged_and_the_rest_of_the_file_is_kept(string what, string entry)
    {
        // The bad entry goes in directly before ONLY_EN, so that good entries stand on both sides
        // of it. Reading must pick up again right after it, which is hardest for the entry that is
        // never closed.
        var english = I18NTestHost.SmallEnglish.Replace("<string name=\"ONLY_EN\">", entry + "\n  <string name=\"ONLY_EN\">");
        using var h = new I18NTestHost(english, I18NTestHost.SmallVietnamese);
        h.LoadDefault();
        Assert.Equal("Hello", h.Manager.getValue("HELLO"));
        // The neighbour that follows the bad entry, and so the first to be lost if too much were
        // skipped.
        Assert.Equal("English only", h.Manager.getValue("ONLY_EN"));
        Assert.Equal("Hi a, you have b", h.Manager.getValue("GREET", new[] { "a", "b" }));
        Assert.Equal("Translation missing for BAD", h.Manager.getValue("BAD"));
        Assert.True(h.Errors.Exists(e => e.StartsWith("Language file Language/language_EN: skipped")), what);
        // A skipped entry is only logged; the message to the player is kept for a file that cannot
        // be read at all.
        Assert.DoesNotContain(h.Warnings, w => w.StartsWith("Telling the player"));
    }

    /// <summary>
    /// The three files fail in different ways: missing, not well-formed, and refused for its DTD.
    /// The outcome must be the same for each.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("<resources><string name=\"HELLO\">Xin chào</resources>")]
    [InlineData("<!DOCTYPE resources [<!ENTITY e \"x\">]><resources><string name=\"HELLO\">&e;</string></resources>")]
    public void A_language_that_cannot_be_loaded_switches_to_English_but_the_choice_is_kept(string? vietnamese)
    {
        using var h = new I18NTestHost(I18NTestHost.SmallEnglish, vietnamese);
        h.LoadDefault();
        var changes = new List<LanguageCode>();
        // Subscribed after the default load, so that the list holds only what the failed switch
        // announces.
        I18N.OnLanguageChanged += changes.Add;
        h.Switch(LanguageCode.VN);
        Assert.Equal(LanguageCode.EN, h.Manager.gameLang);
        Assert.True(h.Logged("Language VN not recognized! Using default language."));
        // The saved choice and the shown language differ here on purpose: the player's wish stays
        // Vietnamese, while listeners are told English, the language really in use.
        Assert.Equal(LanguageCode.VN, PlayerData.PlayerProp.LanguageType);
        Assert.Equal(new[] { LanguageCode.EN }, changes);
        Assert.Equal("Hello", h.Manager.getValue("HELLO"));
    }

    /// <summary>
    /// Only the exact name of a code counts. Lower case is refused, and so is "1", although a plain
    /// enum parse would take a number.
    /// </summary>
    [Theory]
    [InlineData("VN", LanguageCode.VN)]
    [InlineData("EN", LanguageCode.EN)]
    [InlineData("FR", LanguageCode.EN)]
    [InlineData("", LanguageCode.EN)]
    [InlineData(null, LanguageCode.EN)]
    [InlineData("vn", LanguageCode.EN)]
    [InlineData("1", LanguageCode.EN)]
    public void A_language_named_by_text_selects_its_code_and_anything_else_English(string? text, LanguageCode expected)
    {
        using var h = new I18NTestHost(I18NTestHost.SmallEnglish, I18NTestHost.SmallVietnamese);
        h.LoadDefault();
        // Starting from Vietnamese makes the fall to English a real change; from the default
        // language, a call that did nothing would pass too. It has to settle before the second
        // request is made.
        h.Manager.setLanguage(LanguageCode.VN);
        h.Settle();
        h.Manager.setLanguage(text!);
        h.Settle();
        Assert.Equal(expected, h.Manager.gameLang);
    }

    [Fact]
    public void Switching_to_the_current_language_again_still_saves_and_announces_it()
    {
        using var h = new I18NTestHost(I18NTestHost.SmallEnglish, I18NTestHost.SmallVietnamese);
        h.LoadDefault();
        var changes = new List<LanguageCode>();
        I18N.OnLanguageChanged += changes.Add;
        // Makes the stored choice Vietnamese while English is shown. A switch that returned early
        // because the language is already current would leave the wrong choice saved.
        PlayerData.PlayerProp.SetLanguageCode(LanguageCode.VN);    // the stored choice differs from the shown one
        h.Manager.setLanguage(LanguageCode.EN);     // loaded: switches at once
        Assert.Equal(new[] { LanguageCode.EN }, changes);
        Assert.Equal(LanguageCode.EN, PlayerData.PlayerProp.LanguageType);
    }

    [Fact]
    public void Init_applies_the_saved_language()
    {
        using var h = new I18NTestHost(I18NTestHost.SmallEnglish, I18NTestHost.SmallVietnamese);
        PlayerData.PlayerProp.SetLanguageCode(LanguageCode.VN);
        // Init runs as the callback of the default load, so English is in place before the saved
        // language is asked for. The Settle that follows lets the Vietnamese table arrive.
        h.LoadDefault(h.Manager.Init);
        h.Settle();
        Assert.Equal(LanguageCode.VN, h.Manager.gameLang);
        Assert.Equal("Xin chào", LanguageUtils.GetLanguageValue("HELLO"));
    }

    [Fact]
    public void The_last_switch_asked_for_wins_even_when_an_earlier_one_is_still_loading()
    {
        using var h = new I18NTestHost(I18NTestHost.SmallEnglish, I18NTestHost.SmallVietnamese);
        h.LoadDefault();
        h.Manager.setLanguage(LanguageCode.VN);     // loads on a worker
        h.Manager.setLanguage(LanguageCode.EN);     // loaded: at once
        // The Vietnamese table arrives only now, after English was chosen. It is stored for later
        // use but must not change the current language.
        h.Settle();
        Assert.Equal(LanguageCode.EN, h.Manager.gameLang);
        Assert.True(h.Manager.IsLoaded(LanguageCode.VN));
    }

    [Fact]
    public void Lookups_before_the_current_language_has_loaded_answer_from_English_and_start_the_load()
    {
        using var h = new I18NTestHost(I18NTestHost.SmallEnglish, I18NTestHost.SmallVietnamese);
        // No load was requested before this line, so the lookup answers false, logs the missing
        // language and itself starts the load that Settle completes.
        Assert.False(h.Manager.HasKey("HELLO"));          // nothing loaded yet: English starts loading
        Assert.True(h.Logged("Miss languageCode EN"));
        h.Settle();
        Assert.True(h.Manager.IsLoaded(LanguageCode.EN));
        Assert.True(h.Manager.HasKey("HELLO"));
    }

    /// <summary>
    /// Only Vietnamese has font settings. Going back to English therefore announces null, which
    /// lets listeners drop the custom font instead of keeping the last one.
    /// </summary>
    [Fact]
    public void Custom_fonts_follow_the_language_and_a_language_without_settings_announces_none()
    {
        using var h = new I18NTestHost(I18NTestHost.SmallEnglish, I18NTestHost.SmallVietnamese);
        var vn = new I18NFonts { lang = LanguageCode.VN, customFontSizeOffset = true, fontSizeOffsetPercent = -10 };
        h.Manager.LangFonts.Add(vn);
        h.Manager.SetUseCustomFonts(true);
        h.LoadDefault();
        var fonts = new List<I18NFonts?>();
        I18N.OnFontChanged += fonts.Add;
        h.Switch(LanguageCode.VN);
        Assert.Same(vn, h.Manager.customFont);
        h.Switch(LanguageCode.EN);
        Assert.Null(h.Manager.customFont);
        Assert.Equal(new I18NFonts?[] { vn, null }, fonts);

        // With custom fonts off, a switch to Vietnamese leaves the font at null although settings
        // exist, and the count stays at 2 because nothing more is announced.
        h.Manager.SetUseCustomFonts(false);
        h.Switch(LanguageCode.VN);
        Assert.Null(h.Manager.customFont);
        Assert.Equal(2, fonts.Count);
    }

    [Fact]
    public void Count_key_counts_keys_of_the_current_language_holding_the_text()
    {
        using var h = new I18NTestHost(I18NTestHost.SmallEnglish, I18NTestHost.SmallVietnamese);
        // Without a loaded table the count is zero, not an error.
        Assert.Equal(0, h.Manager.CountKey("E"));
        h.LoadDefault();
        Assert.Equal(5, h.Manager.CountKey("E"));   // HELLO, ONLY_EN, LINES, GREET, EMPTY
    }

    [Fact]
    public void Listeners_of_an_earlier_run_are_dropped_by_a_new_host()
    {
        int calls = 0;
        // The first host is disposed at the end of this statement, but the listener is never
        // removed by hand, so it would still hang on the static event.
        using (var first = new I18NTestHost(I18NTestHost.SmallEnglish, null))
            I18N.OnLanguageChanged += _ => calls++;
        using var h = new I18NTestHost(I18NTestHost.SmallEnglish, null);
        h.LoadDefault();
        // Choosing the current language again does announce it, so a count of zero shows that the
        // old listener is gone and not that the event stayed silent.
        h.Manager.setLanguage(LanguageCode.EN);
        Assert.Equal(0, calls);
    }
}
