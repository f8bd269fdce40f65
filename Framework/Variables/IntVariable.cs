namespace Framework.Variables;

/// <summary>A shared int value asset.</summary>
public sealed class IntVariable : Variable<int>
{
}
