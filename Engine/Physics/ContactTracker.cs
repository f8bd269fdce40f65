using System.Numerics;
using Engine.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static Engine.Physics.JitterMath;
using JWorld = Jitter2.World;

namespace Engine.Physics;

/// <summary>
/// Which pairs of colliders touch after each step, compared with the step before: turns Jitter2's contacts, the
/// trigger overlaps and the near misses with static colliders into the enter, stay and exit calls of the step
/// (<see cref="Events"/>, with their points in <see cref="Points"/>). Only pairs with a listener are tracked, and
/// pairs whose bodies sleep are left alone until one of their colliders wakes or leaves.
/// </summary>
internal sealed class ContactTracker
{
    private const byte Enter = ContactEvent.Enter, Stay = ContactEvent.Stay, Exit = ContactEvent.Exit;
    private const int FetchAhead = 6;

    private readonly PhysicsWorld _owner;
    private readonly JWorld _world;
    private readonly ShapeMap _byShapeId;
    private readonly List<Collider> _statics;
    private readonly List<RigidBody> _bodies;
    private readonly ContactPairs _collisions = new(trigger: false);
    private readonly ContactPairs _triggers = new(trigger: true);
    private readonly List<(Collider A, Collider B)> _triggerHits = new();
    private readonly List<(RigidBodyShape A, RigidBodyShape B, Collider CA, Collider CB)> _triggerCandidates = new();
    private readonly object _triggerLock = new();
    private readonly List<RigidBody> _nearStatics = new();
    private ContactHint[] _hints = new ContactHint[64];
    private int _step;
    private int _collisionsSeen, _triggersSeen;
    private bool _collisionsHeard, _staticsListen;

    public ContactTracker(PhysicsWorld owner, JWorld world, ShapeMap byShapeId, List<Collider> statics, List<RigidBody> bodies)
    {
        _owner = owner;
        _world = world;
        _byShapeId = byShapeId;
        _statics = statics;
        _bodies = bodies;
    }

    /// <summary>The hook calls of the last step, in order.</summary>
    public List<ContactEvent> Events { get; } = new();

    /// <summary>The contact points the events of the last step refer to.</summary>
    public List<ContactSample> Points { get; } = new();

    /// <summary>Pairs touching after the last step (physical contacts and trigger overlaps).</summary>
    public int TouchingPairCount => _collisions.Count + _triggers.Count;

    /// <summary>Bumped when a solid static collider comes, goes or moves: the bodies' clearances are then stale.</summary>
    public int StaticsVersion { get; private set; }

    public void StaticsChanged() => StaticsVersion++;

    /// <summary>Before Jitter2 steps: the trigger findings of the last step are dropped.</summary>
    public void BeginStep(int step)
    {
        _step = step;
        lock (_triggerLock)
        {
            _triggerHits.Clear();
            _triggerCandidates.Clear();
        }
    }

    /// <summary>A trigger pair Jitter2 will not test itself (no dynamic side), from its broad phase.</summary>
    public void AddTriggerCandidate(RigidBodyShape a, RigidBodyShape b, Collider ca, Collider cb)
    {
        lock (_triggerLock)
            _triggerCandidates.Add((a, b, ca, cb));
    }

    /// <summary>A trigger pair whose shapes overlap, from Jitter2's narrow phase.</summary>
    public void AddTriggerHit(Collider a, Collider b)
    {
        lock (_triggerLock)
            _triggerHits.Add((a, b));
    }

    /// <summary>
    /// A collider leaves or is built again: its resting pairs are looked at in the next step, which ends those
    /// that no longer hold.
    /// </summary>
    public void Forget(Collider c)
    {
        _collisions.Wake(c);
        _triggers.Wake(c);
    }

    /// <summary>Called after the step for every body Jitter2 keeps awake, with its simulation data.</summary>
    public void Awake(RigidBody b, ref RigidBodyData data)
    {
        if (b.AwakeStep != _step - 1 && b.Link is { } woken)
        {
            // Asleep in the last step: its pairs rested and are looked at again.
            List<Collider> colliders = woken.Colliders;
            for (int i = 0; i < colliders.Count; i++)
                Forget(colliders[i]);
        }
        b.AwakeStep = _step;
        if (b.StaticPairs == 0 && b.Link is { Dynamic: true } && MayHaveNearedStatics(b, ref data))
            _nearStatics.Add(b);
    }

    /// <summary>What <see cref="AwakeInSlice"/> leaves for the stepping thread.</summary>
    public enum AwakeOutcome
    {
        Done,
        /// <summary>The body is to search for static colliders nearby (<see cref="NearStatics"/>).</summary>
        NearStatics,
        /// <summary>The body slept in the last step: all of <see cref="Awake"/> is left to do.</summary>
        Asleep,
    }

