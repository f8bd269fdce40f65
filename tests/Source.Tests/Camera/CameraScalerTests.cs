/*
 * Checks how CameraScaler derives the camera's vertical view from a horizontal one. Both tests
 * build a camera through Scaled, step the harness so the scaler can act, then read FieldOfView
 * back. The screen size comes from the NullPlatform, which the second test resizes while the
 * harness runs.
 */
using Engine.Core;
using Engine.Harness;
using Framework.Utils.Math;
using Source.Camera;

namespace Source.Tests.Camera;

public sealed class CameraScalerTests
{
    /// <summary>
    /// The unbounded result is 2 * atan(tan(fov / 2) * height / width), rounded up: 60 on 1080 by
    /// 1920 gives about 91.5, so 92. A bound that applies loses its fraction, so 80.5 yields 80.
    /// </summary>
    [Theory]
    [InlineData(60f, 1080, 1920, float.MinValue, float.MaxValue, 92)]
    [InlineData(60f, 1920, 1080, float.MinValue, float.MaxValue, 36)]
    [InlineData(60f, 1080, 1920, 40f, 80.5f, 80)]
    [InlineData(60f, 1920, 1080, 40.7f, 90f, 40)]
    [InlineData(90f, 1000, 1000, 0f, 179f, 90)]
    [InlineData(55f, 1080, 1920, 40f, 90f, 86)]
    [InlineData(55f, 1920, 1080, 40f, 90f, 40)]
    public void The_vertical_view_is_the_next_whole_degree_of_the_horizontal_one_within_the_bounds(
        float fov, int width, int height, float min, float max, float expected)
    {
        using var harness = new Harness(platform: new NullPlatform(width, height));
        Engine.Rendering.Camera camera = Scaled(fov, new MinMaxValue(min, max));
        harness.Step();
        Assert.Equal(expected, camera.FieldOfView);
    }

    [Fact]
    public void The_view_is_recomputed_only_when_the_screen_size_changes()
    {
        var platform = new NullPlatform(1080, 1920);
        using var harness = new Harness(platform: platform);
        Engine.Rendering.Camera camera = Scaled(60f, new MinMaxValue());
        CameraScaler scaler = camera.GetComponent<CameraScaler>()!;
        harness.Step();
        Assert.Equal(92f, camera.FieldOfView);

        // These wait for the resize below, where 90 gives 59 and the new upper bound cuts it to
        // 20.
        scaler.FOV = 90f;
        scaler.SizeBounds = new MinMaxValue(10f, 20f);
        harness.Step(2);
        Assert.Equal(92f, camera.FieldOfView);

        platform.ScreenWidth = 1920;
        platform.ScreenHeight = 1080;
        harness.Step();
        Assert.Equal(20f, camera.FieldOfView);

        // A zero width has no usable aspect ratio, so the last view must stay.
        platform.ScreenWidth = 0;
        harness.Step();
        Assert.Equal(20f, camera.FieldOfView);
    }

    private static Engine.Rendering.Camera Scaled(float fov, MinMaxValue bounds)
    {
        var o = new SceneObject("Camera");
        Engine.Rendering.Camera camera = o.AddComponent<Engine.Rendering.Camera>();
        // No expected result is 33, so a scaler that does nothing fails the tests.
        camera.FieldOfView = 33f;
        CameraScaler scaler = o.AddComponent<CameraScaler>();
        scaler.FOV = fov;
        scaler.SizeBounds = bounds;
        return camera;
    }
}
