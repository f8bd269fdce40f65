/*
 * Covers three small components: BoolEventSwitch, which calls one of two events,
 * AudioParameterProvider, which returns a key, and AnimationUscaledTimePlayer, which drives a clip
 * by real time. The first two are built from JSON templates and called directly. The animation
 * tests use Animated, whose clip turns its sample time into a position, and step the harness to
 * see how far the clip has run.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Harness;
using Framework.Tools.Misc;

namespace Framework.Tests.Tools.Misc;

public sealed class SmallToolsTests : IDisposable
{
    private readonly Harness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Logs its calls in order, so one list shows both that the right event fired and that the
    /// other did not.
    /// </summary>
    public sealed class SwitchTarget : Behaviour
    {
        public readonly List<string> Calls = new();
        public void Yes() => Calls.Add("yes");
        public void No() => Calls.Add("no");
    }

    [Fact]
    public void The_switch_calls_the_event_of_its_value()
    {
        BoolEventSwitch sw = Templates.FromJson("Switch", """
            {"id":"s","components":[{"$type":"SwitchTarget"},{"$type":"BoolEventSwitch",
              "OnTrue":{"_calls":[{"Target":{"$ref":"s"},"Component":"SwitchTarget","Method":"Yes"}]},
              "OnFalse":{"_calls":[{"Target":{"$ref":"s"},"Component":"SwitchTarget","Method":"No"}]}}]}
            """).Instantiate<BoolEventSwitch>();
        sw.Switch(true);
        sw.Switch(false);
        sw.Switch(true);
        Assert.Equal(new[] { "yes", "no", "yes" }, sw.GetComponent<SwitchTarget>()!.Calls);
    }

    /// <summary>
    /// With no Audio record the provider is expected to return an empty string, not null.
    /// </summary>
    [Theory]
    [InlineData("""{"$type":"AudioParameterProvider","Audio":{"Name":"Click","AudioClip":{"$clip":"Click"}}}""", "Click")]
    [InlineData("""{"$type":"AudioParameterProvider"}""", "")]
    public void The_audio_provider_sends_the_key_of_its_record(string component, string expected)
    {
        var provider = Templates.FromJson("Provider", $$"""{"components":[{{component}}]}""").Instantiate<AudioParameterProvider>();
        Assert.Equal(expected, provider.GetValue());
    }

    /// <summary>A clip that moves its object along x by its time, so the time it was sampled at can be read off the position.</summary>
    private static (SceneObject, ClipPlayer) Animated(bool looping = true)
    {
        // The clip is ten seconds long and the tests run it for at most half a second, so looping
        // never comes into play. The x offset of the Model bone is read back as the object's
        // LocalPosition.X.
        var clip = new AnimationClip("Slide", 10f, looping, static (t, pose) => pose.Offsets[(int)FigureBone.Model] = new Vector3(t, 0f, 0f));
        var o = new SceneObject("Animated");
        ClipPlayer player = o.AddComponent<ClipPlayer>();
        player.AddClip(clip);
        player.Clip = clip;
        player.Play();
        o.AddComponent<AnimationUscaledTimePlayer>();
        return (o, player);
    }

    [Fact]
    public void The_clip_runs_in_real_time_while_game_time_stands_still_and_restarts_on_enable()
    {
        (SceneObject o, ClipPlayer player) = Animated();
        // Game time now stands still, so only real time can move the clip: five steps of 0.1 put x
        // at 0.5.
        Time.TimeScale = 0f;
        _h.Step(5, 0.1f);
        Assert.Equal(0.5f, o.Transform.LocalPosition.X, 4);
        Assert.Equal(0.5f, player["Slide"]!.Time, 4);

        o.SetActive(false);
        o.SetActive(true);
        player.Play();
        // Two steps after the restart give 0.2; had the clip gone on from 0.5, x would be 0.7.
        _h.Step(2, 0.1f);
        Assert.Equal(0.2f, o.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void Without_restart_on_enable_the_clip_goes_on_where_it_was()
    {
        (SceneObject o, ClipPlayer player) = Animated();
        // The steps below match the restart test but for this flag. Three frames reach 0.3 and one
        // more gives 0.4, where a restart would give 0.1.
        o.GetComponent<AnimationUscaledTimePlayer>()!.RestartOnEnable = false;
        _h.Step(3, 0.1f);
        o.SetActive(false);
        o.SetActive(true);
        player.Play();
        _h.Step(1, 0.1f);
        Assert.Equal(0.4f, o.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void Without_a_clip_player_or_a_default_clip_it_says_so_and_does_nothing()
    {
        // Bare has no ClipPlayer, while Clipless has one but no default clip. Each case has its
        // own message, which names the object.
        new SceneObject("Bare").AddComponent<AnimationUscaledTimePlayer>();
        var o = new SceneObject("Clipless");
        o.AddComponent<ClipPlayer>();
        o.AddComponent<AnimationUscaledTimePlayer>();
        _h.Step(2);
        Assert.True(_h.LogLines.Contains("on 'Bare' needs a ClipPlayer", LogLevel.Error));
        Assert.True(_h.LogLines.Contains("on 'Clipless': its clip player has no default clip", LogLevel.Error));
    }
}
