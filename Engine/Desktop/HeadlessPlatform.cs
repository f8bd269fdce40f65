using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Desktop;

/// <summary>
/// A screen without a window for tests and benchmarks: it walks the renderers and canvases each frame like the
/// window does and counts the draw calls it would make (<see cref="Counters"/>, reset every frame).
/// </summary>
public sealed class HeadlessPlatform : NullPlatform
{
    private readonly SceneDrawer _scene = new();
    private readonly CanvasDrawer _canvases = new();

    public HeadlessPlatform(int width = 1080, int height = 1920, float dpi = 160f) : base(width, height, dpi) =>
        Device = new CountingRenderDevice(() => ScreenWidth, () => ScreenHeight);

    public CountingRenderDevice Device { get; }

    public DrawCounters Counters => Device.Counters;

    public override void Render(World world)
    {
        Device.Counters.Reset();
        _scene.Draw(world, Device);
        _canvases.Draw(world, Device);
    }
}
