namespace Framework.Events;

/// <summary>An event asset carrying a string.</summary>
public sealed class StringEvent : GenericEvent<string>
{
}
