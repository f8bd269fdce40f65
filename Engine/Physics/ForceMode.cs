namespace Engine.Physics;

/// <summary>How <see cref="RigidBody.AddForce(System.Numerics.Vector3, ForceMode)"/> applies its vector.</summary>
public enum ForceMode
{
    /// <summary>A force (mass × length / s²) acting over the next step.</summary>
    Force = 0,
    /// <summary>An acceleration acting over the next step, whatever the mass.</summary>
    Acceleration = 5,
    /// <summary>An instantaneous change of momentum.</summary>
    Impulse = 1,
    /// <summary>An instantaneous change of velocity, whatever the mass.</summary>
    VelocityChange = 2,
}
