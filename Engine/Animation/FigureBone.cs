namespace Engine.Animation;

/// <summary>The bones of a figure: child scene objects of these names that clips turn and move.</summary>
public enum FigureBone
{
    /// <summary>The whole visible model: bobbing, leaning, falling over.</summary>
    Model,
    Body,
    Head,
    ArmLeft,
    ArmRight,
    LegLeft,
    LegRight,
    Crown,
    Cape,
}
