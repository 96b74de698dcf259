using System.Globalization;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Desktop.Replay;

public enum ReplayKind : byte { Button, Axis, Pointer, PointerMove, Back, Wheel, Text }

/// <summary>One recorded input change, applied just before the given frame runs.</summary>
public readonly record struct ReplayEvent(int Frame, ReplayKind Kind, string Name, float Value, Vector2 Position, bool Held);

/// <summary>
/// Recorded virtual input as text, one change per line:
/// <code>
/// # comment
/// 10  button Jump down        (or up)
/// 12  axis Horizontal -1      (-1 .. 1)
/// 30  pointer down 640 360    (or up; window pixels, top-left origin)
/// 31  pointer move 700 360
/// 40  back down               (or up)
/// 41  wheel -1
/// 50  text hello world        (characters typed, the rest of the line)
/// </code>
/// The frame number is the host frame the change is first seen in (the first frame is 1).
/// Lines that cannot be read are reported with their line number and skipped.
/// </summary>
public sealed class ReplayScript
{
    private readonly List<ReplayEvent> _events;

    private ReplayScript(List<ReplayEvent> events) { _events = events; }

    public IReadOnlyList<ReplayEvent> Events => _events;
    public int LastFrame => _events.Count == 0 ? 0 : _events[^1].Frame;

    public static ReplayScript Parse(string text, List<string> problems)
    {
        var events = new List<ReplayEvent>();
        using var reader = new StringReader(text ?? "");
        int lineNo = 0;
        for (string? line = reader.ReadLine(); line is not null; line = reader.ReadLine())
        {
            lineNo++;
            string trimmed = line.Trim();
            if (trimmed.Length == 0 || trimmed[0] == '#') continue;
            trimmed = StripComment(trimmed);
            var problem = ParseLine(trimmed, out var ev);
            if (problem is null) events.Add(ev);
            else problems.Add($"line {lineNo}: {Printable.Escape(problem, 2 * Printable.MaxEcho)}");
        }
        // A stable sort keeps same-frame changes in the order they were written.
        var ordered = new List<ReplayEvent>(events.Count);
        foreach (var e in events.OrderBy(e => e.Frame)) ordered.Add(e);
        return new ReplayScript(ordered);
    }

    /// <summary>
    /// Drops a trailing "# comment" (a '#' after white space). Typed text keeps everything: it is the rest of its line.
    /// </summary>
    private static string StripComment(string line)
    {
        var parts = line.Split((char[]?)null, 3, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length >= 2 && parts[1].Equals("text", StringComparison.OrdinalIgnoreCase)) return line;
        for (int i = 1; i < line.Length; i++)
            if (line[i] == '#' && char.IsWhiteSpace(line[i - 1])) return line[..i].TrimEnd();
        return line;
    }

    /// <summary>The largest replay file read, in bytes (hours of dense input); a larger one is refused.</summary>
    public const long MaxBytes = 8 * 1024 * 1024;

