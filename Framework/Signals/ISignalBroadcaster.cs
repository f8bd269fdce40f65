using Engine.Core;

namespace Framework.Signals;

/// <summary>What authoring tools read of a broadcaster component.</summary>
public interface ISignalBroadcaster
{
    string SignalName { get; }

    SceneObject SceneObject { get; }
}
