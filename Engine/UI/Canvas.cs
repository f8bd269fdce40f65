using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// The root of a screen-space UI. Its children are laid out in canvas units against a reference resolution
/// (1080 × 1920 portrait) and scaled to the screen, matching width, height or a blend of both.
/// Canvases draw after the 3D scene in ascending <see cref="SortOrder"/>, their children in hierarchy order.
/// </summary>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080f, 1920f);

    [Authored] private Vector2 _referenceResolution = DefaultReferenceResolution;
    [Authored] private float _matchWidthOrHeight = 0.5f;
    [Authored] private int _sortOrder;

    public Vector2 ReferenceResolution { get => _referenceResolution; set => _referenceResolution = value; }

    /// <summary>0 scales with the screen's width, 1 with its height; between blends the two logarithmically.</summary>
    public float MatchWidthOrHeight { get => _matchWidthOrHeight; set => _matchWidthOrHeight = Math.Clamp(value, 0f, 1f); }

    public int SortOrder { get => _sortOrder; set { _sortOrder = value; SceneObject.World.FindSystem<UIEventSystem>()?.SortCanvases(); } }

    public Vector2 ScreenSize => new(Display.Width, Display.Height);

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor => ComputeScale(ScreenSize, _referenceResolution, _matchWidthOrHeight);

    /// <summary>The canvas area in canvas units: the whole screen.</summary>
    public Rect Rect
    {
        get
        {
            float k = ScaleFactor;
            Vector2 s = ScreenSize;
            return new Rect(0f, 0f, s.X / k, s.Y / k);
        }
    }

    public static float ComputeScale(Vector2 screen, Vector2 reference, float match)
    {
        if (screen.X <= 0 || screen.Y <= 0 || reference.X <= 0 || reference.Y <= 0)
            return 1f;
        float w = MathF.Log2(screen.X / reference.X), h = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, w + (h - w) * Math.Clamp(match, 0f, 1f));
    }

    protected internal override void OnEnable() => UIEventSystem.Of(SceneObject.World).Add(this);

    protected internal override void OnDisable() => SceneObject.World.FindSystem<UIEventSystem>()?.Remove(this);
}
