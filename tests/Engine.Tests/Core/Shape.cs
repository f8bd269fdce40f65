namespace Engine.Tests.Core;

/// <summary>A record with subtypes, chosen in data with "$type".</summary>
public abstract class Shape
{
    public string Label = "";
}
