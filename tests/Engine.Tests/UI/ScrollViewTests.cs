/*
 * Drives a scroll view with simulated touches and checks where its content ends up, both during a
 * drag and after release. Build lays out a view with larger content, Drag plays a whole gesture,
 * and further steps give inertia time to act. The canvas scale is 1 here, so finger pixels equal
 * canvas units.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ScrollViewTests
{
    private static (ScrollView, UIRect) Build(Canvas canvas, bool horizontal, bool vertical)
    {
        SceneObject view = UITestScene.Element("View", canvas.Transform, 0, 0, 1000, 1000);
        ScrollView scroll = view.AddComponent<ScrollView>();
        // Content of 3000 × 4000 in a view of 1000 × 1000 starts with its left and top edges on
        // the view's: −3000 + 4000 = 1000. It therefore has 2000 units to travel left and 3000 up,
        // and none to the right or down. It has no image, so presses land on the view's.
        SceneObject content = UITestScene.Element("Content", view.Transform, 0, -3000, 3000, 4000, image: false);
        scroll.Content = content.GetComponent<UIRect>();
        scroll.Horizontal = horizontal;
        scroll.Vertical = vertical;
        return (scroll, scroll.Content!);
    }

    private static void Drag(Harness.Harness h, Vector2 from, Vector2 by, int steps)
    {
        h.TouchDown(from, 1);
        h.Step();
        for (int i = 1; i <= steps; i++)
        {
            // Positions are computed from the start, not added up, so the last move lands exactly
            // on from + by.
            h.TouchMove(from + by * i / steps, 1);
            h.Step();
        }
        h.TouchUp(1);
        h.Step();
    }

    [Theory]
    [InlineData(true, false, -300f, 0f)]
    [InlineData(false, true, 0f, 300f)]
    [InlineData(true, true, -300f, 300f)]
    public void Dragging_moves_the_content_on_the_enabled_axes_only(bool horizontal, bool vertical, float x, float y)
    {
        using var h = UITestScene.Open(out Canvas canvas);
        (ScrollView scroll, UIRect content) = Build(canvas, horizontal, vertical);
        // Without this the content would glide on after release and miss the exact position
        // checked below.
        scroll.Inertia = false;
        Drag(h, new Vector2(500, 500), new Vector2(-300, 300), 10);
        Assert.Equal(new Vector2(x, -3000f + y), content.AnchoredPosition);
    }

    [Fact]
    public void A_scroll_view_switched_off_mid_drag_is_not_left_dragging()
    {
        using var h = UITestScene.Open(out Canvas canvas);
        (ScrollView scroll, UIRect content) = Build(canvas, true, false);
        h.TouchDown(new Vector2(800, 500), 1);
        h.Step();
        h.TouchMove(new Vector2(600, 500), 1);
        h.Step();
        Assert.True(scroll.IsDragging);

        scroll.SceneObject.SetActive(false);
        // The finger lifts while the view is inactive, so the view itself has to drop the drag
        // rather than rely on a later end event.
        h.TouchUp(1);
        h.Step();
        scroll.SceneObject.SetActive(true);
        // A drag still held would keep the content from gliding, so this velocity shows in the
        // position too that the drag is over.
        scroll.Velocity = new Vector2(-2000f, 0f);
        float before = content.AnchoredPosition.X;
        h.Step(5);

        Assert.False(scroll.IsDragging);
        Assert.True(content.AnchoredPosition.X < before, "a fling after the scroll view came back glides");
    }

    [Fact]
    public void Released_content_glides_on_and_slows_down()
    {
        using var h = UITestScene.Open(out Canvas canvas);
        (ScrollView scroll, UIRect content) = Build(canvas, true, false);
        Drag(h, new Vector2(800, 500), new Vector2(-400, 0), 8);
        float released = content.AnchoredPosition.X;
        float speed = scroll.Velocity.X;
        // The finger moves 50 units a step, so a speed beyond 1000 shows that Velocity is not a
        // per-step amount.
        Assert.True(speed < -1000f, $"velocity {speed}");
        h.Step(30);
        // The drag ends near −400, which leaves about 1600 units of free travel before the far
        // edge.
        Assert.True(content.AnchoredPosition.X < released - 100f);
        Assert.True(MathF.Abs(scroll.Velocity.X) < MathF.Abs(speed) * 0.5f);
    }

    [Fact]
    public void Clamped_content_stops_at_its_edge()
    {
        using var h = UITestScene.Open(out Canvas canvas);
        (ScrollView scroll, UIRect content) = Build(canvas, true, false);
        Drag(h, new Vector2(100, 500), new Vector2(600, 0), 6); // towards the left edge, already reached
        // Leaves time to settle, so the checks cover the resting state, not the drag itself.
        h.Step(30);
        Assert.Equal(0f, content.AnchoredPosition.X);
        Assert.Equal(0f, scroll.Velocity.X);
    }
}
