/*
 * Checks clamping, interpolation and random picks of the float and integer range types. Ranges
 * made without arguments are covered separately, since they must be wide open and not collapse to
 * zero. Tests that draw numbers seed the global Random first, which makes their picks repeatable.
 */
using Framework.Utils.Math;

namespace Framework.Tests.Utils.Math;

public sealed class RangeTests
{
    [Fact]
    public void DefaultRangeClampsNothing()
    {
        Assert.Equal(1e30f, new MinMaxValue().Clamp(1e30f));
        Assert.Equal(-1e30f, new MinMaxValue().Clamp(-1e30f));
    }

    /// <summary>
    /// A fraction of 0.5 gives 2 + 0.5 x (4 - 2) = 3, while 1.5 and -1 are held at the ends.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 4f)]
    [InlineData(-1f, 2f)]
    [InlineData(0.5f, 3f)]
    public void GetNormalizedClampsItsFraction(float t, float expected) =>
        Assert.Equal(expected, new MinMaxValue(2f, 4f).GetNormalized(t));

    [Theory]
    [InlineData(1f, 2f)]
    [InlineData(5f, 4f)]
    [InlineData(3f, 3f)]
    public void ClampLimitsToTheRange(float value, float expected) =>
        Assert.Equal(expected, new MinMaxValue(2f, 4f).Clamp(value));

    /// <summary>
    /// The extreme rows matter because an exclusive upper bound of max + 1 would overflow at
    /// int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(1, 2)]
    [InlineData(int.MaxValue - 1, int.MaxValue)]
    [InlineData(int.MinValue, int.MinValue + 1)]
    public void IntegerPickIncludesBothEnds(int min, int max)
    {
        Random.InitState(7);
        var range = new MinMaxIntValue(min, max);
        var seen = new HashSet<int>();
        // With two possible values, 200 draws make missing one of them practically impossible.
        for (int i = 0; i < 200; i++)
            seen.Add(range.GetRandom());
        Assert.Equal(min == max ? new[] { min } : new[] { min, max }, seen.Order().ToArray());
    }

    [Fact]
    public void DefaultIntegerRangeSpreadsOverTheWholeRange()
    {
        Random.InitState(7);
        var range = new MinMaxIntValue();
        int[] picks = Enumerable.Range(0, 100).Select(_ => range.GetRandom()).ToArray();
        Assert.Contains(picks, p => p < 0);
        Assert.Contains(picks, p => p > 0);
        Assert.True(picks.Distinct().Count() > 90);
    }

    [Fact]
    public void FloatPicksStayInsideTheRange()
    {
        Random.InitState(7);
        var a = new MinMaxValue(-2f, 3f);
        var b = new MinMaxFloatValue(5f, 6f);
        for (int i = 0; i < 100; i++)
        {
            Assert.InRange(a.GetRandom(), -2f, 3f);
            Assert.InRange(b.GetRandom(), 5f, 6f);
        }
    }
}
