namespace Framework.Variables;

/// <summary>A shared float value asset.</summary>
public sealed class FloatVariable : Variable<float>
{
}
