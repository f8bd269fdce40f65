using Engine.Core;

namespace Framework.Spawn;

/// <summary>What a spawner clones and how many clones it makes when activated.</summary>
public sealed class SpawnerSettings
{
    /// <summary>A template whose root carries a <see cref="SpawnableObject"/>.</summary>
    public Template? ObjectTemplate;

    /// <summary>Clones made up front; beyond the limit a start-up would take minutes and gigabytes.</summary>
    [AuthoredRange(0, 10000)] public int PoolCapacity;
}
