/*
 * Checks the UI helpers by building small scenes from JSON, stepping a harness with fixed frame
 * times and reading the components back. The paging tests share one scene builder and one screen
 * size, and call Init before any drag or jump, since that call spreads the pages and fills the
 * snap positions. Drags are driven either by calling the drag handlers directly or by real
 * touches. The remaining tests cover fading a canvas group, resizing colliders to a rectangle and
 * deriving the drag threshold from screen density.
 */
using System.Numerics;
using Engine.Core;
using Engine.Harness;
using Engine.Physics;
using Engine.UI;
using Framework.Utils.UI;

namespace Framework.Tests.UI;

public sealed class UIUtilityTests
{
    /// <summary>
    /// Seconds per step. The timing cases are multiples of it: a 0.2 s drag is four frames and a
    /// 0.5 s drag is ten.
    /// </summary>
    private const float Frame = 0.05f;

    /// <summary>A canvas at the reference size with a 300-unit-wide horizontal pager of three pages.</summary>
    private static (ScrollRectSnapping Snapping, ScrollView View, UIRect Content) Pager(bool horizontal = true, bool vertical = false, int pages = 3)
    {
        // The pages carry no position of their own, so they start on top of one another and the
        // spacing a test sees comes from Init.
        string children = string.Join(",", Enumerable.Range(0, pages).Select(i =>
            $$"""{"name":"Page{{i}}","components":[{"$type":"UIRect","_anchorMin":[0.5,0],"_anchorMax":[0.5,1],"_sizeDelta":[300,0]},{"$type":"Image"}]}"""));
        // With three dollar signs only triple braces are holes, which lets the JSON keep its own
        // single braces. Inertia is off so that leftover scroll speed cannot add to the glide
        // being measured.
        SceneObject canvas = Templates.FromJson("Pager", $$$"""
            {"name":"Canvas","components":[{"$type":"Canvas","_referenceResolution":[1080,1920],"_matchWidthOrHeight":0}],
             "children":[{"name":"Scroll","id":"scroll","components":[
                {"$type":"UIRect","_sizeDelta":[300,400]},{"$type":"Image"},
                {"$type":"ScrollView","_content":{"$ref":"content"},"_horizontal":{{{(horizontal ? "true" : "false")}}},"_vertical":{{{(vertical ? "true" : "false")}}},"_inertia":false},
                {"$type":"ScrollRectSnapping","LerpTime":0.2,"FastSwipeThresholdTime":0.3}],
               "children":[{"name":"Content","id":"content","components":[{"$type":"UIRect","_anchorMin":[0.5,0],"_anchorMax":[0.5,1],"_sizeDelta":[300,0]}],
                 "children":[{{{children}}}]}]}]}
            """).Instantiate();
        SceneObject scroll = canvas.Transform.Find("Scroll")!.SceneObject;
        return (scroll.GetComponent<ScrollRectSnapping>()!, scroll.GetComponent<ScrollView>()!, canvas.Transform.Find("Scroll/Content")!.SceneObject.GetComponent<UIRect>()!);
    }

    /// <summary>
    /// The screen matches the canvas reference resolution of 1080 by 1920, so one touch pixel
    /// equals one canvas unit and the pixel distances can be compared with content positions
    /// directly.
    /// </summary>
    private static Harness NewHarness() => new(platform: new NullPlatform { ScreenWidth = 1080, ScreenHeight = 1920 });

    /// <summary>
    /// Three pages of 300 give a content width of 900, with the pages centred at -300, 0 and 300.
    /// The snap positions are those values negated, because the content has to move the opposite
    /// way to bring a page into view: page 0 at -300 needs the content at 300.
    /// </summary>
    [Fact]
    public void Init_lays_three_pages_out_one_viewport_apart_and_clamps_page_jumps()
    {
        using Harness h = NewHarness();
        var (snapping, _, content) = Pager();

        snapping.Init();

        Assert.Equal(new Vector2(900, 0), content.SizeDelta);
        Assert.Equal(new[] { -300f, 0f, 300f }, content.Transform.Children.Select(c => c.SceneObject.GetComponent<UIRect>()!.AnchoredPosition.X));
        Assert.Equal(new[] { new Vector2(300, 0), Vector2.Zero, new Vector2(-300, 0) }, snapping.ElementsPositions);
        Assert.Equal(new Vector2(300, 0), content.AnchoredPosition);
        // Index 7 is past the end and lands on the last page, 2. No frame is stepped before the
        // check, so the jump has to move the content at once instead of gliding.
        snapping.SetCurrentElementIndex(7);
        Assert.Equal((2, new Vector2(-300, 0)), (snapping.GetCurrentElementIndex(), content.AnchoredPosition));
    }

