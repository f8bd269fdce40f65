namespace Framework.Signals.ParameterProviders;

/// <summary>A parameter provider of bool values.</summary>
public abstract class BoolParameterProvider : ParameterProvider<bool>
{
}
