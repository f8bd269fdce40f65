using Framework.Spawn;

namespace Framework.Effects;

/// <summary>The spawner made for one effect name.</summary>
public sealed class EffectSpawnConfig
{
    public string Effect = "";
    public Spawner? Spawner;
}
