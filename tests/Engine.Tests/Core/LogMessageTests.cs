/*
 * Checks the path from a log call to the MessageReceived listeners, which differs from that to the
 * sinks. Sinks get a line at once on the calling thread, while listeners get it from a queue that
 * is emptied on the main thread when a frame starts. Each test logs something, steps the harness
 * and looks at what Hear collected. The event is static, so every listener must be removed again.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public sealed class LogMessageTests : IDisposable
{
    private readonly Harness.Harness _h = new();
    private readonly List<(LogMessage Line, int Thread)> _heard = new();

    public LogMessageTests() => Log.MessageReceived += Hear;

    public void Dispose()
    {
        Log.MessageReceived -= Hear;
        _h.Dispose();
    }

    private void Hear(LogMessage line) => _heard.Add((line, Environment.CurrentManagedThreadId));

    [Fact]
    public void Lines_logged_on_worker_threads_reach_listeners_on_the_main_thread_when_the_next_frame_starts()
    {
        int main = Environment.CurrentManagedThreadId;
        Parallel.For(0, 200, i => Log.Warning($"worker {i}"));
        Assert.Empty(_heard);
        Assert.Equal(200, _h.LogLines.Lines.Count); // sinks heard them at once, on the threads that logged

        _h.Step();

        Assert.Equal(200, _heard.Count);
        Assert.All(_heard, h => Assert.Equal((main, LogLevel.Warning, ""), (h.Thread, h.Line.Level, h.Line.StackTrace)));
        // The workers finish in no fixed order, so both sides are sorted before they are compared.
        Assert.Equal(Enumerable.Range(0, 200).Select(i => $"worker {i}").Order(), _heard.Select(h => h.Line.Message).Order());
        // A second frame must not deliver the same lines again.
        _h.Step();
        Assert.Equal(200, _heard.Count);
    }

    [Fact]
    public void An_exception_reaches_listeners_as_its_message_with_the_stack_trace_kept_apart()
    {
        Exception thrown;
        // The exception is really thrown, because one that is only constructed has no stack trace.
        try
        {
            throw new InvalidOperationException("outer", new FormatException("inner"));
        }
        catch (InvalidOperationException e)
        {
            thrown = e;
        }
        Log.Exception(thrown);
        _h.Step();

        LogMessage line = Assert.Single(_heard).Line;
        Assert.Equal("System.InvalidOperationException: outer ---> System.FormatException: inner", line.Message);
        Assert.Equal(thrown.StackTrace, line.StackTrace);
        Assert.Contains(nameof(An_exception_reaches_listeners_as_its_message_with_the_stack_trace_kept_apart), line.StackTrace);
        Assert.Contains(" at ", Assert.Single(_h.LogLines.Lines).Message); // the sinks still get the whole text
    }

    [Fact]
    public void A_failing_listener_is_reported_to_the_sinks_and_the_others_still_hear_the_line()
    {
        Action<LogMessage> failing = _ => throw new InvalidOperationException("listener broke");
        Log.MessageReceived += failing;
        try
        {
            Log.Info("hello");
            _h.Step();
            // The extra frame shows that the failure report goes to the sinks alone; if it were
            // queued for listeners too, more than hello would be heard.
            _h.Step();
        }
        finally
        {
            Log.MessageReceived -= failing;
        }
        Assert.Equal("hello", Assert.Single(_heard).Line.Message);
        Assert.True(_h.LogLines.Contains("listener broke", LogLevel.Error));
    }

    [Fact]
    public void Lines_logged_by_a_listener_wait_for_the_next_frame()
    {
        Action<LogMessage> echo = line =>
        {
            // Only ping is answered, so the echo ends after one pong instead of answering itself
            // in every frame.
            if (line.Message == "ping")
                Log.Info("pong");
        };
        Log.MessageReceived += echo;
        try
        {
            Log.Info("ping");
            _h.Step();
            Assert.Equal(new[] { "ping" }, _heard.Select(h => h.Line.Message));
            _h.Step();
            Assert.Equal(new[] { "ping", "pong" }, _heard.Select(h => h.Line.Message));
        }
        finally
        {
            Log.MessageReceived -= echo;
        }
    }

    [Fact]
    public void Without_a_frame_loop_the_waiting_lines_are_capped_and_without_listeners_none_are_kept()
    {
        for (int i = 0; i < Log.MaxPendingMessages + 10; i++)
            Log.Info($"line {i}");
        Assert.Equal(Log.MaxPendingMessages, Log.PendingMessages);
        _h.Step();
        Assert.Equal("line 10", _heard[0].Line.Message); // the oldest went first

        // With its only listener gone, the log queues nothing.
        Log.MessageReceived -= Hear;
        Log.Info("unheard");
        Assert.Equal(0, Log.PendingMessages);
    }

    [Fact]
    public void With_the_log_switched_off_listeners_hear_nothing()
    {
        Log.Enabled = false;
        try
        {
            Log.Error("quiet");
            _h.Step();
        }
        finally
        {
            // The switch is shared by the whole process, so it is restored even when the test
            // fails.
            Log.Enabled = true;
        }
        Assert.Empty(_heard);
    }
}
