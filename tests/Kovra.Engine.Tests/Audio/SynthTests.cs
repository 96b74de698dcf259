/*
 * Checks Synth.Render by measuring the samples it returns, since the sound itself can't be
 * compared by ear. ZeroCrossings stands in for pitch and Peak for loudness, and each test sets
 * only the parameters whose effect it measures. Further tests feed in NaN, infinite and oversized
 * values to check that Sanitised and Render keep every clip finite and within the length cap.
 */
using Kovra.Engine;

namespace Kovra.Engine.Tests;

public class SynthTests
{
    /// <summary>
    /// Lasts 0.21 s, or 9261 samples: the attack ends at sample 441 and the decay starts at 4851.
    /// </summary>
    private static SoundParams Tone(WaveShape wave, float freq = 440f) => new()
    {
        Wave = wave, Frequency = freq, Attack = 0.01f, Sustain = 0.1f, Decay = 0.1f, Volume = 0.5f,
    };

    /// <summary>
    /// Counts sign changes, with zero taken as positive. A plain tone crosses twice a cycle, so the
    /// count over a range follows its frequency.
    /// </summary>
    private static int ZeroCrossings(short[] s, int from, int to)
    {
        int n = 0;
        for (int i = from + 1; i < to; i++) if ((s[i - 1] < 0) != (s[i] < 0)) n++;
        return n;
    }

    /// <summary>
    /// A negative end means the whole clip. Samples are widened to int because Math.Abs on a short
    /// throws for -32768.
    /// </summary>
    private static int Peak(short[] s, int from = 0, int to = -1)
    {
        if (to < 0) to = s.Length;
        int p = 0;
        for (int i = from; i < to; i++) p = Math.Max(p, Math.Abs((int)s[i]));
        return p;
    }

    [Theory]
    [InlineData(WaveShape.Square)]
    [InlineData(WaveShape.Saw)]
    [InlineData(WaveShape.Sine)]
    [InlineData(WaveShape.Triangle)]
    [InlineData(WaveShape.Noise)]
    public void SameParametersGiveSameSamples(WaveShape wave)
    {
        var p = Tone(wave);
        // Slide, vibrato, noise and both filters are switched on together, so state left over from
        // an earlier render in any of them would show as a difference.
        p.Slide = -30; p.VibratoDepth = 0.5f; p.VibratoSpeed = 6; p.NoiseMix = 0.2f; p.LowPass = 3000; p.HighPass = 100;
        var a = Synth.Render("a", p).Samples;
        var b = Synth.Render("b", p.Clone()).Samples;
        Assert.Equal(a, b);
        Assert.True(Peak(a) > 1000, "the clip is audible");
    }

    [Fact]
    public void NoiseSeedChangesTheNoise()
    {
        var p = Tone(WaveShape.Noise, 4000);
        var q = p.Clone(); q.Seed = 99;
        Assert.NotEqual(Synth.Render("a", p).Samples, Synth.Render("b", q).Samples);
    }

    /// <summary>
    /// Each of the first three rows sets one stage to zero, so an empty stage must add no samples.
    /// The last row gives 2.5 s, or 110250 samples.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.1f, 0.1f)]
    [InlineData(0.05f, 0f, 0.3f)]
    [InlineData(0.013f, 0.2f, 0f)]
    [InlineData(0.5f, 1.25f, 0.75f)]
    public void LengthIsAttackPlusSustainPlusDecay(float attack, float sustain, float decay)
    {
        var p = new SoundParams { Attack = attack, Sustain = sustain, Decay = decay };
        var clip = Synth.Render("x", p);
        Assert.Equal((int)Math.Round((attack + sustain + decay) * 44100.0), clip.Samples.Length);
    }