    /// <summary>
    /// <see cref="Awake"/> as far as it touches only the body, for a pass on worker threads; what it answers is for
    /// the stepping thread to finish, in the bodies' order.
    /// </summary>
    public AwakeOutcome AwakeInSlice(RigidBody b, ref RigidBodyData data)
    {
        if (b.AwakeStep != _step - 1 && b.Link is not null)
            return AwakeOutcome.Asleep;
        b.AwakeStep = _step;
        return b.StaticPairs == 0 && b.Link is { Dynamic: true } && MayHaveNearedStatics(b, ref data)
            ? AwakeOutcome.NearStatics
            : AwakeOutcome.Done;
    }

    /// <summary>Lists the body to search for static colliders nearby after the step, as <see cref="Awake"/> does.</summary>
    public void NearStatics(RigidBody b) => _nearStatics.Add(b);

    // Jitter2 runs no narrow phase without a dynamic side, so such trigger pairs are tested here.
    public void TestTriggerCandidates()
    {
        for (int i = 0; i < _triggerCandidates.Count; i++)
        {
            (RigidBodyShape a, RigidBodyShape b, Collider ca, Collider cb) = _triggerCandidates[i];
            if (a.RigidBody is not { } ba || b.RigidBody is not { } bb)
                continue;
            JQuaternion oa = ba.Orientation, ob = bb.Orientation;
            JVector pa = ba.Position, pb = bb.Position;
            if (NarrowPhase.Overlap(a, b, oa, ob, pa, pb))
                _triggerHits.Add((ca, cb));
        }
        _triggerCandidates.Clear();
    }

    /// <summary>After the step and the write-back: finds this step's enters, stays and exits.</summary>
    public void Collect(float dt)
    {
        CollectContacts();
        CollectTriggers();
        // Every awake pair seen again this step: nothing can have ended, so the sweep is skipped.
        if (_collisionsSeen != _collisions.Awake)
            SweepEnded(_collisions, trigger: false);
        BeginNearStatics(dt);
        if (_triggersSeen != _triggers.Awake)
            SweepEnded(_triggers, trigger: true);
    }

    /// <summary>Whether any static collider has receivers of the given hook kinds.</summary>
    private bool AnyStaticListener(int kinds)
    {
        foreach (Collider c in _statics)
            if (c.Listens(kinds, _step))
                return true;
        return false;
    }

    /// <summary>Whether any collider of a body has receivers of the given hook kinds.</summary>
    private bool AnyBodyListener(int kinds)
    {
        foreach (RigidBody b in _bodies)
            if (b.Link is { } link)
                foreach (Collider c in link.Colliders)
                    if (c.Listens(kinds, _step))
                        return true;
        return false;
    }

