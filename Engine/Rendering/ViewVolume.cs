using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// What one camera sees in one frame: the six planes that bound its view, and how many pixels a world unit
/// covers at a given depth, so drawing can skip what is out of view and pick detail for what is in it.
/// </summary>
public readonly struct ViewVolume
{
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    public ViewVolume(Camera camera)
    {
        Eye = camera.Transform.Position;
        Forward = camera.Transform.Forward;
        NearClip = MathF.Max(camera.NearClipPlane, 1e-4f);
        FocalPixels = camera.PixelHeight * 0.5f / MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
        Matrix4x4 m = camera.ViewMatrix * camera.ProjectionMatrix;
        // For row vectors, clip = p * m: each plane is the w column plus or minus another column.
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = Normalised(w + x);
        _right = Normalised(w - x);
        _bottom = Normalised(w + y);
        _top = Normalised(w - y);
        _near = Normalised(w + z);
        _far = Normalised(w - z);
    }

    public Vector3 Eye { get; }

    /// <summary>The camera's viewing direction.</summary>
    public Vector3 Forward { get; }

    public float NearClip { get; }

    /// <summary>Pixels covered by one world unit at depth 1, across the view's height.</summary>
    public float FocalPixels { get; }

    /// <summary>Depth of <paramref name="point"/> along the viewing direction.</summary>
    public float Depth(Vector3 point) => Vector3.Dot(point - Eye, Forward);

    /// <summary>Pixels covered by one world unit at <paramref name="depth"/>; the near plane's when nearer.</summary>
    public float PixelsPerUnit(float depth) => FocalPixels / MathF.Max(depth, NearClip);

    /// <summary>True when some of the sphere round <paramref name="centre"/> lies in the view.</summary>
    public bool Sees(Vector3 centre, float radius) =>
        Side(_left, centre) >= -radius && Side(_right, centre) >= -radius && Side(_bottom, centre) >= -radius &&
        Side(_top, centre) >= -radius && Side(_near, centre) >= -radius && Side(_far, centre) >= -radius;

    private static float Side(Vector4 plane, Vector3 p) => plane.X * p.X + plane.Y * p.Y + plane.Z * p.Z + plane.W;

    private static Vector4 Normalised(Vector4 plane)
    {
        float length = MathF.Sqrt(plane.X * plane.X + plane.Y * plane.Y + plane.Z * plane.Z);
        return length > 0f ? plane / length : plane;
    }
}
