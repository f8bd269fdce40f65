/*
 * Checks how a tap detector sorts a touch into tap, swipe, hold or nothing by its distance and
 * duration. The detector is not handed the harness, but takes time and screen density from the
 * environment the harness sets up, so each test creates the harness first. Time passes only
 * through harness.Step, in quarter seconds, which makes the limits exact.
 */
using System.Numerics;
using Engine.Core;
using Engine.Harness;
using Framework.Input;

namespace Framework.Tests.Input;

public sealed class TapDetectorTests
{
    // Limits: 1 inch (160 pixels at the headless 160 dpi) and 0.5 seconds.
    private static TapDetector Detector() => new(1f, 0.5f);

    /// <summary>
    /// On release a tap needs less than 160 pixels and less than 0.5 seconds. At exactly 160 pixels
    /// it is a swipe, and at 2 x 0.25 = 0.5 seconds the result is None whatever the distance.
    /// </summary>
    [Theory]
    [InlineData(0f, 1, TouchResult.Tap)]
    [InlineData(159f, 1, TouchResult.Tap)]
    [InlineData(160f, 1, TouchResult.Swipe)]
    [InlineData(400f, 1, TouchResult.Swipe)]
    [InlineData(0f, 2, TouchResult.None)] // exactly the time limit
    [InlineData(400f, 3, TouchResult.None)]
    public void TouchUpClassifiesByDistanceAndDuration(float pixels, int quarterSeconds, TouchResult expected)
    {
        using var harness = new Harness();
        TapDetector detector = Detector();
        detector.RegisterTouchDown(new Vector2(100f, 100f));
        harness.Step(quarterSeconds, 0.25f);
        Assert.Equal(expected, detector.RegisterTouchUp(new Vector2(100f + pixels, 100f)));
        // The first release ends the touch, so a second one without a new touch down has nothing
        // to classify.
        Assert.Equal(TouchResult.None, detector.RegisterTouchUp(new Vector2(100f, 100f)));
    }

    [Fact]
    public void MovingTooFarReportsSwipeOnceAndTheReleaseNothing()
    {
        using var harness = new Harness();
        TapDetector detector = Detector();
        detector.RegisterTouchDown(Vector2.Zero);
        // While the finger is down the limit itself is still allowed: 160 pixels gives None and
        // 161 gives Swipe, unlike on release.
        Assert.Equal(TouchResult.None, detector.Update(new Vector2(160f, 0f)));
        Assert.Equal(TouchResult.Swipe, detector.Update(new Vector2(161f, 0f)));
        Assert.Equal(TouchResult.None, detector.Update(new Vector2(500f, 0f)));
        Assert.Equal(TouchResult.None, detector.RegisterTouchUp(new Vector2(161f, 0f)));
    }

    [Fact]
    public void HoldingTooLongReportsHoldOnceAndTheReleaseNothing()
    {
        using var harness = new Harness();
        TapDetector detector = Detector();
        detector.RegisterTouchDown(Vector2.Zero);
        // Exactly 0.5 seconds is not yet a hold; the next quarter second, at 0.75, makes it one.
        harness.Step(2, 0.25f);
        Assert.Equal(TouchResult.None, detector.Update());
        harness.Step(1, 0.25f);
        Assert.Equal(TouchResult.Hold, detector.Update());
        Assert.Equal(TouchResult.None, detector.Update());
        Assert.Equal(TouchResult.None, detector.RegisterTouchUp(Vector2.Zero));
    }

    [Fact]
    public void NothingBeforeATouchDown()
    {
        using var harness = new Harness();
        TapDetector detector = Detector();
        // A full second and a far position would exceed both limits, but without a touch down
        // neither counts.
        harness.Step(4, 0.25f);
        Assert.Equal(TouchResult.None, detector.Update(new Vector2(999f, 0f)));
        Assert.Equal(TouchResult.None, detector.Update());
        Assert.Equal(TouchResult.None, detector.RegisterTouchUp(Vector2.Zero));
    }

    [Fact]
    public void ScreenWithoutDensityIsMeasuredAtTheFallbackDensity()
    {
        // Taken literally, a density of 0 would make the one-inch limit 0 pixels. A tap at 100
        // pixels shows that a larger fallback limit is in use.
        using var harness = new Harness(platform: new NullPlatform(dpi: 0f));
        TapDetector detector = Detector();
        detector.RegisterTouchDown(Vector2.Zero);
        Assert.Equal(TouchResult.None, detector.Update(Vector2.Zero));
        Assert.Equal(TouchResult.Tap, detector.RegisterTouchUp(new Vector2(100f, 0f)));
    }
}
