using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>Keeps pairs without a dynamic side and ignored layer pairs out of Jitter2's phases; turns trigger contacts into overlaps.</summary>
internal sealed class PhysicsFilters : IBroadPhaseFilter, INarrowPhaseFilter
{
    private readonly ContactTracker _contacts;

    public PhysicsFilters(ContactTracker contacts) => _contacts = contacts;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb)
            return false;
        if (sa.RigidBody?.Tag is not BodyLink la || sb.RigidBody?.Tag is not BodyLink lb || la == lb)
            return false;
        if (la.Owner is null && lb.Owner is null)
            return false;
        // Most pairs are two solid colliders, one to a body: decided from the links alone.
        if (la.SoleLayer >= 0 && lb.SoleLayer >= 0 && !la.HasTrigger && !lb.HasTrigger)
            return (la.Dynamic || lb.Dynamic) && LayerCollisions.CollideLoaded(la.SoleLayer, lb.SoleLayer);
        Collider? ca = la.ColliderOf(sa), cb = lb.ColliderOf(sb);
        if (ca is null || cb is null || !LayerCollisions.CollideLoaded(ca.SceneObject.Layer, cb.SceneObject.Layer))
            return false;
        bool dynamic = la.Dynamic || lb.Dynamic;
        if (ca.IsTrigger || cb.IsTrigger)
        {
            if (dynamic)
                return true; // reaches the narrow phase only to be reported as an overlap
            _contacts.AddTriggerCandidate(sa, sb, ca, cb);
            return false;
        }
        return dynamic;
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA.RigidBody?.Tag is not BodyLink la || shapeB.RigidBody?.Tag is not BodyLink lb)
            return true;
        if (!la.HasTrigger && !lb.HasTrigger)
            return true;
        Collider? ca = la.ColliderOf(shapeA), cb = lb.ColliderOf(shapeB);
        if (ca is null || cb is null || !(ca.IsTrigger || cb.IsTrigger))
            return true;
        if (penetration >= 0f)
            _contacts.AddTriggerHit(ca, cb);
        return false;
    }
}
