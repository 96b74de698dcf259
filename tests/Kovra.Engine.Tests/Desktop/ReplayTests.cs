/*
 * Checks the replay script format and its playback. ReplayScript.Parse turns lines of frame
 * number, kind and values into events ordered by frame, and adds a message to the caller's list
 * for a line it cannot read, so most tests look at both results. ReplayPlayer.Apply puts the
 * events of one frame into a GameHost's input and has to come before the Step that runs that
 * frame. The later classes cover trailing comments and the spacing before typed text.
 */
using Kovra.Desktop.Replay;
using Microsoft.Xna.Framework;

namespace Kovra.Engine.Tests;

public class ReplayTests
{
    /// <summary>
    /// Gives nine events: the comment line adds none and frame 8 carries two. Counted from 0, event
    /// 1 is Jump down, 4 the pointer move, 7 the text and 8 the wheel.
    /// </summary>
    private const string Script = """
        # a short run
        1 axis Horizontal 1
        3 button Jump down
        4 button Jump up
        5 pointer down 640 360
        6 pointer move 700 300
        7 pointer up 700 300
        8 back down
        8 text hi there
        9 wheel -2
        """;

    [Fact]
    public void Reads_every_kind()
    {
        var problems = new List<string>();
        var s = ReplayScript.Parse(Script, problems);
        Assert.Empty(problems);
        Assert.Equal(9, s.Events.Count);
        Assert.Equal(9, s.LastFrame);
        Assert.Equal(new ReplayEvent(3, ReplayKind.Button, "Jump", 1, default, true), s.Events[1]);
        Assert.Equal(new Vector2(700, 300), s.Events[4].Position);
        Assert.Equal("hi there", s.Events[7].Name);
        Assert.Equal(-2f, s.Events[8].Value);
    }

    /// <summary>
    /// NaN has its own row because comparisons with it are false: a check such as v &lt; -1 || v
    /// &gt; 1 would let it through. In the last two rows control characters must come back escaped,
    /// ESC as the four characters \x1B.
    /// </summary>
    [Theory]
    [InlineData("x button Jump down", "not a frame number")]
    [InlineData("-1 button Jump down", "not a frame number")]
    [InlineData("3 button Jump sideways", "not down or up")]
    [InlineData("3 button Jump", "expected '<frame> button")]
    [InlineData("3 axis Horizontal 2", "from -1 to 1")]
    [InlineData("3 axis Horizontal NaN", "from -1 to 1")]
    [InlineData("3 pointer down 10", "expected '<frame> pointer")]
    [InlineData("3 pointer tap 10 10", "not down, up or move")]
    [InlineData("3 pointer down a b", "two numbers")]
    [InlineData("3 back maybe", "expected '<frame> back")]
    [InlineData("3 wheel", "expected '<frame> wheel")]
    [InlineData("3 text", "expected '<frame> text")]
    [InlineData("3 dance", "unknown kind 'dance'")]
    [InlineData("3", "expected '<frame> <kind>")]
    [InlineData("40 button Fly down", "unknown button 'Fly' (Jump, Skill1, Skill2, Skill3, Submit, Cancel, QuickPrev, QuickNext, QuickSwap)")]
    [InlineData("40 axis Sideways 1", "unknown axis 'Sideways' (Horizontal or Vertical)")]
    [InlineData("4\u001b[31m0 button Jump down", "'4\\x1B[31m0' is not a frame number")]
    [InlineData("\u0001\u0007bell\u007f", "got '\\x01\\x07bell\\x7F'")]
    public void Reports_a_bad_line_with_its_number_and_skips_it(string bad, string message)
    {
        var problems = new List<string>();
        // The blank second line still counts, so the bad line is number 3. The good lines on
        // either side must both survive, which gives the two events.
        var s = ReplayScript.Parse("1 button Jump down\n\n" + bad + "\n9 button Jump up\n", problems);
        var p = Assert.Single(problems);
        Assert.StartsWith("line 3: ", p);
        Assert.Contains(message, p);
        Assert.Equal(2, s.Events.Count);
    }

    [Fact]
    public void Orders_by_frame_keeping_the_written_order_within_a_frame()
    {
        // Frames 5, 2, 5 must come out as 2, 5, 5. Both events of frame 5 are named Skill1, so
        // Held tells them apart; an unstable sort could put the release before the press.
        var s = ReplayScript.Parse("5 button Skill1 down\n2 button Skill2 down\n5 button Skill1 up\n", new List<string>());
        Assert.Equal(new[] { "Skill2", "Skill1", "Skill1" }, s.Events.Select(e => e.Name));
        Assert.True(s.Events[1].Held);
        Assert.False(s.Events[2].Held);
    }