    private void CollectContacts()
    {
        Events.Clear();
        Points.Clear();
        _collisionsSeen = 0;
        _staticsListen = AnyStaticListener(ContactHooks.Collision);
        _collisionsHeard = _staticsListen || AnyBodyListener(ContactHooks.Collision);
        if (!_collisionsHeard)
            return;
        ContactPairs pairs = _collisions;
        Span<ContactData> contacts = _world.RawData.ActiveContacts;
        if (_hints.Length < contacts.Length)
            _hints = new ContactHint[Math.Max(contacts.Length, _hints.Length * 2)];
        ContactHint[] hints = _hints;
        int version = _owner.World.ComponentsVersion, layers = SceneObject.LayerVersion;
        for (int i = 0; i < contacts.Length; i++)
        {
            // Memory-bound: the contacts a few places on, and then their bodies, are fetched while this one is read.
            if (i + FetchAhead < contacts.Length)
                CacheHints.Fetch(ref contacts[i + FetchAhead]);
            if (i + FetchAhead / 2 < contacts.Length)
                CacheHints.FetchBodies(ref contacts[i + FetchAhead / 2]);
            ref ContactData cd = ref contacts[i];
            // A point the solver used this step counts, even if the motion of the step then broke it
            // (a body sliding along the ground loses its point every step and gets a new one).
            uint valid = (cd.UsageMask | (cd.UsageMask >> 4)) & ContactData.MaskContactAll;
            if (valid == 0)
                continue;
            ulong key1 = cd.Key.Key1, key2 = cd.Key.Key2;
            ref ContactHint hint = ref hints[i];
            int slot = -1;
            if (hint.Key1 == key1 && hint.Key2 == key2 && hint.Version == version && hint.Layers == layers)
            {
                // Jitter2 keeps its contacts in much the same order from step to step: the pair found at this
                // place last step is most often the one here again, and one nobody listened to still has none.
                if (hint.Slot < 0)
                    continue;
                if (hint.Slot < pairs.Count && pairs[hint.Slot].Key1 == key1 && pairs[hint.Slot].Key2 == key2)
                    slot = hint.Slot;
            }
            Collider a, b;
            bool existed;
            if (slot >= 0)
            {
                slot = hint.Slot = pairs.WakeAt(slot);
                ref ContactPairs.Pair pair = ref pairs[slot];
                if (hint.Quiet)
                {
                    // A lasting contact no stay hook on either side is told of (a crowd member resting against
                    // another) needs no event, nor a look at its colliders: it was seen, so it neither enters
                    // again nor exits.
                    if (pair.LastSeen != _step)
                    {
                        pair.LastSeen = _step;
                        _collisionsSeen++;
                    }
                    continue;
                }
                (a, b) = pair.Flipped ? (pair.B, pair.A) : (pair.A, pair.B);
                existed = true;
            }
            else
            {
                if (!_byShapeId.TryGet(key1, out Collider? ca) || !_byShapeId.TryGet(key2, out Collider? cb))
                    continue;
                (a, b) = (ca!, cb!);
                hint = new ContactHint { Key1 = key1, Key2 = key2, Version = version, Layers = layers, Slot = -1 };
                if (!(a.Listens(ContactHooks.Collision, _step) | b.Listens(ContactHooks.Collision, _step)))
                    continue; // nobody listens: no bookkeeping either
                slot = pairs.Find(a, b);
                existed = slot >= 0;
                slot = existed ? pairs.WakeAt(slot) : pairs.Add(a, b, CountStaticPair(a, b));
                ref ContactPairs.Pair found = ref pairs[slot];
                found.Key1 = key1;
                found.Key2 = key2;
                found.Flipped = !ReferenceEquals(found.A, a);
                hint.Slot = slot;
                hint.Quiet = (a.HeardStayLayers & 1 << b.SceneObject.Layer) == 0 && (b.HeardStayLayers & 1 << a.SceneObject.Layer) == 0;
            }
            ref ContactPairs.Pair seen = ref pairs[slot];
            if (seen.LastSeen != _step)
            {
                seen.LastSeen = _step;
                _collisionsSeen++;
            }
            if (existed && hint.Quiet)
                continue;
            ref RigidBodyData d1 = ref cd.Body1.Data;
            ref RigidBodyData d2 = ref cd.Body2.Data;
            int start = Points.Count;
            if ((valid & ContactData.MaskContact0) != 0) AddPoint(ref d1, ref d2, ref cd.Contact0);
            if ((valid & ContactData.MaskContact1) != 0) AddPoint(ref d1, ref d2, ref cd.Contact1);
            if ((valid & ContactData.MaskContact2) != 0) AddPoint(ref d1, ref d2, ref cd.Contact2);
            if ((valid & ContactData.MaskContact3) != 0) AddPoint(ref d1, ref d2, ref cd.Contact3);
            Events.Add(new ContactEvent(existed ? Stay : Enter, false, a, b, start, Points.Count - start,
                ToV(d1.Velocity), ToV(d2.Velocity)));
        }
    }

    private void AddPoint(ref RigidBodyData d1, ref RigidBodyData d2, ref ContactData.Contact c)
    {
        Vector3 p1 = ToV(d1.Position) + ToV(c.RelativePosition1);
        Vector3 p2 = ToV(d2.Position) + ToV(c.RelativePosition2);
        // Jitter2's normal points from the first body towards the second; kept here pointing at the first.
        Vector3 n = ToV(c.Normal);
        Points.Add(new ContactSample(p1, -n, Vector3.Dot(p2 - p1, n)));
    }

    private void CollectTriggers()
    {
        _triggersSeen = 0;
        ContactPairs pairs = _triggers;
        for (int i = 0; i < _triggerHits.Count; i++)
        {
            (Collider a, Collider b) = _triggerHits[i];
            bool heard = a.Listens(ContactHooks.Trigger, _step) || b.Listens(ContactHooks.Trigger, _step);
            int slot = pairs.Find(a, b);
            bool existed = slot >= 0;
            if (existed)
            {
                slot = pairs.WakeAt(slot);
                ref ContactPairs.Pair pair = ref pairs[slot];
                if (pair.LastSeen == _step)
                    continue;
                pair.LastSeen = _step;
            }
            else if (heard)
                pairs[pairs.Add(a, b, counted: null)].LastSeen = _step;
            else
                continue; // nobody listens: no bookkeeping either
            _triggersSeen++;
            if (heard)
                Events.Add(new ContactEvent(existed ? Stay : Enter, true, a, b, 0, 0, default, default));
        }
    }

