/*
 * Appends each line to one list, which is also the lock that writing, searching, copying and
 * clearing take, so lines may arrive from several threads.
 */
namespace Engine.Core;

/// <summary>Keeps log lines in memory so tests can read what was logged.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();

    /// <summary>
    /// The live list rather than a copy, handed out without the lock; later writes and Clear show
    /// through it.
    /// </summary>
    public IReadOnlyList<(LogLevel Level, string Message)> Lines => _lines;

    public void Write(LogLevel level, string message)
    {
        lock (_lines)
            _lines.Add((level, message));
    }

    public bool Contains(string text, LogLevel? level = null)
    {
        lock (_lines)
            return _lines.Any(l => (level is null || l.Level == level) && l.Message.Contains(text, StringComparison.Ordinal));
    }

    public IEnumerable<string> Messages(LogLevel level)
    {
        // ToList runs the query while the lock is held; a lazy result would read the list after
        // its release.
        lock (_lines)
            return _lines.Where(l => l.Level == level).Select(l => l.Message).ToList();
    }

    public void Clear()
    {
        lock (_lines)
            _lines.Clear();
    }
}
