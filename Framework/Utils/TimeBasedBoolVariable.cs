using Engine.Core;

namespace Framework.Utils;

/// <summary>A flag that falls back to false once <c>timeout</c> seconds of game time have passed since it was last set.</summary>
public sealed class TimeBasedBoolVariable
{
    private readonly float _timeout;
    private bool _value;
    private float _time;

    public TimeBasedBoolVariable(float timeout, bool value)
    {
        _value = value;
        _time = Time.TimeSinceStart;
        _timeout = timeout;
    }

    /// <summary>Result of the last expiry evaluation.</summary>
    public bool IsExpired { get; private set; }

    /// <summary>Writing restarts the timeout but leaves <see cref="IsExpired"/> until the next <see cref="Update"/>.</summary>
    public bool Value
    {
        get => _value;
        set
        {
            _value = value;
            _time = Time.TimeSinceStart;
        }
    }

    public void Set(bool value)
    {
        Value = value;
        Update();
    }

    public void Update()
    {
        if (!_value)
        {
            IsExpired = true;
            return;
        }
        if (Time.TimeSinceStart - _time >= _timeout)
        {
            _value = false;
            IsExpired = true;
        }
        else
        {
            IsExpired = false;
        }
    }
}
