using System.Numerics;
using Engine.Animation;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// One handle on a figure built from several mesh renderers. The parts below it that were built with its material
/// (torso, legs) follow <see cref="SharedMaterial"/>; the others (skin, crown) keep theirs. It also chooses how much
/// of the figure is drawn from its height on the screen: every part in full near the camera, coarser parts further
/// away, and at the far end a picture of the figure tinted by its material (<see cref="FigureDetail"/>); in a crowd
/// bigger than the world's budgets only the tallest figures keep their parts (<see cref="RenderSystem.FullFigureBudget"/>).
/// A figure changes detail only once its size has moved past a threshold by <see cref="Hysteresis"/>, so it does not
/// flicker.
/// </summary>
public sealed class FigureRenderer : Behaviour, ISlotted
{
    /// <summary>How far past a threshold, as a fraction of it, a figure's screen height must move to change detail.</summary>
    public const float Hysteresis = 0.12f;

    [Authored] private Material? _material;
    [Authored] private float _fullDetailPixels = 48f;
    [Authored] private float _impostorPixels = 24f;
    private MeshRenderer[]? _parts;
    private MeshRenderer[]? _body;
    private Transform? _model;
    private FigureShape? _shape;
    private bool _shapeStale = true;
    private readonly List<FigurePart> _scratch = new();

    internal FigureDetail Detail;
    internal bool Culled;
    private int _listSlot = -1;
    private Figure? _rig;

    // Its place in the render system's list of figures.
    int ISlotted.Slot { get => _listSlot; set => _listSlot = value; }

    /// <summary>The material of the figure's coloured parts.</summary>
    public Material? SharedMaterial
    {
        get => _material;
        set
        {
            MeshRenderer[] parts = Parts;
            _material = value;
            foreach (MeshRenderer part in parts)
                if (!part.IsDestroyed)
                    part.SharedMaterial = value;
        }
    }

    /// <summary>The mesh renderers that follow the figure's material, found once, the first time they are needed.</summary>
    public IReadOnlyList<MeshRenderer> ColouredParts => Parts;

    /// <summary>The mesh renderers of the figure's model (everything under its "Model" bone), whose detail this chooses.</summary>
    public IReadOnlyList<MeshRenderer> BodyParts => Body;

    /// <summary>How the figure was drawn in the last frame.</summary>
    public FigureDetail CurrentDetail => Detail;

    /// <summary>True when the figure was out of the main camera's view in the last frame (and not drawn).</summary>
    public bool IsCulled => Culled;

    /// <summary>True when the body's parts are drawn: the figure is in view and not a picture.</summary>
    public bool ShowsBody => !Culled && Detail != FigureDetail.Impostor;

    /// <summary>Sets what the main camera's view made of the figure this frame; a body that shows again gets its pose at once.</summary>
    internal void Show(bool culled, FigureDetail detail)
    {
        if (culled == Culled && detail == Detail)
            return;
        bool hidden = !ShowsBody;
        Culled = culled;
        Detail = detail;
        foreach (MeshRenderer part in Body)
            part.SetOwnerState(detail, culled);
        if (hidden && ShowsBody)
            _rig?.CatchUp();
    }

    /// <summary>Screen height in pixels above which every part is drawn in full (in a crowd within the world's budget).</summary>
    public float FullDetailPixels { get => _fullDetailPixels; set => _fullDetailPixels = value; }

    /// <summary>Screen height in pixels below which the figure is drawn as a picture (in a crowd, also past the world's budget).</summary>
    public float ImpostorPixels { get => _impostorPixels; set => _impostorPixels = value; }

    /// <summary>The transform the body hangs from and the picture follows: the "Model" bone, or this object.</summary>
    internal Transform Model
    {
        get
        {
            _ = Body;
            return _model!;
        }
    }

