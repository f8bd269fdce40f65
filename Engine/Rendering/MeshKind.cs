namespace Engine.Rendering;

/// <summary>The procedural shapes a mesh renderer can draw.</summary>
public enum MeshKind
{
    Box = 0,
    Sphere = 1,
    Capsule = 2,
    Cylinder = 3,
    Plane = 4,
    RoundedBox = 5,
    /// <summary>A flat circle on the XZ plane, facing up (blob shadows, markers).</summary>
    Disc = 6,
    /// <summary>A rectangle on the XY plane, facing -z.</summary>
    Quad = 7,
}
