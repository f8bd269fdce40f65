namespace Source.Level;

/// <summary>Per-level flags.</summary>
public sealed class LevelSettings
{
    /// <summary>Shown to a new player and skipped once completed.</summary>
    public bool IsTutorial;
}
