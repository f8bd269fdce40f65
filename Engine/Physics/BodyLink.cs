using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>What a Jitter2 body stands for: an engine body with its colliders, or one static collider.</summary>
internal sealed class BodyLink
{
    public readonly List<Collider> Colliders = new(1);

    /// <summary>The engine body, none for the own static body of a collider without one.</summary>
    public RigidBody? Owner;

    /// <summary>Simulated by the solver (not static, not kinematic).</summary>
    public bool Dynamic;

    public bool HasTrigger;

    /// <summary>
    /// The layer of its only collider, or -1 with several: the broad phase's filter reads it for every pair whose
    /// boxes touch, and the collider's scene object is one more object away in memory.
    /// </summary>
    public int SoleLayer = -1;

    public Collider? ColliderOf(RigidBodyShape shape)
    {
        List<Collider> list = Colliders;
        if (list.Count == 1)
            return list[0];
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i].Shape, shape))
                return list[i];
        return null;
    }

    /// <summary>Takes in what the filters read of the colliders, after one comes or goes.</summary>
    public void Refresh()
    {
        bool any = false;
        foreach (Collider c in Colliders)
            any |= c.IsTrigger;
        HasTrigger = any;
        RefreshLayer();
    }

    public void RefreshLayer() => SoleLayer = Colliders.Count == 1 ? Colliders[0].SceneObject.Layer : -1;
}
