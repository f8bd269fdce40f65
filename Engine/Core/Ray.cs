using System.Numerics;

namespace Engine.Core;

/// <summary>A half-line: where it starts and the unit direction it goes in.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
