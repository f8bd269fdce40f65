using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Keeps the world's enabled cameras, lights and renderers in flat lists, mesh renderers grouped by
/// (mesh, material), so a frame is drawn without walking the scene graph.
/// </summary>
public sealed class RenderSystem : WorldSystem
{
    internal static readonly Material DefaultMaterial = new("Default", Color.White);

    private readonly Dictionary<(Mesh, Material), RenderBatch> _batchByKey = new();
    private readonly List<RenderBatch> _batches = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly List<TextLabel> _labels = new();
    private readonly List<SpriteRenderer> _sprites = new();
    private readonly List<ParticleSystem> _particles = new();
    private readonly SlotList<FigureRenderer> _figures = new();
    private readonly List<FigureShape> _shapes = new();

    /// <summary>Most distinct figure looks kept; figures of further looks are never drawn as pictures.</summary>
    public const int MaxFigureShapes = 64;

    /// <summary>How many figures in view, the tallest on the screen, may be drawn in full.</summary>
    public int FullFigureBudget { get; set; } = 40;

    /// <summary>How many figures in view, the tallest on the screen, may be drawn with their parts (in full or simpler); the rest are pictures.</summary>
    public int DetailedFigureBudget { get; set; } = 120;

    public static RenderSystem Of(World world) => world.GetSystem<RenderSystem>();

    public IReadOnlyList<RenderBatch> Batches => _batches;
    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<Light> Lights => _lights;
    public IReadOnlyList<TextLabel> Labels => _labels;
    public IReadOnlyList<SpriteRenderer> Sprites => _sprites;
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particles;
    public IReadOnlyList<FigureRenderer> Figures => _figures.Items;

    public Camera? MainCamera
    {
        get
        {
            foreach (Camera c in _cameras)
                if (c.SceneObject.Tag == "MainCamera")
                    return c;
            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    public Light? MainLight => _lights.Count > 0 ? _lights[0] : null;

    internal void Add(Camera c)
    {
        if (!_cameras.Contains(c))
            _cameras.Add(c);
        SortCameras();
    }

    internal void SortCameras() => _cameras.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));

    internal void Remove(Camera c) => _cameras.Remove(c);

    internal void Add(Light l)
    {
        if (!_lights.Contains(l))
            _lights.Add(l);
    }

    internal void Remove(Light l) => _lights.Remove(l);

    internal void Add(ParticleSystem p)
    {
        if (!_particles.Contains(p))
            _particles.Add(p);
    }

    internal void Remove(ParticleSystem p) => _particles.Remove(p);

    internal void Add(FigureRenderer f) => _figures.Add(f);

    internal void Remove(FigureRenderer f) => _figures.Remove(f);

    /// <summary>
    /// The shape already kept that these parts make, or a new one, now kept; none once too many looks were seen.
    /// A figure built like one seen before (a pooled one lent again) finds its shape without allocating.
    /// </summary>
    internal FigureShape? Intern(List<FigurePart> parts)
    {
        foreach (FigureShape kept in _shapes)
            if (kept.Matches(parts))
                return kept;
        if (_shapes.Count >= MaxFigureShapes)
            return null;
        var shape = new FigureShape(parts);
        _shapes.Add(shape);
        return shape;
    }

    internal void Add(Renderer r)
    {
        switch (r)
        {
            case MeshRenderer m:
                if (m.Batch is not null)
                    return;
                var key = (m.Mesh, m.DrawnMaterial);
                if (!_batchByKey.TryGetValue(key, out RenderBatch? batch))
                {
                    batch = new RenderBatch(key.Item1, key.Item2);
                    _batchByKey[key] = batch;
                    _batches.Add(batch);
                }
                batch.Add(m);
                break;
            case TextLabel t:
                if (!_labels.Contains(t)) _labels.Add(t);
                break;
            case SpriteRenderer s:
                if (!_sprites.Contains(s)) _sprites.Add(s);
                break;
        }
    }

    internal void Remove(Renderer r)
    {
        switch (r)
        {
            case MeshRenderer m:
                if (m.Batch is not { } batch)
                    return;
                batch.Remove(m);
                if (batch.Members.Count == 0)
                {
                    _batchByKey.Remove((batch.Mesh, batch.Material));
                    _batches.Remove(batch);
                }
                break;
            case TextLabel t:
                _labels.Remove(t);
                break;
            case SpriteRenderer s:
                _sprites.Remove(s);
                break;
        }
    }

    public override void Shutdown()
    {
        _batches.Clear();
        _batchByKey.Clear();
        _figures.Clear();
        _shapes.Clear();
    }
}
