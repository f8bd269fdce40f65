/*
 * Tests KeyboardSteering, which turns held keys into a touch that the rest of the input code
 * treats like a real finger. The tests press keys on the harness, step frames, and look at the
 * result from two sides: the engine's touch list, searched by KeyFinger, and the down and up
 * events of an InputController. Frames must pass after each key change before the touch list is
 * read.
 */
using System.Numerics;
using Engine.Core;
using Engine.Harness;
using Engine.Input;
using Framework.Input;
using Source.Tests.Fixtures;
using Source.UI.Desktop;
using EngineInput = Engine.Input.Input;

namespace Source.Tests.UI;

public sealed class KeyboardSteeringTests : IDisposable
{
    /// <summary>
    /// The finger id that marks the keyboard's touch, which tells it apart from the mouse's touch
    /// when both could be there.
    /// </summary>
    private const int Finger = 100;

    private readonly Harness _h = new();
    private readonly KeyboardSteering _steering;
    private readonly InputController _input;

    /// <summary>
    /// The harness comes from a field initializer and so already exists when these objects are
    /// added.
    /// </summary>
    public KeyboardSteeringTests()
    {
        _steering = new SceneObject("Keys").AddComponent<KeyboardSteering>();
        _input = new SceneObject("Input").AddComponent<InputController>();
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Null means that no current touch carries the id, which the interruption test relies on.
    /// </summary>
    private Touch? KeyFinger()
    {
        for (int i = 0; i < EngineInput.TouchCount; i++)
            if (EngineInput.GetTouch(i).FingerId == Finger)
                return EngineInput.GetTouch(i);
        return null;
    }

    /// <summary>
    /// The number is the sign of the sideways movement expected. Keys without a direction only hold
    /// the finger down, and opposite directions cancel to 0.
    /// </summary>
    public static TheoryData<KeyCode[], int> Keys => new()
    {
        { new[] { KeyCode.Space }, 0 },
        { new[] { KeyCode.UpArrow }, 0 },
        { new[] { KeyCode.LeftArrow }, -1 },
        { new[] { KeyCode.A }, -1 },
        { new[] { KeyCode.RightArrow }, +1 },
        { new[] { KeyCode.D }, +1 },
        { new[] { KeyCode.Space, KeyCode.D }, +1 },
        { new[] { KeyCode.LeftArrow, KeyCode.RightArrow }, 0 },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void Held_keys_hold_a_finger_down_that_moves_their_way_and_letting_go_lifts_it(KeyCode[] keys, int direction)
    {
        var downs = 0;
        var ups = 0;
        _input.TouchDown += _ => downs++;
        _input.TouchUp += _ => ups++;
        foreach (KeyCode key in keys)
            _h.KeyDown(key);
        _h.Step(3);
        // Measured once the finger is down, so only the movement of the next half second counts.
        Vector2 start = KeyFinger()!.Value.Position;
        // At about 1.7 s a screen width, half a second covers some 0.29 of 1080, or 318 pixels,
        // inside the 270 to 378 allowed below.
        _h.StepSeconds(0.5f);

        Vector2 moved = KeyFinger()!.Value.Position - start;
        Assert.Equal((direction, 0f), (Math.Sign(moved.X), moved.Y));
        // A screen width takes a finger about 1.7 s: quick enough to steer, slow enough to aim.
        Assert.InRange(Math.Abs(moved.X), direction == 0 ? 0f : 0.25f * 1080, direction == 0 ? 0f : 0.35f * 1080);
        Assert.Equal((true, 1, 0), (_input.IsTouching, downs, ups));

        foreach (KeyCode key in keys)
            _h.KeyUp(key);
        _h.Step(3);
        // The touch must have left the list altogether after three frames, not merely have ended.
        Assert.Equal((false, 0, 1), (_input.IsTouching, EngineInput.TouchCount, ups));
    }

    [Fact]
    public void The_finger_goes_down_where_the_hand_would_hold_it_and_comes_back_there_each_time()
    {
        // The second round matters: the first has dragged the finger to the right, and the next
        // press must not start from there.
        for (int i = 0; i < 2; i++)
        {
            _h.KeyDown(KeyCode.D);
            _h.Step(2);
            // This is (540, 672), the middle of a 1080 wide screen at 35 percent of its 1920
            // height. The finger has not begun to move two frames after the key goes down,
            // although D steers right.
            Assert.Equal(new Vector2(540, 0.35f * 1920), KeyFinger()!.Value.Position);
            _h.StepSeconds(0.3f);
            _h.KeyUp(KeyCode.D);
            _h.Step(2);
        }
    }

    /// <summary>
    /// Each row has a label for the test, the action that interrupts the steering and the one that
    /// undoes it.
    /// </summary>
    public static TheoryData<string, Action<Harness, KeyboardSteering>, Action<Harness, KeyboardSteering>> Interruptions => new()
    {
        { "time stands still", (_, _) => Time.TimeScale = 0f, (_, _) => Time.TimeScale = 1f },
        { "the mouse is down", (h, _) => h.TouchDown(new Vector2(100, 100)), (h, _) => h.TouchUp() },
        { "the steering is off", (_, s) => s.Enabled = false, (_, s) => s.Enabled = true },
    };

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void The_finger_lifts_while_and_comes_back_after(string _, Action<Harness, KeyboardSteering> interrupt, Action<Harness, KeyboardSteering> end)
    {
        _h.KeyDown(KeyCode.Space);
        _h.Step(2);
        Assert.NotNull(KeyFinger());

        interrupt(_h, _steering);
        _h.Step(3);
        Assert.Null(KeyFinger());

        // Space has been held all along, so the finger must return without a new key press.
        end(_h, _steering);
        _h.Step(3);
        // The pattern refuses both a missing finger and one that is just being lifted.
        Assert.True(KeyFinger() is { Phase: not TouchPhase.Ended });
    }
}
