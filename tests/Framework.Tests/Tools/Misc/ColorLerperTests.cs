/*
 * Checks that ColorLerper blends the colour of a shared material over a set time, by stepping a
 * harness frame by frame and reading the red channel. Lerper builds the component and puts one
 * material on two renderers, and Reds then records the blend. xUnit makes a new class instance for
 * each test case, so the material starts black each time.
 */
using Engine.Core;
using Engine.Harness;
using Engine.Rendering;
using Framework.Tools.Misc;

namespace Framework.Tests.Tools.Misc;

public sealed class ColorLerperTests : IDisposable
{
    /// <summary>
    /// A quarter second and the fractions made from it are exact in binary, so the tests compare
    /// floats with no tolerance.
    /// </summary>
    private const float Frame = 0.25f;
    private readonly Harness _h = new();
    private readonly Material _shared = new("Shared", Color.Black);

    public void Dispose() => _h.Dispose();

    private ColorLerper Lerper(float changeTime, out MeshRenderer other)
    {
        ColorLerper lerper = Templates.FromJson("Lerper", $$"""{"components":[{"$type":"ColorLerper","_changeTime":{{changeTime}}}]}""")
            .Instantiate<ColorLerper>();
        MeshRenderer renderer = lerper.SceneObject.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = _shared;
        other = new SceneObject("Other").AddComponent<MeshRenderer>();
        other.SharedMaterial = _shared;
        lerper.SetRenderer(renderer);
        _h.Step(1, Frame); // the blend's first step adds the last frame's time
        return lerper;
    }

    /// <summary>
    /// The list opens with the colour before any step, so it holds frames + 1 values; callers pass
    /// the expected length less one.
    /// </summary>
    private List<float> Reds(int frames)
    {
        var reds = new List<float> { _shared.Color.R };
        for (int i = 0; i < frames; i++)
        {
            _h.Step(1, Frame);
            reds.Add(_shared.Color.R);
        }
        return reds;
    }

    /// <summary>
    /// With a change time of 1 each frame adds 0.25, and the fifth step stays at 1. With 0 the
    /// first value is already 1, so the target must be reached inside ToColor, before a frame runs.
    /// </summary>
    [Theory]
    [InlineData(1f, new[] { 0f, 0.25f, 0.5f, 0.75f, 1f, 1f })]
    [InlineData(0f, new[] { 1f, 1f })]
    public void The_shared_material_blends_to_the_target_over_the_change_time(float changeTime, float[] reds)
    {
        ColorLerper lerper = Lerper(changeTime, out MeshRenderer other);
        lerper.ToColor(Color.White);
        Assert.Equal(reds, Reds(reds.Length - 1));
        Assert.Same(_shared, other.SharedMaterial); // everything that uses the material changed with it
    }

    [Fact]
    public void A_new_target_halfway_starts_from_the_colour_reached()
    {
        ColorLerper lerper = Lerper(1f, out _);
        lerper.ToColor(Color.White);
        // Two frames reach 0.5. The new blend again takes the full second, so it falls by 0.5 ×
        // 0.25 = 0.125 a frame.
        _h.Step(2, Frame);
        lerper.ToColor(Color.Black);
        Assert.Equal(new[] { 0.5f, 0.375f, 0.25f, 0.125f, 0f, 0f }, Reds(5));
    }

    [Fact]
    public void Without_a_renderer_it_warns_and_changes_nothing()
    {
        ColorLerper lerper = Templates.FromJson("Lerper", """{"components":[{"$type":"ColorLerper"}]}""").Instantiate<ColorLerper>();
        lerper.ToColor(Color.White);
        _h.Step();
        Assert.True(_h.LogLines.Contains("ColorLerper on 'Lerper' has no renderer", LogLevel.Warning));
        Assert.Equal(0, _h.World.RunningRoutines);
    }
}
