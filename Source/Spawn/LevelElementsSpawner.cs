using Engine.Core;
using Framework.Spawn;
using Framework.Tools.Singleton;

namespace Source.Spawn;

/// <summary>The one place gameplay code obtains pooled level elements from, by kind, without a reference to the spawners.</summary>
public sealed class LevelElementsSpawner : MonoSingleton<LevelElementsSpawner>, IDisposable
{
    [Authored] private LevelElementsDictionary _dictionary = new();

    /// <summary>A freshly spawned element of the kind as a <typeparamref name="T"/>; none when the kind has no spawner or the element is no T.</summary>
    public static T? Spawn<T>(LevelElementType levelElementType) where T : class
    {
        Spawner? spawner = Instance._dictionary[levelElementType];
        return spawner?.Spawn() as T;
    }

    /// <summary>Sends every element that is out back to its pool.</summary>
    public static void Clear()
    {
        foreach (KeyValuePair<LevelElementType, Spawner> entry in Instance._dictionary)
            entry.Value?.Clear();
    }

    public void Dispose()
    {
        foreach (KeyValuePair<LevelElementType, Spawner> entry in _dictionary)
            entry.Value?.Dispose();
    }
}
