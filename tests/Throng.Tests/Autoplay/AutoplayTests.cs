using Engine.Core;
using Engine.Harness;
using Engine.Storage;
using Source.Data;
using Source.State;
using Throng.Autoplay;
using Xunit.Abstractions;

namespace Throng.Tests.Autoplay;

/// <summary>The authored levels played by the bot in the game's main scene, headless, all levels in one world.</summary>
public sealed class AutoplayTests : IDisposable
{
    private const int LevelCount = 12;
    // Game time allowed for one level from its start page to its end; the longest take under half a minute.
    private const int FramesPerLevel = 60 * 60;

    private readonly ITestOutputHelper _output;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "throng-autoplay-" + Guid.NewGuid().ToString("N"));
    private readonly Harness _h;

    public AutoplayTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_dir);
        DataFolder.Path = _dir;
        Preferences.FilePath = Path.Combine(_dir, Preferences.FileName);
        Preferences.Reload();
        _h = new Harness(loadMainScene: true, buildList: BuildList.Load());
    }

    public void Dispose()
    {
        _h.Dispose();
        Preferences.FilePath = Path.Combine(_dir, "unused.json");
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>Plays until <paramref name="count"/> levels have ended; <paramref name="onRecord"/> sees each as it ends.</summary>
    private IReadOnlyList<LevelRecord> Play(IAutoplayPolicy policy, int count, Action<LevelRecord>? onRecord = null)
    {
        LevelRecorder recorder = Autoplayer.Attach(policy, null, null).GetComponent<LevelRecorder>()!;
        int seen = 0;
        for (int frame = 0; recorder.Records.Count < count && frame < FramesPerLevel * count; frame++)
        {
            _h.Step();
            if (recorder.Records.Count > seen)
                onRecord?.Invoke(recorder.Records[seen++]);
        }
        foreach (LevelRecord record in recorder.Records)
            _output.WriteLine(record.ToJson());
        Assert.Empty(_h.LogLines.Messages(LogLevel.Error));
        Assert.Equal(count, recorder.Records.Count);
        return recorder.Records;
    }

    [Fact]
    public void The_bot_wins_every_authored_level_in_turn_from_a_fresh_start()
    {
        IReadOnlyList<LevelRecord> records = Play(new RoutePlanner(), LevelCount);

        Assert.All(records, r => Assert.Equal(GameState.Success, r.Result));
        Assert.Equal(Enumerable.Range(1, LevelCount), records.Select(r => r.Level));
        Assert.Equal(Enumerable.Range(1, LevelCount), records.Select(r => r.Index));
        Assert.All(records, r => Assert.True(r.Crowd > 0));
        // The first levels are short, the last ones long.
        Assert.True(records[0].Seconds < records[^1].Seconds);
    }

    [Fact]
    public void Holding_the_crowd_running_without_steering_wins_no_level()
    {
        // A lost level would be played again: the next one is chosen while its failure page shows.
        IReadOnlyList<LevelRecord> records = Play(new HoldPolicy(), LevelCount, r => GameData.LevelIndex = r.Index + 1);

        Assert.All(records, r => Assert.Equal(GameState.Failure, r.Result));
        Assert.Equal(Enumerable.Range(1, LevelCount), records.Select(r => r.Index));
    }

    /// <summary>What the world holds while a level waits on its start page.</summary>
    private (int Roots, int Routines, int Tweens, int Lent) Snapshot() => (
        _h.World.Scenes.Sum(s => s.RootObjects.Count),
        _h.World.RunningRoutines,
        _h.World.GetSystem<Engine.Tweening.TweenSystem>().ActiveCount,
        _h.World.FindAll<Framework.Spawn.Spawner>().Where(s => s.SceneObject.Name == "Characters").Sum(s => s.Count));

    [Fact]
    public void Twenty_levels_in_one_process_leave_nothing_behind_when_a_level_comes_round_again()
    {
        const int Levels = 20;
        LevelRecorder recorder = Autoplayer.Attach(new RoutePlanner(), null, null).GetComponent<LevelRecorder>()!;
        var first = new Dictionary<int, (int, int, int, int)>();
        var heap = new List<long>();
        bool waiting = false;
        for (int frame = 0; recorder.Records.Count < Levels && frame < FramesPerLevel * Levels; frame++)
        {
            _h.Step();
            GameController game = GameController.Instance;
            bool ready = game.State == GameState.Start && EngineObject.Exists(game.Session.Level);
            if (ready && !waiting)
            {
                // The level on its start page: the same configured level must find the world as it was the first time.
                int level = Source.Configuration.GameConfiguration.GetLevelConfiguration(game.Session.Level.Level)!.Level;
                var now = Snapshot();
                if (!first.TryAdd(level, now))
                    Assert.Equal(first[level], now);
                GC.Collect();
                GC.WaitForPendingFinalizers();
                GC.Collect();
                heap.Add(GC.GetTotalMemory(forceFullCollection: true));
            }
            waiting = ready;
        }

        Assert.Equal(Levels, recorder.Records.Count);
        Assert.True(first.Count < Levels, "no level came round again");
        Assert.Empty(_h.LogLines.Messages(LogLevel.Error));
        // After the first rounds have warmed every cache, the heap does not keep growing.
        long settled = heap[heap.Count / 2];
        Assert.True(heap[^1] < settled + 8 * 1024 * 1024, $"the heap grew from {settled} to {heap[^1]} bytes");
    }
}
