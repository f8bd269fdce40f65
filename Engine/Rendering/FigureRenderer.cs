using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// One handle on the coloured parts of a figure built from several mesh renderers: the parts below it that were
/// built with its material (torso, legs) follow <see cref="SharedMaterial"/>; the others (skin, crown) keep theirs.
/// </summary>
public sealed class FigureRenderer : Component
{
    [Authored] private Material? _material;
    private MeshRenderer[]? _parts;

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
}
