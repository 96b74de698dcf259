using Kovra.Engine;

namespace Kovra.Game.Tests;

/// <summary>The on-screen controls fade while keys play, so a fight in the view's corners shows, and return at a touch.</summary>
public class ControlsFadeTests
{
    [Fact]
    public void Keys_fade_the_on_screen_controls_and_a_touch_brings_them_back()
    {
        using var run = new BossStageRun("z3map99");
        for (int i = 0; i < 300 && run.Hero is null; i++) run.Host.Step(Clock.FixedDelta);
        var fades = GameHost.Current.World.FindObjectsOfType<ControlsFade>().ToList();
        Assert.Equal(2, fades.Count);   // the arrows and the action buttons
        Assert.All(fades, f => Assert.Equal(1f, f.Alpha));
        var input = run.Host.Input;
        input.SetAxis("Horizontal", 1);
        run.Host.StepFrames(60);
        input.SetAxis("Horizontal", 0);
        run.Host.StepFrames(10);
        Assert.All(fades, f => Assert.True(f.Alpha < 0.3f, $"faint while keys play ({f.Alpha})"));
        input.SetPointer(true, new Microsoft.Xna.Framework.Vector2(640, 300));
        run.Host.StepFrames(2);
        input.SetPointer(false, new Microsoft.Xna.Framework.Vector2(640, 300));
        run.Host.StepFrames(40);
        Assert.All(fades, f => Assert.Equal(1f, f.Alpha));
    }
}
