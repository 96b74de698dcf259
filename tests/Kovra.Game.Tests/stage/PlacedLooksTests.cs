using Kovra.Engine;
using Kovra.Stage;

namespace Kovra.Game.Tests;

/// <summary>What a stage's placed pieces draw in the window: their own looks, and no developer stand-ins.</summary>
public sealed class PlacedLooksTests
{
    /// <summary>The small shapes a placed piece draws on its own object (where a stand-in marker would sit).</summary>
    private static List<string> Dots()
    {
        var found = new List<string>();
        foreach (var placed in GameHost.Current.World.FindObjectsOfType<TiledProperties>())
        {
            if (placed.Type.Length == 0 || !placed.gameObject.activeInHierarchy) continue;
            if (placed.GetComponent<ShapeRenderer>() is not { enabled: true } r) continue;
            var size = r.bounds.size;
            if (size.X > 0 && size.X < 0.25f && size.Y > 0 && size.Y < 0.25f) found.Add(placed.Type + " '" + placed.gameObject.name + "'");
        }
        return found;
    }

    [Theory]
    [InlineData("z1map3")]
    [InlineData("z2map10")]
    [InlineData("z3map6")]
    public void Flames_checkpoints_and_switches_show_no_white_dot_in_normal_play(string scene)
    {
        using var run = StageRun.Awake(scene);
        run.Host.StepFrames(30);
        Assert.Empty(Dots());
    }

    [Fact]
    public void A_developer_run_still_marks_where_the_invisible_door_switches_stand()
    {
        DevFlags.DevMode = true;
        try
        {
            using var run = StageRun.Awake("z2map10");
            run.Host.StepFrames(30);
            Assert.Contains(Dots(), d => d.Contains("warehouse switch", StringComparison.Ordinal));
            // pieces that draw their own look get no stand-in over it
            Assert.DoesNotContain(Dots(), d => d.Contains("flame", StringComparison.Ordinal) || d.Contains("checkpoint", StringComparison.Ordinal));
        }
        finally { DevFlags.DevMode = false; }
    }
}
