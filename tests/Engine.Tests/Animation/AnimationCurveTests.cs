/*
 * Checks the values a curve gives at, between and beyond its keys, for the two factory shapes and
 * for keys read from authored JSON. The tests share no state.
 */
using System.Text.Json;
using Engine.Animation;
using Engine.Core;

namespace Engine.Tests.Animation;

public sealed class AnimationCurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    public void A_linear_curve_is_a_straight_line_held_flat_outside(float t, float expected)
    {
        Assert.Equal(expected, AnimationCurve.Linear(0f, 0f, 1f, 1f).Evaluate(t), 5);
    }

    [Fact]
    public void Ease_in_out_starts_and_ends_slowly_and_passes_the_middle_halfway()
    {
        AnimationCurve c = AnimationCurve.EaseInOut(0f, 0f, 2f, 10f);
        Assert.Equal(5f, c.Evaluate(1f), 4);
        // A straight line would give 1 at 0.2 (10 × 0.2 / 2) and 9 at 1.8, so lying below the one
        // and above the other shows the slow start and end.
        Assert.True(c.Evaluate(0.2f) < 1f);
        Assert.True(c.Evaluate(1.8f) > 9f);
    }

    [Fact]
    public void Authored_keys_are_sorted_and_given_smooth_slopes()
    {
        // The times arrive as 1, 0, 2, so the peak is found at 1 only if reading sorts them.
        JsonElement e = JsonDocument.Parse("""{"Keys":[{"Time":1,"Value":1},{"Time":0,"Value":0},{"Time":2,"Value":0}]}""").RootElement;
        var c = (AnimationCurve)AuthoredReader.ReadRecord(e, typeof(AnimationCurve), "Curve.json");
        Assert.Equal(3, c.Length);
        Assert.Equal(1f, c.Evaluate(1f), 5);
        Assert.True(c.Evaluate(0.9f) > 0.9f && c.Evaluate(1.1f) > 0.9f); // a rounded peak, not a corner
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.5f));
    }
}
