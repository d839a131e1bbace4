namespace Crusher.Game.Tests.Framework;

internal static class Allocations
{
    /// <summary>
    /// The bytes a warm body allocates on the calling thread, the fewest over up to three runs: a path that
    /// allocates does so on every run, while a one-off cost of the runtime (a method compiled again at a higher
    /// tier while parallel tests load the machine) shows in one run only.
    /// </summary>
    public static long OnThisThread(Action body, int runs = 3)
    {
        long fewest = long.MaxValue;
        for (int r = 0; r < runs && fewest > 0; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            body();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }
}
