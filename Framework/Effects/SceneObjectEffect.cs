/*
 * Shows the object on Play and starts a timer whose callback hides it again and clears the playing
 * flag.
 */
using Engine.Core;
using Framework.Extensions;

namespace Framework.Effects;

/// <summary>Shows a scene object for <see cref="Time"/> seconds of game time.</summary>
public sealed class SceneObjectEffect : VisualEffect<SceneObject>
{
    private bool _playing;
    public float Time = 1f;

    public override void Play()
    {
        base.Play();
        _playing = true;
        Effect?.SetActive(true);
        this.WaitForSeconds(Time, OnTimeElapsed);
    }

    public override bool IsPlaying() => _playing;

    private void OnTimeElapsed()
    {
        // Makes IsPlaying false, so the base class's next tick deactivates the instance.
        _playing = false;
        Effect?.SetActive(false);
    }
}
