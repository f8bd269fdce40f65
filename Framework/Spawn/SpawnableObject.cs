using Engine.Core;

namespace Framework.Spawn;

/// <summary>Base of every pooled object: <see cref="Deactivate"/> announces that it is done, and its spawner takes it back.</summary>
public class SpawnableObject : Behaviour
{
    public event Action<SpawnableObject>? Deactivated;

    /// <summary>Raises <see cref="Deactivated"/>; overrides call this first, then reset their own state.</summary>
    public virtual void Deactivate() => Deactivated?.Invoke(this);
}
