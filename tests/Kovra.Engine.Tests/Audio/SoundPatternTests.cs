/*
 * Checks the pattern notation that music voices are written in: NotePattern.Parse splits text into
 * steps and note events, TryParseNote reads one note name, and MidiToFrequency gives its pitch.
 */
using Kovra.Engine;

namespace Kovra.Engine.Tests;

public class SoundPatternTests
{
    [Fact]
    public void NotesHoldsAndRests()
    {
        var p = NotePattern.Parse("C4 E4 G4 - C5 .");
        Assert.Equal(6, p.Steps);
        // An event holds its start step, its length in steps and its MIDI number. The "-" at step
        // 3 makes G4 two steps long, and the final "." adds a step but no event.
        Assert.Equal(new[] { new NoteEvent(0, 1, 60), new NoteEvent(1, 1, 64), new NoteEvent(2, 2, 67), new NoteEvent(4, 1, 72) }, p.Notes);
        Assert.Equal(0, p.BadSteps);
    }

    [Fact]
    public void HoldAfterARestIsSilentAndBarLinesTakeNoTime()
    {
        var p = NotePattern.Parse("- . - | C4 - -\n| . D4");
        Assert.Equal(8, p.Steps);
        Assert.Equal(new[] { new NoteEvent(3, 3, 60), new NoteEvent(7, 1, 62) }, p.Notes);
    }

    [Theory]
    [InlineData("A4", 69)]
    [InlineData("C4", 60)]
    [InlineData("c4", 60)]
    [InlineData("C#4", 61)]
    [InlineData("Db4", 61)]
    [InlineData("B3", 59)]
    [InlineData("Cb4", 59)]
    [InlineData("C-1", 0)]
    [InlineData("G9", 127)]
    public void ReadsNoteNames(string token, int midi)
    {
        Assert.True(NotePattern.TryParseNote(token, out int m));
        Assert.Equal(midi, m);
    }

    /// <summary>
    /// "G#9" and "Cb-1" are well formed but come to 128 and -1, just outside the MIDI range of 0 to
    /// 127.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("C#")]
    [InlineData("C-")]
    [InlineData("G#9")]
    [InlineData("C99")]
    [InlineData("4C")]
    [InlineData("C4x")]
    [InlineData("Cb-1")]
    public void RejectsBadNotes(string token) => Assert.False(NotePattern.TryParseNote(token, out _));

    [Fact]
    public void BadNotesAreLoggedAndBecomeRests()
    {
        using var host = new GameHost();
        var warnings = new List<string>();
        Log.AddSink((level, m) => { if (level == LogLevel.Warning) warnings.Add(m); });

        // Q7 becomes a rest, so the "-" after it has nothing to hold and C4 keeps its length of 1.
        // Bad tokens still take their step, which leaves E4 at step 3.
        var p = NotePattern.Parse("C4 Q7 - E4 zz", "test");
        Assert.Equal(5, p.Steps);
        Assert.Equal(new[] { new NoteEvent(0, 1, 60), new NoteEvent(3, 1, 64) }, p.Notes);
        Assert.Equal(2, p.BadSteps);
        Assert.Equal(2, warnings.Count);
        Assert.Contains("Q7", warnings[0]);
    }

    [Fact]
    public void A4Is440()
    {
        Assert.Equal(440f, NotePattern.MidiToFrequency(69), 3);
        Assert.Equal(261.626f, NotePattern.MidiToFrequency(60), 2);
    }
}
