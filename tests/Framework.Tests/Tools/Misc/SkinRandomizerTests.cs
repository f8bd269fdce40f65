/*
 * Checks that SkinRandomizer picks one material each time it is enabled and puts it on the
 * renderers under its root. Build makes a small figure with a renderer outside the root as a
 * control. The main test switches the object off and on repeatedly, collects the names of the
 * skins it sees, and expects each of the three to turn up.
 */
using Engine.Core;
using Engine.Harness;
using Engine.Rendering;
using Framework.Tests.Fixtures;
using Framework.Tools.Misc;

namespace Framework.Tests.Tools.Misc;

public sealed class SkinRandomizerTests : IDisposable
{
    private readonly TempAssets _assets = new(
        ("Materials/Red.json", """{"Color":"#FF0000"}"""),
        ("Materials/Green.json", """{"Color":"#00FF00"}"""),
        ("Materials/Blue.json", """{"Color":"#0000FF"}"""));
    private readonly Harness _h;

    public SkinRandomizerTests() => _h = new Harness(_assets.Root);

    public void Dispose()
    {
        _h.Dispose();
        _assets.Dispose();
    }

    /// <summary>
    /// Body is the root and has a renderer of its own, Arm lies below it, and Hat is inactive with
    /// a different renderer type. Outside is a sibling of Body and must stay undressed.
    /// </summary>
    private static SkinRandomizer Build(string skins) => Templates.FromJson("Skinned", $$"""
        {"components":[{"$type":"SkinRandomizer","_root":{"$ref":"body"},"_skins":[{{skins}}]}],
         "children":[{"name":"Body","id":"body","components":[{"$type":"MeshRenderer"}],
           "children":[{"name":"Arm","components":[{"$type":"MeshRenderer"}]},{"name":"Hat","active":false,"components":[{"$type":"SpriteRenderer"}]}]},
          {"name":"Outside","components":[{"$type":"MeshRenderer"}]}]}
        """).Instantiate<SkinRandomizer>();

    [Fact]
    public void Every_enable_dresses_the_whole_root_in_one_skin_and_every_skin_comes_up()
    {
        SkinRandomizer skinned = Build("""{"$material":"Red"},{"$material":"Green"},{"$material":"Blue"}""");
        // Hat is inactive, so without includeInactive the array would hold two renderers and not
        // the three expected below.
        Renderer[] dressed = skinned.Transform.Find("Body")!.SceneObject.GetComponentsInChildren<Renderer>(includeInactive: true);
        var seen = new HashSet<string>();
        // The pick is random. If picks are even and independent, 40 rounds miss one of three skins
        // about three times in ten million runs.
        for (int i = 0; i < 40; i++)
        {
            skinned.SceneObject.SetActive(false);
            skinned.SceneObject.SetActive(true);
            Material skin = dressed[0].SharedMaterial!;
            Assert.All(dressed, r => Assert.Same(skin, r.SharedMaterial));
            seen.Add(skin.Name);
        }
        Assert.Equal(3, dressed.Length);
        Assert.Equal(new[] { "Blue", "Green", "Red" }, seen.Order());
        Assert.Null(skinned.Transform.Find("Outside")!.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial);
    }

    [Fact]
    public void Without_skins_it_warns_and_dresses_nothing()
    {
        SkinRandomizer skinned = Build("");
        // Instantiating already enables the component, so the warning is expected without a
        // further toggle or step.
        Assert.Null(skinned.Transform.Find("Body")!.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.True(_h.LogLines.Contains("needs a root and at least one skin", LogLevel.Warning));
    }
}
