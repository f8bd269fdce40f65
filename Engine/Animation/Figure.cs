using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Animation;

/// <summary>
/// The rig of a humanoid figure: its bones are the descendant scene objects named after <see cref="FigureBone"/>
/// (Model, Body, Head, ArmLeft, ArmRight, LegLeft, LegRight and optionally Crown and Cape). Animators and clip
/// players hand it their poses each frame; in the late tick it lays the clip player's pose over the animator's
/// and sets the bones' local rotation, position and scale from their rest pose. A frame in which nothing
/// posed the figure leaves the bones alone (a ragdoll moves them then). While its <see cref="FigureRenderer"/> draws
/// no body (out of view, or drawn as a picture) only the model bone is posed, and the rest catch up when it shows.
/// </summary>
public sealed class Figure : Behaviour
{
    private readonly Transform?[] _bones = new Transform?[FigurePose.BoneCount];
    private readonly Quaternion[] _restRotations = new Quaternion[FigurePose.BoneCount];
    private readonly Vector3[] _restPositions = new Vector3[FigurePose.BoneCount];
    private readonly Vector3[] _restScales = new Vector3[FigurePose.BoneCount];
    private readonly FigurePose _base = new();
    private readonly FigurePose _overlay = new();
    private readonly FigurePose _result = new();
    private int _baseFrame = -1, _overlayFrame = -1;
    private bool _found;
    private FigureRenderer? _renderer;
    private Animator? _animator;
    private ClipPlayer? _clips;
    private bool _limbsPosed = true;
    // Grows with every pose handed in; the late tick skips a figure the pose pass already set from the same.
    private int _poseChanges;
    private int _appliedFrame = -1, _appliedChanges = -1;
    private int _passFrame = -1;

    /// <summary>The bone transform, or none when the figure has no such part.</summary>
    public Transform? GetBone(FigureBone bone)
    {
        FindBones();
        return _bones[(int)bone];
    }

    /// <summary>The pose applied last, for tests and debugging.</summary>
    public FigurePose CurrentPose => _result;

    protected internal override void OnInit()
    {
        FindBones();
        _renderer = GetComponent<FigureRenderer>();
        _animator = GetComponent<Animator>();
        _clips = GetComponent<ClipPlayer>();
    }

    /// <summary>False while the figure's renderer draws none of its body: nobody sees its limbs then.</summary>
    internal bool ShowsBody => _renderer is null || _renderer.ShowsBody;

    /// <summary>False while the figure is out of the main camera's view: nobody sees any of it then.</summary>
    internal bool InView => _renderer is null || !_renderer.IsCulled;

    /// <summary>Captures the bones' current local placement as the rest pose.</summary>
    public void CaptureRestPose()
    {
        FindBones();
        for (int i = 0; i < FigurePose.BoneCount; i++)
            if (_bones[i] is { } b)
            {
                _restRotations[i] = b.LocalRotation;
                _restPositions[i] = b.LocalPosition;
                _restScales[i] = b.LocalScale;
            }
    }

    /// <summary>
    /// Where <paramref name="part"/> sits relative to <paramref name="ancestor"/> with every bone between them in its
    /// rest pose, whatever pose the figure is in now.
    /// </summary>
    public Matrix4x4 RestPlacement(Transform part, Transform ancestor)
    {
        FindBones();
        Matrix4x4 m = Matrix4x4.Identity;
        for (Transform? t = part; t is not null && t != ancestor; t = t.Parent)
        {
            int bone = Array.IndexOf(_bones, t);
            Vector3 scale = bone >= 0 ? _restScales[bone] : t.LocalScale;
            Quaternion rotation = bone >= 0 ? _restRotations[bone] : t.LocalRotation;
            Vector3 position = bone >= 0 ? _restPositions[bone] : t.LocalPosition;
            m *= Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        }
        return m;
    }

    /// <summary>Puts every bone back in its rest pose.</summary>
    public void ResetToRest()
    {
        _result.Reset();
        ApplyResult(everyBone: true);
    }

