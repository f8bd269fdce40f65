namespace Framework.Signals.ParameterProviders;

/// <summary>A parameter provider of Vector3 values.</summary>
public abstract class Vector3ParameterProvider : ParameterProvider<System.Numerics.Vector3>
{
}
