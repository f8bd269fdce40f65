using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Rendering;

/// <summary>
/// Draws the 3D part of a frame through a device: for each camera in depth order, the opaque batches of small
/// meshes, the figures drawn as pictures, the opaque batches of large meshes, the blob shadows, sprites and labels,
/// transparent batches, particles, then debug lines.
/// What lies outside a camera's view is skipped; each mesh instance is drawn in the coarsest version that still
/// looks round at its size on the screen, and each figure at the detail its size asks for (chosen through the main
/// camera, within the world's budgets of detailed figures). Allocates nothing once warmed up.
/// </summary>
public sealed class SceneDrawer
{
    /// <summary>How many times coarser than <see cref="Tolerance"/> the parts of a figure at <see cref="FigureDetail.Simple"/> are rounded.</summary>
    public const float SimpleCoarsening = 2.5f;

    private const int MaxDetails = 8;

    // Meshes bigger than this (track pieces, the ground) are drawn after the rest.
    private const float LargeRadius = 5f;

    // How much of the way to a crowd's new budget thresholds they move each frame.
    private const float BudgetEasing = 0.2f;
    private const int FetchAhead = 8;

    private static readonly Material ShadowMaterial = new("Blob Shadow", new Color(0.06f, 0.09f, 0.2f, 0.5f)) { Unlit = true };
    private static readonly Mesh ShadowDisc = Mesh.Get(MeshKind.Disc, new Vector3(1f, 0f, 1f));
    // The frame's instances, each draw's in a run of its own, and the batch being sorted by detail.
    private Matrix4x4[] _instances = new Matrix4x4[256];
    private int _used;
    private Matrix4x4[] _sorted = new Matrix4x4[256];
    private byte[] _details = new byte[256];
    private readonly int[] _counts = new int[MaxDetails];
    private readonly int[] _starts = new int[MaxDetails];
    private Impostor[] _impostors = new Impostor[64];
    private float[] _heights = new float[64];
    private float[] _ranked = new float[64];
    // The figures the main camera shows as pictures this frame, by their place in the render system's list.
    private int[] _pictureFigures = new int[64];
    private int _pictureCount;
    // Each figure's bounds and facing, as the main camera's choice of detail found them this frame.
    private Vector3[] _centres = new Vector3[64];
    private float[] _radii = new float[64];
    private Vector3[] _facings = new Vector3[64];
    private float _fullCut, _detailCut;
    private float[] _depths = new float[64];
    private int _impostorCount;
    private readonly List<FigureShape> _pictured = new();
    private readonly List<PreparedDraw> _draws = new();
    private readonly List<Pass> _passes = new();
    private World? _preparedFor;

    /// <summary>One draw worked out by <see cref="Prepare"/>: a mesh's instances, or (with a shape) pictures of figures.</summary>
    private readonly record struct PreparedDraw(Mesh? Mesh, Material? Material, FigureShape? Shape, int Start, int Count, bool SoftEdge);

    /// <summary>One camera's draws: the opaque ones and shadows up to <see cref="OpaqueEnd"/>, then the see-through ones.</summary>
    private readonly record struct Pass(Camera Camera, ViewVolume View, int Start, int OpaqueEnd, int End);

    /// <summary>How far, in pixels, a drawn surface may stray from the true one.</summary>
    public float Tolerance { get; set; } = Mesh.DefaultTolerance;

    /// <summary>
    /// Triangles of a camera's opaque draws from which they are handed to the driver before the rest is sent: a
    /// software renderer then shades them while the shadows, labels and see-through things are still being sent. A
    /// hand-over mid-frame costs about as much as it saves in a small frame, so that goes whole.
    /// </summary>
    public long EarlyFlushTriangles { get; set; } = 20000;

    /// <summary>Works out and draws the frame: <see cref="Prepare"/> then <see cref="Submit"/>.</summary>
    public void Draw(World world, IRenderDevice device)
    {
        Prepare(world);
        Submit(world, device);
    }

