using _Game.Scripts.Source.Elements;
using Source.Tools;

namespace _Game.Scripts.Source.Actors;

// Placeholder until the crowd is built.
public abstract class ActorController : ActivatableBehaviour
{
    public Queen? Queen => null;

    public event Action? Defeated;

    protected void RaiseDefeated() => Defeated?.Invoke();
}
