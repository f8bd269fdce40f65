using Engine.Core;

namespace Framework.BoundEvents;

/// <summary>
/// A list of callbacks set by authors (<c>{"_calls": [ ... ]}</c>, each a <see cref="BoundCall"/>) and by code, invoked
/// together with one value. A call that names no component type or method is refused when read; one without a
/// target object is reported at its first use. Methods are bound once, then called without allocating.
/// </summary>
public abstract class BoundEvent<T> : IAfterRead
{
    [Authored] private List<BoundCall> _calls = new();
    private Action<T>? _listeners;

    /// <summary>Calls every authored callback in authored order, then every listener added by code.</summary>
    public void Invoke(T value)
    {
        for (int i = 0; i < _calls.Count; i++)
        {
            BoundCall call = _calls[i];
            if (call.Bound is null && !Bind(call, i))
                continue;
            if (!EngineObject.Exists(call.BoundComponent))
                continue; // its target was destroyed since
            if (call.Bound is Action<T> withValue)
                withValue(value);
            else
                ((Action)call.Bound!)();
        }
        _listeners?.Invoke(value);
    }

    public void AddListener(Action<T> listener) => _listeners += listener;

    /// <summary>Removes every registration of the listener (same target and method).</summary>
    public void RemoveListener(Action<T> listener) => _listeners = (Action<T>?)Delegate.RemoveAll(_listeners, listener);

    public void RemoveAllListeners() => _listeners = null;

    /// <summary>The listeners added by code; the authored calls are not counted.</summary>
    public int ListenerCount => _listeners?.GetInvocationList().Length ?? 0;

    /// <summary>A new array with the method name of each authored callback, in authored order.</summary>
    public string[] GetAuthoredMethodNames()
    {
        var names = new string[_calls.Count];
        for (int i = 0; i < names.Length; i++)
            names[i] = _calls[i].Method;
        return names;
    }

    /// <summary>Refuses calls that name no component type or method, or ones that do not exist.</summary>
    public void OnAfterRead()
    {
        _calls ??= new List<BoundCall>();
        for (int i = 0; i < _calls.Count; i++)
        {
            BoundCall? call = _calls[i];
            if (call is null)
                throw new InvalidDataException($"_calls[{i}]: a bound call needs a target object, a component type and a method, got null");
            if (string.IsNullOrEmpty(call.Component))
                throw new InvalidDataException($"_calls[{i}]: the bound call names no component type (\"Component\")");
            if (string.IsNullOrEmpty(call.Method))
                throw new InvalidDataException($"_calls[{i}]: the bound call names no method (\"Method\")");
            string? problem = call.Resolve(typeof(T), out string field);
            if (problem is not null)
                throw new InvalidDataException($"_calls[{i}].{field}: {problem}");
        }
    }

    // The target reference only resolves when objects are built, so its absence can only be seen here.
    private static bool Bind(BoundCall call, int index)
    {
        if (call.BindFailed)
            return false;
        if (!call.IsResolved)
        {
            Log.Error($"Bound call {index} ({call.Component}.{call.Method}) was never read from authored data and cannot run");
            call.MarkBindFailed();
            return false;
        }
        if (!EngineObject.Exists(call.Target))
        {
            Log.Error($"Bound call {index} ({call.Component}.{call.Method}) has no target object (\"Target\")");
            call.MarkBindFailed();
            return false;
        }
        string? problem = call.Bind(call.Target!, typeof(T));
        if (problem is not null)
        {
            Log.Error($"Bound call {index} ({call.Component}.{call.Method}): {problem}");
            return false;
        }
        return true;
    }
}
