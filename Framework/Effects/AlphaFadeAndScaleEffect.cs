using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;

namespace Framework.Effects;

/// <summary>Fades a renderer's own material out while scaling it; colour and scale are put back when the instance returns to its pool.</summary>
public sealed class AlphaFadeAndScaleEffect : VisualEffect<Renderer>
{
    private Sequence? _sequence;
    private Color _defaultColor;
    private Vector3 _defaultScale;
    [Authored] private float _scale = 2f;
    [Authored] private float _duration = 0.5f;
    [Authored] private Ease _ease = Ease.OutQuad;

    public void SetMaterial(Material material)
    {
        if (Effect is not null)
            Effect.Material = material;
    }

    public override void Play()
    {
        base.Play();
        if (Effect is null)
            return;
        Material material = Effect.Material;
        _defaultColor = material.Color;
        _defaultScale = Effect.Transform.LocalScale;
        _sequence = Tween.Sequence()
            .Append(material.FadeTo(0f, _duration))
            .Join(Effect.Transform.ScaleTo(new Vector3(_scale), _duration))
            .SetEase(_ease);
    }

    // A sequence counts from its creation, before the tween system first advances it.
    public override bool IsPlaying() => _sequence is { IsActive: true, IsComplete: false };

    public override void Deactivate()
    {
        base.Deactivate();
        if (Effect is not null)
        {
            Effect.Material.Color = _defaultColor;
            Effect.Transform.LocalScale = _defaultScale;
        }
        _sequence?.Kill();
    }
}
