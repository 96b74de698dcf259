using Kovra.Desktop;

namespace Kovra.Engine.Tests;

public class FramePacingTests
{
    /// <summary>
    /// The window's calls as letters: U an update (a frame runs when the pacing lets it), D a draw. A busy machine
    /// makes several updates before one draw; a counted run still draws every frame it runs.
    /// </summary>
    [Theory]
    [InlineData(false, "UDUDUD", "1.2.3.")]
    [InlineData(true, "UDUDUD", "1.2.3.")]
    [InlineData(false, "UUUDUUD", "123.45.")]      // a played session catches up and skips drawing
    [InlineData(true, "UUUDUUD", "1--.2-.")]       // a counted run waits for each frame to be drawn
    [InlineData(true, "DUUDDU", ".1-..2")]         // a draw before the first frame, or of the same frame twice, lets one more run
    public void Frames_run_between_draws(bool drawEveryFrame, string calls, string expected)
    {
        var pacing = new FramePacing(drawEveryFrame);
        int frame = 0;
        var seen = new System.Text.StringBuilder();
        foreach (char call in calls)
        {
            if (call == 'D') { pacing.Drawn(); seen.Append('.'); continue; }
            if (!pacing.MayStep) { seen.Append('-'); continue; }
            pacing.Stepped();
            seen.Append(++frame);
        }
        Assert.Equal(expected, seen.ToString());
    }
}
