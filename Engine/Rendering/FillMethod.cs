namespace Engine.Rendering;

/// <summary>How a partly filled image shows: all of it, a horizontal or vertical part, or a sector of a turn.</summary>
public enum FillMethod
{
    None = 0,
    Horizontal = 1,
    Vertical = 2,
    Radial = 3,
}
