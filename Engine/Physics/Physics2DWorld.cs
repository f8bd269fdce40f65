/*
 * Keeps a list of 2D colliders and, each physics step, works out which pairs have begun or ceased
 * to overlap. Add and Remove maintain the list, and PhysicsStep scans it, stamps overlapping pairs
 * with the step number and queues the changes. Deliver then calls the hooks on both sides, after
 * the scan, so a hook that adds or removes colliders does not disturb the loops.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// Trigger overlaps of 2D colliders, found after each physics step by testing every pair (UI-side colliders
/// are few) and compared with the previous step's to send enter and exit hooks.
/// </summary>
public sealed class Physics2DWorld : WorldSystem
{
    private readonly List<Collider2D> _colliders = new();
    /// <summary>
    /// Pairs overlapping as of the last scan; Seen is the step that last confirmed the overlap.
    /// </summary>
    private readonly Dictionary<ulong, (Collider2D A, Collider2D B, int Seen)> _pairs = new();
    private readonly List<(Collider2D A, Collider2D B, bool Enter)> _events = new();
    private readonly List<Behaviour> _receivers = new();
    private int _step;

    /// <summary>Runs after the 3D world's step.</summary>
    public override int Order => 1;

    public int ColliderCount => _colliders.Count;

    internal void Add(Collider2D c)
    {
        if (c.System is not null)
            return;
        c.System = this;
        c.Index = _colliders.Count;
        _colliders.Add(c);
    }

    /// <summary>
    /// Leaves the collider's pairs in place: the next step no longer confirms them, so their exits
    /// are queued then.
    /// </summary>
    internal void Remove(Collider2D c)
    {
        if (c.System != this)
            return;
        int last = _colliders.Count - 1;
        if (c.Index != last)
        {
            // The last collider fills the gap, so removal shifts nothing but changes the list
            // order; its Index must follow.
            _colliders[c.Index] = _colliders[last];
            _colliders[c.Index].Index = c.Index;
        }
        _colliders.RemoveAt(last);
        c.Index = -1;
        c.System = null;
    }

    public override void PhysicsStep(float step)
    {
        _step++;
        _events.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider2D a = _colliders[i];
            a.GetWorldShape(out Vector2 ca, out Vector2 ha, out float ra);
            for (int j = i + 1; j < _colliders.Count; j++)
            {
                Collider2D b = _colliders[j];
                if (!a.IsTrigger && !b.IsTrigger)
                    continue;
                b.GetWorldShape(out Vector2 cb, out Vector2 hb, out float rb);
                if (!Overlap(ca, ha, ra, cb, hb, rb))
                    continue;
                // The smaller id goes in the high half, so ids 7 and 3 give one key in either
                // order, (3 << 32) | 7.
                ulong key = a.Id < b.Id ? ((ulong)(uint)a.Id << 32) | (uint)b.Id : ((ulong)(uint)b.Id << 32) | (uint)a.Id;
                if (!_pairs.ContainsKey(key))
                    _events.Add((a, b, true));
                _pairs[key] = (a, b, _step);
            }
        }
        foreach (KeyValuePair<ulong, (Collider2D A, Collider2D B, int Seen)> entry in _pairs)
            if (entry.Value.Seen != _step)
            {
                // Dictionary allows Remove during enumeration; adding a new key here would throw.
                _pairs.Remove(entry.Key);
                _events.Add((entry.Value.A, entry.Value.B, false));
            }
        for (int i = 0; i < _events.Count; i++)
        {
            (Collider2D a, Collider2D b, bool enter) = _events[i];
            Deliver(a, b, enter);
            Deliver(b, a, enter);
        }
        _events.Clear();
    }

    private void Deliver(Collider2D self, Collider2D other, bool enter)
    {
        // Checked at delivery, so a hook called earlier in this step can silence later ones.
        if (self.IsDestroyed || !self.SceneObject.ActiveInHierarchy)
            return;
        _receivers.Clear();
        if ((ContactHooks.Collect(self.SceneObject, _receivers) & ContactHooks.Trigger2D) == 0)
            return;
        foreach (Behaviour r in _receivers)
        {
            if (r.IsDestroyed)
                continue;
            try
            {
                if (enter) r.OnTriggerEnter2D(other);
                else r.OnTriggerExit2D(other);
            }
            catch (Exception e)
            {
                // Caught per receiver, so one failing hook does not keep the others from being
                // called.
                Log.Exception(e);
            }
        }
    }

    /// <summary>
    /// A negative radius marks a box with half extents; otherwise the shape is a circle. Touching
    /// edges count as overlap.
    /// </summary>
    internal static bool Overlap(Vector2 ca, Vector2 ha, float ra, Vector2 cb, Vector2 hb, float rb)
    {
        if (ra >= 0 && rb >= 0)
            return Vector2.DistanceSquared(ca, cb) <= (ra + rb) * (ra + rb);
        if (ra < 0 && rb < 0)
            return MathF.Abs(ca.X - cb.X) <= ha.X + hb.X && MathF.Abs(ca.Y - cb.Y) <= ha.Y + hb.Y;
        // A box and a circle: the box's point nearest the circle's centre.
        (Vector2 bc, Vector2 bh, Vector2 cc, float r) = ra < 0 ? (ca, ha, cb, rb) : (cb, hb, ca, ra);
        // Box centre (0,0), half extents (1,1), circle centre (2,0): nearest is (1,0), so radius 1
        // just overlaps.
        Vector2 nearest = Vector2.Clamp(cc, bc - bh, bc + bh);
        return Vector2.DistanceSquared(nearest, cc) <= r * r;
    }
}
