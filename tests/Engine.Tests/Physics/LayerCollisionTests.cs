/*
 * Checks that the ignore list in Layers.json decides which layers collide, and that a malformed
 * list is reported and ignores nothing. Each test writes its own file into a temporary root
 * through WithLayers. The asset root and layer table are static, so Dispose must put them back for
 * other tests.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using EngineHarness = Engine.Harness.Harness;

namespace Engine.Tests.Physics;

public sealed class LayerCollisionTests : IDisposable
{
    /// <summary>
    /// Captured while the test object is built, before WithLayers starts a harness on the temporary
    /// root.
    /// </summary>
    private readonly string _previousRoot = AssetPaths.Root;
    private readonly string _root = Path.Combine(Path.GetTempPath(), "throng-layers-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        AssetPaths.Root = _previousRoot;
        // Comes after the root is restored, so that a reload cannot pick up the temporary file.
        LayerCollisions.Reload();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// The argument is a raw JSON member spliced in after the layers, which lets a test pass a
    /// wrongly shaped list.
    /// </summary>
    private EngineHarness WithLayers(string ignore)
    {
        Directory.CreateDirectory(Path.Combine(_root, "Resources"));
        File.WriteAllText(Path.Combine(_root, "Resources", "Layers.json"),
            "{ \"layers\": { \"Default\": 0, \"Ground\": 8, \"Character\": 9, \"Ghost\": 12 }, " + ignore + " }");
        var h = new EngineHarness(_root);
        LayerCollisions.Reload();
        // Loads at once, while this harness is there to log any error.
        LayerCollisions.EnsureLoaded();
        return h;
    }

    [Theory]
    [InlineData("Ghost", true)]
    [InlineData("Character", false)]
    public void A_body_on_a_layer_that_ignores_the_ground_falls_through_it(string layer, bool fallsThrough)
    {
        using EngineHarness h = WithLayers("\"ignore\": [[\"Ghost\", \"Ground\"]]");
        Scenery.Ground();
        SceneObject ball = Scenery.Ball("Ball", new Vector3(0, 1, 0));
        ball.Layer = Layers.NameToLayer(layer);
        h.Step(60);
        Assert.Equal(fallsThrough, ball.Transform.Position.Y < -1f);
        Assert.Equal(fallsThrough, Engine.Physics.Physics.GetIgnoreLayerCollision(Layers.NameToLayer(layer), Scenery.GroundLayer));
    }

    [Theory]
    [InlineData("\"ignore\": [[\"Ghost\", \"Nowhere\"]]", "$.ignore[0][1]", "unknown layer \"Nowhere\"")]
    [InlineData("\"ignore\": [[\"Ghost\"]]", "$.ignore[0]", "expected two layer names")]
    [InlineData("\"ignore\": { \"Ghost\": \"Ground\" }", "$.ignore", "expected a list of layer name pairs")]
    public void A_malformed_ignore_list_is_refused_with_where_and_what_and_ignores_nothing(string ignore, string path, string problem)
    {
        using EngineHarness h = WithLayers(ignore);
        Assert.True(h.LogLines.Contains($"Layers.json: {path}: {problem}", LogLevel.Error));
        // 12 is Ghost and 8 is Ground, as written by WithLayers.
        Assert.True(LayerCollisions.Collide(12, 8));
    }
}
