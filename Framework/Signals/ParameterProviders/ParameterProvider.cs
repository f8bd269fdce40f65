using Engine.Core;

namespace Framework.Signals.ParameterProviders;

/// <summary>A component that computes the value a typed broadcaster sends.</summary>
public abstract class ParameterProvider<T> : Behaviour
{
    public abstract T GetValue();
}
