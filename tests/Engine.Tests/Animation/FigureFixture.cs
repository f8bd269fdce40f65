/*
 * Builds the rig that the animation tests pose, and gives them a way to sample a clip without a
 * scene and to measure the angle between rotations. Build needs a running harness if the rig is to
 * be stepped.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;

namespace Engine.Tests.Animation;

/// <summary>A bare humanoid rig: bones without renderers, with an animator and a clip player on the root.</summary>
internal static class FigureFixture
{
    /// <summary>
    /// Clip names passed in replace the default pair, Idle and Moving; they are not added to it.
    /// </summary>
    public static (Figure Figure, Animator Animator, ClipPlayer Player) Build(string controller = "Character", params string[] clips)
    {
        var root = new SceneObject("Figure");
        // Kept inactive until the bones, controller and clips are in place, so that the components
        // do not come alive on a half-built rig.
        root.SetActive(false);
        var model = Bone("Model", root.Transform, Vector3.Zero);
        var body = Bone("Body", model, new Vector3(0f, 0.8f, 0f));
        Bone("Head", body, new Vector3(0f, 0.5f, 0f));
        Bone("ArmLeft", body, new Vector3(-0.3f, 0.35f, 0f));
        Bone("ArmRight", body, new Vector3(0.3f, 0.35f, 0f));
        Bone("LegLeft", model, new Vector3(-0.12f, 0.5f, 0f));
        Bone("LegRight", model, new Vector3(0.12f, 0.5f, 0f));
        Figure figure = root.AddComponent<Figure>();
        Animator animator = root.AddComponent<Animator>();
        animator.Controller = AnimatorController.Load(controller);
        ClipPlayer player = root.AddComponent<ClipPlayer>();
        foreach (string c in clips.Length > 0 ? clips : new[] { "Idle", "Moving" })
            player.AddClip(ProceduralClips.Find(c)!);
        root.SetActive(true);
        return (figure, animator, player);
    }

    private static Transform Bone(string name, Transform parent, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        // Set after parenting, so the position is relative to the parent bone.
        o.Transform.LocalPosition = at;
        return o.Transform;
    }

    public static FigurePose Sampled(string clip, float time)
    {
        var pose = new FigurePose();
        ProceduralClips.Find(clip)!.Sample(time, pose);
        return pose;
    }

    /// <summary>
    /// In degrees.
    /// </summary>
    public static float Angle(Quaternion a, Quaternion b) => Rotation.Angle(a, b);
}
