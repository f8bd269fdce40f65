using Engine.Core;
using Engine.Rendering;

namespace Source.Effects;

/// <summary>Gives every listed particle system one shared material, to recolour an effect from a bound event.</summary>
public sealed class EffectMaterialSetter : Behaviour
{
    [Authored] private List<ParticleSystem> _renderers = new();

    public void Set(Material material)
    {
        foreach (ParticleSystem renderer in _renderers)
            if (EngineObject.Exists(renderer))
                renderer.SharedMaterial = material;
    }
}
