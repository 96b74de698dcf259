namespace Kovra.Engine.Tests;

/// <summary>
/// Bytes a piece of steady-state work allocates on this thread. The work is measured up to three times and the
/// least is kept, so a one-off allocation by the runtime itself (a tier-up, a lazily built table) is not taken for
/// a per-frame allocation of ours; a real per-frame allocation shows every time.
/// </summary>
public static class AllocationProbe
{
    public static long Steady(Action work, int attempts = 3)
    {
        long least = long.MaxValue;
        for (int i = 0; i < attempts && least > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }

    /// <summary>As <see cref="Steady(Action, int)"/>, less what <paramref name="excluded"/> (a running byte count) grew by meanwhile.</summary>
    public static long Steady(Action work, Func<long> excluded, int attempts = 3)
    {
        long least = long.MaxValue;
        for (int i = 0; i < attempts && least > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread(), other = excluded();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before - (excluded() - other));
        }
        return least;
    }
}
