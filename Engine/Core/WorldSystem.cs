namespace Engine.Core;

/// <summary>
/// An engine service that joins the frame loop (physics, tweens, drawing, UI events). One per type and world;
/// systems run in ascending <see cref="Order"/> within each pass.
/// </summary>
public abstract class WorldSystem
{
    public World World { get; internal set; } = null!;

    public virtual int Order => 0;

    /// <summary>After input is read, before the start pass.</summary>
    public virtual void BeginFrame() { }

    /// <summary>In each fixed step, after the physics ticks (physics-timed tweens).</summary>
    public virtual void AfterPhysicsTicks(float step) { }

    /// <summary>In each fixed step: the world step and its contact callbacks.</summary>
    public virtual void PhysicsStep(float step) { }

    /// <summary>After the frame ticks and the routines (frame-timed tweens).</summary>
    public virtual void AfterRoutines() { }

    /// <summary>After the late ticks.</summary>
    public virtual void Draw() { }

    /// <summary>After the end-of-frame routines and before destruction.</summary>
    public virtual void EndFrame() { }

    public virtual void ApplicationPause(bool paused) { }

    /// <summary>The world is shutting down.</summary>
    public virtual void Shutdown() { }
}
