/*
 * Feeds simulated touches to an InputController and checks the events it raises and the values it
 * exposes. Start builds the harness, the controller and a Recorder that turns each event into
 * text; a test then moves fingers, steps frames and takes the recorded lines. Touch changes are
 * seen when a frame is stepped, so the order of touch calls and steps matters. The expected
 * numbers follow from a screen 1080 wide and 1920 high.
 */
using System.Numerics;
using Engine.Core;
using Engine.Harness;
using Framework.Input;

namespace Framework.Tests.Input;

public sealed class InputControllerTests
{
    private sealed class Recorder
    {
        public readonly List<string> Events = new();

        /// <summary>
        /// The three handlers share one list, so the order between different kinds of event can be
        /// checked as well.
        /// </summary>
        public Recorder(InputController input)
        {
            input.TouchDown += p => Events.Add($"down {p.X},{p.Y}");
            input.Drag += p => Events.Add($"drag {p.X},{p.Y}");
            input.TouchUp += p => Events.Add($"up {p.X},{p.Y}");
        }

        /// <summary>
        /// Copies the list before emptying it, so a later call returns just what came since this
        /// one.
        /// </summary>
        public string[] Take()
        {
            string[] taken = Events.ToArray();
            Events.Clear();
            return taken;
        }
    }

    /// <summary>
    /// Without fields the controller keeps its default settings; otherwise the text is pasted as
    /// JSON members into a template. The harness comes back in a tuple, so each test takes it over
    /// with using to have it disposed.
    /// </summary>
    private static (Harness, InputController, Recorder) Start(string fields = "")
    {
        var harness = new Harness();
        InputController input = fields.Length == 0
            ? new SceneObject("Input").AddComponent<InputController>()
            : Templates.FromJson("Input", $$"""{"name":"Input","components":[{"$type":"InputController",{{fields}}}]}""")
                .Instantiate<InputController>();
        var recorder = new Recorder(input);
        harness.Step(); // start pass
        return (harness, input, recorder);
    }

    [Fact]
    public void PressAndReleaseBetweenTwoFramesIsOneShortTouch()
    {
        // The touch list keeps such a press for a frame, so it is tracked once rather than lost.
        var (harness, input, recorder) = Start();
        using var _ = harness;
        harness.TouchDown(new Vector2(100f, 100f));
        harness.TouchUp();
        harness.Step(4);
        // Four frames leave time for the press to be listed, released and dropped. How many drags
        // fall in between is left open; the first and last events and the single down are what
        // count.
        string[] events = recorder.Take();
        Assert.Equal("down 100,100", events[0]);
        Assert.Equal("up 100,100", events[^1]);
        Assert.Single(events, e => e.StartsWith("down", StringComparison.Ordinal));
        Assert.False(input.IsTouching);
    }

    [Fact]
    public void TouchDownAndDragComeInTheSameFrame()
    {
        var (harness, input, recorder) = Start();
        using var _ = harness;
        // Set from inside the handler, to show that IsTouching is already true when TouchDown is
        // raised.
        bool touchingInsideDown = false;
        input.TouchDown += _ => touchingInsideDown = input.IsTouching;
        harness.TouchDown(new Vector2(100f, 200f));
        harness.TouchMove(new Vector2(300f, 200f)); // before the frame: the frame only sees where it is now
        harness.Step();
        Assert.Equal(new[] { "down 300,200", "drag 300,200" }, recorder.Take());
        Assert.True(touchingInsideDown);
        // The move came before the first frame that saw the finger, so there is no earlier
        // position to measure from and both values stay zero.
        Assert.Equal(Vector2.Zero, input.FrameDelta);
        Assert.Equal(Vector2.Zero, input.Direction);
    }

    [Fact]
    public void HeldFingerDragsEveryFrame()
    {
        var (harness, input, recorder) = Start();
        using var _ = harness;
        harness.TouchDown(new Vector2(100f, 100f));
        harness.Step();
        // 108 pixels to the right on a width of 1080 gives a frame delta of 0.1.
        harness.TouchMove(new Vector2(208f, 100f));
        harness.Step();
        Assert.Equal(0.1f, input.FrameDelta.X, 5);
        Assert.Equal(new Vector2(1f, 0f), input.Direction);

        recorder.Take();
        // A finger at rest still raises a drag per frame and brings the delta to zero, but the
        // direction of the last movement is kept.
        harness.Step(3); // resting finger
        Assert.Equal(new[] { "drag 208,100", "drag 208,100", "drag 208,100" }, recorder.Take());
        Assert.Equal(Vector2.Zero, input.FrameDelta);
        Assert.Equal(new Vector2(1f, 0f), input.Direction);
    }

    [Fact]
    public void TouchUpCarriesTheLastHeldPositionAndClearsTheValues()
    {
        var (harness, input, recorder) = Start();
        using var _ = harness;
        harness.TouchDown(new Vector2(100f, 100f));
        harness.Step();
        // 192 pixels up on a height of 1920 gives 0.1, so each axis is measured against its own
        // screen side.
        harness.TouchMove(new Vector2(100f, 292f));
        harness.Step();
        Vector2 heldDelta = input.FrameDelta;
        // Starts at zero as well, so the check on it further down relies on TouchUp being raised,
        // which the recorded up event confirms.
        Vector2 deltaInsideUp = default;
        input.TouchUp += _ => deltaInsideUp = input.FrameDelta;
        harness.TouchUp();
        harness.Step(2); // the released touch is listed for one more frame, then gone
        Assert.Equal("up 100,292", recorder.Take()[^1]);
        Assert.False(input.IsTouching);
        Assert.Equal(Vector2.Zero, input.FrameDelta);
        Assert.Equal(Vector2.Zero, input.NormalizedPosition);
        // Release clears the delta and the normalized position, while the direction outlives the
        // touch.
        Assert.Equal(new Vector2(0f, 1f), input.Direction);
        Assert.Equal(0.1f, heldDelta.Y, 5);
        Assert.Equal(Vector2.Zero, deltaInsideUp); // the listed-once release frame held still
    }

