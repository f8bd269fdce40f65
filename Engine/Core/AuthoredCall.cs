namespace Engine.Core;

/// <summary>
/// An authored call: a public method, by name, of a component, by type name, on a target scene object
/// (<c>{"Target": {"$ref": "id"}, "Component": "Type", "Method": "Name", "Argument": "text"}</c>). The method is
/// looked up when read, bound to a delegate at first use, and then called without allocating.
/// </summary>
public class AuthoredCall
{
    public SceneObject? Target;

    /// <summary>Type name (full or short) of the component to call; empty for the first component having the method, where allowed.</summary>
    public string Component = "";

    public string Method = "";

    /// <summary>Text of one constant argument, converted to the method's parameter type (number, bool, enum, text).</summary>
    public string? Argument;

    private Type? _componentType;
    private System.Reflection.MethodInfo? _method;
    private object?[]? _constants;
    private Type? _valueType;

    /// <summary>Whether <see cref="Resolve"/> has run without finding a problem.</summary>
    public bool IsResolved { get; private set; }

    /// <summary>The component type named by <see cref="Component"/>, once resolved.</summary>
    public Type? ComponentType => _componentType;

    /// <summary>The delegate made by <see cref="Bind"/>: an <see cref="Action"/>, or an <c>Action&lt;T&gt;</c> taking the event's value.</summary>
    public Delegate? Bound { get; private set; }

    /// <summary>The component the delegate calls.</summary>
    public Component? BoundComponent { get; private set; }

    /// <summary>Whether binding was tried and failed; it is not tried again.</summary>
    public bool BindFailed { get; private set; }

    /// <summary>
    /// Looks up the named component type and method for an event passing <paramref name="valueType"/> (null: none);
    /// returns what is wrong and which field, or null. A call naming no component finds its method at first use.
    /// </summary>
    public string? Resolve(Type? valueType, out string field)
    {
        _valueType = valueType;
        field = nameof(Method);
        if (string.IsNullOrEmpty(Method))
            return "the call names no method (\"Method\")";
        if (!string.IsNullOrEmpty(Component))
        {
            field = nameof(Component);
            _componentType = AuthoredCallResolver.FindComponentType(Component, out string? problem);
            if (_componentType is null)
                return problem;
            field = nameof(Method);
            _method = AuthoredCallResolver.FindMethod(_componentType, Method, valueType, Argument, out _constants);
            if (_method is null)
                return AuthoredCallResolver.Missing(_componentType.Name, Method, valueType, Argument);
        }
        IsResolved = true;
        return null;
    }

    /// <summary>Stops further binding attempts, for a caller that found the call unusable itself.</summary>
    public void MarkBindFailed() => BindFailed = true;

    /// <summary>
    /// Binds the call to a component of <paramref name="target"/> once; returns what is wrong, or null. A failure is
    /// remembered (<see cref="BindFailed"/>) so it is reported once.
    /// </summary>
    public string? Bind(SceneObject target, Type? valueType)
    {
        BindFailed = true;
        if (!IsResolved || _valueType != valueType)
        {
            string? problem = Resolve(valueType, out string field);
            if (problem is not null)
                return $"{field}: {problem}";
        }
        Component? component = null;
        System.Reflection.MethodInfo? method = _method;
        object?[]? constants = _constants;
        if (_componentType is not null)
        {
            component = target.GetComponent(_componentType);
            if (component is null)
                return $"'{target.Name}' has no {_componentType.Name}";
        }
        else
        {
            foreach (Component c in target.Components)
            {
                method = AuthoredCallResolver.FindMethod(c.GetType(), Method, valueType, Argument, out constants);
                if (method is not null)
                {
                    component = c;
                    break;
                }
            }
            if (component is null)
                return $"'{target.Name}' has no component with a public method {AuthoredCallResolver.Signature(Method, valueType, Argument)}";
        }
        Bound = AuthoredCallResolver.Bind(method!, component, constants, valueType);
        BoundComponent = component;
        BindFailed = false;
        return null;
    }
}
