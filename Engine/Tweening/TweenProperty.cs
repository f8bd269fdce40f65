/*
 * Selects which value a Tweener reads in Startup and writes in Apply, and which fields hold its
 * endpoints.
 */
namespace Engine.Tweening;

/// <summary>What a <see cref="Tweener"/> changes.</summary>
internal enum TweenProperty
{
    None,
    Float,
    Vector,
    Color,
    Alpha,
    Position,
    LocalPosition,
    Rotation,
    LocalRotation,
    EulerRotation,
    LocalEulerRotation,
    LocalScale,
    ShakeLocalPosition,
    ShakePosition,
}
