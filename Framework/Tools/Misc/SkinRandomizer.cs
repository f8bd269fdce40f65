using Engine.Core;
using Engine.Rendering;

namespace Framework.Tools.Misc;

/// <summary>Each time it is enabled, dresses every renderer under <c>_root</c> in one material picked at random from <c>_skins</c>.</summary>
public sealed class SkinRandomizer : Behaviour
{
    [Authored] private Transform? _root;
    [Authored] private List<Material> _skins = new();

    protected override void OnEnable() => Apply();

    public void Apply()
    {
        if (_skins.Count == 0 || !EngineObject.Exists(_root))
        {
            Log.Warning($"SkinRandomizer on '{SceneObject.Name}' needs a root and at least one skin");
            return;
        }
        Material skin = _skins[Engine.Core.Random.Range(0, _skins.Count)];
        // Shared, not copied: the dressed renderers still draw together, and a later colour change through one of them copies it first.
        foreach (Renderer renderer in _root!.SceneObject.GetComponentsInChildren<Renderer>(includeInactive: true))
            renderer.SharedMaterial = skin;
    }
}
