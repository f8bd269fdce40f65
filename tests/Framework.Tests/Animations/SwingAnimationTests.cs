/*
 * Follows a swinging object through a full cycle, a deactivation halfway and a restart. Time
 * advances in fixed frames and easing is linear, so each position follows from the elapsed time.
 */
using System.Numerics;
using Engine.Core;
using Engine.Harness;
using Engine.Tweening;
using Framework.Animations;

namespace Framework.Tests.Animations;

public sealed class SwingAnimationTests
{
    private const float Frame = 0.05f;

    [Fact]
    public void Swings_to_the_offset_and_back_until_disabled_then_rests_at_the_authored_place()
    {
        using var h = new Harness();
        SceneObject o = Templates.FromJson("Swinging", """
            {"position":[10,0,0],"components":[{"$type":"SwingAnimation","_playOnEnable":true,"_time":0.5,"_ease":"Linear","_offset":[100,0,0]}]}
            """).Instantiate();

        h.StepSeconds(0.5f, Frame);
        Assert.Equal(110f, o.Transform.LocalPosition.X, 2);
        h.StepSeconds(0.5f, Frame);
        Assert.Equal(10f, o.Transform.LocalPosition.X, 2);
        h.StepSeconds(0.25f, Frame);
        // A quarter second into the next swing is half of the way out: 10 + 100 × 0.5 = 60.
        Assert.Equal(60f, o.Transform.LocalPosition.X, 2);

        o.SetActive(false);
        Assert.Equal(new Vector3(10, 0, 0), o.Transform.LocalPosition);
        // Further frames would reveal a tween that still moves the object after it was
        // deactivated.
        h.Step(5, Frame);
        Assert.False(Tween.IsTweening(o.Transform));
        Assert.Equal(new Vector3(10, 0, 0), o.Transform.LocalPosition);

        o.SetActive(true);
        h.StepSeconds(0.25f, Frame);
        // The swing starts afresh from 10; resuming from the halfway point would have reached 110
        // by now.
        Assert.Equal(60f, o.Transform.LocalPosition.X, 2);
    }
}
