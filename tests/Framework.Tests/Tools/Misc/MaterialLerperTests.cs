/*
 * Checks that MaterialLerper blends between two materials for a list of renderers without changing
 * either source material. The constructor starts the harness on a temporary folder that holds the
 * two material files, and Build instantiates the component with two child renderers. The tests
 * then call Lerp and Reset directly, with no frames in between, and look at what the renderers
 * hold.
 */
using Engine.Core;
using Engine.Harness;
using Engine.Rendering;
using Framework.Tests.Fixtures;
using Framework.Tools.Misc;

namespace Framework.Tests.Tools.Misc;

public sealed class MaterialLerperTests : IDisposable
{
    /// <summary>
    /// Colour and glossiness both run from 0 to 1, so a blended value equals its weight and can be
    /// compared with it directly. Field initialisers run before the constructor body, so the folder
    /// exists when the harness asks for its root.
    /// </summary>
    private readonly TempAssets _assets = new(
        ("Materials/From.json", """{"Color":"#000000","Glossiness":0}"""),
        ("Materials/To.json", """{"Color":"#FFFFFF","Glossiness":1}"""));
    private readonly Harness _h;

    public MaterialLerperTests() => _h = new Harness(_assets.Root);

    public void Dispose()
    {
        _h.Dispose();
        _assets.Dispose();
    }

    /// <summary>
    /// The fields text is pasted in front of "_renderers", so it must be empty or end with a comma
    /// to keep the JSON valid.
    /// </summary>
    private static MaterialLerper Build(string fields, out MeshRenderer[] renderers)
    {
        MaterialLerper lerper = Templates.FromJson("Lerper", $$"""
            {"components":[{"$type":"MaterialLerper",{{fields}}"_renderers":[{"$ref":"a"},{"$ref":"b"}]}],
             "children":[{"name":"A","id":"a","components":[{"$type":"MeshRenderer"}]},{"name":"B","id":"b","components":[{"$type":"MeshRenderer"}]}]}
            """).Instantiate<MaterialLerper>();
        renderers = lerper.GetComponentsInChildren<MeshRenderer>();
        return lerper;
    }

    private const string Materials = "\"_from\":{\"$material\":\"From\"},\"_to\":{\"$material\":\"To\"},";

    /// <summary>
    /// The first case has no curve and gives the value itself. The second has a curve that is 1
    /// throughout, so 0.25 must come out as 1, which shows that the value goes through the curve.
    /// </summary>
    [Theory]
    [InlineData(Materials, 0.25f, 0.25f)]
    [InlineData(Materials + "\"_curve\":{\"Keys\":[{\"Time\":0,\"Value\":1},{\"Time\":1,\"Value\":1}]},", 0.25f, 1f)]
    public void Each_renderer_gets_its_own_material_blended_at_the_curve_of_the_value(string fields, float value, float blended)
    {
        MaterialLerper lerper = Build(fields, out MeshRenderer[] renderers);
        lerper.Lerp(value);

        Assert.All(renderers, r =>
        {
            Assert.Equal(blended, r.SharedMaterial!.Color.G, 3);
            Assert.Equal(blended, r.SharedMaterial.Glossiness, 3);
        });
        Assert.NotSame(renderers[0].SharedMaterial, renderers[1].SharedMaterial);
        // Writing the blend into the loaded materials would show here as a green other than 0 and
        // 1.
        Assert.Equal((0f, 1f), (Engine.Rendering.Materials.Load("From")!.Color.G, Engine.Rendering.Materials.Load("To")!.Color.G));
    }

    [Fact]
    public void Reset_puts_the_first_material_back_and_a_later_blend_leaves_it_unchanged()
    {
        MaterialLerper lerper = Build(Materials, out MeshRenderer[] renderers);
        Material from = Engine.Rendering.Materials.Load("From")!;
        lerper.Lerp(0.5f);
        lerper.Reset();
        Assert.All(renderers, r => Assert.Same(from, r.SharedMaterial));

        // After Reset the renderers hold the From material itself. A blend that wrote to whatever
        // material they hold would now turn From white, so Lerp has to give them separate ones
        // again.
        lerper.Lerp(1f);
        Assert.Equal(0f, from.Color.G);
        Assert.All(renderers, r => Assert.Equal(1f, r.SharedMaterial!.Color.G));
    }

    [Fact]
    public void Without_both_materials_it_warns_and_leaves_the_renderers_alone()
    {
        MaterialLerper lerper = Build("\"_from\":{\"$material\":\"From\"},", out MeshRenderer[] renderers);
        lerper.Lerp(0.5f);
        // The renderers have no material in the template, so null means that nothing was assigned.
        Assert.All(renderers, r => Assert.Null(r.SharedMaterial));
        Assert.True(_h.LogLines.Contains("needs a material to blend from and one to blend to", LogLevel.Warning));
    }
}
