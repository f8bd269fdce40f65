/*
 * Checks the volume fades and pitch sweeps that AudioEffects applies to the AudioPlayer on the
 * same object. Effects builds both from JSON fragments and lets the first frame pass; a test then
 * starts a sweep, steps the rig and reads the player's value. Twenty steps make one second, so 10
 * steps are half of a one-second sweep. Where a finished sweep is expected, a step or two extra
 * absorbs rounding in the elapsed time.
 */
using Engine.Core;
using Framework.Audio;

namespace Framework.Tests.Audio;

public sealed class AudioEffectsTests
{
    /// <summary>
    /// Both field strings are spliced in after an existing JSON property, so a non-empty one must
    /// begin with a comma.
    /// </summary>
    private static AudioEffects Effects(AudioRig rig, string fields = "", string playerFields = "")
    {
        AudioEffects effects = rig.Player(playerFields, $$""",{"$type":"AudioEffects"{{fields}}}""").SceneObject.GetComponent<AudioEffects>()!;
        rig.Step(); // later frames all last one frame, the one each step adds to the elapsed time
        return effects;
    }

    private static AudioPlayer PlayerOf(AudioEffects effects) => effects.SceneObject.GetComponent<AudioPlayer>()!;

    /// <summary>
    /// Name, starting value and target of each sweep; the name also selects the call made in the
    /// switch below.
    /// </summary>
    public static TheoryData<string, float, float> Sweeps() => new()
    {
        { "fade out", 1f, 0f },
        { "fade in", 0f, 1f },
        { "pitch down", 1f, 0f },
        { "pitch up", 0f, 1f },
    };

    [Theory]
    [MemberData(nameof(Sweeps))]
    public void Each_sweep_runs_from_the_value_it_finds_to_its_target_in_unscaled_time(string sweep, float from, float target)
    {
        using var rig = new AudioRig();
        AudioEffects effects = Effects(rig, ",\"_fadeInTime\":1,\"_fadeOutTime\":1,\"_pitchUpTime\":1,\"_pitchDownTime\":1");
        AudioPlayer player = PlayerOf(effects);
        bool volume = sweep.StartsWith("fade", StringComparison.Ordinal);
        Func<float> value = volume ? () => player.Volume : () => player.Pitch;
        if (volume)
            player.SetVolume(from);
        else
            player.SetPitch(from);
        // Game time stands still from here on, so a sweep that used scaled time would not move.
        Time.TimeScale = 0f;
        switch (sweep)
        {
            case "fade out": effects.Fade(true); break;
            case "fade in": effects.Fade(false); break;
            case "pitch down": effects.ChangePitch(true); break;
            case "pitch up": effects.ChangePitch(false); break;
        }

        rig.Step(10);
        // Halfway between the two ends in either direction, which holds because the default curve
        // is linear.
        Assert.Equal((from + target) / 2f, value(), 3);
        rig.Step(12);
        Assert.Equal(target, value());
    }

    [Fact]
    public void A_new_fade_starts_from_the_volume_reached_and_takes_its_full_time()
    {
        using var rig = new AudioRig();
        AudioEffects effects = Effects(rig, ",\"_fadeInTime\":2,\"_fadeOutTime\":1");
        AudioPlayer player = PlayerOf(effects);
        effects.Fade(true);
        rig.Step(10);
        Assert.Equal(0.5f, player.Volume, 3);

        effects.Fade(false);
        rig.Step(20);
        // Ten steps into a 2-second fade-in it would be a quarter done; after 20 it is half done,
        // from 0.5 to 0.75. A fade that kept the rate of a full 0 to 1 run would have reached 1
        // already.
        Assert.Equal(0.75f, player.Volume, 3);
        rig.Step(22);
        Assert.Equal(1f, player.Volume);
    }

    [Fact]
    public void A_fade_and_a_sweep_run_side_by_side_and_only_their_own_kind_replaces_them()
    {
        using var rig = new AudioRig();
        AudioEffects effects = Effects(rig);
        AudioPlayer player = PlayerOf(effects);
        effects.Fade(true);
        effects.ChangePitch(true);
        rig.Step(10);
        effects.ChangePitch(false);
        rig.Step(5);
        // The fade runs on undisturbed for 15 steps: 1 − 0.75 = 0.25. The new pitch sweep starts
        // at the 0.5 it finds and covers a quarter of the way to 1 in 5 steps: 0.5 + 0.5 × 0.25 =
        // 0.625.
        Assert.Equal((0.25f, 0.625f), (MathF.Round(player.Volume, 3), MathF.Round(player.Pitch, 3)));
    }

    [Theory]
    [InlineData("_fadeOutTime", 0f)]
    [InlineData("_fadeOutTime", -1f)]
    public void A_fade_without_duration_sets_its_target_at_once(string field, float seconds)
    {
        using var rig = new AudioRig();
        AudioEffects effects = Effects(rig, $",\"{field}\":{seconds}");
        effects.Fade(true);
        // No step in between: the volume is set within the call itself, for a zero and a negative
        // time alike.
        Assert.Equal(0f, PlayerOf(effects).Volume);
    }

    /// <summary>
    /// Halfway, the second curve gives 1 and would go on to 2, and the last gives −1, which counts
    /// as 0 and leaves the volume at 1.
    /// </summary>
    [Theory]
    [InlineData("", 0.5f)]
    [InlineData(",\"_curve\":{\"Keys\":[{\"Time\":0,\"Value\":0,\"InTangent\":2,\"OutTangent\":2},{\"Time\":1,\"Value\":2,\"InTangent\":2,\"OutTangent\":2}]}", 1f)]
    [InlineData(",\"_curve\":{\"Keys\":[{\"Time\":0,\"Value\":0.25,\"InTangent\":0,\"OutTangent\":0},{\"Time\":1,\"Value\":0.25,\"InTangent\":0,\"OutTangent\":0}]}", 0.25f)]
    [InlineData(",\"_curve\":{\"Keys\":[{\"Time\":0,\"Value\":-1,\"InTangent\":0,\"OutTangent\":0},{\"Time\":1,\"Value\":-1,\"InTangent\":0,\"OutTangent\":0}]}", 0f)]
    public void The_curve_maps_the_elapsed_fraction_to_a_blend_kept_within_0_and_1(string curve, float halfway)
    {
        using var rig = new AudioRig();
        AudioEffects effects = Effects(rig, curve);
        effects.Fade(true);
        rig.Step(10);
        Assert.Equal(1f - halfway, PlayerOf(effects).Volume, 3);
        rig.Step(12);
        // A finished fade sets its exact target, even for the flat curves that end at 0.25 or −1.
        Assert.Equal(0f, PlayerOf(effects).Volume);
    }

    [Fact]
    public void Fading_in_on_awake_starts_with_the_component()
    {
        using var rig = new AudioRig();
        // The player starts silent, so any volume heard later comes from the fade. The call has
        // already run one step, hence a range and not an exact value in the next check.
        AudioEffects effects = Effects(rig, ",\"_fadeInOnAwake\":true,\"_fadeInTime\":0.5", ",\"_volume\":0");
        Assert.InRange(PlayerOf(effects).Volume, 0f, 0.2f);
        rig.Step(5);
        Assert.InRange(PlayerOf(effects).Volume, 0.4f, 0.7f);
        rig.Step(7);
        Assert.Equal(1f, PlayerOf(effects).Volume);
    }
}
