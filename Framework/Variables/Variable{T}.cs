using Engine.Core;
using Framework.Extensions;

namespace Framework.Variables;

/// <summary>A shared value asset; every assignment raises <see cref="ValueChanged"/>, also when the value is unchanged.</summary>
public abstract class Variable<T>
{
    [Authored] private T _value = default!;

    public event Action<T>? ValueChanged;

    public T Value
    {
        get => _value;
        set
        {
            _value = value;
            ValueChanged.SafeInvoke(value);
        }
    }
}
