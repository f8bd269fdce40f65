/*
 * Plays the AnimationDemo scene through a harness platform and checks one whole round of it. The
 * loop only gathers evidence while each step is showing: the order of steps, the widest leg swing,
 * the lowest body height and two flags. The assertions come after it and also read the state the
 * last frame left behind.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Engine.UI;
using Throng.Demo;

namespace Throng.Tests.Demo;

public sealed class AnimationDemoTests
{
    [Fact]
    public void The_demo_idles_runs_cheers_falls_as_a_ragdoll_and_stands_up_again()
    {
        using var h = new Engine.Harness.Harness();
        using var world = new World(h.Platform, new BuildList(new[] { "AnimationDemo.json" }));
        world.LoadMainScene();
        FigureDemo demo = world.FindFirst<FigureDemo>()!;
        Figure figure = world.Find("Ragdoll Figure")!.GetComponent<Figure>()!;
        Transform body = figure.GetBone(FigureBone.Body)!;
        Transform leg = figure.GetBone(FigureBone.LegLeft)!;
        CanvasGroup panel = world.Find("Panel")!.GetComponent<CanvasGroup>()!;
        var seen = new List<string>();
        float largestLegSwing = 0f, lowestBody = float.MaxValue;
        bool panelShown = false, bodiesLoose = false;
        // 900 frames of 1/60 s make 15 simulated seconds. The round must be back at Idle by then
        // and must not have begun a second Run, or the exact list below no longer matches.
        for (int i = 0; i < 60 * 15; i++)
        {
            world.RunFrame(1f / 60f);
            // A step is recorded only when it changes, so one lasting many frames gives one entry.
            if (seen.Count == 0 || seen[^1] != demo.Step)
                seen.Add(demo.Step);
            if (demo.Step == "Run")
                largestLegSwing = Math.Max(largestLegSwing, Rotation.Angle(leg.LocalRotation, Quaternion.Identity));
            if (demo.Step == "Cheer")
                panelShown |= panel.Alpha > 0.99f;
            if (demo.Step == "Fall")
            {
                lowestBody = Math.Min(lowestBody, body.Position.Y);
                bodiesLoose |= body.SceneObject.GetComponent<RigidBody>() is { IsKinematic: false };
            }
        }
        Assert.Equal(new[] { "Idle", "Run", "Cheer", "Fall", "Idle" }, seen);
        Assert.True(largestLegSwing > 20f, $"legs swung {largestLegSwing}");
        Assert.True(panelShown);
        Assert.True(bodiesLoose);
        Assert.True(lowestBody < 0.45f, $"the body only got down to {lowestBody}");
        Assert.Equal(0f, panel.Alpha, 3);
        Assert.True(Vector3.Distance(body.LocalPosition, new Vector3(0f, 0.5f, 0f)) < 0.05f);
        Assert.DoesNotContain(h.LogLines.Lines, l => l.Level >= LogLevel.Warning);
    }
}
