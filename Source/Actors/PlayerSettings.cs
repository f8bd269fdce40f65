using Engine.Core;
using Framework.Utils.Math;

namespace _Game.Scripts.Source.Actors;

/// <summary>Tuning of the player crowd; enemy crowds share its speed, acceleration and turning rate.</summary>
public sealed class PlayerSettings
{
    [AuthoredRange(0, 1000)] public int StartCount;
    /// <summary>Top forward speed, units per second.</summary>
    public float ZSpeed;
    /// <summary>Sideways gain per drag as a fraction of the screen width per frame.</summary>
    public float XSpeed;
    /// <summary>Fraction of the sideways velocity lost at every movement step.</summary>
    public float XDrag;
    public MinMaxValue XVelocity = new();
    /// <summary>Rate at which the forward speed rises and falls, units per second squared.</summary>
    public float Acceleration;
    /// <summary>Fraction of the way towards the heading turned per second.</summary>
    public float Sensitivity;
    /// <summary>Largest ground distance at which a character counts as grounded.</summary>
    public float GroundDistance;
}
