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

    // Running both ways, jumping and landing change the hero's states, animations and shapes and turn it round. The
    // physics library's own solver takes a few bytes for the moving body each step (the world counts them); nothing
    // else may allocate.
    [Fact]
    public void A_running_jumping_and_turning_hero_allocates_nothing_of_its_own_per_frame()
    {
        using var s = new HeroStageHost(new Microsoft.Xna.Framework.Vector2(2, 0));
        Kovra.Engine.Log.Enabled = false;
        var world = s.Host.GetModule<Kovra.Engine.PhysicsWorld2D>();
        int frame = 0;
        void Play(int frames)
        {
            for (int i = 0; i < frames; i++, frame++)
            {
                s.Axis(frame / 100 % 2 == 0 ? 1 : -1);
                if (frame % 60 == 0) s.Hold("Jump");
                if (frame % 60 == 20) s.Release("Jump");
                s.Host.Step();
            }
        }
        Play(600);
        long least = long.MaxValue;
        for (int attempt = 0; attempt < 3 && least > 0; attempt++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread(), library = world.LibraryAllocatedBytes;
            Play(300);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before - (world.LibraryAllocatedBytes - library));
        }
        Assert.Equal(0, least);
        Assert.NotEqual(2f, s.Pos.X);
    }
}
