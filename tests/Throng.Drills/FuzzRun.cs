using System.Diagnostics;
using CsCheck;

namespace Throng.Drills;

/// <summary>
/// Runs a check over generated inputs, one after another, each from its own seed: iteration i of seed S is always the
/// same input, so a failure names S and i and replays alone. A check that outlasts its time is a hang.
/// </summary>
public static class FuzzRun
{
    /// <summary>The outcome of one checked input.</summary>
    public enum Outcome
    {
        Refused,
        Accepted,
    }

    public static FuzzReport Run<T>(string target, Gen<T> gen, Func<T, string> print, Func<T, Outcome> check,
        int iterations, ulong seed, int from = 0, TimeSpan? timeout = null)
    {
        var clock = Stopwatch.StartNew();
        int refused = 0, accepted = 0;
        for (int i = from; i < from + iterations; i++)
        {
            T input = gen.Generate(new PCG((uint)i, seed), null, out _);
            Outcome outcome = Watch(target, seed, i, input, print, check, timeout ?? TimeSpan.FromSeconds(20));
            if (outcome == Outcome.Refused)
                refused++;
            else
                accepted++;
        }
        return new FuzzReport(target, seed, iterations, refused, accepted, clock.Elapsed.TotalSeconds);
    }

    /// <summary>A seed from the clock, for long runs that should try new inputs each time.</summary>
    public static ulong FreshSeed() => (ulong)Environment.TickCount64 ^ (ulong)Stopwatch.GetTimestamp();

    private static Outcome Watch<T>(string target, ulong seed, int i, T input, Func<T, string> print, Func<T, Outcome> check, TimeSpan timeout)
    {
        Outcome outcome = Outcome.Refused;
        Exception? failure = null;
        // A thread of its own with a large stack: a hang is caught by the clock, and deep input never meets a small stack.
        var worker = new Thread(() =>
        {
            try { outcome = check(input); }
            catch (Exception e) { failure = e; }
        }, 64 * 1024 * 1024)
        { IsBackground = true, Name = $"fuzz {target} {i}" };
        worker.Start();
        if (!worker.Join(timeout))
            throw new FuzzFailure(Describe(target, seed, i, $"hung for more than {timeout.TotalSeconds:0} s", print(input)));
        if (failure is not null)
            throw new FuzzFailure(Describe(target, seed, i, failure.ToString(), print(input)), failure);
        return outcome;
    }

    private static string Describe(string target, ulong seed, int i, string what, string input)
    {
        string shown = input.Length <= 6000 ? input : input[..3000] + $"\n… ({input.Length - 6000} characters left out) …\n" + input[^3000..];
        return $"fuzz {target}: seed {seed}, iteration {i} (replay: Throng.Bench fuzz --target {target} --seed {seed} --from {i} --iterations 1)\n"
            + $"{what}\ninput:\n{shown}";
    }
}
