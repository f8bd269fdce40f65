using System.Numerics;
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
/// transforms were moved by code, steps with the fixed step and writes poses back; then its
/// <see cref="ContactTracker"/> finds the step's contact enters, stays and exits and its
/// <see cref="ContactDispatcher"/> calls the hooks. Created on first use by the first collider or body that is enabled.
/// </summary>
public sealed partial class PhysicsWorld : WorldSystem
{
    private readonly JWorld _world = new();
    private readonly List<RigidBody> _bodies = new();
    private readonly List<Collider> _statics = new();
    private readonly ShapeMap _byShapeId = new();
    private readonly ContactTracker _contacts;
    private readonly ContactDispatcher _dispatcher = new();
    private readonly StaticQueries _staticQueries;
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly List<IDynamicTreeProxy> _candidates = new();
    // Per thread: crowds cast their ground probes from worker threads, each query with its own mask.
    [ThreadStatic] private static int _queryMask;
    [ThreadStatic] private static bool _queryTriggers;
    private int _step;
    private bool _disposed;

    public PhysicsWorld()
    {
        LayerCollisions.EnsureLoaded();
        _contacts = new ContactTracker(this, _world, _byShapeId, _statics, _bodies);
        var filters = new PhysicsFilters(_contacts);
        _world.BroadPhaseFilter = filters;
        _world.NarrowPhaseFilter = filters;
        _rayPre = AcceptForQuery;
        _staticQueries = new StaticQueries(_statics, _bodies);
    }

    /// <summary>Whether Jitter2 may use its worker threads for a step (on by default with four or more cores).</summary>
    public bool MultiThreaded { get; set; } = Environment.ProcessorCount >= 4;

    /// <summary>
    /// Below this many bodies a step runs on the calling thread even when <see cref="MultiThreaded"/>: waking Jitter2's
    /// workers costs a small world more than they save (a level's 100 bodies step in 0.5 ms alone, 0.9 ms with them).
    /// </summary>
    public const int MultiThreadedFrom = 160;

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

    /// <summary>Whether ray queries on layers of static colliders only skip the broad-phase tree (on by default; off to compare).</summary>
    internal bool StaticQueryShortcut
    {
        get => _staticQueries.Enabled;
        set => _staticQueries.Enabled = value;
    }

    /// <summary>Bodies and static colliders registered now, for diagnostics.</summary>
    public int BodyCount => _bodies.Count;

    public int StaticColliderCount => _statics.Count;

    /// <summary>Pairs touching after the last step (physical contacts and trigger overlaps).</summary>
    public int TouchingPairCount => _contacts.TouchingPairCount;

