/*
 * Runs a child process over and over on one temporary folder, kills it at a generated moment, and
 * judges what it left on disk. Saves and LevelEnds differ in the child's mode, the output prefix
 * that arms the kill and the check they pass to Drill. For each kill, Drill draws the moment,
 * KillChild returns what the child printed, the check compares the stored values with that output,
 * and GameStarts runs at intervals. The folder is kept between kills, so each child starts from
 * what the previous one left. Preferences.FilePath and the log sinks are static, so two drills
 * must not overlap in one process.
 */
using System.Diagnostics;
using CsCheck;
using Engine.Core;
using Engine.Storage;
using Source.Data;

namespace Throng.Drills;

/// <summary>
/// Starts the drill child (<see cref="Program"/>), kills it at a generated moment while it saves progress or while
/// a level ends, and reads the preferences file it leaves: it always holds the values of the last save that
/// finished or of the one under way, never a mix and never a file the store must set aside; then the game itself
/// starts on that folder and runs a few frames.
/// </summary>
public static class CrashDrill
{
    /// <summary>
    /// One to three trigger lines, then up to 4000 µs of delay. The first number moves the kill
    /// along the child's run, the second moves it within the write that is going on.
    /// </summary>
    private static readonly Gen<(int Lines, int Microseconds)> Moments = Gen.Select(Gen.Int[1, 3], Gen.Int[0, 4000]);

    /// <summary>Kills during repeated saves of large preferences.</summary>
    public static CrashReport Saves(int kills, ulong seed, int gameStartEvery = 1) =>
        Drill("saves", "save", kills, seed, gameStartEvery, "saved ", (dir, lines) =>
        {
            // The number starts after the six characters of the prefix, so "saved 12" gives 12.
            int last = lines.Where(l => l.StartsWith("saved ", StringComparison.Ordinal)).Select(l => int.Parse(l[6..], System.Globalization.CultureInfo.InvariantCulture)).LastOrDefault();
            int counter = Preferences.GetInt("Counter", 0);
            // A kill can fall after a save reached the disk but before its line was printed. With
            // "saved 7" as the last line, both 7 and 8 are therefore accepted.
            if (counter != last && counter != last + 1)
                throw new InvalidOperationException($"the file holds save {counter}; the last finished was {last}");
            // The expected values are worked out again from the counter found on file, so every
            // key must agree with that one save. A value that does not match as a string gets a
            // second try as a number through Read.
            foreach ((string key, string value) in Program.SavedValues(counter))
                if (Preferences.GetString(key, "") != value && Read(key) != value)
                    throw new InvalidOperationException($"the file mixes saves: '{key}' is not that of save {counter}");
            // True is counted as old and false as new; a file that is neither must throw instead.
            return counter == last;
        });

    /// <summary>Kills while the game ends level after level and saves its progress.</summary>
    public static CrashReport LevelEnds(int kills, ulong seed, int gameStartEvery = 1) =>
        Drill("levels", "levels", kills, seed, gameStartEvery, "ending ", (dir, lines) =>
        {
            // Both kinds of line carry the progress that is already on file, so the later of them
            // is the baseline. If there is none, Last throws and Drill reports the kill as a
            // failure.
            string ended = lines.Last(l => l.StartsWith("ready ", StringComparison.Ordinal) || l.StartsWith("ended ", StringComparison.Ordinal));
            string old = ended[(ended.IndexOf(' ') + 1)..];
            // Only a final "ending" line allows newer progress. KillChild also collects what was
            // printed up to the kill, which makes the final line meaningful.
            bool underWay = lines[^1].StartsWith("ending ", StringComparison.Ordinal);
            string onFile = Program.Progress();
            if (onFile == old)
                return true;
            // The second number must grow by exactly one and the first must rise. From "100 3",
            // "140 4" passes, while "140 3" and "100 4" are failures.
            int[] was = old.Split(' ').Select(int.Parse).ToArray(), now = onFile.Split(' ').Select(int.Parse).ToArray();
            if (!underWay || now[1] != was[1] + 1 || now[0] <= was[0])
                throw new InvalidOperationException($"the file holds progress {onFile}; the last saved was {old}{(underWay ? " with a level ending" : "")}");
            return false;
        });

