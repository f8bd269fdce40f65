/*
 * Gives authored data a concrete Shape to name through "$type".
 */
namespace Engine.Tests.Core;

public sealed class Circle : Shape
{
    public float Radius;
}
