/*
 * Checks which objects receive pointer events, and in what order, when touches or a mouse move
 * over a canvas. Recorders placed on elements write into one shared list, so a single comparison
 * covers both the recipients and the sequence. A test sets a pointer position, steps the world
 * once to have it dispatched, and then reads the list. Direct Raycast calls show the element that
 * was hit, which can differ from the one that handles the event.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class UIEventSystemTests
{
    /// <summary>
    /// A touch pointer, which leaves the element when it lifts. Pointer 0 is the mouse and goes on
    /// hovering, as the last test shows.
    /// </summary>
    private const int Finger = 1;

    /// <summary>
    /// Swaps the recorder's own list for the shared one; do this before the first step, or early
    /// events land in the old list.
    /// </summary>
    private static EventRecorder Recorder(SceneObject o, List<string> log)
    {
        EventRecorder r = o.AddComponent<EventRecorder>();
        r.Log = log;
        return r;
    }

    [Fact]
    public void A_tap_sends_enter_down_up_click_exit_in_that_order()
    {
        using var h = UITestScene.Open(out Canvas canvas);
        var log = new List<string>();
        Recorder(UITestScene.Element("A", canvas.Transform, 100, 100, 200, 200), log);
        h.TouchDown(new Vector2(150, 150), Finger);
        h.Step();
        h.TouchUp(Finger);
        h.Step();
        // The exit comes last because a lifted finger no longer points at anything.
        Assert.Equal(new[] { "A:enter", "A:down", "A:up", "A:click", "A:exit" }, log);
    }

    [Fact]
    public void A_drag_past_the_threshold_begins_drags_and_ends_without_a_click()
    {
        using var h = UITestScene.Open(out Canvas canvas);
        var log = new List<string>();
        EventRecorder a = Recorder(UITestScene.Element("A", canvas.Transform, 0, 0, 1000, 1000), log);
        h.TouchDown(new Vector2(100, 100), Finger);
        h.Step();
        h.TouchMove(new Vector2(105, 100), Finger); // under the threshold: no drag yet
        h.Step();
        h.TouchMove(new Vector2(130, 100), Finger);
        h.Step();
        // Delta is the movement since the previous step, 130 − 105 = 25, not the 30 since the
        // press. PressPosition stays at the start.
        Assert.Equal(new Vector2(25, 0), a.Last!.Delta);
        Assert.Equal(new Vector2(100, 100), a.Last.PressPosition);
        h.TouchMove(new Vector2(160, 120), Finger);
        h.Step();
        h.TouchUp(Finger);
        h.Step();
        // Crossing the threshold sends begin-drag and the first drag in the same step; the second
        // drag comes from the move to (160, 120). On release, end-drag follows up and takes the
        // place of the click.
        Assert.Equal(new[] { "A:enter", "A:down", "A:begin-drag", "A:drag", "A:drag", "A:up", "A:end-drag", "A:exit" }, log);
        Assert.Equal(Finger, a.Last.PointerId);
    }

    /// <summary>
    /// The boundary belongs to the drag: 9 pixels still click, exactly 10 begin a drag.
    /// </summary>
    [Theory]
    [InlineData(9f, true)]
    [InlineData(10f, false)]
    public void Movement_under_the_drag_threshold_still_clicks(float distance, bool clicks)
    {
        using var h = UITestScene.Open(out Canvas canvas);
        var log = new List<string>();
        Recorder(UITestScene.Element("A", canvas.Transform, 0, 0, 1000, 1000), log);
        h.TouchDown(new Vector2(100, 100), Finger);
        h.Step();
        h.TouchMove(new Vector2(100 + distance, 100), Finger);
        h.Step();
        h.TouchUp(Finger);
        h.Step();
        Assert.Equal(clicks, log.Contains("A:click"));
        Assert.Equal(!clicks, log.Contains("A:begin-drag"));
    }

    [Fact]
    public void Release_over_another_element_does_not_click_either()
    {
        using var h = UITestScene.Open(out Canvas canvas);
        var log = new List<string>();
        Recorder(UITestScene.Element("A", canvas.Transform, 0, 0, 100, 100), log);
        Recorder(UITestScene.Element("B", canvas.Transform, 500, 0, 100, 100), log);
        h.TouchDown(new Vector2(50, 50), Finger);
        h.Step();
        h.TouchMove(new Vector2(550, 50), Finger);
        h.Step();
        h.TouchUp(Finger);
        h.Step();
        Assert.DoesNotContain("A:click", log);
        Assert.DoesNotContain("B:click", log);
        // Enter and exit follow the finger, while drag, up and end-drag stay with A, where the
        // press began. In the step that crosses over, the hover change is sent before the drag
        // begins.
        Assert.Equal(new[] { "A:enter", "A:down", "A:exit", "B:enter", "A:begin-drag", "A:drag", "A:up", "A:end-drag", "B:exit" }, log);
    }

    [Fact]
    public void Events_go_to_the_topmost_element_and_up_to_the_first_parent_that_handles_them()
    {
        using var h = UITestScene.Open(out Canvas canvas);
        var log = new List<string>();
        SceneObject back = UITestScene.Element("Back", canvas.Transform, 0, 0, 500, 500);
        Recorder(back, log);
        // Added after Back and of the same size, so it lies on top and Back must hear nothing.
        SceneObject panel = UITestScene.Element("Panel", canvas.Transform, 0, 0, 500, 500);
        Recorder(panel, log);
        UITestScene.Element("Icon", panel.Transform, 10, 10, 50, 50); // an image without handlers
        h.TouchDown(new Vector2(20, 20), Finger);
        h.Step();
        // The press hits Icon, which handles nothing, and climbs to its parent. It stops at Panel
        // and does not fall through to Back behind it.
        Assert.Equal(new[] { "Panel:enter", "Panel:down" }, log);
        // Raycast returns the element that was hit, not the parent that handles its events.
        Assert.Equal("Icon", UIEventSystem.Of(h.World).Raycast(new Vector2(20, 20))!.Name);
    }

    /// <summary>
    /// The overlay covers the whole screen and has no recorder, so a swallowed press shows up as a
    /// missing Button:down.
    /// </summary>
    [Theory]
    [InlineData(true, true, "Overlay")] // a blocking overlay swallows the press
    [InlineData(false, true, "Button")] // a group that does not block lets it through
    [InlineData(true, false, "Button")] // an overlay image that is not a raycast target does too
    public void Canvas_groups_that_block_raycasts_keep_pointers_from_what_lies_below(bool blocks, bool raycastTarget, string hit)
    {
        using var h = UITestScene.Open(out Canvas canvas);
        var log = new List<string>();
        Recorder(UITestScene.Element("Button", canvas.Transform, 0, 0, 300, 300), log);
        SceneObject overlay = UITestScene.Element("Overlay", canvas.Transform, 0, 0, 1080, 1920);
        overlay.GetComponent<Image>()!.RaycastTarget = raycastTarget;
        overlay.AddComponent<CanvasGroup>().BlocksRaycasts = blocks;
        Assert.Equal(hit, UIEventSystem.Of(h.World).Raycast(new Vector2(100, 100))?.Name);
        h.TouchDown(new Vector2(100, 100), Finger);
        h.Step();
        Assert.Equal(hit == "Button", log.Contains("Button:down"));
    }

    [Fact]
    public void A_non_blocking_group_lets_pointers_through_its_children_too()
    {
        using var h = UITestScene.Open(out Canvas canvas);
        var log = new List<string>();
        Recorder(UITestScene.Element("Below", canvas.Transform, 0, 0, 300, 300), log);
        SceneObject page = UITestScene.Element("Page", canvas.Transform, 0, 0, 1080, 1920, image: false);
        page.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        // Child lies above Below and has an image of its own, so just the flag on its parent's
        // group can let the press through.
        Recorder(UITestScene.Element("Child", page.Transform, 0, 0, 300, 300), log);
        h.TouchDown(new Vector2(100, 100), Finger);
        h.Step();
        Assert.Equal(new[] { "Below:enter", "Below:down" }, log);
    }

    [Fact]
    public void The_mouse_keeps_hovering_after_release_and_exits_when_it_moves_away()
    {
        using var h = UITestScene.Open(out Canvas canvas);
        var log = new List<string>();
        Recorder(UITestScene.Element("A", canvas.Transform, 0, 0, 100, 100), log);
        h.TouchDown(new Vector2(50, 50), 0);
        h.Step();
        h.TouchUp(0);
        h.Step();
        // No exit yet: the mouse is still over A after its button is released.
        Assert.Equal(new[] { "A:enter", "A:down", "A:up", "A:click" }, log);
        // Moves the mouse without a press; hovering has to follow from position alone.
        h.World.Touches.ReportPointer(new Vector2(500, 500));
        h.Step();
        Assert.Equal("A:exit", log[^1]);
        // The canvas itself has no image, so an empty spot on it does not count as UI.
        Assert.False(UIEventSystem.Of(h.World).IsPointerOverUI(0));
    }
}
