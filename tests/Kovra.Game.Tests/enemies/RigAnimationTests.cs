using Kovra.Engine;

namespace Kovra.Game.Tests;

/// <summary>Every animation a kind's states play exists in its rig: a stage with the kind logs no missing animation.</summary>
public class RigAnimationTests
{
    [Theory]
    [InlineData("z2map5")]
    [InlineData("z3map10")]
    [InlineData("z3map12")]
    public void A_stage_plays_only_animations_its_kinds_rigs_hold(string scene)
    {
        var missing = new List<string>();
        using var run = new BossStageRun(scene);
        Action<LogLevel, string> sink = (level, m) => { if (m.Contains("has no animation", StringComparison.Ordinal)) lock (missing) missing.Add(m); };
        Log.AddSink(sink, LogLevel.Warning);
        try { Walk(run); }
        finally { Log.RemoveSink(sink); }
        Assert.Empty(missing.Distinct());
    }

    private static void Walk(BossStageRun run)
    {
        // walk the stage so every kind on it wakes, chases and strikes
        for (int i = 0; i < 300 && run.Hero is null; i++) run.Host.Step(Clock.FixedDelta);
        var input = run.Host.Input;
        for (int f = 0; f < 2400; f++)
        {
            input.SetAxis("Horizontal", 1);
            input.SetButton("Jump", f % 40 < 6);
            input.SetButton("Skill1", f % 20 < 2);
            run.Host.Step(Clock.FixedDelta);
        }
    }
}
