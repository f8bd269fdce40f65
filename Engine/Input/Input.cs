using System.Numerics;
using Engine.Core;

namespace Engine.Input;

/// <summary>The current world's touch list, as the game reads it.</summary>
public static class Input
{
    private static TouchInput? T => World.Current?.Touches;

    public static int TouchCount => T?.Count ?? 0;

    public static Touch GetTouch(int index) => T is { } t ? t[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public static Vector2 PointerPosition => T?.PointerPosition ?? Vector2.Zero;
}
