/*
 * Plays an authored state machine on a figure in two steps, time first and pose second. Setup
 * copies the parameter defaults into _values and gives each layer a run record; calls that set
 * parameters or switch states reach it through EnsureSetup, so they may come before OnInit. While
 * enabled, the animator is in the pose pass, whose TickInPass moves the layers on, starts
 * transitions, and has Sample mix the layers into _pose for the figure. The controller is shared
 * and only read here; what changes during play lives in this object.
 */
using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on a figure: each layer is in one state (or cross-fading between
/// two), whose motion is sampled at the state's time and blended by the parameters; automatic transitions
/// start when their conditions hold. States and parameters are addressed by name or by the identifier
/// <see cref="StringToHash"/> gives. A disabled animator leaves the figure alone.
/// </summary>
public sealed class Animator : Behaviour, ISlotted
{
    /// <summary>
    /// Size of the phase arrays in a Layer. Blend children past the sixteenth have no phase, so
    /// StartAt, AdvanceState and BlendWeights stop at this count; if BlendWeights went further,
    /// SampleState would index past the arrays.
    /// </summary>
    private const int MaxChildren = 16;

    [Authored] private AnimatorController? _controller;
    [Authored] private Figure? _figure;
    [Authored] private float _speed = 1f;

    /// <summary>
    /// One float per parameter whatever its type, in the order of the controller's Parameters. The
    /// ParameterSlot numbers resolved at load index straight into it, and _parameterHashes runs
    /// parallel to it for lookups by identifier.
    /// </summary>
    private float[] _values = Array.Empty<float>();
    private int[] _parameterHashes = Array.Empty<int>();
    private Layer[] _layers = Array.Empty<Layer>();
    private readonly FigurePose _pose = new();
    /// <summary>
    /// Scratch poses, reused to avoid allocating while sampling: _layerPose holds one finished
    /// layer, _fromPose the state being faded out, _clipPose and _mixPose two children of a blend.
    /// They must stay separate, because an outer pose is still in use while an inner one is filled.
    /// </summary>
    private readonly FigurePose _layerPose = new();
    private readonly FigurePose _fromPose = new();
    private readonly FigurePose _clipPose = new();
    private readonly FigurePose _mixPose = new();
    private HashSet<int>? _missing;

    private PosePass? _posePass;
    /// <summary>
    /// The last frame in which TickInPass handed over a pose. PosedFigure compares it with the
    /// frame asked for, so nothing has to be cleared between frames.
    /// </summary>
    private int _posedFrame = -1;

    private int _passSlot = -1;

    /// <summary>
    /// Play state of one layer. State is the current state or the one being faded in; Previous is
    /// the one being faded out, with -1 meaning that no fade runs. Times are seconds and are not
    /// wrapped, so they also tell how many passes have gone by. Phases are seconds too, kept per
    /// blend child because children may advance at different speeds.
    /// </summary>
    private sealed class Layer
    {
        public int State, Previous = -1;
        public float Time, PreviousTime;
        public readonly float[] Phases = new float[MaxChildren];
        public readonly float[] PreviousPhases = new float[MaxChildren];
        public float FadeElapsed, FadeDuration;
    }

    /// <summary>The identifier of a state or parameter name, stable across runs.</summary>
    public static int StringToHash(string name)
    {
        // FNV-1a over whole UTF-16 characters. The product is meant to overflow and keep its low
        // 32 bits, which unchecked ensures even in a build with overflow checks. Unlike
        // string.GetHashCode, the result does not vary between processes.
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name)
            {
                h ^= c;
                h *= 16777619;
            }
            return (int)h;
        }
    }

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            // A new controller starts afresh: parameters go back to their defaults, layers to
            // their default states, and running fades are dropped. Assigning the same controller
            // again does this too.
            Setup();
        }
    }

    public Figure? Figure
    {
        get => _figure;
        set => _figure = value;
    }

    /// <summary>Playback speed of every state.</summary>
    public float Speed { get => _speed; set => _speed = value; }

    /// <summary>
    /// Zero until Setup has run, since reading it does not trigger the setup.
    /// </summary>
    public int LayerCount => _layers.Length;

    // ---------------------------------------------------------------- parameters

    public void SetFloat(string name, float value) => Set(StringToHash(name), value, name);
    public void SetFloat(int id, float value) => Set(id, value);
    public float GetFloat(string name) => Get(StringToHash(name), name);
    public float GetFloat(int id) => Get(id);

    /// <summary>
    /// Stored as a float, which is exact for integers up to 16,777,216 in size.
    /// </summary>
    public void SetInteger(string name, int value) => Set(StringToHash(name), value, name);
    public void SetInteger(int id, int value) => Set(id, value);
    /// <summary>
    /// Rounds instead of truncating, so a stored 2.9 reads as 3; halves go to the even neighbour,
    /// 2.5 to 2.
    /// </summary>
    public int GetInteger(string name) => (int)MathF.Round(Get(StringToHash(name), name));
    public int GetInteger(int id) => (int)MathF.Round(Get(id));

    /// <summary>
    /// A bool is stored as 1 or 0, and reading one back takes anything but 0 as true.
    /// </summary>
    public void SetBool(string name, bool value) => Set(StringToHash(name), value ? 1f : 0f, name);
    public void SetBool(int id, bool value) => Set(id, value ? 1f : 0f);
    public bool GetBool(string name) => Get(StringToHash(name), name) != 0f;
    public bool GetBool(int id) => Get(id) != 0f;

    private void Set(int id, float value, string? name = null)
    {
        EnsureSetup();
        int i = Array.IndexOf(_parameterHashes, id);
        if (i >= 0)
            _values[i] = value;
        else
            Missing(id, "parameter", name);
    }

    private float Get(int id, string? name = null)
    {
        EnsureSetup();
        int i = Array.IndexOf(_parameterHashes, id);
        if (i >= 0)
            return _values[i];
        // An unknown parameter reads as 0, hence as false for a bool, after a warning given once
        // per identifier.
        Missing(id, "parameter", name);
        return 0f;
    }

    // ---------------------------------------------------------------- states

    /// <summary>Switches <paramref name="layer"/> (-1: the first) to a state at once, from <paramref name="normalizedTime"/> (negative infinity: keep the time when already there, else 0).</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(StringToHash(stateName), layer, normalizedTime, stateName);

    public void Play(int stateHash, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(stateHash, layer, normalizedTime, null);

    private void Play(int stateHash, int layer, float normalizedTime, string? name)
    {
        if (!TryState(stateHash, layer, out Layer run, out int index, out AnimatorLayer data, name))
            return;
        // Has to be read before State is overwritten below.
        bool same = run.State == index;
        // Ends a running fade, even when the layer is already fading to the wanted state.
        run.Previous = -1;
        run.State = index;
        if (float.IsNegativeInfinity(normalizedTime))
        {
            // Without a given time, repeating Play for the same state lets it run on. An explicit
            // 0 would put it back to its start on each call.
            if (!same)
                StartAt(run, data.States[index], 0f);
        }
        else
        {
            StartAt(run, data.States[index], normalizedTime);
        }
    }

    /// <summary>
    /// Cross-fades <paramref name="layer"/> to a state over <paramref name="normalizedTransitionDuration"/> of the
    /// current state's length, starting the new state at <paramref name="normalizedTimeOffset"/>. Asking for the
    /// state the layer is already settled in does nothing.
    /// </summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = 0f) =>
        CrossFade(StringToHash(stateName), normalizedTransitionDuration, layer, normalizedTimeOffset, stateName);

    public void CrossFade(int stateHash, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = 0f) =>
        CrossFade(stateHash, normalizedTransitionDuration, layer, normalizedTimeOffset, null);

    private void CrossFade(int stateHash, float normalizedTransitionDuration, int layer, float normalizedTimeOffset, string? name)
    {
        if (!TryState(stateHash, layer, out Layer run, out int index, out AnimatorLayer data, name))
            return;
        // During a fade towards this same state the call does go on: the state as it stands
        // becomes the source, and it starts again at the offset as the target.
        if (run.State == index && run.Previous < 0)
            return;
        // Turns the fraction into seconds: 0.25 of a 2 second clip gives a fade of 0.5 seconds.
        // For a blend, the length is the one weighted by the present parameter value.
        float sourceLength = StateLength(data.States[run.State], run.Phases);
        StartFade(run, data, index, normalizedTransitionDuration * sourceLength, normalizedTimeOffset);
    }

    /// <summary>Cross-fades over seconds rather than a fraction of the state.</summary>
    public void CrossFadeInFixedTime(string stateName, float seconds, int layer = -1, float normalizedTimeOffset = 0f)
    {
        if (!TryState(StringToHash(stateName), layer, out Layer run, out int index, out AnimatorLayer data, stateName))
            return;
        if (run.State == index && run.Previous < 0)
            return;
        StartFade(run, data, index, seconds, normalizedTimeOffset);
    }

    /// <summary>
    /// During a fade this describes the state being faded in. The normalized time is not wrapped: 5
    /// seconds into a 2 second clip gives 2.5. Without a controller, or with a layer out of range,
    /// the default value is returned.
    /// </summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layer)
    {
        EnsureSetup();
        if (_controller is null || layer < 0 || layer >= _layers.Length)
            return default;
        Layer run = _layers[layer];
        AnimatorState state = _controller.Layers[layer].States[run.State];
        float length = StateLength(state, run.Phases);
        return new AnimatorStateInfo(state.Hash, run.Time / length, length, state.Speed * _speed);
    }

    public bool IsInTransition(int layer) => layer >= 0 && layer < _layers.Length && _layers[layer].Previous >= 0;

    /// <summary>How far the running cross-fade of <paramref name="layer"/> has come, 0 to 1 (1 when none runs).</summary>
    public float TransitionProgress(int layer)
    {
        if (layer < 0 || layer >= _layers.Length || _layers[layer].Previous < 0)
            return 1f;
        Layer run = _layers[layer];
        return run.FadeDuration <= 0f ? 1f : Math.Clamp(run.FadeElapsed / run.FadeDuration, 0f, 1f);
    }

    // ---------------------------------------------------------------- frame

    protected internal override void OnInit()
    {
        // An authored figure wins; otherwise this object is searched first, then its children,
        // then its parents.
        _figure ??= GetComponent<Figure>() ?? GetComponentInChildren<Figure>() ?? GetComponentInParent<Figure>();
        EnsureSetup();
    }

    // Other components may drive the animator from their own init or enable hooks, before this one's has run.
    private void EnsureSetup()
    {
        // A loaded controller has at least one layer, so an empty array means that Setup has not
        // run for it. The test also keeps OnInit from wiping parameters and states that earlier
        // calls have set.
        if (_layers.Length == 0 && _controller is not null)
            Setup();
    }

    /// <summary>
    /// The pass is remembered so that OnDisable leaves the same one that was joined.
    /// </summary>
    protected internal override void OnEnable() => (_posePass ??= SceneObject.World.GetSystem<PosePass>()).Add(this);

    protected internal override void OnDisable() => _posePass?.Remove(this);

    // Its place in the pose pass's list while it runs.
    int ISlotted.Slot { get => _passSlot; set => _passSlot = value; }

    /// <summary>The frame's step, in the pose pass on a worker thread: touches nothing but this animator and its figure's base pose.</summary>
    internal void TickInPass(float dt, int frame)
    {
        if (_controller is null)
            return;
        dt *= _speed;
        // Time and transitions go on even for a figure that shows no body, so it reappears in the
        // state it would have reached, not the one it was hidden in.
        for (int l = 0; l < _layers.Length; l++)
            Advance(l, dt);
        // A figure that shows no body (out of view, or drawn as a picture) needs no pose; it asks when it shows again.
        if (_figure is { ShowsBody: true } figure)
        {
            Sample(_controller, _layers, _values);
            figure.SetBase(_pose);
            _posedFrame = frame;
        }
    }

    /// <summary>The figure the pose pass handed a pose in <paramref name="frame"/>, if any.</summary>
    internal Figure? PosedFigure(int frame) => _posedFrame == frame ? _figure : null;

    /// <summary>Hands the figure the layers' pose at their current times.</summary>
    internal void PoseFigure()
    {
        // Samples without advancing time or marking the frame. It fills the same scratch poses as
        // TickInPass, so the two must not run at the same time on one animator.
        if (_controller is null || _figure is null)
            return;
        Sample(_controller, _layers, _values);
        _figure.SetBase(_pose);
    }

    private void Sample(AnimatorController controller, Layer[] layers, float[] values)
    {
        _pose.Reset();
        for (int l = 0; l < layers.Length; l++)
        {
            SampleLayer(controller, layers[l], l, values, _layerPose);
            // The first layer is taken whole and its Weight is not read. Later layers are blended
            // over the result in order, so their order matters.
            if (l == 0)
                _pose.CopyFrom(_layerPose);
            else
                _pose.BlendTowards(_layerPose, controller.Layers[l].Weight);
        }
    }

    private void Setup()
    {
        if (_controller is null)
        {
            _layers = Array.Empty<Layer>();
            return;
        }
        // Slot i has to stay parameter i, as the controller's resolved slots rely on it. The
        // values are filled before the layers because StartAt reads parameters through
        // StateLength.
        List<AnimatorParameter> ps = _controller.Parameters;
        _values = new float[ps.Count];
        _parameterHashes = new int[ps.Count];
        for (int i = 0; i < ps.Count; i++)
        {
            _values[i] = ps[i].Default;
            _parameterHashes[i] = StringToHash(ps[i].Name);
        }
        _layers = new Layer[_controller.Layers.Count];
        for (int l = 0; l < _layers.Length; l++)
        {
            AnimatorLayer data = _controller.Layers[l];
            _layers[l] = new Layer { State = data.DefaultIndex };
            StartAt(_layers[l], data.States[data.DefaultIndex], 0f);
        }
    }

    private void StartFade(Layer run, AnimatorLayer data, int index, float seconds, float offset)
    {
        // The source's time and phases must be saved before StartAt overwrites them. There is room
        // for one source only: a fade begun during another drops the older source and starts from
        // the state that was coming in.
        run.Previous = run.State;
        run.PreviousTime = run.Time;
        Array.Copy(run.Phases, run.PreviousPhases, MaxChildren);
        run.State = index;
        StartAt(run, data.States[index], offset);
        run.FadeElapsed = 0f;
        run.FadeDuration = Math.Max(0f, seconds);
        // A fade of no length is a cut, and the new state shows in full at once.
        if (run.FadeDuration <= 0f)
            run.Previous = -1;
    }

    private void StartAt(Layer run, AnimatorState state, float normalizedTime)
    {
        float length = StateLength(state, null);
        run.Time = normalizedTime * length;
        // Children start at the same fraction of their own clips: 0.5 puts a 1 second clip at 0.5
        // and a 2 second clip at 1.
        if (state.Motion is BlendMotion b)
            for (int i = 0; i < b.Children.Count && i < MaxChildren; i++)
                run.Phases[i] = normalizedTime * b.Children[i].Clip!.Length;
    }

    private void Advance(int l, float dt)
    {
        Layer run = _layers[l];
        AnimatorLayer data = _controller!.Layers[l];
        AnimatorState state = data.States[run.State];
        AdvanceState(state, ref run.Time, run.Phases, dt);
        if (run.Previous >= 0)
        {
            AdvanceState(data.States[run.Previous], ref run.PreviousTime, run.PreviousPhases, dt);
            // Uses the size of dt, so a fade also completes while a negative Speed plays the
            // states backwards. A Speed of 0 halts fades as well.
            run.FadeElapsed += Math.Abs(dt);
            if (run.FadeElapsed >= run.FadeDuration)
                run.Previous = -1;
            // No automatic transition starts during a fade, nor in the tick that ends it.
            return;
        }
        // Tried in authored order; the first one that qualifies wins and ends the search.
        for (int t = 0; t < state.Transitions.Count; t++)
        {
            AnimatorTransition tr = state.Transitions[t];
            // Exit time counts passes: 3 on a 2 second clip holds the transition back until 6
            // seconds. A negative one leaves the decision to the conditions alone.
            if (tr.ExitTime >= 0f && run.Time / StateLength(state, run.Phases) < tr.ExitTime)
                continue;
            if (!ConditionsHold(tr))
                continue;
            float sourceLength = StateLength(state, run.Phases);
            StartFade(run, data, state.TransitionTargets[t], tr.Duration * sourceLength, 0f);
            break;
        }
    }

    private void AdvanceState(AnimatorState state, ref float time, float[] phases, float dt)
    {
        float step = dt * state.Speed;
        time += step;
        if (state.Motion is BlendMotion b)
        {
            // A child's rate is its Speed plus a share of the parameter: Speed 1 and
            // SpeedFromParameter 0.5 at value 2 run it at 2 times the state's step. The state's
            // own time ignores this, and exit times go by that time.
            float value = ParameterValue(b.ParameterSlot);
            for (int i = 0; i < b.Children.Count && i < MaxChildren; i++)
                phases[i] += step * (b.Children[i].Speed + b.Children[i].SpeedFromParameter * value);
        }
    }

    /// <summary>
    /// All conditions must hold, and an empty list does, which lets a transition depend on its exit
    /// time only. Equality allows a tolerance of 0.0001 as values are floats. Testing does not
    /// reset a parameter.
    /// </summary>
    private bool ConditionsHold(AnimatorTransition tr)
    {
        foreach (AnimatorCondition c in tr.Conditions)
        {
            float v = ParameterValue(c.ParameterSlot);
            bool ok = c.Mode switch
            {
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.Equals => MathF.Abs(v - c.Threshold) < 1e-4f,
                ConditionMode.NotEqual => MathF.Abs(v - c.Threshold) >= 1e-4f,
                ConditionMode.If => v != 0f,
                ConditionMode.IfNot => v == 0f,
                _ => false,
            };
            if (!ok)
                return false;
        }
        return true;
    }

    private float ParameterValue(int slot) => Value(_values, slot);

    /// <summary>
    /// A slot outside the array, such as the unresolved -1, reads as 0.
    /// </summary>
    private static float Value(float[] values, int slot) => slot >= 0 && slot < values.Length ? values[slot] : 0f;

    private void SampleLayer(AnimatorController controller, Layer run, int l, float[] values, FigurePose into)
    {
        AnimatorLayer data = controller.Layers[l];
        into.Reset();
        SampleState(data.States[run.State], run.Time, run.Phases, values, into);
        if (run.Previous < 0)
            return;
        _fromPose.Reset();
        SampleState(data.States[run.Previous], run.PreviousTime, run.PreviousPhases, values, _fromPose);
        // The weight is the new state's share: 0.05 seconds into a 0.2 second fade gives 0.25. The
        // blend therefore starts from the old pose, and the result is copied back into the
        // caller's.
        float w = run.FadeDuration <= 0f ? 1f : Math.Clamp(run.FadeElapsed / run.FadeDuration, 0f, 1f);
        _fromPose.BlendTowards(into, w);
        into.CopyFrom(_fromPose);
    }

    private void SampleState(AnimatorState state, float time, float[] phases, float[] values, FigurePose into)
    {
        switch (state.Motion)
        {
            case ClipMotion c:
                c.Clip!.Sample(time, into);
                break;
            case SelectMotion s:
                {
                    // Rounded and clamped to a valid index: with two clips, 1.6 rounds to 2 and
                    // picks clip 1. The state's time carries on when the choice changes.
                    int i = Math.Clamp((int)MathF.Round(Value(values, s.ParameterSlot)), 0, s.Clips.Count - 1);
                    s.Clips[i].Sample(time, into);
                    break;
                }
            case BlendMotion b:
                {
                    BlendWeights(b, Value(values, b.ParameterSlot), out int lo, out int hi, out float w);
                    _clipPose.Reset();
                    // Children are sampled at their own phases, not at the state's time. The upper
                    // one is skipped when it would add nothing.
                    b.Children[lo].Clip!.Sample(phases[lo], _clipPose);
                    if (hi != lo && w > 0f)
                    {
                        _mixPose.Reset();
                        b.Children[hi].Clip!.Sample(phases[hi], _mixPose);
                        _clipPose.BlendTowards(_mixPose, w);
                    }
                    into.CopyFrom(_clipPose);
                    break;
                }
        }
    }

    /// <summary>The two children around <paramref name="value"/> and how far towards the upper one it lies.</summary>
    internal static void BlendWeights(BlendMotion b, float value, out int lo, out int hi, out float w)
    {
        // Relies on at least one child and on thresholds that do not go down, both checked when a
        // controller is loaded. Values beyond either end give that end's child alone.
        int n = Math.Min(b.Children.Count, MaxChildren);
        lo = hi = 0;
        w = 0f;
        if (value <= b.Children[0].Threshold)
            return;
        if (value >= b.Children[n - 1].Threshold)
        {
            lo = hi = n - 1;
            return;
        }
        for (int i = 0; i < n - 1; i++)
        {
            float a = b.Children[i].Threshold, c = b.Children[i + 1].Threshold;
            if (value >= a && value <= c)
            {
                lo = i;
                hi = i + 1;
                // With thresholds 0 and 0.67, a value of 0.335 gives 0.5, an equal mix. The test
                // for equal thresholds avoids dividing by zero.
                w = c > a ? (value - a) / (c - a) : 0f;
                return;
            }
        }
    }

    /// <summary>
    /// Seconds of one pass at the present parameter values, so for blends and selections it can
    /// change from tick to tick. A blend halfway between clips of 1 and 2 seconds counts as 1.5.
    /// </summary>
    private float StateLength(AnimatorState state, float[]? phases)
    {
        switch (state.Motion)
        {
            case ClipMotion c:
                return c.Clip!.Length;
            case SelectMotion s:
                return s.Clips[Math.Clamp((int)MathF.Round(ParameterValue(s.ParameterSlot)), 0, s.Clips.Count - 1)].Length;
            case BlendMotion b:
                {
                    BlendWeights(b, ParameterValue(b.ParameterSlot), out int lo, out int hi, out float w);
                    return b.Children[lo].Clip!.Length * (1f - w) + b.Children[hi].Clip!.Length * w;
                }
            default:
                return 1f;
        }
    }

    /// <summary>
    /// Finds the state and its layer's run record for the calls that switch states. A negative
    /// layer means the first. On false, run and data may be null and index is -1, so callers must
    /// return at once.
    /// </summary>
    private bool TryState(int hash, int layer, out Layer run, out int index, out AnimatorLayer data, string? name = null)
    {
        run = null!;
        data = null!;
        index = -1;
        EnsureSetup();
        if (_controller is null || _layers.Length == 0)
            return false;
        int l = layer < 0 ? 0 : layer;
        if (l >= _layers.Length)
        {
            Log.Warning($"The animator on '{SceneObject.Name}' has no layer {layer}");
            return false;
        }
        data = _controller.Layers[l];
        run = _layers[l];
        for (int i = 0; i < data.States.Count; i++)
            if (data.States[i].Hash == hash)
            {
                index = i;
                return true;
            }
        Missing(hash, "state", name);
        return false;
    }

    private void Missing(int id, string what, string? name)
    {
        // Remembers identifiers already reported, so a call repeated every frame warns only once.
        _missing ??= new HashSet<int>();
        if (_missing.Add(id))
            Log.Warning(name is null
                ? $"The animator on '{SceneObject.Name}' has no {what} with identifier {id}"
                : $"The animator on '{SceneObject.Name}' has no {what} named '{name}'");
    }
}
