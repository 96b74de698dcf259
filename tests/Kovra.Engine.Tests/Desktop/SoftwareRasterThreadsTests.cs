using Kovra.Desktop.Rendering;

namespace Kovra.Engine.Tests;

public class SoftwareRasterThreadsTests
{
    [Theory]
    [InlineData(1280, 720, 15, 3)]
    [InlineData(1920, 1080, 15, 6)]
    [InlineData(2560, 1440, 15, 11)]
    [InlineData(3840, 2160, 15, 15)]   // never more threads than cores
    [InlineData(2560, 1440, 4, 4)]
    [InlineData(800, 600, 15, 2)]      // a small screen still gets two
    [InlineData(1280, 720, 1, 1)]      // one core: one thread
    [InlineData(0, 0, 8, 2)]           // the screen did not say
    public void The_thread_count_follows_the_screen_size_within_the_cores(int w, int h, int cores, int threads)
    {
        Assert.Equal(threads, SoftwareRasterThreads.For((long)w * h, cores));
    }

    [Theory]
    [InlineData("4", ":0")]     // the player chose a count: left alone
    [InlineData(null, null)]    // no X display to ask
    [InlineData(null, "")]
    public void Nothing_is_set_when_the_player_chose_or_there_is_no_display(string? chosen, string? display)
    {
        var said = SoftwareRasterThreads.Apply(name => name switch
        {
            SoftwareRasterThreads.Variable => chosen,
            "DISPLAY" => display,
            _ => null,
        });
        Assert.Null(said);
    }
}
