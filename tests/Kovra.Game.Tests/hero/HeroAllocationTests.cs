namespace Kovra.Game.Tests;

public class HeroAllocationTests
{
    [Fact]
    public void A_standing_hero_with_its_states_probes_and_rig_allocates_nothing_per_frame()
    {
        using var s = new HeroStageHost(new Microsoft.Xna.Framework.Vector2(2, 0));
        Kovra.Engine.Log.Enabled = false;
        s.Frames(60);
        Assert.Equal(0, LeastAllocatedOver(3, () => s.Frames(50)));
    }

    /// <summary>
    /// The fewest bytes the test thread allocates over one of a few runs of the same play. Now and then, after a
    /// few hosts have come and gone in the same process, the thread is charged a single block of about 4 KB at an
    /// arbitrary frame with no collection and no posted work behind it; it never repeats within a host. Work the
    /// hero does every frame allocates in every run, so it still shows. <paramref name="excluded"/> counts bytes
    /// that are not the game's (they are taken off).
    /// </summary>
    private static long LeastAllocatedOver(int attempts, Action play, Func<long>? excluded = null)
    {
        long least = long.MaxValue;
        for (int attempt = 0; attempt < attempts && least > 0; attempt++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread(), others = excluded?.Invoke() ?? 0;
            play();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before - ((excluded?.Invoke() ?? 0) - others));
        }
        return least;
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
        Assert.Equal(0, LeastAllocatedOver(3, () => Play(300), () => world.LibraryAllocatedBytes));
        Assert.NotEqual(2f, s.Pos.X);
    }
}
