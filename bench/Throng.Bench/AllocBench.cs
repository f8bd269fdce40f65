using System.Globalization;
using Engine.Core;

namespace Throng.Bench;

/// <summary>
/// `alloc [--characters N] [--frames F]`: the bytes allocated per frame of steady play by every thread (the
/// game's code and Jitter2's workers alike) and the collections run, over F frames of the crowd bench's play after
/// its warm-up; also what of it the main thread allocated, inside Jitter2's step and outside it.
/// </summary>
public static class AllocBench
{
    private const int Warmup = 120;

    public static int Run(string[] args)
    {
        int characters = 1000, frames = 600;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--characters" when BenchOptions.Count(args, i, out int n):
                    characters = n;
                    i++;
                    break;
                case "--frames" when BenchOptions.Count(args, i, out int f):
                    frames = f;
                    i++;
                    break;
                default:
                    Console.Error.WriteLine($"alloc: unknown or incomplete option '{args[i]}' (expected --characters N, --frames F)");
                    return 2;
            }
        }

        using var run = new PlayerCrowdRun(characters, speed: null, straight: false);
        for (int i = 0; i < Warmup; i++)
            run.Frame();
        // Start from an empty young generation, so a collection counted below is one the frames caused.
        GC.Collect();
        GC.WaitForPendingFinalizers();

        int[] collections = new int[GC.MaxGeneration + 1];
        for (int g = 0; g < collections.Length; g++)
            collections[g] = GC.CollectionCount(g);
        long total = GC.GetTotalAllocatedBytes(precise: true);
        long mainThread = GC.GetAllocatedBytesForCurrentThread();
        long inStep = run.Physics.StepAllocatedBytes;
        for (int i = 0; i < frames; i++)
            run.Frame();
        mainThread = GC.GetAllocatedBytesForCurrentThread() - mainThread;
        total = GC.GetTotalAllocatedBytes(precise: true) - total;
        inStep = run.Physics.StepAllocatedBytes - inStep;
        for (int g = 0; g < collections.Length; g++)
            collections[g] = GC.CollectionCount(g) - collections[g];
        int errors = run.Log.Messages(LogLevel.Error).Count();

        // A collection of an older generation counts in the younger ones too: gen 0's count is every collection.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"bench\":\"alloc\",\"characters\":{characters},\"bytes_per_frame\":{total / frames},\"gc_count\":{collections[0]},\"frames\":{frames},\"gen1\":{collections[1]},\"gen2\":{collections[2]},"
            + $"\"main_thread_bytes_per_frame\":{mainThread / frames},\"of_which_jitter_step\":{inStep / frames},\"members_left\":{run.Player.Characters.Count},\"errors\":{errors}}}"));
        return 0;
    }
}
