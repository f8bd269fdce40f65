using Engine.Animation;
using Engine.Core;

namespace Framework.Tools.Misc;

/// <summary>Plays the default clip of the clip player beside it in real time, so it runs while the game's time scale is 0.</summary>
public sealed class AnimationUscaledTimePlayer : Behaviour
{
    private float _time;
    private ClipPlayer? _animation;
    private ClipState? _state;

    /// <summary>Starts the clip again from its beginning whenever the object is enabled.</summary>
    public bool RestartOnEnable = true;

    protected override void OnInit()
    {
        _animation = GetComponent<ClipPlayer>();
        if (_animation is null)
        {
            Log.Error($"AnimationUscaledTimePlayer on '{SceneObject.Name}' needs a ClipPlayer beside it");
            return;
        }
        _state = _animation.Clip is { } clip ? _animation[clip.Name] : null;
        if (_state is null)
            Log.Error($"AnimationUscaledTimePlayer on '{SceneObject.Name}': its clip player has no default clip");
    }

    protected override void OnEnable()
    {
        if (RestartOnEnable)
            _time = 0f;
    }

    protected override void OnLateTick()
    {
        if (_state is null || !EngineObject.Exists(_animation))
            return;
        _time += Time.UnscaledDeltaTime;
        _state.Time = _time;
        _animation!.Sample();
    }
}
