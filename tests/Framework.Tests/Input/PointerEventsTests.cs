/*
 * Drives simulated touches through a headless harness and checks two things: the pointer events a
 * provider republishes, and the marker a touch effect shows under the finger. Build makes the
 * canvas from JSON and Record turns the provider's events into a list of text lines. A test then
 * alternates touch calls with harness.Step, since a touch is only seen when a frame runs, and
 * compares the log or the marker's position. The harness must exist before Build, because Build
 * instantiates objects and resolves the marker template from the harness's asset folder.
 */
using System.Numerics;
using Engine.Core;
using Engine.Harness;
using Engine.Rendering;
using Engine.UI;
using Framework.Input;
using Framework.Tests.Fixtures;

namespace Framework.Tests.Input;

public sealed class PointerEventsTests
{
    /// <summary>
    /// A 40 by 40 image that tests write to Templates/Marker.json. Build refers to it by the name
    /// "Marker", so a test that calls Build has to put this file in its TempAssets first.
    /// </summary>
    private const string Marker = """{"name":"Marker","components":[{"$type":"UIRect","_sizeDelta":[40,40]},{"$type":"Image"}]}""";

    /// <summary>A full-screen catcher with the provider and a touch effect on a 1080 x 1920 canvas.</summary>
    private static (InputEventProvider Provider, SceneObject Catcher) Build(bool updatePosition, bool withCamera = true)
    {
        // The camera is optional so that a test can show the marker's position comes out the same
        // with and without one.
        if (withCamera)
            new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        // With three dollar signs only {{{ }}} is interpolated, and shorter runs of braces stay
        // literal JSON. The $ref points back to the catcher's own id, which links the effect to
        // the provider on the same object.
        string json = $$$"""
            {"name":"Canvas","components":[{"$type":"Canvas"}],"children":[
              {"name":"Catcher","id":"catcher","components":[
                {"$type":"UIRect","_anchorMin":[0,0],"_anchorMax":[1,1],"_sizeDelta":[0,0]},
                {"$type":"Image"},
                {"$type":"InputEventProvider"},
                {"$type":"TouchEffect","_updatePosition":{{{(updatePosition ? "true" : "false")}}},
                 "_inputProvider":{"$ref":"catcher"},"_touchEffectTemplate":{"$template":"Marker"}}]}]}
            """;
        SceneObject canvas = Templates.FromJson("Canvas", json).Instantiate();
        SceneObject catcher = canvas.Transform.Find("Catcher")!.SceneObject;
        return (catcher.GetComponent<InputEventProvider>()!, catcher);
    }

    /// <summary>
    /// The list is returned empty and fills as events fire later. Each entry holds the event name
    /// and position, so one list comparison checks order, count and coordinates together.
    /// </summary>
    private static List<string> Record(InputEventProvider provider)
    {
        var log = new List<string>();
        void On(string name, PointerEventData e) => log.Add($"{name} {e.Position.X},{e.Position.Y}");
        provider.PointerClick += e => On("click", e);
        provider.PointerEnter += e => On("enter", e);
        provider.PointerExit += e => On("exit", e);
        provider.PointerDown += e => On("down", e);
        provider.PointerUp += e => On("up", e);
        provider.BeginDrag += e => On("begin", e);
        provider.Drag += e => On("drag", e);
        provider.EndDrag += e => On("end", e);
        return log;
    }

    [Fact]
    public void TapIsRepublishedInTheEventSystemsOrder()
    {
        using var assets = new TempAssets(("Templates/Marker.json", Marker));
        using var harness = new Harness(assets.Root);
        var (provider, _) = Build(updatePosition: false);
        List<string> log = Record(provider);
        harness.Step();
        harness.TouchDown(new Vector2(300f, 400f), finger: 1);
        harness.Step();
        harness.TouchUp(finger: 1);
        // The second frame leaves room for what follows the release, so that the exit is logged
        // before the comparison.
        harness.Step(2);
        // No begin, drag or end appears, because the finger never moved. The click comes after the
        // up, and the exit closes the sequence.
        Assert.Equal(new[] { "enter 300,400", "down 300,400", "up 300,400", "click 300,400", "exit 300,400" }, log);
        Assert.Same(provider, InputEventProvider.Instance);
    }

