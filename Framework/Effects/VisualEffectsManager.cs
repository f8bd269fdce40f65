using System.Numerics;
using Engine.Core;
using Framework.Spawn;
using Framework.Tools.Singleton;

namespace Framework.Effects;

/// <summary>
/// Plays named effects from the effects catalogue, each name with a pooled spawner of its own made at start-up,
/// so playing recycles instances instead of cloning them.
/// </summary>
public sealed class VisualEffectsManager : MonoSingleton<VisualEffectsManager>
{
    private readonly List<EffectSpawnConfig> _effects = new();
    [Authored] private EffectsStorage? _effectsStorage = null;

    protected override void OnInit()
    {
        base.OnInit();
        if (_effectsStorage is null)
            return;
        foreach (Effect? effect in _effectsStorage.Items)
        {
            if (effect is null)
                continue;
            var holder = new SceneObject("Spawner [" + effect.Name + "]");
            Spawner spawner = holder.AddComponent<Spawner>();
            holder.Transform.SetParent(Transform, keepWorld: false);
            spawner.Activate(effect.SpawnerSettings);
            _effects.Add(new EffectSpawnConfig { Effect = effect.Name, Spawner = spawner });
        }
    }

    /// <summary>Plays one instance of the named effect at a world pose; <paramref name="callback"/> may adjust it before it starts.</summary>
    public static void Play(string effectName, Vector3 position, Quaternion rotation, Action<IVisualEffect>? callback = null)
    {
        VisualEffectsManager manager = Instance;
        EffectSpawnConfig? config = null;
        foreach (EffectSpawnConfig c in manager._effects)
            if (c.Effect == effectName)
            {
                config = c;
                break;
            }
        if (config is null)
        {
            Log.Error("Failed to find effect config by name " + effectName);
            return;
        }
        SpawnableObject? spawned = config.Spawner?.Spawn();
        if (spawned is null)
            return;
        if (spawned is not IVisualEffect instance)
        {
            spawned.Deactivate(); // not an effect: straight back to the pool rather than lost outside it
            return;
        }
        instance.Transform.SetParent(manager.Transform, keepWorld: true);
        instance.Transform.Position = position;
        instance.Transform.Rotation = rotation;
        callback?.Invoke(instance);
        instance.Play();
    }

    /// <summary>Ends every running instance of every effect, returning them to their pools.</summary>
    public static void Clear()
    {
        foreach (EffectSpawnConfig config in Instance._effects)
            config.Spawner?.Clear();
    }
}