    /// <summary>
    /// Works out what the next <see cref="Submit"/> draws: each figure's detail, what every camera sees and the
    /// instances of each draw, without touching the device, so a window can do it while the graphics driver still
    /// draws the frame before.
    /// </summary>
    public void Prepare(World world)
    {
        _passes.Clear();
        _draws.Clear();
        _pictured.Clear();
        _used = 0;
        _impostorCount = 0;
        _preparedFor = null;
        RenderSystem? rs = world.FindSystem<RenderSystem>();
        if (rs is null)
            return;
        _preparedFor = world;
        Camera? main = rs.MainCamera;
        if (main is not null)
            ChooseFigureDetails(rs, new ViewVolume(main));
        IReadOnlyList<Camera> cameras = rs.Cameras;
        for (int c = 0; c < cameras.Count; c++)
        {
            Camera camera = cameras[c];
            var view = new ViewVolume(camera);
            bool isMain = camera == main;
            int start = _draws.Count;
            // Small things stand in front of big ones (figures on the road, the road on the ground): drawn first, they
            // hide what is behind them before it is shaded.
            AddBatches(rs, view, isMain, transparent: false, large: false);
            AddImpostors(rs, view, isMain);
            AddBatches(rs, view, isMain, transparent: false, large: true);
            AddShadows(rs, view, isMain);
            int opaqueEnd = _draws.Count;
            AddBatches(rs, view, isMain, transparent: true, large: null);
            _passes.Add(new Pass(camera, view, start, opaqueEnd, _draws.Count));
        }
    }

    /// <summary>Draws through <paramref name="device"/> what the last <see cref="Prepare"/> of this world worked out.</summary>
    public void Submit(World world, IRenderDevice device)
    {
        if (!ReferenceEquals(_preparedFor, world) || world.FindSystem<RenderSystem>() is not { } rs)
            return;
        _preparedFor = null;
        for (int i = 0; i < _pictured.Count; i++)
            device.PrepareImpostors(_pictured[i], rs.MainLight);
        DebugLines? lines = world.FindSystem<DebugLines>();
        for (int c = 0; c < _passes.Count; c++)
        {
            Pass pass = _passes[c];
            Camera camera = pass.Camera;
            ViewVolume view = pass.View;
            device.BeginCamera(camera, rs.MainLight);
            if (SubmitDraws(device, pass.Start, pass.OpaqueEnd) >= EarlyFlushTriangles)
                device.Flush();
            Vector3 eye = camera.Transform.Position;
            IReadOnlyList<SpriteRenderer> sprites = rs.Sprites;
            for (int i = 0; i < sprites.Count; i++)
            {
                Transform t = sprites[i].Transform;
                if (view.Sees(t.Position, sprites[i].Size.Length() * 0.5f * MaxScale(t.LocalToWorldMatrix)))
                    device.DrawSprite3D(sprites[i], sprites[i].FacingMatrix(eye));
            }
            SubmitDraws(device, pass.OpaqueEnd, pass.End);
            IReadOnlyList<TextLabel> labels = rs.Labels;
            for (int i = 0; i < labels.Count; i++)
            {
                TextLabel label = labels[i];
                if (label.Text.Length == 0 || label.Color.A <= 0.003f)
                    continue;
                float reach = label.FontSize * (label.Text.Length * 0.6f + 1f) * MaxScale(label.Transform.LocalToWorldMatrix);
                if (view.Sees(label.Transform.Position, reach))
                    device.DrawText3D(label, label.DrawMatrix(eye));
            }
            IReadOnlyList<ParticleSystem> particles = rs.ParticleSystems;
            for (int i = 0; i < particles.Count; i++)
                if (particles[i].ParticleCount > 0)
                    device.DrawParticles(particles[i], camera);
            lines?.Submit(device);
            device.EndCamera();
        }
    }

    /// <summary>Sends draws <paramref name="start"/> to <paramref name="end"/>; the triangles they hold (two a picture).</summary>
    private long SubmitDraws(IRenderDevice device, int start, int end)
    {
        long triangles = 0;
        for (int i = start; i < end; i++)
        {
            PreparedDraw d = _draws[i];
            if (d.Shape is { } shape)
            {
                device.DrawImpostors(shape, _impostors.AsSpan(d.Start, d.Count));
                triangles += 2L * d.Count;
            }
            else
            {
                device.DrawMeshInstanced(d.Mesh!, d.Material!, _instances.AsSpan(d.Start, d.Count), d.SoftEdge);
                triangles += (long)d.Mesh!.TriangleCount * d.Count;
            }
        }
        return triangles;
    }

