namespace Engine.Core;

/// <summary>How serious a log line is; sinks and tests filter by it.</summary>
public enum LogLevel
{
    Info = 0,
    Warning = 1,
    Error = 2,
}
