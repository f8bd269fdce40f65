namespace Source.Level;

/// <summary>One configured level: its number (also its scene's build index and the number analytics hear), its scene and its flags.</summary>
public sealed class LevelConfiguration
{
    public int Level;
    public string Scene = "";
    public LevelSettings Settings = new();
}