    /// <summary>
    /// Sets each figure's detail from its height on the main camera's screen and readies the pictures that will be
    /// drawn. Only the tallest <see cref="RenderSystem.FullFigureBudget"/> figures may be drawn in full and the
    /// tallest <see cref="RenderSystem.DetailedFigureBudget"/> with their parts: in a big crowd the thresholds rise to
    /// the heights of the figures that fill those budgets, eased over a few frames.
    /// </summary>
    private void ChooseFigureDetails(RenderSystem rs, ViewVolume view)
    {
        IReadOnlyList<FigureRenderer> figures = rs.Figures;
        if (_heights.Length < figures.Count)
        {
            _heights = new float[Math.Max(figures.Count, _heights.Length * 2)];
            _ranked = new float[_heights.Length];
            _centres = new Vector3[_heights.Length];
            _radii = new float[_heights.Length];
            _facings = new Vector3[_heights.Length];
            _pictureFigures = new int[_heights.Length];
        }
        _pictureCount = 0;
        int seen = 0;
        for (int i = 0; i < figures.Count; i++)
        {
            // Memory-bound in a big crowd: the figures a few places on, and then their models, are fetched meanwhile.
            if (i + FetchAhead < figures.Count)
                CacheHints.Fetch(figures[i + FetchAhead]);
            if (i + FetchAhead / 2 < figures.Count && figures[i + FetchAhead / 2].KnownModel is { } ahead)
            {
                CacheHints.Fetch(ahead);
                if (ahead.Parent is { } root)
                    CacheHints.Fetch(root);
            }
            FigureRenderer f = figures[i];
            _heights[i] = -1f;
            if (f.BodyParts.Count == 0)
                continue;
            f.Shape(rs);
            Matrix4x4 m = f.Model.LocalToWorldMatrix;
            Vector3 centre = Vector3.Transform(f.LocalCentre, m);
            float radius = f.LocalRadius * MaxScale(m);
            _centres[i] = centre;
            _radii[i] = radius;
            _facings[i] = new Vector3(m.M31, m.M32, m.M33);
            if (!view.Sees(centre, radius))
            {
                f.Show(culled: true, f.Detail);
                continue;
            }
            _heights[i] = 2f * radius * view.PixelsPerUnit(view.Depth(centre));
            _ranked[seen++] = _heights[i];
        }
        // The height of the last figure each budget holds, tallest first; none while it holds every figure in view.
        float fullCut = 0f, detailCut = 0f;
        if (seen > rs.FullFigureBudget || seen > rs.DetailedFigureBudget)
        {
            Array.Sort(_ranked, 0, seen);
            fullCut = seen > rs.FullFigureBudget ? _ranked[seen - Math.Max(1, rs.FullFigureBudget)] : 0f;
            detailCut = seen > rs.DetailedFigureBudget ? _ranked[seen - Math.Max(1, rs.DetailedFigureBudget)] : 0f;
        }
        // A figure keeps its detail down to its threshold less the margin: that is where the budget's height must lie.
        _fullCut += (fullCut / (1f - FigureRenderer.Hysteresis) - _fullCut) * BudgetEasing;
        _detailCut += (detailCut / (1f - FigureRenderer.Hysteresis) - _detailCut) * BudgetEasing;
        for (int i = 0; i < figures.Count; i++)
        {
            if (_heights[i] < 0f)
                continue;
            FigureRenderer f = figures[i];
            FigureShape? shape = f.Shape(rs);
            FigureDetail detail = FigureRenderer.Choose(f.Detail, _heights[i], MathF.Max(f.FullDetailPixels, _fullCut), MathF.Max(f.ImpostorPixels, _detailCut));
            if (detail == FigureDetail.Impostor && (shape is null || (f.SharedMaterial?.IsTransparent ?? false)))
                detail = FigureDetail.Simple;
            f.Show(culled: false, detail);
            if (detail != FigureDetail.Impostor)
                continue;
            _pictureFigures[_pictureCount++] = i;
            if (!_pictured.Contains(shape!))
                _pictured.Add(shape!);
        }
    }

