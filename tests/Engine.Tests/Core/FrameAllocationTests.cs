/*
 * Runs 50 ticking objects, 10 routines and a held touch to check that a settled frame allocates no
 * managed memory on its thread.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;

namespace Engine.Tests.Core;

public sealed class FrameAllocationTests : IDisposable
{
    private readonly Harness.Harness _h = new();

    public void Dispose() => _h.Dispose();

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        var tickers = new List<Ticker>();
        for (int i = 0; i < 50; i++)
        {
            var o = new SceneObject("T" + i);
            tickers.Add(o.AddComponent<Ticker>());
            if (i % 5 == 0)
                o.AddComponent<Idle>().StartRoutine(EveryFrame());
        }
        _h.TouchDown(new Vector2(10, 10));
        // Warm-up frames absorb one-time costs such as JIT work and growing buffers before the
        // count starts.
        _h.Step(10);

        long before = GC.GetAllocatedBytesForCurrentThread();
        _h.Step(100);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // 10 warm-up plus 100 measured frames, at three ticks each, show that the objects really
        // ran.
        Assert.Equal(110 * 3, tickers[0].Ticks);
        Assert.Equal(10, _h.World.RunningRoutines);

        static IEnumerator EveryFrame()
        {
            while (true)
            {
                yield return null;
                yield return WaitForEndOfFrame.Instance;
            }
        }
    }
}
