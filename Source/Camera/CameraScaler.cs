using Engine.Core;
using Framework.Utils.Math;

namespace Source.Camera;

/// <summary>
/// Keeps the camera's horizontal field of view at <see cref="FOV"/> on every screen shape by setting its vertical
/// one, recomputed only when the screen size changes.
/// </summary>
public sealed class CameraScaler : Behaviour
{
    private Engine.Rendering.Camera? _camera;
    private int _width = -1;
    private int _height = -1;

    /// <summary>The horizontal field of view to keep, in degrees.</summary>
    public float FOV = 60f;

    /// <summary>Allowed range of the resulting vertical field of view, in degrees.</summary>
    public MinMaxValue SizeBounds = new();

    protected override void OnInit() => _camera = GetComponent<Engine.Rendering.Camera>();

    protected override void OnTick()
    {
        if (!IsScreenSizeChanged() || _camera is null)
            return;
        // A window without area (minimised) has no shape to fit; the next real size rescales.
        if (_width > 0 && _height > 0)
            _camera.FieldOfView = GetVerticalFieldOfView(FOV, _width, _height, SizeBounds);
    }

    /// <summary>The whole-degree vertical field of view that shows <paramref name="horizontal"/> degrees across the screen, within <paramref name="bounds"/>.</summary>
    public static int GetVerticalFieldOfView(float horizontal, int width, int height, MinMaxValue bounds)
    {
        float t = MathF.Tan(horizontal * 0.5f * 0.017453292f);
        float half = MathF.Atan(t * height / (float)width);
        int vertical = (int)MathF.Ceiling(2f * half * 57.29578f);
        return (int)bounds.Clamp(vertical);
    }

    internal bool IsScreenSizeChanged()
    {
        int width = Display.Width, height = Display.Height;
        if (width == _width && height == _height)
            return false;
        _width = width;
        _height = height;
        return true;
    }
}
