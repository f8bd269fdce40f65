/*
 * Loads animator state machines from JSON and makes them ready to run. Load, through the cache and
 * Read, and FromJson both end in Build, which reads the record, names it and calls Validate.
 * Validate rejects broken data and also writes the hashes, parameter slots and target indexes that
 * Animator uses in place of names. Because the result is shared and those indexes follow list
 * order, its lists must not be reordered after loading.
 */
using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// An animator's authored state machine, read from Assets/Animation/&lt;Name&gt;.json and shared by every
/// animator that names it (<c>{"$controller": "Character"}</c>):
/// <code>
/// {"Parameters": [{"Name": "Velocity", "Type": "Float"}, {"Name": "Defeat", "Type": "Int"}],
///  "Layers": [{"Name": "Base", "DefaultState": "Motion", "States": [
///    {"Name": "Motion", "Motion": {"$type": "BlendMotion", "Parameter": "Velocity", "Children": [
///      {"Clip": {"$animation": "Breathe"}, "Threshold": 0}, {"Clip": {"$animation": "Run"}, "Threshold": 0.67}]}},
///    {"Name": "Victory", "Motion": {"$type": "ClipMotion", "Clip": {"$animation": "Victory"}},
///     "Transitions": [{"To": "Motion", "ExitTime": 3, "Duration": 0.1}]}]}]}
/// </code>
/// </summary>
[SharedAsset]
public sealed class AnimatorController
{
    private static readonly AssetCache<AnimatorController> Cache = new();

    public List<AnimatorParameter> Parameters = new();
    public List<AnimatorLayer> Layers = new();

    /// <summary>The file name without extension, set when loaded.</summary>
    public string Name { get; private set; } = "";

    /// <summary>The controller named <paramref name="name"/>; none when there is no such file. A malformed file raises an <see cref="AuthoredDataException"/>.</summary>
    public static AnimatorController? Load(string name)
    {
        return Cache.Get(name, Path.Combine(AssetPaths.Root, "Animation", name + ".json"), Read);
    }

    /// <summary>Reads a controller from JSON text; <paramref name="file"/> names it in messages.</summary>
    public static AnimatorController FromJson(string name, string json, string? file = null)
    {
        // Goes past the cache, so each call builds a new controller.
        file ??= name + ".json";
        return Build(name, AuthoredReader.ParseText(json, file), file);
    }

    /// <summary>
    /// Animators keep the controller they already hold; only later calls of Load are affected.
    /// </summary>
    public static void ClearCache() => Cache.Clear();

    private static AnimatorController Read(string name, string file) => Build(name, AuthoredReader.ParseFile(file), AssetPaths.Relative(file));

    private static AnimatorController Build(string name, System.Text.Json.JsonElement root, string file)
    {
        // Checked ahead of the record reader so that a wrong root gets a message naming what
        // belongs there.
        if (root.ValueKind != System.Text.Json.JsonValueKind.Object)
            throw new AuthoredDataException(file, "$", "expected an object with Parameters and Layers");
        var controller = (AnimatorController)AuthoredReader.ReadRecord(root, typeof(AnimatorController), file);
        controller.Name = name;
        // Has to come last, since it works on the lists just read, and a controller must not be
        // handed out before its indexes are filled in.
        controller.Validate(file);
        return controller;
    }

    /// <summary>
    /// The index doubles as the parameter's slot in an animator's value array; -1 when no name
    /// matches exactly.
    /// </summary>
    internal int ParameterIndex(string name) => Parameters.FindIndex(p => p.Name == name);

