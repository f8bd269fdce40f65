/*
 * Checks how the audio player lends pooled sources, caps the copies of one clip, shares volume and
 * pitch, and cleans up. Apart from the check of the game's own sound object, the tests run in an
 * AudioRig, start sounds by key, step frames and read ActiveAudioSources, the list of lent
 * sources. Ending a sound and returning its source are separate events: an ended source stays in
 * that list until a frame tick, so the order of Play, Stop and Step decides what a test sees.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Framework.Audio;
using Framework.Audio.Configuration;
using Framework.Tests.Fixtures;

namespace Framework.Tests.Audio;

public sealed class AudioPlayerTests
{
    /// <summary>
    /// Ended copies stay in the list until the next tick, so its plain length would count too many.
    /// </summary>
    private static int Playing(AudioPlayer player) => player.ActiveAudioSources.Count(s => s.IsPlaying);

    private static Transform Container(AudioPlayer player) => player.Transform.Children.Single(c => c.SceneObject.Name == "[AudioSource] Pool");

    // How a lent copy of A stops sounding; it counts against the cap until the next frame tick takes it back.
    public static TheoryData<string> Endings() => new() { "finished", "stopped", "paused" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void The_cap_on_copies_of_one_clip_holds_until_the_tick_takes_an_ended_copy_back(string ending)
    {
        using var rig = new AudioRig();
        // The rig splices this text into its JSON behind the component's last field, which is why
        // it starts with a comma.
        AudioPlayer player = rig.Player(",\"_clipCapacity\":2");
        AudioClip a = rig.ClipOf("A");
        player.Play("A");
        rig.StepSeconds(0.15f);
        player.Play("A");
        player.Play("A");
        player.Play("B");
        Assert.Equal(new[] { "A", "A", "B" }, player.ActiveAudioSources.Select(s => s.Clip!.Name));

        AudioSource oldest = player.ActiveAudioSources[0];
        // The oldest copy has now played 0.15 s of 0.25 s. One frame of 0.15 s takes it to 0.30 s
        // and so ends it, but brings the second copy just to 0.15 s, still playing.
        switch (ending)
        {
            case "finished": rig.H.Step(1, 0.15f); break; // ends at the end of the frame, after the tick
            case "stopped": player.Stop(a); break;
            case "paused": oldest.Pause(); break;
        }
        Assert.False(oldest.IsPlaying);
        // Refused although one copy sounds: the ended one is still lent and fills the second
        // place.
        player.Play("A");
        Assert.Equal(2, player.ActiveAudioSources.Count(s => s.Clip == a));

        // The tick frees the place. In the finished case the other copy is now at 0.20 s, so it
        // still counts as playing below.
        rig.Step();
        Assert.DoesNotContain(oldest, player.ActiveAudioSources);
        player.Play("A");
        Assert.Equal(2, player.ActiveAudioSources.Count(s => s.Clip == a && s.IsPlaying));
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(2, 3)]
    [InlineData(4, 3)]
    public void The_pool_clones_only_when_more_sound_at_once_than_it_ever_held(int capacity, int sounds)
    {
        using var rig = new AudioRig();
        AudioPlayer player = rig.Player($",\"_audioPoolCapacity\":{capacity}");
        Assert.Equal(capacity, Container(player).Children.Count);
        for (int i = 0; i < sounds; i++)
            player.Play("A");
        rig.StepSeconds(0.4f);

        // Capacities 0 and 2 with three sounds end at 3 sources; capacity 4 needs no clone and
        // stays at 4.
        int made = Math.Max(capacity, sounds);
        Assert.Empty(player.ActiveAudioSources);
        Assert.Equal(made, Container(player).Children.Count);
        for (int i = 0; i < sounds; i++)
            player.Play("B");
        Assert.Equal(made, rig.H.World.FindAll<AudioSource>(includeInactive: true).Count);
    }

    [Fact]
    public void A_returned_source_is_reset_idle_in_the_container()
    {
        using var rig = new AudioRig();
        AudioPlayer player = rig.Player(",\"_volume\":0.5,\"_pitch\":2");
        player.Transform.Position = new Vector3(3f, 0f, 0f);
        player.Play("A");
        AudioSource source = player.ActiveAudioSources[0];
        source.Loop = true;
        source.Mute = true;
        source.Transform.LocalRotation = Rotation.Euler(0f, 90f, 0f);
        source.Stop();
        rig.Step();

        Assert.Empty(player.ActiveAudioSources);
        Assert.Equal((null, 1f, 1f, false, false), (source.Clip, source.Volume, source.Pitch, source.Loop, source.Mute));
        Assert.False(source.SceneObject.ActiveSelf);
        Assert.Same(Container(player), source.Transform.Parent);
        // Position is in world space: the player stands at x = 3, yet the source beneath it is put
        // back at the world origin.
        Assert.Equal(Vector3.Zero, source.Transform.Position);
        Assert.Equal(Quaternion.Identity, source.Transform.LocalRotation);
    }

    [Theory]
    [InlineData("volume", 0.5f)]
    [InlineData("pitch", 0.5f)]
    [InlineData("pitch", 1.5f)]
    public void A_shared_value_reaches_playing_sources_at_the_next_tick_and_new_ones_at_once(string what, float value)
    {
        using var rig = new AudioRig();
        AudioPlayer player = rig.Player();
        Func<AudioSource, float> read = what == "volume" ? s => s.Volume : s => s.Pitch;
        player.Play("C");
        if (what == "volume")
            player.SetVolume(value);
        else
            player.SetPitch(value);
        player.Play("B");

        // Read before any frame: C started before the change and still has 1, B took the new value
        // as it started.
        Assert.Equal(new[] { 1f, value }, player.ActiveAudioSources.Select(read));
        rig.Step();
        Assert.Equal(new[] { value, value }, player.ActiveAudioSources.Select(read));
        Assert.Equal(value, what == "volume" ? player.Volume : player.Pitch);
    }

    [Fact]
    public void Stop_ends_the_oldest_playing_copy_and_stop_all_ends_every_one()
    {
        using var rig = new AudioRig();
        AudioPlayer player = rig.Player();
        for (int i = 0; i < 3; i++)
            player.Play("C");
        player.Play("B");
        AudioSource[] lent = player.ActiveAudioSources.ToArray();

        player.Stop("C");
        Assert.Equal(new[] { false, true, true, true }, lent.Select(s => s.IsPlaying));
        // The first copy is stopped but still lent, so this call has to pass over it to reach the
        // second.
        player.Stop("C");
        Assert.Equal(new[] { false, false, true, true }, lent.Select(s => s.IsPlaying));
        // The lookup goes by clip, not by whether it sounds, so the stopped first copy is found
        // until the tick takes it back.
        Assert.Same(lent[0], player.GetAudioSource(rig.ClipOf("C")));

        player.StopAll();
        Assert.Equal(0, Playing(player));
        rig.Step();
        Assert.Empty(player.ActiveAudioSources);
        Assert.Null(player.GetAudioSource(rig.ClipOf("C")));
    }

    [Theory]
    [InlineData("play")]
    [InlineData("stop")]
    [InlineData("lookup")]
    public void An_unknown_key_is_logged_and_nothing_happens(string call)
    {
        using var rig = new AudioRig();
        AudioPlayer player = rig.Player();
        player.Play("A");
        switch (call)
        {
            case "play": player.Play("Nope"); break;
            case "stop": player.Stop("Nope"); break;
            // Asked without the player, the catalogue logs the same line, so a single message in
            // the other cases means the player adds none.
            case "lookup": Assert.Null(Resources.Load<AudioStorage>("Sounds")!.GetAudioClip("Nope")); break;
        }
        Assert.Equal(new[] { "Failed to find Audio Clip by key Nope" }, rig.H.LogLines.Messages(LogLevel.Error));
        Assert.Equal(1, Playing(player));
    }

    [Fact]
    public void Removing_the_player_takes_back_what_it_lent_and_destroys_the_pool()
    {
        using var rig = new AudioRig();
        AudioPlayer player = rig.Player(",\"_audioPoolCapacity\":1");
        player.Play("A");
        player.Play("B");
        // This destroys the component and not its scene object, whose children are read below; the
        // step lets the removal take effect.
        EngineObject.Destroy(player);
        rig.Step();

        Assert.Empty(rig.H.World.FindAll<AudioSource>(includeInactive: true));
        Assert.Empty(player.SceneObject.Transform.Children);
    }

    [Fact]
    public void Without_a_source_template_the_pool_lends_plain_sources()
    {
        using var rig = new AudioRig();
        var player = Templates.FromJson("Bare", """{"components":[{"$type":"AudioPlayer","_audioStorage":{"$asset":"Sounds"}}]}""")
            .Instantiate<AudioPlayer>();
        player.Play("A");
        Assert.Equal(1, Playing(player));
    }

    [Fact]
    public void The_games_sound_object_plays_every_key_of_the_catalogue()
    {
        Templates.ClearCache();
        Resources.ClearCache();
        using var h = new Engine.Harness.Harness();
        AudioPlayer player = h.Spawn("Audio/Sounds").GetComponent<AudioPlayer>()!;
        string[] keys = Resources.Load<AudioStorage>("Audio")!.GetNames();
        foreach (string key in keys)
            player.Play(key);
        // No frame runs between the plays and this count, so even the shortest sound is still
        // playing.
        Assert.Equal(keys.Length, Playing(player));
        Assert.Empty(h.LogLines.Messages(LogLevel.Error));
    }

    [Fact]
    public void Playing_and_recycling_sounds_allocates_nothing_once_warmed_up()
    {
        using var rig = new AudioRig();
        AudioPlayer player = rig.Player(",\"_audioPoolCapacity\":4");
        Allocations.AssertSteadyUseAllocatesNothing(() =>
        {
            // A lasts five frames, so copies from successive rounds overlap, while B is stopped
            // and returned within its own round.
            player.Play("A");
            player.Play("B");
            player.Stop("B");
            rig.Step();
        });
    }
}
