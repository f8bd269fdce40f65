/*
 * Tests an on-screen message list fed by a static Show call and, when enabled, by the engine log.
 * Messages enter the display's list, age in game time and are written to a label during a frame,
 * so the tests step the harness before reading the text. A display has to exist before Show is
 * called; without one the call only logs a warning.
 */
using Engine.Core;
using Engine.Harness;
using Engine.UI;
using Framework.Utils.Debug;

namespace Framework.Tests.Utils.Debug;

public sealed class DebugDisplayTests : IDisposable
{
    private readonly Harness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// The display refers to its label by id, and the duration given here applies to mirrored log
    /// lines; Show takes its own.
    /// </summary>
    private static DebugDisplay Build(bool mirrorLog = false, float duration = 5f) => Templates.FromJson("Display", $$"""
        {"components":[{"$type":"DebugDisplay","_text":{"$ref":"text"},"_debugLogEnabled":{{(mirrorLog ? "true" : "false")}},"_messageShowDuration":{{duration}}}],
         "children":[{"name":"Text","id":"text","components":[{"$type":"UIRect"},{"$type":"Label"}]}]}
        """).Instantiate<DebugDisplay>();

    private static string Shown(DebugDisplay display) => display.GetComponentInChildren<Label>()!.Text;

    /// <summary>
    /// With frames of 0.25 s and a duration of 2 s, the age is exactly 2 on frame 8, which is not
    /// yet past the limit. Frame 9 reaches 2.25 and shows the text a last time, hence 9. At time
    /// scale 0 the age stands still and the message stays for all 40 frames.
    /// </summary>
    [Theory]
    [InlineData(1f, 12, 9)]
    [InlineData(0f, 40, 40)]
    public void A_message_shows_each_frame_until_its_age_passes_its_duration_in_game_time(float timeScale, int frames, int shownFrames)
    {
        DebugDisplay display = Build();
        Time.TimeScale = timeScale;
        DebugDisplay.Show("hello", 2f);
        var shown = new List<bool>();
        for (int i = 0; i < frames; i++)
        {
            _h.Step(1, 0.25f);
            shown.Add(Shown(display) == "hello\n\n");
        }
        // The frame whose tick finds it too old still shows it, then it is gone.
        Assert.Equal(Enumerable.Range(0, frames).Select(i => i < shownFrames), shown);
        Assert.All(shown.Skip(shownFrames), s => Assert.False(s));
    }

    [Fact]
    public void Messages_show_oldest_first_each_followed_by_an_empty_line_and_leave_by_their_own_durations()
    {
        DebugDisplay display = Build();
        DebugDisplay.Show("long", 10f);
        _h.Step(1, 0.5f);
        DebugDisplay.Show("short", 0.5f);
        _h.Step(1, 0.25f);
        Assert.Equal("long\n\nshort\n\n", Shown(display));
        // The short message is 0.25 s old here. The steps take it to 0.5, still allowed, then
        // 0.75, shown a last time, then gone, so two steps would not be enough.
        _h.Step(3, 0.25f);
        Assert.Equal("long\n\n", Shown(display));
        Assert.Equal(new[] { "long" }, display.Messages.Select(m => m.Message));
    }

    /// <summary>
    /// Log lines may come from any thread, but the list changes only during a frame: after the
    /// worker has finished it is still empty, the first step moves the lines in, and the second
    /// writes them to the label.
    /// </summary>
    [Fact]
    public void Mirrored_log_lines_from_a_worker_thread_arrive_with_their_message_and_the_set_duration()
    {
        DebugDisplay display = Build(mirrorLog: true, duration: 3f);
        var worker = new Thread(() =>
        {
            Log.Warning("from a worker");
            try
            {
                throw new InvalidOperationException("worker broke");
            }
            catch (InvalidOperationException e)
            {
                Log.Exception(e);
            }
        });
        worker.Start();
        // Waiting for the worker makes the empty check meaningful, since both lines have been
        // logged by then.
        worker.Join();
        Assert.Empty(display.Messages);

        _h.Step();
        Assert.Equal(new[] { ("from a worker", 3f), ("System.InvalidOperationException: worker broke", 3f) },
            display.Messages.Select(m => (m.Message, m.Duration)));
        _h.Step();
        Assert.Equal("from a worker\n\nSystem.InvalidOperationException: worker broke\n\n", Shown(display));
    }

    [Fact]
    public void Without_mirroring_log_lines_stay_off_the_display()
    {
        DebugDisplay display = Build();
        Log.Info("not shown");
        _h.Step(2);
        Assert.Equal("", Shown(display));
    }

    [Fact]
    public void A_destroyed_display_stops_hearing_the_log_and_showing_without_one_warns()
    {
        DebugDisplay first = Build(mirrorLog: true);
        // Destroying the object must also end its log subscription and its registration for Show,
        // or the checks below would still reach it.
        EngineObject.DestroyImmediate(first.SceneObject);
        Log.Info("after");
        _h.Step();
        Assert.Empty(first.Messages);

        DebugDisplay.Show("nobody", 1f);
        Assert.True(_h.LogLines.Contains("no debug display is registered to show \"nobody\"", LogLevel.Warning));

        // A new display takes over the registration, so Show works again after an earlier one was
        // destroyed.
        DebugDisplay second = Build();
        DebugDisplay.Show("second", 1f);
        Assert.Equal("second", Assert.Single(second.Messages).Message);
    }
}
