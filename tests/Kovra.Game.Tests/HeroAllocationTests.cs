namespace Kovra.Game.Tests;

public class HeroAllocationTests
{
    [Fact]
    public void A_standing_hero_with_its_states_probes_and_rig_allocates_nothing_per_frame()
    {
        using var s = new HeroStageHost(new Microsoft.Xna.Framework.Vector2(2, 0));
        Kovra.Engine.Log.Enabled = false;
        s.Frames(60);
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.Frames(50);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
