/*
 * Drives the debug console as a user would, with keys, taps and multi-finger touches, and compares
 * the row labels with the options object behind them. The constructor loads the console template,
 * swaps in the test's options type and keeps the instance the console created, so tests can change
 * values behind its back. Rows are found by member name, and the helpers step the world after each
 * input because input takes effect in a frame. Tests that tap a row open the panel with F1 first.
 */
using System.Numerics;
using Engine.Core;
using Engine.Harness;
using Engine.Input;
using Engine.UI;
using Framework.Utils.Debug;

namespace Framework.Tests.Utils.Debug;

public sealed class DebugConsoleTests : IDisposable
{
    private readonly Harness _h = new();
    private readonly DebugConsole _console;
    private readonly ConsoleOptions _options;

    public DebugConsoleTests()
    {
        // The counter is static and outlives a test, so it has to start from zero for the reset
        // test to expect exactly 1.
        ConsoleOptions.Resets = 0;
        // The game's own console template, showing this test's options instead of the game's.
        string json = File.ReadAllText(Path.Combine(AssetPaths.Root, "Templates", "DebugConsole.json"))
            .Replace("\"DebugOptions\"", $"\"{typeof(ConsoleOptions).FullName}\"", StringComparison.Ordinal);
        _console = Templates.FromJson("DebugConsole", json).Instantiate<DebugConsole>();
        _options = (ConsoleOptions)_console.Options!;
    }

    public void Dispose() => _h.Dispose();

    private Transform Row(string name) => _console.Transform.Find("Panel/Window/Rows/" + name)!;

    private string Text(string row, string path) => Row(row).Find(path)!.SceneObject.GetComponent<Label>()!.Text;

    /// <summary>
    /// Press and release fall in separate frames so that the event system sees both halves of the
    /// click. The position is read at the time of the tap, from the laid-out rectangle.
    /// </summary>
    private void Tap(string row, string path)
    {
        Vector2 at = Row(row).Find(path)!.SceneObject.GetComponent<UIRect>()!.ScreenRect.Center;
        _h.TouchDown(at);
        _h.Step();
        _h.TouchUp();
        _h.Step();
    }

    private void Press(KeyCode key)
    {
        _h.PressKey(key);
        _h.Step();
    }

    /// <summary>
    /// Only public instance members qualify: integers that can be read and written, and methods
    /// without parameters or result. That leaves out the static Resets, the read-only Constant, the
    /// string Name, the private Hidden, Compute with its return value and Take with its parameter.
    /// </summary>
    [Fact]
    public void It_lists_the_integer_options_then_the_actions_in_declaration_order_under_readable_names()
    {
        Transform rows = _console.Transform.Find("Panel/Window/Rows")!;
        Assert.Equal(new[] { "Lives", "Score", "Reset", "Explode" }, rows.Children.Select(c => c.SceneObject.Name));
        Assert.Equal(("Lives", "3", "Score", "0"), (Text("Lives", "Label"), Text("Lives", "Value/Text"), Text("Score", "Label"), Text("Score", "Value/Text")));
        Assert.Equal("Explode", Text("Explode", "Button/Label"));
        // One below the other, each row its own height down.
        Assert.True(Row("Lives").SceneObject.GetComponent<UIRect>()!.Rect.Y > Row("Score").SceneObject.GetComponent<UIRect>()!.Rect.Y);
        Assert.False(_console.IsOpen);
    }

    /// <summary>
    /// A space goes before a capital that starts a new word, while a run of capitals stays together
    /// up to its last letter: FPSLimit splits before the L, not between F, P and S.
    /// </summary>
    [Theory]
    [InlineData("LevelIndex", "Level Index")]
    [InlineData("ClearAllData", "Clear All Data")]
    [InlineData("FPSLimit", "FPS Limit")]
    [InlineData("x", "x")]
    public void Member_names_read_as_words(string name, string label) => Assert.Equal(label, DebugConsole.Nicify(name));

    /// <summary>
    /// F1 toggles, while escape only closes: the second escape finds the panel shut and must leave
    /// it so.
    /// </summary>
    [Fact]
    public void F1_opens_and_closes_the_panel_and_escape_closes_it()
    {
        var seen = new List<bool>();
        foreach (KeyCode key in new[] { KeyCode.F1, KeyCode.F1, KeyCode.F1, KeyCode.Escape, KeyCode.Escape })
        {
            Press(key);
            seen.Add(_console.IsOpen);
        }
        Assert.Equal(new[] { true, false, true, false, false }, seen);
    }

