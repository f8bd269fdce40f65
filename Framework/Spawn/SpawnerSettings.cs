using Engine.Core;

namespace Framework.Spawn;

/// <summary>What a spawner clones and how many clones it makes when activated.</summary>
public sealed class SpawnerSettings
{
    /// <summary>A template whose root carries a <see cref="SpawnableObject"/>.</summary>
    public Template? ObjectTemplate;

    public int PoolCapacity;
}
