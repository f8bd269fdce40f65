using System.Numerics;
using Engine.Core;
using Jitter2.Dynamics;
using static Engine.Physics.JitterMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

// The bodies' sync before the step and their write-back after it, in slices on the worker threads once the world is
// big. Each body is done on its own; what reaches shared state (Jitter2's islands and tree, the contact tracker's
// lists, a parent that is itself moved) is left for this thread to do after the slices, in the bodies' order, so
// the outcome is the one the loop on one thread gives.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// From this many bodies the sync and the write-back run in slices on the worker threads: below it, waking the
    /// helpers costs about what they save (both passes take about 0.1 µs a body on one thread).
    /// </summary>
    public const int SlicedPassesFrom = 500;

    private const int PassSlice = 64;
    // What a slice leaves for this thread: a body's index shifted by two, and the kind of work in the low bits.
    private const int WholeSync = 0, Wake = 1;
    private const int FromAwake = 0, NearStatics = 1, Pose = 2;

    private int[] _left = Array.Empty<int>();
    private int[] _leftCounts = Array.Empty<int>();
    private long _passStamp;
    private float _passDt;
    private Action<int, int>? _syncSlice, _writeSlice;

    /// <summary>
    /// Whether the sync and the write-back may use the worker threads (as the step may: <see cref="MultiThreaded"/>
    /// when none is set); tests set it alone to compare the slices with the loop on one thread.
    /// </summary>
    internal bool? SlicedPasses { get; set; }

    private bool UsesParallelPasses =>
        (SlicedPasses ?? MultiThreaded) && _bodies.Count >= SlicedPassesFrom && WorkerPool.Shared.ThreadCount > 0;

    // Works out the world poses of the bodies' parents here, so that reading them from the slices writes nothing; for
    // a write-back, marks those that no body moves, under which the slices may write.
    private void PrepareParents(long writeStamp)
    {
        List<RigidBody> bodies = _bodies;
        Transform? last = null;
        for (int i = 0; i < bodies.Count; i++)
        {
            Transform? parent = bodies[i].WrittenParent;
            if (parent is null || parent == last)
                continue;
            last = parent;
            parent.PrepareForReads();
            if (writeStamp != 0)
                parent.StillThroughPass = parent.MovedByBodies() ? 0 : writeStamp;
        }
    }

    // Empties each slice's list of work left for this thread; answers how many slices the bodies make.
    private int BeginSlices(int entriesPerBody)
    {
        int slices = (_bodies.Count + PassSlice - 1) / PassSlice;
        if (_leftCounts.Length < slices)
            _leftCounts = new int[slices * 2];
        Array.Clear(_leftCounts, 0, slices);
        if (_left.Length < slices * PassSlice * entriesPerBody)
            _left = new int[slices * PassSlice * entriesPerBody * 2];
        return slices;
    }

    // Each slice leaves its work in its own stretch of the list, so nothing is shared and the order is the bodies'.
    private void Leave(int from, int entriesPerBody, int index, int kind)
    {
        int slice = from / PassSlice;
        _left[slice * PassSlice * entriesPerBody + _leftCounts[slice]++] = index << 2 | kind;
    }

    private void SyncBodiesInSlices(float dt)
    {
        PrepareParents(0);
        int slices = BeginSlices(1);
        _passDt = dt;
        List<RigidBody> bodies = _bodies;
        WorkerPool.Shared.For(bodies.Count, PassSlice, _syncSlice ??= SyncSlice);
        for (int s = 0; s < slices; s++)
            for (int k = 0; k < _leftCounts[s]; k++)
            {
                int entry = _left[s * PassSlice + k];
                RigidBody b = bodies[entry >> 2];
                if ((entry & 3) == WholeSync)
                    SyncBody(b, dt);
                else if (!b.Body!.Data.IsActive)
                    b.Body.SetActivationState(true);
            }
    }

    private void SyncSlice(int from, int to)
    {
        List<RigidBody> bodies = _bodies;
        float dt = _passDt;
        for (int i = from; i < to; i++)
        {
            RigidBody b = bodies[i];
            JBody body = b.Body!;
            Transform t = b.Transform;
            Transform? parent = t.Parent;
            if (parent != b.WrittenParent || (parent is not null && !parent.ReadyForReads))
            {
                Leave(from, 1, i, WholeSync);
                continue;
            }
            if (t.PoseVersion != b.SyncedVersion)
            {
                // Only a dynamic body carried along by its parent is done here; a move by code goes to the loop.
                Vector3 position = t.Position;
                Quaternion rotation = t.Rotation;
                if (b.IsKinematic || t.LocalPosition != b.WrittenLocalPosition
                    || (rotation != b.WrittenRotation && !b.RotationFrozen)
                    || Collider.Abs(t.LossyScale) != b.BuiltScale)
                {
                    Leave(from, 1, i, WholeSync);
                    continue;
                }
                if (position != b.WrittenPosition)
                    b.PendingDisplacement += position - ToV(body.Position);
                if (rotation != b.WrittenRotation)
                    body.Data.Orientation = ToJ(rotation);
                RecordWritten(b, t);
            }
            if (AddDisplacement(b, ref body.Data, dt))
                Leave(from, 1, i, Wake);
        }
    }

    private void WriteBackInSlices()
    {
        // One stamp for every pose the slices write; the parents are prepared after it is taken, so their pose
        // versions are checked against the clock as it stands through the slices.
        _passStamp = World.PoseClock.Tick();
        PrepareParents(_passStamp);
        int slices = BeginSlices(2);
        List<RigidBody> bodies = _bodies;
        WorkerPool.Shared.For(bodies.Count, PassSlice, _writeSlice ??= WriteSlice);
        for (int s = 0; s < slices; s++)
            for (int k = 0; k < _leftCounts[s]; k++)
            {
                int entry = _left[s * PassSlice * 2 + k];
                RigidBody b = bodies[entry >> 2];
                ref RigidBodyData data = ref b.Body!.Data;
                switch (entry & 3)
                {
                    case FromAwake:
                        _contacts.Awake(b, ref data);
                        WritePose(b, ref data);
                        break;
                    case NearStatics:
                        _contacts.NearStatics(b);
                        break;
                    default:
                        WritePose(b, ref data);
                        break;
                }
            }
    }

    private void WriteSlice(int from, int to)
    {
        List<RigidBody> bodies = _bodies;
        long stamp = _passStamp;
        for (int i = from; i < to; i++)
        {
            RigidBody b = bodies[i];
            b.ClearWakeRequest();
            ref RigidBodyData data = ref b.Body!.Data;
            RemoveStepVelocity(b, ref data);
            if (!data.IsActive)
                continue;
            switch (_contacts.AwakeInSlice(b, ref data))
            {
                case ContactTracker.AwakeOutcome.Asleep:
                    Leave(from, 2, i, FromAwake);
                    continue;
                case ContactTracker.AwakeOutcome.NearStatics:
                    Leave(from, 2, i, NearStatics);
                    break;
            }
            Vector3 position = ToV(data.Position);
            if (!b.RotationFrozen)
            {
                Leave(from, 2, i, Pose);
                continue;
            }
            if (position == b.WrittenPosition)
                continue;
            Transform t = b.Transform;
            Transform? parent = t.Parent;
            if (parent is null)
            {
                t.SetLocalPositionInPass(position, stamp);
                b.SyncedVersion = t.PoseVersion;
                b.WrittenLocalPosition = position;
                b.WrittenLocalRotation = t.LocalRotation;
                b.WrittenPosition = position;
                b.WrittenRotation = t.LocalRotation;
                b.WrittenParent = null;
            }
            else if (parent.StillThroughPass == stamp && parent.ReadyForReads && t.PoseVersion == b.SyncedVersion)
            {
                Vector3 local = parent.InverseTransformPoint(position);
                t.SetLocalPositionInPass(local, stamp);
                b.SyncedVersion = t.PoseVersion;
                b.WrittenLocalPosition = local;
                b.WrittenPosition = parent.TransformPoint(local);
            }
            else
                Leave(from, 2, i, Pose);
        }
    }
}
