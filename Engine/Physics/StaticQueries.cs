using System.Numerics;
using Engine.Core;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using static Engine.Physics.JitterMath;

namespace Engine.Physics;

/// <summary>
/// Answers a ray query whose layers hold static colliders only (a ground probe) from those colliders alone, without
/// walking the broad-phase tree through every body around the ray: in a packed crowd that walk is most of a probe.
/// The colliders are kept per layer, with the layers that hold any body's collider; both are worked out again on the
/// main thread after a collider comes or goes or any object changes layer. A query that finds them out of date on
/// another thread, or whose layers hold a body's collider, is left to the tree.
/// </summary>
internal sealed class StaticQueries
{
    private readonly List<Collider> _statics;
    private readonly List<RigidBody> _bodies;
    private readonly List<Collider>[] _byLayer = new List<Collider>[32];
    private readonly int _mainThread = Environment.CurrentManagedThreadId;
    private int _bodyLayers;
    private bool _dirty = true;
    private int _layerVersion;

    public StaticQueries(List<Collider> statics, List<RigidBody> bodies)
    {
        _statics = statics;
        _bodies = bodies;
        for (int i = 0; i < _byLayer.Length; i++)
            _byLayer[i] = new List<Collider>();
    }

    /// <summary>Off for tests that compare its answers with the tree's.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>A collider was attached or detached.</summary>
    public void Changed() => _dirty = true;

    /// <summary>Brings the lists up to date now, on the main thread, so queries later in the frame find them so.</summary>
    public void Refresh() => Fresh();

    /// <summary>
    /// Casts the ray against the static colliders of <paramref name="layerMask"/> when only static colliders are on
    /// those layers; false when the query must go through the tree instead.
    /// </summary>
    public bool TryRaycast(Vector3 origin, Vector3 dir, float maxDistance, int layerMask, bool hitTriggers, out bool found, out RaycastHit hit)
    {
        found = false;
        hit = default;
        if (!Enabled || !Fresh() || (layerMask & _bodyLayers) != 0)
            return false;
        Vector3 inverse = new(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        JVector o = ToJ(origin), d = ToJ(dir);
        float best = maxDistance;
        for (int layer = 0; layer < 32; layer++)
        {
            if ((layerMask & (1 << layer)) == 0)
                continue;
            List<Collider> colliders = _byLayer[layer];
            for (int i = 0; i < colliders.Count; i++)
            {
                Collider c = colliders[i];
                if (c.Shape is not { } shape || (c.IsTrigger && !hitTriggers))
                    continue;
                JBoundingBox box = shape.WorldBoundingBox;
                if (!RayHitsBox(origin, inverse, best, ToV(box.Min), ToV(box.Max)))
                    continue;
                if (!shape.RayCast(o, d, out JVector normal, out float lambda) || lambda > best)
                    continue;
                if (found && lambda == best)
                    continue;
                best = lambda;
                found = true;
                hit = new RaycastHit { Point = origin + dir * lambda, Normal = ToV(normal), Distance = lambda, Collider = c };
            }
        }
        return true;
    }

    // Worked out again on the main thread only: worker threads query while the main thread waits for them.
    private bool Fresh()
    {
        if (!_dirty && _layerVersion == SceneObject.LayerVersion)
            return true;
        if (Environment.CurrentManagedThreadId != _mainThread)
            return false;
        foreach (List<Collider> list in _byLayer)
            list.Clear();
        foreach (Collider c in _statics)
            _byLayer[c.SceneObject.Layer & 31].Add(c);
        int layers = 0;
        foreach (RigidBody b in _bodies)
        {
            if (b.Link is not { } link)
                continue;
            foreach (Collider c in link.Colliders)
                layers |= 1 << (c.SceneObject.Layer & 31);
        }
        _bodyLayers = layers;
        _layerVersion = SceneObject.LayerVersion;
        _dirty = false;
        return true;
    }

    internal static bool RayHitsBox(Vector3 origin, Vector3 inverse, float maxDistance, Vector3 min, Vector3 max)
    {
        Vector3 t1 = (min - origin) * inverse;
        Vector3 t2 = (max - origin) * inverse;
        Vector3 near = Vector3.Min(t1, t2), far = Vector3.Max(t1, t2);
        float enter = MathF.Max(MathF.Max(near.X, near.Y), near.Z);
        float exit = MathF.Min(MathF.Min(far.X, far.Y), far.Z);
        // NaN from a zero direction component with the origin on a slab face counts as inside.
        if (float.IsNaN(enter)) enter = 0f;
        if (float.IsNaN(exit)) exit = float.PositiveInfinity;
        return exit >= MathF.Max(enter, 0f) && enter <= maxDistance;
    }
}
