using System.Numerics;

namespace Engine.Core;

/// <summary>
/// Placement of a scene object in its parent's space: local position, rotation and scale, with the world
/// placement derived and cached. Every scene object has exactly one.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // A change stamps only the transform changed; its children see it through their pose versions, which take the
    // latest stamp along the parent chain, so moving a parent of many figures costs one stamp, not a walk of them all.
    private readonly PoseClock _clock;
    private long _stamp;
    private long _version, _versionCheckedAt = -1;
    private long _cachedFor = -1, _matrixFor = -1, _inverseFor = -1;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _worldScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Matrix4x4 _worldToLocal = Matrix4x4.Identity;
    private bool _invertible = true;

    internal Transform(PoseClock clock)
    {
        _clock = clock;
        _stamp = clock.Tick();
    }

    /// <summary>Grows whenever the world placement changes; lets systems notice moves made by code.</summary>
    public long PoseVersion
    {
        get
        {
            if (_parent is null)
                return _stamp;
            long now = _clock.Now;
            if (_versionCheckedAt == now)
                return _version;
            long version = Math.Max(_stamp, _parent.PoseVersion);
            _version = version;
            _versionCheckedAt = now;
            return version;
        }
    }

    public Transform? Parent => _parent;

    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public Transform Root => _parent is null ? this : _parent.Root;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { if (_localPosition != value) { _localPosition = value; MarkDirty(); } }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { value = Normalized(value); if (_localRotation != value) { _localRotation = value; MarkDirty(); } }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { if (_localScale != value) { _localScale = value; MarkDirty(); } }
    }

    /// <summary>Sets the local position, rotation and scale together, telling the children once.</summary>
    public void SetLocalPose(Vector3 position, Quaternion rotation, Vector3 scale) => SetLocalPose(position, rotation, scale, 0);

    /// <summary>
    /// Sets the local pose with a tick taken for the whole of a parallel pass (none: the next tick), so passes on
    /// worker threads can write transforms of their own; nothing may read world poses until the pass is over.
    /// </summary>
    internal void SetLocalPose(Vector3 position, Quaternion rotation, Vector3 scale, long tick)
    {
        rotation = Normalized(rotation);
        if (_localPosition == position && _localRotation == rotation && _localScale == scale)
            return;
        _localPosition = position;
        _localRotation = rotation;
        _localScale = scale;
        if (tick > 0)
            _stamp = tick;
        else
            MarkDirty();
    }

    /// <summary>
    /// Sets the local position in a pass on worker threads with the stamp taken for the whole pass, so nothing ticks
    /// the clock; the pose version checked before the stamp is forgotten.
    /// </summary>
    internal void SetLocalPositionInPass(Vector3 position, long stamp)
    {
        if (_localPosition == position)
            return;
        _localPosition = position;
        _stamp = stamp;
        _versionCheckedAt = -1;
    }

    /// <summary>Whether a rigid body writes this transform: passes that write bodies on worker threads must not read it as a parent.</summary>
    internal bool CarriesBody;

    /// <summary>
    /// The stamp of the pass on worker threads in which the children of this transform may have their local
    /// positions written, its own pose and those above it standing still; set by that pass before it starts.
    /// </summary>
    internal long StillThroughPass;

    /// <summary>Whether a rigid body writes this transform or one above it.</summary>
    internal bool MovedByBodies()
    {
        for (Transform? t = this; t is not null; t = t._parent)
            if (t.CarriesBody)
                return true;
        return false;
    }

    /// <summary>
    /// Works out the world pose and both matrices now, so that until the next change in the world, reading them (as
    /// the parent of transforms that passes on worker threads read, each its own) writes nothing and is safe from
    /// several threads at once.
    /// </summary>
    public void PrepareForReads() => InverseMatrix();

    /// <summary>Whether reading the world pose and matrices writes nothing now (see <see cref="PrepareForReads"/>).</summary>
    public bool ReadyForReads =>
        (_parent is null ? _cachedFor == _stamp : _versionCheckedAt == _clock.Now && _cachedFor == _version)
        && _matrixFor == _cachedFor && _inverseFor == _cachedFor;

    public Vector3 LocalEulerAngles
    {
        get => Core.Rotation.ToEuler(_localRotation);
        set => LocalRotation = Core.Rotation.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return _worldPosition; }
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * Normalized(value);
    }

    public Vector3 EulerAngles
    {
        get => Core.Rotation.ToEuler(Rotation);
        set => Rotation = Core.Rotation.Euler(value);
    }

    /// <summary>The world scale, ignoring any skew from rotated, non-uniformly scaled parents.</summary>
    public Vector3 LossyScale
    {
        get { Refresh(); return _worldScale; }
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get { Refresh(); return Matrix(); }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Core.Rotation.LookRotation(value);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        LocalPosition = position;
        LocalRotation = rotation;
    }

    public void Translate(Vector3 offset, bool worldSpace = false) =>
        Position += worldSpace ? offset : TransformDirection(offset);

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        Quaternion delta = Core.Rotation.Euler(eulerDegrees);
        if (worldSpace)
            Rotation = delta * Rotation;
        else
            LocalRotation = _localRotation * delta;
    }

    /// <summary>Turns the object so that +z points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        Vector3 direction = target - Position;
        if (direction.LengthSquared() > 1e-12f)
            Rotation = Core.Rotation.LookRotation(direction, worldUp);
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);
    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        InverseMatrix();
        if (_invertible)
            return Vector3.Transform(world, _worldToLocal);
        Vector3 p = Vector3.Transform(world - _worldPosition, Quaternion.Inverse(_worldRotation));
        return new Vector3(Div(p.X, _worldScale.X), Div(p.Y, _worldScale.Y), Div(p.Z, _worldScale.Z));
    }

    // The exact inverse of TransformPoint, also under rotated, non-uniformly scaled parents; kept while the pose stands.
    private void InverseMatrix()
    {
        Refresh();
        if (_inverseFor == _cachedFor)
            return;
        _invertible = Matrix4x4.Invert(Matrix(), out _worldToLocal);
        _inverseFor = _cachedFor;
    }

    /// <summary>Rotates a local direction into world space (scale is ignored).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Transforms a vector with rotation and scale but without translation.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (none: the scene root). With
    /// <paramref name="keepWorld"/> the world placement stays; otherwise the local values stay.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == _parent)
            return;
        for (Transform? p = parent; p is not null; p = p._parent)
            if (p == this)
                throw new InvalidOperationException($"Cannot parent {Name} under its own descendant {parent!.Name}");
        // Pose versions are ticks of one world's clock: a chain across worlds could not tell when it moved.
        if (parent is not null && parent._clock != _clock)
            throw new InvalidOperationException($"Cannot parent {Name} under {parent.Name}, which belongs to another world");

        Vector3 position = Position;
        Quaternion rotation = Rotation;
        Vector3 scale = LossyScale;
        bool wasActive = SceneObject.ActiveInHierarchy;

        SceneObject.World.Reparent(SceneObject, _parent, parent);
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);

        if (keepWorld)
        {
            _localPosition = parent is null ? position : parent.InverseTransformPoint(position);
            _localRotation = parent is null ? rotation : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
            Vector3 parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(scale.X, parentScale.X), Div(scale.Y, parentScale.Y), Div(scale.Z, parentScale.Z));
        }
        MarkDirty();
        SceneObject.OnParentChanged(wasActive);
    }

    public int GetSiblingIndex() => _parent is null ? SceneObject.SceneRootIndex() : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            SceneObject.SetSceneRootIndex(index);
            return;
        }
        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>The descendant at a slash-separated path of child names, or none.</summary>
    public Transform? Find(string path)
    {
        Transform current = this;
        foreach (string part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (Transform child in current._children)
                if (child.SceneObject.Name == part) { next = child; break; }
            if (next is null)
                return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (Transform? p = this; p is not null; p = p._parent)
            if (p == other)
                return true;
        return false;
    }

    // A destroyed object stands at the scene root where it stood in the world.
    internal void DetachFromParentForDestroy()
    {
        if (_parent is null)
            return;
        Refresh();
        _parent._children.Remove(this);
        _parent = null;
        (_localPosition, _localRotation, _localScale) = (_worldPosition, _worldRotation, _worldScale);
        MarkDirty();
    }

    private void MarkDirty() => _stamp = _clock.Tick();

    private void Refresh()
    {
        long version = PoseVersion;
        if (_cachedFor == version)
            return;
        if (_parent is null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _worldScale = _localScale;
        }
        else
        {
            _parent.Refresh();
            _worldRotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
            _worldScale = _parent._worldScale * _localScale;
            _worldPosition = Vector3.Transform(_localPosition, _parent.Matrix());
        }
        _cachedFor = version;
    }

    // The matrix of the refreshed pose, built when first asked for: a body written back by the physics needs none.
    private ref readonly Matrix4x4 Matrix()
    {
        if (_matrixFor == _cachedFor)
            return ref _localToWorld;
        if (_parent is not null && !IsUniform(_parent._worldScale))
            _localToWorld = Compose(_localScale, _localRotation, _localPosition) * _parent.Matrix();
        else
            _localToWorld = Compose(_worldScale, _worldRotation, _worldPosition);
        _matrixFor = _cachedFor;
        return ref _localToWorld;
    }

    // Scale, then rotation, then translation, written out: the same values as the three matrices multiplied.
    private static Matrix4x4 Compose(Vector3 scale, Quaternion rotation, Vector3 position)
    {
        Matrix4x4 m = Matrix4x4.CreateFromQuaternion(rotation);
        m.M11 *= scale.X; m.M12 *= scale.X; m.M13 *= scale.X;
        m.M21 *= scale.Y; m.M22 *= scale.Y; m.M23 *= scale.Y;
        m.M31 *= scale.Z; m.M32 *= scale.Z; m.M33 *= scale.Z;
        m.M41 = position.X; m.M42 = position.Y; m.M43 = position.Z;
        return m;
    }

    // A zero quaternion (a default value) would turn every pose into NaN; it counts as no rotation.
    private static Quaternion Normalized(Quaternion q) => q.LengthSquared() < 1e-12f ? Quaternion.Identity : Quaternion.Normalize(q);

    private static bool IsUniform(Vector3 s) => MathF.Abs(s.X - s.Y) < 1e-6f && MathF.Abs(s.Y - s.Z) < 1e-6f;

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;
}