    internal void SetBase(FigurePose pose)
    {
        _base.CopyFrom(pose);
        _baseFrame = Time.FrameCount;
        // The pose pass hands in a figure's base and overlay on two threads at once.
        Interlocked.Increment(ref _poseChanges);
    }

    internal void SetOverlay(FigurePose pose)
    {
        _overlay.CopyFrom(pose);
        _overlayFrame = Time.FrameCount;
        Interlocked.Increment(ref _poseChanges);
    }

    /// <summary>Applies what was handed in this frame at once (for players that sample outside the frame tick).</summary>
    public void ApplyNow()
    {
        // Set by the pose pass from what was handed in since: nothing new to lay on the bones.
        if (_appliedFrame == Time.FrameCount && _appliedChanges == _poseChanges)
            return;
        Apply(everyBone: false, Time.FrameCount, tick: 0);
    }

    /// <summary>
    /// Whether the pose pass is to set this figure's bones this frame; true once per frame, also when its animator and
    /// its clip player ask on two threads at once.
    /// </summary>
    internal bool JoinPass(int frame)
    {
        if (Volatile.Read(ref _passFrame) == frame || !IsActiveAndEnabled)
            return false;
        return Interlocked.Exchange(ref _passFrame, frame) != frame;
    }

    /// <summary>
    /// Sets the bones from the poses of this frame on a worker thread of the pose pass, with the pass's tick: every
    /// figure writes only its own bones, and nothing reads them before the late ticks.
    /// </summary>
    internal void ApplyInPass(int frame, long tick) => Apply(everyBone: false, frame, tick);

    private void Apply(bool everyBone) => Apply(everyBone, Time.FrameCount, tick: 0);

    private void Apply(bool everyBone, int frame, long tick)
    {
        // A frame unseen leaves the limbs behind, posed or not: they catch up when the body shows.
        if (!everyBone && !ShowsBody)
            _limbsPosed = false;
        _appliedFrame = frame;
        _appliedChanges = _poseChanges;
        bool hasBase = _baseFrame == frame, hasOverlay = _overlayFrame == frame;
        if (!hasBase && !hasOverlay)
            return;
        if (hasBase)
            _result.CopyFrom(_base);
        else
            _result.Reset();
        if (hasOverlay)
            _result.Add(_overlay);
        ApplyResult(everyBone, tick);
    }

    /// <summary>Poses the bones that were left alone while the figure was out of view or drawn as a picture.</summary>
    internal void CatchUp()
    {
        if (_limbsPosed)
            return;
        if (_animator is { IsActiveAndEnabled: true })
            _animator.PoseFigure();
        if (_clips is { IsActiveAndEnabled: true })
            _clips.Pose();
        Apply(everyBone: true);
    }

    protected internal override void OnLateTick() => ApplyNow();

    /// <summary>
    /// Sets the bones from the pose; while the figure's renderer draws no body (out of view, or a picture that only
    /// follows the model) just the model bone, since nobody sees the others.
    /// </summary>
    private void ApplyResult(bool everyBone, long tick = 0)
    {
        _limbsPosed = everyBone || ShowsBody;
        for (int i = 0; i < FigurePose.BoneCount; i++)
        {
            if (_bones[i] is not { } b || b.IsDestroyed || (!_limbsPosed && i != (int)FigureBone.Model))
                continue;
            b.SetLocalPose(_restPositions[i] + _result.Offsets[i], _restRotations[i] * _result.Rotations[i], _restScales[i] * _result.Scales[i], tick);
        }
    }

    private void FindBones()
    {
        if (_found)
            return;
        _found = true;
        string[] names = Enum.GetNames<FigureBone>();
        for (int i = 0; i < names.Length; i++)
            _bones[i] = FindDescendant(Transform, names[i]);
        CaptureRestPose();
    }

    private static Transform? FindDescendant(Transform t, string name)
    {
        foreach (Transform child in t.Children)
        {
            if (child.SceneObject.Name == name)
                return child;
            if (FindDescendant(child, name) is { } found)
                return found;
        }
        return null;
    }
}
