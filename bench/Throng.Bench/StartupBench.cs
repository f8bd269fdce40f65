using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Throng.Bench;

/// <summary>
/// `startup [--runs R]`: the game started as a player starts it (its own executable beside this one, a fresh
/// data folder, a window), timed from the moment this bench launches it to the moment the game reports its first
/// frame on screen; the median of R starts. Also the game's own figure, from its process start time. Needs a
/// display: without one, run it under xvfb-run.
/// </summary>
public static partial class StartupBench
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    public static int Run(string[] args)
    {
        int runs = 5;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--runs" && BenchOptions.Count(args, i, out int r))
            {
                runs = r;
                i++;
                continue;
            }
            Console.Error.WriteLine($"startup: unknown or incomplete option '{args[i]}' (expected --runs R)");
            return 2;
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("startup: the game needs a display for its first frame; there is no DISPLAY. Run it under xvfb-run -a -s \"-screen 0 540x960x24\"");
            return 2;
        }

        var ms = new double[runs];
        var gameMs = new double[runs];
        for (int k = 0; k < runs; k++)
        {
            if (StartOnce() is not { } run)
                return 1;
            (ms[k], gameMs[k]) = run;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"bench\":\"startup\",\"ms\":{Median(ms):0.#},\"runs\":{runs},\"min_ms\":{ms.Min():0.#},\"max_ms\":{ms.Max():0.#},\"game_ms\":{Median(gameMs):0.#}}}"));
        return 0;
    }

    // One start: the bench's time to the report and the game's own, or none (with the reason printed) on a failure.
    private static (double Ms, double GameMs)? StartOnce()
    {
        string dir = Path.Combine(Path.GetTempPath(), "throng-startup-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            ProcessStartInfo start = GameStart();
            foreach (string a in new[] { "--frames", "3", "--data-dir", dir })
                start.ArgumentList.Add(a);
            start.Environment[global::Throng.Program.FirstFrameReport] = "1";
            var reported = new TaskCompletionSource<(double, double)>(TaskCreationOptions.RunContinuationsAsynchronously);
            var errors = new List<string>();
            long launched = Stopwatch.GetTimestamp();
            using Process game = Process.Start(start)!;
            game.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is null)
                    return;
                double seen = Stopwatch.GetElapsedTime(launched).TotalMilliseconds;
                Match m = Report().Match(e.Data);
                if (m.Success)
                    reported.TrySetResult((seen, double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)));
                else
                    lock (errors)
                        errors.Add(e.Data);
            };
            game.OutputDataReceived += (_, _) => { };
            game.BeginErrorReadLine();
            game.BeginOutputReadLine();
            bool exited = game.WaitForExit(Patience);
            if (!exited)
                game.Kill(entireProcessTree: true);
            game.WaitForExit();
            if (reported.Task.IsCompletedSuccessfully && exited && game.ExitCode == 0)
                return reported.Task.Result;
            lock (errors)
                Console.Error.WriteLine($"startup: the game {(exited ? $"ended with {game.ExitCode}" : "did not finish three frames within a minute")}{(reported.Task.IsCompleted ? "" : " without showing a frame")}: {string.Join(" | ", errors)}");
            return null;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    // The game's own executable where the build put one beside this bench, else its assembly through the host.
    private static ProcessStartInfo GameStart()
    {
        string executable = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Throng.exe" : "Throng");
        var start = new ProcessStartInfo(File.Exists(executable) ? executable : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (!File.Exists(executable))
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Throng.dll"));
        return start;
    }

    [GeneratedRegex("""^\{"first_frame_ms":([0-9.]+)\}$""")]
    private static partial Regex Report();

    private static double Median(double[] values)
    {
        double[] sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