    [Fact]
    public void DragIsRepublishedWithItsPositions()
    {
        using var assets = new TempAssets(("Templates/Marker.json", Marker));
        using var harness = new Harness(assets.Root);
        var (provider, _) = Build(updatePosition: false);
        List<string> log = Record(provider);
        harness.Step();
        harness.TouchDown(new Vector2(300f, 400f), finger: 1);
        harness.Step();
        harness.TouchMove(new Vector2(500f, 400f), finger: 1);
        harness.Step();
        harness.TouchUp(finger: 1);
        harness.Step(2);
        // One move yields both begin and drag at the new position. The release then gives up
        // before end, and no click, because the press became a drag.
        Assert.Equal(new[] { "enter 300,400", "down 300,400", "begin 500,400", "drag 500,400", "up 500,400", "end 500,400", "exit 500,400" }, log);
    }

    [Fact]
    public void ProviderWithoutSubscribersIgnoresPointers()
    {
        using var assets = new TempAssets(("Templates/Marker.json", Marker));
        using var harness = new Harness(assets.Root);
        new SceneObject("Canvas").AddComponent<Canvas>();
        var provider = new SceneObject("Bare").AddComponent<InputEventProvider>();
        // The handlers are called directly with nobody subscribed. A C# event without subscribers
        // is null, so raising it unguarded would throw here.
        provider.OnPointerDown(new PointerEventData(1));
        provider.OnEndDrag(new PointerEventData(1));
        Assert.Empty(harness.LogLines.Lines);
    }

    /// <summary>
    /// Only the middle case has updatePosition off, so its marker keeps the x of the press, 270,
    /// while the others follow the finger to 670.
    /// </summary>
    [Theory]
    [InlineData(true, true, 670f, -480f)]
    [InlineData(false, true, 270f, -480f)]
    [InlineData(true, false, 670f, -480f)]
    public void MarkerSitsUnderTheFingerWhilePressed(bool updatePosition, bool withCamera, float dragX, float dragY)
    {
        using var assets = new TempAssets(("Templates/Marker.json", Marker));
        using var harness = new Harness(assets.Root);
        var (_, catcher) = Build(updatePosition, withCamera);
        harness.Step();
        harness.TouchDown(new Vector2(810f, 480f), finger: 1);
        harness.Step();
        Transform marker = catcher.Transform.Find("Marker")!;
        // Local coordinates count from the centre of the 1080 x 1920 canvas: 810 - 540 = 270 and
        // 480 - 960 = -480.
        Assert.Equal(new Vector3(270f, -480f, 0f), marker.LocalPosition);
        Assert.True(marker.SceneObject.ActiveSelf);

        // x = 1210 lies beyond the canvas width of 1080, yet a following marker is still expected
        // there: 1210 - 540 = 670.
        harness.TouchMove(new Vector2(1210f, 480f), finger: 1);
        harness.Step();
        Assert.Equal(new Vector3(dragX, dragY, 0f), marker.LocalPosition);

        harness.TouchUp(finger: 1);
        harness.Step();
        // Release hides the marker but does not destroy it; the object found at the press is still
        // there to be asked.
        Assert.False(marker.SceneObject.ActiveSelf);
    }

    [Fact]
    public void MarkerIsCreatedOnceAndReused()
    {
        using var assets = new TempAssets(("Templates/Marker.json", Marker));
        using var harness = new Harness(assets.Root);
        var (_, catcher) = Build(updatePosition: true);
        harness.Step();
        Transform? first = null;
        // Two full presses at x = 100 and x = 900 should put the same marker at -440 and then 360.
        // The first pass stores the marker, and the second must find that very object.
        foreach (float x in new[] { 100f, 900f })
        {
            harness.TouchDown(new Vector2(x, 960f), finger: 1);
            harness.Step();
            Transform marker = catcher.Transform.Find("Marker")!;
            first ??= marker;
            Assert.Same(first, marker);
            Assert.Equal(x - 540f, marker.LocalPosition.X);
            harness.TouchUp(finger: 1);
            harness.Step(2);
        }
        // Find returns a single match, so the child count is what rules out a second marker beside
        // the first.
        Assert.Equal(1, catcher.Transform.ChildCount);
    }

    [Fact]
    public void MissingProviderIsReported()
    {
        using var harness = new Harness();
        // Added from code instead of JSON, the effect never gets its _inputProvider reference, and
        // the error is expected by the end of the first frame.
        new SceneObject("Effect").AddComponent<TouchEffect>();
        harness.Step();
        Assert.True(harness.LogLines.Contains("TouchEffect on 'Effect' has no _inputProvider", LogLevel.Error));
    }
}