    [Fact]
    public void EnvelopeRisesHoldsAndFades()
    {
        var p = Tone(WaveShape.Sine);
        p.Attack = 0.1f; p.Sustain = 0.1f; p.Decay = 0.2f;
        var s = Synth.Render("x", p).Samples;
        int sr = Synth.SampleRate;
        // The attack covers samples 0 to 4410. The first window sees its opening tenth and the
        // second its closing tenth.
        int earlyAttack = Peak(s, 0, sr / 100), lateAttack = Peak(s, sr * 9 / 100, sr / 10);
        int sustain = Peak(s, sr * 12 / 100, sr * 18 / 100), lateDecay = Peak(s, sr * 37 / 100, sr * 39 / 100);
        Assert.True(earlyAttack < lateAttack / 4, $"attack starts quiet ({earlyAttack} vs {lateAttack})");
        Assert.InRange(sustain, (int)(0.45 * short.MaxValue), (int)(0.55 * short.MaxValue));
        // A straight-line fade would still be near 15% of the sustain level where this window
        // opens, so staying under a tenth needs a curve that drops faster.
        Assert.True(lateDecay < sustain / 10, "decay fades out");
        Assert.True(Math.Abs((int)s[^1]) < 50, "the clip ends at silence");
    }

    [Fact]
    public void PunchIsLouderAtTheStartOfTheSustain()
    {
        var p = Tone(WaveShape.Sine);
        // With volume at 0.4, even a doubled level stays below full scale, so clipping can't
        // flatten the ratio measured below.
        p.Attack = 0; p.Sustain = 0.2f; p.Decay = 0.05f; p.Punch = 1f; p.Volume = 0.4f;
        var s = Synth.Render("x", p).Samples;
        Assert.True(Peak(s, 0, 441) > 1.6 * Peak(s, 8000, 8820));
    }

    [Fact]
    public void SinePitchMatchesTheFrequency()
    {
        var p = new SoundParams { Wave = WaveShape.Sine, Frequency = 441, Attack = 0, Sustain = 1, Decay = 0 };
        var s = Synth.Render("x", p).Samples;
        // 441 cycles with two crossings each make 882. The range allows for crossings lost or
        // gained at the ends.
        Assert.InRange(ZeroCrossings(s, 0, s.Length), 878, 884);
    }

    [Theory]
    [InlineData(24f, true)]
    [InlineData(-24f, false)]
    public void SlideMovesThePitch(float slide, bool rises)
    {
        var p = new SoundParams { Wave = WaveShape.Sine, Frequency = 300, Slide = slide, Attack = 0, Sustain = 1, Decay = 0 };
        var s = Synth.Render("x", p).Samples;
        int first = ZeroCrossings(s, 0, 4410), last = ZeroCrossings(s, s.Length - 4410, s.Length);
        // 24 semitones a second: two octaves over the clip.
        Assert.Equal(rises, last > first);
        // The windows are 0.1 s long and their centres lie 0.9 s apart, so the expected ratio is
        // nearer 2^1.8 = 3.5 than the full 4. The falling case is turned over to share the range.
        Assert.InRange(rises ? last / (double)first : first / (double)last, 3.3, 4.5);
    }

    [Fact]
    public void JumpStepsThePitchPartWay()
    {
        var p = new SoundParams { Wave = WaveShape.Sine, Frequency = 400, Jump = 12, JumpAt = 0.5f, Attack = 0, Sustain = 1, Decay = 0 };
        var s = Synth.Render("x", p).Samples;
        // Both windows are 10000 samples long and keep clear of the jump at sample 22050. Twelve
        // semitones are an octave, so the count should double.
        double ratio = ZeroCrossings(s, 30000, 40000) / (double)ZeroCrossings(s, 5000, 15000);
        Assert.InRange(ratio, 1.9, 2.1);
    }

    [Fact]
    public void LowPassSoftensAndHighPassThins()
    {
        // The average step between neighbouring samples. High frequencies make large steps, so a
        // low-pass must bring it down.
        static double Roughness(short[] s) { double d = 0; for (int i = 1; i < s.Length; i++) d += Math.Abs(s[i] - s[i - 1]); return d / s.Length; }
        static double Mean(short[] s) { double d = 0; foreach (var v in s) d += v; return d / s.Length; }
        var open = new SoundParams { Wave = WaveShape.Noise, Frequency = 8000, Sustain = 0.3f };
        var low = open.Clone(); low.LowPass = 400;
        Assert.True(Roughness(Synth.Render("l", low).Samples) < Roughness(Synth.Render("o", open).Samples) / 3);

        // A pulse with a duty of 0.1 spends nine tenths of each cycle at one level, so its average
        // lies far from zero, and that constant offset is what a high-pass takes away.
        var square = new SoundParams { Wave = WaveShape.Square, Duty = 0.1f, Frequency = 100, Attack = 0, Sustain = 0.5f, Decay = 0 };
        var thin = square.Clone(); thin.HighPass = 2000;
        Assert.True(Math.Abs(Mean(Synth.Render("t", thin).Samples)) < Math.Abs(Mean(Synth.Render("s", square).Samples)) / 5,
            "the high-pass removes the offset of a narrow pulse");
    }

