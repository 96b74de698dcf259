namespace Kovra.Engine;

public enum WaveShape { Square, Saw, Sine, Triangle, Noise }

/// <summary>
/// One synthesised sound, as authored in sounds.json. Times are seconds, pitches are Hz and semitones.
/// The clip lasts attack + sustain + decay. Values are clamped by <see cref="Sanitised"/> before synthesis,
/// so hostile numbers (NaN, infinities, huge lengths) can never reach the synthesiser.
/// </summary>
public sealed class SoundParams
{
    public const float MaxClipSeconds = 4f;
    public const float MinFrequency = 20f;
    public const float MaxFrequency = 20000f;

    public WaveShape Wave { get; set; } = WaveShape.Square;
    /// <summary>Square wave duty cycle, 0.5 is a plain square.</summary>
    public float Duty { get; set; } = 0.5f;

    public float Attack { get; set; } = 0.005f;
    public float Sustain { get; set; } = 0.1f;
    /// <summary>Extra loudness at the start of the sustain that falls away linearly (0 = none, 1 = double).</summary>
    public float Punch { get; set; }
    /// <summary>Decay (release) to silence after the sustain.</summary>
    public float Decay { get; set; } = 0.1f;

    public float Frequency { get; set; } = 440f;
    /// <summary>Pitch slide in semitones per second.</summary>
    public float Slide { get; set; }
    /// <summary>Change of the slide in semitones per second squared.</summary>
    public float SlideAccel { get; set; }

    /// <summary>A sudden pitch step, in semitones, <see cref="JumpAt"/> seconds in (the second note of a coin chime).</summary>
    public float Jump { get; set; }
    /// <summary>When the pitch steps by <see cref="Jump"/>; 0 means never.</summary>
    public float JumpAt { get; set; }

    /// <summary>Vibrato depth in semitones.</summary>
    public float VibratoDepth { get; set; }
    /// <summary>Vibrato rate in Hz.</summary>
    public float VibratoSpeed { get; set; }

    /// <summary>Share of white noise mixed over the wave, 0..1.</summary>
    public float NoiseMix { get; set; }
    /// <summary>One-pole low-pass cut-off in Hz; 0 leaves it open.</summary>
    public float LowPass { get; set; }
    /// <summary>One-pole high-pass cut-off in Hz; 0 leaves it open.</summary>
    public float HighPass { get; set; }

    public float Volume { get; set; } = 0.5f;
    /// <summary>Seed of the noise generator, so a clip sounds the same on every run.</summary>
    public int Seed { get; set; } = 1;

    public float Duration => Attack + Sustain + Decay;

    public SoundParams Clone() => (SoundParams)MemberwiseClone();

    /// <summary>A copy with every value finite and in range, the total length capped at <paramref name="maxSeconds"/>.</summary>
    public SoundParams Sanitised(float maxSeconds = MaxClipSeconds)
    {
        var p = Clone();
        if (!Enum.IsDefined(p.Wave)) p.Wave = WaveShape.Square;
        p.Duty = Clamp(p.Duty, 0.01f, 0.99f, 0.5f);
        p.Attack = Clamp(p.Attack, 0f, maxSeconds, 0f);
        p.Sustain = Clamp(p.Sustain, 0f, maxSeconds, 0f);
        p.Punch = Clamp(p.Punch, 0f, 2f, 0f);
        p.Decay = Clamp(p.Decay, 0f, maxSeconds, 0f);
        // Over-long envelopes are cut from the end: the attack is kept, then the sustain, then the decay.
        float left = maxSeconds;
        p.Attack = MathF.Min(p.Attack, left); left -= p.Attack;
        p.Sustain = MathF.Min(p.Sustain, left); left -= p.Sustain;
        p.Decay = MathF.Min(p.Decay, left);
        p.Frequency = Clamp(p.Frequency, MinFrequency, MaxFrequency, 440f);
        p.Slide = Clamp(p.Slide, -240f, 240f, 0f);
        p.SlideAccel = Clamp(p.SlideAccel, -2400f, 2400f, 0f);
        p.Jump = Clamp(p.Jump, -48f, 48f, 0f);
        p.JumpAt = Clamp(p.JumpAt, 0f, maxSeconds, 0f);
        p.VibratoDepth = Clamp(p.VibratoDepth, 0f, 12f, 0f);
        p.VibratoSpeed = Clamp(p.VibratoSpeed, 0f, 60f, 0f);
        p.NoiseMix = Clamp(p.NoiseMix, 0f, 1f, 0f);
        p.LowPass = p.LowPass > 0 ? Clamp(p.LowPass, MinFrequency, MaxFrequency, 0f) : 0f;
        p.HighPass = p.HighPass > 0 ? Clamp(p.HighPass, MinFrequency, MaxFrequency, 0f) : 0f;
        p.Volume = Clamp(p.Volume, 0f, 1f, 0.5f);
        return p;
    }

    internal static float Clamp(float v, float min, float max, float fallback)
    {
        if (float.IsNaN(v)) return fallback;
        return v < min ? min : v > max ? max : v;
    }
}
