namespace Engine.Core;

/// <summary>
/// The engine's log: three levels, a global off switch and any number of sinks.
/// Safe to call from worker threads (scene parsing logs there).
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] _sinks = { new ConsoleLogSink() };

    /// <summary>When false, nothing is logged anywhere.</summary>
    public static bool Enabled { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception e) => Write(LogLevel.Error, e.ToString());

    public static void Write(LogLevel level, string message)
    {
        if (!Enabled)
            return;
        ILogSink[] sinks = _sinks;
        foreach (ILogSink sink in sinks)
            sink.Write(level, message);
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