    /// <summary>
    /// Reads the replay at <paramref name="path"/>. Throws <see cref="IOException"/> with the reason for anything but
    /// a regular file (a folder, a named pipe, a device such as /dev/zero) and for a file larger than
    /// <see cref="MaxBytes"/>; nothing is opened before the kind of file is known, so a pipe cannot hang the start.
    /// </summary>
    public static ReplayScript Load(string path, List<string> problems)
    {
        if (FileKind.Of(path) is { } kind && kind != FileKind.Regular)
            throw new IOException($"it is {FileKind.Describe(kind)}, not a regular file");
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 4096, FileOptions.SequentialScan);
        if (stream.Length > MaxBytes) throw new IOException($"it is larger than {MaxBytes / (1024 * 1024)} MiB, the most a replay may be");
        // Read at most one byte past the cap, in case the file grows while it is read.
        var buffer = new byte[Math.Min(stream.Length, MaxBytes) + 1];
        int read = 0, n;
        while (read < buffer.Length && (n = stream.Read(buffer, read, buffer.Length - read)) > 0) read += n;
        if (read > MaxBytes) throw new IOException($"it is larger than {MaxBytes / (1024 * 1024)} MiB, the most a replay may be");
        return Parse(new System.Text.UTF8Encoding(false).GetString(buffer, 0, read), problems);
    }

    private static string? ParseLine(string line, out ReplayEvent ev)
    {
        ev = default;
        var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2) return $"expected '<frame> <kind> ...', got '{line}'";
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame))
            return $"'{parts[0]}' is not a frame number";
        string kind = parts[1].ToLowerInvariant();
        switch (kind)
        {
            case "button":
            {
                if (parts.Length != 4) return "expected '<frame> button <name> down|up'";
                if (Known(VirtualInput.StandardButtons, parts[2]) is not { } button)
                    return $"unknown button '{parts[2]}' ({string.Join(", ", VirtualInput.StandardButtons)})";
                if (!UpDown(parts[3], out bool pressed)) return $"'{parts[3]}' is not down or up";
                ev = new ReplayEvent(frame, ReplayKind.Button, button, pressed ? 1 : 0, default, pressed);
                return null;
            }
            case "axis":
            {
                if (parts.Length != 4) return "expected '<frame> axis <name> <value>'";
                if (Known(Axes, parts[2]) is not { } axis) return $"unknown axis '{parts[2]}' ({string.Join(" or ", Axes)})";
                if (!Number(parts[3], out float value) || value < -1 || value > 1) return $"'{parts[3]}' is not a value from -1 to 1";
                ev = new ReplayEvent(frame, ReplayKind.Axis, axis, value, default, false);
                return null;
            }
            case "pointer":
            {
                if (parts.Length != 5) return "expected '<frame> pointer down|up|move <x> <y>'";
                if (!Number(parts[3], out float x) || !Number(parts[4], out float y)) return "the pointer position needs two numbers";
                var at = new Vector2(x, y);
                string action = parts[2].ToLowerInvariant();
                if (action == "move") { ev = new ReplayEvent(frame, ReplayKind.PointerMove, "", 0, at, false); return null; }
                if (!UpDown(action, out bool touching)) return $"'{parts[2]}' is not down, up or move";
                ev = new ReplayEvent(frame, ReplayKind.Pointer, "", 0, at, touching);
                return null;
            }
            case "back":
            {
                if (parts.Length != 3 || !UpDown(parts[2], out bool backHeld)) return "expected '<frame> back down|up'";
                ev = new ReplayEvent(frame, ReplayKind.Back, "", 0, default, backHeld);
                return null;
            }
            case "wheel":
                if (parts.Length != 3 || !Number(parts[2], out float delta)) return "expected '<frame> wheel <delta>'";
                ev = new ReplayEvent(frame, ReplayKind.Wheel, "", delta, default, false);
                return null;
            case "text":
            {
                // everything after the keyword and the spaces that line up its column, spaces inside kept
                int at = line.IndexOf(parts[1], parts[0].Length, StringComparison.Ordinal) + parts[1].Length;
                string typed = at < line.Length ? line[at..].TrimStart(' ', '\t') : "";
                if (typed.Length == 0) return "expected '<frame> text <characters>'";
                ev = new ReplayEvent(frame, ReplayKind.Text, typed, 0, default, false);
                return null;
            }
            default:
                return $"unknown kind '{parts[1]}' (button, axis, pointer, back, wheel or text)";
        }
    }

    private static readonly string[] Axes = { "Horizontal", "Vertical" };

    /// <summary>The name as the input knows it (any letter case written), or null when it knows no such name.</summary>
    private static string? Known(string[] names, string written)
    {
        foreach (var n in names)
            if (string.Equals(n, written, StringComparison.OrdinalIgnoreCase)) return n;
        return null;
    }

    private static bool UpDown(string s, out bool held)
    {
        switch (s.ToLowerInvariant())
        {
            case "down": case "1": held = true; return true;
            case "up": case "0": held = false; return true;
            default: held = false; return false;
        }
    }

    private static bool Number(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);
}

/// <summary>Feeds a script into the virtual input frame by frame.</summary>
public sealed class ReplayPlayer
{
    private readonly ReplayScript _script;
    private int _next;
    private Vector2 _pointer;
    private bool _pointerHeld;

    public ReplayPlayer(ReplayScript script) { _script = script; }

    public bool Finished => _next >= _script.Events.Count;

    /// <summary>Applies every change due up to and including <paramref name="frame"/>.</summary>
    public void Apply(int frame, VirtualInput input)
    {
        var events = _script.Events;
        while (_next < events.Count && events[_next].Frame <= frame)
        {
            var e = events[_next++];
            switch (e.Kind)
            {
                case ReplayKind.Button: input.SetButton(e.Name, e.Held); break;
                case ReplayKind.Axis: input.SetAxis(e.Name, e.Value); break;
                case ReplayKind.Pointer: _pointerHeld = e.Held; _pointer = e.Position; input.SetPointer(_pointerHeld, _pointer); break;
                case ReplayKind.PointerMove: _pointer = e.Position; input.SetPointer(_pointerHeld, _pointer); break;
                case ReplayKind.Back: input.SetBack(e.Held); break;
                case ReplayKind.Wheel: input.AddWheel(e.Value); break;
                case ReplayKind.Text: foreach (char ch in e.Name) input.TypeChar(ch); break;
            }
        }
    }
}
