using System.Runtime.InteropServices;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// Calls the contact hooks of a step's events on the behaviours of both colliders, in the order found: each
/// receiver sees the other collider, and for a physical contact one reused <see cref="Collision"/> whose normals
/// point at the receiver. A hook that throws is logged and the others still run.
/// </summary>
internal sealed class ContactDispatcher
{
    private const int FetchAhead = 4;

    private readonly Collision _collision = new();
    private readonly List<Behaviour> _receivers = new();
    private List<ContactSample> _points = null!;
    private int _step;
    private bool _dispatching;

    /// <summary>Delivers <paramref name="events"/> and clears them; a hook stepping the world again delivers nothing more.</summary>
    public void Dispatch(List<ContactEvent> events, List<ContactSample> points, int step)
    {
        if (_dispatching)
            return;
        _dispatching = true;
        _points = points;
        _step = step;
        try
        {
            for (int i = 0; i < events.Count; i++)
            {
                // The colliders of an event a few on, and the receivers of one nearer, are fetched while this one is
                // delivered. Taken afresh each round: a hook may step the world, which refills the list.
                Span<ContactEvent> all = CollectionsMarshal.AsSpan(events);
                if (i + FetchAhead < all.Length)
                {
                    ref ContactEvent next = ref all[i + FetchAhead];
                    CacheHints.Fetch(next.A);
                    CacheHints.Fetch(next.B);
                }
                if (i + FetchAhead / 2 < all.Length)
                {
                    ref ContactEvent near = ref all[i + FetchAhead / 2];
                    if (near.A.CachedReceiver is { } ra)
                        CacheHints.Fetch(ra);
                    if (near.B.CachedReceiver is { } rb)
                        CacheHints.Fetch(rb);
                }
                ContactEvent e = all[i];
                Deliver(e, e.A, e.B, firstSide: true);
                Deliver(e, e.B, e.A, firstSide: false);
            }
        }
        finally
        {
            _dispatching = false;
            events.Clear();
        }
    }

    private void Deliver(in ContactEvent e, Collider self, Collider other, bool firstSide)
    {
        if (!self.Listens(e.Trigger ? ContactHooks.Trigger : ContactHooks.Collision, _step))
            return;
        if (!e.Trigger)
            _collision.Reset(self, other, firstSide ? e.VelocityB - e.VelocityA : e.VelocityA - e.VelocityB,
                e.PointCount > 0 ? _points : null, e.PointStart, e.PointCount, flip: !firstSide);
        List<Behaviour> receivers = self.Listeners;
        if (receivers.Count == 1)
        {
            Call(e, receivers[0], other);
            return;
        }
        // Hooks may add or remove components, which rebuilds the receiver list: walk a copy.
        _receivers.Clear();
        _receivers.AddRange(receivers);
        for (int r = 0; r < _receivers.Count; r++)
            Call(e, _receivers[r], other);
    }

    private void Call(in ContactEvent e, Behaviour b, Collider other)
    {
        if (b.IsDestroyed || !b.SceneObject.ActiveInHierarchy)
            return;
        try
        {
            if (e.Trigger)
            {
                if (e.Kind == ContactEvent.Enter) b.OnTriggerEnter(other);
                else if (e.Kind == ContactEvent.Stay) b.OnTriggerStay(other);
                else b.OnTriggerExit(other);
            }
            else
            {
                if (e.Kind == ContactEvent.Enter) b.OnCollisionEnter(_collision);
                else if (e.Kind == ContactEvent.Stay)
                {
                    if ((b.StayHookLayers & 1 << other.SceneObject.Layer) != 0)
                        b.OnCollisionStay(_collision);
                }
                else b.OnCollisionExit(_collision);
            }
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }
}
