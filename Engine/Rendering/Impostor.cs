using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// One figure drawn as a picture: a rectangle of half-size <see cref="HalfWidth"/> by <see cref="HalfHeight"/> round
/// <see cref="Centre"/>, turned to the eye, showing view <see cref="View"/> of its shape tinted by <see cref="Tint"/>.
/// </summary>
public readonly record struct Impostor(Vector3 Centre, float HalfWidth, float HalfHeight, Color Tint, int View);
