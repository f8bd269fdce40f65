using Engine.Core;
using Engine.Rendering;

namespace Framework.Effects;

/// <summary>A particle burst; it ends when the system and its child systems have no particles left.</summary>
public sealed class ParticlesEffect : VisualEffect<ParticleSystem>
{
    public override void Play()
    {
        base.Play();
        Effect?.Play(withChildren: true);
    }

    public override bool IsPlaying() => EngineObject.Exists(Effect) && Effect!.IsAlive(withChildren: true);
}
