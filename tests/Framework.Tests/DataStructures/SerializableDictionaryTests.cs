/*
 * Checks a dictionary that is authored as two parallel lists, _keys and _values, and rebuilt into
 * a map after reading. Read goes through the authored-data reader and returns a map already
 * filled; the last test reads one as a component field instead, where the values are scene
 * references. The tests cover uneven lists, absent keys, run-time changes and a repeated rebuild.
 */
using System.Text.Json;
using Engine.Core;
using Engine.Harness;
using Framework.DataStructures;

namespace Framework.Tests.DataStructures;

internal enum Kind { A, B, C }

internal sealed class KindToInt : SerializableDictionary<Kind, int>
{
}

internal sealed class KindToText : SerializableDictionary<Kind, string?>
{
}

internal sealed class HolderOfTargets : Component
{
    /// <summary>
    /// Stays null until the authored data fills it.
    /// </summary>
    public KindToTarget? Targets = null;
}

internal sealed class KindToTarget : SerializableDictionary<Kind, SceneObject?>
{
}

public sealed class SerializableDictionaryTests
{
    /// <summary>
    /// Clone detaches the element from the JsonDocument, so it does not depend on the document's
    /// lifetime.
    /// </summary>
    private static T Read<T>(string json) =>
        (T)AuthoredReader.ReadRecord(JsonDocument.Parse(json).RootElement.Clone(), typeof(T), "(test)");

    /// <summary>
    /// With keys A, B, A and values 1, 2, 3 the second A is skipped along with its 3. A key without
    /// a value gets 0, a value without a key is dropped, and missing or null lists give an empty
    /// map.
    /// </summary>
    [Theory]
    [InlineData("""{"_keys":["A","B","A"],"_values":[1,2,3]}""", "A=1 B=2")]
    [InlineData("""{"_keys":["A","B"],"_values":[1]}""", "A=1 B=0")]
    [InlineData("""{"_keys":["A"],"_values":[1,2]}""", "A=1")]
    [InlineData("""{"_keys":[],"_values":[]}""", "")]
    [InlineData("""{}""", "")]
    [InlineData("""{"_keys":null,"_values":null}""", "")]
    public void Rebuild_takes_each_key_once_with_its_first_value_or_the_default(string json, string expected)
    {
        KindToInt map = Read<KindToInt>(json);

        // Sorted by key, because a dictionary promises no order of its entries.
        Assert.Equal(expected, string.Join(" ", map.OrderBy(p => p.Key).Select(p => $"{p.Key}={p.Value}")));
        // Splitting an empty string gives one empty part, so the empty case needs its own count of
        // 0.
        Assert.Equal(expected.Length == 0 ? 0 : expected.Split(' ').Length, map.Count);
    }

    [Fact]
    public void A_key_without_a_value_of_reference_type_maps_to_none()
    {
        KindToText map = Read<KindToText>("""{"_keys":["A","B"],"_values":["x"]}""");

        Assert.True(map.TryGetValue(Kind.B, out string? b));
        Assert.Null(b);
    }

    [Fact]
    public void Reading_an_absent_key_logs_once_and_answers_the_default_while_TryGetValue_stays_silent()
    {
        using var h = new Harness();
        KindToInt map = Read<KindToInt>("""{"_keys":["A"],"_values":[1]}""");

        // Reading through the indexer logs and returns 0 but does not add C, as the count of 1
        // below shows.
        Assert.Equal(0, map[Kind.C]);
        Assert.False(map.TryGetValue(Kind.C, out int value));

        Assert.Equal(0, value);
        Assert.Equal(1, map.Count);
        Assert.Equal(new[] { "SerializableDictionary doesn't contain a value with the key: C" }, h.LogLines.Messages(LogLevel.Error));
    }

    [Fact]
    public void Run_time_changes_live_in_the_map_and_a_later_rebuild_keeps_them()
    {
        KindToInt map = Read<KindToInt>("""{"_keys":["A","B"],"_values":[1,2]}""");

        map[Kind.A] = 10;
        map[Kind.C] = 3;
        Assert.True(map.Remove(Kind.B));
        Assert.False(map.Remove(Kind.B));
        // Rebuilding by hand adds just the authored keys that are absent: A keeps 10 instead of
        // going back to 1, B returns with 2, and C stays, which makes three.
        map.OnAfterRead();

        Assert.Equal(10, map[Kind.A]);
        Assert.Equal(2, map[Kind.B]); // removed at run time, added back from the authored lists
        Assert.Equal(3, map.Count);
    }

    [Fact]
    public void Add_of_a_present_key_raises_the_duplicate_key_error_and_changes_nothing()
    {
        KindToInt map = Read<KindToInt>("""{"_keys":["A"],"_values":[1]}""");

        // Unlike the indexer, which overwrites, Add refuses a key that is present, and A keeps its
        // 1.
        Assert.Throws<ArgumentException>(() => map.Add(Kind.A, 5));
        map.Add(Kind.B, 2);

        Assert.Equal(1, map[Kind.A]);
        Assert.True(map.ContainsKey(Kind.B));
    }

    [Fact]
    public void A_component_field_is_rebuilt_with_scene_references_resolved()
    {
        using var h = new Harness();
        // The values name children by id, so they can be resolved to scene objects only as part of
        // a template.
        Template t = Templates.FromJson("Holder", """
            {"components":[{"$type":"HolderOfTargets","Targets":{"_keys":["A","B"],"_values":[{"$ref":"left"},{"$ref":"right"}]}}],
             "children":[{"id":"left","name":"Left"},{"id":"right","name":"Right"}]}
            """);

        HolderOfTargets holder = t.Instantiate<HolderOfTargets>();

        Assert.Equal("Left", holder.Targets![Kind.A]!.Name);
        Assert.Equal("Right", holder.Targets[Kind.B]!.Name);
    }
}
