using Framework.Spawn;
using Framework.Tools.Data;

namespace Framework.Effects;

/// <summary>A named effect of the catalogue: its template and pool capacity.</summary>
public sealed class Effect : StorageItem
{
    public SpawnerSettings SpawnerSettings = new();
}
