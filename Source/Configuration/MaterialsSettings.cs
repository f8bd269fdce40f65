using Engine.Rendering;

namespace Source.Configuration;

/// <summary>The materials of the three sides: the player's crowd, enemy crowds and idle pickup characters.</summary>
public sealed class MaterialsSettings
{
    public Material? Player;
    public Material? Enemy;
    public Material? Neutral;
}
