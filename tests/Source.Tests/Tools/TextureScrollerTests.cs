/*
 * Steps a harness by fixed frame times and reads how far a TextureScroller has moved its
 * renderer's texture, then checks that a missing renderer is reported in the log. Scrolled builds
 * the object and hands it the shared material before the first frame runs.
 */
using System.Numerics;
using Engine.Core;
using Engine.Harness;
using Engine.Rendering;
using Source.Tools;

namespace Source.Tests.Tools;

public sealed class TextureScrollerTests : IDisposable
{
    private readonly Harness _h = new();

    public void Dispose() => _h.Dispose();

    private static MeshRenderer Scrolled(string speed, Material shared)
    {
        MeshRenderer renderer = Templates.FromJson("Road", $$"""
            {"components":[{"$type":"MeshRenderer"},{"$type":"TextureScroller","_speed":{{speed}}}]}
            """).Instantiate<MeshRenderer>();
        renderer.SharedMaterial = shared;
        return renderer;
    }

    [Fact]
    public void Half_a_width_a_second_shifts_the_texture_one_width_every_two_seconds_and_stops_with_time()
    {
        var shared = new Material("Road", Color.White);
        MeshRenderer renderer = Scrolled("[0.5, 0]", shared);
        var offsets = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            // Four frames of 0.25 s make one second, which at speed 0.5 adds 0.5 to the offset.
            // These values are exact in binary, so the list can be compared without a tolerance.
            _h.Step(4, 0.25f);
            offsets.Add(renderer.Material.TextureOffset.X);
        }
        Time.TimeScale = 0f;
        // Eight more frames at time scale zero must leave the offset at 2, the repeated last value
        // in the expected list.
        _h.Step(8, 0.25f);
        offsets.Add(renderer.Material.TextureOffset.X);

        Assert.Equal(new[] { 0.5f, 1f, 1.5f, 2f, 2f }, offsets);
        Assert.Equal(0f, renderer.Material.TextureOffset.Y);
        Assert.NotSame(shared, renderer.Material); // its own copy: others sharing the material stay put
        Assert.Equal(Vector2.Zero, shared.TextureOffset);
    }

    [Fact]
    public void Without_a_renderer_it_says_so()
    {
        Templates.FromJson("Bare", """{"components":[{"$type":"TextureScroller","_speed":[1,1]}]}""").Instantiate();
        _h.Step();
        Assert.True(_h.LogLines.Contains("TextureScroller on 'Bare' needs a renderer", LogLevel.Error));
    }
}
