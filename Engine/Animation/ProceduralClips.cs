using System.Collections.Concurrent;
using System.Numerics;

namespace Engine.Animation;

/// <summary>
/// The clip library: the built-in procedural clips of the humanoid figure and any registered in code.
/// Limb clips ("Breathe", "Run", "Victory", the falls) are for animators; body-bob clips ("Idle", "Moving"
/// and their "Queen" variants) move only the model, the crown and the cape, so a clip player can play them
/// on top of an animator. "Float Up" is for effects without a figure: a pop, a rise and a shrink.
/// </summary>
public static class ProceduralClips
{
    private static readonly ConcurrentDictionary<string, AnimationClip> Clips = new(StringComparer.Ordinal);

    static ProceduralClips()
    {
        Add("Breathe", 2.4f, true, Breathe);
        Add("Run", 0.6f, true, Run);
        Add("Victory", 0.9f, true, Victory);
        Add("Fall Forward", 1.1f, false, (t, p) => Fall(t, p, 1.1f, 85f, 0f));
        Add("Fall Back", 1.1f, false, (t, p) => Fall(t, p, 1.1f, -85f, 0f));
        Add("Fall Left", 1.1f, false, (t, p) => Fall(t, p, 1.1f, 0f, 85f));
        Add("Fall Right", 1.1f, false, (t, p) => Fall(t, p, 1.1f, 0f, -85f));
        Add("Flail", 0.5f, true, Flail);
        Add("Idle", 1.6f, true, (t, p) => Bob(t, p, 1.6f, 0.01f, 0f, queen: false));
        Add("Moving", 0.3f, true, (t, p) => Bob(t, p, 0.3f, 0.06f, 8f, queen: false));
        Add("Float Up", 1f, false, FloatUp);
        Add("Idle Queen", 2f, true, (t, p) => Bob(t, p, 2f, 0.01f, 0f, queen: true));
        Add("Moving Queen", 0.36f, true, (t, p) => Bob(t, p, 0.36f, 0.05f, 6f, queen: true));
    }

    /// <summary>The clip named <paramref name="name"/>; none when there is none.</summary>
    public static AnimationClip? Find(string name) => Clips.TryGetValue(name, out AnimationClip? clip) ? clip : null;

    /// <summary>Adds or replaces a clip under its name.</summary>
    public static void Register(AnimationClip clip) => Clips[clip.Name] = clip;

    public static IEnumerable<string> Names => Clips.Keys.OrderBy(k => k, StringComparer.Ordinal);

    private static void Add(string name, float length, bool loop, Action<float, FigurePose> sample) =>
        Register(new AnimationClip(name, length, loop, sample));

    private static float Wave(float t, float period, float phase = 0f) => MathF.Sin(2f * MathF.PI * (t / period + phase));

    private static void Breathe(float t, FigurePose p)
    {
        float b = Wave(t, 2.4f);
        p.Move(FigureBone.Body, new Vector3(0f, 0.012f * b, 0f));
        p.Scale(FigureBone.Body, new Vector3(1f + 0.015f * b, 1f, 1f + 0.015f * b));
        p.Rotate(FigureBone.Head, 3f * Wave(t, 2.4f, 0.2f), 0f, 0f);
        p.Rotate(FigureBone.ArmLeft, 0f, 0f, -6f - 2f * b);
        p.Rotate(FigureBone.ArmRight, 0f, 0f, 6f + 2f * b);
    }

    private static void Run(float t, FigurePose p)
    {
        float s = Wave(t, 0.6f);
        p.Rotate(FigureBone.LegLeft, 45f * s, 0f, 0f);
        p.Rotate(FigureBone.LegRight, -45f * s, 0f, 0f);
        p.Rotate(FigureBone.ArmLeft, -40f * s, 0f, -8f);
        p.Rotate(FigureBone.ArmRight, 40f * s, 0f, 8f);
        p.Rotate(FigureBone.Body, 10f, 6f * s, 0f);
        p.Rotate(FigureBone.Head, -6f, -4f * s, 0f);
        p.Move(FigureBone.Body, new Vector3(0f, 0.04f * MathF.Abs(Wave(t, 1.2f)), 0f));
    }

