namespace Engine.Tests.Core;

/// <summary>A configuration asset for the resource tests.</summary>
public sealed class Settings
{
    public string Title = "";
    public Tuning? Tuning;
    public List<Shape> Shapes = new();
}
