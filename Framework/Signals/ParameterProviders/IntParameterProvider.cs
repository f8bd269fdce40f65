namespace Framework.Signals.ParameterProviders;

/// <summary>A parameter provider of int values.</summary>
public abstract class IntParameterProvider : ParameterProvider<int>
{
}
