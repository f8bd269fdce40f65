/*
 * Tests Storage, a catalogue of named items that is filled from authored JSON.
 * AuthoredReader.ReadRecord turns the parsed text into the storage type it is given and throws
 * AuthoredDataException when an entry breaks a rule. One test reads a small sound catalogue and
 * checks GetNames, and the other feeds the reader faulty effect catalogues and compares the whole
 * message.
 */
using System.Text.Json;
using Engine.Core;
using Framework.Effects;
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
        // Writes into the returned array; the second GetNames call still gives "Hit", so callers
        // cannot change the catalogue through it.
        names[0] = "changed";

        Assert.Equal(new[] { "changed", "Jump", "Hit" }, names);
        Assert.Equal(new[] { "Hit", "Jump", "Hit" }, storage.GetNames());
        Assert.Empty(new SoundStorage().GetNames());
    }

    /// <summary>
    /// Each message holds the place, with items counted from zero, then what was expected and what
    /// was found. Capacities run from 0 to 10000 inclusive, so -1 falls just below the range.
    /// </summary>
    [Theory]
    [InlineData("""{"Items":[null]}""", "$.Items[0]: expected an Effect, got null")]
    [InlineData("""{"Items":[{"Name":null}]}""", "$.Items[0].Name: expected text, got null")]
    [InlineData("""{"Items":[{"Name":"Big","SpawnerSettings":{"PoolCapacity":1000000}}]}""", "$.Items[0].SpawnerSettings.PoolCapacity: expected a number from 0 to 10000, got 1000000")]
    [InlineData("""{"Items":[{"Name":"Less","SpawnerSettings":{"PoolCapacity":-1}}]}""", "$.Items[0].SpawnerSettings.PoolCapacity: expected a number from 0 to 10000, got -1")]
    [InlineData("""{"Items":[{"Name":"Nil","SpawnerSettings":null}]}""", "$.Items[0].SpawnerSettings: expected a SpawnerSettings, got null")]
    public void A_catalogue_with_an_empty_entry_or_a_capacity_past_its_limit_is_refused_where_it_is_read(string json, string problem)
    {
        // The last argument is merely a label for messages: the JSON comes from the string, and
        // the label becomes the prefix checked below.
        var e = Assert.Throws<AuthoredDataException>(() => AuthoredReader.ReadRecord(JsonDocument.Parse(json).RootElement.Clone(), typeof(EffectsStorage), "Effects.json"));
        Assert.Equal("Effects.json: " + problem, e.Message);
    }
}
