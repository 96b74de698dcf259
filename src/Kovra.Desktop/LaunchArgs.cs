/*
 * Turns the command line into settings that Program.Main reads before it starts anything else.
 * Parse walks the arguments once and switches on the option name; for options that take text it
 * calls Value, which may move the shared index past the argument it uses. Problems gather in
 * Errors, so a single run can report several. Whether a scene, folder or replay exists is not
 * checked here; Main does that later.
 */
using System.Globalization;

namespace Kovra.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed class LaunchArgs
{
    /// <summary>Frames a --screenshot waits for when --frames is not given.</summary>
    public const int DefaultScreenshotFrames = 60;

    /// <summary>
    /// Null when not given; Parse stores only numbers above 0.
    /// </summary>
    public int? Frames { get; set; }
    public string? Screenshot { get; set; }
    public string? Scene { get; set; }
    public string? Replay { get; set; }
    public string? DataFolder { get; set; }
    public bool Dev { get; set; }
    public bool Help { get; set; }
    public bool ListScenes { get; set; }
    public string? CheckPng { get; set; }
    public List<string> Errors { get; } = new();

    /// <summary>
    /// Main tests this before Help, so "--help --bogus" prints the error and not the usage text.
    /// </summary>
    public bool IsValid => Errors.Count == 0;

    /// <summary>Frames to run before stopping (with a screenshot when asked), or null to run until closed.</summary>
    public int? FrameLimit => Frames ?? (Screenshot is not null ? DefaultScreenshotFrames : null);

    public const string Usage =
        "Usage: kovra [options]\n" +
        "  --frames N          run N frames, then exit\n" +
        "  --screenshot FILE   save a PNG of the window after the last frame (--frames, default 60) and exit\n" +
        "  --scene NAME        start in the named scene instead of the default one\n" +
        "  --list-scenes       print the names of the registered scenes and exit\n" +
        "  --replay FILE       play recorded input from FILE instead of the keyboard, mouse and gamepad\n" +
        "  --data DIR          keep saves and preferences in DIR\n" +
        "  --dev               developer mode: warnings and the game's messages on stderr too; F3 draws physics shapes\n" +
        "  --help              show this text\n";

    /// <summary>Reads the arguments; problems are collected in <see cref="Errors"/> rather than thrown.</summary>
    public static LaunchArgs Parse(IReadOnlyList<string> args)
    {
        var r = new LaunchArgs();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i] ?? "";
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            // Splits at the first '=' only, so "--data=a=b" gives the value "a=b". With eq > 2 a
            // bare "--=x" keeps its whole text and is reported as unknown.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2) { name = arg[..eq]; inline = arg[(eq + 1)..]; }

            switch (name)
            {
                case "--help": case "-h": case "-?": r.Help = true; break;
                case "--dev": r.Dev = true; break;
                case "--list-scenes": r.ListScenes = true; break;
                case "--frames":
                {
                    var v = Value(args, ref i, name, inline, r);
                    // Value has already recorded the error; this break leaves the switch, not the
                    // loop.
                    if (v is null) break;
                    // NumberStyles.None refuses signs and spaces. Digits that fail to parse yet
                    // hold a non-zero one must have overflowed: "3000000000" is too large, while
                    // "000" needs a number above 0.
                    if (int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0) r.Frames = n;
                    else if (v.Length > 0 && v.All(char.IsAsciiDigit) && v.TrimStart('0').Length > 0)
                        r.Errors.Add($"--frames {Printable.Escape(v)} is too large: at most {int.MaxValue}.");
                    else r.Errors.Add($"--frames needs a whole number above 0, not '{Printable.Escape(v)}'.");
                    break;
                }
                // A repeated option takes its last value; a missing value keeps the earlier one.
                case "--screenshot": r.Screenshot = Value(args, ref i, name, inline, r) ?? r.Screenshot; break;
                case "--scene": r.Scene = Value(args, ref i, name, inline, r) ?? r.Scene; break;
                case "--replay": r.Replay = Value(args, ref i, name, inline, r) ?? r.Replay; break;
                case "--data": r.DataFolder = Value(args, ref i, name, inline, r) ?? r.DataFolder; break;
                case "--check-png": r.CheckPng = Value(args, ref i, name, inline, r) ?? r.CheckPng; break;
                default:
                    r.Errors.Add(arg.StartsWith('-') ? $"Unknown option '{Printable.Escape(arg)}'." : $"Unexpected argument '{Printable.Escape(arg)}'.");
                    break;
            }
        }
        return r;
    }

    private static string? Value(IReadOnlyList<string> args, ref int i, string name, string? inline, LaunchArgs r)
    {
        string? v = inline;
        if (v is null)
        {
            // "--scene --dev" reports a missing value and still reads --dev, but "--frames -5"
            // consumes "-5".
            if (i + 1 < args.Count && !(args[i + 1] ?? "").StartsWith("--", StringComparison.Ordinal)) v = args[++i];
        }
        // "--scene=" arrives as empty, not null, so the next argument is left alone.
        if (string.IsNullOrWhiteSpace(v))
        {
            r.Errors.Add($"{name} needs a value.");
            return null;
        }
        return v;
    }
}