    // Fingers put down together, frames of 0.1 s they are held, and how far each moves meanwhile.
    [Theory]
    [InlineData(3, 2, 0f, true)]
    [InlineData(4, 1, 0f, true)]
    [InlineData(2, 2, 0f, false)]
    [InlineData(3, 8, 0f, false)] // held too long to be a tap
    [InlineData(3, 2, 200f, false)] // a swipe, not a tap
    public void A_tap_of_three_fingers_opens_the_panel(int fingers, int heldFrames, float move, bool opens)
    {
        for (int f = 0; f < fingers; f++)
            _h.TouchDown(new Vector2(100 + 100 * f, 100), finger: f);
        // The frame in which the fingers land counts as the first held one, which is why the loop
        // below starts at 1.
        _h.Step(1, 0.1f);
        // Moves stop one share short of the full distance: with 200 pixels over two frames, the
        // single pass reaches 200 x 1 / 2 = 100, still enough to rule out a tap. Eight frames hold
        // the fingers for 0.8 s, against 0.2 s for the accepted case.
        for (int i = 1; i < heldFrames; i++)
        {
            for (int f = 0; f < fingers; f++)
                _h.TouchMove(new Vector2(100 + 100 * f, 100 + move * i / heldFrames), finger: f);
            _h.Step(1, 0.1f);
        }
        for (int f = 0; f < fingers; f++)
            _h.TouchUp(f);
        _h.Step(2, 0.1f);
        Assert.Equal(opens, _console.IsOpen);
    }

    /// <summary>
    /// Lives goes 3, 4, 5 and Score goes from 0 to -1, so options have no lower limit at zero.
    /// </summary>
    [Fact]
    public void Minus_and_plus_change_an_option_and_its_field_at_once()
    {
        Press(KeyCode.F1);
        Tap("Lives", "Plus");
        Tap("Lives", "Plus");
        Tap("Score", "Minus");
        Assert.Equal((5, -1), (_options.Lives, _options.Score));
        Assert.Equal(("5", "-1"), (Text("Lives", "Value/Text"), Text("Score", "Value/Text")));
    }

    /// <summary>
    /// Lives is raised to 4 first; otherwise the reset to 3 would change nothing and a stale field
    /// would go unnoticed.
    /// </summary>
    [Fact]
    public void An_action_runs_and_the_fields_show_what_it_changed()
    {
        Press(KeyCode.F1);
        Tap("Lives", "Plus");
        Tap("Reset", "Button");
        Assert.Equal((1, 3), (ConsoleOptions.Resets, _options.Lives));
        Assert.Equal("3", Text("Lives", "Value/Text"));
    }

    /// <summary>
    /// The exception thrown by the action must end up in the error log and not escape the frame;
    /// the later tap proves that input still works.
    /// </summary>
    [Fact]
    public void A_failing_action_is_logged_and_the_console_stays_usable()
    {
        Press(KeyCode.F1);
        Tap("Explode", "Button");
        Assert.True(_h.LogLines.Contains("boom", LogLevel.Error));
        Tap("Score", "Plus");
        Assert.Equal("1", Text("Score", "Value/Text"));
    }

    [Fact]
    public void Reopening_shows_values_changed_while_it_was_closed()
    {
        Press(KeyCode.F1);
        Press(KeyCode.F1);
        _options.Score = 42;
        // The closed console still holds the old text, so fields are refreshed on opening and not
        // continually.
        Assert.Equal("0", Text("Score", "Value/Text"));
        Press(KeyCode.F1);
        Assert.Equal("42", Text("Score", "Value/Text"));
    }

    // Keys typed after tapping a field: digits, '-' for the sign, 'b' for backspace, 'r' for return, 'e' for escape.
    [Theory]
    [InlineData("42r", 42, "42")]
    [InlineData("-7r", -7, "-7")]
    [InlineData("123br", 12, "12")]
    [InlineData("55e", 3, "3")]
    [InlineData("r", 3, "3")]
    [InlineData("99999999999r", 999999999, "999999999")]
    public void A_tapped_field_takes_a_typed_value_on_return_and_drops_it_on_escape(string keys, int lives, string shown)
    {
        // Return with nothing typed keeps the 3, escape drops the 55, and backspace turns 123 into
        // 12. Eleven nines end as nine, so digits beyond the ninth are ignored and the value fits
        // an int.
        Press(KeyCode.F1);
        Tap("Lives", "Value");
        Assert.Equal("_", Text("Lives", "Value/Text"));
        // The default arm adds the digit to Alpha0, which relies on the digit keys having
        // consecutive codes.
        foreach (char c in keys)
            Press(c switch
            {
                '-' => KeyCode.Minus,
                'b' => KeyCode.Backspace,
                'r' => KeyCode.Return,
                'e' => KeyCode.Escape,
                _ => KeyCode.Alpha0 + (c - '0'),
            });
        Assert.Equal((lives, shown), (_options.Lives, Text("Lives", "Value/Text")));
        Assert.True(_console.IsOpen); // escape while typing only drops the value
    }

    /// <summary>
    /// The typed 8 is committed before the button acts, giving 9; dropping it would give 3 + 1 = 4.
    /// </summary>
    [Fact]
    public void Pressing_a_button_while_typing_keeps_the_typed_value_first()
    {
        Press(KeyCode.F1);
        Tap("Lives", "Value");
        Press(KeyCode.Alpha8);
        Tap("Lives", "Plus");
        Assert.Equal(9, _options.Lives);
    }

    [Fact]
    public void New_options_rebuild_the_rows()
    {
        _console.Options = new OtherOptions();
        // The rows are checked after one frame, which gives the console time to replace the old
        // ones.
        _h.Step();
        Assert.Equal(new[] { "Speed" }, _console.Transform.Find("Panel/Window/Rows")!.Children.Select(c => c.SceneObject.Name));
    }

    public sealed class OtherOptions
    {
        public int Speed { get; set; }
    }
}
