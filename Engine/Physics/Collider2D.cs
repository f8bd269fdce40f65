using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// A flat shape for trigger overlaps on the x-y plane (UI-side contacts). Two enabled 2D colliders that overlap,
/// at least one of them a trigger, send <c>OnTriggerEnter2D</c> and later <c>OnTriggerExit2D</c> to the
/// behaviours of both objects; they never push each other.
/// </summary>
public abstract class Collider2D : Behaviour
{
    private static int _nextId;

    [Authored] private bool _isTrigger;
    [Authored] private Vector2 _offset;

    internal readonly int Id = Interlocked.Increment(ref _nextId);
    internal Physics2DWorld? System;
    internal int Index = -1;

    public bool IsTrigger
    {
        get => _isTrigger;
        set => _isTrigger = value;
    }

    /// <summary>Centre of the shape in the object's local x-y plane.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set => _offset = value;
    }

    protected internal sealed override void OnEnable() => SceneObject.World.GetSystem<Physics2DWorld>().Add(this);

    protected internal sealed override void OnDisable() => System?.Remove(this);

    /// <summary>The shape's world-space bounds on the x-y plane.</summary>
    internal abstract void GetWorldShape(out Vector2 center, out Vector2 halfExtents, out float radius);

    internal Vector2 WorldCenter()
    {
        Vector3 p = Transform.TransformPoint(new Vector3(_offset, 0f));
        return new Vector2(p.X, p.Y);
    }
}
