using System.Text.Json;
using Engine.Core;
using Framework.Tools.Data;

namespace Framework.Tests.Tools.Data;

internal sealed class Sound : StorageItem
{
    public float Volume = 1f;
}

internal sealed class SoundStorage : Storage<Sound>
{
}

public sealed class StorageTests
{
    [Fact]
    public void GetNames_lists_every_name_in_order_with_duplicates_as_a_fresh_array()
    {
        var storage = (SoundStorage)AuthoredReader.ReadRecord(JsonDocument.Parse("""
            {"Items":[{"Name":"Hit"},{"Name":"Jump","Volume":0.5},{"Name":"Hit"}]}
            """).RootElement.Clone(), typeof(SoundStorage), "(test)");

        string[] names = storage.GetNames();
        names[0] = "changed";

        Assert.Equal(new[] { "changed", "Jump", "Hit" }, names);
        Assert.Equal(new[] { "Hit", "Jump", "Hit" }, storage.GetNames());
        Assert.Empty(new SoundStorage().GetNames());
    }
}
