using Engine.Core;

namespace Engine.Tests.Core.Beta;

/// <summary>Shares its short name with <see cref="Alpha.Twin"/>.</summary>
public sealed class Twin : Component
{
}
