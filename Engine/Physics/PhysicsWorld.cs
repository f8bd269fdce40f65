using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static Engine.Physics.JitterMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Engine.Physics;

/// <summary>
/// The physics of one world, on a Jitter2 world: registers bodies and colliders, moves bodies whose
/// transforms were moved by code, steps with the fixed step, writes poses back, and then calls the collision
/// and trigger hooks (enter, stay, exit) found by comparing the touching pairs with those of the previous
/// step. Created on first use by the first collider or body that is enabled.
/// </summary>
public sealed class PhysicsWorld : WorldSystem
{
    private const byte Enter = 0, Stay = 1, Exit = 2;

    private readonly JWorld _world = new();
    private readonly List<RigidBody> _bodies = new();
    private readonly List<Collider> _statics = new();
    private readonly ShapeMap _byShapeId = new();
    private readonly Dictionary<ulong, Pair> _collisionPairs = new();
    private readonly Dictionary<ulong, Pair> _triggerPairs = new();
    private readonly List<(Collider A, Collider B)> _triggerHits = new();
    private readonly List<(RigidBodyShape A, RigidBodyShape B, Collider CA, Collider CB)> _triggerCandidates = new();
    private readonly object _triggerLock = new();
    private readonly List<ContactEvent> _events = new();
    private readonly List<ContactSample> _points = new();
    private readonly List<Behaviour> _receivers = new();
    private readonly Collision _collision = new();
    private readonly Filters _filters;
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private int _queryMask;
    private bool _queryTriggers;
    private int _step;
    private int _collisionsSeen, _triggersSeen;
    private bool _collisionsHeard, _staticsListen;
    private int _staticsVersion;
    private readonly List<RigidBody> _nearStatics = new();
    private bool _disposed;
    private bool _dispatching;

    public PhysicsWorld()
    {
        LayerCollisions.EnsureLoaded();
        _filters = new Filters(this);
        _world.BroadPhaseFilter = _filters;
        _world.NarrowPhaseFilter = _filters;
        _rayPre = AcceptForQuery;
    }

    /// <summary>Whether Jitter2 may use its worker threads for a step (on by default with four or more cores).</summary>
    public bool MultiThreaded { get; set; } = Environment.ProcessorCount >= 4;

    public Vector3 Gravity
    {
        get => ToV(_world.Gravity);
        set => _world.Gravity = ToJ(value);
    }

    /// <summary>Solver iterations per step (Jitter2's default is 6).</summary>
    public int SolverIterations
    {
        get => _world.SolverIterations.solver;
        set => _world.SolverIterations = (Math.Max(1, value), _world.SolverIterations.relaxation);
    }

    /// <summary>
    /// How far apart a body's collider and a static collider may be and still count as touching: 1 cm by
    /// default. Such a pair begins touching (collision-enter) once within this distance and stays touching
    /// (collision-stay every step) until it parts by more. Two bodies touch while Jitter2 keeps contact points
    /// for them, from where their shapes meet until they part by about 2 mm.
    /// </summary>
    public float ContactOffset
    {
        get => _contactOffset;
        set => _contactOffset = MathF.Max(0f, value);
    }

    private float _contactOffset = 0.01f;

    /// <summary>Bodies and static colliders registered now, for diagnostics.</summary>
    public int BodyCount => _bodies.Count;

    public int StaticColliderCount => _statics.Count;

    /// <summary>Pairs touching after the last step (physical contacts and trigger overlaps).</summary>
    public int TouchingPairCount => _collisionPairs.Count + _triggerPairs.Count;

    // ---------------------------------------------------------------- registration

    internal void Add(Collider c)
    {
        if (_disposed || c.System is not null)
            return;
        c.System = this;
        Attach(c, FindBody(c));
    }

    internal void Remove(Collider c)
    {
        if (c.System != this)
            return;
        Detach(c);
        c.System = null;
    }

    /// <summary>Builds the collider's shape again after a change of size, centre, trigger flag or scale.</summary>
    internal void Rebuild(Collider c)
    {
        if (c.System != this)
            return;
        Detach(c);
        Attach(c, FindBody(c));
    }

