using System.Numerics;
using Engine.Core;

namespace Source.Tools;

/// <summary>Keeps the object facing one world direction, upright, however its parent turns.</summary>
public sealed class PersistentRotation : Behaviour
{
    [Authored] private Vector3 _lookRotation = Vector3.UnitZ;

    protected override void OnTick() => Transform.Rotation = Rotation.LookRotation(_lookRotation, Vector3.UnitY);
}
