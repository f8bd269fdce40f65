using System.Numerics;
using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// Plays named clips on a figure with cross-fades over seconds: one clip at full weight, or several while a
/// fade runs. Each clip has a <see cref="ClipState"/> whose time can be set. A clip that does not loop stops
/// at its end. The pose is laid over the figure's animator pose; without a <see cref="Figure"/> the clips'
/// model channel moves the player's own transform from where it was at the init hook (effects: pops, rises).
/// </summary>
public sealed class ClipPlayer : Behaviour, ISlotted
{
    [Authored] private List<AnimationClip> _clips = new();
    [Authored] private AnimationClip? _clip;
    [Authored] private bool _playAutomatically = true;
    [Authored] private Figure? _figure;

    private readonly List<ClipState> _states = new();
    private readonly FigurePose _pose = new();
    private readonly FigurePose _scratch = new();
    private bool _built, _prepared;
    private Vector3 _restPosition, _restScale = Vector3.One;
    private Quaternion _restRotation = Quaternion.Identity;

    // The clips, times and weights a pose is blended from, taken from the states as they stand.
    private AnimationClip[] _tickClips = Array.Empty<AnimationClip>();
    private float[] _tickTimes = Array.Empty<float>();
    private float[] _tickWeights = Array.Empty<float>();
    private int _tickCount;
    private PosePass? _posePass;
    private int _posedFrame = -1;

    private int _passSlot = -1;

    /// <summary>The default clip, played by <see cref="Play()"/>.</summary>
    public AnimationClip? Clip
    {
        get => _clip;
        set => _clip = value;
    }

    public Figure? Figure
    {
        get => _figure;
        set
        {
            if (_figure == value)
                return;
            // The pose pass lists players by whether they have a figure.
            bool listed = _passSlot >= 0;
            if (listed)
                _posePass!.Remove(this);
            _figure = value;
            if (listed)
                _posePass!.Add(this);
        }
    }

    public IReadOnlyList<ClipState> States
    {
        get
        {
            Build();
            return _states;
        }
    }

    /// <summary>The state of the clip named <paramref name="name"/>, or none.</summary>
    public ClipState? this[string name]
    {
        get
        {
            Build();
            foreach (ClipState s in _states)
                if (s.Name == name)
                    return s;
            return null;
        }
    }

    /// <summary>Adds a clip (replacing one of the same name).</summary>
    public void AddClip(AnimationClip clip)
    {
        Build();
        _states.RemoveAll(s => s.Name == clip.Name);
        _states.Add(new ClipState(clip));
    }

    /// <summary>Whether any clip plays.</summary>
    public bool IsPlaying()
    {
        foreach (ClipState s in States)
            if (s.Enabled)
                return true;
        return false;
    }

    /// <summary>Whether the clip named <paramref name="name"/> plays (also while fading out).</summary>
    public bool IsPlaying(string name) => this[name] is { Enabled: true };

    /// <summary>Plays the default clip from its start, stopping the others.</summary>
    public bool Play() => _clip is not null && Play(_clip.Name);

    /// <summary>Plays <paramref name="name"/> at full weight from its start, stopping the others.</summary>
    public bool Play(string name)
    {
        ClipState? target = Find(name);
        if (target is null)
            return false;
        foreach (ClipState s in _states)
            if (s != target)
                StopState(s);
        target.Time = 0f;
        target.Enabled = true;
        target.Weight = target.TargetWeight = 1f;
        target.FadeSpeed = 0f;
        target.StopWhenFaded = false;
        return true;
    }

    /// <summary>
    /// Fades <paramref name="name"/> in over <paramref name="fadeLength"/> seconds from its current time, and
    /// every other clip out, stopping them when faded.
    /// </summary>
    public bool CrossFade(string name, float fadeLength = 0.3f)
    {
        ClipState? target = Find(name);
        if (target is null)
            return false;
        float speed = fadeLength > 0f ? 1f / fadeLength : 0f;
        foreach (ClipState s in _states)
        {
            if (s == target || !s.Enabled)
                continue;
            s.TargetWeight = 0f;
            s.FadeSpeed = speed;
            s.StopWhenFaded = true;
            if (speed == 0f)
                StopState(s);
        }
        if (!target.Enabled)
        {
            target.Enabled = true;
            target.Weight = speed == 0f ? 1f : 0f;
        }
        target.TargetWeight = 1f;
        target.FadeSpeed = speed;
        target.StopWhenFaded = false;
        if (speed == 0f)
            target.Weight = 1f;
        return true;
    }

    /// <summary>Stops every clip; their times go back to 0.</summary>
    public void Stop()
    {
        foreach (ClipState s in States)
            StopState(s);
    }

    public void Stop(string name)
    {
        if (this[name] is { } s)
            StopState(s);
    }

    /// <summary>Poses the figure at the states' current times now, without advancing them.</summary>
    public void Sample()
    {
        Build();
        Pose();
        _figure?.ApplyNow();
    }

    protected internal override void OnInit() => Prepare();