    /// <summary>
    /// The content starts at 300 and the flick limit is 0.3 s. Moving it 150 leaves it at 150,
    /// equally far from page 0 (300) and page 1 (0), so speed decides: 0.2 s steps on, 0.5 s stays.
    /// Moving 320 gives -20, nearest to page 1 at 0. Moving 420 gives -120, which is 120 from page
    /// 1 and 180 from page 2, so page 1 wins.
    /// </summary>
    [Theory]
    [InlineData(150f, 0.2f, 1)] // a fast flick steps one page
    [InlineData(150f, 0.5f, 0)] // slow: the nearest page
    [InlineData(-150f, 0.2f, 0)] // a flick backwards from the first page stays on it
    [InlineData(320f, 0.2f, 1)] // longer than a page: not a flick, the nearest page wins
    [InlineData(420f, 0.5f, 1)]
    public void A_drag_glides_to_the_flicked_or_the_nearest_page(float leftwards, float seconds, int expected)
    {
        using Harness h = NewHarness();
        var (snapping, view, content) = Pager();
        snapping.Init();
        var data = new PointerEventData(0);

        snapping.OnBeginDrag(data);
        snapping.OnDrag(data);
        // Moves the content by hand, standing in for the scroll view, which receives no pointer
        // events here. A leftward drag lowers X, hence the subtraction.
        content.AnchoredPosition -= new Vector2(leftwards, 0);
        // Time has to pass between begin and end of the drag, since its length is what separates a
        // flick from a slow drag.
        h.StepSeconds(seconds, Frame);
        snapping.OnEndDrag(data);
        // The cap of 100 frames is 5 s, far beyond the 0.2 s lerp time, so a glide that never ends
        // fails here instead of hanging the test.
        Assert.True(h.StepUntil(() => !snapping.IsGliding, 100, Frame));

        Assert.Equal(expected, snapping.GetCurrentElementIndex());
        Assert.Equal(snapping.ElementsPositions[expected], content.AnchoredPosition);
        Assert.Equal(Vector2.Zero, view.Velocity);
    }

    /// <summary>
    /// Sends touches through the harness instead of calling the handlers, which also proves that
    /// the event system delivers the drag to both the scroll view and the snapping component.
    /// </summary>
    [Fact]
    public void A_real_flick_through_the_event_system_steps_one_page()
    {
        using Harness h = NewHarness();
        var (snapping, _, content) = Pager();
        snapping.Init();
        h.Step(1, Frame);

        // The centre of the screen, where the 300 by 400 viewport lies, so the touch lands on the
        // scroll area.
        h.TouchDown(new Vector2(540, 960));
        h.Step(1, Frame);
        foreach (float x in new[] { 525f, 485f, 445f, 405f }) // 135 units in all: nearer page 0, but fast
        {
            h.TouchMove(new Vector2(x, 960));
            h.Step(1, Frame);
        }
        // The content follows the whole 135 units, including the first 15: 300 - 135 = 165. That
        // is 135 from page 0 and 165 from page 1, so nearest-page snapping would return to page 0
        // and only the flick rule can reach page 1.
        Assert.Equal(165f, content.AnchoredPosition.X);
        h.TouchUp();
        h.Step(1, Frame);
        Assert.True(snapping.IsGliding);
        Assert.True(h.StepUntil(() => !snapping.IsGliding, 100, Frame));

        Assert.Equal(1, snapping.GetCurrentElementIndex());
        Assert.Equal(Vector2.Zero, content.AnchoredPosition);
    }

