/*
 * Checks how the music player runs through its play list by way of the AudioPlayer on the same
 * scene object. Music builds both components in an AudioRig, the tests step frames, and Sounding
 * and Heard read back what the AudioPlayer has lent. The clips' short, known lengths fix which
 * track must sound at a given time. The last test uses the game's own music object and its fade-in
 * instead.
 */
using Engine.Audio;
using Engine.Core;
using Framework.Audio;

namespace Framework.Tests.Audio;

public sealed class MusicPlayerTests
{
    private static MusicPlayer Music(AudioRig rig, string fields = "") =>
        rig.Player(components: $$""",{"$type":"MusicPlayer","_audioStorage":{"$asset":"Playlist"}{{fields}}}""")
            .SceneObject.GetComponent<MusicPlayer>()!;

    private static AudioPlayer PlayerOf(MusicPlayer music) => music.SceneObject.GetComponent<AudioPlayer>()!;

    /// <summary>
    /// SingleOrDefault throws when two sources play at once, so each use also checks that tracks do
    /// not overlap.
    /// </summary>
    private static AudioSource? Sounding(MusicPlayer music) => PlayerOf(music).ActiveAudioSources.SingleOrDefault(s => s.IsPlaying);

    // The tracks started over the given time, one name per start, read after every frame.
    private static string Heard(AudioRig rig, MusicPlayer music, float seconds)
    {
        var heard = new List<string>();
        AudioSource? last = null;
        float lastTime = 0f;
        for (int frame = 0; frame < seconds / AudioRig.Frame; frame++)
        {
            rig.Step();
            if (Sounding(music) is not { } source)
                continue;
            // A pooled source may be lent again for the next track, so a change of source is not
            // enough: a playing time that runs backwards also marks a start.
            if (source != last || source.Time < lastTime)
                heard.Add(source.Clip!.Name);
            (last, lastTime) = (source, source.Time);
        }
        return string.Join(",", heard);
    }

    /// <summary>
    /// A round of A, B and C lasts 0.25 + 0.5 + 0.75 = 1.5 s, so 1.6 s holds three tracks and the
    /// start of a fourth. A alone starts at 0, 0.25, 0.5 and 0.75 s, four times in 0.9 s.
    /// </summary>
    [Theory]
    [InlineData("A,B,C", false, 1.6f, "B,C,A,B")]
    [InlineData("A,B,C", true, 1.6f, "A,B,C,A")]
    [InlineData("A", false, 0.9f, "A,A,A,A")]
    [InlineData("A", true, 0.9f, "A,A,A,A")]
    public void The_list_plays_in_order_and_loops_starting_at_the_second_clip_without_an_early_play(string list, bool playFirst, float seconds, string expected)
    {
        using var rig = new AudioRig(list);
        MusicPlayer music = Music(rig);
        if (playFirst)
            music.Play();
        Assert.Equal(expected, Heard(rig, music, seconds));
    }

    [Fact]
    public void A_shuffled_list_still_plays_every_clip_once_per_round()
    {
        using var rig = new AudioRig();
        MusicPlayer music = Music(rig, ",\"_shuffle\":true");
        music.Play();
        // 1.45 s ends just short of a full round, so no track of the next round is heard; sorting
        // makes the shuffled order irrelevant.
        Assert.Equal(new[] { "A", "B", "C" }, Heard(rig, music, 1.45f).Split(',').Order());
    }

    [Fact]
    public void Stop_ends_the_current_clip_and_the_next_starts_within_a_frame()
    {
        using var rig = new AudioRig();
        MusicPlayer music = Music(rig);
        music.Play();
        rig.Step();
        music.Stop();
        Assert.Null(Sounding(music));
        // Stop ends the track but not the list, so the next frame moves on from A to B.
        rig.Step();
        Assert.Equal("B", Sounding(music)?.Clip?.Name);
    }

    [Fact]
    public void Muting_silences_the_current_and_following_clips_which_keep_their_place()
    {
        using var rig = new AudioRig();
        MusicPlayer music = Music(rig);
        music.Play();
        rig.Step();
        music.SetMute(true);
        Assert.True(music.IsMuted);
        Assert.True(Sounding(music)!.Mute);
        rig.Step();
        // Two frames of 0.05 s have passed, one of them muted, so the time of 0.1 s shows that a
        // muted clip keeps running.
        Assert.Equal(0.1f, Sounding(music)!.Time, 3);

        music.Stop();
        rig.Step();
        Assert.Equal(("B", true), (Sounding(music)!.Clip!.Name, Sounding(music)!.Mute));
        music.SetMute(false);
        Assert.False(Sounding(music)!.Mute);
    }

    [Fact]
    public void An_empty_list_is_reported_once_and_plays_nothing()
    {
        // An empty string gives a catalogue with an empty Items list, so the file loads and the
        // player finds nothing in it.
        using var rig = new AudioRig(playList: "");
        MusicPlayer music = Music(rig);
        music.Play();
        rig.Step(3);
        Assert.Equal(new[] { "Music player 'Audio' has no clips to play" }, rig.H.LogLines.Messages(LogLevel.Warning));
        Assert.Empty(PlayerOf(music).ActiveAudioSources);
        Assert.Empty(rig.H.LogLines.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_games_music_object_fades_its_track_in_and_keeps_it_going()
    {
        Templates.ClearCache();
        Resources.ClearCache();
        using var h = new Engine.Harness.Harness();
        MusicPlayer music = h.Spawn("Audio/Music").GetComponent<MusicPlayer>()!;
        AudioPlayer player = PlayerOf(music);
        Assert.Equal(0f, player.Volume);
        h.StepSeconds(0.75f);
        // The wide range checks that the fade is under way without fixing its curve; after 1.75 s
        // in total it must have reached 1.
        Assert.InRange(player.Volume, 0.3f, 0.7f);
        h.StepSeconds(1f);
        Assert.Equal(1f, player.Volume);
        AudioSource source = Assert.Single(player.ActiveAudioSources);
        Assert.Equal(("Music", true, 1f), (source.Clip!.Name, source.IsPlaying, source.Volume));
    }
}
