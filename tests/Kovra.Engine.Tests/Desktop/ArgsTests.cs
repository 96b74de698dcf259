/*
 * Checks how LaunchArgs.Parse turns an argv array into options, errors and a frame limit, and how
 * Program.HostOptionsFor turns the parsed result into the options a GameHost is built from. Bad
 * input is expected to come back as IsValid false with a message in Errors, not as an exception.
 * The last test goes one step further than the parser and builds hosts, comparing the first number
 * each one draws from its side stream.
 */
using Kovra.Desktop;

namespace Kovra.Engine.Tests;

public class ArgsTests
{
    [Fact]
    public void Reads_every_option()
    {
        var a = LaunchArgs.Parse(new[] { "--frames", "120", "--screenshot", "out/s.png", "--scene", "EngineDemo", "--replay", "r.txt", "--data", "d", "--dev" });
        Assert.True(a.IsValid);
        Assert.Equal(120, a.Frames);
        Assert.Equal("out/s.png", a.Screenshot);
        Assert.Equal("EngineDemo", a.Scene);
        Assert.Equal("r.txt", a.Replay);
        Assert.Equal("d", a.DataFolder);
        Assert.True(a.Dev);
        // A screenshot is asked for as well, yet the explicit 120 is the limit, not
        // DefaultScreenshotFrames.
        Assert.Equal(120, a.FrameLimit);
    }

    [Fact]
    public void Accepts_name_equals_value()
    {
        var a = LaunchArgs.Parse(new[] { "--frames=7", "--scene=UIGallery" });
        Assert.True(a.IsValid);
        Assert.Equal(7, a.Frames);
        Assert.Equal("UIGallery", a.Scene);
    }

    /// <summary>
    /// With no arguments the limit is null, so nothing ends the run by count. A screenshot alone
    /// brings in the default count, and an explicit --frames wins over it.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--screenshot", "a.png" }, LaunchArgs.DefaultScreenshotFrames)]
    [InlineData(new[] { "--frames", "3" }, 3)]
    [InlineData(new[] { "--frames", "3", "--screenshot", "a.png" }, 3)]
    public void Frame_limit(string[] argv, int? expected) => Assert.Equal(expected, LaunchArgs.Parse(argv).FrameLimit);

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help(string flag) => Assert.True(LaunchArgs.Parse(new[] { flag }).Help);

    /// <summary>
    /// The number cases sit on the edges: 2147483647 is the largest int, so 2147483648 is the first
    /// value too large, and "000" is all digits but still zero. An escape character in an unknown
    /// option has to come back spelled out as \x1B, so that the message cannot drive the terminal
    /// it is printed on.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "0" }, "whole number above 0")]
    [InlineData(new[] { "--frames", "-4" }, "whole number above 0")]
    [InlineData(new[] { "--frames", "ten" }, "whole number above 0")]
    [InlineData(new[] { "--frames", "000" }, "whole number above 0")]
    [InlineData(new[] { "--frames", "99999999999" }, "--frames 99999999999 is too large: at most 2147483647.")]
    [InlineData(new[] { "--frames", "2147483648" }, "is too large: at most 2147483647")]
    [InlineData(new[] { "--fly\u001b[2J" }, "Unknown option '--fly\\x1B[2J'")]
    [InlineData(new[] { "--screenshot", "--dev" }, "--screenshot needs a value")]
    [InlineData(new[] { "--scene=" }, "--scene needs a value")]
    [InlineData(new[] { "--fly" }, "Unknown option '--fly'")]
    [InlineData(new[] { "stray" }, "Unexpected argument 'stray'")]
    public void Reports_bad_input(string[] argv, string message)
    {
        var a = LaunchArgs.Parse(argv);
        Assert.False(a.IsValid);
        Assert.Contains(a.Errors, e => e.Contains(message, StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_value_does_not_swallow_the_next_flag()
    {
        // Parsing goes on after the error: --data gets no value, and --dev is still read as a flag
        // of its own.
        var a = LaunchArgs.Parse(new[] { "--data", "--dev" });
        Assert.False(a.IsValid);
        Assert.True(a.Dev);
        Assert.Null(a.DataFolder);
    }

    [Fact]
    public void Usage_lists_every_flag()
    {
        foreach (var flag in new[] { "--frames", "--screenshot", "--scene", "--list-scenes", "--replay", "--data", "--dev", "--help" })
            Assert.Contains(flag, LaunchArgs.Usage);
    }

    /// <summary>
    /// A player's launch gives the side stream (the village's chances) a seed of its own, so the first spin of the
    /// wheel is not the same every launch; a recorded run keeps the fixed one and plays the same every time.
    /// </summary>
    [Fact]
    public void A_launch_without_a_replay_seeds_the_side_stream_afresh_and_a_replay_keeps_the_fixed_seed()
    {
        var seeds = Enumerable.Range(0, 3).Select(_ => Program.HostOptionsFor(LaunchArgs.Parse(new[] { "--data", "d" })).SideSeed).ToList();
        Assert.All(seeds, s => Assert.NotNull(s));
        Assert.True(seeds.Distinct().Count() > 1, "three launches had the same side seed " + seeds[0]);

        // A null SideSeed leaves the host on its fixed seed, which the comparison with default
        // options below confirms.
        var replayed = Program.HostOptionsFor(LaunchArgs.Parse(new[] { "--replay", "r.txt" }));
        Assert.Null(replayed.SideSeed);
        static int FirstSideDraw(HostOptions options)
        {
            // Both hosts get the same null data folder, so a folder cannot be behind a difference
            // in the draw.
            options.DataFolder = null;
            using var host = new GameHost(options);
            return host.SideRandom.Next();
        }
        Assert.Equal(FirstSideDraw(new HostOptions()), FirstSideDraw(replayed));
    }
}
