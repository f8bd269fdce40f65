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
    private readonly List<Figure> _figures = new();
    private readonly Action<int, int> _sample;
    private readonly Action<int, int> _apply;
    private int _frame;
    private long _tick;

    public PosePass()
    {
        _sample = Sample;
        _apply = Apply;
    }

    internal void Queue(Animator animator) => _animators.Add(animator);

    internal void Queue(ClipPlayer player) => _players.Add(player);

    public override void AfterRoutines()
    {
        // One run over both: animators hand in base poses and clip players overlays, never the same field of a figure.
        WorkerPool.Shared.For(_animators.Count + _players.Count, Slice, _sample);
        // Then each figure lays its poses on its bones, all under one tick of the pose clock: the late ticks that
        // used to do it one by one find them set.
        _frame = Time.FrameCount;
        _figures.Clear();
        foreach (Animator a in _animators)
            if (a.TickFigure is { } f && f.JoinPass(_frame))
                _figures.Add(f);
        foreach (ClipPlayer p in _players)
            if (p.TickFigure is { } f && f.JoinPass(_frame))
                _figures.Add(f);
        _animators.Clear();
        _players.Clear();
        if (_figures.Count == 0)
            return;
        _tick = World.PoseClock.Tick();
        WorkerPool.Shared.For(_figures.Count, Slice, _apply);
        _figures.Clear();
    }

    private void Apply(int from, int to)
    {
        for (int i = from; i < to; i++)
        {
            try
            {
                _figures[i].ApplyInPass(_frame, _tick);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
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
