using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>Ray casts, gravity and layer collisions of the current world's <see cref="PhysicsWorld"/>.</summary>
public static class Physics
{
    /// <summary>Every layer but "Ignore Raycast" (layer 2).</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    public const int AllLayers = -1;

    private static readonly List<RaycastHit> AllHits = new();

    /// <summary>Whether queries with <see cref="QueryTriggerInteraction.UseGlobal"/> hit triggers.</summary>
    public static bool QueriesHitTriggers { get; set; } = true;

    public static Vector3 Gravity
    {
        get => System?.Gravity ?? new Vector3(0f, -9.81f, 0f);
        set { if (System is { } s) s.Gravity = value; }
    }

    private static PhysicsWorld? System => World.Current?.GetSystem<PhysicsWorld>();

    /// <summary>
    /// The nearest collider on <paramref name="layerMask"/> along the ray within <paramref name="maxDistance"/>
    /// (the direction need not be normalized; distances are in world units).
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        return System is { } s && s.Raycast(origin, direction, out hit, maxDistance, layerMask, HitsTriggers(triggers));
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>Every collider the ray passes, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (System is not { } s)
            return Array.Empty<RaycastHit>();
        s.RaycastAll(origin, direction, AllHits, maxDistance, layerMask, HitsTriggers(triggers));
        RaycastHit[] result = AllHits.ToArray();
        AllHits.Clear();
        return result;
    }

    /// <summary>Like <see cref="RaycastAll"/> into a caller's array, nearest first; returns how many were stored.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (System is not { } s)
            return 0;
        s.RaycastAll(origin, direction, AllHits, maxDistance, layerMask, HitsTriggers(triggers));
        int n = Math.Min(results.Length, AllHits.Count);
        AllHits.CopyTo(0, results, 0, n);
        AllHits.Clear();
        return n;
    }

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => LayerCollisions.Ignore(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => !LayerCollisions.Collide(layerA, layerB);

    private static bool HitsTriggers(QueryTriggerInteraction q) =>
        q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
}
