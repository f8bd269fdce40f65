namespace Framework.Tests.Fixtures;

/// <summary>Checks that a repeated use allocates nothing once warmed up.</summary>
internal static class Allocations
{
    public static void AssertSteadyUseAllocatesNothing(Action use)
    {
        // Long enough a warm-up that first-use work (caches, periods that roll over) is behind us.
        for (int i = 0; i < 60; i++)
            use();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
            use();

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
