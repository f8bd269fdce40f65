namespace Engine.Core;

/// <summary>
/// Counts the changes to the placements of one world's transforms; each change takes the next tick, so a
/// transform's pose version is the latest tick of itself and its parents, found without visiting children.
/// </summary>
internal sealed class PoseClock
{
    public long Now;

    public long Tick() => ++Now;
}
