using Source.Tools;

namespace _Game.Scripts.Source.Elements;

// Placeholder until the crowd is built.
public sealed class Queen : ActivatableBehaviour
{
}
