namespace Engine.Core;

/// <summary>Marks an asset class whose loaded instances are shared by everything that refers to them (materials, fonts, clips).</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class SharedAssetAttribute : Attribute
{
}
