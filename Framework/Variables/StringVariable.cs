namespace Framework.Variables;

/// <summary>A shared string value asset.</summary>
public sealed class StringVariable : Variable<string>
{
}
