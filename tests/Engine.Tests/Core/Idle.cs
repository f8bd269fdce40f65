using Engine.Core;

namespace Engine.Tests.Core;

/// <summary>A behaviour without ticks: a host for routines.</summary>
public sealed class Idle : Behaviour
{
}
