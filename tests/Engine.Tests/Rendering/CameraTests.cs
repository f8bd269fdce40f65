/*
 * Checks the camera's conversions between world, viewport and screen space, its matrices and the
 * choice of Camera.Main. MakeCamera builds a camera with a fixed screen size, so the expected
 * numbers do not depend on a real window. A harness is created first in each test, because scene
 * objects are made without naming a world. Some tests compare with values worked out by hand,
 * others convert there and back or compare two routes to the same point.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class CameraTests
{
    private static Camera MakeCamera(Vector3 position, Vector3 euler, float fov = 90f, float width = 1000f, float height = 1000f)
    {
        var o = new SceneObject("Camera");
        o.Transform.Position = position;
        o.Transform.Rotation = Rotation.Euler(euler);
        Camera c = o.AddComponent<Camera>();
        c.FieldOfView = fov;
        // Fixes the size in pixels and with it the aspect ratio, on which the horizontal results
        // below depend.
        c.ScreenSizeOverride = new Vector2(width, height);
        return c;
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, 0.5f, 10f)]
    [InlineData(10f, 0f, 10f, 1f, 0.5f, 10f)] // +x lands on the right edge
    [InlineData(-5f, 5f, 10f, 0.25f, 0.75f, 10f)]
    [InlineData(0f, -10f, 10f, 0.5f, 0f, 10f)]
    [InlineData(0f, 0f, -5f, 0.5f, 0.5f, -5f)] // behind: negative depth
    public void WorldToViewportPoint_maps_the_view_square(float x, float y, float z, float vx, float vy, float depth)
    {
        using var h = new Harness.Harness();
        Camera c = MakeCamera(Vector3.Zero, Vector3.Zero);
        // At 90 degrees the view reaches as far sideways as it is deep, so x = -5 at depth 10
        // gives -5 / 10 * 0.5 + 0.5 = 0.25. The third component is the depth in world units, not a
        // 0 to 1 value.
        Vector3 v = c.WorldToViewportPoint(new Vector3(x, y, z));
        Assert.Equal(vx, v.X, 4);
        Assert.Equal(vy, v.Y, 4);
        Assert.Equal(depth, v.Z, 4);
    }

    [Fact]
    public void Wide_screens_widen_the_horizontal_view_only()
    {
        using var h = new Harness.Harness();
        Camera c = MakeCamera(Vector3.Zero, Vector3.Zero, 90f, 2000f, 1000f);
        // The screen is twice as wide as tall, so at depth 10 the view reaches 10 up but 20
        // sideways: x becomes 10 / 20 * 0.5 + 0.5 = 0.75, or pixel 1500 of 2000, while y stays on
        // the top edge.
        Vector3 v = c.WorldToViewportPoint(new Vector3(10f, 10f, 10f));
        Assert.Equal(0.75f, v.X, 4);
        Assert.Equal(1f, v.Y, 4);
        Assert.Equal(new Vector3(1500f, 1000f, 10f), c.WorldToScreenPoint(new Vector3(10f, 10f, 10f)));
    }

    [Theory]
    [InlineData(1f, 2f, 30f)]
    [InlineData(-4f, 0.5f, 12f)]
    [InlineData(0f, -3f, 5f)]
    public void Viewport_and_world_conversions_round_trip_for_a_turned_camera(float x, float y, float z)
    {
        using var h = new Harness.Harness();
        Camera c = MakeCamera(new Vector3(2f, 8f, -9f), new Vector3(35f, 20f, 0f), 60f, 1080f, 1920f);
        var p = new Vector3(x, y, z);
        Vector3 viewport = c.WorldToViewportPoint(p);
        // The way back needs the depth kept in Z; without it a viewport position would only name a
        // line of points.
        Vector3 back = c.ViewportToWorldPoint(viewport);
        Assert.True(Vector3.Distance(p, back) < 1e-3f, $"{p} came back as {back}");
        Vector3 screen = c.WorldToScreenPoint(p);
        Assert.True(Vector3.Distance(p, c.ScreenToWorldPoint(screen)) < 1e-3f);
    }

    [Fact]
    public void A_screen_ray_passes_through_the_world_point_seen_there()
    {
        using var h = new Harness.Harness();
        Camera c = MakeCamera(new Vector3(0f, 10f, -10f), new Vector3(40f, -10f, 0f), 70f, 540f, 960f);
        var target = new Vector3(1.5f, 0f, 6f);
        Ray ray = c.ScreenPointToRay(c.WorldToScreenPoint(target));
        // The direction is measured from the ray's own origin, which lies on the near plane and
        // not at the camera's position, as the last assertion shows.
        Vector3 toTarget = Vector3.Normalize(target - ray.Origin);
        Assert.True(Vector3.Dot(toTarget, ray.Direction) > 0.99999f);
        Assert.Equal(c.NearClipPlane, c.WorldToViewportPoint(ray.Origin).Z, 3);
    }

    [Fact]
    public void Projection_matrix_agrees_with_the_conversions_and_spans_the_depth_range()
    {
        using var h = new Harness.Harness();
        Camera c = MakeCamera(new Vector3(1f, 2f, 3f), new Vector3(10f, 30f, 0f), 60f, 800f, 600f);
        // System.Numerics multiplies row vectors from the left, so the view matrix comes first and
        // the projection second.
        Matrix4x4 viewProjection = c.ViewMatrix * c.ProjectionMatrix;
        var p = new Vector3(4f, 1f, 20f);
        Vector4 clip = Vector4.Transform(new Vector4(p, 1f), viewProjection);
        Vector3 v = c.WorldToViewportPoint(p);
        // Dividing by W gives -1 to 1 across the view; halving and adding 0.5 brings that to the
        // viewport's 0 to 1.
        Assert.Equal(v.X, clip.X / clip.W * 0.5f + 0.5f, 4);
        Assert.Equal(v.Y, clip.Y / clip.W * 0.5f + 0.5f, 4);
        // These points are already in camera space, where forward is +z, so only the projection is
        // applied. Depth has to run from -1 at the near plane to 1 at the far plane.
        Vector4 near = Vector4.Transform(new Vector4(0, 0, c.NearClipPlane, 1), c.ProjectionMatrix);
        Vector4 far = Vector4.Transform(new Vector4(0, 0, c.FarClipPlane, 1), c.ProjectionMatrix);
        Assert.Equal(-1f, near.Z / near.W, 4);
        Assert.Equal(1f, far.Z / far.W, 3);
    }

    [Fact]
    public void A_viewport_rectangle_offsets_screen_positions()
    {
        using var h = new Harness.Harness();
        Camera c = MakeCamera(Vector3.Zero, Vector3.Zero, 90f, 2000f, 1000f);
        // Left, bottom, width and height as fractions of the screen: the right half, 1000 by 1000
        // pixels, so the aspect is 1 and its centre is at 1000 + 500 = 1500.
        c.Rect = new Vector4(0.5f, 0f, 0.5f, 1f);
        Assert.Equal(1f, c.Aspect, 4);
        Assert.Equal(new Vector3(1500f, 500f, 10f), c.WorldToScreenPoint(new Vector3(0f, 0f, 10f)));
        Assert.Equal(0.5f, c.ScreenToViewportPoint(new Vector3(1500f, 500f, 0f)).X, 4);
    }

    [Fact]
    public void Main_is_the_camera_tagged_MainCamera_else_the_first_enabled()
    {
        using var h = new Harness.Harness();
        Assert.Null(Camera.Main);
        Camera first = MakeCamera(Vector3.Zero, Vector3.Zero);
        Camera tagged = MakeCamera(Vector3.One, Vector3.Zero);
        Assert.Same(first, Camera.Main);
        tagged.SceneObject.Tag = "MainCamera";
        Assert.Same(tagged, Camera.Main);
        // A disabled camera loses its claim even with the tag, so the choice falls back to the
        // first enabled one.
        tagged.Enabled = false;
        Assert.Same(first, Camera.Main);
    }
}
