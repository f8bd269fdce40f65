/*
 * Finds by reflection which contact hooks a behaviour type overrides and caches the answer as bit
 * flags, read and written under one lock. Collect walks an object's components, asks For about
 * each live behaviour, lists those with any hook and stores in each the layers its collision-stay
 * hook is told of. ContactDispatcher tests that stored mask before it calls the hook.
 */
using System.Reflection;
using Engine.Core;

namespace Engine.Physics;

/// <summary>Which contact hooks a behaviour type overrides, found once per type.</summary>
internal static class ContactHooks
{
    public const int Collision = 1, Trigger = 2, Trigger2D = 4;
    /// <summary>
    /// Internal to this class: it decides whether stay layers are asked for, and Collect masks it
    /// out of the kinds it returns.
    /// </summary>
    private const int CollisionStay = 8;

    private static readonly Dictionary<Type, int> Cache = new();
    private static readonly string[] CollisionNames = { "OnCollisionEnter", "OnCollisionStay", "OnCollisionExit" };
    private static readonly string[] TriggerNames = { "OnTriggerEnter", "OnTriggerStay", "OnTriggerExit" };
    private static readonly string[] Trigger2DNames = { "OnTriggerEnter2D", "OnTriggerExit2D" };

    public static int For(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out int flags))
                return flags;
            flags = 0;
            if (OverridesAny(type, CollisionNames)) flags |= Collision;
            // The range holds OnCollisionStay alone, so a type overriding just that hook gets 1 |
            // 8 = 9.
            if (OverridesAny(type, CollisionNames[1..2])) flags |= CollisionStay;
            if (OverridesAny(type, TriggerNames)) flags |= Trigger;
            if (OverridesAny(type, Trigger2DNames)) flags |= Trigger2D;
            Cache[type] = flags;
            return flags;
        }
    }

    private static bool OverridesAny(Type type, string[] names)
    {
        foreach (string name in names)
        {
            MethodInfo? m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            // Reflection finds the most derived version, so an override inherited from an
            // intermediate base class counts too.
            if (m is not null && m.DeclaringType != typeof(Behaviour))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Fills <paramref name="into"/> with the behaviours of <paramref name="o"/> that have contact hooks and returns
    /// the kinds found; <paramref name="stayLayers"/> gains the layers their stay hooks are told of.
    /// </summary>
    public static int Collect(SceneObject o, List<Behaviour> into, ref int stayLayers)
    {
        int found = 0;
        IReadOnlyList<Component> components = o.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b && !b.IsDestroyed)
            {
                int flags = For(b.GetType());
                if (flags != 0)
                {
                    into.Add(b);
                    found |= flags & ~CollisionStay;
                    // Zero for a behaviour without a stay hook, so the dispatcher's layer test
                    // fails for it on every layer.
                    b.StayHookLayers = (flags & CollisionStay) != 0 ? StayLayersOf(b) : 0;
                    stayLayers |= b.StayHookLayers;
                }
            }
        return found;
    }

    public static int Collect(SceneObject o, List<Behaviour> into)
    {
        int stayLayers = 0;
        return Collect(o, into, ref stayLayers);
    }

    private static int StayLayersOf(Behaviour b)
    {
        try
        {
            return b.CollisionStayLayers;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            // A getter that throws is logged and counts as all 32 layers, so the stay hook still
            // gets its calls.
            return ~0;
        }
    }
}
