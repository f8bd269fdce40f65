using System.Collections;
using Engine.Physics;

namespace Engine.Core;

/// <summary>
/// A component with hooks, called by the engine on the main thread:
/// <list type="bullet">
/// <item><see cref="OnInit"/> runs once, when the scene object is first active in the hierarchy (at creation if it
/// is created active, otherwise when it first becomes active), parents before children and after every authored
/// field of a clone is set; then <see cref="OnEnable"/> (only while <see cref="Enabled"/>).</item>
/// <item><see cref="OnStart"/> runs once, before the first frame tick, in the first start pass after the behaviour
/// was enabled: the next frame's when enabled during a frame, the coming frame's when enabled between frames or
/// by a scene load finishing at that frame's start.</item>
/// <item>Every frame, in this order: the log lines of the last frame to their listeners, input, start pass, physics steps (a fixed step accumulated from scaled
/// time, capped per frame; in each: <see cref="OnPhysicsTick"/>, physics-timed tweens, the world step, contact
/// and trigger hooks), <see cref="OnTick"/>, deferred routines, frame-timed tweens and animation (animators and
/// clip players step and pose their figures), <see cref="OnLateTick"/>,
/// drawing, end-of-frame routines, then destruction of what was destroyed during the frame.</item>
/// <item><see cref="OnDisable"/> when the behaviour or its scene object stops being active; <see cref="OnDestroy"/>
/// when destroyed. Deactivating or destroying the scene object stops the behaviour's deferred routines.</item>
/// <item><see cref="OnApplicationPause"/> when the window loses or regains focus, and before the program quits.</item>
/// </list>
/// Ticks run only for behaviours that override them, and only while enabled and active in the hierarchy. The frame
/// and physics ticks of a behaviour whose owner holds them (<see cref="TicksHeldByOwner"/>) are the owner's to run,
/// inside its own tick of the same kind: a crowd runs its members', on the worker threads where a tick touches
/// only its member.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool Started;
    internal bool StartQueued;
    internal bool IsOn; // enable hook ran, disable hook not yet
    internal HookInts HookSlots; // each hook list's index of this behaviour plus one, 0 while not listed
    internal HookInts HookPasses; // the last walk of each hook list that called this behaviour, kept while not listed
    internal List<Routine>? Routines;

    /// <summary>Whether the behaviour is switched on; it only runs while also active in the hierarchy.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (IsDestroyed || !Initialized || !SceneObject.ActiveInHierarchy)
                return;
            if (value)
                SceneObject.World.EnableBehaviour(this);
            else
                SceneObject.World.DisableBehaviour(this);
        }
    }

    public override bool IsEnabledSelf => _enabled;

    private bool _ticksHeld;

    /// <summary>
    /// While set, the world calls neither <see cref="OnTick"/> nor <see cref="OnPhysicsTick"/>: an owner runs them
    /// itself (a crowd its members', in slices on the worker threads). The late tick and every other hook still come.
    /// </summary>
    public bool TicksHeldByOwner
    {
        get => _ticksHeld;
        set
        {
            if (_ticksHeld == value)
                return;
            _ticksHeld = value;
            if (!IsDestroyed && Initialized)
                SceneObject.World.TicksHeldChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    protected internal virtual void OnInit() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnTick() { }
    protected internal virtual void OnPhysicsTick() { }
    protected internal virtual void OnLateTick() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }

    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }

    /// <summary>
    /// The layers (a mask) of the colliders whose lasting contacts <see cref="OnCollisionStay"/> is told of; all by
    /// default. A behaviour that cares about a few, such as the ground it stands on, spares each step a call for every
    /// neighbour it rests against. Asked when its collider gathers its listeners (after a component came or went),
    /// not every step.
    /// </summary>
    protected internal virtual int CollisionStayLayers => ~0;

    internal int StayHookLayers; // as last gathered; none when the stay hook is not overridden
    protected internal virtual void OnCollisionExit(Collision collision) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    protected internal virtual void OnTriggerExit2D(Collider2D other) { }

    /// <summary>
    /// Starts a deferred routine on this behaviour; its first step runs inside this call. Returns none (with an
    /// error logged) when the behaviour is not active, since such a routine would never be resumed.
    /// </summary>
    public Routine? StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (IsDestroyed || !SceneObject.ActiveInHierarchy)
        {
            Log.Error($"Routine couldn't be started because the scene object '{SceneObject.Name}' is inactive");
            return null;
        }
        return SceneObject.World.Routines.Start(this, routine);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this)
            routine.Stop();
    }

    public void StopAllRoutines()
    {
        List<Routine>? routines = Routines;
        if (routines is null)
            return;
        // Backwards and without a copy: each stop takes its routine off this list, and runs no other code.
        for (int i = routines.Count - 1; i >= 0; i--)
            if (i < routines.Count)
                routines[i].Stop();
        routines.Clear();
    }
}
