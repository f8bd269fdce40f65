/*
 * Checks how a layer mask field is read from authored JSON, either as a list of layer names or as
 * a raw 32-bit number. Each case is wrapped in a small record and read while a harness is alive.
 * Good input is compared by its bits, bad input by the JSON path of the faulty value and the start
 * of the problem text.
 */
using System.Text.Json;
using Engine.Core;

namespace Engine.Tests.Core;

public sealed class LayerMaskTests
{
    private static Masks Read(string mask)
    {
        using JsonDocument json = JsonDocument.Parse($$"""{ "Mask": {{mask}} }""");
        return (Masks)AuthoredReader.ReadRecord(json.RootElement, typeof(Masks), "Assets/Case.json");
    }

    [Theory]
    [InlineData("""["Ground"]""", 1 << 8)]
    [InlineData("""["Ground", "Obstacle", "Ground"]""", (1 << 8) | (1 << 10))]
    [InlineData("[]", 0)]
    [InlineData("768", 768)]
    [InlineData("-1", -1)]
    public void A_mask_is_authored_as_layer_names_or_as_its_bits(string mask, int bits)
    {
        using var h = new Harness.Harness();
        LayerMask read = Read(mask).Mask;
        Assert.Equal(bits, read.Value);
        // For 768, bits 8 and 9 are set, so Ground (layer 8) is contained; for an empty list it is
        // not.
        Assert.Equal((bits & (1 << 8)) != 0, read.Contains(Layers.NameToLayer("Ground")));
    }

    [Theory]
    [InlineData("""["Ground", "Nowhere"]""", "$.Mask[1]", "no layer named 'Nowhere' (known: Default")]
    [InlineData("""[8]""", "$.Mask[0]", "expected a layer name, got the number 8")]
    [InlineData("\"Ground\"", "$.Mask", "expected a list of layer names, got text \"Ground\"")]
    [InlineData("4294967296", "$.Mask", "expected a 32-bit layer mask, got 4294967296")]
    public void A_bad_mask_names_its_place(string mask, string path, string problem)
    {
        using var h = new Harness.Harness();
        var e = Assert.Throws<AuthoredDataException>(() => Read(mask));
        Assert.Equal(path, e.JsonPath);
        Assert.StartsWith(problem, e.Problem);
    }
}
