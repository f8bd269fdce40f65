using System.Collections.Concurrent;

namespace Engine.Core;

/// <summary>
/// Kinds of named assets that authored data refers to as <c>{ "$kind": "Name" }</c> (materials, fonts, clips, …).
/// Each engine service registers its kind with a loader that caches what it loads.
/// </summary>
public static class NamedAssets
{
    private static readonly ConcurrentDictionary<string, (Type Type, Func<string, object?> Load)> Kinds = new(StringComparer.Ordinal);

    public static void Register(string kind, Type type, Func<string, object?> load) => Kinds[kind] = (type, load);

    public static bool TryGetKind(string kind, out Type type, out Func<string, object?> load)
    {
        if (Kinds.TryGetValue(kind, out var entry))
        {
            (type, load) = entry;
            return true;
        }
        type = typeof(object);
        load = _ => null;
        return false;
    }

    public static IEnumerable<string> KindNames => Kinds.Keys.OrderBy(k => k, StringComparer.Ordinal);
}
