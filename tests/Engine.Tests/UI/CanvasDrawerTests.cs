/*
 * Draws canvases into a device that records shapes and text lines, then checks their order,
 * rectangles, alpha and line breaks. Scenes come from UITestScene, and a fresh CanvasDrawer walks
 * the harness's world once per test. Because the lists keep drawing order, an index into them
 * stands for a place in the back-to-front sequence. Rectangles are recorded in screen pixels,
 * after the canvas scale.
 */
using System.Numerics;
using Engine.Core;
using Engine.Desktop;
using Engine.Rendering;
using Engine.Tests.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class CanvasDrawerTests
{
    /// <summary>Keeps what the canvases draw, in order.</summary>
    private sealed class RecordingDevice() : NullRenderDevice(1080, 1920)
    {
        /// <summary>
        /// Text measuring is handed to this device, because wrapping depends on real widths; the
        /// recorder itself just stores draw calls.
        /// </summary>
        private readonly CountingRenderDevice _measure = new(() => 1080, () => 1920);
        public readonly List<UIShape> Shapes = new();
        public readonly List<(string Text, Vector2 At)> Lines = new();
        public override void DrawUIShape(in UIShape shape) => Shapes.Add(shape);
        /// <summary>
        /// The span is copied into a string, since a span cannot be kept in a list.
        /// </summary>
        public override void DrawUIText(FontAsset font, ReadOnlySpan<char> line, Vector2 position, float size, Color color) => Lines.Add((line.ToString(), position));
        public override float MeasureText(FontAsset font, ReadOnlySpan<char> text, float size) => _measure.MeasureText(font, text, size);
    }

    [Fact]
    public void Elements_draw_in_hierarchy_order_with_group_alphas_multiplied_down()
    {
        using var h = UITestScene.Open(out Canvas canvas, 540, 960);
        SceneObject a = UITestScene.Element("A", canvas.Transform, 0, 0, 200, 200);
        a.AddComponent<CanvasGroup>().Alpha = 0.5f;
        SceneObject a1 = UITestScene.Element("A1", a.Transform, 10, 10, 50, 50);
        a1.AddComponent<CanvasGroup>().Alpha = 0.5f;
        a1.GetComponent<Image>()!.Color = new Color(1, 0, 0, 0.8f);
        SceneObject b = UITestScene.Element("B", canvas.Transform, 300, 0, 100, 100);
        b.GetComponent<Image>()!.FillMethod = FillMethod.Horizontal;
        // Deliberately above the full amount of 1, which is what the drawn shape must carry.
        b.GetComponent<Image>()!.FillAmount = 1.5f;
        UITestScene.Element("Hidden", canvas.Transform, 0, 0, 10, 10).SetActive(false);
        var device = new RecordingDevice();
        new CanvasDrawer().Draw(h.World, device);
        // A, A1 and B; the inactive element adds no shape. A1 comes before B because a child is
        // drawn before its parent's next sibling.
        Assert.Equal(3, device.Shapes.Count);
        Assert.Equal(new Vector4(0, 0, 100, 100), device.Shapes[0].Rect); // canvas scale 0.5
        Assert.Equal(0.5f, device.Shapes[0].Color.A, 4);
        Assert.Equal(new Vector4(5, 5, 25, 25), device.Shapes[1].Rect);
        // Both groups and the image's own alpha multiply: 0.5 × 0.5 × 0.8 = 0.2.
        Assert.Equal(0.2f, device.Shapes[1].Color.A, 4);
        Assert.Equal(1f, device.Shapes[2].FillAmount);
    }

    [Fact]
    public void A_transparent_group_hides_its_whole_subtree()
    {
        using var h = UITestScene.Open(out Canvas canvas);
        SceneObject page = UITestScene.Element("Page", canvas.Transform, 0, 0, 1080, 1920);
        page.AddComponent<CanvasGroup>().Alpha = 0f;
        UITestScene.Element("Child", page.Transform, 0, 0, 100, 100);
        var device = new RecordingDevice();
        new CanvasDrawer().Draw(h.World, device);
        // The child has no group of its own, so it can vanish just through the zero alpha above
        // it.
        Assert.Empty(device.Shapes);
    }

    [Fact]
    public void Canvases_draw_in_sort_order_and_a_nested_canvas_only_once()
    {
        using var h = UITestScene.Open(out Canvas back);
        back.SortOrder = 5;
        UITestScene.Element("Back", back.Transform, 0, 0, 10, 10);
        Canvas front = new SceneObject("Front").AddComponent<Canvas>();
        // Nesting puts this canvas within reach of two walks, the one over canvases and the one
        // down the parent's children; drawing it in both would record three shapes.
        front.Transform.SetParent(back.Transform, false);
        front.SortOrder = 1;
        UITestScene.Element("Front", front.Transform, 0, 0, 20, 20);
        var device = new RecordingDevice();
        new CanvasDrawer().Draw(h.World, device);
        // Z holds the width, which tells the elements apart. The lower sort order draws first, so
        // the nested canvas with order 1 precedes its parent with order 5.
        Assert.Equal(new[] { 20f, 10f }, device.Shapes.Select(s => s.Rect.Z));
    }

    /// <summary>
    /// "Hold and drag" is 13 characters, 357.5 px, and fits in 400; adding " to" makes 16
    /// characters, 440 px, so the line breaks there and the space is dropped. Without wrapping, the
    /// 20 characters stay on one line of 550 px, wider than the label.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "Hold and drag", "to run" })]
    [InlineData(false, new[] { "Hold and drag to run" })]
    public void Labels_wrap_at_spaces_to_fit_their_width(bool wrap, string[] lines)
    {
        using var h = UITestScene.Open(out Canvas canvas);
        SceneObject o = UITestScene.Element("Hint", canvas.Transform, 0, 0, 400, 200, image: false);
        Label label = o.AddComponent<Label>();
        label.Text = "Hold and drag to run";
        label.FontSize = 50f; // 27.5 px a character headless: 14 characters fit in 400
        label.Wrap = wrap;
        label.Alignment = TextAlignment.Left;
        var device = new RecordingDevice();
        new CanvasDrawer().Draw(h.World, device);
        Assert.Equal(lines, device.Lines.Select(l => l.Text));
        // Left alignment starts at the element's edge, even for the line that is too wide.
        Assert.All(device.Lines, l => Assert.Equal(0f, l.At.X));
    }
}
