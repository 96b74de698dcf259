namespace Kovra.Engine;

/// <summary>One voice of a music loop: an instrument sound playing a note pattern.</summary>
public sealed class MusicVoice
{
    public SoundParams Instrument { get; set; } = new();
    public string Pattern { get; set; } = "";
    public float Volume { get; set; } = 1f;
    /// <summary>Semitones added to every note.</summary>
    public int Transpose { get; set; }
}

/// <summary>A music loop: a tempo and a few voices. It renders to a clip whose length is a whole number of beats.</summary>
public sealed class MusicTrack
{
    public const float MaxLoopSeconds = 30f;

    /// <summary>Beats per minute.</summary>
    public float Tempo { get; set; } = 90f;
    /// <summary>How many pattern steps make one beat (2 = each step is an eighth note in 4/4).</summary>
    public int StepsPerBeat { get; set; } = 2;
    /// <summary>Loudness of the whole loop; music sits below the effects.</summary>
    public float Volume { get; set; } = 0.35f;
    public List<MusicVoice> Voices { get; } = new();

    /// <summary>The loop's length in beats and samples, after clamping. Zero beats when no voice has any steps.</summary>
    public (int beats, int samples) Measure(string id = "music")
    {
        var (beats, samples, _) = Layout(id, null);
        return (beats, samples);
    }

    /// <summary>Renders the loop, or null (logged) when it has no steps at all.</summary>
    public SoundClip? Render(string id)
    {
        var patterns = new List<NotePattern>(Voices.Count);
        var (beats, total, loopSteps) = Layout(id, patterns);
        if (beats == 0) { Log.Warning($"Sound: music '{id}' has no steps and is skipped."); return null; }

        float tempo = SoundParams.Clamp(Tempo, 30f, 300f, 90f);
        var buffer = new float[total];
        double samplesPerStep = total / (double)loopSteps;
        float stepSeconds = 60f / tempo / Math.Clamp(StepsPerBeat, 1, 8);
        float loopSeconds = total / (float)Synth.SampleRate;

        for (int v = 0; v < Voices.Count; v++)
        {
            var voice = Voices[v];
            var pattern = patterns[v];
            if (pattern.Steps == 0 || voice.Instrument is null) continue;
            float gain = SoundParams.Clamp(voice.Volume, 0f, 1f, 1f);
            var baseInstrument = voice.Instrument.Sanitised(loopSeconds);
            // A shorter pattern repeats until the loop is full (a two-bar bass line under an eight-bar tune).
            for (int offset = 0; offset < loopSteps; offset += pattern.Steps)
            {
                foreach (var note in pattern.Notes)
                {
                    int step = offset + note.Step;
                    if (step >= loopSteps) break;
                    int midi = Math.Clamp(note.Midi + voice.Transpose, 0, 127);
                    var p = baseInstrument.Clone();
                    p.Frequency = NotePattern.MidiToFrequency(midi);
                    p.Sustain = MathF.Max(0f, note.Length * stepSeconds - p.Attack);
                    p = p.Sanitised(loopSeconds);
                    p.Seed = baseInstrument.Seed + step;
                    Synth.Mix(p, buffer, (int)Math.Round(step * samplesPerStep), gain);
                }
            }
        }

        // Keep the loop gentle and never clipping, however many voices pile up.
        float peak = 0f;
        for (int i = 0; i < buffer.Length; i++) { float a = MathF.Abs(buffer[i]); if (a > peak) peak = a; }
        float volume = SoundParams.Clamp(Volume, 0f, 1f, 0.35f);
        float gainOut = peak * volume > 0.9f ? 0.9f / peak : volume;
        return new SoundClip(id, Synth.ToPcm(buffer, gainOut));
    }

    private (int beats, int samples, int steps) Layout(string id, List<NotePattern>? patterns)
    {
        float tempo = SoundParams.Clamp(Tempo, 30f, 300f, 90f);
        int perBeat = Math.Clamp(StepsPerBeat, 1, 8);
        int longest = 0;
        foreach (var voice in Voices)
        {
            int steps;
            if (patterns is null) steps = NotePattern.CountSteps(voice.Pattern);
            else
            {
                var pattern = NotePattern.Parse(voice.Pattern, $"music '{id}'");
                patterns.Add(pattern);
                steps = pattern.Steps;
            }
            longest = Math.Max(longest, steps);
        }
        if (longest == 0) return (0, 0, 0);
        int beats = (longest + perBeat - 1) / perBeat;
        int maxBeats = Math.Max(1, (int)MathF.Floor(MaxLoopSeconds * tempo / 60f));
        if (beats > maxBeats)
        {
            if (patterns is not null) Log.Warning($"Sound: music '{id}' is longer than {MaxLoopSeconds} s and is cut to {maxBeats} beats.");
            beats = maxBeats;
        }
        int samples = (int)Math.Round(beats * 60.0 / tempo * Synth.SampleRate);
        return (beats, samples, beats * perBeat);
    }
}
