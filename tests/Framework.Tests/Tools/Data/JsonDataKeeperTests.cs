/*
 * Tests JsonDataKeeper, which saves a record as JSON text, optionally wrapped in Base64, and loads
 * it back. Save lets its errors reach the caller and leaves the old file alone, whereas Load
 * answers unusable content with a fresh record and an Info line. Each test works in a temporary
 * directory of its own, either saving through the keeper or writing the file by hand to feed Load
 * a chosen text. The harness is there to capture the log lines that tell a silent fallback from a
 * reported one.
 */
using System.Text;
using Engine.Core;
using Engine.Harness;
using Framework.Tools.Data;

namespace Framework.Tests.Tools.Data;

internal sealed class SaveData
{
    public int Level;
    public string Name = "";
    /// <summary>
    /// Starts as an empty list, so a fresh record can be used without a null check; Load is tested
    /// to keep it that way.
    /// </summary>
    public List<int> Scores = new();
}

/// <summary>
/// Stored in the file as a number, Easy being 0 and Hard 1; the name as text is refused, as is a
/// number without a member.
/// </summary>
internal enum Difficulty
{
    Easy,
    Hard,
}

internal sealed class Profile
{
    public int Level;
    public string Name = "";
    public Difficulty Difficulty;
    /// <summary>
    /// The default is not zero, so a record that fell back to fresh values differs from one that
    /// was read.
    /// </summary>
    public float Volume = 1f;
    public List<int> Scores = new();
}

internal sealed class Unwritable
{
    /// <summary>
    /// Throws as soon as the serializer reads it, which makes Save fail while the text is still
    /// being produced.
    /// </summary>
    public int Broken => throw new InvalidOperationException("cannot be written");
}

public sealed class JsonDataKeeperTests : IDisposable
{
    /// <summary>
    /// A new Guid per instance keeps test cases apart, as xUnit builds the class anew for each one.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "throng-keeper-" + Guid.NewGuid().ToString("N"));
    private readonly Harness _h = new();

    public JsonDataKeeperTests() => Directory.CreateDirectory(_dir);

    private string PathOf(string name) => Path.Combine(_dir, name);

