/*
 * Checks that mistakes in authored JSON are reported with the file, the JSON path and what was
 * expected. Each test writes a broken file into a temporary asset tree, loads it through
 * Templates, Resources or BuildList, and inspects the AuthoredDataException. The harness is
 * started on that same tree, so the loaders resolve names against it. The tables pin message
 * texts, so rewording an error or changing a limit means updating the rows here. Further tests
 * cover values exactly on a limit, names that leave their folder, and text that is not JSON at
 * all.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public sealed class AuthoredDataErrorTests : IDisposable
{
    private readonly TempAssets _assets = new();
    private readonly Harness.Harness _h;

    public AuthoredDataErrorTests()
    {
        // Good has one Carrier and no children. Rows that point into it at "Arm" therefore fail on
        // the missing child, while an override of "Carrier" gets as far as checking the field
        // name.
        _assets.Write("Templates/Good.json", """{ "components": [{ "$type": "Carrier" }] }""");
        _h = new Harness.Harness(_assets.Root);
    }

    public void Dispose()
    {
        // The harness was started on the asset root, so it is shut down before the assets go.
        _h.Dispose();
        _assets.Dispose();
    }

    /// <summary>
    /// Wraps raw JSON fields in a file with a single Carrier, which is why the rows that use it
    /// expect paths under $.components[0]. For example, the field "Flag": 1 is reported at
    /// $.components[0].Flag. The text is pasted unescaped, so a row can also supply duplicate keys
    /// or several fields.
    /// </summary>
    private static string One(string fields) => $$"""{ "components": [{ "$type": "Carrier", {{fields}} }] }""";

    /// <summary>
    /// The path goes as deep as the fault: a vector of the wrong length is reported at the field, a
    /// bad element at its index, as in Offset[1]. The number rows hit different limits: 1e39 does
    /// not fit a float, while -1e30 does but exceeds the cap of 1000000. The unknown-field row
    /// lists the authored fields of Carrier, so adding one there changes that text. The Twin row
    /// needs the two components of that name in separate namespaces. Where Replace adds an id, the
    /// reference finds its root and fails only on the child.
    /// </summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        // file content, JSON path, what the message says
        { One("\"Count\": \"many\""), "$.components[0].Count", "expected a whole number, got text \"many\"" },
        { One("\"Count\": 1.5"), "$.components[0].Count", "expected a whole number, got 1.5" },
        { One("\"Speed\": 1e400"), "$.components[0].Speed", "1e400 is too large for a number" },
        { One("\"Offset\": [0, 1e39, 0]"), "$.components[0].Offset[1]", "1e39 is too large for a number" },
        { One("\"Offset\": [0, -1e30, 0]"), "$.components[0].Offset[1]", "-1e30 is too large for a number (at most 1000000 either way)" },
        { """{ "scale": 2e6 }""", "$.scale", "2e6 is too large for a number" },
        { One("\"Flag\": 1"), "$.components[0].Flag", "expected true or false, got the number 1" },
        { One("\"Nope\": 1"), "$.components[0].Nope", "Carrier has no authored field 'Nope' (known: Asset, Count, Flag, Mode, Offset, Other, SeenAtInit, Shape, Spawn, Speed, Target, Text, Thing, Tint, Tuning, Turn, Values, _secret)" },
        { """{ "components": [{ "$type": "NoSuchThing" }] }""", "$.components[0].$type", "no type named 'NoSuchThing' that is a Component" },
        { """{ "components": [{ "$type": "Twin" }] }""", "$.components[0].$type", "the type name 'Twin' is ambiguous" },
        { """{ "components": [{ "Count": 1 }] }""", "$.components[0].$type", "expected the component's type name" },
        { One("\"Mode\": \"Fly\""), "$.components[0].Mode", "expected one of Walk, Run, got text \"Fly\"" },
        { One("\"Offset\": [1, 2]"), "$.components[0].Offset", "expected 3 numbers, got 2" },
        { One("\"Offset\": [1, \"a\", 3]"), "$.components[0].Offset[1]", "expected a number, got text \"a\"" },
        { One("\"Tint\": \"#12345\""), "$.components[0].Tint", "expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", got \"#12345\"" },
        { One("\"Values\": [1, \"two\"]"), "$.components[0].Values[1]", "expected a whole number, got text \"two\"" },
        { One("\"Tuning\": { \"Speed\": \"fast\" }"), "$.components[0].Tuning.Speed", "expected a number, got text \"fast\"" },
        { One("\"Shape\": { \"$type\": \"Tuning\" }"), "$.components[0].Shape.$type", "no type named 'Tuning' that is a Shape" },
        { One("\"Shape\": { \"Label\": \"x\" }"), "$.components[0].Shape", "a Shape is abstract; name a concrete type with \"$type\"" },
        { One("\"Other\": { \"$ref\": \"ghost\" }"), "$.components[0].Other.$ref", "no object with id 'ghost' in this file" },
        { """{ "id": "me", "components": [{ "$type": "Carrier", "Other": { "$ref": "kid" } }], "children": [{ "id": "kid" }] }""",
            "$.components[0].Other.$ref", "'kid' has no Carrier" },
        { One("\"Other\": { \"$ref\": \"me/Arm\" }").Replace("{ \"components\"", "{ \"id\": \"me\", \"components\""),
            "$.components[0].Other.$ref", "'me' has no child 'Arm'" },
        { One("\"Other\": 3"), "$.components[0].Other", "expected a reference {\"$ref\": \"id\"} to a Carrier" },
        { One("\"Tuning\": { \"$bogus\": \"x\" }"), "$.components[0].Tuning.$bogus", "unknown reference kind \"$bogus\" (known: $ref, $template, $asset" },
        { One("\"Spawn\": { \"$template\": \"Ghost\" }"), "$.components[0].Spawn.$template", "no template named 'Ghost'" },
        { One("\"Asset\": { \"$asset\": \"Ghost\" }"), "$.components[0].Asset.$asset", "no configuration asset at resource path 'Ghost'" },
        { """{ "template": "Ghost" }""", "$.template", "no template named 'Ghost'" },
        { """{ "template": "Good", "set": { "Arm:Carrier": { } } }""", "$.set.Arm:Carrier", "template 'Good' has no child 'Arm'" },
        { """{ "template": "Good", "set": { "Carrier": { "Nope": 1 } } }""", "$.set.Carrier.Nope", "Carrier has no authored field 'Nope'" },
        { """{ "set": { } }""", "$.set", "\"set\" overrides fields of a template instance" },
        { """{ "template": "Good", "children": [{ "under": "Arm" }] }""", "$.children[0].under", "template 'Good' has no child 'Arm'" },
        { """{ "children": [{ "children": [{ "under": "Arm" }] }] }""", "$.children[0].children[0].under", "its parent names no \"template\"" },
        { """{ "under": "Arm" }""", "$.under", "this object is not a child" },
        { """{ "nmae": "x" }""", "$.nmae", "unknown key 'nmae'" },
        { """{ "children": [{ "id": "a" }, { "id": "a" }] }""", "$.children[1].id", "the id 'a' is used twice" },
        { """{ "layer": "Nowhere" }""", "$.layer", "no layer named 'Nowhere'" },
        { """{ "position": [0, 0] }""", "$.position", "expected 3 numbers, got 2" },
        { One("\"Mode\": 99"), "$.components[0].Mode", "expected one of Walk, Run (or the number of one), got the number 99" },
        { One("\"Mode\": \" Run\""), "$.components[0].Mode", "expected one of Walk, Run, got text \" Run\"" },
        { One("\"Mode\": \"Walk, Run\""), "$.components[0].Mode", "expected one of Walk, Run, got text \"Walk, Run\"" },
        { One("\"Turn\": [0, 0, 0, 0]"), "$.components[0].Turn", "expected a rotation [x, y, z, w] of length 1, got one of length 0" },
        { One("\"Turn\": [1e-30, 0, 0, 0]"), "$.components[0].Turn", "expected a rotation [x, y, z, w] of length 1" },
        { One("\"Count\": 1, \"Count\": 2"), "$.components[0].Count", "the key 'Count' appears twice in this object" },
        { """{ "children": [{ "name": "a", "name": "b" }] }""", "$.children[0].name", "the key 'name' appears twice" },
        { One("\"Text\": null"), "$.components[0].Text", "expected text, got null" },
        { One("\"Tuning\": null, \"Values\": [1]").Replace("\"Tuning\": null", "\"Tuning\": { \"Names\": [null] }"),
            "$.components[0].Tuning.Names[0]", "expected text, got null" },
        { One("\"Tuning\": { \"Percent\": 101 }"), "$.components[0].Tuning.Percent", "expected a number from 0 to 100, got 101" },
        { One("\"Tuning\": { \"Percent\": -1 }"), "$.components[0].Tuning.Percent", "expected a number from 0 to 100, got -1" },
        { """{ "components": [{ "$type": "RigidBody", "_mass": -0.5 }] }""", "$.components[0]._mass", "expected a number from 0.001 to 1000000, got -0.5" },
        { """{ "components": [{ "$type": "BoxCollider", "_size": [1, -1, 1] }] }""", "$.components[0]._size", "expected numbers from 0.0001 to 1000000, got [1, -1, 1]" },
        { One("\"Spawn\": { \"$template\": \"../Templates/Good\" }"), "$.components[0].Spawn.$template", "has an empty, \".\" or \"..\" part" },
        { One("\"Spawn\": { \"$template\": \"/tmp/Good\" }"), "$.components[0].Spawn.$template", "the name \"/tmp/Good\" is absolute" },
        { One("\"Spawn\": { \"$template\": \"Go\\u0000od\" }"), "$.components[0].Spawn.$template", "the name \"Go\\u0000od\" holds a control character" },
        { One("\"Asset\": { \"$asset\": \"C:\\\\Good\" }"), "$.components[0].Asset.$asset", "holds ':'" },
        { """{ "template": "Scenes/../../Good" }""", "$.template", "has an empty, \".\" or \"..\" part" },
        { """{ "template": "Go\u0000od" }""", "$.template", "holds a control character" },
    };

    /// <summary>
    /// The problem column may hold just part of the message, since it is matched with Contains, but
    /// the path must match exactly. Control characters are written as JSON escapes, so the file
    /// parses and the name check is what refuses them.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Errors_name_the_file_the_path_and_what_was_expected(string json, string path, string problem)
    {
        _assets.Write("Templates/Case.json", json);
        var e = Assert.Throws<AuthoredDataException>(() => Templates.Load("Case"));
        Assert.Equal(path, e.JsonPath);
        // The message starts with the file relative to the project, then the path, so an author
        // can find the spot without a debugger.
        Assert.StartsWith($"Assets/Templates/Case.json: {path}: ", e.Message);
        Assert.Contains(problem, e.Problem);
        // A failed load must leave no partly built objects in the active scene.
        Assert.Empty(_h.World.ActiveScene.RootObjects);
        // The same file is loaded again through the non-throwing route, which must fail as well
        // and give the identical message.
        Assert.False(Templates.TryLoad("Case", out _, out string? error));
        Assert.Equal(e.Message, error);
    }

    /// <summary>
    /// Each row breaks one setting. The ranges in the messages are the accepted limits: a frame
    /// rate of 0 is allowed, for example, and -1 is refused.
    /// </summary>
    public static TheoryData<string, string, string> SettingsCases => new()
    {
        { "\"FixedTimestep\": 1e-30", "$.FixedTimestep", "expected a number from 0.001 to 0.1, got 1e-30" },
        { "\"MaximumDeltaTime\": 0", "$.MaximumDeltaTime", "expected a number from 0.001 to 1, got 0" },
        { "\"WindowWidth\": 0", "$.WindowWidth", "expected a number from 16 to 16384, got 0" },
        { "\"WindowHeight\": 100000", "$.WindowHeight", "expected a number from 16 to 16384, got 100000" },
        { "\"TargetFrameRate\": -1", "$.TargetFrameRate", "expected a number from 0 to 1000, got -1" },
        { "\"Title\": null", "$.Title", "expected text, got null" },
    };

    [Theory]
    [MemberData(nameof(SettingsCases))]
    public void Project_settings_outside_their_limits_are_refused(string field, string path, string problem)
    {
        _assets.Write("Resources/ProjectSettings.json", "{ " + field + " }");
        // Settings loaded earlier could still be cached; without this the call might return them
        // and never read the broken file.
        Resources.ClearCache();
        var e = Assert.Throws<AuthoredDataException>(() => Resources.LoadOrThrow("ProjectSettings", typeof(ProjectSettings)));
        // The whole message is compared, including the number as the author typed it: 1e-30 stays
        // 1e-30.
        Assert.Equal($"Assets/Resources/ProjectSettings.json: {path}: {problem}", e.Message);
    }

    /// <summary>
    /// The limits are inclusive: 0.0001 and 1000000 are the two ends of a collider's size, and
    /// 0.001 is the smallest mass. The refused side of the same ranges is covered in Cases.
    /// </summary>
    [Theory]
    [InlineData("""{ "$type": "BoxCollider", "_size": [0.0001, 1000000, 1] }""")]
    [InlineData("""{ "$type": "RigidBody", "_mass": 0.001, "_drag": 0 }""")]
    public void Values_at_the_ends_of_a_range_are_taken(string component)
    {
        _assets.Write("Templates/Case.json", $$"""{ "components": [{{component}}] }""");
        Assert.NotNull(Templates.Load("Case"));
    }

    /// <summary>
    /// The rows are a climb through "..", an absolute path, a real NUL character and an empty name.
    /// </summary>
    [Theory]
    [InlineData("../Templates/Good")]
    [InlineData("/etc/hostname")]
    [InlineData("Go\0od")]
    [InlineData("")]
    public void A_name_that_leaves_its_folder_is_refused_when_code_asks_for_it(string name)
    {
        // The name is refused before it can point to a file, so the message gives the folder and
        // the bare path $.
        Assert.Contains("Assets/Templates: $: ", Assert.Throws<AuthoredDataException>(() => Templates.Load(name)).Message);
        Assert.Contains("Assets/Resources: $: ", Assert.Throws<AuthoredDataException>(() => Resources.LoadOrThrow(name, typeof(ProjectSettings))).Message);
        // Exists answers false for such a name, where the loading calls throw.
        Assert.False(Resources.Exists(name));
    }

    /// <summary>
    /// Entries include their own JSON quotes because they are pasted straight into the list.
    /// </summary>
    [Theory]
    [InlineData("\"../Main.json\"", "has an empty")]
    [InlineData("\"/etc/hostname\"", "is absolute")]
    [InlineData("\"Lev\\u0000el.json\"", "holds a control character")]
    public void A_build_list_entry_that_leaves_the_scenes_folder_is_refused(string entry, string problem)
    {
        // A valid first entry puts the bad one at index 1, so the expected path $.scenes[1] proves
        // the index is reported and not fixed at 0.
        _assets.Write("Scenes/build.json", "{ \"scenes\": [\"Main.json\", " + entry + "] }");
        var e = Assert.Throws<AuthoredDataException>(BuildList.Load);
        Assert.StartsWith("Assets/Scenes/build.json: $.scenes[1]: the name", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void Invalid_json_names_the_line_and_column()
    {
        _assets.Write("Templates/Case.json", "{\n  \"name\": \"x\",\n  oops\n}");
        var e = Assert.Throws<AuthoredDataException>(() => Templates.Load("Case"));
        // Text that cannot be parsed has no JSON path, so line and column take its place; the
        // column number itself is left open.
        Assert.StartsWith("Assets/Templates/Case.json: line 3, column", e.Message);
    }
}
