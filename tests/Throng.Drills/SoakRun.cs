using System.Diagnostics;
using Engine.Core;
using Engine.Harness;
using Engine.UI;
using Source.Configuration;
using Source.State;
using Source.UI.Pages;
using Throng.Autoplay;

namespace Throng.Drills;

/// <summary>
/// The bot plays level after level in one world, winning most and losing every n-th on purpose (which plays that level
/// again at once). Each time a level waits on its start page, ready to be played, the world must hold what it held the
/// first time that level waited there in the same way (after a win, or after losing it; counted once a win and a loss
/// have each shown their page), the pools must be no larger
/// than the most they ever lent, nothing may have logged an error, and, once warm, the heap after a full collection
/// must stop growing.
/// </summary>
public static class SoakRun
{
    // Game time allowed for one level from its start page to its end; the longest take under half a minute.
    private const int FramesPerLevel = 60 * 60;
    // What the heap may gain between the middle and the end of a soak: caches and the log settle, a lost level would not.
    private const long HeapAllowance = 2L * 1024 * 1024;
    // Enough to say what went wrong without a long soak repeating one fault for every level.
    private const int MaxProblems = 20;

    /// <summary>Plays until <paramref name="levels"/> levels have ended in the world of <paramref name="h"/>, its main scene loaded.</summary>
    public static SoakReport Play(Harness h, int levels, int loseEvery)
    {
        var clock = Stopwatch.StartNew();
        var policy = new MixedPolicy(new RoutePlanner(), new HoldPolicy(), loseEvery);
        LevelRecorder recorder = Autoplayer.Attach(policy, null, null).GetComponent<LevelRecorder>()!;
        var first = new Dictionary<(int Level, bool Retry), SoakCounts>();
        var heap = new List<long>();
        var problems = new List<string>();
        int errors = 0, compared = 0;
        bool counted = false;
        for (int frame = 0; recorder.Records.Count < levels && frame < FramesPerLevel * levels; frame++)
        {
            h.Step();
            GameController game = GameController.Instance;
            if (game.State != GameState.Start)
            {
                counted = false;
                continue;
            }
            if (counted || !ReadyToPlay(h.World, game))
                continue;
            counted = true;

            int level = GameConfiguration.GetLevelConfiguration(game.Session.Level.Level)!.Level;
            IReadOnlyList<LevelRecord> played = recorder.Records;
            bool retry = played.Count > 0 && played[^1].Result == GameState.Failure;
            // Each end page is built the first time it opens and keeps its listeners: compare once both have shown.
            bool warm = played.Any(r => r.Result == GameState.Success) && played.Any(r => r.Result == GameState.Failure);
            SoakCounts now = SoakCounts.Take(h.World);
            if (warm && !first.TryAdd((level, retry), now))
            {
                compared++;
                if (first[(level, retry)] != now)
                    Report(problems, $"level {level}{(retry ? " (again after losing it)" : "")} after {played.Count} levels: {now}, the first time {first[(level, retry)]}");
            }
            foreach (string pool in SoakCounts.UnboundedPools(h.World))
                Report(problems, $"after {played.Count} levels: {pool}");
            errors += TakeErrors(h, problems, played.Count);
            heap.Add(HeapAfterFullCollection());
        }
        errors += TakeErrors(h, problems, recorder.Records.Count);

        IReadOnlyList<LevelRecord> records = recorder.Records;
        int wins = records.Count(r => r.Result == GameState.Success);
        int losses = records.Count(r => r.Result == GameState.Failure);
        if (records.Count < levels)
            Report(problems, $"only {records.Count} of {levels} levels ended in {FramesPerLevel * levels} frames");
        if (compared == 0)
            Report(problems, "no level came round again");
        if (loseEvery > 0 && levels >= loseEvery && (losses == 0 || wins == 0))
            Report(problems, $"{wins} levels won and {losses} lost: the soak should see both end pages");
        // Counting nothing would compare zeros: the game's own pages and sounds listen all the time.
        if (first.Count > 0 && first.Values.Any(c => c.Signals == 0 || c.LanguageListeners == 0 || c.ButtonListeners == 0 || c.Ticks == 0))
            Report(problems, "a start page counted no signal callbacks, event listeners or ticking behaviours");
        // After the first rounds have warmed every cache, the heap does not keep growing.
        long growth = heap.Count < 2 ? 0 : heap[^1] - heap[heap.Count / 2];
        if (growth > HeapAllowance)
            Report(problems, $"the heap grew by {growth} bytes from the middle of the soak to its end ({heap[heap.Count / 2]} to {heap[^1]})");
        return new SoakReport(records.Count, wins, losses, compared, growth, errors, problems, SoakCounts.Pools(h.World).ToList(), clock.Elapsed.TotalSeconds);
    }

    // The moment the bot would tap play: the level is in, its page has woken up and every behaviour it enabled has
    // started (one that has not is not registered for ticks yet, so counting then would depend on which pooled
    // characters were lent for the first time in their lives).
    private static bool ReadyToPlay(World world, GameController game) =>
        EngineObject.Exists(game.Session.Level)
        && world.PendingStarts == 0
        && world.FindFirst<StartPage>()?.SceneObject.GetComponentInChildren<Button>() is { } button
        && button.IsInteractable();

    // A long soak keeps no log of its own: the lines are dropped once read.
    private static int TakeErrors(Harness h, List<string> problems, int levels)
    {
        int count = 0;
        foreach (string error in h.LogLines.Messages(LogLevel.Error))
        {
            count++;
            Report(problems, $"after {levels} levels, logged: {error}");
        }
        h.LogLines.Clear();
        return count;
    }

    private static long HeapAfterFullCollection()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private static void Report(List<string> problems, string problem)
    {
        if (problems.Count < MaxProblems)
            problems.Add(problem);
    }
}