    public void Dispose()
    {
        // The harness goes first, then the directory with whatever files the test left in it.
        _h.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Save_then_load_gives_back_every_field_and_leaves_no_temporary_file(bool base64)
    {
        var keeper = new JsonDataKeeper<SaveData>(PathOf("data.json"), base64);
        keeper.Save(new SaveData { Level = 3, Name = "Ann", Scores = { 5, 8 } });
        // The second save goes over an existing file, and the checks expect its values alone, so
        // saving replaces and does not append.
        keeper.Save(new SaveData { Level = 4, Name = "Bo", Scores = { 9 } });

        SaveData loaded = keeper.Load();

        Assert.Equal((4, "Bo", "9"), (loaded.Level, loaded.Name, string.Join(",", loaded.Scores)));
        Assert.Equal(new[] { PathOf("data.json") }, Directory.GetFiles(_dir));
        string text = File.ReadAllText(PathOf("data.json"));
        // The Base64 alphabet has no brace, so the first character is enough to tell the two forms
        // apart.
        Assert.Equal(base64, !text.StartsWith('{'));
    }

    [Theory]
    [InlineData(true, """{"Level":7}""", 7, false)]      // plain JSON does not pass as Base64, so it is parsed as it stands
    [InlineData(false, "eyJMZXZlbCI6N30=", 0, true)]     // Base64 handed to the JSON parser fails
    [InlineData(true, "eyJMZXZlbCI6N30=", 7, false)]
    [InlineData(false, "{not json", 0, true)]
    [InlineData(false, "null", 0, false)]
    public void Load_reads_what_it_can_and_falls_back_to_a_fresh_record(bool base64, string content, int level, bool logged)
    {
        File.WriteAllText(PathOf("data.json"), content);

        SaveData loaded = new JsonDataKeeper<SaveData>(PathOf("data.json"), base64).Load();

        Assert.Equal(level, loaded.Level);
        // Holds for the text "null" as well: it parses without an error but yields no object, so a
        // fresh record is returned with nothing logged.
        Assert.NotNull(loaded.Scores);
        string[] info = _h.LogLines.Messages(LogLevel.Info).ToArray();
        Assert.Equal(logged, info.Length == 1 && info[0].StartsWith("Cannot load data from json: ", StringComparison.Ordinal)
            && info[0].EndsWith(". Creating new data.", StringComparison.Ordinal));
        // Falling back to a fresh record must not overwrite the file, so the unreadable content
        // remains there for the user.
        Assert.Equal(content, File.ReadAllText(PathOf("data.json")));
    }

    [Fact]
    public void A_missing_file_loads_a_fresh_record_silently()
    {
        SaveData loaded = new JsonDataKeeper<SaveData>(PathOf("none.json"), true).Load();

        Assert.Equal(0, loaded.Level);
        Assert.Empty(_h.LogLines.Lines);
    }

    [Fact]
    public void A_failed_save_reaches_the_caller_and_keeps_the_old_file()
    {
        File.WriteAllText(PathOf("data.json"), "old");

        // Two different failures: the first while serializing, the second because the target
        // directory does not exist. Save is not expected to create that directory.
        Assert.Throws<InvalidOperationException>(() => new JsonDataKeeper<Unwritable>(PathOf("data.json"), false).Save(new Unwritable()));
        Assert.Throws<DirectoryNotFoundException>(() =>
            new JsonDataKeeper<SaveData>(Path.Combine(_dir, "missing", "data.json"), false).Save(new SaveData()));

        Assert.Equal("old", File.ReadAllText(PathOf("data.json")));
        // One entry in the directory means that neither failure left a temporary file behind.
        Assert.Single(Directory.GetFileSystemEntries(_dir));
    }

    /// <summary>
    /// Spaces are skipped and not counted: "QU JD" has five characters but four that matter, so it
    /// passes. "QUJ" has three and fails, while braces, quotes and "!" lie outside the alphabet.
    /// </summary>
    [Theory]
    [InlineData("QUJD", true)]
    [InlineData("QU JD", true)]
    [InlineData("", true)]
    [InlineData("QUJ", false)]
    [InlineData("{\"a\":1}", false)]
    [InlineData("not base64!", false)]
    public void IsBase64Encoded_needs_a_clean_decode_and_whole_quads(string text, bool expected) =>
        Assert.Equal(expected, JsonDataKeeper<SaveData>.IsBase64Encoded(text));

    [Fact]
    public void The_file_holds_plain_UTF8_JSON_of_the_fields_without_indentation()
    {
        new JsonDataKeeper<SaveData>(PathOf("data.json"), false).Save(new SaveData { Level = 1, Name = "é" });

        byte[] bytes = File.ReadAllBytes(PathOf("data.json"));
        // 0xEF is the first byte of the UTF-8 byte order mark, so the file must start directly
        // with the JSON.
        Assert.NotEqual(0xEF, bytes[0]);
        Assert.Equal("""{"Level":1,"Name":"\u00E9","Scores":[]}""", Encoding.UTF8.GetString(bytes));
    }

    /// <summary>
    /// Some rows carry a valid Level of 1 or 3 ahead of the bad part, yet the test expects 0, so
    /// values read before the error are dropped. Array places count from zero: in [1,null] the bad
    /// element is $.Scores[1].
    /// </summary>
    [Theory]
    [InlineData("""{"Level":1,"Level":2}""", "$.Level", "Duplicate property 'Level'")]
    [InlineData("""{"Level":1,"Name":null}""", "$.Name", "")]
    [InlineData("""{"Difficulty":7}""", "$.Difficulty", "7 is none of Easy, Hard")]
    [InlineData("""{"Difficulty":"Hard"}""", "$.Difficulty", "expected the number of one of Easy, Hard")]
    [InlineData("""{"Level":"3"}""", "$.Level", "could not be converted to System.Int32")]
    [InlineData("""{"Scores":[1,null]}""", "$.Scores[1]", "")]
    [InlineData("""{"Level":3,"Scores":[1,""", "$.Scores[1]", "")]
    [InlineData("""{"Level":1e40}""", "$.Level", "could not be converted to System.Int32")]
    public void A_record_that_would_be_filled_only_in_part_loads_fresh_naming_the_file_and_the_place(string content, string place, string problem)
    {
        File.WriteAllText(PathOf("data.json"), content);

        Profile loaded = new JsonDataKeeper<Profile>(PathOf("data.json"), false).Load();

        Assert.Equal((0, "", Difficulty.Easy), (loaded.Level, loaded.Name, loaded.Difficulty));
        string info = Assert.Single(_h.LogLines.Messages(LogLevel.Info));
        // The message gives the file's path and then the JSON path, so the user can find the
        // faulty spot.
        Assert.StartsWith($"Cannot load data from json: {PathOf("data.json")}: {place}", info);
        Assert.Contains(problem, info);
    }

    [Fact]
    public void Deep_nesting_is_refused_like_any_bad_text()
    {
        // The nested arrays belong to a property Profile does not have, so even content that would
        // be ignored has to stay within the reader's depth limit. The valid Level of 3 is given up
        // with the rest.
        File.WriteAllText(PathOf("data.json"), """{"Level":3,"Unknown":""" + new string('[', 10000) + new string(']', 10000) + "}");

        Assert.Equal(0, new JsonDataKeeper<Profile>(PathOf("data.json"), false).Load().Level);
        Assert.Contains("depth", Assert.Single(_h.LogLines.Messages(LogLevel.Info)));
    }

    [Fact]
    public void Numbers_that_are_not_finite_and_every_member_of_an_enumeration_round_trip()
    {
        var keeper = new JsonDataKeeper<Profile>(PathOf("data.json"), true);
        keeper.Save(new Profile { Level = 2, Difficulty = Difficulty.Hard, Volume = float.NaN });

        Profile loaded = keeper.Load();

        // The tuples are compared with Equals, under which NaN equals NaN, unlike with the ==
        // operator. A fresh record would have Volume 1, so this also shows that the value came
        // from the file.
        Assert.Equal((2, Difficulty.Hard, float.NaN), (loaded.Level, loaded.Difficulty, loaded.Volume));
        Assert.Empty(_h.LogLines.Lines);
    }
}
