namespace Engine.Core;

/// <summary>The current screen: size in pixels and density.</summary>
public static class Display
{
    public static int Width => World.Current?.Platform.ScreenWidth ?? 1080;
    public static int Height => World.Current?.Platform.ScreenHeight ?? 1920;
    public static float Dpi => World.Current?.Platform.Dpi ?? 160f;
}
