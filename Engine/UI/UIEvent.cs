using Engine.Core;

namespace Engine.UI;

/// <summary>A UI control's event: the authored calls, then the listeners added by code, in order.</summary>
public sealed class UIEvent
{
    public List<UICall> Calls = new();
    private readonly List<Action> _listeners = new();

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public int ListenerCount => _listeners.Count + Calls.Count;

    public void Invoke()
    {
        foreach (UICall call in Calls)
            Guard(call.Invoke);
        for (int i = 0; i < _listeners.Count; i++)
            Guard(_listeners[i]);
    }

    private static void Guard(Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Exception(e is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : e); }
    }
}
