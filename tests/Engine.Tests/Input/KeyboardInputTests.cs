/*
 * Plays key events through the harness and reads them back from the static Input class. Events are
 * queued first, Step then runs one frame, and the state read afterwards belongs to that frame.
 */
using Engine.Input;

namespace Engine.Tests.Input;

public sealed class KeyboardInputTests : IDisposable
{
    private readonly Harness.Harness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// The three answers are independent: a press and release within one frame reads "- down up",
    /// down and up both reported though the key is no longer held.
    /// </summary>
    private static string State(KeyCode key) =>
        $"{(Engine.Input.Input.GetKey(key) ? "held" : "-")}{(Engine.Input.Input.GetKeyDown(key) ? " down" : "")}{(Engine.Input.Input.GetKeyUp(key) ? " up" : "")}";

    // Each step: what the script does before the frame ('d' down, 'u' up, 'p' press and release, '.' nothing), then what the frame sees.
    public static TheoryData<string, string[]> Scripts => new()
    {
        { "d..u.", new[] { "held down", "held", "held", "- up", "-" } },
        { "p.", new[] { "- down up", "-" } },
        { "dd", new[] { "held down", "held" } },
        { "u", new[] { "-" } },
        { "dp", new[] { "held down", "- up" } },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void A_scripted_key_goes_down_is_held_and_goes_up_for_one_frame_each(string script, string[] expected)
    {
        var seen = new List<string>();
        foreach (char step in script)
        {
            switch (step)
            {
                case 'd': _h.KeyDown(KeyCode.F1); break;
                case 'u': _h.KeyUp(KeyCode.F1); break;
                case 'p': _h.PressKey(KeyCode.F1); break;
            }
            _h.Step();
            // Read once per frame, so an edge that lasted two frames would show in the next entry.
            // In "dp" the key is already held, so the press adds no second down and just the
            // release shows.
            seen.Add(State(KeyCode.F1));
        }
        Assert.Equal(expected, seen);
        Assert.Equal("-", State(KeyCode.F2));
    }

    [Fact]
    public void Keys_outside_the_list_and_none_are_never_held()
    {
        _h.World.Keys.Report(KeyCode.None, true);
        _h.World.Keys.Report((KeyCode)9999, true);
        _h.Step();
        Assert.Equal(("-", "-"), (State(KeyCode.None), State((KeyCode)9999)));
    }
}
