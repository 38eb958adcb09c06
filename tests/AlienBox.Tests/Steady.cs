namespace AlienBox.Tests;

/// <summary>
/// Allocation measured so that a busy machine gives the same answer as an idle one. A scenario builds its
/// world, brings it to its steady state and measures one window of it with <see cref="Allocated"/>;
/// <see cref="Least"/> runs the whole scenario again while its window allocated something, a few times,
/// and answers the least. The engine is deterministic, so a path that allocates does so in every run, in
/// the same window, also when it is a list of the world's that keeps growing. What allocates by chance
/// does not repeat: the runtime growing one of the caches it shares with the tests running alongside, or
/// code still in its first quickly compiled form because the background compiler, on a busy machine, has
/// not replaced it yet (so each run after one that allocated waits a little, to give it the time).
/// </summary>
internal static class Steady
{
    public const int Runs = 10;

    /// <summary>Bytes allocated on this thread while the window runs.</summary>
    public static long Allocated(Action window)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        window();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>The least a scenario's window allocated, over runs until one allocated nothing (at most <see cref="Runs"/>).</summary>
    public static long Least(Func<long> scenario)
    {
        long least = long.MaxValue;
        for (int run = 0; run < Runs && least > 0; run++)
        {
            if (run > 0) Thread.Sleep(100);
            least = Math.Min(least, scenario());
        }
        return least;
    }
}
