namespace Engine.Animation;

/// <summary>
/// Blends clips by a float parameter: between the two children whose thresholds enclose the value, linearly;
/// below the lowest or above the highest threshold, that child alone. Each child keeps its own clock.
/// </summary>
public sealed class BlendMotion : Motion
{
    public string Parameter = "";

    internal int ParameterSlot = -1;
    public List<BlendChild> Children = new();
}
