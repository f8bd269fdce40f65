using Engine.Core;

namespace Framework.Tools.Singleton;

/// <summary>
/// A component of which one instance serves the whole game, reached through <see cref="Instance"/>: the first one
/// whose init hook runs, else one found in the loaded scenes, else one created on the spot.
/// </summary>
public abstract class MonoSingleton<T> : Behaviour where T : MonoSingleton<T>
{
    private static T? _instance;

    /// <summary>The registered instance; found or created (and then kept across scene changes) when there is none.</summary>
    public static T Instance
    {
        get
        {
            if (IsRegistered(_instance))
                return _instance!;
            World world = World.Current ?? throw new InvalidOperationException($"{typeof(T).Name}.Instance needs a running world");
            _instance = world.FindFirst<T>();
            if (!IsRegistered(_instance))
                _instance = (T)new SceneObject(typeof(T).Name).AddComponent(typeof(T));
            _instance!.SceneObject.KeepAcrossScenes();
            return _instance;
        }
    }

    protected override void OnInit()
    {
        if (!IsRegistered(_instance))
            _instance = (T)this;
    }

    // A destroyed instance, or one left over from a world that has ended, counts as none.
    private static bool IsRegistered(T? instance) =>
        EngineObject.Exists(instance) && instance!.SceneObject.World == World.Current;
}
