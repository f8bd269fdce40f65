using Engine.Animation;
using Engine.Core;

namespace Framework.Effects;

/// <summary>A one-shot clip; it ends when the clip player stops.</summary>
public class AnimationEffect : VisualEffect<ClipPlayer>
{
    public override void Play()
    {
        base.Play();
        Effect?.Play();
    }

    public override bool IsPlaying() => EngineObject.Exists(Effect) && Effect!.IsPlaying();
}
