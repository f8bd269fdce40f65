/*
 * Checks that layer names and numbers come from the assets root of the current harness, and that a
 * malformed table is reported. The constructor writes a table into temporary assets, and each test
 * opens a harness on that root. The temporary assets are released only in Dispose, after the
 * harnesses opened on them are gone.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public sealed class LayersTests : IDisposable
{
    private readonly TempAssets _assets = new();

    public LayersTests() => _assets.Write("Resources/Layers.json", """{ "layers": { "Ground": 8, "Enemy": 12 } }""");

    public void Dispose() => _assets.Dispose();

    [Fact]
    public void Layer_names_and_masks_come_from_the_assets_root_in_use()
    {
        using (new Harness.Harness(_assets.Root))
        {
            Assert.Equal(12, Layers.NameToLayer("Enemy"));
            Assert.Equal("Ground", Layers.LayerToName(8));
            Assert.Equal(0, Layers.NameToLayer("Default"));
            Assert.Equal(-1, Layers.NameToLayer("Water"));
            Assert.Equal((1 << 8) | (1 << 12), Layers.GetMask("Ground", "Enemy", "Nowhere"));
        }
        // The default root must show nothing of the earlier table: Enemy is unknown here.
        using (new Harness.Harness())
        {
            Assert.Equal(-1, Layers.NameToLayer("Enemy"));
            Assert.Equal(8, Layers.NameToLayer("Ground"));
        }
    }

    /// <summary>
    /// The truncated text is 26 characters long, so its error is placed at column 27, just past the
    /// end.
    /// </summary>
    [Theory]
    [InlineData("""{ "layers": { "Ground": 40 } }""", "$.layers.Ground: expected a layer number from 0 to 31")]
    [InlineData("""[8, 12]""", "$: expected an object with \"layers\"")]
    [InlineData("""{ "layers": { "Ground": 8 """, "line 1, column 27: not valid JSON")]
    public void A_bad_layers_file_is_reported_with_its_place(string json, string message)
    {
        _assets.Write("Resources/Layers.json", json);
        using var h = new Harness.Harness(_assets.Root);
        Assert.Equal(-1, Layers.NameToLayer("Ground"));
        Assert.Contains(h.LogLines.Messages(LogLevel.Error), m => m.StartsWith("Assets/Resources/Layers.json: " + message, StringComparison.Ordinal));
    }
}
