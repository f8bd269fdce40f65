/*
 * Plays, fades, samples and stops clips by name, and checks weights, times and the transforms they
 * move. Most tests use the rig from FigureFixture, where the clips pose the figure's bones;
 * without a figure the clips move the player's own transform. Frames last 1/60 s, which is where
 * the expected fractions and times come from.
 */
using Engine.Animation;
using Engine.Core;

namespace Engine.Tests.Animation;

public sealed class ClipPlayerTests : IDisposable
{
    private readonly Harness.Harness _h = new();

    public void Dispose() => _h.Dispose();

    [Fact]
    public void A_cross_fade_moves_the_weights_over_its_seconds_and_stops_the_old_clip()
    {
        (_, _, ClipPlayer player) = FigureFixture.Build();
        player.Play("Idle");
        player.CrossFade("Moving", 0.15f);
        Assert.True(player.IsPlaying("Idle"));
        // A fade of 0.15 s takes 9 frames, so after 5 the weights are 5/9 and 4/9. The next 5 pass
        // its end, which stops the old clip and sets its time back to 0.
        _h.Step(5);
        Assert.Equal(5f / 9f, player["Moving"]!.Weight, 2);
        Assert.Equal(4f / 9f, player["Idle"]!.Weight, 2);
        _h.Step(5);
        Assert.False(player.IsPlaying("Idle"));
        Assert.Equal(1f, player["Moving"]!.Weight);
        Assert.Equal(0f, player["Idle"]!.Time);
    }

    [Fact]
    public void A_state_time_set_before_the_fade_is_where_the_clip_starts()
    {
        (_, _, ClipPlayer player) = FigureFixture.Build();
        player.Play("Idle");
        ClipState moving = player["Moving"]!;
        moving.Time = 7.5f;
        player.CrossFade("Moving", 0.15f);
        _h.Step(6);
        // Six frames add 0.1 s to the 7.5 set beforehand. CrossFade keeps the time of a clip that
        // is not yet playing, whereas Play starts it from 0.
        Assert.Equal(7.6f, moving.Time, 3);
        Assert.True(player.IsPlaying("Moving"));
    }

    [Fact]
    public void Play_starts_from_the_beginning_at_full_weight_and_stop_ends_everything()
    {
        (_, _, ClipPlayer player) = FigureFixture.Build();
        player["Idle"]!.Time = 1f;
        player.Play("Idle");
        Assert.Equal(0f, player["Idle"]!.Time);
        Assert.Equal(1f, player["Idle"]!.Weight);
        _h.Step(3);
        player.Stop();
        Assert.False(player.IsPlaying());
        // An unknown name makes CrossFade return false and log a warning; it does not throw.
        Assert.False(player.CrossFade("Nothing"));
        Assert.True(_h.LogLines.Contains("no clip named 'Nothing'", LogLevel.Warning));
    }

    [Fact]
    public void A_clip_that_does_not_loop_stops_at_its_end()
    {
        (_, _, ClipPlayer player) = FigureFixture.Build("Character", "Fall Back");
        player.Play("Fall Back");
        // The clip must end between the two checks, after 1 s and by 1.2 s.
        _h.StepSeconds(1f);
        Assert.True(player.IsPlaying());
        _h.StepSeconds(0.2f);
        Assert.False(player.IsPlaying());
    }

    [Fact]
    public void The_clip_player_pose_lies_on_top_of_the_animator_pose()
    {
        (Figure figure, Animator animator, ClipPlayer player) = FigureFixture.Build();
        animator.SetFloat("Velocity", 0.67f);
        player.Play("Moving");
        player["Moving"]!.Time = 0.15f; // top of the bob
        // Two bones tell the layers apart: the height of Model comes from the clip player and the
        // turn of the leg from the animator. Both must be there after the same step, so neither
        // pose may wipe out the other.
        player.Sample();
        _h.Step();
        Transform model = figure.GetBone(FigureBone.Model)!;
        Assert.True(model.LocalPosition.Y > 0.03f); // the bob, which the run clip does not touch
        Transform leg = figure.GetBone(FigureBone.LegRight)!;
        Assert.True(Rotation.Angle(leg.LocalRotation, System.Numerics.Quaternion.Identity) > 1f); // the run
    }