    /// <summary>
    /// NaN serves as the mark for "no float under this key", upon which the integer is tried.
    /// Invariant formatting keeps the text comparable on a machine with a decimal comma.
    /// </summary>
    private static string Read(string key) => Preferences.GetFloat(key, float.NaN) is var f && !float.IsNaN(f)
        ? f.ToString(System.Globalization.CultureInfo.InvariantCulture) : Preferences.GetInt(key, int.MinValue).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static CrashReport Drill(string name, string mode, int kills, ulong seed, int gameStartEvery, string trigger,
        Func<string, List<string>, bool> check)
    {
        var clock = Stopwatch.StartNew();
        string dir = Path.Combine(Path.GetTempPath(), "throng-crash-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string file = Path.Combine(dir, Preferences.FileName);
        string before = Preferences.FilePath;
        int old = 0, fresh = 0, starts = 0;
        try
        {
            for (int k = 0; k < kills; k++)
            {
                (int lines, int microseconds) = Moments.Generate(new PCG((uint)k, seed), null, out _);
                string where = $"crash {name}: seed {seed}, kill {k} ({lines} × '{trigger.Trim()}', then {microseconds} µs; replay: Throng.Bench crash --drill {name} --seed {seed} --kills {k + 1})";
                List<string> output;
                try
                {
                    output = KillChild(mode, mode == "save" ? file : dir, trigger, lines, microseconds);
                }
                catch (FuzzFailure e)
                {
                    throw new FuzzFailure($"{where}\n{e.Message}", e);
                }
                // The sink has to be in place before the check first reads the preferences, or
                // complaints made while loading would escape the test further down.
                var log = new MemoryLogSink();
                Log.Enabled = true;
                Log.SetSinks(log);
                Preferences.FilePath = file;
                try
                {
                    if (check(dir, output))
                        old++;
                    else
                        fresh++;
                    if (Directory.GetFiles(dir, "*.corrupt-*").Length > 0 || log.Lines.Count > 0)
                        throw new InvalidOperationException("the store could not read the file as it was left: " + string.Join("; ", log.Lines.Select(l => l.Message)));
                    // With gameStartEvery 5 and 12 kills the game starts after k = 4, 9 and 11;
                    // the last kill is included whatever the interval. Zero is not allowed, since
                    // it is a divisor.
                    if (k % gameStartEvery == gameStartEvery - 1 || k == kills - 1)
                    {
                        GameStarts(dir);
                        starts++;
                    }
                }
                catch (Exception e) when (e is not FuzzFailure)
                {
                    // The text goes into the message now because the outer finally deletes the
                    // folder.
                    string text = File.Exists(file) ? File.ReadAllText(file) : "(no file)";
                    throw new FuzzFailure($"{where}\n{e.Message}\nchild's last lines: {string.Join(" | ", output.TakeLast(3))}\nfile:\n{(text.Length > 400 ? text[..400] + "…" : text)}", e);
                }
                finally
                {
                    Log.SetSinks(new ConsoleLogSink());
                }
            }
        }
        finally
        {
            Preferences.FilePath = before;
            Directory.Delete(dir, recursive: true);
        }
        // Old and fresh add up to kills here, as any other result has thrown.
        return new CrashReport(name, seed, kills, old, fresh, starts, clock.Elapsed.TotalSeconds);
    }

    // Kills the child some microseconds after it printed the trigger line for the given time.
    private static List<string> KillChild(string mode, string target, string trigger, int lines, int microseconds)
    {
        var start = new ProcessStartInfo(Dotnet()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Throng.Drills.dll"));
        start.ArgumentList.Add(mode);
        start.ArgumentList.Add(target);
        var output = new List<string>();
        using Process child = Process.Start(start)!;
        // The error text is thrown away, but it must be read: a full pipe would block the child
        // and no trigger would come.
        child.ErrorDataReceived += (_, _) => { };
        child.BeginErrorReadLine();
        try
        {
            int seen = 0;
            // ReadLine gives null once the child has closed its output, so a child that dies early
            // ends the loop and is reported below instead of being waited for.
            while (seen < lines && child.StandardOutput.ReadLine() is { } line)
            {
                output.Add(line);
                if (line.StartsWith(trigger, StringComparison.Ordinal))
                    seen++;
            }
            if (seen < lines)
                throw new FuzzFailure($"the drill child ({mode}) stopped before it printed '{trigger.Trim()}' {lines} times; it printed: {string.Join(" | ", output)}");
            var wait = Stopwatch.StartNew();
            // Spins because a sleep is too coarse for delays of a few microseconds.
            while (wait.Elapsed.TotalMicroseconds < microseconds)
                Thread.SpinWait(20);
        }
        finally
        {
            child.Kill(entireProcessTree: true);
        }
        // The pipe may still hold lines printed during the delay. If reading stopped at "saved 3"
        // while the child went on to "saved 5", the check would take a good file for a wrong one.
        while (child.StandardOutput.ReadLine() is { } rest)
            output.Add(rest);
        // The file is judged only after the process is gone, so nothing can still be writing to
        // it.
        child.WaitForExit();
        return output;
    }

    // The game as a player starts it, on the folder the killed child left.
    private static void GameStarts(string dir)
    {
        var start = new ProcessStartInfo(Dotnet()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Throng.dll"));
        foreach (string arg in new[] { "--headless", "--frames", "30", "--data-dir", dir })
            start.ArgumentList.Add(arg);
        using Process game = Process.Start(start)!;
        string errors = game.StandardError.ReadToEndAsync().Result;
        game.StandardOutput.ReadToEnd();
        if (!game.WaitForExit(60_000))
        {
            game.Kill(entireProcessTree: true);
            throw new InvalidOperationException("the game did not finish 30 frames within a minute");
        }
        if (game.ExitCode != 0)
            throw new InvalidOperationException($"the game ended with {game.ExitCode}: {errors}");
        // An exit code of 0 is not enough: the game may set a bad file aside and carry on, which
        // only its log shows.
        string log = File.ReadAllText(Path.Combine(dir, "throng.log"));
        if (log.Contains("unreadable", StringComparison.Ordinal) || log.Contains(" Error ", StringComparison.Ordinal))
            throw new InvalidOperationException("the game started with a complaint:\n" + string.Join("\n", log.Split('\n').Where(l => l.Contains("unreadable") || l.Contains(" Error "))));
        // Removed so that the next start in this folder is judged by its own log.
        File.Delete(Path.Combine(dir, "throng.log"));
    }

    /// <summary>
    /// The dotnet command line sets this variable for processes it starts, which keeps the children
    /// on the same host; unset or empty falls back to the search path.
    /// </summary>
    private static string Dotnet() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
}
