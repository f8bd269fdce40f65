using Engine.Core;
using Engine.Rendering;

namespace Framework.Effects;

/// <summary>A particle burst; it ends when the system and its child systems have no particles left.</summary>
public sealed class ParticlesEffect : VisualEffect<ParticleSystem>
{
    private ParticleSystem[]? _systems;

    public override void Play()
    {
        base.Play();
        Effect?.Play(withChildren: true);
    }

    // The systems are gathered once: watching runs every frame and must not allocate.
    public override bool IsPlaying()
    {
        if (!EngineObject.Exists(Effect))
            return false;
        _systems ??= Effect!.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        foreach (ParticleSystem system in _systems)
            if (EngineObject.Exists(system) && system.IsPlaying)
                return true;
        return false;
    }
}
