namespace Source.Spawn;

// Placeholder until the spawner is built.
public sealed class LevelElementsSpawner
{
    public static void Clear() => throw new NotImplementedException();
}
