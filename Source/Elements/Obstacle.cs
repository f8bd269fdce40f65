using Engine.Core;

namespace _Game.Scripts.Source.Elements;

/// <summary>Marks a solid object of a level: a character that bumps into it dies on the spot.</summary>
public sealed class Obstacle : Component
{
}
