using System.Collections.Concurrent;
using System.Reflection;
using Engine.Core;

namespace Framework.BoundEvents;

/// <summary>Finds the component types and methods that bound calls name; scenes are read on a worker thread, hence the concurrent caches.</summary>
internal static class BoundCallResolver
{
    private static readonly ConcurrentDictionary<string, Type[]> Types = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<(Type, string, Type), MethodInfo?> Methods = new();

    /// <summary>The component type named by full or short name; otherwise a message saying why not.</summary>
    public static Type? FindComponentType(string name, out string? problem)
    {
        Type[] found = Types.GetOrAdd(name, Scan);
        if (found.Length == 0)
            found = Types[name] = Scan(name); // an assembly loaded later may hold it
        problem = found.Length switch
        {
            1 => null,
            0 => $"no component type named '{name}'",
            _ => $"the component type name '{name}' is ambiguous; use one of {string.Join(", ", found.Select(t => t.FullName))}",
        };
        return found.Length == 1 ? found[0] : null;
    }

    /// <summary>The public instance method taking one <paramref name="valueType"/>, else the one taking nothing.</summary>
    public static MethodInfo? FindMethod(Type componentType, string name, Type valueType) =>
        Methods.GetOrAdd((componentType, name, valueType), static key =>
        {
            (Type type, string method, Type value) = key;
            const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
            // Exact: a method taking a float must not be bound to an int event, the delegate could not be made.
            MethodInfo? m = type.GetMethod(method, flags | BindingFlags.ExactBinding, new[] { value }) ?? type.GetMethod(method, flags, Type.EmptyTypes);
            return m is not null && m.ReturnType == typeof(void) && !m.ContainsGenericParameters ? m : null;
        });

    private static Type[] Scan(string name)
    {
        var found = new List<Type>();
        foreach (Assembly a in AppDomain.CurrentDomain.GetAssemblies())
        {
            string assembly = a.GetName().Name ?? "";
            if (a.IsDynamic || assembly.StartsWith("System", StringComparison.Ordinal) || assembly.StartsWith("Microsoft", StringComparison.Ordinal))
                continue;
            Type[] types;
            try { types = a.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (Type t in types)
                if ((t.FullName == name || t.Name == name) && typeof(Component).IsAssignableFrom(t) && !t.IsAbstract)
                    found.Add(t);
        }
        return found.Distinct().ToArray();
    }
}
