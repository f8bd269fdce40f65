namespace Engine.Core;

/// <summary>Marks a private field as set from authored data (templates, scenes, configuration assets).</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class AuthoredAttribute : Attribute
{
}