    /// <summary>The pictures of the figures drawn as such, from the bounds the main camera's choice of detail found.</summary>
    private void AddImpostors(RenderSystem rs, ViewVolume view, bool isMain)
    {
        IReadOnlyList<FigureRenderer> figures = rs.Figures;
        // The main camera's pictures are the figures its choice of detail made pictures; another camera looks at all.
        int candidates = isMain ? _pictureCount : figures.Count;
        foreach (FigureShape shape in _pictured)
        {
            int start = _impostorCount, n = start;
            for (int c = 0; c < candidates; c++)
            {
                int i = isMain ? _pictureFigures[c] : c;
                FigureRenderer f = figures[i];
                if (f.Detail != FigureDetail.Impostor || !ReferenceEquals(f.Shape(rs), shape))
                    continue;
                Vector3 centre = _centres[i];
                float radius = _radii[i];
                if (!view.Sees(centre, radius))
                    continue;
                int picture = FigureShape.ViewIndex(_facings[i], centre - view.Eye);
                if (n == _impostors.Length)
                {
                    Array.Resize(ref _impostors, n * 2);
                    Array.Resize(ref _depths, n * 2);
                }
                float scale = radius / MathF.Max(shape.Radius, 1e-6f);
                _depths[n] = view.Depth(centre);
                _impostors[n++] = new Impostor(centre, shape.HalfWidth * scale, radius, f.SharedMaterial?.Color ?? Color.White, picture);
            }
            if (n == start)
                continue;
            // Nearest first: the pictures behind then fail the depth test before they are shaded.
            Array.Sort(_depths, _impostors, start, n - start);
            _impostorCount = n;
            _draws.Add(new PreparedDraw(null, null, shape, start, n - start, SoftEdge: false));
        }
    }

    private void AddBatches(RenderSystem rs, ViewVolume view, bool isMain, bool transparent, bool? large)
    {
        IReadOnlyList<RenderBatch> batches = rs.Batches;
        for (int b = 0; b < batches.Count; b++)
        {
            RenderBatch batch = batches[b];
            if (batch.Material.IsTransparent != transparent || batch.Material.Color.A <= 0.003f)
                continue;
            if (large is { } wanted && batch.Mesh.BoundingRadius > LargeRadius != wanted)
                continue;
            Mesh mesh = batch.Mesh;
            List<MeshRenderer> members = batch.Members;
            // The main camera reads only the members it may draw; another camera draws what the main one does not see.
            int count = isMain ? batch.Shown : members.Count;
            Reserve(_used + count);
            Array.Clear(_counts);
            int n = 0;
            for (int i = 0; i < count; i++)
            {
                if (i + FetchAhead < count)
                    CacheHints.Fetch(members[i + FetchAhead]);
                if (i + FetchAhead / 2 < count)
                    CacheHints.Fetch(members[i + FetchAhead / 2].Transform);
                MeshRenderer m = members[i];
                // The main camera's front of the list holds no picture's parts; another camera skips them here.
                if (!isMain && m.OwnerDetail == FigureDetail.Impostor)
                    continue;
                float tolerance = m.OwnerDetail == FigureDetail.Simple ? Tolerance * SimpleCoarsening : Tolerance;
                Add(view, mesh, m.Transform.LocalToWorldMatrix, tolerance, ref n);
            }
            Flush(mesh, batch.Material, n, softEdge: false);
        }
    }

    private void AddShadows(RenderSystem rs, ViewVolume view, bool isMain)
    {
        Mesh disc = ShadowDisc;
        Array.Clear(_counts);
        int n = 0;
        IReadOnlyList<RenderBatch> batches = rs.Batches;
        for (int b = 0; b < batches.Count; b++)
        {
            if (batches[b].ShadowCasters == 0)
                continue;
            List<MeshRenderer> members = batches[b].Members;
            int count = isMain ? batches[b].Shown : members.Count;
            Reserve(_used + n + count);
            for (int i = 0; i < count; i++)
            {
                MeshRenderer m = members[i];
                if (!m.CastShadow || (!isMain && m.OwnerDetail == FigureDetail.Impostor))
                    continue;
                Transform t = m.Transform;
                Vector3 size = m.Size * t.LossyScale;
                float foot = MathF.Max(size.X, size.Z) * 1.9f * m.ShadowScale;
                Vector3 p = t.Position;
                // The blob lies at the mesh's base, just above the ground it stands on.
                Matrix4x4 placement = Matrix4x4.CreateScale(foot, 1f, foot) * Matrix4x4.CreateTranslation(p.X, p.Y - size.Y * 0.5f + 0.02f, p.Z);
                Add(view, disc, placement, Tolerance, ref n);
            }
        }
        Flush(disc, ShadowMaterial, n, softEdge: true);
    }

