using System.Collections.Concurrent;
using System.Text;

namespace Engine.Core;

/// <summary>
/// The engine's log: three levels, a global off switch and any number of sinks.
/// Safe to call from worker threads (scene parsing logs there): sinks are called on the thread that logs, while
/// <see cref="MessageReceived"/> listeners hear every line on the main thread, at the start of the next frame.
/// </summary>
public static class Log
{
    /// <summary>Lines held for <see cref="MessageReceived"/> at most; beyond it the oldest are dropped, so a frame loop that stops cannot make the queue grow without end.</summary>
    public const int MaxPendingMessages = 4096;

    private static readonly object Gate = new();
    private static readonly ConcurrentQueue<LogMessage> Pending = new();
    private static ILogSink[] _sinks = { new ConsoleLogSink() };
    private static Action<LogMessage>? _received;
    private static int _pendingCount;

    /// <summary>When false, nothing is logged anywhere.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>
    /// Every line that passes the switch, whichever thread logged it, delivered on the main thread when the next
    /// frame starts. A listener that throws is reported to the sinks and the others still hear the line.
    /// </summary>
    public static event Action<LogMessage>? MessageReceived
    {
        add
        {
            lock (Gate)
                _received += value;
        }
        remove
        {
            lock (Gate)
            {
                _received -= value;
                if (_received is null)
                    DropPending();
            }
        }
    }

    /// <summary>The callbacks listening to <see cref="MessageReceived"/>.</summary>
    public static int ListenerCount => Volatile.Read(ref _received)?.GetInvocationList().Length ?? 0;

    /// <summary>Lines waiting for the next frame's delivery.</summary>
    public static int PendingMessages => Volatile.Read(ref _pendingCount);

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an error: the sinks get the whole text, listeners the type and message with the stack trace apart.</summary>
    public static void Exception(Exception e) => Write(LogLevel.Error, e.ToString(), Describe(e), e.StackTrace ?? "");

    public static void Write(LogLevel level, string message) => Write(level, message, message, "");

    private static void Write(LogLevel level, string text, string message, string stackTrace)
    {
        if (!Enabled)
            return;
        WriteSinks(level, text);
        if (Volatile.Read(ref _received) is null)
            return;
        Pending.Enqueue(new LogMessage(level, message, stackTrace));
        if (Interlocked.Increment(ref _pendingCount) > MaxPendingMessages && Pending.TryDequeue(out _))
            Interlocked.Decrement(ref _pendingCount);
    }

    private static void WriteSinks(LogLevel level, string text)
    {
        ILogSink[] sinks = _sinks;
        foreach (ILogSink sink in sinks)
            sink.Write(level, text);
    }

    /// <summary>Hands the waiting lines to the listeners; called by the frame loop on the main thread. Lines logged meanwhile wait for the next frame.</summary>
    internal static void DeliverPending()
    {
        int count = Volatile.Read(ref _pendingCount);
        for (int i = 0; i < count && Pending.TryDequeue(out LogMessage line); i++)
        {
            Interlocked.Decrement(ref _pendingCount);
            Action<LogMessage>? received = Volatile.Read(ref _received);
            if (received is null)
                continue;
            foreach (Delegate listener in received.GetInvocationList())
            {
                try
                {
                    ((Action<LogMessage>)listener)(line);
                }
                catch (Exception e)
                {
                    // Straight to the sinks: queueing it would hand a failing listener its own failure again.
                    WriteSinks(LogLevel.Error, "A log listener failed: " + e);
                }
            }
        }
    }

    private static void DropPending()
    {
        while (Pending.TryDequeue(out _))
            Interlocked.Decrement(ref _pendingCount);
    }

    // "Type: message" for the exception and each inner one, as the first line of its full text reads.
    private static string Describe(Exception e)
    {
        var text = new StringBuilder();
        for (Exception? x = e; x is not null; x = x.InnerException)
        {
            if (text.Length > 0)
                text.Append(" ---> ");
            text.Append(x.GetType().FullName).Append(": ").Append(x.Message);
        }
        return text.ToString();
    }

    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
            _sinks = _sinks.Append(sink).ToArray();
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
            _sinks = _sinks.Where(s => s != sink).ToArray();
    }

    /// <summary>Replaces every sink, for example with a memory sink in tests.</summary>
    public static void SetSinks(params ILogSink[] sinks)
    {
        lock (Gate)
            _sinks = sinks.ToArray();
    }
}
