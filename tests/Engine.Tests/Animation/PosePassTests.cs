using Engine.Animation;

namespace Engine.Tests.Animation;

public sealed class PosePassTests : IDisposable
{
    private readonly Harness.Harness _h = new();

    public void Dispose() => _h.Dispose();

    private static (Figure Figure, PoseChanger Changer) Changed(bool inTick, bool applyAtOnce, int offset)
    {
        (Figure figure, Animator animator, ClipPlayer player) = FigureFixture.Build();
        PoseChanger changer = figure.SceneObject.AddComponent<PoseChanger>();
        (changer.Animator, changer.Player, changer.Figure) = (animator, player, figure);
        (changer.InTick, changer.ApplyAtOnce, changer.Frame) = (inTick, applyAtOnce, offset);
        return (figure, changer);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_figure_whose_players_change_after_their_ticks_gets_the_pose_of_their_ticks(bool applyAtOnce)
    {
        // Enough figures for the pass to share them out; each changed in its tick beside a twin changed after its pose.
        var pairs = new List<(Figure Changed, Figure Twin)>();
        for (int i = 0; i < 40; i++)
            pairs.Add((Changed(true, applyAtOnce, i).Figure, Changed(false, false, i).Figure));

        for (int frame = 0; frame < 90; frame++)
        {
            _h.Step();
            foreach ((Figure changed, Figure twin) in pairs)
                for (int b = 0; b < FigurePose.BoneCount; b++)
                {
                    Assert.Equal(twin.CurrentPose.Rotations[b], changed.CurrentPose.Rotations[b]);
                    Assert.Equal(twin.CurrentPose.Offsets[b], changed.CurrentPose.Offsets[b]);
                    Assert.Equal(twin.CurrentPose.Scales[b], changed.CurrentPose.Scales[b]);
                }
        }
        Assert.Empty(_h.LogLines.Lines);
    }
}
