/*
 * Walks every canvas registered with the world's UIEventSystem and issues shape and text calls to
 * the render device. Draw starts one recursion per canvas; DrawChildren places each child from its
 * parent's rectangle and frame, hands its graphic to DrawGraphic, then descends with the child's
 * own rectangle, frame and alpha. Layout stays in canvas units until the canvas scale turns it
 * into pixels. UIEventSystem.RaycastUnder repeats the same placement, so the two must change
 * together or clicks land beside what is shown.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Draws the canvases after the 3D scene: each canvas in sort order, its elements in hierarchy order (parents
/// before children), alphas multiplied down through canvas groups, scroll views clipping to their viewport.
/// </summary>
public sealed class CanvasDrawer
{
    public void Draw(World world, IRenderDevice device)
    {
        UIEventSystem? ui = world.FindSystem<UIEventSystem>();
        if (ui is null)
            return;
        IReadOnlyList<Canvas> canvases = ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            Canvas c = canvases[i];
            DrawChildren(device, c.Transform, c.Rect, UIFrame.Identity, c.ScaleFactor, 1f);
            device.SetUIClip(null);
        }
    }

    private static void DrawChildren(IRenderDevice device, Transform t, Rect rect, UIFrame frame, float scale, float alpha)
    {
        IReadOnlyList<Transform> children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SceneObject o = children[i].SceneObject;
            // A nested canvas is drawn and hit on its own, in its sort order.
            if (!o.ActiveInHierarchy || o.GetComponent<Canvas>() is not null)
                continue;
            float a = alpha;
            // Group alphas multiply on the way down: 0.5 inside 0.5 draws at 0.25, or at 0.5 if
            // the inner group ignores its parents.
            if (o.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } g)
                a = (g.IgnoreParentGroups ? 1f : alpha) * g.Alpha;
            if (a <= 0.002f)
                continue;
            Rect local = rect;
            UIFrame f = frame;
            // An object without a UIRect passes its parent's rectangle and frame on unchanged.
            if (o.GetComponent<UIRect>() is { } r)
                local = r.Place(rect, frame, out f);
            Rect screen = f.Apply(local).Scaled(scale);
            if (o.GetComponent<Graphic>() is { IsActiveAndEnabled: true } graphic)
                DrawGraphic(device, graphic, screen, f.Scale.Y * scale, a);
            // The clip starts after the scroll view's own graphic is drawn, so it limits the
            // children and not the background.
            UIRect? viewport = o.GetComponent<ScrollView>() is { IsActiveAndEnabled: true } sv ? sv.Viewport : null;
            if (viewport is not null)
                device.SetUIClip(viewport.ScreenRect.ToVector4());
            DrawChildren(device, children[i], local, f, scale, a);
            if (viewport is not null)
                device.SetUIClip(null);
        }
    }

    private static void DrawGraphic(IRenderDevice device, Graphic graphic, Rect screen, float pixelsPerUnit, float alpha)
    {
        Color color = graphic.DrawnColor;
        color = color with { A = color.A * alpha };
        // Tested again because the graphic's own colour or tint can be transparent under an opaque
        // group.
        if (color.A <= 0.002f)
            return;
        switch (graphic)
        {
            case Image image:
                // FillAmount counts only with a fill method; with None, an amount of 0 still draws
                // the whole image.
                if (image.FillMethod != FillMethod.None && image.FillAmount <= 0f)
                    return;
                device.DrawUIShape(new UIShape(screen.ToVector4(), color, image.Shape, image.CornerRadius * pixelsPerUnit,
                    image.Sprite, image.FillMethod, image.FillAmount, image.FillFromEnd));
                break;
            case Label label:
                DrawLabel(device, label, screen, pixelsPerUnit, color);
                break;
        }
    }

    private static void DrawLabel(IRenderDevice device, Label label, Rect screen, float pixelsPerUnit, Color color)
    {
        if (label.Text.Length == 0)
            return;
        float size = label.FontSize * pixelsPerUnit;
        IReadOnlyList<(int Start, int Length)> lines = label.LayoutLines(device, screen.Width, size);
        float step = size * label.LineSpacing;
        // Height from the top of the first line to the bottom of the last. With size 40 and
        // spacing 1.15, three lines take 40 + 46 × 2 = 132 pixels, so centred text starts 66 above
        // the middle.
        float block = size + step * (lines.Count - 1);
        float top = label.VerticalAlignment switch
        {
            VerticalAlignment.Top => screen.Max.Y,
            VerticalAlignment.Bottom => screen.Y + block,
            _ => screen.Center.Y + block * 0.5f,
        };
        for (int i = 0; i < lines.Count; i++)
        {
            ReadOnlySpan<char> line = label.Text.AsSpan(lines[i].Start, lines[i].Length);
            // Each line is measured by itself, since right and centre alignment depend on its own
            // width.
            float w = device.MeasureText(label.Font, line, size);
            float x = label.Alignment switch
            {
                TextAlignment.Left => screen.X,
                TextAlignment.Right => screen.Max.X - w,
                _ => screen.Center.X - w * 0.5f,
            };
            // Position is the line's top-left corner, y up.
            device.DrawUIText(label.Font, line, new Vector2(x, top - i * step), size, color);
        }
    }
}
