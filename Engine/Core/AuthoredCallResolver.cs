using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;

namespace Engine.Core;

/// <summary>Finds the component types and methods that authored calls name, and binds them to delegates.</summary>
/// <remarks>Scenes are read on a worker thread, hence the concurrent cache.</remarks>
internal static class AuthoredCallResolver
{
    private static readonly ConcurrentDictionary<(Type, string, Type?, string?), (MethodInfo?, object?[]?)> Methods = new();

    /// <summary>The concrete component type named by full or short name; otherwise a message saying why not.</summary>
    public static Type? FindComponentType(string name, out string? problem)
    {
        Type? type = TypeRegistry.Find(name, typeof(Component), out problem);
        if (type is null && problem is not null && !problem.Contains("ambiguous", StringComparison.Ordinal))
            problem = $"no component type named '{name}'";
        else if (type is { IsAbstract: true })
        {
            problem = $"the component type '{name}' is abstract";
            type = null;
        }
        return type;
    }

    /// <summary>
    /// The public instance method a call can run, with the constant arguments it is given. With a
    /// <paramref name="valueType"/> (an event passing a value) the method returns nothing and takes exactly that
    /// type, else nothing; with an <paramref name="argument"/> it takes one parameter the text converts to; the
    /// remaining parameters must have defaults.
    /// </summary>
    public static MethodInfo? FindMethod(Type componentType, string name, Type? valueType, string? argument, out object?[]? constants)
    {
        (MethodInfo? m, object?[]? args) = Methods.GetOrAdd((componentType, name, valueType, argument), static key => Search(key.Item1, key.Item2, key.Item3, key.Item4));
        constants = args;
        return m;
    }

    /// <summary>Why <see cref="FindMethod"/> found nothing, in the author's terms.</summary>
    public static string Missing(string owner, string name, Type? valueType, string? argument) =>
        $"{owner} has no public method {Signature(name, valueType, argument)}";

    /// <summary>The method a call looks for, as an author would write it.</summary>
    public static string Signature(string name, Type? valueType, string? argument) =>
        argument is not null ? $"{name} taking one argument that \"{argument}\" converts to"
        : valueType is not null ? $"{name}({valueType.Name}) or {name}() returning nothing"
        : $"{name}()";

    /// <summary>
    /// An <see cref="Action"/> running the method with its constants, or an <c>Action&lt;valueType&gt;</c> when it takes
    /// the event's value; made once so that calling it allocates nothing.
    /// </summary>
    public static Delegate Bind(MethodInfo m, Component target, object?[]? constants, Type? valueType)
    {
        ParameterInfo[] ps = m.GetParameters();
        bool returnsNothing = m.ReturnType == typeof(void);
        if (constants is null && valueType is not null && ps.Length == 1)
            return m.CreateDelegate(typeof(Action<>).MakeGenericType(valueType), target);
        object?[] args = constants ?? Array.Empty<object?>();
        if (returnsNothing && ps.Length == 0)
            return m.CreateDelegate<Action>(target);
        if (returnsNothing && ps.Length == 1 && !ps[0].ParameterType.IsByRef)
            return (Delegate)Bind1Method.MakeGenericMethod(ps[0].ParameterType).Invoke(null, new object?[] { m, target, args })!;
        if (returnsNothing && ps.Length == 2 && !ps[0].ParameterType.IsByRef && !ps[1].ParameterType.IsByRef)
            return (Delegate)Bind2Method.MakeGenericMethod(ps[0].ParameterType, ps[1].ParameterType).Invoke(null, new object?[] { m, target, args })!;
        // Rare shapes (a result to drop, many defaults) go through reflection, which boxes.
        return () => m.Invoke(target, args);
    }

    private static readonly MethodInfo Bind1Method = typeof(AuthoredCallResolver).GetMethod(nameof(Bind1), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo Bind2Method = typeof(AuthoredCallResolver).GetMethod(nameof(Bind2), BindingFlags.NonPublic | BindingFlags.Static)!;

    private static Action Bind1<TA>(MethodInfo m, Component target, object?[] args)
    {
        Action<TA> d = m.CreateDelegate<Action<TA>>(target);
        TA a = (TA)args[0]!;
        return () => d(a);
    }

    private static Action Bind2<TA, TB>(MethodInfo m, Component target, object?[] args)
    {
        Action<TA, TB> d = m.CreateDelegate<Action<TA, TB>>(target);
        TA a = (TA)args[0]!;
        TB b = (TB)args[1]!;
        return () => d(a, b);
    }

    private static (MethodInfo?, object?[]?) Search(Type type, string name, Type? valueType, string? argument)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        if (argument is null && valueType is not null)
        {
            // Exact: a method taking a float must not be bound to an int event, the delegate could not be made.
            MethodInfo? m = type.GetMethod(name, flags | BindingFlags.ExactBinding, new[] { valueType });
            if (m is not null && m.ReturnType == typeof(void) && !m.ContainsGenericParameters)
                return (m, null);
            m = type.GetMethod(name, flags, Type.EmptyTypes);
            return m is not null && m.ReturnType == typeof(void) && !m.ContainsGenericParameters ? (m, Array.Empty<object?>()) : (null, null);
        }
        int given = argument is null ? 0 : 1;
        // Fewest parameters first, so an overload without defaults to fill wins.
        foreach (MethodInfo m in type.GetMethods(flags).Where(m => m.Name == name).OrderBy(m => m.GetParameters().Length))
        {
            if (m.ContainsGenericParameters || (valueType is not null && m.ReturnType != typeof(void)))
                continue;
            ParameterInfo[] ps = m.GetParameters();
            if (ps.Length < given || ps.Skip(given).Any(p => !p.HasDefaultValue))
                continue;
            var args = new object?[ps.Length];
            if (given == 1 && !TryConvert(argument!, ps[0].ParameterType, out args[0]))
                continue;
            for (int i = given; i < ps.Length; i++)
                args[i] = DefaultOf(ps[i]);
            return (m, args);
        }
        return (null, null);
    }

    private static object? DefaultOf(ParameterInfo p)
    {
        Type t = p.ParameterType;
        object? v = p.DefaultValue;
        if (v is null)
            return t.IsValueType ? Activator.CreateInstance(t) : null;
        return t.IsEnum && v.GetType() != t ? Enum.ToObject(t, v) : v;
    }

    private static bool TryConvert(string text, Type t, out object? value)
    {
        value = null;
        try
        {
            value = t == typeof(string) ? text
                : t.IsEnum ? Enum.Parse(t, text, ignoreCase: false)
                : typeof(IConvertible).IsAssignableFrom(t) ? System.Convert.ChangeType(text, t, CultureInfo.InvariantCulture)
                : null;
            return value is not null;
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException or ArgumentException)
        {
            return false;
        }
    }
}
