using Framework.DataStructures;
using Framework.Spawn;

namespace Source.Spawn;

/// <summary>The authored map from each kind of level element to the spawner that pools it.</summary>
public sealed class LevelElementsDictionary : SerializableDictionary<LevelElementType, Spawner>
{
}
