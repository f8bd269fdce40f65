/*
 * Finds the fields, properties and methods of an object's run-time type, static or instance,
 * public or not. Fields and properties go through Walk, which visits the classes one by one;
 * methods come from a single query on the run-time type. The single-member lookups return the
 * first name match, or null without one.
 */
using System.Reflection;

namespace Framework.Utils;

/// <summary>Member lookup over an object's class chain, root class first.</summary>
public static class ReflectionUtility
{
    /// <summary>
    /// DeclaredOnly matters because Walk visits every class itself; without it an inherited member
    /// would be returned again for each subclass.
    /// </summary>
    private const BindingFlags Declared =
        BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// FlattenHierarchy adds the public and protected static methods of base classes; private
    /// methods of a base class are not returned.
    /// </summary>
    private const BindingFlags Exposed =
        BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;

    /// <summary>Fields of each class from the root base down to the run-time type, each class's own in declaration order.</summary>
    public static IEnumerable<FieldInfo> GetAllFields(object target, Func<FieldInfo, bool>? predicate = null) =>
        Walk(target, static t => t.GetFields(Declared), predicate);

    public static IEnumerable<PropertyInfo> GetAllProperties(object target, Func<PropertyInfo, bool>? predicate = null) =>
        Walk(target, static t => t.GetProperties(Declared), predicate);

    /// <summary>
    /// As an iterator it runs only when enumerated, so a null target throws at the first step and
    /// not at the call.
    /// </summary>
    public static IEnumerable<MethodInfo> GetAllMethods(object target, Func<MethodInfo, bool>? predicate = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        foreach (MethodInfo method in target.GetType().GetMethods(Exposed))
            if (predicate is null || predicate(method))
                yield return method;
    }

    /// <summary>
    /// Bases come first, so when a subclass hides a field of the same name, the base class's field
    /// is returned.
    /// </summary>
    public static FieldInfo? GetField(object target, string fieldName) =>
        GetAllFields(target, f => f.Name == fieldName).FirstOrDefault();

    public static PropertyInfo? GetProperty(object target, string propertyName) =>
        GetAllProperties(target, p => p.Name == propertyName).FirstOrDefault();

    public static MethodInfo? GetMethod(object target, string methodName) =>
        GetAllMethods(target, m => m.Name == methodName).FirstOrDefault();

    private static IEnumerable<T> Walk<T>(object target, Func<Type, T[]> declared, Func<T, bool>? predicate)
        where T : MemberInfo
    {
        ArgumentNullException.ThrowIfNull(target);
        var chain = new Stack<Type>();
        // Pushed from the run-time type up to the root, the types leave the stack in reverse: for
        // C : B : object the order is object, B, C.
        for (Type? t = target.GetType(); t is not null; t = t.BaseType)
            chain.Push(t);
        foreach (Type type in chain)
        {
            T[] members = declared(type);
            // Metadata tokens follow declaration order within a class; reflection's own order is not promised.
            Array.Sort(members, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (T member in members)
                if (predicate is null || predicate(member))
                    yield return member;
        }
    }
}
