using System.Globalization;
using Throng.Drills;

namespace Throng.Bench;

/// <summary>
/// The long form of the generated bad-input checks: <c>fuzz [--target NAME] [--iterations N] [--seed S] [--from I]</c>.
/// Without a seed each run tries new inputs; a failure prints the seed and iteration that replay it.
/// </summary>
public static class FuzzBench
{
    public static int Run(string[] args)
    {
        int iterations = 1000, from = 0;
        ulong seed = FuzzRun.FreshSeed();
        var targets = Fuzzers.Targets.Keys.ToList();
        for (int i = 0; i + 1 < args.Length; i += 2)
            switch (args[i])
            {
                case "--iterations": iterations = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--seed": seed = ulong.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--from": from = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--target":
                    if (!Fuzzers.Targets.ContainsKey(args[i + 1]))
                    {
                        Console.Error.WriteLine($"fuzz: no target '{args[i + 1]}' (known: {string.Join(", ", Fuzzers.Targets.Keys)})");
                        return 2;
                    }
                    targets = new List<string> { args[i + 1] };
                    break;
                default:
                    Console.Error.WriteLine($"fuzz: unknown option '{args[i]}'");
                    return 2;
            }
        int status = 0;
        foreach (string target in targets)
        {
            try
            {
                Console.WriteLine(Fuzzers.Targets[target](iterations, seed, from).ToJson());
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
