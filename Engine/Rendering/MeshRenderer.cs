using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>Draws a procedural mesh (authored as a kind and a size) with a material; renderers that share both are drawn in one instanced batch.</summary>
public sealed class MeshRenderer : Renderer
{
    [Authored] private MeshKind _mesh = MeshKind.Box;
    [Authored] private Vector3 _size = Vector3.One;
    [Authored] private float _radius = 0.1f;
    [Authored] private bool _castShadow;
    [Authored] private float _shadowScale = 1f;
    private Mesh? _built;

    internal RenderBatch? Batch;
    internal int BatchIndex = -1;

    /// <summary>The figure whose body this is a part of, which decides how it is drawn.</summary>
    internal FigureRenderer? Owner;

    /// <summary>The owner's detail and whether the main camera culled it, kept here so drawing need not look at the owner.</summary>
    internal FigureDetail OwnerDetail { get; private set; }
    internal bool OwnerCulled { get; private set; }

    /// <summary>Whether the main camera may draw this part: its figure is neither a picture nor out of view.</summary>
    internal bool ShownByMain => OwnerDetail != FigureDetail.Impostor && !OwnerCulled;

    internal void SetOwnerState(FigureDetail detail, bool culled)
    {
        bool was = ShownByMain;
        OwnerDetail = detail;
        OwnerCulled = culled;
        if (Batch is { } batch && ShownByMain != was)
            batch.MoveAcross(this, toShown: !was);
    }

    public MeshKind MeshKind
    {
        get => _mesh;
        set { if (_mesh != value) { _mesh = value; MeshChanged(); } }
    }

    /// <summary>Extent of the mesh along x, y and z before the transform's scale.</summary>
    public Vector3 Size
    {
        get => _size;
        set { if (_size != value) { _size = value; MeshChanged(); } }
    }

    /// <summary>Corner radius of a rounded box.</summary>
    public float Radius
    {
        get => _radius;
        set { if (_radius != value) { _radius = value; MeshChanged(); } }
    }

    public Mesh Mesh => _built ??= Mesh.Get(_mesh, _size, _radius);

    /// <summary>Draws a soft round shadow on the ground under the mesh.</summary>
    public bool CastShadow
    {
        get => _castShadow;
        set
        {
            if (_castShadow == value)
                return;
            _castShadow = value;
            if (Batch is not null)
                Batch.ShadowCasters += value ? 1 : -1;
        }
    }

    /// <summary>Size of the blob shadow relative to the mesh's footprint.</summary>
    public float ShadowScale { get => _shadowScale; set => _shadowScale = value; }

    private void MeshChanged()
    {
        _built = null;
        Owner?.PartChanged();
        Rebatch();
    }

    protected override void MaterialChanged()
    {
        Owner?.PartChanged();
        Rebatch();
    }

    protected internal override void OnEnable()
    {
        Owner?.PartChanged();
        base.OnEnable();
    }

    protected internal override void OnDisable()
    {
        Owner?.PartChanged();
        base.OnDisable();
    }

    private void Rebatch()
    {
        if (Batch is not null && SceneObject.World.FindSystem<RenderSystem>() is { } rs)
        {
            rs.Remove(this);
            rs.Add(this);
        }
    }
}
