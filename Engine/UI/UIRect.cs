using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A UI element's rectangle, relative to its parent's: anchors (fractions of the parent), a pivot (fraction of
/// itself), a size added to the anchored span, and the pivot's offset from its anchor point. The transform's
/// local position (x, y) and scale (x, y, about the pivot) apply on top, so tweens of either move the element.
/// </summary>
public sealed class UIRect : Component
{
    [Authored] private Vector2 _anchorMin = new(0.5f, 0.5f);
    [Authored] private Vector2 _anchorMax = new(0.5f, 0.5f);
    [Authored] private Vector2 _pivot = new(0.5f, 0.5f);
    [Authored] private Vector2 _sizeDelta = new(100f, 100f);
    [Authored] private Vector2 _anchoredPosition;

    public Vector2 AnchorMin { get => _anchorMin; set => _anchorMin = value; }
    public Vector2 AnchorMax { get => _anchorMax; set => _anchorMax = value; }
    public Vector2 Pivot { get => _pivot; set => _pivot = value; }

    /// <summary>Size minus the anchored span: the full size when both anchors coincide.</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set => _sizeDelta = value; }

    /// <summary>The pivot's position relative to the anchors' reference point.</summary>
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => _anchoredPosition = value; }

    /// <summary>Offset of the bottom-left corner from the lower anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            Vector2 d = value - OffsetMin;
            _sizeDelta -= d;
            _anchoredPosition += d * (Vector2.One - _pivot);
        }
    }

    /// <summary>Offset of the top-right corner from the upper anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            Vector2 d = value - OffsetMax;
            _sizeDelta += d;
            _anchoredPosition += d * _pivot;
        }
    }

    /// <summary>Makes the element fill its parent.</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
    }

    /// <summary>The rectangle inside a parent rectangle, before the transform's offset and scale.</summary>
    public Rect Layout(Rect parent)
    {
        Vector2 refMin = parent.Min + _anchorMin * parent.Size;
        Vector2 refMax = parent.Min + _anchorMax * parent.Size;
        Vector2 size = refMax - refMin + _sizeDelta;
        Vector2 pivotAt = Vector2.Lerp(refMin, refMax, _pivot) + _anchoredPosition;
        Vector2 min = pivotAt - size * _pivot;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>
    /// Lays the element out inside its parent's own rectangle <paramref name="parentLocal"/>; returns its own
    /// rectangle (for its children) and, through <paramref name="frame"/>, where that lands on the canvas.
    /// </summary>
    internal Rect Place(Rect parentLocal, UIFrame parentFrame, out UIFrame frame)
    {
        Rect r = Layout(parentLocal);
        Vector3 local = Transform.LocalPosition;
        Vector3 ls = Transform.LocalScale;
        r = r with { X = r.X + local.X, Y = r.Y + local.Y };
        Vector2 pivotAt = r.Min + r.Size * _pivot;
        var scale = new Vector2(ls.X, ls.Y);
        // Scale about the pivot, then whatever the parents do.
        frame = parentFrame.Then(pivotAt - pivotAt * scale, scale);
        return r;
    }

    /// <summary>The element's rectangle in canvas units; the canvas area when it is not under a canvas.</summary>
    public Rect Rect => Compute(out _);

    public float Width => Rect.Width;
    public float Height => Rect.Height;

    /// <summary>The rectangle in screen pixels, y up from the bottom-left.</summary>
    public Rect ScreenRect
    {
        get
        {
            Rect r = Compute(out Canvas? canvas);
            return canvas is null ? r : r.Scaled(canvas.ScaleFactor);
        }
    }

    private Rect Compute(out Canvas? canvas)
    {
        Rect local = ComputeLocal(out canvas, out UIFrame frame);
        return frame.Apply(local);
    }

    private Rect ComputeLocal(out Canvas? canvas, out UIFrame frame)
    {
        canvas = SceneObject.GetComponent<Canvas>();
        frame = UIFrame.Identity;
        if (canvas is not null)
            return canvas.Rect;
        Transform? parent = Transform.Parent;
        Rect parentRect;
        UIFrame parentFrame = UIFrame.Identity;
        if (parent?.SceneObject.GetComponent<UIRect>() is { } pr)
            parentRect = pr.ComputeLocal(out canvas, out parentFrame);
        else if (parent?.SceneObject.GetComponent<Canvas>() is { } c)
        {
            canvas = c;
            parentRect = c.Rect;
        }
        else
            parentRect = new Rect(0, 0, Display.Width, Display.Height);
        return Place(parentRect, parentFrame, out frame);
    }
}
