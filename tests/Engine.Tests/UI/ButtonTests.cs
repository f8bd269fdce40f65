/*
 * Exercises a UI button end to end: touches go in through the harness, and calls authored in JSON
 * and listeners added in code come out. A Play button targets a counter object, which records the
 * calls that reach it. Input takes effect when the harness steps, so touches are followed by a
 * step before anything is asserted. The last case loads the page from a file on disk instead,
 * because a refused call has to name the file and the JSON path it came from.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A target for authored UI calls.</summary>
public sealed class ClickCounter : Behaviour
{
    public int Clicks;
    public int Total;

    public void Count() => Clicks++;

    public void Add(int amount) => Total += amount;
}

public sealed class ButtonTests
{
    /// <summary>
    /// Both calls find the counter through its id. The first names no component, so its method is
    /// looked up among the target's components; the second names one and gives its argument as
    /// text, which arrives as the int 5. Tests below swap exact fragments of this text, so its
    /// spacing and wording matter to them.
    /// </summary>
    private const string Page = """
        { "name": "Canvas", "components": [ { "$type": "Canvas" } ], "children": [
          { "name": "Counter", "id": "counter", "components": [ { "$type": "ClickCounter" } ] },
          { "name": "Play", "components": [
            { "$type": "UIRect", "_anchorMin": [0, 0], "_anchorMax": [0, 0], "_pivot": [0, 0], "_sizeDelta": [400, 200] },
            { "$type": "Image", "_color": "#FFB020" },
            { "$type": "Button", "_pressedColor": "#808080", "_onClick": { "Calls": [
              { "Target": { "$ref": "counter" }, "Method": "Count" },
              { "Target": { "$ref": "counter" }, "Component": "ClickCounter", "Method": "Add", "Argument": "5" } ] } } ] } ] }
        """;

    /// <summary>
    /// Looks both objects up by name under the canvas root, so renaming Play or Counter in the page
    /// breaks every test that builds through here.
    /// </summary>
    private static (Button, ClickCounter) Build(Harness.Harness h)
    {
        SceneObject root = Templates.FromJson("Page", Page).Instantiate();
        return (root.Transform.Find("Play")!.SceneObject.GetComponent<Button>()!, root.Transform.Find("Counter")!.SceneObject.GetComponent<ClickCounter>()!);
    }

    /// <summary>
    /// Press and release get a step each, so the button sees them in separate frames.
    /// </summary>
    private static void Tap(Harness.Harness h, Vector2 at)
    {
        h.TouchDown(at, 1);
        h.Step();
        h.TouchUp(1);
        h.Step();
    }

    [Fact]
    public void A_click_runs_the_authored_calls_then_the_listeners()
    {
        using var h = new Harness.Harness(platform: new Engine.Desktop.HeadlessPlatform());
        (Button button, ClickCounter counter) = Build(h);
        int heard = 0;
        // Stores the count as it stands when the listener runs: 1 proves the authored Count came
        // first, whereas a listener called earlier would store 0.
        button.OnClick.AddListener(() => heard = counter.Clicks);
        Tap(h, new Vector2(100, 100));
        Assert.Equal(1, counter.Clicks);
        Assert.Equal(5, counter.Total);
        Assert.Equal(1, heard);
    }

    [Fact]
    public void A_pressed_button_shows_its_pressed_look_and_shrinks_until_released()
    {
        using var h = new Harness.Harness(platform: new Engine.Desktop.HeadlessPlatform());
        (Button button, _) = Build(h);
        Graphic image = button.TargetGraphic!;
        h.TouchDown(new Vector2(100, 100), 1);
        h.Step();
        // The finger is still down here, so the pressed look must already be in place one step
        // after the touch.
        Assert.True(button.IsPressed);
        Assert.True(Color.TryParseHex("#808080", out Color pressed));
        Assert.Equal(pressed, image.Tint);
        Assert.True(button.Transform.LocalScale.X < 1f);
        h.TouchUp(1);
        h.Step();
        // Exact equality: one step after release the scale is fully back at one, not still easing
        // towards it.
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
        Assert.False(button.IsPressed);
    }

    /// <summary>
    /// Each row switches off just one of the two, so either alone must be enough to block the
    /// click.
    /// </summary>
    [Theory]
    [InlineData(false, true)] // the button itself is off
    [InlineData(true, false)] // a canvas group above is not interactable
    public void A_button_that_is_not_interactable_ignores_taps(bool buttonOn, bool groupOn)
    {
        using var h = new Harness.Harness(platform: new Engine.Desktop.HeadlessPlatform());
        (Button button, ClickCounter counter) = Build(h);
        button.Interactable = buttonOn;
        // The group goes on the canvas object, the button's parent, to show that the button heeds
        // groups above it.
        button.Transform.Parent!.SceneObject.AddComponent<CanvasGroup>().Interactable = groupOn;
        Tap(h, new Vector2(100, 100));
        Assert.Equal(0, counter.Clicks);
        Assert.False(button.IsInteractable());
    }

    [Fact]
    public void A_call_to_a_missing_method_is_logged_and_the_other_calls_still_run()
    {
        using var h = new Harness.Harness(platform: new Engine.Desktop.HeadlessPlatform());
        // This call names no component, so the unknown method passes loading and is reported in
        // the log. A call that does name its component is refused on loading, as the last test
        // shows.
        SceneObject root = Templates.FromJson("Page", Page.Replace("\"Method\": \"Count\"", "\"Method\": \"Nope\"")).Instantiate();
        ClickCounter counter = root.Transform.Find("Counter")!.SceneObject.GetComponent<ClickCounter>()!;
        Tap(h, new Vector2(100, 100));
        // The second authored call adds 5 although the one before it failed.
        Assert.Equal(5, counter.Total);
        Assert.True(h.LogLines.Contains("no component with a public method Nope()"));
    }

    [Fact]
    public void Repeat_clicks_with_a_constant_argument_allocate_nothing()
    {
        using var h = new Harness.Harness(platform: new Engine.Desktop.HeadlessPlatform());
        (Button button, ClickCounter counter) = Build(h);
        button.OnClick.Invoke(); // binds

        // Counted after the first Invoke, whose binding may allocate. The counter covers just this
        // thread, and the difference is taken before the assertions so that theirs stay out of it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
            button.OnClick.Invoke();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // One binding call plus 100 in the loop makes 101 clicks, and 101 × 5 = 505.
        Assert.Equal(101, counter.Clicks);
        Assert.Equal(505, counter.Total);
    }

    [Theory]
    [InlineData("\"Component\": \"ClickCounter\", \"Method\": \"Add\"", "\"Component\": \"ClickCounter\", \"Method\": \"Gone\"", "Calls[1].Method: ClickCounter has no public method Gone taking one argument that \"5\" converts to")]
    [InlineData("\"Argument\": \"5\"", "\"Argument\": \"many\"", "Calls[1].Method: ClickCounter has no public method Add taking one argument that \"many\" converts to")]
    [InlineData("\"Component\": \"ClickCounter\"", "\"Component\": \"Nowhere\"", "Calls[1].Component: no component type named 'Nowhere'")]
    [InlineData("\"Method\": \"Count\"", "\"Method\": \"\"", "Calls[0].Method: the call names no method")]
    public void A_bad_call_is_refused_when_read_with_file_and_path(string from, string to, string problem)
    {
        // Guards the test itself: if the page text changed and the fragment were gone, Replace
        // would do nothing and the page would load without an error.
        Assert.Contains(from, Page);
        using var assets = new TempAssets();
        assets.Write("Templates/Page.json", Page.Replace(from, to));
        using var h = new Harness.Harness(assets.Root, platform: new Engine.Desktop.HeadlessPlatform());

        var e = Assert.Throws<AuthoredDataException>(() => Templates.Load("Page"));

        Assert.EndsWith("Page.json", e.File);
        // children[1] is Play and components[2] its Button; the index of the faulty call is given
        // in the problem text instead.
        Assert.Equal("$.children[1].components[2]._onClick", e.JsonPath);
        Assert.Contains(problem, e.Problem);
    }
}
