using System.Numerics;
using Engine.Core;
using Framework.Tools.Gameplay;

namespace Framework.Tools.Path;

/// <summary>A closed spline through the world positions of authored transforms, sampled by a fraction of its span.</summary>
public sealed class PathSpline : Behaviour
{
    private Spline? _spline;

    public List<Transform> Points = new();

    /// <summary>A new closed spline through where the points are now.</summary>
    public Spline BuildSpline()
    {
        var positions = new Vector3[Points.Count];
        for (int i = 0; i < positions.Length; i++)
            positions[i] = Points[i].Position;
        return new Spline(positions, true);
    }

    public void Build() => _spline = BuildSpline();

    /// <summary>Builds the spline and returns the time to travel its control polygon at <paramref name="speed"/>.</summary>
    public float Build(float speed)
    {
        _spline = BuildSpline();
        return ComputePathLength(_spline.Points) / speed;
    }

    public Vector3 Interpolate(float value)
    {
        if (_spline is null)
        {
            Log.Warning("Path spline is not built yet; call Build first");
            return Vector3.Zero;
        }
        return _spline.Interpolate(value);
    }

    internal static float ComputePathLength(Vector3[] path)
    {
        float length = 0f;
        for (int i = 1; i < path.Length; i++)
            length += Vector3.Distance(path[i - 1], path[i]);
        return length;
    }
}
