using System.Numerics;
using Engine.Core;

namespace Framework.Tools.Gameplay;

/// <summary>
/// A chordal Catmull-Rom curve through 3D points (knot spacing = distance between neighbours), evaluated with
/// the Barry-Goldman pyramid, open or closed.
/// </summary>
public sealed class Spline
{
    private const string OutOfRangeMessage = "Points within the control vectors cannot be evaluated";

    private Vector3[] _points = Array.Empty<Vector3>();
    private float[] _tParams = Array.Empty<float>();
    private float _length;

    public Spline(Vector3[] innerPoints, bool closedForm)
    {
        BuildSpline(innerPoints, closedForm);
    }

    /// <summary>The control points: the given ones plus the added end points.</summary>
    public Vector3[] Points => _points;

    /// <summary>The knot span of the drawn curve, from the first given point to the last.</summary>
    public float Length => _length;

    public void BuildSpline(Vector3[]? innerPoints, bool closedForm)
    {
        int n = innerPoints?.Length ?? 0;
        if (innerPoints is null || n < 2)
        {
            Log.Warning("invalid points");
            return;
        }
        var points = new Vector3[closedForm ? n + 3 : n + 2];
        Array.Copy(innerPoints, 0, points, 1, n);
        if (closedForm)
        {
            points[0] = innerPoints[n - 1];
            points[n + 1] = innerPoints[0];
            points[n + 2] = innerPoints[1];
        }
        else
        {
            points[0] = 2f * innerPoints[0] - innerPoints[1];
            points[n + 1] = 2f * innerPoints[n - 1] - innerPoints[n - 2];
        }
        var tParams = new float[points.Length];
        for (int j = 1; j < points.Length; j++)
            tParams[j] = tParams[j - 1] + ComputeTParamDelta(points[j - 1], points[j]);
        _points = points;
        _tParams = tParams;
        _length = tParams[^2] - tParams[1];
    }

    /// <summary>The curve at a fraction of its span: 0 is the first given point, 1 the last (the first again when closed).</summary>
    public Vector3 Interpolate(float value)
    {
        if (_points.Length < 4)
        {
            Log.Warning(OutOfRangeMessage);
            return Vector3.Zero;
        }
        float t = Mathf.Clamp01(value) * _length + _tParams[1];
        // value * length + start can round past the last knot; the clamped input is meant to stay on the curve.
        return Evaluate(Mathf.Clamp(t, _tParams[1], _tParams[^2]));
    }

    internal Vector3 Evaluate(float t)
    {
        int m = _points.Length;
        if (m < 4 || t < _tParams[1] || t > _tParams[m - 2])
        {
            Log.Warning(OutOfRangeMessage);
            return Vector3.Zero;
        }
        for (int i = 1; i + 1 < m - 1; i++)
        {
            if (t <= _tParams[i + 1])
                return Evaluate(i, t);
        }
        Log.Warning("Could not compute tParams for evaluation");
        return Vector3.Zero;
    }

    internal static float ComputeTParamDelta(Vector3 p0, Vector3 p1) => Vector3.Distance(p0, p1);

    private Vector3 Evaluate(int i, float t)
    {
        Vector3 p0 = _points[i - 1], p1 = _points[i], p2 = _points[i + 1], p3 = _points[i + 2];
        float t0 = _tParams[i - 1], t1 = _tParams[i], t2 = _tParams[i + 1], t3 = _tParams[i + 2];
        Vector3 a1 = (t1 - t) / (t1 - t0) * p0 + (t - t0) / (t1 - t0) * p1;
        Vector3 a2 = (t2 - t) / (t2 - t1) * p1 + (t - t1) / (t2 - t1) * p2;
        Vector3 a3 = (t3 - t) / (t3 - t2) * p2 + (t - t2) / (t3 - t2) * p3;
        Vector3 b1 = (t2 - t) / (t2 - t0) * a1 + (t - t0) / (t2 - t0) * a2;
        Vector3 b2 = (t3 - t) / (t3 - t1) * a2 + (t - t1) / (t3 - t1) * a3;
        return (t2 - t) / (t2 - t1) * b1 + (t - t1) / (t2 - t1) * b2;
    }
}
