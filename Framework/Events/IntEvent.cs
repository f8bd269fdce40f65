namespace Framework.Events;

/// <summary>An event asset carrying a int.</summary>
public sealed class IntEvent : GenericEvent<int>
{
}
