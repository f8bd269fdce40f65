namespace Engine.Core;

/// <summary>
/// A set of layers, one bit per layer number, for ray casts and filters. Authored as a list of layer names
/// (<c>["Ground", "Obstacle"]</c>) or as the bit mask itself.
/// </summary>
public readonly record struct LayerMask(int Value)
{
    public static LayerMask None => new(0);

    public static LayerMask Everything => new(-1);

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static LayerMask FromNames(params string[] names) => new(Layers.GetMask(names));

    public bool Contains(int layer) => layer is >= 0 and < 32 && (Value & (1 << layer)) != 0;

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);
}