    [Fact]
    public void Plays_into_the_virtual_input_on_the_right_frames()
    {
        using var host = new GameHost();
        var player = new ReplayPlayer(ReplayScript.Parse(Script, new List<string>()));
        var jumpDown = new List<int>();
        var pointerDown = new List<int>();
        Vector2 pointerAtUp = default;
        string typed = "";
        float wheel = 0, horizontal = 0;
        bool back = false;
        // Runs one frame past the script's last, which is 9. Presses are collected in lists, and
        // text and wheel are summed, so an event played twice would show: the wheel would reach
        // -4.
        for (int frame = 1; frame <= 10; frame++)
        {
            // Apply takes the number of the frame about to run; the clock reaches that number only
            // in Step.
            player.Apply(frame, host.Input);
            host.Step();
            Assert.Equal(frame, host.Clock.FrameCount);
            if (host.Input.GetButtonDown("Jump")) jumpDown.Add(frame);
            if (host.Input.PointerDown) pointerDown.Add(frame);
            if (host.Input.PointerUp) pointerAtUp = host.Input.PointerPosition;
            typed += new string(host.Input.TypedThisFrame.ToArray());
            wheel += host.Input.WheelDelta;
            back |= host.Input.BackDown;
            // The axis is set on frame 1 and no later event touches it, so reading 1 on frame 2
            // shows that the value holds between frames.
            if (frame == 2) horizontal = host.Input.GetAxis("Horizontal");
        }
        Assert.Equal(new[] { 3 }, jumpDown);
        Assert.Equal(new[] { 5 }, pointerDown);
        Assert.Equal(new Vector2(700, 300), pointerAtUp);
        Assert.Equal("hi there", typed);
        Assert.Equal(-2f, wheel);
        Assert.True(back);
        Assert.Equal(1f, horizontal);
        Assert.True(player.Finished);
    }

    [Fact]
    public void Button_and_axis_names_are_taken_in_any_letter_case()
    {
        var problems = new List<string>();
        // The events carry the standard spelling and not the written one, so "jump" comes back as
        // "Jump".
        var s = ReplayScript.Parse("1 button jump down\n2 axis HORIZONTAL -1\n", problems);
        Assert.Empty(problems);
        Assert.Equal(new[] { "Jump", "Horizontal" }, s.Events.Select(e => e.Name));
    }

    [Fact]
    public void Missing_file_throws_for_the_caller_to_report()
    {
        // ThrowsAny also accepts types derived from IOException, such as FileNotFoundException,
        // where Throws would want the exact type.
        Assert.ThrowsAny<IOException>(() => ReplayScript.Load(Path.Combine(Path.GetTempPath(), "kovra-no-such-replay.txt"), new List<string>()));
    }
}

public class ReplayCommentTests
{
    [Theory]
    [InlineData("10 button Jump down   # press", 1)]
    [InlineData("20 axis Horizontal 1 # run right", 1)]
    [InlineData("30 text a # b", 1)]          // typed text keeps the '#', it is the rest of the line
    [InlineData("40 button Jump#x down", 0)]  // a '#' inside a word is not a comment: the whole name is read (and unknown)
    public void Trailing_comments_are_dropped_except_in_typed_text(string line, int events)
    {
        var problems = new List<string>();
        var script = Kovra.Desktop.Replay.ReplayScript.Parse(line, problems);
        Assert.Equal(events, script.Events.Count);
        // These checks pick their rows by the line's own words, so a new row containing "text"
        // would also have to type "a # b".
        if (line.Contains("text")) Assert.Equal("a # b", script.Events[0].Name);
        if (line.Contains("Jump#x")) Assert.Contains("unknown button 'Jump#x'", Assert.Single(problems));
    }
}

public class ReplayTextColumnTests
{
    [Theory]
    [InlineData("140      text     hello", "hello")]      // the README's aligned example types the word alone
    [InlineData("140 text Kai Ren", "Kai Ren")]           // spaces inside are typed
    [InlineData("140\ttext\t\tKai", "Kai")]                // tabs line up a column as spaces do
    public void Typed_text_starts_after_the_spaces_that_line_up_its_column(string line, string typed)
    {
        var problems = new List<string>();
        var script = Kovra.Desktop.Replay.ReplayScript.Parse(line, problems);
        // Runs of spaces or tabs between the columns must not be taken for empty fields, so no
        // problem may be reported either.
        Assert.Empty(problems);
        Assert.Equal(typed, Assert.Single(script.Events).Name);
    }
}