    [Fact]
    public void SecondFingerChangesNothingAndLiftingTheFirstDoesNotEndTracking()
    {
        var (harness, input, recorder) = Start();
        using var _ = harness;
        harness.TouchDown(new Vector2(100f, 100f));
        harness.Step();
        // The second finger is listed behind the first, so the controller goes on dragging at
        // 100,100.
        harness.TouchDown(new Vector2(640f, 100f), finger: 1);
        harness.Step();
        Assert.Equal(new[] { "down 100,100", "drag 100,100", "drag 100,100" }, recorder.Take());

        // The released first finger stays listed for one frame. In the second step the other
        // finger is first, and tracking moves to it without an up event.
        harness.TouchUp();
        harness.Step(2);
        Assert.DoesNotContain(recorder.Take(), e => e.StartsWith("up", StringComparison.Ordinal));
        Assert.True(input.IsTouching);
        // From 100 to 640 is 540 pixels, half of the 1080 width.
        Assert.Equal(0.5f, input.FrameDelta.X, 5); // jumped to the finger now at index 0

        // With no finger left the touch really ends, at the last position of the second finger.
        harness.TouchUp(finger: 1);
        harness.Step(2);
        Assert.Equal("up 640,100", recorder.Take()[^1]);
    }

    /// <summary>
    /// X is the distance from the centre over half the active width, limited to 1 either way. By
    /// default 810 gives (810 - 540) / 540 = 0.5. With _updateCenterX the press at 270 becomes the
    /// centre, so 540 gives 270 / 540 = 0.5. A _screenSize of 0.5 halves the divisor to 270: 675
    /// gives 0.5, and 10 would give about -1.96 but stops at -1. A centre of 0.25 lies at pixel
    /// 270, hence 0.
    /// </summary>
    [Theory]
    [InlineData("", 810f, 0f, 0.5f)]
    [InlineData("", 1080f, 0f, 1f)]
    [InlineData("\"_updateCenterX\":true", 270f, 540f, 0.5f)]
    [InlineData("\"_screenSize\":[0.5,1]", 810f, 0f, 1f)]
    [InlineData("\"_screenSize\":[0.5,1]", 10f, 0f, -1f)]
    [InlineData("\"_screenSize\":[0.5,1]", 675f, 0f, 0.5f)]
    [InlineData("\"_screenCenter\":[0.25,0.5]", 270f, 0f, 0f)]
    public void NormalizedPositionAroundTheReferencePoint(string fields, float downX, float moveX, float expectedX)
    {
        var (harness, input, _) = Start(fields);
        using var _h = harness;
        harness.TouchDown(new Vector2(downX, 1440f));
        harness.Step();
        // A moveX of 0 means that the case has no move, so the press position itself is judged.
        if (moveX != 0f)
        {
            harness.TouchMove(new Vector2(moveX, 1440f));
            harness.Step();
        }
        Assert.Equal(expectedX, input.NormalizedPosition.X, 5);
        // Y is the same in each case: (1440 - 960) / 960 = 0.5, untouched by the settings for X.
        Assert.Equal(0.5f, input.NormalizedPosition.Y, 5);
    }

    [Fact]
    public void AuthoredCentreHoldsOnlyUntilTheFirstRelease()
    {
        var (harness, input, _) = Start("\"_screenCenter\":[0.25,0.5]");
        using var _h = harness;
        for (int press = 0; press < 2; press++)
        {
            harness.TouchDown(new Vector2(270f, 960f));
            harness.Step();
            // The first press lands on the authored centre, 0.25 of 1080, and reads 0. After the
            // release the centre is the middle of the screen, so the same spot gives (270 - 540) /
            // 540 = -0.5.
            Assert.Equal(press == 0 ? 0f : -0.5f, input.NormalizedPosition.X, 5);
            harness.TouchUp();
            harness.Step(2);
        }
    }

    [Fact]
    public void EmptyActiveAreaIsReportedAndTreatedAsTheWholeAxis()
    {
        var (harness, input, _) = Start("\"_screenSize\":[0,0.5]");
        using var _h = harness;
        // The error is already logged after the start pass, before any touch.
        Assert.True(harness.LogLines.Contains("_screenSize (0, 0.5) must be greater than 0", LogLevel.Error));
        harness.TouchDown(new Vector2(810f, 1440f));
        harness.Step();
        // The zero width counts as the whole axis, so X is 270 / 540 = 0.5. The valid height of
        // 0.5 still applies: 480 pixels above the centre over a half height of 480 gives 1.
        Assert.Equal(new Vector2(0.5f, 1f), input.NormalizedPosition);
    }

    [Fact]
    public void WithoutTouchesNothingChanges()
    {
        var (harness, input, recorder) = Start();
        using var _ = harness;
        harness.Step(30);
        Assert.Empty(recorder.Events);
        Assert.False(input.IsTouching);
        Assert.Equal(Vector2.Zero, input.FrameDelta + input.Direction + input.NormalizedPosition);
    }
}
