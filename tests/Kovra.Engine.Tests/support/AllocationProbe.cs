namespace Kovra.Engine.Tests;

/// <summary>
/// Bytes a piece of steady-state work allocates on this thread. The work is measured up to three times and the
/// least is kept, so a one-off allocation by the runtime itself (a tier-up, a lazily built table) is not taken for
/// a per-frame allocation of ours; a real per-frame allocation shows every time. The same goes for the few kilobytes
/// a pass can be charged while other threads of the process allocate (the test host runs other tests beside this
/// one): seen once in a few hundred passes on a loaded machine.
/// </summary>
public static class AllocationProbe
{
    public static long Steady(Action work, int attempts = 3) => LeastGrowth(work, GC.GetAllocatedBytesForCurrentThread, 0, attempts);

    /// <summary>
    /// The least a running byte count grows over up to <paramref name="attempts"/> runs of the work, stopping early
    /// once a run stays within <paramref name="enough"/>.
    /// </summary>
    public static long LeastGrowth(Action work, Func<long> counter, long enough, int attempts = 3)
    {
        long least = long.MaxValue;
        for (int i = 0; i < attempts && least > enough; i++)
        {
            long before = counter();
            work();
            least = Math.Min(least, counter() - before);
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
