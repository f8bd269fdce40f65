namespace Engine.Core;

/// <summary>Base of everything that lives in a world and can be destroyed: scene objects and components.</summary>
public abstract class EngineObject
{
    /// <summary>True once the engine has finished destroying this object; it then counts as absent.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True while destruction is requested but not yet carried out (until the end of the frame).</summary>
    public bool IsDestroying { get; internal set; }

    /// <summary>True when <paramref name="obj"/> is set and not destroyed.</summary>
    public static bool Exists(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>Destroys a scene object (with its children) or a component at the end of the frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.IsDestroying)
            return;
        World.Require().QueueDestroy(obj);
    }

    /// <summary>Destroys at once; for scene unloading and tests. Hooks run before this returns.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
            return;
        World.Require().DestroyNow(obj);
    }
}
