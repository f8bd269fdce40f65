using System.Globalization;
using System.Reflection;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// An authored call made by a UI event: a public method of a component on a scene object (the first component
/// that has it, or the one named by <see cref="Component"/>), with no argument or one constant.
/// </summary>
public sealed class UICall
{
    public SceneObject? Target;

    /// <summary>Type name of the component to call; empty for the first one that has the method.</summary>
    public string Component = "";

    public string Method = "";

    /// <summary>Text of the one argument, converted to the method's parameter type (number, bool, enum, text).</summary>
    public string? Argument;

    private Action? _bound;

    public void Invoke()
    {
        if (Target is null || !EngineObject.Exists(Target))
            return;
        (_bound ??= Bind(Target)).Invoke();
    }

    private Action Bind(SceneObject target)
    {
        foreach (Component c in target.Components)
        {
            Type type = c.GetType();
            if (Component.Length > 0 && type.Name != Component && type.FullName != Component)
                continue;
            foreach (MethodInfo m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
            {
                if (m.Name != Method || m.ContainsGenericParameters)
                    continue;
                ParameterInfo[] ps = m.GetParameters();
                int required = ps.Count(p => !p.IsOptional);
                int given = Argument is null ? 0 : 1;
                if (given < required || given > ps.Length)
                    continue;
                object?[] args = new object?[ps.Length];
                for (int i = 0; i < ps.Length; i++)
                    args[i] = i < given ? Convert(Argument!, ps[i].ParameterType) : ps[i].DefaultValue;
                Component component = c;
                return () => m.Invoke(component, args);
            }
        }
        Log.Error($"UI call: {target.Name} has no component{(Component.Length > 0 ? " " + Component : "")} with a public method {Method}({(Argument is null ? "" : "one argument")})");
        return static () => { };
    }

    private static object? Convert(string text, Type t) =>
        t == typeof(string) ? text
        : t.IsEnum ? Enum.Parse(t, text, ignoreCase: false)
        : System.Convert.ChangeType(text, t, CultureInfo.InvariantCulture);
}
