namespace Engine.Rendering;

/// <summary>The outline a sprite renderer or UI image fills.</summary>
public enum SpriteShape
{
    Rectangle = 0,
    RoundedRectangle = 1,
    Circle = 2,
}
