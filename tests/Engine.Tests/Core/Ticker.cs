using Engine.Core;

namespace Engine.Tests.Core;

/// <summary>Counts its ticks without allocating, for the frame-loop allocation test.</summary>
public sealed class Ticker : Behaviour
{
    public int Ticks;

    protected internal override void OnTick() => Ticks++;
    protected internal override void OnPhysicsTick() => Ticks++;
    protected internal override void OnLateTick() => Ticks++;
}
