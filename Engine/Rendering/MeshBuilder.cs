using System.Numerics;

namespace Engine.Rendering;

/// <summary>Builds the procedural meshes. Boxes, spheres, capsules and rounded boxes are one shape: a box of
/// flat faces whose edges are pushed out along a radius.</summary>
internal static class MeshBuilder
{
    private const int RoundSteps = 6;
    private const int CylinderSegments = 28;
    private const int DiscSegments = 32;

    public static Mesh Build(MeshKind kind, Vector3 size, float radius)
    {
        var b = new Buffers();
        Vector3 half = size * 0.5f;
        switch (kind)
        {
            case MeshKind.Box:
                RoundedBox(b, half, 0f, 0);
                break;
            case MeshKind.RoundedBox:
                RoundedBox(b, half - new Vector3(radius), radius, radius > 0 ? RoundSteps / 2 : 0);
                break;
            case MeshKind.Sphere:
                RoundedBox(b, Vector3.Zero, 0.5f, RoundSteps);
                for (int i = 0; i < b.Positions.Count; i++)
                {
                    b.Positions[i] *= size;
                    b.Normals[i] = Vector3.Normalize(b.Normals[i] / size);
                }
                break;
            case MeshKind.Capsule:
                RoundedBox(b, new Vector3(0f, half.Y - radius, 0f), radius, RoundSteps);
                break;
            case MeshKind.Cylinder:
                Cylinder(b, half.X, half.Z, half.Y);
                break;
            case MeshKind.Plane:
                Quad(b, new Vector3(-half.X, 0, -half.Z), new Vector3(size.X, 0, 0), new Vector3(0, 0, size.Z), Vector3.UnitY);
                break;
            case MeshKind.Disc:
                Disc(b, half.X, half.Z, 0f, Vector3.UnitY);
                break;
            case MeshKind.Quad:
                Quad(b, new Vector3(-half.X, -half.Y, 0), new Vector3(size.X, 0, 0), new Vector3(0, size.Y, 0), -Vector3.UnitZ);
                break;
        }
        return b.ToMesh(kind, size, radius);
    }

    private sealed class Buffers
    {
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<ushort> Indices = new();

        public int Add(Vector3 p, Vector3 n)
        {
            Positions.Add(p);
            Normals.Add(n);
            return Positions.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            Indices.Add((ushort)a);
            Indices.Add((ushort)b);
            Indices.Add((ushort)c);
        }

        public Mesh ToMesh(MeshKind kind, Vector3 size, float radius)
        {
            var v = new float[Positions.Count * 3];
            var n = new float[Positions.Count * 3];
            for (int i = 0; i < Positions.Count; i++)
            {
                v[i * 3] = Positions[i].X; v[i * 3 + 1] = Positions[i].Y; v[i * 3 + 2] = Positions[i].Z;
                n[i * 3] = Normals[i].X; n[i * 3 + 1] = Normals[i].Y; n[i * 3 + 2] = Normals[i].Z;
            }
            return new Mesh(kind, size, radius, v, n, Indices.ToArray());
        }
    }

    private static float[] AxisStops(float inner, float radius, int steps)
    {
        var stops = new List<float>();
        if (steps == 0 || radius <= 0f)
        {
            stops.Add(-inner);
            stops.Add(inner);
            return stops.ToArray();
        }
        for (int i = 0; i <= steps; i++)
            stops.Add(-inner - radius + radius * i / steps);
        for (int i = 0; i <= steps; i++)
        {
            float s = inner + radius * i / steps;
            if (i == 0 && inner <= 1e-6f)
                continue;
            stops.Add(s);
        }
        return stops.ToArray();
    }

    /// <summary>Each face is a grid; a grid point outside the inner box is pushed onto the radius around it.</summary>
    private static void RoundedBox(Buffers b, Vector3 inner, float radius, int steps)
    {
        inner = Vector3.Max(inner, Vector3.Zero);
        float[][] stops = { AxisStops(inner.X, radius, steps), AxisStops(inner.Y, radius, steps), AxisStops(inner.Z, radius, steps) };
        Vector3 extent = inner + new Vector3(radius);
        for (int axis = 0; axis < 3; axis++)
            for (int sign = -1; sign <= 1; sign += 2)
            {
                int u = (axis + 1) % 3, v = (axis + 2) % 3;
                float[] su = stops[u], sv = stops[v];
                int start = b.Positions.Count;
                var faceNormal = Vector3.Zero;
                Set(ref faceNormal, axis, sign);
                for (int i = 0; i < su.Length; i++)
                    for (int j = 0; j < sv.Length; j++)
                    {
                        var p = Vector3.Zero;
                        Set(ref p, axis, sign * Get(extent, axis));
                        Set(ref p, u, su[i]);
                        Set(ref p, v, sv[j]);
                        Vector3 q = Vector3.Clamp(p, -inner, inner);
                        Vector3 d = p - q;
                        if (radius <= 0f || d.LengthSquared() < 1e-12f)
                            b.Add(p, faceNormal);
                        else
                        {
                            Vector3 n = Vector3.Normalize(d);
                            b.Add(q + n * radius, n);
                        }
                    }
                for (int i = 0; i + 1 < su.Length; i++)
                    for (int j = 0; j + 1 < sv.Length; j++)
                    {
                        int a = start + i * sv.Length + j, c = a + sv.Length;
                        b.Triangle(a, c, a + 1);
                        b.Triangle(a + 1, c, c + 1);
                    }
            }
    }

    private static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static void Set(ref Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else if (axis == 1) v.Y = value;
        else v.Z = value;
    }

    private static void Cylinder(Buffers b, float rx, float rz, float halfHeight)
    {
        int start = b.Positions.Count;
        for (int i = 0; i <= CylinderSegments; i++)
        {
            float a = MathF.Tau * i / CylinderSegments;
            var n = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            b.Add(new Vector3(n.X * rx, -halfHeight, n.Z * rz), n);
            b.Add(new Vector3(n.X * rx, halfHeight, n.Z * rz), n);
        }
        for (int i = 0; i < CylinderSegments; i++)
        {
            int a = start + i * 2;
            b.Triangle(a, a + 1, a + 2);
            b.Triangle(a + 1, a + 3, a + 2);
        }
        Disc(b, rx, rz, halfHeight, Vector3.UnitY);
        Disc(b, rx, rz, -halfHeight, -Vector3.UnitY);
    }

    private static void Disc(Buffers b, float rx, float rz, float y, Vector3 normal)
    {
        int centre = b.Add(new Vector3(0, y, 0), normal);
        for (int i = 0; i <= DiscSegments; i++)
        {
            float a = MathF.Tau * i / DiscSegments;
            b.Add(new Vector3(MathF.Cos(a) * rx, y, MathF.Sin(a) * rz), normal);
        }
        for (int i = 0; i < DiscSegments; i++)
            b.Triangle(centre, centre + 1 + i, centre + 2 + i);
    }

    private static void Quad(Buffers b, Vector3 origin, Vector3 u, Vector3 v, Vector3 normal)
    {
        int a = b.Add(origin, normal);
        b.Add(origin + u, normal);
        b.Add(origin + u + v, normal);
        b.Add(origin + v, normal);
        b.Triangle(a, a + 1, a + 2);
        b.Triangle(a, a + 2, a + 3);
    }
}
