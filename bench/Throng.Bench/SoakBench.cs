using System.Globalization;
using System.Reflection;
using Engine.Harness;
using Engine.Storage;
using Throng.Drills;

namespace Throng.Bench;

/// <summary>
/// `soak [--levels N] [--lose-every K]`: the long form of the soak, headless: the bot plays N levels (200) in one world,
/// losing level 1, 1 + K, 1 + 2K… on purpose (K = 4), with the checks of the short form after every level. Prints
/// one line and exits with 1 when a check failed, each failure on standard error.
/// </summary>
public static class SoakBench
{
    public static int Run(string[] args)
    {
        int levels = 200, loseEvery = 4;
        for (int i = 0; i < args.Length; i += 2)
        {
            bool valid = BenchOptions.Count(args, i, out int n);
            if (valid && args[i] == "--levels")
                levels = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            else if (valid && args[i] == "--lose-every")
                loseEvery = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            else
            {
                Console.Error.WriteLine($"soak: unknown or incomplete option '{args[i]}' (expected --levels N, --lose-every K)");
                return 2;
            }
        }

        foreach (string assembly in new[] { "Engine", "Framework", "Source", "Throng" })
            Assembly.Load(assembly);
        string dir = Path.Combine(Path.GetTempPath(), "throng-soak-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        SoakReport report;
        try
        {
            DataFolder.Path = dir;
            Preferences.FilePath = Path.Combine(dir, Preferences.FileName);
            Preferences.Reload();
            using var h = new Harness(loadMainScene: true, buildList: Engine.Core.BuildList.Load());
            report = SoakRun.Play(h, levels, loseEvery);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
        Console.WriteLine(report.ToJson());
        foreach (string problem in report.Problems)
            Console.Error.WriteLine("soak: " + problem);
        foreach (string pool in report.Pools)
            Console.Error.WriteLine("soak: pool " + pool);
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak: {report.Levels} levels in {report.Seconds:0.0} s, {report.Compared} start pages compared with an earlier visit"));
        return report.Ok ? 0 : 1;
    }
}