    /// <summary>
    /// Throws at the first problem, with the path of the offending value. Parameters are checked
    /// first because motions and conditions are resolved against them.
    /// </summary>
    private void Validate(string file)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        // Add returns false for a name already seen. The comparison is ordinal, so names differing
        // only in case are distinct.
        for (int i = 0; i < Parameters.Count; i++)
            if (string.IsNullOrEmpty(Parameters[i].Name) || !names.Add(Parameters[i].Name))
                throw new AuthoredDataException(file, $"$.Parameters[{i}].Name", "expected a unique, non-empty parameter name");
        if (Layers.Count == 0)
            throw new AuthoredDataException(file, "$.Layers", "expected at least one layer");
        for (int l = 0; l < Layers.Count; l++)
        {
            AnimatorLayer layer = Layers[l];
            string lp = $"$.Layers[{l}]";
            if (layer.States.Count == 0)
                throw new AuthoredDataException(file, lp + ".States", "expected at least one state");
            var stateNames = new HashSet<string>(StringComparer.Ordinal);
            for (int s = 0; s < layer.States.Count; s++)
            {
                AnimatorState state = layer.States[s];
                if (string.IsNullOrEmpty(state.Name) || !stateNames.Add(state.Name))
                    throw new AuthoredDataException(file, $"{lp}.States[{s}].Name", "expected a unique, non-empty state name");
                // Kept with the state so that lookups during play compare integers.
                state.Hash = Animator.StringToHash(state.Name);
                CheckMotion(state.Motion, file, $"{lp}.States[{s}].Motion");
            }
            // No default named means the first state, while a name that matches none gives -1 and
            // is refused below.
            layer.DefaultIndex = string.IsNullOrEmpty(layer.DefaultState) ? 0 : layer.States.FindIndex(x => x.Name == layer.DefaultState);
            if (layer.DefaultIndex < 0)
                throw new AuthoredDataException(file, lp + ".DefaultState", $"no state named '{layer.DefaultState}' (known: {string.Join(", ", stateNames)})");
            // A second pass, because transitions may lead to states further down and the messages
            // list the known names, which are complete only after the first.
            for (int s = 0; s < layer.States.Count; s++)
            {
                AnimatorState state = layer.States[s];
                // Parallel to Transitions: entry t is the index of the state that transition t
                // leads to.
                state.TransitionTargets = new int[state.Transitions.Count];
                for (int t = 0; t < state.Transitions.Count; t++)
                {
                    AnimatorTransition tr = state.Transitions[t];
                    string tp = $"{lp}.States[{s}].Transitions[{t}]";
                    // Searched within this layer only, so a transition cannot lead into another
                    // layer.
                    int target = layer.States.FindIndex(x => x.Name == tr.To);
                    if (target < 0)
                        throw new AuthoredDataException(file, tp + ".To", $"no state named '{tr.To}' (known: {string.Join(", ", stateNames)})");
                    // With neither, nothing would hold the transition back and it would start on
                    // the first tick in its state.
                    if (tr.Conditions.Count == 0 && tr.ExitTime < 0f)
                        throw new AuthoredDataException(file, tp, "a transition needs a condition or an exit time");
                    for (int c = 0; c < tr.Conditions.Count; c++)
                        tr.Conditions[c].ParameterSlot = CheckParameter(tr.Conditions[c].Parameter, file, $"{tp}.Conditions[{c}].Parameter");
                    state.TransitionTargets[t] = target;
                }
            }
        }
    }

    private void CheckMotion(Motion? motion, string file, string path)
    {
        // A clip motion that has its clip matches no case and passes as it is.
        switch (motion)
        {
            case null:
                throw new AuthoredDataException(file, path, "expected a motion (ClipMotion, BlendMotion or SelectMotion)");
            case ClipMotion { Clip: null }:
                throw new AuthoredDataException(file, path + ".Clip", "expected a clip {\"$animation\": \"Name\"}");
            case BlendMotion b:
                b.ParameterSlot = CheckParameter(b.Parameter, file, path + ".Parameter");
                if (b.Children.Count == 0)
                    throw new AuthoredDataException(file, path + ".Children", "expected at least one child");
                for (int i = 0; i < b.Children.Count; i++)
                {
                    if (b.Children[i].Clip is null)
                        throw new AuthoredDataException(file, $"{path}.Children[{i}].Clip", "expected a clip {\"$animation\": \"Name\"}");
                    // BlendWeights looks for the neighbours of a value by walking upwards, so
                    // order matters: 0, 0.67, 0.5 is refused at the third child. Equal thresholds
                    // are allowed.
                    if (i > 0 && b.Children[i].Threshold < b.Children[i - 1].Threshold)
                        throw new AuthoredDataException(file, $"{path}.Children[{i}].Threshold", "thresholds must not go down");
                }
                break;
            case SelectMotion sm:
                sm.ParameterSlot = CheckParameter(sm.Parameter, file, path + ".Parameter");
                if (sm.Clips.Count == 0)
                    throw new AuthoredDataException(file, path + ".Clips", "expected at least one clip");
                break;
        }
    }

    /// <summary>
    /// Resolves a parameter name to its slot, or throws with the list of known names, so a motion
    /// or condition that passes has a slot of 0 or more.
    /// </summary>
    private int CheckParameter(string name, string file, string path)
    {
        int slot = ParameterIndex(name);
        if (slot < 0)
            throw new AuthoredDataException(file, path, $"no parameter named '{name}' (known: {string.Join(", ", Parameters.Select(p => p.Name))})");
        return slot;
    }
}
