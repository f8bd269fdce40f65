using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Base of the drawn components. <see cref="SharedMaterial"/> is the material shared with every renderer that
/// names it; reading <see cref="Material"/> gives this renderer its own copy first, so a colour change made
/// through it shows on this renderer only.
/// </summary>
public abstract class Renderer : Behaviour
{
    [Authored] private Material? _material;
    private bool _ownsMaterial;

    public Material? SharedMaterial
    {
        get => _material;
        set
        {
            if (ReferenceEquals(_material, value))
                return;
            _material = value;
            _ownsMaterial = false;
            MaterialChanged();
        }
    }

    /// <summary>This renderer's own material, copied from the shared one on first use.</summary>
    public Material Material
    {
        get
        {
            if (!_ownsMaterial)
            {
                _material = _material?.Clone() ?? new Material("Default", Color.White);
                _ownsMaterial = true;
                MaterialChanged();
            }
            return _material!;
        }
        set
        {
            _material = value;
            _ownsMaterial = true;
            MaterialChanged();
        }
    }

    /// <summary>The material as drawn: the shared or own one, white when none is set.</summary>
    public Material DrawnMaterial => _material ?? RenderSystem.DefaultMaterial;

    public bool IsVisible => IsActiveAndEnabled;

    /// <summary>
    /// The world placement to draw a flat renderer with for a viewer at <paramref name="eye"/>: its readable side
    /// faces -forward, so seen from +forward it is turned round about its own y axis.
    /// </summary>
    internal Matrix4x4 FacingMatrix(Vector3 eye)
    {
        Transform t = Transform;
        Matrix4x4 m = t.LocalToWorldMatrix;
        return Vector3.Dot(eye - t.Position, t.Forward) > 0f ? Matrix4x4.CreateRotationY(MathF.PI) * m : m;
    }

    /// <summary>Called when the drawn material is replaced.</summary>
    protected virtual void MaterialChanged() { }

    protected internal override void OnEnable() => RenderSystem.Of(SceneObject.World).Add(this);

    protected internal override void OnDisable() => SceneObject.World.FindSystem<RenderSystem>()?.Remove(this);
}
