/*
 * Checks how a MusicTrack measures its loop and mixes its voices into one clip. Most tests build a
 * track from pattern strings with Track, then compare Measure with the rendered length or listen
 * to sample ranges through Loud. The sums rely on 44100 samples a second and on a loop that lasts
 * a whole number of beats.
 */
using Kovra.Engine;

namespace Kovra.Engine.Tests;

public class SoundMusicTests
{
    /// <summary>
    /// Every voice gets the same short triangle instrument, so tests differ only in tempo, steps
    /// and patterns.
    /// </summary>
    private static MusicTrack Track(float tempo, int perBeat, params string[] patterns)
    {
        var t = new MusicTrack { Tempo = tempo, StepsPerBeat = perBeat, Volume = 0.4f };
        foreach (var p in patterns)
            t.Voices.Add(new MusicVoice { Pattern = p, Instrument = new SoundParams { Wave = WaveShape.Triangle, Attack = 0.01f, Decay = 0.1f } });
        return t;
    }

    [Theory]
    [InlineData(120f, 2, 8, 4)]     // two steps a beat, whole beats
    [InlineData(84f, 2, 7, 4)]      // an odd step count rounds up to the beat
    [InlineData(97f, 4, 13, 4)]
    [InlineData(60f, 1, 3, 3)]
    [InlineData(133f, 3, 24, 8)]
    public void LoopLengthIsExactlyWholeBeats(float tempo, int perBeat, int steps, int beats)
    {
        var track = Track(tempo, perBeat, string.Join(' ', Enumerable.Repeat("C4", steps)));
        // For 84 bpm, 7 steps at two a beat are 3.5 beats, rounded up to 4, which gives 4 * 60 /
        // 84 * 44100 = 126000 samples.
        int expected = (int)Math.Round(beats * 60.0 / tempo * 44100);
        Assert.Equal((beats, expected), track.Measure());
        var clip = track.Render("m")!;
        Assert.Equal(expected, clip.Samples.Length);
    }

    [Fact]
    public void LongestVoiceSetsTheLoopAndShorterOnesRepeat()
    {
        var track = Track(120, 2, "C4 . . . . . . . . . . . . . . .", ". . . . C3 . . .");
        Assert.Equal(8, track.Measure().beats);
        var s = track.Render("m")!.Samples;
        // The second voice's note sounds at step 4 and again at step 12 (a quarter second a step).
        int step = 44100 / 4;
        Assert.True(Loud(s, 4 * step, 5 * step) && Loud(s, 12 * step, 13 * step));
        // Steps 9 and 10 lie between the two C3 notes, and the first voice played only at step 0,
        // so sound here would mean a voice repeats too early.
        Assert.False(Loud(s, 9 * step, 11 * step));
    }

    [Fact]
    public void LoopIsCutToThirtySeconds()
    {
        // 200 beats at half a second each would last 100 s. The 30 s limit leaves 60 beats, still
        // a whole number.
        var track = Track(120, 1, string.Join(' ', Enumerable.Repeat("C4", 200)));
        Assert.Equal((60, 30 * 44100), track.Measure());
        Assert.Equal(30 * 44100, track.Render("m")!.Samples.Length);
    }

    [Fact]
    public void HostileTempoIsClamped()
    {
        var track = Track(float.NaN, 99, "C4 D4");
        var (beats, samples) = track.Measure();
        Assert.True(beats >= 1 && samples > 0 && samples <= 30 * 44100);
        track.Tempo = float.PositiveInfinity;
        Assert.InRange(track.Measure().samples, 1, 30 * 44100);
    }

    [Fact]
    public void NoteRingingPastTheEndWrapsToTheStart()
    {
        var track = new MusicTrack { Tempo = 120, StepsPerBeat = 1, Volume = 0.5f };
        // The only note starts at step 3, sample 66150, in a loop of 88200 samples, so its fade
        // has to run over the end.
        track.Voices.Add(new MusicVoice { Pattern = ". . . C4", Instrument = new SoundParams { Wave = WaveShape.Sine, Attack = 0, Decay = 0.4f } });
        var s = track.Render("m")!.Samples;
        Assert.True(Loud(s, 0, 2000), "the tail is heard at the start of the loop");
        // Covers step 2, from sample 44100 to 66050: the wrapped tail is over by then, and the
        // range stops 100 samples before the note starts.
        Assert.False(Loud(s, 44100 / 2 * 2, 44100 / 2 * 3 - 100));
    }

    [Fact]
    public void RenderIsDeterministicGentleAndNeverClips()
    {
        var track = Track(100, 2, "C4 E4 G4 C5 E5 G5 C6 -", "C3 - - - G2 - - -", "E4 G4 C5 E5 G5 C6 E6 -", "G4 C5 E5 G5 C6 E6 G6 -");
        track.Voices.Add(new MusicVoice { Pattern = "C8 C8 C8 C8", Instrument = new SoundParams { Wave = WaveShape.Noise, Decay = 0.05f, Volume = 1 } });
        var a = track.Render("m")!.Samples;
        Assert.Equal(a, track.Render("m")!.Samples);
        // Widening to int first matters, since Math.Abs on a short throws for -32768.
        int peak = a.Max(v => Math.Abs((int)v));
        Assert.InRange(peak, 1000, (int)(0.91 * short.MaxValue));
    }

    [Fact]
    public void TrackWithoutStepsRendersNothing()
    {
        using var host = new GameHost();
        Assert.Null(Track(90, 2, "", "  ").Render("m"));
        Assert.Null(new MusicTrack().Render("m"));
    }

    /// <summary>
    /// True when a sample in the range, end excluded, goes beyond 500, about 1.5% of full scale.
    /// </summary>
    private static bool Loud(short[] s, int from, int to)
    {
        for (int i = from; i < to; i++) if (Math.Abs((int)s[i]) > 500) return true;
        return false;
    }
}
