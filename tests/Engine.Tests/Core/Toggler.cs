using Engine.Core;

namespace Engine.Tests.Core;

/// <summary>Switches another behaviour off and on again from its frame tick, as a pool that lends a returned object straight out does.</summary>
public sealed class Toggler : Behaviour
{
    public Behaviour? Target;

    protected internal override void OnTick()
    {
        if (Target is null)
            return;
        Target.Enabled = false;
        Target.Enabled = true;
    }
}
