using System.Globalization;
using Throng.Drills;

namespace Throng.Bench;

/// <summary>
/// The long form of the crash drills: <c>crash [--drill saves|levels] [--kills N] [--seed S] [--start-every K]</c>,
/// killing the drill child N times and starting the game on what it left every K kills.
/// </summary>
public static class CrashBench
{
    public static int Run(string[] args)
    {
        int kills = 200, every = 1;
        ulong seed = FuzzRun.FreshSeed();
        string[] drills = { "saves", "levels" };
        for (int i = 0; i + 1 < args.Length; i += 2)
            switch (args[i])
            {
                case "--kills": kills = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--seed": seed = ulong.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--start-every": every = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--drill" when args[i + 1] is "saves" or "levels": drills = new[] { args[i + 1] }; break;
                default:
                    Console.Error.WriteLine($"crash: unknown option '{args[i]} {args[i + 1]}' (drills: saves, levels)");
                    return 2;
            }
        int status = 0;
        foreach (string drill in drills)
        {
            try
            {
                CrashReport report = drill == "saves" ? CrashDrill.Saves(kills, seed, every) : CrashDrill.LevelEnds(kills, seed, every);
                Console.WriteLine(report.ToJson());
            }
            catch (FuzzFailure e)
            {
                Console.Error.WriteLine(e.Message);
                status = 1;
            }
        }
        return status;
    }
}
