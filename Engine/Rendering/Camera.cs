using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Looks along its transform's forward axis with a vertical field of view and draws the scene into its
/// viewport rectangle. Converts between world, viewport (0..1, y up) and screen (pixels, y up) positions.
/// <see cref="Main"/> is the enabled camera tagged "MainCamera", else the first enabled one.
/// </summary>
public sealed class Camera : Behaviour
{
    [Authored] private float _fieldOfView = 60f;
    [Authored] private float _nearClipPlane = 0.3f;
    [Authored] private float _farClipPlane = 1000f;
    [Authored] private Color _backgroundColor = new(0.53f, 0.78f, 0.95f);
    [Authored] private bool _clear = true;
    [Authored] private int _depth;
    [Authored] private Vector4 _rect = new(0, 0, 1, 1);

    /// <summary>The camera the game looks through.</summary>
    public static Camera? Main => World.Current?.FindSystem<RenderSystem>()?.MainCamera;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get => _fieldOfView; set => _fieldOfView = Math.Clamp(value, 1e-3f, 179f); }

    public float NearClipPlane { get => _nearClipPlane; set => _nearClipPlane = value; }

    public float FarClipPlane { get => _farClipPlane; set => _farClipPlane = value; }

    public Color BackgroundColor { get => _backgroundColor; set => _backgroundColor = value; }

    /// <summary>Whether the viewport is cleared to <see cref="BackgroundColor"/> before drawing.</summary>
    public bool ClearsBackground { get => _clear; set => _clear = value; }

    /// <summary>Cameras draw in ascending depth.</summary>
    public int Depth { get => _depth; set { _depth = value; World.FindSystem<RenderSystem>()?.SortCameras(); } }

    /// <summary>Viewport in normalised screen units: x, y (from the bottom-left), width, height.</summary>
    public Vector4 Rect { get => _rect; set => _rect = value; }

    /// <summary>Screen size used for conversions; the platform's when none is set (tests set one).</summary>
    public Vector2? ScreenSizeOverride { get; set; }

    public Vector2 ScreenSize => ScreenSizeOverride ?? new Vector2(Display.Width, Display.Height);

    public float PixelWidth => ScreenSize.X * _rect.Z;

    public float PixelHeight => ScreenSize.Y * _rect.W;

    public float Aspect => PixelHeight > 0 ? PixelWidth / PixelHeight : 1f;

    /// <summary>World to camera space: x right, y up, z along the view direction.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            Matrix4x4 cameraToWorld = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(cameraToWorld, out Matrix4x4 view);
            return view;
        }
    }

    /// <summary>Camera space to clip space (OpenGL depth range), for row vectors. +x of camera space lands on the right.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float f = 1f / MathF.Tan(_fieldOfView * 0.5f * MathF.PI / 180f);
            float n = _nearClipPlane, r = _farClipPlane;
            return new Matrix4x4(
                f / Aspect, 0, 0, 0,
                0, f, 0, 0,
                0, 0, (r + n) / (r - n), 1,
                0, 0, -2f * r * n / (r - n), 0);
        }
    }

    /// <summary>Viewport position (0..1 across the view, y up) and, in z, the depth along the view direction.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 c = Vector3.Transform(world, ViewMatrix);
        float t = MathF.Tan(_fieldOfView * 0.5f * MathF.PI / 180f);
        if (MathF.Abs(c.Z) < 1e-7f)
            return new Vector3(0.5f, 0.5f, c.Z);
        float x = c.X / (c.Z * t * Aspect), y = c.Y / (c.Z * t);
        return new Vector3(x * 0.5f + 0.5f, y * 0.5f + 0.5f, c.Z);
    }

    /// <summary>Screen position in pixels (origin bottom-left) and depth.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        Vector2 s = ScreenSize;
        return new Vector3(_rect.X * s.X + viewport.X * PixelWidth, _rect.Y * s.Y + viewport.Y * PixelHeight, viewport.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        Vector2 s = ScreenSize;
        return new Vector3(PixelWidth > 0 ? (screen.X - _rect.X * s.X) / PixelWidth : 0f,
            PixelHeight > 0 ? (screen.Y - _rect.Y * s.Y) / PixelHeight : 0f, screen.Z);
    }

    /// <summary>The world point at viewport position (x, y) and depth z along the view direction.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float t = MathF.Tan(_fieldOfView * 0.5f * MathF.PI / 180f);
        var c = new Vector3((viewport.X * 2f - 1f) * viewport.Z * t * Aspect, (viewport.Y * 2f - 1f) * viewport.Z * t, viewport.Z);
        return Transform.Position + Vector3.Transform(c, Transform.Rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>The ray from the near plane through a viewport position.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        Vector3 near = ViewportToWorldPoint(viewport with { Z = _nearClipPlane });
        Vector3 direction = Vector3.Normalize(near - Transform.Position);
        return new Ray(near, direction);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    protected internal override void OnEnable() => RenderSystem.Of(World).Add(this);

    protected internal override void OnDisable() => World.FindSystem<RenderSystem>()?.Remove(this);

    private World World => SceneObject.World;
}
