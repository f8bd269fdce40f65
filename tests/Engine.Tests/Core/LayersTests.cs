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
        using (new Harness.Harness())
        {
            Assert.Equal(-1, Layers.NameToLayer("Enemy"));
            Assert.Equal(8, Layers.NameToLayer("Ground"));
        }
    }

    [Fact]
    public void A_bad_layer_number_is_reported_with_its_place()
    {
        _assets.Write("Resources/Layers.json", """{ "layers": { "Ground": 40 } }""");
        using var h = new Harness.Harness(_assets.Root);
        Assert.Equal(-1, Layers.NameToLayer("Ground"));
        Assert.Contains("Assets/Resources/Layers.json: $.layers.Ground: expected a layer number from 0 to 31", h.LogLines.Messages(LogLevel.Error));
    }
}
