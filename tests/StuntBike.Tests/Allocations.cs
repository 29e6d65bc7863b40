namespace StuntBike.Tests;

/// <summary>Measures what a piece of steady work allocates on the calling thread.</summary>
internal static class Allocations
{
    /// <summary>
    /// Bytes <paramref name="work"/> allocates, the least of three runs: the runtime now and then allocates on a
    /// thread for itself (a method recompiled while it runs, on a busy machine), once; work that allocates
    /// shows it in every run.
    /// </summary>
    public static long Of(Action work)
    {
        var least = long.MaxValue;
        for (var attempt = 0; attempt < 3 && least > 0; attempt++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
