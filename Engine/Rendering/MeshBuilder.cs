/*
 * Turns a shape kind, size, radius and detail level into flat vertex, normal and index arrays, and
 * tells how far a detail strays from the true curve. Build picks a generator for the kind; the
 * generators append to one Buffers, and Weld then merges duplicate vertices and writes the arrays.
 * RoundedBox makes boxes, spheres and capsules from the grid lines AxisStops gives it, while
 * Cylinder, Disc and Quad make the rest. The rounding errors are measured once, at type
 * initialisation, by running RoundedBox itself. Triangles are wound so that the cross product of
 * their first two edges points to the front.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Builds the procedural meshes. Spheres, capsules and rounded boxes are one shape: a box of flat faces whose
/// edges are pushed out along a radius, with a number of steps across each quarter of rounding (step 0 is the
/// plain box). Flat faces stay one quad whatever the detail, so triangles go only where the roundness shows.
/// </summary>
internal static class MeshBuilder
{
    /// <summary>
    /// Also bounds the vertex count, which must fit ushort indices: at 6 steps an axis has at most
    /// 14 stops, so a rounded box makes 6 faces of 14 x 14 = 1,176 vertices.
    /// </summary>
    public const int MaxRoundSteps = 6;

    /// <summary>Segments round a cylinder or disc at each detail: multiples of four, so the outline reaches its full size.</summary>
    private static readonly int[] CircleSegments = { 8, 12, 16, 24, 32, 48 };

    /// <summary>Farthest stray of a rounding of unit radius from the true curve, per number of steps.</summary>
    private static readonly float[] RoundDeviation = MeasureRoundDeviation();

    // Corners of the plain box stand this far (per unit of radius) outside the rounding they replace.
    private static readonly float BoxCornerDeviation = MathF.Sqrt(3f) - 1f;

    /// <summary>
    /// Valid details run from 0 to one less than this count; Deviation and Build do not clamp what
    /// they are given.
    /// </summary>
    public static int DetailCount(MeshKind kind, float radius) => kind switch
    {
        MeshKind.Sphere or MeshKind.Capsule => MaxRoundSteps + 1,
        MeshKind.RoundedBox => radius > 0f ? MaxRoundSteps + 1 : 1,
        MeshKind.Cylinder or MeshKind.Disc => CircleSegments.Length,
        _ => 1,
    };

    /// <summary>
    /// The result is a length in the units of size: an error per unit of radius times the shape's
    /// largest radius. A cylinder 2 wide and 2 deep at detail 0 has 8 segments and strays 1 -
    /// cos(22.5 degrees) = 0.076 at the middle of each side.
    /// </summary>
    public static float Deviation(MeshKind kind, Vector3 size, float radius, int detail)
    {
        float curve = kind switch
        {
            MeshKind.Sphere => MathF.Max(size.X, MathF.Max(size.Y, size.Z)) * 0.5f,
            MeshKind.Capsule or MeshKind.RoundedBox => radius,
            MeshKind.Cylinder or MeshKind.Disc => MathF.Max(size.X, size.Z) * 0.5f,
            _ => 0f,
        };
        return kind switch
        {
            MeshKind.Sphere or MeshKind.Capsule or MeshKind.RoundedBox when DetailCount(kind, radius) > 1 =>
                curve * (detail == 0 ? BoxCornerDeviation : RoundDeviation[detail]),
            MeshKind.Cylinder or MeshKind.Disc => curve * (1f - MathF.Cos(MathF.PI / CircleSegments[detail])),
            _ => 0f,
        };
    }

    public static void Build(MeshKind kind, Vector3 size, float radius, int detail, out float[] vertices, out float[] normals, out ushort[] indices)
    {
        var b = new Buffers();
        Vector3 half = size * 0.5f;
        switch (kind)
        {
            case MeshKind.Box:
                RoundedBox(b, half, 0f, 0);
                break;
            // The inner box is shrunk by the radius so that the rounding ends at the full size.
            // This guarded case must stay above the plain RoundedBox case, which takes what is
            // left: no radius, or detail 0.
            case MeshKind.RoundedBox when radius > 0f && detail > 0:
                RoundedBox(b, half - new Vector3(radius), radius, detail);
                break;
            case MeshKind.RoundedBox:
                RoundedBox(b, half, 0f, 0);
                break;
            case MeshKind.Sphere when detail == 0:
            case MeshKind.Capsule when detail == 0:
                RoundedBox(b, half, 0f, 0);
                break;
            case MeshKind.Sphere:
                // A ball of diameter 1 is built first and then stretched by size, so unequal sides
                // give an ellipsoid.
                RoundedBox(b, Vector3.Zero, 0.5f, detail);
                for (int i = 0; i < b.Positions.Count; i++)
                {
                    b.Positions[i] *= size;
                    // Normals are divided by size, not multiplied, to stay perpendicular to the
                    // stretched surface: with size (2, 1, 1), (0.707, 0.707, 0) becomes (0.447,
                    // 0.894, 0). No side may be zero.
                    b.Normals[i] = Vector3.Normalize(b.Normals[i] / size);
                }
                break;
            case MeshKind.Capsule:
                // The inner box is only a line along y, so size.Y is the whole height with both
                // caps: height 2 and radius 0.5 leave a line from -0.5 to 0.5. The width comes
                // from radius alone.
                RoundedBox(b, new Vector3(0f, half.Y - radius, 0f), radius, detail);
                break;
            case MeshKind.Cylinder:
                Cylinder(b, half.X, half.Z, half.Y, CircleSegments[detail]);
                break;
            case MeshKind.Plane:
                Quad(b, new Vector3(-half.X, 0, -half.Z), new Vector3(0, 0, size.Z), new Vector3(size.X, 0, 0), Vector3.UnitY);
                break;
            case MeshKind.Disc:
                Disc(b, half.X, half.Z, 0f, Vector3.UnitY, CircleSegments[detail]);
                break;
            case MeshKind.Quad:
                Quad(b, new Vector3(-half.X, -half.Y, 0), new Vector3(0, size.Y, 0), new Vector3(size.X, 0, 0), -Vector3.UnitZ);
                break;
        }
        b.Weld(out vertices, out normals, out indices);
    }

    /// <summary>
    /// Builds a unit ball for each step count and samples how far its triangles sink below the
    /// surface. The error scales with the radius, so one table serves every size.
    /// </summary>
    private static float[] MeasureRoundDeviation()
    {
        var deviation = new float[MaxRoundSteps + 1];
        for (int steps = 1; steps <= MaxRoundSteps; steps++)
        {
            var b = new Buffers();
            RoundedBox(b, Vector3.Zero, 1f, steps);
            float worst = 0f;
            for (int i = 0; i < b.Indices.Count; i += 3)
            {
                Vector3 p = b.Positions[b.Indices[i]], q = b.Positions[b.Indices[i + 1]], r = b.Positions[b.Indices[i + 2]];
                // The corners lie on the ball, so the sag is looked for at the three edge
                // midpoints and the centroid; the sample closest to the centre gives the
                // triangle's error.
                float nearest = MathF.Min(MathF.Min((p + q).Length() * 0.5f, (q + r).Length() * 0.5f),
                    MathF.Min((r + p).Length() * 0.5f, (p + q + r).Length() / 3f));
                worst = MathF.Max(worst, 1f - nearest);
            }
            deviation[steps] = worst;
        }
        deviation[0] = BoxCornerDeviation;
        return deviation;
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

        /// <summary>
        /// Takes positions in the unwelded lists. The casts to ushort do not check the range, so a
        /// shape must stay below 65,536 vertices before welding.
        /// </summary>
        public void Triangle(int a, int b, int c)
        {
            Indices.Add((ushort)a);
            Indices.Add((ushort)b);
            Indices.Add((ushort)c);
        }

        /// <summary>Shares the vertices that faces meeting on a rounded seam both made, so each is shaded once.</summary>
        public void Weld(out float[] vertices, out float[] normals, out ushort[] indices)
        {
            var index = new Dictionary<(Vector3, Vector3), ushort>();
            var remap = new ushort[Positions.Count];
            var positions = new List<Vector3>();
            var norms = new List<Vector3>();
            for (int i = 0; i < Positions.Count; i++)
            {
                // The normal is part of the key, so hard edges survive: a plain box keeps 24
                // vertices, three at each corner. Rounding to 5 decimals absorbs small float
                // differences between faces; the first vertex found keeps its unrounded values.
                var key = (Round(Positions[i]), Round(Normals[i]));
                if (!index.TryGetValue(key, out ushort at))
                {
                    at = (ushort)positions.Count;
                    index[key] = at;
                    positions.Add(Positions[i]);
                    norms.Add(Normals[i]);
                }
                remap[i] = at;
            }
            vertices = new float[positions.Count * 3];
            normals = new float[positions.Count * 3];
            for (int i = 0; i < positions.Count; i++)
            {
                vertices[i * 3] = positions[i].X; vertices[i * 3 + 1] = positions[i].Y; vertices[i * 3 + 2] = positions[i].Z;
                normals[i * 3] = norms[i].X; normals[i * 3 + 1] = norms[i].Y; normals[i * 3 + 2] = norms[i].Z;
            }
            var kept = new List<ushort>(Indices.Count);
            for (int i = 0; i < Indices.Count; i += 3)
            {
                ushort a = remap[Indices[i]], b = remap[Indices[i + 1]], c = remap[Indices[i + 2]];
                if (a == b || b == c || c == a)
                    continue; // collapsed at a pole or a seam
                kept.Add(a);
                kept.Add(b);
                kept.Add(c);
            }
            indices = kept.ToArray();
        }

        private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 5), MathF.Round(v.Y, 5), MathF.Round(v.Z, 5));
    }

    /// <summary>
    /// Gives the ascending grid lines along one axis. Inner 1, radius 0.5 and 2 steps give -1.5,
    /// -1.25, -1, 1, 1.25, 1.5; the wide gap from -1 to 1 is the flat part, which stays a single
    /// strip.
    /// </summary>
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
            // With no inner extent the first loop already ended at 0; adding it again would make a
            // strip of no width.
            if (i == 0 && inner <= 1e-6f)
                continue;
            stops.Add(s);
        }
        return stops.ToArray();
    }

    /// <summary>Each face is a grid; a grid point outside the inner box is pushed onto the radius around it.</summary>
    private static void RoundedBox(Buffers b, Vector3 inner, float radius, int steps)
    {
        // A radius above half a side would make the inner extent negative and put the stops out of
        // order.
        inner = Vector3.Max(inner, Vector3.Zero);
        float[][] stops = { AxisStops(inner.X, radius, steps), AxisStops(inner.Y, radius, steps), AxisStops(inner.Z, radius, steps) };
        Vector3 extent = inner + new Vector3(radius);
        for (int axis = 0; axis < 3; axis++)
            for (int sign = -1; sign <= 1; sign += 2)
            {
                // Taking the other two axes in cyclic order makes u x v point along +axis, which
                // the winding below relies on.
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
                        // The nearest point of the inner box is the centre of the rounding for
                        // this grid point. With inner (1, 1, 1) and radius 0.5, p (1.5, 1.5, 1)
                        // has q (1, 1, 1) and n (0.707, 0.707, 0), and lands on (1.354, 1.354, 1).
                        // Each face thus reaches the 45-degree seam, where its neighbour makes the
                        // same position and normal for Weld to merge.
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
                // u x v is the face normal on the positive faces; the negative ones turn the other way round.
                for (int i = 0; i + 1 < su.Length; i++)
                    for (int j = 0; j + 1 < sv.Length; j++)
                    {
                        // Vertices were added with j running fastest, so a + 1 is the next along v
                        // and c the next along u.
                        int a = start + i * sv.Length + j, c = a + sv.Length;
                        if (sign > 0)
                        {
                            b.Triangle(a, c, a + 1);
                            b.Triangle(a + 1, c, c + 1);
                        }
                        else
                        {
                            b.Triangle(a, a + 1, c);
                            b.Triangle(a + 1, c + 1, c);
                        }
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

    private static void Cylinder(Buffers b, float rx, float rz, float halfHeight, int segments)
    {
        int start = b.Positions.Count;
        // The last column repeats the first to close the ring; Weld's rounding lets the two merge
        // although the sine of a full turn is not exactly 0 in floats.
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var n = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            // Dividing by the radii gives the true normal of an ellipse, so neither radius may be
            // zero.
            b.Add(new Vector3(n.X * rx, -halfHeight, n.Z * rz), Vector3.Normalize(new Vector3(n.X / rx, 0f, n.Z / rz)));
            b.Add(new Vector3(n.X * rx, halfHeight, n.Z * rz), Vector3.Normalize(new Vector3(n.X / rx, 0f, n.Z / rz)));
        }
        for (int i = 0; i < segments; i++)
        {
            // Each column added its bottom vertex, then its top: a and a + 1 are this column, a +
            // 2 and a + 3 the next.
            int a = start + i * 2;
            b.Triangle(a, a + 1, a + 2);
            b.Triangle(a + 1, a + 3, a + 2);
        }
        // The caps add their own rim vertices, whose normals differ from the side's, so the rim
        // stays a sharp edge.
        Disc(b, rx, rz, halfHeight, Vector3.UnitY, segments);
        Disc(b, rx, rz, -halfHeight, -Vector3.UnitY, segments);
    }

    /// <summary>A fan round the centre, wound so that its normal side is the front.</summary>
    private static void Disc(Buffers b, float rx, float rz, float y, Vector3 normal, int segments)
    {
        int centre = b.Add(new Vector3(0, y, 0), normal);
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            b.Add(new Vector3(MathF.Cos(a) * rx, y, MathF.Sin(a) * rz), normal);
        }
        for (int i = 0; i < segments; i++)
        {
            // The rim runs from +x towards +z, which is clockwise seen from above, so the upward
            // disc takes its rim points in reverse.
            if (normal.Y > 0f)
                b.Triangle(centre, centre + 2 + i, centre + 1 + i);
            else
                b.Triangle(centre, centre + 1 + i, centre + 2 + i);
        }
    }

    /// <summary>A rectangle from <paramref name="origin"/> along <paramref name="u"/> and <paramref name="v"/>; u x v is its front.</summary>
    private static void Quad(Buffers b, Vector3 origin, Vector3 u, Vector3 v, Vector3 normal)
    {
        // The corners go round as origin, u, u + v, v. The normal is stored as given, so the
        // caller must pass one that agrees with u x v.
        int a = b.Add(origin, normal);
        b.Add(origin + u, normal);
        b.Add(origin + u + v, normal);
        b.Add(origin + v, normal);
        b.Triangle(a, a + 1, a + 2);
        b.Triangle(a, a + 2, a + 3);
    }
}
