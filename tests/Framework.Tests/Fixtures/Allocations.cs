namespace Framework.Tests.Fixtures;

/// <summary>Checks that a repeated use allocates nothing once warmed up.</summary>
internal static class Allocations
{
    public static void AssertSteadyUseAllocatesNothing(Action use)
    {
        // Long enough a warm-up that first-use work (caches, periods that roll over) is behind us.
        for (int i = 0; i < 60; i++)
            use();

        // A steady allocation shows in every window; a one-off left by an earlier test's background work
        // (a log line from a worker handed over on the main thread) shows in one at most.
        long fewest = long.MaxValue;
        for (int window = 0; window < 3 && fewest > 0; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++)
                use();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, fewest);
    }
}