    private static void Victory(float t, FigurePose p)
    {
        float u = t / 0.9f;
        float air = u < 0.55f ? 4f * (u / 0.55f) * (1f - u / 0.55f) : 0f;
        float wave = Wave(t, 0.45f);
        p.Move(FigureBone.Model, new Vector3(0f, 0.35f * air, 0f));
        p.Scale(FigureBone.Model, u > 0.8f ? new Vector3(1.06f, 0.92f, 1.06f) : Vector3.One);
        p.Rotate(FigureBone.ArmLeft, 0f, 0f, -150f + 15f * wave);
        p.Rotate(FigureBone.ArmRight, 0f, 0f, 150f + 15f * wave);
        p.Rotate(FigureBone.LegLeft, -25f * air, 0f, -5f);
        p.Rotate(FigureBone.LegRight, -25f * air, 0f, 5f);
        p.Rotate(FigureBone.Head, -12f, 0f, 8f * wave);
    }

    private static void Fall(float t, FigurePose p, float length, float pitch, float roll)
    {
        float u = Math.Clamp(t / (length * 0.6f), 0f, 1f);
        float k = Tweening.Easing.Evaluate(Tweening.Ease.OutBounce, u);
        p.Rotate(FigureBone.Model, pitch * k, 0f, roll * k);
        p.Rotate(FigureBone.ArmLeft, pitch * -0.8f * k, 0f, -40f * k);
        p.Rotate(FigureBone.ArmRight, pitch * -0.8f * k, 0f, 40f * k);
        p.Rotate(FigureBone.LegLeft, 0f, 0f, -10f * k);
        p.Rotate(FigureBone.LegRight, 0f, 0f, 10f * k);
        p.Rotate(FigureBone.Head, -0.3f * pitch * k, 0f, -0.3f * roll * k);
    }

    private static void Flail(float t, FigurePose p)
    {
        float s = Wave(t, 0.5f);
        p.Rotate(FigureBone.ArmLeft, 30f * s, 0f, -120f + 20f * s);
        p.Rotate(FigureBone.ArmRight, -30f * s, 0f, 120f - 20f * s);
        p.Rotate(FigureBone.LegLeft, 30f * s, 0f, 0f);
        p.Rotate(FigureBone.LegRight, -30f * s, 0f, 0f);
    }

    // An effect's rise: pops up bigger than its size, settles, drifts upwards and shrinks away at the end.
    private static void FloatUp(float t, FigurePose p)
    {
        float grow = t < 0.25f ? Tweening.Easing.Evaluate(Tweening.Ease.OutBack, t / 0.25f, 3f) : 1f;
        float shrink = t > 0.8f ? 1f - (t - 0.8f) / 0.2f : 1f;
        p.Move(FigureBone.Model, new Vector3(0f, 0.8f * Tweening.Easing.Evaluate(Tweening.Ease.OutCubic, t), 0f));
        p.Scale(FigureBone.Model, new Vector3(grow * shrink));
    }

    private static void Bob(float t, FigurePose p, float period, float height, float lean, bool queen)
    {
        float s = MathF.Abs(Wave(t, period * 2f));
        p.Move(FigureBone.Model, new Vector3(0f, height * s, 0f));
        p.Rotate(FigureBone.Model, lean, 0f, 0f);
        float squash = (1f - s) * Math.Min(0.06f, height); // flattens a little at each landing
        p.Scale(FigureBone.Model, new Vector3(1f + squash * 0.5f, 1f - squash, 1f + squash * 0.5f));
        if (!queen)
            return;
        p.Rotate(FigureBone.Cape, 10f + lean * 2f + 6f * Wave(t, period), 0f, 0f);
        p.Rotate(FigureBone.Crown, 0f, 0f, 4f * Wave(t, period * 2f));
    }
}
