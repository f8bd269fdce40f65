using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace _Game.Scripts.Source.Elements;

/// <summary>
/// Swings its scene object back and forth about the place it was put, along <c>_travel</c> each way, once every
/// <c>_period</c> seconds of game time. A kinematic body on the object is moved through the physics step, so what it
/// hits is pushed and its contacts are reported; without one the transform is moved.
/// </summary>
public sealed class Shuttle : Behaviour
{
    private const float Tau = MathF.PI * 2f;

    private Vector3 _origin;
    private float _startTime;
    private RigidBody? _body;
    [Authored] private Vector3 _travel = new(2f, 0f, 0f);
    [Authored] private float _period = 3f;
    [Authored] private float _phase;

    /// <summary>The farthest offset from the resting place, reached on each side once a period.</summary>
    public Vector3 Travel => _travel;

    /// <summary>Seconds of game time for one swing there and back; none or less stands still.</summary>
    public float Period => _period;

    protected override void OnInit()
    {
        _origin = Transform.Position;
        _startTime = Time.TimeSinceStart;
        _body = GetComponent<RigidBody>();
    }

    /// <summary>Where the object is at game time <paramref name="time"/> (as <see cref="Time.TimeSinceStart"/> counts it).</summary>
    public Vector3 PositionAt(float time)
    {
        if (_period <= 0f)
            return _origin;
        return _origin + _travel * MathF.Sin(Tau * ((time - _startTime) / _period + _phase));
    }

    protected override void OnPhysicsTick()
    {
        // Inside a step the time is the step's end, where the body is to be when the step is done.
        Vector3 next = PositionAt(Time.TimeSinceStart);
        if (_body is not null && _body.IsKinematic)
            _body.MovePosition(next);
        else
            Transform.Position = next;
    }
}
