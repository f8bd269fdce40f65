using Engine.Core;
using Engine.Harness;
using Engine.Storage;
using Source.Data;
using Source.State;
using Throng.Autoplay;
using Throng.Drills;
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

    [Fact]
    public void Twenty_levels_won_and_lost_in_one_process_leave_nothing_behind_when_a_level_comes_round_again()
    {
        SoakReport report = SoakRun.Play(_h, levels: 20, loseEvery: 4);

        _output.WriteLine(report.ToJson());
        Assert.True(report.Ok, string.Join("\n", report.Problems));
        // Levels 1, 5, 9, 13 and 17 are lost on purpose and each is won at the next try.
        Assert.Equal((20, 15, 5), (report.Levels, report.Wins, report.Losses));
        Assert.True(report.Compared > 0);
    }
}
