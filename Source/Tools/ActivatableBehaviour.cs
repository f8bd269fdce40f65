using Engine.Core;

namespace Source.Tools;

/// <summary>A component the game flow switches on and off; <see cref="IsActive"/> is game logic only, not the engine's active flag.</summary>
public abstract class ActivatableBehaviour : Behaviour
{
    public bool IsActive { get; private set; }

    public virtual void Activate(bool isActive) => IsActive = isActive;
}
