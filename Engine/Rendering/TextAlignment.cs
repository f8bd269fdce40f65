namespace Engine.Rendering;

/// <summary>Horizontal placement of text lines.</summary>
public enum TextAlignment
{
    Left = 0,
    Center = 1,
    Right = 2,
}