    internal void Add(RigidBody b)
    {
        if (_disposed || b.System is not null)
            return;
        b.System = this;
        JBody body = _world.CreateRigidBody();
        var link = new BodyLink { Owner = b };
        body.Tag = link;
        b.Body = body;
        b.Link = link;
        Transform t = b.Transform;
        body.Position = ToJ(t.Position);
        body.Orientation = ToJ(t.Rotation);
        ApplyMotionType(b);
        ApplySettings(b);
        foreach (Collider c in b.GetComponentsInChildren<Collider>())
            if (c.System == this && FindBody(c) == b)
            {
                Detach(c);
                Attach(c, b);
            }
        ApplyMass(b);
        b.ApplyStoredVelocities();
        b.PendingDisplacement = Vector3.Zero;
        b.StepVelocity = Vector3.Zero;
        RecordWritten(b, t);
        b.BuiltScale = Collider.Abs(t.LossyScale);
        b.BodyIndex = _bodies.Count;
        _bodies.Add(b);
    }

    internal void Remove(RigidBody b)
    {
        if (b.System != this || b.Body is null || b.Link is null)
            return;
        b.ForgetVelocities();
        Collider[] colliders = b.Link.Colliders.ToArray();
        foreach (Collider c in colliders)
            Detach(c);
        _world.Remove(b.Body);
        SwapRemove(_bodies, b.BodyIndex, static (x, i) => x.BodyIndex = i);
        b.BodyIndex = -1;
        b.Body = null;
        b.Link = null;
        b.System = null;
        foreach (Collider c in colliders)
            if (c.System == this)
                Attach(c, FindBody(c));
    }

    private RigidBody? FindBody(Collider c)
    {
        for (Transform? t = c.Transform; t is not null; t = t.Parent)
        {
            RigidBody? body = t.SceneObject.GetComponent<RigidBody>();
            if (body is not null)
                return body.System == this ? body : null;
        }
        return null;
    }

    private void Attach(Collider c, RigidBody? owner)
    {
        Transform ct = c.Transform;
        Vector3 scale = Collider.Abs(ct.LossyScale);
        RigidBodyShape shape = c.CreateShape(scale);
        c.BuiltScale = scale;
        c.SyncedVersion = ct.PoseVersion;
        Vector3 offset;
        Quaternion turn = Quaternion.Identity;
        if (owner is null || owner.Transform == ct)
            offset = c.Center * ct.LossyScale;
        else
        {
            Transform bt = owner.Transform;
            Quaternion inverse = Quaternion.Inverse(bt.Rotation);
            turn = Quaternion.Normalize(inverse * ct.Rotation);
            offset = Vector3.Transform(ct.TransformPoint(c.Center) - bt.Position, inverse);
        }
        if (offset != Vector3.Zero || !turn.IsIdentity)
            shape = new TransformedShape(shape, ToJ(offset), ToMatrix(turn));

        BodyLink link;
        if (owner?.Body is { } body && owner.Link is not null)
        {
            link = owner.Link;
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            link.Colliders.Add(c);
            c.AttachedRigidBody = owner;
            ApplyMass(owner);
        }
        else
        {
            JBody own = _world.CreateRigidBody();
            own.MotionType = MotionType.Static;
            own.Position = ToJ(ct.Position);
            own.Orientation = ToJ(ct.Rotation);
            link = new BodyLink { Owner = null, Dynamic = false };
            own.Tag = link;
            own.AddShape(shape, MassInertiaUpdateMode.Preserve);
            link.Colliders.Add(c);
            c.OwnBody = own;
            c.AttachedRigidBody = null;
            c.StaticIndex = _statics.Count;
            _statics.Add(c);
            _staticsVersion++;
        }
        c.Shape = shape;
        c.Proximity = ProximityShape.Of(shape);
        c.Link = link;
        link.RefreshTriggerFlag();
        _byShapeId.Set(shape.ShapeId, c);
    }