    [Fact]
    public void Sample_poses_at_a_set_time_without_running_it()
    {
        (Figure figure, Animator animator, ClipPlayer player) = FigureFixture.Build();
        animator.Enabled = false;
        player.Play("Moving");
        _h.Step();
        player["Moving"]!.Time = 0.15f;
        // No step follows, so the bone must move within this call, and the time must still be 0.15
        // after it. The animator is off so that the height comes from the clip alone.
        player.Sample();
        Assert.Equal(0.06f, figure.GetBone(FigureBone.Model)!.LocalPosition.Y, 3);
        Assert.Equal(0.15f, player["Moving"]!.Time);
    }

    [Fact]
    public void Without_a_figure_the_clips_move_the_players_own_transform_until_a_one_shot_ends()
    {
        var effect = new SceneObject("effect");
        effect.Transform.LocalPosition = new System.Numerics.Vector3(1f, 2f, 3f);
        ClipPlayer player = effect.AddComponent<ClipPlayer>();
        player.AddClip(ProceduralClips.Find("Float Up")!);
        player.Clip = ProceduralClips.Find("Float Up");
        Assert.True(player.Play());
        _h.StepSeconds(0.5f);
        // The object starts at a height of 2, so this asks for a rise of more than 0.5 in half a
        // second. By 1.1 s the clip has ended.
        Assert.True(effect.Transform.LocalPosition.Y > 2.5f);
        Assert.True(player.IsPlaying());
        _h.StepSeconds(0.6f);
        Assert.False(player.IsPlaying());
    }

    [Fact]
    public void An_empty_slot_in_the_authored_clips_is_passed_over()
    {
        using var assets = new TempAssets();
        assets.Write("Templates/Effect.json",
            """{ "components": [{ "$type": "ClipPlayer", "_clips": [null, { "$animation": "Float Up" }, null] }] }""");
        // A second harness, which reads its templates from the temporary assets. It is declared
        // after them and so disposed before them.
        using var h = new Harness.Harness(assets.Root);
        ClipPlayer player = Templates.Load("Effect").Instantiate().GetComponent<ClipPlayer>()!;
        h.Step();
        Assert.True(player.Play("Float Up"));
        h.StepSeconds(0.5f);
        Assert.True(player.Transform.LocalPosition.Y > 0.5f);
        Assert.Empty(h.LogLines.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_running_player_whose_figure_is_taken_away_moves_itself_and_poses_the_figure_again_when_given_it_back()
    {
        (Figure figure, Animator animator, ClipPlayer player) = FigureFixture.Build();
        animator.Enabled = false;
        player.Play("Moving");
        _h.Step(3);
        // Model lies below the player's own transform. Local positions are compared throughout, so
        // movement of the one does not show up as movement of the other.
        Transform model = figure.GetBone(FigureBone.Model)!, own = player.Transform;

        player.Figure = null;
        System.Numerics.Vector3 held = model.LocalPosition;
        // The set keeps distinct heights only: more than 5 in 20 frames means that the transform
        // is really moving, without fixing the shape of the bob.
        var heights = new HashSet<float>();
        for (int i = 0; i < 20; i++)
        {
            _h.Step();
            heights.Add(own.LocalPosition.Y);
        }
        Assert.Equal(held, model.LocalPosition);
        Assert.True(heights.Count > 5, "the player's own transform does not bob");

        player.Figure = figure;
        // With the figure back, the roles swap: the player's own transform must stay exactly where
        // it was left while Model moves again.
        System.Numerics.Vector3 left = own.LocalPosition;
        heights.Clear();
        for (int i = 0; i < 20; i++)
        {
            _h.Step();
            heights.Add(model.LocalPosition.Y);
        }
        Assert.Equal(left, own.LocalPosition);
        Assert.True(heights.Count > 5, "the figure is not posed again");
        Assert.Empty(_h.LogLines.Lines);
    }
}
