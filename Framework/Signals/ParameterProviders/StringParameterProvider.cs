namespace Framework.Signals.ParameterProviders;

/// <summary>A parameter provider of string values.</summary>
public abstract class StringParameterProvider : ParameterProvider<string>
{
}
