using Engine.Core;

namespace Engine.Tests.Core;

/// <summary>A record with a layer mask field, read by the layer mask tests.</summary>
public sealed class Masks
{
    public LayerMask Mask = LayerMask.Everything;
}
