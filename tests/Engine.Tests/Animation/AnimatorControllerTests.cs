/*
 * Loads controllers by name, feeds broken controller JSON to the parser, and instantiates a
 * template that refers to controllers and clips by name. The parser cases pin down both the JSON
 * path and the wording of the error, so a change to either shows up here.
 */
using Engine.Animation;
using Engine.Core;

namespace Engine.Tests.Animation;

public sealed class AnimatorControllerTests
{
    [Theory]
    [InlineData("Character", new[] { "Motion", "Falling", "Victory", "Defeat" })]
    [InlineData("Queen", new[] { "Motion", "Victory" })]
    public void The_game_controllers_load_with_their_states(string name, string[] states)
    {
        AnimatorController c = AnimatorController.Load(name)!;
        Assert.Equal(states, c.Layers[0].States.Select(s => s.Name));
        Assert.Contains(c.Parameters, p => p.Name == "Velocity" && p.Type == AnimatorParameterType.Float);
        // A second load of the same name must return the same object. Its users therefore share
        // one controller, and the template test below relies on this when it compares by
        // reference.
        Assert.Same(c, AnimatorController.Load(name));
    }

    /// <summary>
    /// A complete state, pasted in where a case says STATE. The replacement is case-sensitive, so
    /// the key "States" is left alone.
    /// </summary>
    private const string State = """{"Name":"A","Motion":{"$type":"ClipMotion","Clip":{"$animation":"Breathe"}}}""";

    /// <summary>
    /// Each case gives the JSON, the path the error must report and a piece of its message. With
    /// two states named A, the second is blamed: the path is States[1].Name, not States[0].
    /// </summary>
    [Theory]
    [InlineData("""{"Layers":[]}""", "$.Layers", "at least one layer")]
    [InlineData("""{"Layers":[{"DefaultState":"B","States":[STATE]}]}""", "$.Layers[0].DefaultState", "no state named 'B'")]
    [InlineData("""{"Layers":[{"States":[STATE,STATE]}]}""", "$.Layers[0].States[1].Name", "unique")]
    [InlineData("""{"Layers":[{"States":[{"Name":"A","Motion":{"$type":"ClipMotion","Clip":{"$animation":"Nope"}}}]}]}""", "$.Layers[0].States[0].Motion.Clip.$animation", "no animation named 'Nope'")]
    [InlineData("""{"Layers":[{"States":[{"Name":"A","Motion":{"$type":"BlendMotion","Parameter":"Speed","Children":[]}}]}]}""", "$.Layers[0].States[0].Motion.Parameter", "no parameter named 'Speed'")]
    [InlineData("""{"Layers":[{"States":[{"Name":"A","Motion":{"$type":"ClipMotion","Clip":{"$animation":"Run"}},"Transitions":[{"To":"A"}]}]}]}""", "$.Layers[0].States[0].Transitions[0]", "a condition or an exit time")]
    [InlineData("""{"Layers":[{"States":[{"Name":"A"}]}]}""", "$.Layers[0].States[0].Motion", "expected a motion")]
    public void Malformed_controllers_are_refused_with_where_and_what(string json, string path, string problem)
    {
        var e = Assert.Throws<AuthoredDataException>(() => AnimatorController.FromJson("Bad", json.Replace("STATE", State)));
        Assert.Equal(path, e.JsonPath);
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
        Assert.Contains("Bad.json", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Templates_name_controllers_and_clips_by_kind()
    {
        using var h = new Harness.Harness();
        Template t = Templates.FromJson("Rig", """
            {"name":"Rig","components":[
              {"$type":"Animator","_controller":{"$controller":"Queen"}},
              {"$type":"ClipPlayer","_clips":[{"$animation":"Idle Queen"},{"$animation":"Moving Queen"}],"_clip":{"$animation":"Idle Queen"}}]}
            """);
        SceneObject o = t.Instantiate();
        Assert.Same(AnimatorController.Load("Queen"), o.GetComponent<Animator>()!.Controller);
        ClipPlayer p = o.GetComponent<ClipPlayer>()!;
        Assert.NotNull(p["Moving Queen"]);
        // Nothing has called Play: the clip set as _clip is already playing once the template is
        // instantiated.
        Assert.True(p.IsPlaying("Idle Queen"));
    }
}
