namespace Kovra.Engine;

/// <summary>One note of a pattern: where it starts and how long it holds, in steps.</summary>
public readonly record struct NoteEvent(int Step, int Length, int Midi);

/// <summary>
/// A voice's line of music written as space-separated steps: a note ("C4", "F#3", "Bb5"), "-" to hold the
/// previous note one more step, "." for a rest. "|" may be used as a bar line and is ignored.
/// Unreadable steps are logged and become rests, so the other voices stay in time.
/// </summary>
public sealed class NotePattern
{
    public int Steps { get; }
    public IReadOnlyList<NoteEvent> Notes { get; }
    public int BadSteps { get; }

    private NotePattern(int steps, List<NoteEvent> notes, int bad) { Steps = steps; Notes = notes; BadSteps = bad; }

    public static NotePattern Parse(string? text, string context = "pattern")
    {
        var notes = new List<NoteEvent>();
        int step = 0, bad = 0;
        int current = -1;   // index in notes of the note a hold would extend
        foreach (var token in (text ?? "").Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|") continue;
            if (token == "-")
            {
                if (current >= 0) { var n = notes[current]; notes[current] = n with { Length = n.Length + 1 }; }
                step++;
                continue;
            }
            if (token == ".") { current = -1; step++; continue; }
            if (TryParseNote(token, out int midi))
            {
                notes.Add(new NoteEvent(step, 1, midi));
                current = notes.Count - 1;
            }
            else
            {
                bad++;
                current = -1;
                Log.Warning($"Sound: {context}: step {step + 1} '{token}' is not a note, played as a rest.");
            }
            step++;
        }
        return new NotePattern(step, notes, bad);
    }

    /// <summary>How many steps a pattern lasts, without reading its notes.</summary>
    public static int CountSteps(string? text)
    {
        int steps = 0;
        foreach (var token in (text ?? "").Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
            if (token != "|") steps++;
        return steps;
    }

    /// <summary>Reads a note name with octave ("A4" = MIDI 69, "C-1" = 0) into a MIDI number 0..127.</summary>
    public static bool TryParseNote(string token, out int midi)
    {
        midi = 0;
        if (string.IsNullOrEmpty(token) || token.Length > 5) return false;
        int i = 0;
        int semitone = char.ToUpperInvariant(token[i++]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => -1,
        };
        if (semitone < 0) return false;
        if (i < token.Length && (token[i] == '#' || token[i] == 's')) { semitone++; i++; }
        else if (i < token.Length && token[i] == 'b') { semitone--; i++; }
        if (i >= token.Length) return false;
        bool negative = token[i] == '-';
        if (negative) i++;
        if (i >= token.Length) return false;
        int octave = 0;
        for (; i < token.Length; i++)
        {
            if (token[i] < '0' || token[i] > '9') return false;
            octave = octave * 10 + (token[i] - '0');
        }
        if (negative) octave = -octave;
        int value = (octave + 1) * 12 + semitone;
        if (value < 0 || value > 127) return false;
        midi = value;
        return true;
    }

    public static float MidiToFrequency(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);
}
