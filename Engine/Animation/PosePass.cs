using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// Samples the poses that the frame's animator and clip player ticks asked for, all together on the worker threads
/// after the routines and before the late ticks. Each is sampled from its player's state as its tick left it, so a
/// figure gets the same pose as if it had been sampled in the tick; a figure applied before the pass samples its own.
/// </summary>
public sealed class PosePass : WorldSystem
{
    private const int Slice = 48;

    private readonly List<Animator> _animators = new();
    private readonly List<ClipPlayer> _players = new();
    private readonly Action<int, int> _sample;

    public PosePass() => _sample = Sample;

    internal void Queue(Animator animator) => _animators.Add(animator);

    internal void Queue(ClipPlayer player) => _players.Add(player);

    public override void AfterRoutines()
    {
        // One run over both: animators hand in base poses and clip players overlays, never the same field of a figure.
        WorkerPool.Shared.For(_animators.Count + _players.Count, Slice, _sample);
        _animators.Clear();
        _players.Clear();
    }

    private void Sample(int from, int to)
    {
        int animators = _animators.Count;
        for (int i = from; i < to; i++)
        {
            try
            {
                if (i < animators)
                    _animators[i].SamplePending();
                else
                    _players[i - animators].SamplePending();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
