namespace Framework.Signals.ParameterProviders;

/// <summary>A parameter provider of float values.</summary>
public abstract class FloatParameterProvider : ParameterProvider<float>
{
}