    [Fact]
    public void VolumeScalesTheClip()
    {
        var loud = Tone(WaveShape.Triangle); loud.Volume = 0.8f;
        var soft = loud.Clone(); soft.Volume = 0.2f;
        double ratio = Peak(Synth.Render("s", soft).Samples) / (double)Peak(Synth.Render("l", loud).Samples);
        Assert.InRange(ratio, 0.24, 0.26);
    }

    /// <summary>
    /// Public and static because xUnit's MemberData looks it up by name. The rows mix NaN,
    /// infinities, negative lengths and an undefined wave; the last is finite but slides down
    /// steeply.
    /// </summary>
    public static TheoryData<SoundParams> HostileParameters => new()
    {
        new SoundParams { Attack = float.NaN, Sustain = float.PositiveInfinity, Decay = float.NaN, Frequency = float.NaN },
        new SoundParams { Attack = -5, Sustain = -1, Decay = 1e30f, Frequency = -100, Volume = 50 },
        new SoundParams { Sustain = 1000, Frequency = 1e9f, Slide = float.PositiveInfinity, SlideAccel = float.NegativeInfinity },
        new SoundParams { Wave = (WaveShape)42, Duty = float.NaN, VibratoDepth = 1e6f, VibratoSpeed = float.NaN, NoiseMix = -3 },
        new SoundParams { LowPass = float.NaN, HighPass = float.PositiveInfinity, Punch = 1e9f, Jump = float.NaN, JumpAt = -1, Seed = 0 },
        new SoundParams { Sustain = 2, Slide = -240, SlideAccel = -2400 },
    };

    [Theory]
    [MemberData(nameof(HostileParameters))]
    public void HostileParametersAreClampedToSafeValues(SoundParams p)
    {
        var safe = p.Sanitised();
        foreach (var f in new[] { safe.Duty, safe.Attack, safe.Sustain, safe.Punch, safe.Decay, safe.Frequency, safe.Slide, safe.SlideAccel,
                                  safe.Jump, safe.JumpAt, safe.VibratoDepth, safe.VibratoSpeed, safe.NoiseMix, safe.LowPass, safe.HighPass, safe.Volume })
            Assert.True(float.IsFinite(f));
        Assert.True(Enum.IsDefined(safe.Wave));
        // The small margin allows for float rounding when the stage lengths are added up.
        Assert.InRange(safe.Duration, 0f, SoundParams.MaxClipSeconds + 1e-4f);
        Assert.InRange(safe.Volume, 0f, 1f);

        // Renders the raw parameters and not the cleaned copy, so Render has to do its own
        // clamping.
        var clip = Synth.Render("x", p);
        Assert.InRange(clip.Samples.Length, 0, (int)(SoundParams.MaxClipSeconds * Synth.SampleRate) + 1);
    }

    [Fact]
    public void OverlongClipIsCutAtTheCap()
    {
        // Asks for 21 s, so the cut falls long before the decay would have brought the level down
        // by itself.
        var clip = Synth.Render("x", new SoundParams { Attack = 1, Sustain = 10, Decay = 10 });
        Assert.Equal((int)(SoundParams.MaxClipSeconds * Synth.SampleRate), clip.Samples.Length);
        Assert.True(Math.Abs((int)clip.Samples[^1]) < 300, "even a cut clip fades out instead of clicking");
    }

    [Fact]
    public void BytesAreLittleEndianSamples()
    {
        var clip = new SoundClip("x", new short[] { 1, -2, short.MaxValue });
        // -2 is 0xFFFE in two's complement, so its low byte 0xFE comes first.
        Assert.Equal(new byte[] { 1, 0, 0xFE, 0xFF, 0xFF, 0x7F }, clip.ToBytes());
    }
}
