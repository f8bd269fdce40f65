/*
 * Checks that the sound switch mutes the music and silences the sounds together, and that its
 * choice survives in the preferences. Build assembles the switch and both players from JSON in a
 * new harness, so a saved choice has to be written before it is called. The sounds get a volume of
 * 0.7, which tells their own volume apart from a plain full one when the switch goes back on.
 */
using Engine.Core;
using Engine.Harness;
using Engine.Storage;
using Framework.Audio;
using Source.Data;
using Source.Tests.Fixtures;
using Source.UI.Settings;

namespace Source.Tests.UI;

public sealed class SoundSwitchTests : IDisposable
{
    private readonly TempData _data = new();
    /// <summary>
    /// Holds just the latest harness for disposal, so a test should call Build once.
    /// </summary>
    private Harness? _h;

    public void Dispose()
    {
        _h?.Dispose();
        _data.Dispose();
    }

    /// <summary>Music and sounds (at a volume of their own) with the switch over them, as the main scene has them.</summary>
    private (SoundSwitch Switch, MusicPlayer Music, AudioPlayer Sounds) Build()
    {
        _h = new Harness();
        SceneObject root = Templates.FromJson("Audio", """
            {"name":"Audio","components":[{"$type":"SoundSwitch","_music":{"$ref":"music"},"_sounds":{"$ref":"sounds"}}],
             "children":[{"template":"Audio/Music","id":"music"},{"template":"Audio/Sounds","id":"sounds","set":{"AudioPlayer":{"_volume":0.7}}}]}
            """).Instantiate();
        _h.Step();
        return (root.GetComponent<SoundSwitch>()!, root.GetComponentInChildren<MusicPlayer>()!, root.Transform.Find("Sounds")!.SceneObject.GetComponent<AudioPlayer>()!);
    }

    [Theory]
    [InlineData(null, false, 0.7f)]
    [InlineData(1, false, 0.7f)]
    [InlineData(0, true, 0f)]
    public void The_saved_choice_is_in_force_from_the_start(int? saved, bool muted, float volume)
    {
        // The null case writes nothing, which makes it the check that sound is on when no choice
        // was ever saved.
        if (saved is { } value)
            Preferences.SetInt(SoundSwitch.SoundKey, value);
        (_, MusicPlayer music, AudioPlayer sounds) = Build();
        Assert.Equal((muted, volume), (music.IsMuted, sounds.Volume));
    }

    [Fact]
    public void A_change_is_saved_at_once_and_on_again_gives_the_sounds_their_own_volume_back()
    {
        (SoundSwitch sound, MusicPlayer music, AudioPlayer sounds) = Build();
        var heard = new List<bool>();
        sound.Changed += heard.Add;

        sound.Toggle();
        Preferences.Reload();
        // The fallback is the opposite of the expected value here and in the next check, so a
        // missing key would fail instead of passing by default.
        Assert.Equal((0, true, 0f), (Preferences.GetInt(SoundSwitch.SoundKey, 1), music.IsMuted, sounds.Volume));

        sound.SetSound(true);
        Preferences.Reload();
        Assert.Equal((1, false, 0.7f), (Preferences.GetInt(SoundSwitch.SoundKey, 0), music.IsMuted, sounds.Volume));
        Assert.Equal(new[] { false, true }, heard);
    }

    [Fact]
    public void Clearing_every_saved_choice_brings_the_sound_back_at_once()
    {
        Preferences.SetInt(SoundSwitch.SoundKey, 0);
        (_, MusicPlayer music, AudioPlayer sounds) = Build();
        // The switch is not handed over and no step follows, so the clearing itself must reach the
        // players.
        new DebugOptions().ClearAllData();
        Assert.Equal((false, 0.7f), (music.IsMuted, sounds.Volume));
    }
}
