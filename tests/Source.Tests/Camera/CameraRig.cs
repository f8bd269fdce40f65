using System.Numerics;
using Engine.Core;
using Source.Camera;

namespace Source.Tests.Camera;

/// <summary>The shipped camera rig template, unsmoothed so one physics step shows where the follower goes, following a bare leader object.</summary>
internal sealed class CameraRig
{
    private CameraRig(SceneObject root, Transform leader)
    {
        Root = root.Transform;
        Leader = leader;
        Controller = root.GetComponent<CameraController>()!;
        Anchor = Root.Find("Anchor")!;
        Camera = Controller.Camera!.Transform;
    }

    public Transform Root { get; }
    public Transform Leader { get; }
    public CameraController Controller { get; }
    public Transform Anchor { get; }
    public Transform Camera { get; }

    public static readonly Vector3 PlayPosition = new(0f, 10f, -10f);
    public static readonly Vector3 FocusPosition = new(0f, 6f, -8f);
    public const float FocusTime = 0.8f;

    /// <summary>A rig at the origin with its target set and initialized, as a level's loading leaves it, but not yet focused.</summary>
    public static CameraRig Spawn(Vector3 leader = default, float smoothing = 0f)
    {
        string json = $$"""{ "template": "CameraRig", "set": { "PositionFollower": { "_moveSmoothing": {{smoothing.ToString(System.Globalization.CultureInfo.InvariantCulture)}} } } }""";
        SceneObject root = Templates.FromJson("Rig", json).Instantiate();
        var target = new SceneObject("Leader");
        target.Transform.Position = leader;
        var rig = new CameraRig(root, target.Transform);
        rig.Controller.Activate(false);
        rig.Controller.SetTarget(target.Transform);
        rig.Controller.Initialize();
        return rig;
    }
}