    /// <summary>
    /// Either ambiguous setting falls back to horizontal, giving 3 x 300 = 900 in width. Vertical
    /// alone is unambiguous, logs no warning and stacks the pages by the viewport height: 3 x 400 =
    /// 1200.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, false, true)]
    [InlineData(false, true, false)]
    public void Both_or_neither_direction_warns_and_pages_horizontally(bool horizontal, bool vertical, bool warned)
    {
        using Harness h = NewHarness();
        var (snapping, _, content) = Pager(horizontal, vertical);

        snapping.Init();

        Assert.Equal(warned, h.LogLines.Contains("Confusing setting of horizontal/vertical direction. Default set to horizontal.", LogLevel.Warning));
        Assert.Equal(warned ? new Vector2(900, 0) : new Vector2(0, 1200), content.SizeDelta);
    }

    /// <summary>
    /// At a speed of 2 per second, 0.2 s moves the alpha by about 0.4, from 0 to 0.4 or from 1 to
    /// 0.6, so both lie inside the range checked midway. After 0.6 s in all the fade must have
    /// stopped exactly on its target. In the last row the object is switched off at the end and its
    /// alpha is expected back at the initial 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, 1f)]
    [InlineData(1f, 0.25f, false, 0.25f)]
    [InlineData(0f, 1f, true, 0f)]
    public void A_canvas_group_fades_to_its_target_on_enable(float initial, float target, bool disableOnFinish, float final)
    {
        using Harness h = NewHarness();
        SceneObject o = Templates.FromJson("Fader", $$"""
            {"components":[{"$type":"CanvasGroup","_alpha":{{initial}}},
              {"$type":"CanvasGroupAlphaHandler","_targetAlphaValue":{{target}},"_changeSpeed":2,"_disableOnFinish":{{(disableOnFinish ? "true" : "false")}}}]}
            """).Instantiate();
        var group = o.GetComponent<CanvasGroup>()!;

        h.StepSeconds(0.2f, Frame);
        Assert.InRange(group.Alpha, 0.2f, 0.8f);
        h.StepSeconds(0.4f, Frame);

        Assert.Equal(final, group.Alpha);
        Assert.Equal(!disableOnFinish, o.ActiveSelf);
    }

    /// <summary>
    /// Width and height come from the rectangle while the box collider keeps its own depth of 5.
    /// The second resize shows that the rectangle is followed continually and not just read once at
    /// the start.
    /// </summary>
    [Fact]
    public void Colliders_follow_their_rectangle_and_keep_their_depth()
    {
        using Harness h = NewHarness();
        SceneObject o = Templates.FromJson("Sized", """
            {"components":[{"$type":"UIRect","_sizeDelta":[120,40]},{"$type":"BoxCollider","_size":[1,1,5]},{"$type":"BoxCollider2D"},
              {"$type":"BoxColliderResizer"},{"$type":"BoxCollider2DResizer"}]}
            """).Instantiate();

        h.Step(1, Frame);
        Assert.Equal(new Vector3(120, 40, 5), o.GetComponent<BoxCollider>()!.Size);
        o.GetComponent<UIRect>()!.SizeDelta = new Vector2(60, 80);
        h.Step(1, Frame);

        Assert.Equal(new Vector3(60, 80, 5), o.GetComponent<BoxCollider>()!.Size);
        Assert.Equal(new Vector2(60, 80), o.GetComponent<BoxCollider2D>()!.Size);
    }

    /// <summary>
    /// An inch is 25.4 mm, so the threshold is dpi x mm / 25.4 in whole pixels: 320 x 0.3 / 25.4 =
    /// 3.78 gives 4, 160 x 0.3 / 25.4 = 1.89 gives 2, and 96 x 5 / 25.4 = 18.9 gives 19.
    /// </summary>
    [Theory]
    [InlineData(320f, 0.3f, 4f)]
    [InlineData(160f, 0.3f, 2f)]
    [InlineData(96f, 5f, 19f)]
    public void The_drag_threshold_comes_from_millimetres_and_the_screen_density(float dpi, float millimetres, float pixels)
    {
        using var h = new Harness(platform: new NullPlatform { Dpi = dpi });
        Templates.FromJson("Scaler", $$"""{"components":[{"$type":"DragThresholdScaler","_dragThresholdInMillimeters":{{millimetres}}}]}""").Instantiate();

        h.Step();

        Assert.Equal(pixels, UIEventSystem.Of(h.World).DragThreshold);
    }
}
