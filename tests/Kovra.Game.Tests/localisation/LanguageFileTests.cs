/*
 * Checks how LanguageFile.Parse turns XML text into a table from key to text. Called with the text
 * alone it is strict: one bad entry makes the whole parse throw FormatException. Called with a
 * list as well, it keeps the readable entries and puts a message in the list for what it left out.
 */
using Kovra.Localization;

namespace Kovra.Game.Tests;

public class LanguageFileTests
{
    [Fact]
    public void Entries_are_string_elements_at_any_depth_with_their_whole_text_and_the_later_duplicate_wins()
    {
        var table = LanguageFile.Parse("""
            <root>
              <string name="A">first</string>
              <group other="x"><string name="B" extra="ignored">deep <b>bold</b> text</string></group>
              <string name="A">second</string>
              <note name="C">not an entry</note>
            </root>
            """);
        Assert.Equal(2, table.Count);
        Assert.Equal("second", table["A"]);
        Assert.Equal("deep bold text", table["B"]);
    }

    [Fact]
    public void A_backslash_n_is_kept_as_written_until_the_text_is_fetched()
    {
        var table = LanguageFile.Parse("<r><string name=\"L\">a\\nb</string></r>");
        Assert.Equal("a\\nb", table["L"]);
    }

    /// <summary>
    /// The two DOCTYPE cases must throw as well, even though the second one holds no entry that
    /// could be wrong.
    /// </summary>
    [Theory]
    [InlineData("<r><string name=\"A\">x</r>")]
    [InlineData("<r><string>x</string></r>")]
    [InlineData("<r><string name=\"\">x</string></r>")]
    [InlineData("<!DOCTYPE r [<!ENTITY e \"x\">]><r><string name=\"A\">&e;</string></r>")]
    [InlineData("<!DOCTYPE r SYSTEM \"http://example.invalid/r.dtd\"><r/>")]
    [InlineData("")]
    public void A_file_that_is_not_a_clean_language_file_fails_as_a_whole(string xml)
    {
        Assert.Throws<FormatException>(() => LanguageFile.Parse(xml));
    }

    [Fact]
    public void A_file_read_entry_by_entry_names_the_line_of_each_entry_it_leaves_out()
    {
        var skipped = new List<string>();
        var table = LanguageFile.Parse("<r>\n<string name=\"A\">one</string>\n<string name=\"B\">two & three</string>\n\n<string>nameless</string>\n<string name=\"C\">four</string>\n</r>", skipped);
        Assert.Equal(new[] { "A", "C" }, table.Keys.OrderBy(k => k, StringComparer.Ordinal));
        Assert.Equal(3, skipped.Count);
        Assert.StartsWith("the file is not well-formed", skipped[0]);
        Assert.StartsWith("line 3: ", skipped[1]);
        Assert.StartsWith("line 5: an entry has no name", skipped[2]);
    }
}
