/*
 * Checks how SoundLibrary turns JSON into clips and music loops, first with small made-up tables
 * and then with the table that ships with the game. Bad input must end as log lines and missing
 * entries instead of exceptions, so the tests read both the id lists and the warnings gathered by
 * a log sink. xUnit builds a new instance for each test case, so the warning list starts empty
 * every time. Measure turns rendered samples into loudness figures for the checks on the shipped
 * sounds.
 */
using Kovra.Engine;

namespace Kovra.Engine.Tests;

public class SoundLibraryTests : IDisposable
{
    /// <summary>
    /// Built by a field initialiser, so the host exists before the constructor body adds the log
    /// sink.
    /// </summary>
    private readonly GameHost _host = new();
    private readonly List<string> _warnings = new();

    /// <summary>
    /// Errors are gathered along with warnings, so an empty list means nothing at Warning level or
    /// above was logged.
    /// </summary>
    public SoundLibraryTests() => Log.AddSink((level, m) => { if (level >= LogLevel.Warning) _warnings.Add(m); });
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The cases run from no text at all, through cut-off JSON and roots of the wrong kind, to a
    /// proper object whose clips value is a number.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("[]")]
    [InlineData("null")]
    [InlineData("\"clips\"")]
    [InlineData("{\"clips\": 5, \"music\": []}")]
    public void MalformedFileGivesAnEmptyTableAndALogLine(string json)
    {
        var lib = SoundLibrary.Parse(json);
        Assert.Empty(lib.ClipIds);
        Assert.Empty(lib.MusicIds);
        Assert.NotEmpty(_warnings);
    }

    // Start-up hands the synthesis to a worker thread while the game already plays sounds: whoever asks first, every
    // caller gets the one clip kept for the id, and the worker leaves every clip and loop made.
    [Fact]
    public async Task Clips_asked_for_while_the_table_renders_in_the_background_are_the_ones_it_keeps()
    {
        var lib = Shipped();
        var ids = lib.ClipIds.ToArray();
        Assert.NotEmpty(ids);
        var work = lib.RenderAllInBackground();
        var early = new Dictionary<string, SoundClip?>();
        // Asking from the last id to the first means a worker that goes front to back meets this
        // loop part way, so both sides get to be first for some ids.
        for (int i = ids.Length - 1; i >= 0; i--) early[ids[i]] = lib.GetClip(ids[i]);
        // The time limit turns a stuck worker into a failed test instead of a run that hangs.
        await work.WaitAsync(TimeSpan.FromSeconds(60));
        foreach (var id in ids)
        {
            Assert.NotNull(early[id]);
            Assert.Same(early[id], lib.GetClip(id));
        }
        foreach (var id in lib.MusicIds) Assert.NotNull(lib.GetMusic(id));
        Assert.Empty(_warnings);
    }

    [Fact]
    public void MissingFileGivesAnEmptyTable()
    {
        var lib = SoundLibrary.Load(Path.Combine(Path.GetTempPath(), "no-such-folder-kovra", "sounds.json"));
        Assert.Empty(lib.ClipIds);
        Assert.Single(_warnings);
    }

    [Fact]
    public void BadEntriesAreSkippedAndGoodOnesKept()
    {
        var lib = SoundLibrary.Parse("""
        {
          // comments and trailing commas are tolerated
          "clips": {
            "good": { "wave": "SINE", "note": "A4", "decay": 0.2, "_note": "authors' notes are ignored" },
            "badWave": { "wave": "laser" },
            "badNumber": { "volume": "loud" },
            "badNote": { "note": "Z9" },
            "notAnObject": 7,
            "huge": { "sustain": 1e300, "frequency": -1e300 },
          },
          "music": {
            "ok": { "tempo": 100, "voices": [ { "instrument": "good", "pattern": ["C4 - E4 -", "G4 - - -"] },
                                               { "instrument": "nothing", "pattern": "C4" } ] },
            "noVoices": { "tempo": 100, "voices": [] },
            "badTempo": { "tempo": "fast", "voices": [ { "instrument": "good", "pattern": "C4" } ] },
            "badPattern": { "voices": [ { "instrument": { "wave": "square" }, "pattern": 12 } ] }
          }
        }
        """);
        // "huge" stays because its numbers are valid JSON floats, merely out of range: they are
        // clamped without a warning, and the duration check below holds the result to the cap.
        Assert.Equal(new[] { "good", "huge" }, lib.ClipIds.OrderBy(x => x));
        Assert.Equal(new[] { "ok" }, lib.MusicIds);
        Assert.True(lib.TryGetClipParams("good", out var good));
        Assert.Equal(WaveShape.Sine, good.Wave);
        Assert.Equal(440f, good.Frequency, 2);
        // Four beats of 0.6 s make 2.4 s, and 2.4 * 44100 = 105840 samples.
        Assert.Equal(105840, lib.GetMusic("ok")!.Samples.Length);   // eight steps, two a beat, at 100 bpm
        Assert.True(lib.GetClip("huge")!.Duration <= SoundParams.MaxClipSeconds);
        // badWave, badNumber, badNote, notAnObject, the unknown instrument voice, noVoices, badTempo, badPattern's voice and track
        Assert.Equal(9, _warnings.Count);
    }

