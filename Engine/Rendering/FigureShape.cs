using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The look of a figure in its rest pose, shared by every figure built alike: its parts relative to its model, the
/// sphere round them, and the views its impostor is pictured from (<see cref="Yaws"/> turns of the figure for each
/// of the <see cref="Elevations"/> the camera may look down from). The drawing device keeps the pictures in
/// <see cref="DeviceData"/>.
/// </summary>
public sealed class FigureShape : IEquatable<FigureShape>
{
    /// <summary>Turns of the figure about its up axis that are pictured, evenly spaced from facing away from the camera.</summary>
    public const int Yaws = 8;

    /// <summary>Angles in degrees the camera looks down at the figure from, one row of pictures each.</summary>
    public static readonly float[] Elevations = { 10f, 30f, 50f };

    private readonly FigurePart[] _parts;
    private readonly int _hash;

    public FigureShape(IEnumerable<FigurePart> parts)
    {
        _parts = parts.ToArray();
        Measure(_parts, out Vector3 centre, out float radius, out float halfWidth);
        Centre = centre;
        Radius = radius;
        HalfWidth = halfWidth;
        var hash = new HashCode();
        foreach (FigurePart p in _parts)
            hash.Add(p.LookHash());
        _hash = hash.ToHashCode();
        IsOpaque = _parts.Length > 0 && _parts.All(p => !p.Material.IsTransparent || p.Tinted);
    }

    public IReadOnlyList<FigurePart> Parts => _parts;

    /// <summary>
    /// The centre of the parts' bounds, half the larger of their height and their footprint's diagonal (how tall a
    /// picture from any of the views must be) and half that diagonal (how wide, whatever way the figure is turned).
    /// </summary>
    public static void Measure(IReadOnlyList<FigurePart> parts, out Vector3 centre, out float radius, out float halfWidth)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < parts.Count; i++)
        {
            // The corners of each part's box, placed, bound the figure.
            Vector3 half = parts[i].Mesh.Size * 0.5f;
            for (int c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? -half.X : half.X, (c & 2) == 0 ? -half.Y : half.Y, (c & 4) == 0 ? -half.Z : half.Z);
                Vector3 q = Vector3.Transform(corner, parts[i].Placement);
                min = Vector3.Min(min, q);
                max = Vector3.Max(max, q);
            }
        }
        if (parts.Count == 0)
            min = max = Vector3.Zero;
        centre = (min + max) * 0.5f;
        Vector3 extent = max - min;
        halfWidth = MathF.Sqrt(extent.X * extent.X + extent.Z * extent.Z) * 0.5f;
        radius = MathF.Max(extent.Y * 0.5f, halfWidth);
    }

    /// <summary>Centre of the parts' bounds, relative to the model.</summary>
    public Vector3 Centre { get; }

    /// <summary>Half the height of the rectangle every picture of the figure fits in.</summary>
    public float Radius { get; }

    /// <summary>Half the width of that rectangle.</summary>
    public float HalfWidth { get; }

    /// <summary>True when no untinted part is see-through, so the pictures can stand in for the figure.</summary>
    public bool IsOpaque { get; }

    /// <summary>What the drawing device keeps for this shape (its pictures).</summary>
    public object? DeviceData { get; set; }

    /// <summary>
    /// The picture to show of a figure facing <paramref name="forward"/> seen along <paramref name="view"/> (from the
    /// eye towards the figure): row by elevation times <see cref="Yaws"/>, plus the turn.
    /// </summary>
    public static int ViewIndex(Vector3 forward, Vector3 view)
    {
        float horizontal = MathF.Sqrt(view.X * view.X + view.Z * view.Z);
        float elevation = MathF.Atan2(-view.Y, horizontal) * 180f / MathF.PI;
        int row = 0;
        for (int i = 1; i < Elevations.Length; i++)
            if (MathF.Abs(elevation - Elevations[i]) < MathF.Abs(elevation - Elevations[row]))
                row = i;
        float turn = MathF.Atan2(forward.X, forward.Z) - MathF.Atan2(view.X, view.Z);
        int yaw = (int)MathF.Round(turn / (MathF.Tau / Yaws));
        yaw = ((yaw % Yaws) + Yaws) % Yaws;
        return row * Yaws + yaw;
    }

    public bool Equals(FigureShape? other)
    {
        if (other is null || other._hash != _hash || other._parts.Length != _parts.Length)
            return false;
        for (int i = 0; i < _parts.Length; i++)
            if (!_parts[i].LooksLike(other._parts[i]))
                return false;
        return true;
    }

    /// <summary>True when a shape of these parts would equal this one; for checking a figure's parts without building a shape.</summary>
    internal bool Matches(List<FigurePart> parts)
    {
        if (parts.Count != _parts.Length)
            return false;
        for (int i = 0; i < _parts.Length; i++)
            if (!_parts[i].LooksLike(parts[i]))
                return false;
        return true;
    }

    public override bool Equals(object? obj) => obj is FigureShape other && Equals(other);

    public override int GetHashCode() => _hash;
}
