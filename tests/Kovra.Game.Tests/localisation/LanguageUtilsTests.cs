/*
 * Pins down the rules of LanguageUtils: how a key becomes a text, what is shown when the key is
 * unknown, and how a text is filled with arguments. The lookup needs a live localisation manager,
 * which I18NTestHost supplies with two small language tables. The other tests use a bare GameHost
 * or no host at all.
 */
using System.Globalization;
using Kovra.Engine;

namespace Kovra.Game.Tests;

public class LanguageUtilsTests
{
    [Theory]
    [InlineData("", "")]
    [InlineData(null, "")]
    [InlineData("HELLO", "Hello")]                 // a known key: its text
    [InlineData("ONLY_EN", "English only")]        // known, snake case or not: the text wins
    [InlineData("LINES", "one\ntwo")]
    [InlineData("UNLOCK_MINING", "Unlock Mining")] // unknown snake case: title case
    [InlineData("Game Over_X", "Game Over_X")]     // has a space: not snake case, shown as is
    [InlineData("WantToGo", "WantToGo")]           // unknown, no underscore: shown as is
    [InlineData("_", " ")]
    public void Lookup_rules(string? key, string expected)
    {
        var culture = CultureInfo.CurrentCulture;
        // The title case of an unknown key may depend on the current culture, so the test fixes
        // it. The finally block puts the old one back, or later tests on this thread could run
        // under the changed culture.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            using var h = new I18NTestHost(I18NTestHost.SmallEnglish, I18NTestHost.SmallVietnamese);
            h.LoadDefault();
            Assert.Equal(expected, LanguageUtils.GetLanguageValue(key));
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void Without_a_localisation_manager_every_key_is_empty()
    {
        // A GameHost alone has no localisation manager. Even UNLOCK_MINING comes back empty, so
        // the title case fallback applies only once a manager exists.
        using var host = new GameHost();
        Assert.Equal("", LanguageUtils.GetLanguageValue("HELLO"));
        Assert.Equal("", LanguageUtils.GetLanguageValue("UNLOCK_MINING"));
    }

    [Theory]
    [InlineData("A_B", true)]
    [InlineData("AB", false)]
    [InlineData("A_B C", false)]
    [InlineData("", false)]
    public void Snake_case_means_an_underscore_and_no_space(string text, bool expected) =>
        Assert.Equal(expected, LanguageUtils.IsSnakeCase(text));

    [Theory]
    [InlineData("Stage {0} of {1}", new object[] { 3, 12 }, "Stage 3 of 12")]
    [InlineData("Stage {0", new object[] { 3 }, "Stage {0")]        // stray brace: shown unformatted
    [InlineData("Only {1}", new object[] { 3 }, "Only {1}")]        // missing argument: shown unformatted
    [InlineData("No placeholders", new object[0], "No placeholders")]
    public void Formatting_a_looked_up_text_never_throws(string text, object[] args, string expected)
    {
        // string.Format would throw FormatException on the stray brace and on {1} with one
        // argument; Format has to return the text untouched in both cases.
        using var host = new GameHost();
        Assert.Equal(expected, LanguageUtils.Format(text, args));
    }
}
