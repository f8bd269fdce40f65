using System.Numerics;
using Engine.Core;

namespace Engine.Input;

/// <summary>The current world's touch list and keyboard, as the game reads them.</summary>
public static class Input
{
    private static TouchInput? T => World.Current?.Touches;

    public static int TouchCount => T?.Count ?? 0;

    public static Touch GetTouch(int index) => T is { } t ? t[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public static Vector2 PointerPosition => T?.PointerPosition ?? Vector2.Zero;

    /// <summary>When false, the touch list holds one finger at most: fingers that go down while another is held are ignored until they lift.</summary>
    public static bool MultiTouchEnabled
    {
        get => T?.MultiTouchEnabled ?? true;
        set
        {
            if (T is { } t)
                t.MultiTouchEnabled = value;
        }
    }

    /// <summary>True while the key is held.</summary>
    public static bool GetKey(KeyCode key) => World.Current?.Keys.GetKey(key) ?? false;

    /// <summary>True in the frame the key went down.</summary>
    public static bool GetKeyDown(KeyCode key) => World.Current?.Keys.GetKeyDown(key) ?? false;

    /// <summary>True in the frame the key was released.</summary>
    public static bool GetKeyUp(KeyCode key) => World.Current?.Keys.GetKeyUp(key) ?? false;
}
