namespace Engine.Physics;

/// <summary>What a <see cref="ProximityShape"/> is; <see cref="None"/> leaves the query to Jitter2.</summary>
internal enum ProximityKind : byte
{
    None,
    Sphere,
    Capsule,
    Box,
}
