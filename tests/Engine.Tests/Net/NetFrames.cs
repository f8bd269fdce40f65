using System.Diagnostics;

namespace Engine.Tests.Net;

/// <summary>Runs frames while real work goes on elsewhere (a worker, the loopback server), bounded in wall-clock time.</summary>
internal static class NetFrames
{
    public static bool RunUntil(Harness.Harness harness, Func<bool> done, int milliseconds = 5000)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.ElapsedMilliseconds > milliseconds)
                return false;
            harness.Step();
            Thread.Sleep(1);
        }
        return true;
    }
}
