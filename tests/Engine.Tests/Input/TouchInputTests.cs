/*
 * Follows touches from the harness, or straight from TouchInput.Report, to the list that game code
 * reads through Input. Changes made before a Step are folded into one phase per finger for that
 * frame, which is why the tests step and read in turn. The later tests turn MultiTouchEnabled off,
 * where one finger is followed and the rest are left out of the list.
 */
using System.Numerics;
using Engine.Input;

namespace Engine.Tests.Input;

public sealed class TouchInputTests : IDisposable
{
    private readonly Harness.Harness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Writes each touch as finger:phase(position;delta), joined by spaces in list order, so one
    /// string comparison covers order, phase and movement; no touches give an empty string.
    /// </summary>
    private static string Touches() =>
        string.Join(" ", Enumerable.Range(0, Engine.Input.Input.TouchCount).Select(i => Engine.Input.Input.GetTouch(i))
            .Select(t => $"{t.FingerId}:{t.Phase}({t.Position.X},{t.Position.Y};{t.DeltaPosition.X},{t.DeltaPosition.Y})"));

    [Fact]
    public void A_scripted_touch_begins_moves_stays_ends_for_one_frame_and_is_gone()
    {
        var seen = new List<string>();
        _h.TouchDown(new Vector2(10, 20));
        _h.Step();
        seen.Add(Touches());
        _h.Step();
        seen.Add(Touches());
        // The delta is measured from the previous frame's position: (15,30) - (10,20) = (5,10). It
        // is back to zero in the frame that ends the touch.
        _h.TouchMove(new Vector2(15, 30));
        _h.Step();
        seen.Add(Touches());
        _h.TouchUp();
        _h.Step();
        seen.Add(Touches());
        _h.Step();
        seen.Add(Touches());
        Assert.Equal(new[]
        {
            "0:Began(10,20;0,0)",
            "0:Stationary(10,20;0,0)",
            "0:Moved(15,30;5,10)",
            "0:Ended(15,30;0,0)",
            "",
        }, seen);
    }

    /// <summary>
    /// Began wins over Moved within a frame: the touch takes the last position, and its delta stays
    /// zero because there is no earlier frame to measure from.
    /// </summary>
    [Fact]
    public void A_touch_that_goes_down_and_moves_in_one_frame_begins_where_it_moved_to()
    {
        _h.TouchDown(new Vector2(10, 20));
        _h.TouchMove(new Vector2(40, 50));
        _h.Step();
        Assert.Equal("0:Began(40,50;0,0)", Touches());
    }

    /// <summary>
    /// The release is held back for a frame, so code that polls once per frame sees both Began and
    /// Ended even for the quickest tap.
    /// </summary>
    [Fact]
    public void A_tap_within_one_frame_still_begins_and_then_ends()
    {
        _h.TouchDown(new Vector2(10, 20));
        _h.TouchUp();
        _h.Step();
        Assert.Equal("0:Began(10,20;0,0)", Touches());
        _h.Step();
        Assert.Equal("0:Ended(10,20;0,0)", Touches());
        _h.Step();
        Assert.Equal("", Touches());
    }

    [Fact]
    public void Two_fingers_have_their_own_phases_in_finger_order()
    {
        _h.TouchDown(new Vector2(100, 100), finger: 1);
        _h.Step();
        // Finger 0 lands a frame after finger 1 yet is listed first: order goes by finger number,
        // not by time of landing.
        _h.TouchDown(new Vector2(5, 5), finger: 0);
        _h.TouchMove(new Vector2(110, 100), finger: 1);
        _h.Step();
        Assert.Equal("0:Began(5,5;0,0) 1:Moved(110,100;10,0)", Touches());
        _h.TouchUp(finger: 1);
        _h.Step();
        Assert.Equal("0:Stationary(5,5;0,0) 1:Ended(110,100;0,0)", Touches());
        _h.Step();
        Assert.Equal("0:Stationary(5,5;0,0)", Touches());
    }

    [Fact]
    public void A_platform_pointer_that_is_no_longer_reported_ends()
    {
        TouchInput touches = _h.World.Touches;
        // Report has to be repeated each frame for a pointer to stay down. The third Step has no
        // report before it, which ends the touch at its last position, (3,2).
        touches.Report(0, new Vector2(1, 2), down: true);
        _h.Step();
        touches.Report(0, new Vector2(3, 2), down: true);
        _h.Step();
        Assert.Equal("0:Moved(3,2;2,0)", Touches());
        _h.Step();
        Assert.Equal("0:Ended(3,2;0,0)", Touches());
        // The pointer position keeps the last place touched while the touch ends.
        Assert.Equal(new Vector2(3, 2), Engine.Input.Input.PointerPosition);
        _h.Step();
        Assert.Equal(0, Engine.Input.Input.TouchCount);
    }

    // Each step: fingers put down ('+n'), lifted ('-n') or moved ('~n') before the frame, and the touch list the frame sees.
    public static TheoryData<string[], string[]> SingleTouchScripts => new()
    {
        // A second finger is ignored for its whole life, even after the first has gone.
        { new[] { "+0", "+1", "-0", "", "-1", "" }, new[] { "0:Began", "0:Stationary", "0:Ended", "", "", "" } },
        // Once the list is empty the next finger to go down is the one.
        { new[] { "+1", "-1", "+2", "~2" }, new[] { "1:Began", "1:Ended", "2:Began", "2:Moved" } },
        // Two fingers down in one frame: the lower one.
        { new[] { "+3 +2", "-2", "" }, new[] { "2:Began", "2:Ended", "" } },
    };

    [Theory]
    [MemberData(nameof(SingleTouchScripts))]
    public void Without_multi_touch_the_list_follows_one_finger(string[] script, string[] expected)
    {
        Engine.Input.Input.MultiTouchEnabled = false;
        var seen = new List<string>();
        foreach (string step in script)
        {
            // An empty step has no operations and just advances a frame; "+3 +2" applies both
            // before the same frame.
            foreach (string op in step.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                // Takes a single digit, so scripts can name fingers 0 to 9.
                int finger = op[1] - '0';
                switch (op[0])
                {
                    case '+': _h.TouchDown(new Vector2(10 * finger, 0), finger); break;
                    case '-': _h.TouchUp(finger); break;
                    // Touches land at y = 0, so moving to y = 5 is a real change and gives Moved,
                    // not Stationary.
                    case '~': _h.TouchMove(new Vector2(10 * finger, 5), finger); break;
                }
            }
            _h.Step();
            seen.Add(string.Join(" ", _h.World.Touches.All.Select(t => $"{t.FingerId}:{t.Phase}")));
        }
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void Switching_multi_touch_off_keeps_the_lowest_held_finger_and_on_again_lists_them_all()
    {
        Assert.True(Engine.Input.Input.MultiTouchEnabled);
        _h.TouchDown(new Vector2(1, 1), finger: 2);
        _h.TouchDown(new Vector2(2, 2), finger: 5);
        _h.Step();
        Engine.Input.Input.MultiTouchEnabled = false;
        // The count drops to one at once, before the next Step; the list is checked after it.
        Assert.Equal(1, Engine.Input.Input.TouchCount);
        _h.Step();
        Assert.Equal(2, Assert.Single(_h.World.Touches.All).FingerId);
        Engine.Input.Input.MultiTouchEnabled = true;
        _h.Step();
        // Finger 5 was held down all along, so it comes back without a new TouchDown.
        Assert.Equal(new[] { 2, 5 }, _h.World.Touches.All.Select(t => t.FingerId));
    }
}
