/*
 * Picks a benchmark by the first argument, runs it with the remaining ones and returns its result
 * as the process exit code.
 */
namespace Throng.Bench;

/// <summary>Benchmarks as commands; each prints one JSON line with its figures.</summary>
public static class Program
{
    /// <summary>
    /// Ordinal comparison makes command names case-sensitive.
    /// </summary>
    private static readonly Dictionary<string, Func<string[], int>> Commands = new(StringComparer.Ordinal)
    {
        ["alloc"] = AllocBench.Run,
        ["animation"] = AnimationBench.Run,
        ["crash"] = CrashBench.Run,
        ["crowd"] = CrowdBench.Run,
        ["fuzz"] = FuzzBench.Run,
        ["load"] = LoadBench.Run,
        ["physics"] = PhysicsBench.Run,
        ["render"] = RenderBench.Run,
        ["soak"] = SoakBench.Run,
        ["startup"] = StartupBench.Run,
    };

    public static int Main(string[] args)
    {
        // The length test must come first, since the later conditions read args[0].
        if (args.Length == 0 || args[0] is "--help" or "-h" || !Commands.TryGetValue(args[0], out var command))
        {
            Console.Error.WriteLine("Usage: Throng.Bench COMMAND [options]");
            Console.Error.WriteLine("Commands: " + string.Join(", ", Commands.Keys.Order()));
            // Asking for help, or giving no arguments, counts as success; an unknown command
            // returns 2.
            return args.Length == 0 || args[0] is "--help" or "-h" ? 0 : 2;
        }
        return command(args[1..]);
    }
}
