namespace Kovra.Engine;

/// <summary>A finished clip: 16-bit mono PCM at <see cref="Synth.SampleRate"/>.</summary>
public sealed class SoundClip
{
    public string Id { get; }
    public short[] Samples { get; }
    public int SampleRate => Synth.SampleRate;
    public float Duration => Samples.Length / (float)Synth.SampleRate;

    public SoundClip(string id, short[] samples)
    {
        Id = id ?? "";
        Samples = samples ?? Array.Empty<short>();
    }

    /// <summary>The samples as little-endian bytes, the layout audio devices take.</summary>
    public byte[] ToBytes()
    {
        var bytes = new byte[Samples.Length * 2];
        for (int i = 0; i < Samples.Length; i++)
        {
            short s = Samples[i];
            bytes[2 * i] = (byte)(s & 0xFF);
            bytes[2 * i + 1] = (byte)((s >> 8) & 0xFF);
        }
        return bytes;
    }
}

/// <summary>
/// The sound synthesiser: turns a <see cref="SoundParams"/> into samples. Pure and deterministic — the same
/// parameters always give the same samples — and it never touches a device.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;
    private const float TwoPi = MathF.PI * 2f;
    /// <summary>A short fade at the very end so a clip never stops with a click.</summary>
    private const int TailFade = 64;

    public static int SampleCount(float seconds) =>
        float.IsFinite(seconds) && seconds > 0 ? (int)Math.Round(seconds * (double)SampleRate) : 0;

    /// <summary>Synthesises a clip; the parameters are sanitised first.</summary>
    public static SoundClip Render(string id, SoundParams parameters)
    {
        var p = (parameters ?? new SoundParams()).Sanitised();
        var buffer = new float[SampleCount(p.Duration)];
        Mix(p, buffer, 0, 1f);
        return new SoundClip(id, ToPcm(buffer, 1f));
    }

    /// <summary>
    /// Adds the sound to <paramref name="dest"/> from sample <paramref name="start"/>, wrapping past the end of the
    /// buffer (music loops use this so a note ringing over the loop point sounds at the start).
    /// The parameters must already be sanitised.
    /// </summary>
    internal static void Mix(SoundParams p, float[] dest, int start, float gain)
    {
        int len = dest.Length;
        if (len == 0) return;
        int attack = SampleCount(p.Attack), sustain = SampleCount(p.Sustain), decay = SampleCount(p.Decay);
        int total = Math.Min(attack + sustain + decay, len);
        if (total == 0) return;

        uint rng = (uint)p.Seed;
        if (rng == 0) rng = 0x9E3779B9u;
        float held = NextNoise(ref rng);
        double phase = 0;
        double dt = 1.0 / SampleRate;
        float lpA = p.LowPass > 0 ? OnePole(p.LowPass) : 1f;
        float hpA = p.HighPass > 0 ? OnePole(p.HighPass) : 0f;
        float lp = 0, hpLow = 0;
        float level = p.Volume * gain;
        int pos = ((start % len) + len) % len;

        for (int i = 0; i < total; i++)
        {
            double t = i * dt;
            double semis = p.Slide * t + 0.5 * p.SlideAccel * t * t;
            if (p.JumpAt > 0 && t >= p.JumpAt) semis += p.Jump;
            if (p.VibratoDepth > 0 && p.VibratoSpeed > 0) semis += p.VibratoDepth * Math.Sin(TwoPi * p.VibratoSpeed * t);
            double freq = semis == 0 ? p.Frequency : p.Frequency * Math.Pow(2.0, semis / 12.0);
            if (!(freq >= SoundParams.MinFrequency)) freq = SoundParams.MinFrequency;
            else if (freq > SoundParams.MaxFrequency) freq = SoundParams.MaxFrequency;
            double inc = freq * dt;

            double before = phase;
            phase += inc;
            if (phase >= 1.0) phase -= Math.Floor(phase);
            float ph = (float)phase;
            float finc = (float)inc;

            float v;
            switch (p.Wave)
            {
                case WaveShape.Square:
                    v = ph < p.Duty ? 1f : -1f;
                    v += Blep(ph, finc);
                    float shifted = ph - p.Duty;
                    if (shifted < 0) shifted += 1f;
                    v -= Blep(shifted, finc);
                    break;
                case WaveShape.Saw:
                    v = 2f * ph - 1f - Blep(ph, finc);
                    break;
                case WaveShape.Sine:
                    v = MathF.Sin(TwoPi * ph);
                    break;
                case WaveShape.Triangle:
                    v = 4f * MathF.Abs(ph - 0.5f) - 1f;
                    break;
                default:
                    // Pitched noise: a new random level every half period.
                    if (phase < before || (before < 0.5 && phase >= 0.5)) held = NextNoise(ref rng);
                    v = held;
                    break;
            }
            if (p.NoiseMix > 0) v = v * (1f - p.NoiseMix) + NextNoise(ref rng) * p.NoiseMix;

            lp += lpA * (v - lp);
            v = lp;
            if (hpA > 0)
            {
                hpLow += hpA * (v - hpLow);
                v -= hpLow;
            }

            float env;
            if (i < attack) env = i / (float)attack;
            else if (i < attack + sustain) env = 1f + p.Punch * (1f - (i - attack) / (float)sustain);
            else
            {
                float x = (i - attack - sustain) / (float)Math.Max(decay, 1);
                env = (1f - x) * (1f - x);
            }
            int fromEnd = total - i;
            if (fromEnd < TailFade) env *= fromEnd / (float)TailFade;

            dest[pos] += v * env * level;
            if (++pos == len) pos = 0;
        }
    }

    /// <summary>Float samples to 16-bit, scaled and clamped to the legal range.</summary>
    internal static short[] ToPcm(float[] buffer, float gain)
    {
        var pcm = new short[buffer.Length];
        for (int i = 0; i < buffer.Length; i++)
        {
            float v = buffer[i] * gain;
            if (!(v > -1f)) v = v < -1f ? -1f : 0f;   // also maps NaN to silence
            else if (v > 1f) v = 1f;
            pcm[i] = (short)MathF.Round(v * short.MaxValue);
        }
        return pcm;
    }

    private static float OnePole(float cutoff) =>
        1f - MathF.Exp(-TwoPi * MathF.Min(cutoff, SampleRate * 0.45f) / SampleRate);

    /// <summary>Band-limited step correction at a wave's discontinuity (keeps square and saw from buzzing).</summary>
    private static float Blep(float t, float dt)
    {
        if (dt <= 0 || dt >= 0.5f) return 0f;
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }

    private static float NextNoise(ref uint s)
    {
        s ^= s << 13; s ^= s >> 17; s ^= s << 5;
        return (s & 0xFFFFFF) * (2f / 0xFFFFFF) - 1f;
    }
}
