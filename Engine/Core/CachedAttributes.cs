using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Core;

/// <summary>
/// The attributes the reader and the scene objects ask of a type or field over and over (each read field, each added
/// component), looked up once: an attribute look-up walks metadata and allocates every time.
/// </summary>
internal static class CachedAttributes
{
    private static readonly ConcurrentDictionary<FieldInfo, AuthoredRangeAttribute?> Ranges = new();
    private static readonly ConcurrentDictionary<Type, RequiresComponentAttribute[]> Required = new();
    private static readonly ConcurrentDictionary<Type, bool> SharedAssets = new();

    public static AuthoredRangeAttribute? RangeOf(FieldInfo field) =>
        Ranges.GetOrAdd(field, static f => f.GetCustomAttribute<AuthoredRangeAttribute>());

    /// <summary>The components <paramref name="type"/> needs beside it, its base types' included.</summary>
    public static RequiresComponentAttribute[] RequiredBy(Type type) =>
        Required.GetOrAdd(type, static t => (RequiresComponentAttribute[])t.GetCustomAttributes(typeof(RequiresComponentAttribute), true));

    public static bool IsSharedAsset(Type type) =>
        SharedAssets.GetOrAdd(type, static t => t.IsDefined(typeof(SharedAssetAttribute), true));
}
