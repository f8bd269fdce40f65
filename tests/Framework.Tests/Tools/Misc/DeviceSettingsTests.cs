/*
 * Checks two components that write device-wide settings: GraphicsSettingsSetter, which sets frame
 * rate, quality and vertical sync on instantiation, and MultitouchHandler, which turns multi-touch
 * on or off. Application holds its values in static members that outlive a test, so the class
 * saves them when it is built and puts them back in Dispose.
 */
using Engine.Core;
using Engine.Harness;
using Framework.Tools.Misc;

namespace Framework.Tests.Tools.Misc;

public sealed class DeviceSettingsTests : IDisposable
{
    private readonly Harness _h = new();
    private readonly (int, int, int) _saved = (Application.TargetFrameRate, Application.QualityLevel, Application.VSyncCount);

    public void Dispose()
    {
        (Application.TargetFrameRate, Application.QualityLevel, Application.VSyncCount) = _saved;
        _h.Dispose();
    }

    /// <summary>
    /// A rate of 45 or 60 passes unchanged, while 120 is expected to come out as 60 and 10 as 30.
    /// The vsync flag becomes a count of 1 or 0.
    /// </summary>
    [Theory]
    [InlineData(45, 3, true, 45, 1)]
    [InlineData(60, 0, false, 60, 0)]
    [InlineData(120, 1, false, 60, 0)]
    [InlineData(10, 1, true, 30, 1)]
    public void The_graphics_settings_are_set_when_the_scene_loads(int frameRate, int quality, bool vsync, int expectedRate, int expectedVSync)
    {
        Templates.FromJson("Settings", $$"""
            {"components":[{"$type":"GraphicsSettingsSetter","FrameRate":{{frameRate}},"QualityLevel":{{quality}},"VSync":{{(vsync ? "true" : "false")}}}]}
            """).Instantiate();
        Assert.Equal((expectedRate, quality, expectedVSync), (Application.TargetFrameRate, Application.QualityLevel, Application.VSyncCount));
    }

    [Fact]
    public void Multi_touch_follows_the_handler_when_loaded_and_when_asked()
    {
        Templates.FromJson("Touch", """{"components":[{"$type":"MultitouchHandler","_isEnabled":false}]}""").Instantiate();
        Assert.False(Engine.Input.Input.MultiTouchEnabled);
        _h.TouchDown(new System.Numerics.Vector2(1, 1), finger: 0);
        _h.TouchDown(new System.Numerics.Vector2(2, 2), finger: 1);
        _h.Step();
        // Two fingers are down, but only one is counted while multi-touch is off.
        Assert.Equal(1, Engine.Input.Input.TouchCount);

        MultitouchHandler.Enable(true);
        _h.Step();
        // The second finger was never lifted or pressed again, so it must be counted from the next
        // step once multi-touch is on.
        Assert.Equal(2, Engine.Input.Input.TouchCount);
    }
}
