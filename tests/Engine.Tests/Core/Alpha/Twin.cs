using Engine.Core;

namespace Engine.Tests.Core.Alpha;

/// <summary>Shares its short name with <see cref="Beta.Twin"/>.</summary>
public sealed class Twin : Component
{
}
