namespace Engine.UI;

/// <summary>Where a block of text sits between the top and the bottom of its rectangle.</summary>
public enum VerticalAlignment
{
    Top = 0,
    Middle = 1,
    Bottom = 2,
}