    /// <summary>Keeps an instance that the view sees, with the detail its size on the screen needs.</summary>
    private void Add(ViewVolume view, Mesh mesh, in Matrix4x4 m, float tolerance, ref int n)
    {
        float scale = MaxScale(m);
        Vector3 centre = m.Translation;
        float radius = mesh.BoundingRadius * scale;
        if (!view.Sees(centre, radius))
            return;
        int detail = mesh.Detail;
        if (detail > 0)
            detail = mesh.DetailFor(view.PixelsPerUnit(NearestDepth(view, mesh, m, centre, radius)) * scale, tolerance);
        _instances[_used + n] = m;
        _details[n] = (byte)detail;
        _counts[detail]++;
        n++;
    }

    /// <summary>Depth of the instance's point nearest the eye: of its bounding sphere when small, of its box when large (long track pieces).</summary>
    private static float NearestDepth(ViewVolume view, Mesh mesh, in Matrix4x4 m, Vector3 centre, float radius)
    {
        float depth = view.Depth(centre);
        if (radius < 0.25f * MathF.Abs(depth))
            return depth - radius;
        Vector3 ax = new(m.M11, m.M12, m.M13), ay = new(m.M21, m.M22, m.M23), az = new(m.M31, m.M32, m.M33);
        Vector3 e = view.Eye - centre, half = mesh.Size * 0.5f;
        Vector3 q = centre + ax * Along(e, ax, half.X) + ay * Along(e, ay, half.Y) + az * Along(e, az, half.Z);
        return view.Depth(q);
    }

    private static float Along(Vector3 e, Vector3 axis, float half)
    {
        float l2 = axis.LengthSquared();
        return l2 > 0f ? Math.Clamp(Vector3.Dot(e, axis) / l2, -half, half) : 0f;
    }

    /// <summary>Keeps the instances just added as draws, one per version of the mesh they need.</summary>
    private void Flush(Mesh mesh, Material material, int n, bool softEdge)
    {
        if (n == 0)
            return;
        int used = 0, only = 0;
        for (int d = 0; d < MaxDetails; d++)
            if (_counts[d] > 0)
            {
                used++;
                only = d;
            }
        int first = _used;
        _used += n;
        if (used == 1)
        {
            _draws.Add(new PreparedDraw(mesh.WithDetail(only), material, null, first, n, softEdge));
            return;
        }
        int start = 0;
        for (int d = 0; d < MaxDetails; d++)
        {
            _starts[d] = start;
            start += _counts[d];
        }
        for (int i = 0; i < n; i++)
            _sorted[_starts[_details[i]]++] = _instances[first + i];
        Array.Copy(_sorted, 0, _instances, first, n);
        start = first;
        for (int d = 0; d < MaxDetails; d++)
        {
            if (_counts[d] > 0)
                _draws.Add(new PreparedDraw(mesh.WithDetail(d), material, null, start, _counts[d], softEdge));
            start += _counts[d];
        }
    }

    /// <summary>The largest factor by which <paramref name="m"/> stretches any direction (for rotation times scale).</summary>
    private static float MaxScale(in Matrix4x4 m)
    {
        float x = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
        float y = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
        float z = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    private void Reserve(int count)
    {
        if (_instances.Length < count)
            Array.Resize(ref _instances, Math.Max(count, _instances.Length * 2));
        if (_sorted.Length < count)
        {
            int size = Math.Max(count, _sorted.Length * 2);
            Array.Resize(ref _sorted, size);
            Array.Resize(ref _details, size);
        }
    }
}