    private void Detach(Collider c)
    {
        RigidBodyShape? shape = c.Shape;
        if (shape is null)
            return;
        _byShapeId.Remove(shape.ShapeId);
        if (c.OwnBody is { } own)
        {
            _world.Remove(own);
            SwapRemove(_statics, c.StaticIndex, static (x, i) => x.StaticIndex = i);
            _staticsVersion++;
            c.StaticIndex = -1;
            c.OwnBody = null;
        }
        else if (c.AttachedRigidBody is { Body: { } body, Link: { } link } owner)
        {
            body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            link.Colliders.Remove(c);
            link.RefreshTriggerFlag();
            ApplyMass(owner);
        }
        c.Shape = null;
        c.Link = null;
        c.AttachedRigidBody = null;
    }

    private static void SwapRemove<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        if (index < 0 || index >= list.Count)
            return;
        int last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
    }

    // ---------------------------------------------------------------- body settings

    internal void ApplyMass(RigidBody b)
    {
        if (b.Body is { } body)
            body.SetMassInertia(b.Mass);
    }

    internal void ApplyMotionType(RigidBody b)
    {
        if (b.Body is not { } body || b.Link is null)
            return;
        bool kinematic = b.IsKinematic;
        body.MotionType = kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.Link.Dynamic = !kinematic;
        if (kinematic)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            RemoveNonDynamicContacts(body);
        }
        else
            body.SetActivationState(true);
    }

    // Contacts made while the body was dynamic must not reach the solver once neither side is.
    private readonly List<Arbiter> _arbiterScratch = new();

    private void RemoveNonDynamicContacts(JBody body)
    {
        _arbiterScratch.Clear();
        foreach (Arbiter a in body.Contacts)
        {
            JBody other = a.Body1 == body ? a.Body2 : a.Body1;
            if (other.MotionType != MotionType.Dynamic)
                _arbiterScratch.Add(a);
        }
        foreach (Arbiter a in _arbiterScratch)
            _world.Remove(a);
        _arbiterScratch.Clear();
    }

    internal void ApplySettings(RigidBody b)
    {
        if (b.Body is not { } body)
            return;
        float dt = World.Clock.FixedDeltaTime;
        // Drag per second becomes Jitter2's loss per step: v / (1 + drag × dt).
        float linear = b.Drag * dt / (1f + b.Drag * dt);
        float angular = b.AngularDrag * dt / (1f + b.AngularDrag * dt);
        body.Damping = (linear, angular);
        body.AffectedByGravity = b.UseGravity;
        body.AllowedMotion = b.AllowedMotion;
    }

    private static void RecordWritten(RigidBody b, Transform t)
    {
        b.SyncedVersion = t.PoseVersion;
        b.WrittenLocalPosition = t.LocalPosition;
        b.WrittenPosition = t.Position;
        b.WrittenRotation = t.Rotation;
        b.WrittenParent = t.Parent;
    }

    // ---------------------------------------------------------------- the step

    /// <summary>Physics steps run so far.</summary>
    public int StepCount => _step;

    /// <summary>Bytes Jitter2 allocated on the stepping thread during all steps (new contact pairs, islands).</summary>
    public long StepAllocatedBytes { get; private set; }

    public override void PhysicsStep(float step)
    {
        if (_disposed)
            return;
        _step++;
        SyncStatics();
        SyncBodies(step);
        lock (_triggerLock)
        {
            _triggerHits.Clear();
            _triggerCandidates.Clear();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        _world.Step(step, MultiThreaded);
        StepAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
        TestTriggerCandidates();
        WriteBack(step);
        CollectContacts();
        CollectTriggers();
        // Every pair seen again this step: nothing can have ended, so the sweep is skipped.
        if (_collisionsSeen != _collisionPairs.Count)
            SweepEnded(_collisionPairs, trigger: false);
        BeginNearStatics(step);
        if (_triggersSeen != _triggerPairs.Count)
            SweepEnded(_triggerPairs, trigger: true);
        Dispatch();
    }

    private void SyncStatics()
    {
        for (int i = 0; i < _statics.Count; i++)
        {
            Collider c = _statics[i];
            Transform t = c.Transform;
            if (t.PoseVersion == c.SyncedVersion || c.OwnBody is not { } own)
                continue;
            c.SyncedVersion = t.PoseVersion;
            if (Collider.Abs(t.LossyScale) != c.BuiltScale)
            {
                Rebuild(c);
                i--; // the rebuilt collider went to the end of the list
                continue;
            }
            own.Position = ToJ(t.Position);
            _staticsVersion++;
            own.Orientation = ToJ(t.Rotation);
        }
    }

    private void SyncBodies(float dt)
    {
        List<RigidBody> bodies = _bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            RigidBody b = bodies[i];
            JBody body = b.Body!;
            Transform t = b.Transform;
            if (t.PoseVersion != b.SyncedVersion)
            {
                if (Collider.Abs(t.LossyScale) != b.BuiltScale)
                    RebuildShapes(b, t);
                Vector3 position = t.Position;
                bool dynamic = !b.IsKinematic;
                if (position != b.WrittenPosition)
                {
                    bool inherited = t.LocalPosition == b.WrittenLocalPosition && t.Parent == b.WrittenParent;
                    if (dynamic && inherited)
                        b.PendingDisplacement += position - ToV(body.Position); // carried by a moving parent
                    else
                        body.Position = ToJ(position);
                }
                Quaternion rotation = t.Rotation;
                if (rotation != b.WrittenRotation)
                {
                    if (b.RotationFrozen && dynamic)
                        body.Data.Orientation = ToJ(rotation); // nothing turns it; skip the contact reset
                    else
                        body.Orientation = ToJ(rotation);
                }
                RecordWritten(b, t);
            }
            Vector3 displacement = b.PendingDisplacement;
            if (displacement != Vector3.Zero)
            {
                b.PendingDisplacement = Vector3.Zero;
                Vector3 u = b.WithoutFrozenAxes(displacement / dt);
                b.StepVelocity = u;
                ref RigidBodyData data = ref body.Data;
                data.Velocity = ToJ(ToV(data.Velocity) + u);
                if (!data.IsActive)
                    body.SetActivationState(true);
            }
        }
    }

    private void RebuildShapes(RigidBody b, Transform t)
    {
        b.BuiltScale = Collider.Abs(t.LossyScale);
        if (b.Link is null)
            return;
        Collider[] colliders = b.Link.Colliders.ToArray();
        foreach (Collider c in colliders)
        {
            Detach(c);
            Attach(c, b);
        }
    }

    private void WriteBack(float dt)
    {
        List<RigidBody> bodies = _bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            RigidBody b = bodies[i];
            b.ClearWakeRequest();
            JBody body = b.Body!;
            ref RigidBodyData data = ref body.Data;
            Vector3 u = b.StepVelocity;
            if (u != Vector3.Zero)
            {
                // Take out what is left of the added velocity, never more (contacts may have stopped it).
                b.StepVelocity = Vector3.Zero;
                Vector3 v = ToV(data.Velocity);
                float share = Math.Clamp(Vector3.Dot(v, u) / u.LengthSquared(), 0f, 1f);
                data.Velocity = ToJ(v - u * share);
            }
            if (!data.IsActive)
                continue;
            b.AwakeStep = _step;
            if (b.StaticPairs == 0 && b.Link is { Dynamic: true } && MayHaveNearedStatics(b, ref data))
                _nearStatics.Add(b);
            Transform t = b.Transform;
            Vector3 position = ToV(data.Position);
            bool rotated = false;
            Quaternion rotation = default;
            if (!b.RotationFrozen)
            {
                rotation = ToQ(data.Orientation);
                rotated = rotation != b.WrittenRotation;
            }
            if (position == b.WrittenPosition && !rotated)
                continue;
            if (t.Parent is null)
            {
                // At the root the written values are the world pose as they stand: no need to read them back.
                t.LocalPosition = position;
                if (rotated)
                    t.LocalRotation = rotation;
                b.SyncedVersion = t.PoseVersion;
                b.WrittenLocalPosition = t.LocalPosition;
                b.WrittenPosition = t.LocalPosition;
                b.WrittenRotation = t.LocalRotation;
                b.WrittenParent = null;
            }
            else
            {
                t.Position = position;
                if (rotated)
                    t.Rotation = rotation;
                RecordWritten(b, t);
            }
        }
        RewriteMovedByParents();
    }

    /// <summary>
    /// A simulated body under another (a ragdoll's limbs under its hips) is moved along when its parent's pose is
    /// written after its own; it belongs where the simulation put it, not where the parent carried it, or the next
    /// step would take the carry for a move by code. A pass per level of nesting puts such bodies back.
    /// </summary>
    private void RewriteMovedByParents()
    {
        List<RigidBody> bodies = _bodies;
        for (int pass = 0; pass < 8; pass++)
        {
            bool rewrote = false;
            for (int i = 0; i < bodies.Count; i++)
            {
                RigidBody b = bodies[i];
                Transform t = b.Transform;
                if (t.PoseVersion == b.SyncedVersion || b.Link is not { Dynamic: true })
                    continue;
                ref RigidBodyData data = ref b.Body!.Data;
                t.Position = ToV(data.Position);
                if (!b.RotationFrozen)
                    t.Rotation = ToQ(data.Orientation);
                RecordWritten(b, t);
                rewrote = true;
            }
            if (!rewrote)
                return;
        }
    }

    // ---------------------------------------------------------------- contacts

    private static ulong PairKey(Collider a, Collider b) =>
        a.Id < b.Id ? ((ulong)(uint)a.Id << 32) | (uint)b.Id : ((ulong)(uint)b.Id << 32) | (uint)a.Id;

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
        _events.Clear();
        _points.Clear();
        _collisionsSeen = 0;
        _staticsListen = AnyStaticListener(ContactHooks.Collision);
        _collisionsHeard = _staticsListen || AnyBodyListener(ContactHooks.Collision);
        if (!_collisionsHeard)
            return;
        Span<ContactData> contacts = _world.RawData.ActiveContacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref ContactData cd = ref contacts[i];
            // A point the solver used this step counts, even if the motion of the step then broke it
            // (a body sliding along the ground loses its point every step and gets a new one).
            uint valid = (cd.UsageMask | (cd.UsageMask >> 4)) & ContactData.MaskContactAll;
            if (valid == 0)
                continue;
            if (!_byShapeId.TryGet(cd.Key.Key1, out Collider? a) || !_byShapeId.TryGet(cd.Key.Key2, out Collider? b))
                continue;
            bool heard = a!.Listens(ContactHooks.Collision, _step) | b!.Listens(ContactHooks.Collision, _step);
            if (!heard)
                continue; // nobody listens: no bookkeeping either
            ref Pair pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_collisionPairs, PairKey(a, b), out bool existed);
            if (!existed)
            {
                pair.A = a;
                pair.B = b;
                pair.Counted = CountStaticPair(a, b);
            }
            if (pair.LastSeen != _step)
                _collisionsSeen++;
            pair.LastSeen = _step;
            ref RigidBodyData d1 = ref cd.Body1.Data;
            ref RigidBodyData d2 = ref cd.Body2.Data;
            int start = _points.Count;
            if ((valid & ContactData.MaskContact0) != 0) AddPoint(ref d1, ref d2, ref cd.Contact0);
            if ((valid & ContactData.MaskContact1) != 0) AddPoint(ref d1, ref d2, ref cd.Contact1);
            if ((valid & ContactData.MaskContact2) != 0) AddPoint(ref d1, ref d2, ref cd.Contact2);
            if ((valid & ContactData.MaskContact3) != 0) AddPoint(ref d1, ref d2, ref cd.Contact3);
            _events.Add(new ContactEvent(existed ? Stay : Enter, false, a, b, start, _points.Count - start,
                ToV(d1.Velocity), ToV(d2.Velocity)));
        }
    }

    private void AddPoint(ref RigidBodyData d1, ref RigidBodyData d2, ref ContactData.Contact c)
    {
        Vector3 p1 = ToV(d1.Position) + ToV(c.RelativePosition1);
        Vector3 p2 = ToV(d2.Position) + ToV(c.RelativePosition2);
        // Jitter2's normal points from the first body towards the second; kept here pointing at the first.
        Vector3 n = ToV(c.Normal);
        _points.Add(new ContactSample(p1, -n, Vector3.Dot(p2 - p1, n)));
    }

    // Jitter2 runs no narrow phase without a dynamic side, so such trigger pairs are tested here.
    private void TestTriggerCandidates()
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

    private void CollectTriggers()
    {
        _triggersSeen = 0;
        for (int i = 0; i < _triggerHits.Count; i++)
        {
            (Collider a, Collider b) = _triggerHits[i];
            ref Pair pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_triggerPairs, PairKey(a, b), out bool existed);
            if (existed && pair.LastSeen == _step)
                continue;
            if (!existed)
            {
                pair.A = a;
                pair.B = b;
            }
            pair.LastSeen = _step;
            _triggersSeen++;
            if (a.Listens(ContactHooks.Trigger, _step) || b.Listens(ContactHooks.Trigger, _step))
                _events.Add(new ContactEvent(existed ? Stay : Enter, true, a, b, 0, 0, default, default));
        }
    }

    private void SweepEnded(Dictionary<ulong, Pair> pairs, bool trigger)
    {
        int kinds = trigger ? ContactHooks.Trigger : ContactHooks.Collision;
        foreach (KeyValuePair<ulong, Pair> entry in pairs)
        {
            Pair pair = entry.Value;
            if (pair.LastSeen == _step)
                continue;
            if (pair.A.System == this && pair.B.System == this && AtRest(pair.A) && AtRest(pair.B))
            {
                // Jitter2 skips pairs whose bodies all sleep: they still touch. The step in which they fell
                // asleep they touched, and report it.
                if (!trigger && (FellAsleep(pair.A) || FellAsleep(pair.B)))
                    StillTouching(pair.A, pair.B);
                continue;
            }
            if (!trigger && pair.Counted is not null && StillTouching(pair.A, pair.B))
            {
                CollectionsMarshal.GetValueRefOrNullRef(pairs, entry.Key).LastSeen = _step;
                continue;
            }
            pairs.Remove(entry.Key);
            if (pair.Counted is { } counted)
                counted.StaticPairs--;
            if (pair.A.Listens(kinds, _step) || pair.B.Listens(kinds, _step))
                _events.Add(new ContactEvent(Exit, trigger, pair.A, pair.B, 0, 0, default, default));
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

    /// <summary>Whether the two are within <see cref="ContactOffset"/>; if so adds the hook of <paramref name="kind"/>.</summary>
    private bool Touching(Collider a, Collider b, byte kind)
    {
        if (a.System != this || b.System != this || a.IsTrigger || b.IsTrigger)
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
        if (separation > ContactOffset)
            return false;
        if (a.Listens(ContactHooks.Collision, _step) || b.Listens(ContactHooks.Collision, _step))
        {
            // The normal found points from the first shape towards the second; kept pointing at the first.
            _points.Add(new ContactSample(point, -normal, separation));
            _events.Add(new ContactEvent(kind, false, a, b, _points.Count - 1, 1, ToV(d1.Velocity), ToV(d2.Velocity)));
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

    /// <summary>
    /// Contacts with the static world begin within <see cref="ContactOffset"/> too, not only where shapes meet:
    /// a crowd member lifted off the ground and then held a hair above it by its neighbours never meets it again.
    /// Only awake dynamic bodies that touch no static collider search, only when someone listens, and not again
    /// until they have moved as far as they were from the nearest static collider (<see cref="WriteBack"/> picks them).
    /// </summary>
    private void BeginNearStatics(float dt)
    {
        List<RigidBody> near = _nearStatics;
        if (!_collisionsHeard)
        {
            near.Clear();
            return;
        }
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
                clearance = MathF.Min(clearance, BeginNear(c, min, max, ContactOffset + slack) - slack);
                reach = MathF.Max(reach, Vector3.Max(Vector3.Abs(min - position), Vector3.Abs(max - position)).Length());
                searched = true;
            }
            if (!searched)
                continue;
            b.Clearance = clearance;
            b.ClearanceReach = reach + slack;
            b.ClearanceAt = position;
            b.ClearanceTurn = ToQ(data.Orientation);
            b.ClearanceVersion = _staticsVersion;
        }
        near.Clear();
    }

    /// <summary>Whether the body may have come within reach of a static collider since it last searched.</summary>
    private bool MayHaveNearedStatics(RigidBody b, ref RigidBodyData data)
    {
        if (b.ClearanceVersion != _staticsVersion)
            return true;
        float moved = Vector3.Distance(ToV(data.Position), b.ClearanceAt);
        if (!b.RotationFrozen)
        {
            // A turn moves a point at distance r from the body's centre by at most 2r × the chord between the turns.
            Quaternion q = ToQ(data.Orientation), q0 = b.ClearanceTurn;
            moved += 2f * b.ClearanceReach * MathF.Min(Quaternion.Subtract(q, q0).Length(), Quaternion.Add(q, q0).Length());
        }
        return moved >= b.Clearance - ContactOffset;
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
            ulong key = PairKey(c, s);
            if (_collisionPairs.ContainsKey(key) || !Touching(c, s, Enter))
                continue;
            _collisionPairs[key] = new Pair { A = c, B = s, LastSeen = _step, Counted = CountStaticPair(c, s) };
            return 0f;
        }
        return clearance;
    }

    private static bool AtRest(Collider c) => c.AttachedRigidBody?.Body is not { } body || !body.IsActive;

    private bool FellAsleep(Collider c) => c.AttachedRigidBody is { } b && b.AwakeStep == _step - 1;

    private void Dispatch()
    {
        if (_dispatching)
            return;
        _dispatching = true;
        try
        {
            for (int i = 0; i < _events.Count; i++)
            {
                ContactEvent e = _events[i];
                Deliver(e, e.A, e.B, firstSide: true);
                Deliver(e, e.B, e.A, firstSide: false);
            }
        }
        finally
        {
            _dispatching = false;
            _events.Clear();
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
                if (e.Kind == Enter) b.OnTriggerEnter(other);
                else if (e.Kind == Stay) b.OnTriggerStay(other);
                else b.OnTriggerExit(other);
            }
            else
            {
                if (e.Kind == Enter) b.OnCollisionEnter(_collision);
                else if (e.Kind == Stay) b.OnCollisionStay(_collision);
                else b.OnCollisionExit(_collision);
            }
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }

    // ---------------------------------------------------------------- queries

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers)
    {
        hit = default;
        float length = direction.Length();
        if (_disposed || length < 1e-12f || !(maxDistance >= 0f))
            return false;
        Vector3 dir = direction / length;
        _queryMask = layerMask;
        _queryTriggers = hitTriggers;
        if (!_world.DynamicTree.RayCast(ToJ(origin), ToJ(dir), maxDistance, _rayPre, null,
                out IDynamicTreeProxy? proxy, out JVector normal, out float lambda))
            return false;
        if (proxy is not RigidBodyShape shape || ColliderOf(shape) is not { } collider)
            return false;
        hit = new RaycastHit { Point = origin + dir * lambda, Normal = ToV(normal), Distance = lambda, Collider = collider };
        return true;
    }

    internal int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance, int layerMask, bool hitTriggers)
    {
        results.Clear();
        float length = direction.Length();
        if (_disposed || length < 1e-12f || !(maxDistance >= 0f))
            return 0;
        Vector3 dir = direction / length;
        _queryMask = layerMask;
        _queryTriggers = hitTriggers;
        _candidates.Clear();
        JVector o = ToJ(origin), d = ToJ(dir);
        CollectAlongRay(origin, dir, maxDistance);
        foreach (IDynamicTreeProxy proxy in _candidates)
        {
            if (!AcceptForQuery(proxy) || proxy is not RigidBodyShape shape || ColliderOf(shape) is not { } collider)
                continue;
            if (!shape.RayCast(o, d, out JVector normal, out float lambda) || lambda > maxDistance)
                continue;
            results.Add(new RaycastHit { Point = origin + dir * lambda, Normal = ToV(normal), Distance = lambda, Collider = collider });
        }
        _candidates.Clear();
        // Few hits: an insertion sort, which unlike List.Sort allocates nothing.
        for (int i = 1; i < results.Count; i++)
        {
            RaycastHit hit = results[i];
            int j = i - 1;
            for (; j >= 0 && results[j].Distance > hit.Distance; j--)
                results[j + 1] = results[j];
            results[j + 1] = hit;
        }
        return results.Count;
    }

    private readonly Stack<int> _treeStack = new();

    // Walks the broad-phase tree with a stack of our own (Jitter2's query allocates one per call).
    private void CollectAlongRay(Vector3 origin, Vector3 dir, float maxDistance)
    {
        DynamicTree tree = _world.DynamicTree;
        ReadOnlySpan<DynamicTree.Node> nodes = tree.Nodes;
        if (tree.Root == DynamicTree.NullNode)
            return;
        Vector3 inverse = new(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        _treeStack.Clear();
        _treeStack.Push(tree.Root);
        while (_treeStack.Count > 0)
        {
            int index = _treeStack.Pop();
            ref readonly DynamicTree.Node node = ref nodes[index];
            if (!RayHitsBox(origin, inverse, maxDistance, node.ExpandedBox))
                continue;
            if (node.IsLeaf)
            {
                if (node.Proxy is { } proxy)
                    _candidates.Add(proxy);
                continue;
            }
            _treeStack.Push(node.Left);
            _treeStack.Push(node.Right);
        }
    }

    private static bool RayHitsBox(Vector3 origin, Vector3 inverse, float maxDistance, in TreeBox box)
    {
        Vector3 t1 = (ToV(box.Min) - origin) * inverse;
        Vector3 t2 = (ToV(box.Max) - origin) * inverse;
        Vector3 near = Vector3.Min(t1, t2), far = Vector3.Max(t1, t2);
        float enter = MathF.Max(MathF.Max(near.X, near.Y), near.Z);
        float exit = MathF.Min(MathF.Min(far.X, far.Y), far.Z);
        // NaN from a zero direction component with the origin on a slab face counts as inside.
        if (float.IsNaN(enter)) enter = 0f;
        if (float.IsNaN(exit)) exit = float.PositiveInfinity;
        return exit >= MathF.Max(enter, 0f) && enter <= maxDistance;
    }

    private bool AcceptForQuery(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || ColliderOf(shape) is not { } c)
            return false;
        if (c.IsTrigger && !_queryTriggers)
            return false;
        return (_queryMask & (1 << (c.SceneObject.Layer & 31))) != 0;
    }

    internal static Collider? ColliderOf(RigidBodyShape shape) =>
        shape.RigidBody?.Tag is BodyLink link ? link.ColliderOf(shape) : null;

    public override void Shutdown()
    {
        if (_disposed)
            return;
        _disposed = true;
        foreach (RigidBody b in _bodies)
        {
            b.System = null;
            b.Body = null;
            b.Link = null;
        }
        foreach (Collider c in _byShapeId.Values)
        {
            c.System = null;
            c.Shape = null;
            c.OwnBody = null;
            c.Link = null;
        }
        _world.Dispose();
    }

    // ---------------------------------------------------------------- filters and records

    private struct Pair
    {
        public Collider A, B;
        public int LastSeen;

        /// <summary>The body whose <see cref="RigidBody.StaticPairs"/> counts this pair (it touches a static collider).</summary>
        public RigidBody? Counted;
    }

    private readonly record struct ContactEvent(byte Kind, bool Trigger, Collider A, Collider B, int PointStart, int PointCount,
        Vector3 VelocityA, Vector3 VelocityB);

    /// <summary>Keeps pairs without a dynamic side and ignored layer pairs out; turns trigger contacts into overlaps.</summary>
    private sealed class Filters : IBroadPhaseFilter, INarrowPhaseFilter
    {
        private readonly PhysicsWorld _owner;

        public Filters(PhysicsWorld owner) => _owner = owner;

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb)
                return false;
            if (sa.RigidBody?.Tag is not BodyLink la || sb.RigidBody?.Tag is not BodyLink lb || la == lb)
                return false;
            if (la.Owner is null && lb.Owner is null)
                return false;
            Collider? ca = la.ColliderOf(sa), cb = lb.ColliderOf(sb);
            if (ca is null || cb is null || !LayerCollisions.CollideLoaded(ca.SceneObject.Layer, cb.SceneObject.Layer))
                return false;
            bool dynamic = la.Dynamic || lb.Dynamic;
            if (ca.IsTrigger || cb.IsTrigger)
            {
                if (dynamic)
                    return true; // reaches the narrow phase only to be reported as an overlap
                lock (_owner._triggerLock)
                    _owner._triggerCandidates.Add((sa, sb, ca, cb));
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
                lock (_owner._triggerLock)
                    _owner._triggerHits.Add((ca, cb));
            return false;
        }
    }
}
