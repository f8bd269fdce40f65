using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Engine.Core;
using Engine.Harness;

namespace Throng.Bench;

/// <summary>
/// `load [--repeat R]`: every level of the build list loaded additively, built and unloaded again in a headless
/// world beside the character pool, as the game does between levels; prints one line per level with the median of R
/// rounds (the file already parsed) and the first round (read and parsed from disk).
/// </summary>
public static class LoadBench
{
    public static int Run(string[] args)
    {
        int repeat = 5;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--repeat" && BenchOptions.Count(args, i, out int r))
            {
                repeat = r;
                i++;
                continue;
            }
            Console.Error.WriteLine($"load: unknown or incomplete option '{args[i]}' (expected --repeat R)");
            return 2;
        }

        foreach (string assembly in new[] { "Engine", "Framework", "Source" })
            Assembly.Load(assembly);
        using var h = new Harness();
        var log = new MemoryLogSink();
        Log.SetSinks(log);
        // What a level takes from the main scene: the pooled characters its crowds are built from.
        Templates.Load("LevelElementsSpawner").Instantiate();
        h.Step();
        int levels = h.World.BuildList.Count;
        for (int level = 1; level < levels; level++)
        {
            var times = new double[repeat];
            for (int k = 0; k < repeat; k++)
            {
                long t0 = Stopwatch.GetTimestamp();
                AsyncOperation? load = h.World.LoadSceneAsync(level);
                if (load is null || !h.StepUntil(() => load.IsDone, 100000, 0f) || load.Error is not null)
                {
                    Console.Error.WriteLine($"load: level {level} did not load: {load?.Error}");
                    return 1;
                }
                AsyncOperation? unload = h.World.UnloadSceneAsync(level);
                if (unload is not null)
                    h.StepUntil(() => unload.IsDone, 100000, 0f);
                times[k] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            double first = times[0];
            Array.Sort(times);
            int errors = log.Messages(LogLevel.Error).Count();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{{\"bench\":\"load\",\"level\":{level},\"ms\":{times[repeat / 2]:0.##},\"first_ms\":{first:0.##},\"errors\":{errors}}}"));
        }
        return 0;
    }
}
