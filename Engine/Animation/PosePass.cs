using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// Samples the poses that the frame's animator and clip player ticks asked for, all together on the worker threads
/// after the routines and before the late ticks. Each is sampled from its player's state as its tick left it, so a
/// figure gets the same pose as if it had been sampled in the tick; a figure applied before the pass samples its own.
/// </summary>
public sealed class PosePass : WorldSystem
{
    private const int Slice = 16;

    private readonly List<Animator> _animators = new();
    private readonly List<ClipPlayer> _players = new();
    private readonly Action<int, int> _sampleAnimators;
    private readonly Action<int, int> _samplePlayers;

    public PosePass()
    {
        _sampleAnimators = SampleAnimators;
        _samplePlayers = SamplePlayers;
    }

    internal void Queue(Animator animator) => _animators.Add(animator);

    internal void Queue(ClipPlayer player) => _players.Add(player);

    public override void AfterRoutines()
    {
        // Animators hand in base poses and clip players overlays, so the two passes never write the same field.
        WorkerPool.Shared.For(_animators.Count, Slice, _sampleAnimators);
        WorkerPool.Shared.For(_players.Count, Slice, _samplePlayers);
        _animators.Clear();
        _players.Clear();
    }

    private void SampleAnimators(int from, int to)
    {
        for (int i = from; i < to; i++)
        {
            try
            {
                _animators[i].SamplePending();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    private void SamplePlayers(int from, int to)
    {
        for (int i = from; i < to; i++)
        {
            try
            {
                _players[i].SamplePending();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
