namespace Engine.Core;

/// <summary>Receives every line that passes the log's global switch.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}