    /// <summary>
    /// Candidate pairs that Jitter2's broad phase keeps and tests every step, for diagnostics: bodies whose boxes,
    /// grown along their velocities, overlap now or did in the last hundred steps or so.
    /// </summary>
    public int BroadPhasePairCount => _world.DynamicTree.HashSetInfo.Count;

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
        t.CarriesBody = true;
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
        b.Transform.CarriesBody = false;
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
            _contacts.StaticsChanged();
        }
        c.Shape = shape;
        c.Proximity = ProximityShape.Of(shape);
        c.Link = link;
        link.Refresh();
        _byShapeId.Set(shape.ShapeId, c);
        _staticQueries.Changed();
        WarmQueries();
    }

    private bool _queriesWarm;

    // Jitter2 makes each thread's query stack on that thread's first query, and only once its tree holds a shape: make
    // the main thread's with the first shape, not during play.
    private void WarmQueries()
    {
        if (_queriesWarm || _world.DynamicTree.Root == DynamicTree.NullNode)
            return;
        _queriesWarm = true;
        _world.DynamicTree.RayCast(JVector.Zero, JVector.UnitY, 0f, null, null, out _, out _, out _);
    }

    private void Detach(Collider c)
    {
        RigidBodyShape? shape = c.Shape;
        if (shape is null)
            return;
        _byShapeId.Remove(shape.ShapeId);
        _staticQueries.Changed();
        _contacts.Forget(c);
        if (c.OwnBody is { } own)
        {
            _world.Remove(own);
            SwapRemove(_statics, c.StaticIndex, static (x, i) => x.StaticIndex = i);
            _contacts.StaticsChanged();
            c.StaticIndex = -1;
            c.OwnBody = null;
        }
        else if (c.AttachedRigidBody is { Body: { } body, Link: { } link } owner)
        {
            body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            link.Colliders.Remove(c);
            link.Refresh();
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
        b.WrittenLocalRotation = t.LocalRotation;
        b.WrittenPosition = t.Position;
        b.WrittenRotation = t.Rotation;
        b.WrittenParent = t.Parent;
    }

    // ---------------------------------------------------------------- the step

    /// <summary>Physics steps run so far.</summary>
    public int StepCount => _step;

    /// <summary>Bytes Jitter2 allocated on the stepping thread during all steps (new contact pairs, islands).</summary>
    public long StepAllocatedBytes { get; private set; }

    /// <summary>How long Jitter2's own step took in the last physics step, without our syncing and contact hooks.</summary>
    public TimeSpan LastJitterStepTime { get; private set; }

    // A big world's first runs on the worker pool come in its physics ticks (a crowd's members) and its sync: the
    // helpers, parked since the last frame, are woken now so that they are under way by then.
    public override void BeginFrame()
    {
        if (UsesParallelPasses)
            WorkerPool.Shared.Prewake();
    }

    public override void PhysicsStep(float step)
    {
        if (_disposed)
            return;
        _step++;
        RefreshLayers();
        SyncStatics();
        SyncBodies(step);
        _contacts.BeginStep(_step);
        bool threads = MultiThreaded && _bodies.Count >= MultiThreadedFrom;
        if (threads)
            WorkerPool.Shared.Rest(); // Jitter2's workers get the cores
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        _world.Step(step, threads);
        LastJitterStepTime = System.Diagnostics.Stopwatch.GetElapsedTime(started);
        StepAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
        if (UsesParallelPasses)
            WorkerPool.Shared.Prewake(); // for the write-back's slices
        _contacts.TestTriggerCandidates();
        WriteBack();
        _contacts.Collect(step);
        _dispatcher.Dispatch(_contacts.Events, _contacts.Points, _step);
        _staticQueries.Refresh();
    }

    private int _layerVersion = -1;

    // The filters read each body's layer from its link: taken in again when any object's layer changed.
    private void RefreshLayers()
    {
        int version = SceneObject.LayerVersion;
        if (version == _layerVersion)
            return;
        _layerVersion = version;
        foreach (RigidBody b in _bodies)
            b.Link?.RefreshLayer();
        foreach (Collider c in _statics)
            c.Link?.RefreshLayer();
    }

    private void SyncStatics()
    {
        for (int i = 0; i < _statics.Count; i++)
        {
            Collider c = _statics[i];
            Transform t = c.Transform;
            long version = t.PoseVersion;
            if (version == c.SyncedVersion || c.OwnBody is not { } own)
                continue;
            c.SyncedVersion = version;
            if (Collider.Abs(t.LossyScale) != c.BuiltScale)
            {
                Rebuild(c);
                i--; // the rebuilt collider went to the end of the list
                continue;
            }
            Vector3 position = t.Position;
            Quaternion rotation = t.Rotation;
            bool moved = ToV(own.Position) != position, turned = ToQ(own.Orientation) != rotation;
            Place(own, position, rotation, moved, turned);
            // Clearances are measured to solid colliders only: a trigger moving along with a crowd changes none.
            if ((moved || turned) && !c.IsTrigger)
                _contacts.StaticsChanged();
        }
    }

    // Farther than this in one step, a kinematic body moved by code is taken as a teleport (30 m/s at 60 steps a second).
    private const float MaxKinematicStep = 0.5f;

    private void SyncBodies(float dt)
    {
        if (UsesParallelPasses)
        {
            SyncBodiesInSlices(dt);
            return;
        }
        List<RigidBody> bodies = _bodies;
        for (int i = 0; i < bodies.Count; i++)
            SyncBody(bodies[i], dt);
    }

    private void SyncBody(RigidBody b, float dt)
    {
        JBody body = b.Body!;
        Transform t = b.Transform;
        if (t.PoseVersion != b.SyncedVersion)
        {
            if (Collider.Abs(t.LossyScale) != b.BuiltScale)
                RebuildShapes(b, t);
            Vector3 position = t.Position;
            bool dynamic = !b.IsKinematic;
            bool inherited = t.LocalPosition == b.WrittenLocalPosition && t.Parent == b.WrittenParent;
            bool teleport = false;
            if (position != b.WrittenPosition)
            {
                if (dynamic && inherited)
                    b.PendingDisplacement += position - ToV(body.Position); // carried by a moving parent
                else
                    teleport = true;
            }
            Quaternion rotation = t.Rotation;
            bool turned = rotation != b.WrittenRotation;
            if (turned && b.RotationFrozen && dynamic)
            {
                body.Data.Orientation = ToJ(rotation); // nothing turns it; skip the contact reset
                turned = false;
            }
            // A kinematic body carried by its parent, or moved a little by code (an animated limb), moves as
            // data; a long jump is a teleport.
            bool carried = inherited && t.LocalRotation == b.WrittenLocalRotation;
            bool stepped = t.Parent == b.WrittenParent && Vector3.DistanceSquared(position, b.WrittenPosition) <= MaxKinematicStep * MaxKinematicStep;
            if (!dynamic && (carried || stepped))
            {
                if (teleport || turned)
                    Carry(body, position, rotation);
            }
            else
                Place(body, position, rotation, teleport, turned);
            RecordWritten(b, t);
        }
        if (AddDisplacement(b, ref body.Data, dt))
            body.SetActivationState(true);
    }

    // Turns what a moving parent carried the body by into velocity for the step; answers whether it must be woken.
    private static bool AddDisplacement(RigidBody b, ref RigidBodyData data, float dt)
    {
        Vector3 displacement = b.PendingDisplacement;
        if (displacement == Vector3.Zero)
            return false;
        b.PendingDisplacement = Vector3.Zero;
        Vector3 u = b.WithoutFrozenAxes(displacement / dt);
        b.StepVelocity = u;
        data.Velocity = ToJ(ToV(data.Velocity) + u);
        return !data.IsActive;
    }

    /// <summary>
    /// Moves a body to a new position, a new orientation or both with one of Jitter2's moves (each of its pose
    /// setters re-inserts the body's shapes in the broad phase): a new orientation goes in as data first.
    /// </summary>
    private static void Place(JBody body, Vector3 position, Quaternion rotation, bool moved, bool turned)
    {
        if (moved)
        {
            if (turned)
                body.Data.Orientation = ToJ(rotation);
            body.Position = ToJ(position);
        }
        else if (turned)
            body.Orientation = ToJ(rotation);
    }

    /// <summary>
    /// A kinematic body carried along by a moving parent (a crowd's leader figure) takes its new pose as data, as a
    /// simulated body does when it moves in a step: its broad-phase box follows at the end of the step and its
    /// contact points stay. Jitter2's pose setters re-insert the body in the broad phase and drop its contact points,
    /// which is for teleports.
    /// </summary>
    private static void Carry(JBody body, Vector3 position, Quaternion rotation)
    {
        ref RigidBodyData data = ref body.Data;
        data.Position = ToJ(position);
        data.Orientation = ToJ(rotation);
        body.SetActivationState(true); // keeps it awake, as a move does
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

    private void WriteBack()
    {
        if (UsesParallelPasses)
            WriteBackInSlices();
        else
        {
            List<RigidBody> bodies = _bodies;
            for (int i = 0; i < bodies.Count; i++)
            {
                RigidBody b = bodies[i];
                b.ClearWakeRequest();
                ref RigidBodyData data = ref b.Body!.Data;
                RemoveStepVelocity(b, ref data);
                if (!data.IsActive)
                    continue;
                _contacts.Awake(b, ref data);
                WritePose(b, ref data);
            }
        }
        RewriteMovedByParents();
    }

    // Takes out what is left of the velocity added for the step, never more (contacts may have stopped it).
    private static void RemoveStepVelocity(RigidBody b, ref RigidBodyData data)
    {
        Vector3 u = b.StepVelocity;
        if (u == Vector3.Zero)
            return;
        b.StepVelocity = Vector3.Zero;
        Vector3 v = ToV(data.Velocity);
        float share = Math.Clamp(Vector3.Dot(v, u) / u.LengthSquared(), 0f, 1f);
        data.Velocity = ToJ(v - u * share);
    }

    private static void WritePose(RigidBody b, ref RigidBodyData data)
    {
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
            return;
        if (t.Parent is null)
        {
            // At the root the written values are the world pose as they stand: no need to read them back.
            t.LocalPosition = position;
            if (rotated)
                t.LocalRotation = rotation;
            b.SyncedVersion = t.PoseVersion;
            b.WrittenLocalPosition = t.LocalPosition;
            b.WrittenLocalRotation = t.LocalRotation;
            b.WrittenPosition = t.LocalPosition;
            b.WrittenRotation = t.LocalRotation;
            b.WrittenParent = null;
        }
        else if (!rotated && t.PoseVersion == b.SyncedVersion)
        {
            // A crowd member under its crowd's view: only its local position changes, its world rotation and its
            // parents stand as they were read, so the written values need no refresh of its pose.
            Transform parent = t.Parent;
            Vector3 local = parent.InverseTransformPoint(position);
            t.LocalPosition = local;
            b.SyncedVersion = t.PoseVersion;
            b.WrittenLocalPosition = local;
            b.WrittenPosition = parent.TransformPoint(local);
        }
        else
        {
            t.Position = position;
            if (rotated)
                t.Rotation = rotation;
            RecordWritten(b, t);
        }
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

    // ---------------------------------------------------------------- queries

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers)
    {
        hit = default;
        float length = direction.Length();
        if (_disposed || length < 1e-12f || !(maxDistance >= 0f))
            return false;
        Vector3 dir = direction / length;
        if (_staticQueries.TryRaycast(origin, dir, maxDistance, layerMask, hitTriggers, out bool found, out hit))
            return found;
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
            if (!StaticQueries.RayHitsBox(origin, inverse, maxDistance, ToV(node.ExpandedBox.Min), ToV(node.ExpandedBox.Max)))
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
            b.Transform.CarriesBody = false;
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
}
