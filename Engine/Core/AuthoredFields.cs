using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Core;

/// <summary>The fields authored data may set on a type: public instance fields and private ones marked <see cref="AuthoredAttribute"/>.</summary>
internal static class AuthoredFields
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, FieldInfo>> Cache = new();

    public static Dictionary<string, FieldInfo> For(Type type) => Cache.GetOrAdd(type, Collect);

    private static Dictionary<string, FieldInfo> Collect(Type type)
    {
        var fields = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        for (Type? t = type; t is not null && t != typeof(object) && t != typeof(Behaviour) && t != typeof(Component); t = t.BaseType)
            foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Most private fields are not authored: that answer comes first, as attribute look-ups cost.
                if (f.IsInitOnly || (!f.IsPublic && !f.IsDefined(typeof(AuthoredAttribute), true)))
                    continue;
                if (f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)))
                    continue;
                fields.TryAdd(f.Name, f);
            }
        return fields;
    }
}
