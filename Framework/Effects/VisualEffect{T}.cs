using Engine.Core;
using Framework.BoundEvents;
using Framework.Spawn;

namespace Framework.Effects;

/// <summary>
/// A pooled effect instance driving a rendering component T: <see cref="Play"/> starts it, and the first frame tick
/// in which it is no longer playing hands it back to its pool.
/// </summary>
public abstract class VisualEffect<T> : SpawnableObject, IVisualEffect where T : class
{
    private bool _isActive;
    [Authored] private T? _effect = null;
    [Authored] private BoundVoidEvent _onPlay = new();

    public T? Effect => _effect;

    public bool IsActive => _isActive;

    public virtual void Play()
    {
        _isActive = true;
        _onPlay.Invoke();
    }

    public abstract bool IsPlaying();

    protected override void OnTick()
    {
        if (_isActive && !IsPlaying())
        {
            _isActive = false;
            Deactivate();
        }
    }
}