    /// <summary>
    /// The detail to draw at for a figure <paramref name="pixels"/> tall that was drawn at <paramref name="current"/>:
    /// a threshold is crossed only once the height is <see cref="Hysteresis"/> past it.
    /// </summary>
    public static FigureDetail Choose(FigureDetail current, float pixels, float fullDetailPixels, float impostorPixels)
    {
        float up = 1f + Hysteresis, down = 1f - Hysteresis;
        FigureDetail wanted = current switch
        {
            FigureDetail.Full => pixels < fullDetailPixels * down ? FigureDetail.Simple : FigureDetail.Full,
            FigureDetail.Simple => pixels > fullDetailPixels * up ? FigureDetail.Full : pixels < impostorPixels * down ? FigureDetail.Impostor : FigureDetail.Simple,
            _ => pixels > impostorPixels * up ? FigureDetail.Simple : FigureDetail.Impostor,
        };
        // A jump across both thresholds at once (a cut, the first frame) settles in one call.
        return wanted == current ? current : Choose(wanted, pixels, fullDetailPixels, impostorPixels);
    }

    /// <summary>Centre of the body's rest-pose bounds, relative to <see cref="Model"/>.</summary>
    internal Vector3 LocalCentre;

    /// <summary>Half the height (or footprint diagonal, if larger) of the body in its rest pose.</summary>
    internal float LocalRadius;

    /// <summary>
    /// The figure's rest-pose look for its picture; none when it has no body, a see-through part, or too many looks
    /// were seen. Rebuilt only after a part changed, and shared by the figures built alike.
    /// </summary>
    internal FigureShape? Shape(RenderSystem rs)
    {
        if (!_shapeStale)
            return _shape is { IsOpaque: true } ? _shape : null;
        _shapeStale = false;
        _scratch.Clear();
        Figure? rig = _rig ?? GetComponent<Figure>();
        Transform model = Model;
        Matrix4x4.Invert(model.LocalToWorldMatrix, out Matrix4x4 toModel);
        foreach (MeshRenderer part in Body)
        {
            if (!part.IsActiveAndEnabled)
                continue;
            Matrix4x4 placement = rig?.RestPlacement(part.Transform, model) ?? part.Transform.LocalToWorldMatrix * toModel;
            bool tinted = _material is not null && ReferenceEquals(part.SharedMaterial, _material);
            _scratch.Add(new FigurePart(part.Mesh, placement, part.DrawnMaterial, tinted));
        }
        FigureShape.Measure(_scratch, out LocalCentre, out LocalRadius, out _);
        if (_shape is null || !_shape.Matches(_scratch))
            _shape = _scratch.Count > 0 ? rs.Intern(_scratch) : null;
        return _shape is { IsOpaque: true } ? _shape : null;
    }

    /// <summary>Called by a body part whose mesh, material or switch changed.</summary>
    internal void PartChanged() => _shapeStale = true;

    private MeshRenderer[] Parts
    {
        get
        {
            if (_parts is not null)
                return _parts;
            var parts = new List<MeshRenderer>();
            foreach (MeshRenderer r in SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
                if (_material is not null && ReferenceEquals(r.SharedMaterial, _material))
                    parts.Add(r);
            return _parts = parts.ToArray();
        }
    }

    /// <summary>The model's transform once the body was looked up, for reading ahead in a pass over many figures.</summary>
    internal Transform? KnownModel => _model;

    private MeshRenderer[] Body
    {
        get
        {
            if (_body is not null)
                return _body;
            _model = FindChild(Transform, "Model");
            _body = _model?.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true) ?? Array.Empty<MeshRenderer>();
            _model ??= Transform;
            foreach (MeshRenderer part in _body)
                part.Owner = this;
            return _body;
        }
    }

    private static Transform? FindChild(Transform t, string name)
    {
        foreach (Transform child in t.Children)
            if (child.SceneObject.Name == name)
                return child;
        return null;
    }

    protected internal override void OnEnable()
    {
        _ = Body;
        _rig ??= GetComponent<Figure>();
        _shapeStale = true;
        RenderSystem.Of(SceneObject.World).Add(this);
    }

    protected internal override void OnDisable()
    {
        Show(culled: false, FigureDetail.Full);
        SceneObject.World.FindSystem<RenderSystem>()?.Remove(this);
    }
}
