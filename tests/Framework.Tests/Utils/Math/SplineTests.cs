/*
 * Checks the Spline curve and PathSpline, which builds such a curve from scene transforms. A
 * spline stores the given points plus extra control vectors beyond the ends, and places its knots
 * by the distance between points. Interpolate takes a fraction of the whole length and clamps it,
 * whereas Evaluate takes a raw knot parameter and does not. Bad input is reported as a logged
 * warning with a zero or unchanged result, so those tests create a harness to read the log.
 */
using System.Numerics;
using Engine.Core;
using Engine.Harness;
using Framework.Tools.Gameplay;
using Framework.Tools.Path;

namespace Framework.Tests.Utils.Math;

public sealed class SplineTests
{
    /// <summary>
    /// The sides have length 1, so the open path measures 3 and the closed one 4.
    /// </summary>
    private static readonly Vector3[] Square =
    {
        new(0f, 0f, 0f), new(1f, 0f, 0f), new(1f, 0f, 1f), new(0f, 0f, 1f),
    };

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void OpenSplineMirrorsItsEnds()
    {
        // The added control vectors are reflections of the neighbouring point: 2 x 0 - 10 = -10
        // and 2 x 10 - 0 = 20. They shape the curve but do not count towards Length.
        var spline = new Spline(new[] { Vector3.Zero, new Vector3(10f, 0f, 0f) }, false);
        Assert.Equal(new[] { new Vector3(-10f, 0f, 0f), Vector3.Zero, new Vector3(10f, 0f, 0f), new Vector3(20f, 0f, 0f) }, spline.Points);
        Assert.Equal(10f, spline.Length);
        Near(new Vector3(5f, 0f, 0f), spline.Interpolate(0.5f));
    }

    [Fact]
    public void ClosedSplineReturnsToItsStart()
    {
        var spline = new Spline(Square, true);
        Assert.Equal(4f, spline.Length);
        // Seven is the four corners, the start repeated to close the loop, and one control vector
        // beyond either end.
        Assert.Equal(7, spline.Points.Length);
        Near(Square[0], spline.Interpolate(0f));
        Near(Square[0], spline.Interpolate(1f));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PassesThroughEveryGivenPointAtItsKnot(bool closed)
    {
        Vector3[] given = { new(0f, 0f, 0f), new(3f, 4f, 0f), new(3f, 4f, 12f), new(-2f, 1f, 7f) };
        var spline = new Spline(given, closed);
        float knot = 0f;
        // The knots lie at running distances 0, 5, 17 and about 24.68. Dividing by Length turns
        // them into fractions; the closed curve is longer by the way back, so the same point falls
        // at a smaller fraction there.
        for (int i = 0; i < given.Length; i++)
        {
            Near(given[i], spline.Interpolate(knot / spline.Length), 1e-3f);
            if (i + 1 < given.Length)
                knot += Vector3.Distance(given[i], given[i + 1]);
        }
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    public void FractionIsClamped(float outside, float edge)
    {
        var spline = new Spline(Square, false);
        Assert.Equal(spline.Interpolate(edge), spline.Interpolate(outside));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EndsAreReachedWithoutWarnings(bool closed)
    {
        // Fraction 1 times the span plus the first knot may round past the last knot; the end must still be reached.
        using var harness = new Harness();
        // A fixed seed keeps the 300 curves the same from run to run, so a rounding failure can be
        // reproduced.
        var rng = new System.Random(11);
        for (int run = 0; run < 300; run++)
        {
            // The point count cycles from 2 to 6, and coordinates lie between -5 and 5.
            Vector3[] given = Enumerable.Range(0, 2 + run % 5)
                .Select(_ => new Vector3(rng.NextSingle() * 10f, rng.NextSingle() * 10f, rng.NextSingle() * 10f) - new Vector3(5f))
                .ToArray();
            var spline = new Spline(given, closed);
            Near(given[0], spline.Interpolate(0f), 1e-3f);
            Near(closed ? given[0] : given[^1], spline.Interpolate(1f), 1e-3f);
        }
        // Slipping past the last knot would leave a warning here.
        Assert.Empty(harness.LogLines.Lines);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void TooFewPointsWarnAndKeepTheLastBuild(int count)
    {
        using var harness = new Harness();
        var spline = new Spline(new[] { Vector3.Zero, new Vector3(10f, 0f, 0f) }, false);
        // A refused build must leave the former curve usable, so Length and Points still describe
        // the open two-point line.
        spline.BuildSpline(new Vector3[count], true);
        Assert.True(harness.LogLines.Contains("invalid points", LogLevel.Warning));
        Assert.Equal(10f, spline.Length);
        Assert.Equal(4, spline.Points.Length);
    }

    /// <summary>
    /// NaN compares false with any bound, so it is not caught as out of range and ends in a
    /// different warning.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, "Points within the control vectors cannot be evaluated")]
    [InlineData(25f, "Points within the control vectors cannot be evaluated")]
    [InlineData(float.NaN, "Could not compute tParams for evaluation")]
    public void EvaluatingOutsideTheDrawnSpanWarnsAndGivesZero(float t, string warning)
    {
        using var harness = new Harness();
        // The line runs at y = 1 and z = 1, so a zero result cannot be mistaken for a point on it.
        var spline = new Spline(new[] { new Vector3(1f, 1f, 1f), new Vector3(11f, 1f, 1f) }, false);
        Assert.Equal(Vector3.Zero, spline.Evaluate(t));
        Assert.True(harness.LogLines.Contains(warning, LogLevel.Warning));
    }

    [Fact]
    public void SplineThatNeverBuiltWarnsInsteadOfFailing()
    {
        using var harness = new Harness();
        // One point is too few, so the constructor leaves the spline without a curve to evaluate.
        var spline = new Spline(new[] { Vector3.One }, false);
        Assert.Equal(Vector3.Zero, spline.Interpolate(0.5f));
        Assert.True(harness.LogLines.Contains("Points within the control vectors cannot be evaluated", LogLevel.Warning));
    }

    [Fact]
    public void PathSplineTravelTimeCountsTheClosingPoints()
    {
        using var harness = new Harness();
        var path = new SceneObject("Path").AddComponent<PathSpline>();
        foreach (Vector3 corner in Square)
            path.Points.Add(new SceneObject("Corner") { Transform = { Position = corner } }.Transform);
        // The seven stored points of the closed square are six unit steps apart in total, and 6 /
        // 2 gives a travel time of 3, not the 2 that the loop's length of 4 would give.
        Assert.Equal(3f, path.Build(2f), 5);
        Near(Square[0], path.Interpolate(0f));

        // Moving the points afterwards leaves the built curve alone.
        path.Points[0].Position = new Vector3(5f, 5f, 5f);
        Near(Square[0], path.Interpolate(1f));
    }
}
