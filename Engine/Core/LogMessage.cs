namespace Engine.Core;

/// <summary>A log line as <see cref="Log.MessageReceived"/> hands it on: an exception's stack trace apart from its message, empty for other lines.</summary>
public readonly record struct LogMessage(LogLevel Level, string Message, string StackTrace);
