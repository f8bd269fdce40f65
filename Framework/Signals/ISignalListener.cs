using Engine.Core;

namespace Framework.Signals;

/// <summary>What authoring tools read of a listener component.</summary>
public interface ISignalListener
{
    string SignalName { get; }

    /// <summary>The names of the methods bound to the listener's event, in binding order.</summary>
    string[] Actions { get; }

    SceneObject SceneObject { get; }
}
