namespace Framework.Events;

/// <summary>An event asset carrying a float.</summary>
public sealed class FloatEvent : GenericEvent<float>
{
}