    private void SweepEnded(ContactPairs pairs, bool trigger)
    {
        int kinds = trigger ? ContactHooks.Trigger : ContactHooks.Collision;
        // Backwards: a pair taken out is replaced by the last awake one, which has been looked at already.
        for (int slot = pairs.Awake - 1; slot >= 0; slot--)
        {
            ref ContactPairs.Pair pair = ref pairs[slot];
            if (pair.LastSeen == _step)
                continue;
            Collider a = pair.A, b = pair.B;
            if (a.System == _owner && b.System == _owner && AtRest(a) && AtRest(b))
            {
                // Jitter2 skips pairs whose bodies all sleep: they still touch. The step in which they fell
                // asleep they touched, and report it; then they rest until a collider wakes or leaves.
                if (!trigger && (FellAsleep(a) || FellAsleep(b)))
                    StillTouching(a, b);
                pairs.Rest(slot);
                continue;
            }
            if (!trigger && pair.Counted is not null && StillTouching(a, b))
            {
                pair.LastSeen = _step;
                continue;
            }
            RigidBody? counted = pair.Counted;
            pairs.RemoveAwake(slot);
            if (counted is not null)
                counted.StaticPairs--;
            if (a.Listens(kinds, _step) || b.Listens(kinds, _step))
                Events.Add(new ContactEvent(Exit, trigger, a, b, 0, 0, default, default));
        }
    }

    /// <summary>
    /// Whether a touching pair that Jitter2 reported no point for this step still touches, and if so adds its
    /// collision-stay with the closest points. Jitter2 makes points only where shapes overlap and drops them once
    /// they part by 2 mm or slide 2 cm, and reports none for sleeping bodies; a crowd member held a hair above the
    /// ground by its neighbours' friction would lose its ground contact in most steps. Asked for pairs with a
    /// static collider, and for any pair in the step its bodies fell asleep.
    /// </summary>
    private bool StillTouching(Collider a, Collider b) => Touching(a, b, Stay);

    /// <summary>Whether the two are within the world's contact offset; if so adds the hook of <paramref name="kind"/>.</summary>
    private bool Touching(Collider a, Collider b, byte kind)
    {
        if (a.System != _owner || b.System != _owner || a.IsTrigger || b.IsTrigger)
            return false;
        if (a.Shape is not { RigidBody: { } ja } sa || b.Shape is not { RigidBody: { } jb } sb)
            return false;
        if (a.Link is not { } la || b.Link is not { } lb || !(la.Dynamic || lb.Dynamic)
            || !LayerCollisions.CollideLoaded(a.SceneObject.Layer, b.SceneObject.Layer))
            return false;
        ref RigidBodyData d1 = ref ja.Data;
        ref RigidBodyData d2 = ref jb.Data;
        if (!Proximity.Measure(a.Proximity, ToV(d1.Position), ToQ(d1.Orientation), b.Proximity, ToV(d2.Position), ToQ(d2.Orientation),
                out Vector3 point, out Vector3 normal, out float separation))
        {
            if (!NarrowPhase.Collision(sa, sb, d1.Orientation, d2.Orientation, d1.Position, d2.Position,
                    out JVector pa, out _, out JVector n, out float penetration))
                return false;
            (point, normal, separation) = (ToV(pa), ToV(n), -penetration);
        }
        if (separation > _owner.ContactOffset)
            return false;
        if (a.Listens(ContactHooks.Collision, _step) || b.Listens(ContactHooks.Collision, _step))
        {
            // The normal found points from the first shape towards the second; kept pointing at the first.
            Points.Add(new ContactSample(point, -normal, separation));
            Events.Add(new ContactEvent(kind, false, a, b, Points.Count - 1, 1, ToV(d1.Velocity), ToV(d2.Velocity)));
        }
        return true;
    }

    // A pair of a body's collider and a static collider is counted on the body, which then needs no search.
    private static RigidBody? CountStaticPair(Collider a, Collider b)
    {
        RigidBody? body = a.OwnBody is not null ? b.AttachedRigidBody : b.OwnBody is not null ? a.AttachedRigidBody : null;
        if (body is not null)
            body.StaticPairs++;
        return body;
    }

    private static bool AtRest(Collider c) => c.AttachedRigidBody?.Body is not { } body || !body.IsActive;

