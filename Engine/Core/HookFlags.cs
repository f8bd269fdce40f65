/*
 * Uses reflection to work out which hooks a behaviour type overrides and caches the answer as bit
 * flags, so each type's lookup cost is not paid again.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Core;

/// <summary>Which tick hooks a behaviour type overrides, found once per type.</summary>
[Flags]
internal enum HookFlags
{
    None = 0,
    Tick = 1,
    PhysicsTick = 2,
    LateTick = 4,
    ApplicationPause = 8,
}

internal static class HookTable
{
    private static readonly ConcurrentDictionary<Type, HookFlags> Cache = new();

    public static HookFlags For(Type type) => Cache.GetOrAdd(type, Find);

    private static HookFlags Find(Type type)
    {
        HookFlags flags = HookFlags.None;
        // Hooks are matched by string: renaming one on Behaviour without changing it here silently
        // loses its flag.
        if (Overrides(type, "OnTick")) flags |= HookFlags.Tick;
        if (Overrides(type, "OnPhysicsTick")) flags |= HookFlags.PhysicsTick;
        if (Overrides(type, "OnLateTick")) flags |= HookFlags.LateTick;
        if (Overrides(type, "OnApplicationPause")) flags |= HookFlags.ApplicationPause;
        return flags;
    }

    private static bool Overrides(Type type, string name)
    {
        MethodInfo? m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        // An override inherited from an intermediate class counts; Behaviour's own method, or a
        // same-named one hiding it, does not.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
