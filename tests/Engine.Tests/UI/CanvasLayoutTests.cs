/*
 * Pins down the arithmetic of canvas layout: how the screen size becomes a scale factor, and how
 * anchors, pivot, size and position become a rectangle. Some cases call the calculation directly
 * with a given parent rectangle, others read Rect and ScreenRect from a live canvas hierarchy. Y
 * grows upwards, so a rectangle's position is its bottom-left corner.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class CanvasLayoutTests
{
    /// <summary>
    /// The blend is geometric: 1080 × 960 has a width ratio of 1 and a height ratio of 0.5, and a
    /// match of 0.5 gives √(1 × 0.5) ≈ 0.7071, not the average 0.75. Match 0 takes the width ratio
    /// alone, match 1 the height ratio alone.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0.5f, 1f)]
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(2160, 3840, 0f, 2f)]
    [InlineData(1080, 960, 0f, 1f)]
    [InlineData(1080, 960, 1f, 0.5f)]
    [InlineData(1080, 960, 0.5f, 0.70710678f)]
    [InlineData(1920, 1080, 0.5f, 1f)]
    [InlineData(1920, 1080, 1f, 0.5625f)]
    public void Canvas_scale_blends_width_and_height_ratios(int w, int hgt, float match, float expected)
    {
        Assert.Equal(expected, Canvas.ComputeScale(new Vector2(w, hgt), Canvas.DefaultReferenceResolution, match), 4);
    }

    [Fact]
    public void The_canvas_covers_the_screen_in_canvas_units()
    {
        using var h = UITestScene.Open(out Canvas canvas, 540, 960);
        Assert.Equal(0.5f, canvas.ScaleFactor, 4);
        // In canvas units the size is the screen divided by the scale: 540 / 0.5 = 1080 and 960 /
        // 0.5 = 1920.
        Assert.Equal(new Rect(0, 0, 1080, 1920), canvas.Rect);
    }

    // Parent rectangle is (100, 200) to (1100, 2200).
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 200f, 100f, 0f, 0f, 500f, 1150f, 200f, 100f)] // centred
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 100f, 200f, 1000f, 2000f)] // stretched
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, -40f, -100f, 0f, 0f, 120f, 250f, 960f, 1900f)] // stretched with margins
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, -80f, 300f, 0f, -60f, 140f, 1840f, 920f, 300f)] // top bar
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, 50f, 50f, -10f, 10f, 1040f, 210f, 50f, 50f)] // bottom-right corner
    [InlineData(0.5f, 0f, 0.5f, 0f, 0.5f, 0f, 560f, 170f, 0f, 230f, 320f, 430f, 560f, 170f)] // bottom button
    public void UIRect_places_itself_from_anchors_pivot_size_and_position(
        float aMinX, float aMinY, float aMaxX, float aMaxY, float pivX, float pivY, float sizeX, float sizeY,
        float posX, float posY, float x, float y, float w, float hgt)
    {
        using var h = new Harness.Harness();
        var r = new SceneObject("E").AddComponent<UIRect>();
        r.AnchorMin = new Vector2(aMinX, aMinY);
        r.AnchorMax = new Vector2(aMaxX, aMaxY);
        r.Pivot = new Vector2(pivX, pivY);
        r.SizeDelta = new Vector2(sizeX, sizeY);
        r.AnchoredPosition = new Vector2(posX, posY);
        // The size is the anchor span plus SizeDelta, and the pivot lands on the anchor point plus
        // the position. For the top bar, the width is 1000 − 80 = 920 and the pivot is at (600,
        // 2200 − 60), so x = 600 − 460 = 140 and y = 2140 − 300 = 1840.
        Rect got = r.Layout(new Rect(100f, 200f, 1000f, 2000f));
        Assert.Equal(new Rect(x, y, w, hgt), got);
    }

    [Fact]
    public void Offsets_move_the_corners_and_keep_the_other_corner_in_place()
    {
        using var h = new Harness.Harness();
        var r = new SceneObject("E").AddComponent<UIRect>();
        r.Stretch();
        r.OffsetMin = new Vector2(10f, 20f);
        r.OffsetMax = new Vector2(-30f, -40f);
        // Both offsets hold together: 1000 − 10 − 30 = 960 wide and 1000 − 20 − 40 = 940 high. Had
        // setting OffsetMax shifted the lower corner, the position would no longer be (10, 20).
        Assert.Equal(new Rect(10f, 20f, 960f, 940f), r.Layout(new Rect(0, 0, 1000, 1000)));
        Assert.Equal(new Vector2(10f, 20f), r.OffsetMin);
        Assert.Equal(new Vector2(-30f, -40f), r.OffsetMax);
    }

    [Fact]
    public void Nested_rects_follow_their_parent_and_its_scale_about_the_pivot()
    {
        using var h = UITestScene.Open(out Canvas canvas, 540, 960);
        SceneObject panel = UITestScene.Element("Panel", canvas.Transform, 100f, 200f, 400f, 400f);
        SceneObject child = UITestScene.Element("Child", panel.Transform, 100f, 100f, 100f, 100f);
        Assert.Equal(new Rect(200f, 300f, 100f, 100f), child.GetComponent<UIRect>()!.Rect);
        Assert.Equal(new Rect(100f, 150f, 50f, 50f), child.GetComponent<UIRect>()!.ScreenRect);
        var pr = panel.GetComponent<UIRect>()!;
        pr.Pivot = new Vector2(0.5f, 0.5f);
        pr.AnchoredPosition = new Vector2(300f, 400f); // same place, pivot in the middle
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        // Rect includes the element's own scale: 400 shrinks to 200 around the pivot at (300,
        // 400), which puts the corner at (200, 300).
        Assert.Equal(new Rect(200f, 300f, 200f, 200f), pr.Rect);
        // The child's offset and size are halved as well: 200 + 100 × 0.5 = 250, 300 + 100 × 0.5 =
        // 350, and 50 units a side.
        Assert.Equal(new Rect(250f, 350f, 50f, 50f), child.GetComponent<UIRect>()!.Rect);
    }
}
