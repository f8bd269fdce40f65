/*
 * Gives Shape a concrete subtype with a side length.
 */
namespace Engine.Tests.Core;

public sealed class Square : Shape
{
    public float Side;
}