    // Callers may play clips from their own init hooks, before this one's has run.
    private void Prepare()
    {
        Build();
        if (_prepared)
            return;
        _prepared = true;
        Figure ??= GetComponent<Figure>() ?? GetComponentInChildren<Figure>() ?? GetComponentInParent<Figure>();
        _restPosition = Transform.LocalPosition;
        _restRotation = Transform.LocalRotation;
        _restScale = Transform.LocalScale;
    }

    protected internal override void OnEnable()
    {
        if (_playAutomatically && _clip is not null && !IsPlaying())
            Play(_clip.Name);
        (_posePass ??= SceneObject.World.GetSystem<PosePass>()).Add(this);
    }

    protected internal override void OnDisable() => _posePass?.Remove(this);

    // Its place in the pose pass's list while it runs.
    int ISlotted.Slot { get => _passSlot; set => _passSlot = value; }

    /// <summary>The frame's step of a player with a figure, in the pose pass on a worker thread: its clips and its figure's overlay only.</summary>
    internal void TickInPass(float dt, int frame)
    {
        Step(dt);
        // Out of view nobody sees the pose; the figure asks for it when it comes back.
        if (_figure is not { InView: true } figure)
            return;
        Capture();
        if (BlendCaptured() is { } pose)
        {
            figure.SetOverlay(pose);
            _posedFrame = frame;
        }
    }

    /// <summary>The frame's step of a player without a figure, on the main thread: it moves its own transform.</summary>
    internal void TickAlone(float dt)
    {
        Step(dt);
        Pose();
    }

    /// <summary>The figure the pose pass handed a pose in <paramref name="frame"/>, if any.</summary>
    internal Figure? PosedFigure(int frame) => _posedFrame == frame ? _figure : null;

    private void Step(float dt)
    {
        for (int i = 0; i < _states.Count; i++)
        {
            ClipState s = _states[i];
            if (!s.Enabled)
                continue;
            s.Time += dt * s.Speed;
            if (!s.Clip.IsLooping && s.Time >= s.Length)
            {
                StopState(s);
                continue;
            }
            if (s.FadeSpeed > 0f && s.Weight != s.TargetWeight)
            {
                s.Weight = Mathf.MoveTowards(s.Weight, s.TargetWeight, s.FadeSpeed * dt);
                if (s.Weight <= 0f && s.StopWhenFaded)
                    StopState(s);
            }
        }
    }

    internal void Pose()
    {
        Prepare();
        Capture();
        if (BlendCaptured() is not { } pose)
            return;
        if (_figure is not null)
        {
            _figure.SetOverlay(pose);
            return;
        }
        int model = (int)FigureBone.Model;
        Transform.LocalPosition = _restPosition + pose.Offsets[model];
        Transform.LocalRotation = Quaternion.Normalize(_restRotation * pose.Rotations[model]);
        Transform.LocalScale = _restScale * pose.Scales[model];
    }

    private void Capture()
    {
        int n = _states.Count;
        if (_tickClips.Length < n)
        {
            _tickClips = new AnimationClip[n];
            _tickTimes = new float[n];
            _tickWeights = new float[n];
        }
        for (int i = 0; i < n; i++)
        {
            ClipState s = _states[i];
            _tickClips[i] = s.Clip;
            _tickTimes[i] = s.Time;
            _tickWeights[i] = s.Enabled ? s.Weight : 0f;
        }
        _tickCount = n;
    }

    // The captured clips blended by weight; none when nothing plays.
    private FigurePose? BlendCaptured()
    {
        _pose.Reset();
        float total = 0f;
        for (int i = 0; i < _tickCount; i++)
        {
            float weight = _tickWeights[i];
            if (weight <= 0f)
                continue;
            _scratch.Reset();
            _tickClips[i].Sample(_tickTimes[i], _scratch);
            total += weight;
            _pose.BlendTowards(_scratch, weight / total);
        }
        if (total <= 0f)
            return null;
        if (total >= 1f)
            return _pose;
        // Fading in from nothing: the rest pose fills the missing weight.
        _scratch.Reset();
        _scratch.BlendTowards(_pose, total);
        return _scratch;
    }

    private static void StopState(ClipState s)
    {
        s.Enabled = false;
        s.Weight = 0f;
        s.TargetWeight = 0f;
        s.Time = 0f;
        s.StopWhenFaded = false;
    }

    private ClipState? Find(string name)
    {
        ClipState? s = this[name];
        if (s is null)
            Log.Warning($"The clip player on '{SceneObject.Name}' has no clip named '{name}'");
        return s;
    }

    private void Build()
    {
        if (_built)
            return;
        _built = true;
        // An authored list may keep empty slots, as other lists of references do.
        foreach (AnimationClip? clip in _clips)
            if (clip is not null && _states.TrueForAll(s => s.Name != clip.Name))
                _states.Add(new ClipState(clip));
        if (_clip is not null && _states.TrueForAll(s => s.Name != _clip.Name))
            _states.Add(new ClipState(_clip));
    }
}