    private bool FellAsleep(Collider c) => c.AttachedRigidBody is { } b && b.AwakeStep == _step - 1;

    /// <summary>
    /// Contacts with the static world begin within the contact offset too, not only where shapes meet: a crowd
    /// member lifted off the ground and then held a hair above it by its neighbours never meets it again. Only
    /// awake dynamic bodies that touch no static collider search, only when someone listens, and not again until
    /// they have moved as far as they were from the nearest static collider (<see cref="Awake"/> picks them).
    /// </summary>
    private void BeginNearStatics(float dt)
    {
        List<RigidBody> near = _nearStatics;
        if (!_collisionsHeard)
        {
            near.Clear();
            return;
        }
        float offset = _owner.ContactOffset;
        for (int i = 0; i < near.Count; i++)
        {
            RigidBody b = near[i];
            if (b.StaticPairs != 0 || b.Link is not { } link || b.Body is not { } body)
                continue;
            ref RigidBodyData data = ref body.Data;
            Vector3 position = ToV(data.Position);
            // The boxes Jitter2 keeps may be a step behind the bodies.
            float slack = ToV(data.Velocity).Length() * dt;
            float clearance = float.PositiveInfinity, reach = 0f;
            bool searched = false;
            List<Collider> colliders = link.Colliders;
            for (int k = 0; k < colliders.Count && b.StaticPairs == 0; k++)
            {
                Collider c = colliders[k];
                if (c.IsTrigger || c.Shape is not { } shape || !(_staticsListen || c.Listens(ContactHooks.Collision, _step)))
                    continue;
                JBoundingBox box = shape.WorldBoundingBox;
                Vector3 min = ToV(box.Min), max = ToV(box.Max);
                clearance = MathF.Min(clearance, BeginNear(c, min, max, offset + slack) - slack);
                reach = MathF.Max(reach, Vector3.Max(Vector3.Abs(min - position), Vector3.Abs(max - position)).Length());
                searched = true;
            }
            if (!searched)
                continue;
            b.Clearance = clearance;
            b.ClearanceReach = reach + slack;
            b.ClearanceAt = position;
            b.ClearanceTurn = ToQ(data.Orientation);
            b.ClearanceVersion = StaticsVersion;
        }
        near.Clear();
    }

    /// <summary>Whether the body may have come within reach of a static collider since it last searched.</summary>
    private bool MayHaveNearedStatics(RigidBody b, ref RigidBodyData data)
    {
        if (b.ClearanceVersion != StaticsVersion)
            return true;
        float moved = Vector3.Distance(ToV(data.Position), b.ClearanceAt);
        if (!b.RotationFrozen)
        {
            // A turn moves a point at distance r from the body's centre by at most 2r × the chord between the turns.
            Quaternion q = ToQ(data.Orientation), q0 = b.ClearanceTurn;
            moved += 2f * b.ClearanceReach * MathF.Min(Quaternion.Subtract(q, q0).Length(), Quaternion.Add(q, q0).Length());
        }
        return moved >= b.Clearance - _owner.ContactOffset;
    }

    /// <summary>Begins the contacts of <paramref name="c"/> with static colliders within reach; answers how far the others are at least.</summary>
    private float BeginNear(Collider c, Vector3 min, Vector3 max, float reach)
    {
        float clearance = float.PositiveInfinity;
        List<Collider> statics = _statics;
        for (int i = 0; i < statics.Count; i++)
        {
            Collider s = statics[i];
            if (s.IsTrigger || s.Shape is not { } shape)
                continue;
            JBoundingBox box = shape.WorldBoundingBox;
            Vector3 apart = Vector3.Max(ToV(box.Min) - max, min - ToV(box.Max));
            float gap = MathF.Max(apart.X, MathF.Max(apart.Y, apart.Z));
            clearance = MathF.Min(clearance, gap);
            if (gap > reach || !LayerCollisions.CollideLoaded(c.SceneObject.Layer, s.SceneObject.Layer))
                continue;
            if (_collisions.Find(c, s) >= 0 || !Touching(c, s, Enter))
                continue;
            _collisions[_collisions.Add(c, s, CountStaticPair(c, s))].LastSeen = _step;
            return 0f;
        }
        return clearance;
    }

    /// <summary>What was found at one place of Jitter2's contact list in the last step.</summary>
    private struct ContactHint
    {
        public ulong Key1, Key2;
        public int Version, Layers;

        /// <summary>The pair's slot, or −1 when neither collider listened.</summary>
        public int Slot;

        /// <summary>Whether no stay hook of either collider is told of this pair's lasting contact.</summary>
        public bool Quiet;
    }
}
