/*
 * Checks that the scale animations run between zero and the scale authored in JSON, and that
 * disabling one puts the authored scale back. Build creates an object of scale 2 with one
 * animation of 0.5 seconds and linear easing, and the harness then advances time in fixed frames
 * so that progress can be predicted.
 */
using System.Numerics;
using Engine.Core;
using Engine.Harness;
using Framework.Animations;

namespace Framework.Tests.Animations;

public sealed class ScaleAnimationTests
{
    private const float Frame = 0.05f;

    /// <summary>
    /// The flags are spelled out because C# formats a bool as "True", which is not valid JSON.
    /// </summary>
    private static SceneObject Build(string type, bool onStart, bool onEnable) => Templates.FromJson("Animated", $$"""
        {"scale":[2,2,2],"components":[{"$type":"{{type}}","_playOnStart":{{(onStart ? "true" : "false")}},
          "_playOnEnable":{{(onEnable ? "true" : "false")}},"_time":0.5,"_ease":"Linear"}]}
        """).Instantiate();

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Scale_in_grows_from_nothing_to_the_authored_scale(bool onStart, bool onEnable)
    {
        using var h = new Harness();
        SceneObject o = Build("ScaleInAnimation", onStart, onEnable);

        h.Step(1, Frame);
        Assert.True(o.Transform.LocalScale.X < 0.5f);
        h.StepSeconds(0.3f, Frame);
        // About 0.35 of 0.5 seconds have passed, so linear growth gives roughly 1.4; the wide
        // range leaves room for which frame the tween starts on.
        Assert.InRange(o.Transform.LocalScale.X, 0.6f, 1.9f);
        h.StepSeconds(0.5f, Frame);

        // With both flags on, a second start that took the shrunken scale as its target would miss
        // 2.
        Assert.Equal(new Vector3(2), o.Transform.LocalScale);
    }

    [Fact]
    public void Scale_out_leaves_nothing_and_disabling_mid_way_restores_the_authored_scale_while_the_tween_runs_on()
    {
        using var h = new Harness();
        SceneObject o = Build("ScaleOutAnimation", onStart: true, onEnable: false);
        h.StepSeconds(0.25f, Frame);

        o.GetComponent<ScaleOutAnimation>()!.Enabled = false;
        Assert.Equal(new Vector3(2), o.Transform.LocalScale);
        h.StepSeconds(0.5f, Frame);
        // Disabling reset the scale but did not stop the tween, which goes on to zero.
        Assert.Equal(Vector3.Zero, o.Transform.LocalScale);

        // The scale is zero at this point, so getting 2 back shows that the authored value is
        // remembered and not read anew on enabling.
        o.GetComponent<ScaleOutAnimation>()!.Enabled = true;
        o.GetComponent<ScaleOutAnimation>()!.Enabled = false;
        Assert.Equal(new Vector3(2), o.Transform.LocalScale);
    }
}