    [Fact]
    public void ClipsAreSynthesisedOnceAndKept()
    {
        var lib = new SoundLibrary();
        lib.AddClip("a", new SoundParams());
        var first = lib.GetClip("a");
        Assert.Same(first, lib.GetClip("a"));
        Assert.Null(lib.GetClip("b"));
        Assert.Null(lib.GetMusic("a"));
        // Adding an id again must drop the clip already made for it, or the game would go on
        // playing the old sound.
        lib.AddClip("a", new SoundParams { Sustain = 0.5f });
        Assert.NotSame(first, lib.GetClip("a"));
    }

    // ---- the shipped table -------------------------------------------------------------------

    private static SoundLibrary Shipped() => SoundLibrary.Load(Path.Combine(AppContext.BaseDirectory, "content", SoundLibrary.FileName));

    [Fact]
    public void ShippedTableLoadsCleanlyWithTheSoundsTheGameNeeds()
    {
        var lib = Shipped();
        Assert.Empty(_warnings);
        foreach (var id in new[] { "blade_swish", "hit_thunk", "coin_chime", "gem_chime", "boom", "ui_click" })
            Assert.True(lib.HasClip(id), id);
        Assert.True(lib.HasMusic("zone1"));
    }

    [Fact]
    public void ShippedSoundsAreAudibleBoundedAndMusicSitsBelowEffects()
    {
        var lib = Shipped();
        // Holds the highest RMS among the effects. Music is compared with that one value, so a
        // loop may still be louder than some quieter effect.
        double loudestEffect = 0;
        foreach (var id in lib.ClipIds)
        {
            var (peak, rms, clipped) = Measure(lib.GetClip(id)!.Samples);
            Assert.True(peak > 0.15, $"{id} is audible (peak {peak:F2})");
            Assert.True(clipped < 0.01, $"{id} barely clips ({clipped:P1})");
            Assert.True(lib.GetClip(id)!.Duration is > 0.03f and < 1.5f, $"{id} is short and punchy");
            loudestEffect = Math.Max(loudestEffect, rms);
        }
        foreach (var id in lib.MusicIds)
        {
            var clip = lib.GetMusic(id)!;
            var (peak, rms, clipped) = Measure(clip.Samples);
            Assert.True(peak > 0.05 && clipped == 0, $"{id} is audible and never clips");
            Assert.True(rms < loudestEffect, $"{id} is gentler than the effects");
            Assert.InRange(clip.Duration, 8f, MusicTrack.MaxLoopSeconds);
        }
        // Checked after the loops because clips are synthesised on request, so this covers
        // rendering as well as loading.
        Assert.Empty(_warnings);
    }

    /// <summary>
    /// Gives the peak and RMS as fractions of full scale, and the share of samples that sit at the
    /// limit. Math.Max(1, length) keeps an empty clip from dividing by zero.
    /// </summary>
    private static (double peak, double rms, double clipped) Measure(short[] s)
    {
        double peak = 0, sum = 0; int clipped = 0;
        foreach (var v in s)
        {
            // Dividing before Math.Abs matters: Math.Abs on a short of -32768 throws, while the
            // double simply becomes 1.0.
            double a = Math.Abs(v / 32768.0);
            peak = Math.Max(peak, a); sum += a * a;
            // 0.999 of full scale is about 32735, so samples from 32736 up count as clipped, in
            // either direction.
            if (a >= 0.999) clipped++;
        }
        return (peak, Math.Sqrt(sum / Math.Max(1, s.Length)), clipped / (double)Math.Max(1, s.Length));
    }
}
