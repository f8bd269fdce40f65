namespace Framework.Utils.Debug;

/// <summary>A message on the debug display: its text, how many seconds it stays, and the game time it was added at.</summary>
public readonly record struct MessageData(string Message, float Duration, float StartingTime);
