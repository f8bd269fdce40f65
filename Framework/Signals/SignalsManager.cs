/*
 * Routes signals through six static handlers, one for calls without a value and one each for
 * string, float, int, bool and Vector3. The compiler picks the handler from the callback or
 * argument type, so sender and receiver must agree on both name and type. Listener components
 * register when enabled and unregister when disabled. The handlers are static, so a callback stays
 * referenced and keeps being called until it is unregistered.
 */
using System.Numerics;
using Framework.BoundEvents;

namespace Framework.Signals;

/// <summary>
/// The global broadcast channel: callbacks registered under a signal name are called by every broadcast of that
/// name with a value of the same type. Each value type (and no value) has a name space of its own.
/// </summary>
public static class SignalsManager
{
    /// <summary>
    /// Keeps its callbacks as one combined delegate per name, while the typed handlers below create
    /// a bound event at a name's first registration.
    /// </summary>
    public static readonly SignalHandler SignalHandler = new();
    public static readonly SignalHandler<string, BoundStringEvent> StringSignalHandler = new();
    public static readonly SignalHandler<float, BoundFloatEvent> FloatSignalHandler = new();
    public static readonly SignalHandler<int, BoundIntEvent> IntSignalHandler = new();
    public static readonly SignalHandler<bool, BoundBoolEvent> BoolSignalHandler = new();
    public static readonly SignalHandler<Vector3, BoundVector3Event> Vector3SignalHandler = new();

    /// <summary>The callbacks registered with every handler, under every name.</summary>
    public static int ListenerCount =>
        SignalHandler.ListenerCount + StringSignalHandler.ListenerCount + FloatSignalHandler.ListenerCount
        + IntSignalHandler.ListenerCount + BoolSignalHandler.ListenerCount + Vector3SignalHandler.ListenerCount;

    /// <summary>
    /// Registering adds without checking for duplicates: the same callback registered twice under
    /// one name runs twice per broadcast.
    /// </summary>
    public static void Register(string signalName, Action callback) => SignalHandler.Register(signalName, callback);
    public static void Register(string signalName, Action<string> callback) => StringSignalHandler.Register(signalName, callback);
    public static void Register(string signalName, Action<float> callback) => FloatSignalHandler.Register(signalName, callback);
    public static void Register(string signalName, Action<int> callback) => IntSignalHandler.Register(signalName, callback);
    public static void Register(string signalName, Action<bool> callback) => BoolSignalHandler.Register(signalName, callback);
    public static void Register(string signalName, Action<Vector3> callback) => Vector3SignalHandler.Register(signalName, callback);

    /// <summary>
    /// The name and type must match the registration; an unknown name is ignored. One call removes
    /// a callback however often it was added.
    /// </summary>
    public static void Unregister(string signalName, Action callback) => SignalHandler.Unregister(signalName, callback);
    public static void Unregister(string signalName, Action<string> callback) => StringSignalHandler.Unregister(signalName, callback);
    public static void Unregister(string signalName, Action<float> callback) => FloatSignalHandler.Unregister(signalName, callback);
    public static void Unregister(string signalName, Action<int> callback) => IntSignalHandler.Unregister(signalName, callback);
    public static void Unregister(string signalName, Action<bool> callback) => BoolSignalHandler.Unregister(signalName, callback);
    public static void Unregister(string signalName, Action<Vector3> callback) => Vector3SignalHandler.Unregister(signalName, callback);

    /// <summary>
    /// A name nobody registered is silently ignored.
    /// </summary>
    public static void Broadcast(string signalName) => SignalHandler.Broadcast(signalName);
    public static void Broadcast(string signalName, string value) => StringSignalHandler.Broadcast(signalName, value);
    public static void Broadcast(string signalName, float value) => FloatSignalHandler.Broadcast(signalName, value);
    /// <summary>
    /// No conversion happens between handlers: Broadcast("Hit", 5) reaches int callbacks only, and
    /// a float callback under "Hit" needs 5f.
    /// </summary>
    public static void Broadcast(string signalName, int value) => IntSignalHandler.Broadcast(signalName, value);
    public static void Broadcast(string signalName, bool value) => BoolSignalHandler.Broadcast(signalName, value);
    public static void Broadcast(string signalName, Vector3 value) => Vector3SignalHandler.Broadcast(signalName, value);
}
