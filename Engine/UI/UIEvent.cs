using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A UI control's event: the authored calls, then the listeners added by code, in order. A call naming a component
/// type is checked when read; one naming none finds the first component with its method at first use.
/// </summary>
public sealed class UIEvent : IAfterRead
{
    public List<UICall> Calls = new();
    private readonly List<Action> _listeners = new();

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public int ListenerCount => _listeners.Count + Calls.Count;

    public void Invoke()
    {
        for (int i = 0; i < Calls.Count; i++)
        {
            try { Calls[i].Invoke(); }
            catch (Exception e) { Report(e); }
        }
        for (int i = 0; i < _listeners.Count; i++)
        {
            try { _listeners[i](); }
            catch (Exception e) { Report(e); }
        }
    }

    /// <summary>Refuses calls that name no method, or a component type or method that does not exist.</summary>
    public void OnAfterRead()
    {
        Calls ??= new List<UICall>();
        for (int i = 0; i < Calls.Count; i++)
        {
            UICall? call = Calls[i] ?? throw new InvalidDataException($"Calls[{i}]: expected a call with a target object and a method, got null");
            string? problem = call.Resolve(null, out string field);
            if (problem is not null)
                throw new InvalidDataException($"Calls[{i}].{field}: {problem}");
        }
    }

    private static void Report(Exception e) =>
        Log.Exception(e is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : e);
}
