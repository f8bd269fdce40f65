/*
 * Tests a component that moves a camera's background to another colour from a list, at once or
 * over a blend time. Each test builds a black camera from JSON, calls ChangeColor or lets the
 * start option do it, and reads the background back. The random generator is seeded where a draw
 * could matter, so runs repeat.
 */
using Engine.Core;
using Engine.Harness;
using Framework.Utils.Camera;

namespace Framework.Tests.Utils;

public sealed class CameraColorChangerTests : IDisposable
{
    private static readonly Color Start = new(0f, 0f, 0f), Red = new(1f, 0f, 0f), Blue = new(0f, 0f, 1f), Green = new(0f, 1f, 0f);
    /// <summary>
    /// Created before the test body runs, so a world exists when the camera is instantiated; xUnit
    /// makes a new instance per test and disposes it afterwards.
    /// </summary>
    private readonly Harness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// The colours are pasted unchanged into a JSON array, so callers pass quoted hex values
    /// separated by commas; an empty string yields an empty list.
    /// </summary>
    private static CameraColorChanger Build(string colors, float lerpTime = 0f, bool changeOnStart = false) => Templates.FromJson("Camera", $$"""
        {"components":[{"$type":"Camera","_backgroundColor":"#000000"},
          {"$type":"CameraColorChanger","_lerpTime":{{lerpTime}},"_changeOnStart":{{(changeOnStart ? "true" : "false")}},"_colors":[{{colors}}]}]}
        """).Instantiate<CameraColorChanger>();

    private static Color Background(CameraColorChanger changer) => changer.GetComponent<Engine.Rendering.Camera>()!.BackgroundColor;

    /// <summary>
    /// The current index starts at 0 and a pick excludes the current colour. With two colours one
    /// candidate remains, so the first pick is Blue at index 1, then Red, and so on for any seed.
    /// The zero blend time makes each change visible without a step.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(99)]
    public void With_two_colours_the_picks_alternate_from_the_second_whatever_the_random_draw(int seed)
    {
        Engine.Core.Random.InitState(seed);
        CameraColorChanger changer = Build("\"#FF0000\",\"#0000FF\"");
        var seen = new List<Color>();
        for (int i = 0; i < 6; i++)
        {
            changer.ChangeColor();
            seen.Add(Background(changer));
        }
        Assert.Equal(new[] { Blue, Red, Blue, Red, Blue, Red }, seen);
    }

    [Theory]
    [InlineData("")]
    [InlineData("\"#FF0000\"")]
    public void With_fewer_than_two_colours_the_background_never_changes(string colors)
    {
        CameraColorChanger changer = Build(colors, changeOnStart: true);
        changer.ChangeColor();
        _h.Step(3);
        Assert.Equal(Start, Background(changer));
    }

    [Fact]
    public void The_background_blends_over_the_lerp_time_towards_a_colour_other_than_the_current_one()
    {
        Engine.Core.Random.InitState(3);
        CameraColorChanger changer = Build("\"#FF0000\",\"#00FF00\",\"#0000FF\"", lerpTime: 1f);
        _h.Step(1, 0.25f);
        changer.ChangeColor();
        var reached = new List<float>();
        for (int i = 0; i < 5; i++)
        {
            _h.Step(1, 0.25f);
            // The blend runs from black to a pure primary, so the largest channel equals the
            // progress whichever colour was drawn. Frames of 0.25 s over 1 s give quarters, and
            // the fifth frame checks that it holds at 1.
            reached.Add(MathF.Max(Background(changer).R, MathF.Max(Background(changer).G, Background(changer).B)));
        }
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 1f, 1f }, reached);
        Assert.Contains(Background(changer), new[] { Green, Blue }); // never the colour at index 0, where it starts
    }

    [Fact]
    public void Changing_on_start_picks_a_colour_in_the_init_hook()
    {
        CameraColorChanger changer = Build("\"#FF0000\",\"#0000FF\"", changeOnStart: true);
        // Read without stepping a frame, so the pick must already have happened during
        // instantiation.
        Assert.Equal(Blue, Background(changer));
    }

    [Fact]
    public void Without_a_camera_it_says_so_and_changes_nothing()
    {
        var changer = new SceneObject("Bare").AddComponent<CameraColorChanger>();
        changer.ChangeColor();
        Assert.True(_h.LogLines.Contains("CameraColorChanger on 'Bare' needs a Camera", LogLevel.Error));
    }
}
