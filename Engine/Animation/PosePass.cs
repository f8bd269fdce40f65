using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// Advances every running animator and clip player after the frame's ticks and routines and before the late ticks,
/// and samples their poses, on the worker threads: each works on its own state and hands its figure its own half of
/// the pose. Then each figure so posed lays the poses on its bones, under one tick of the pose clock: the one of its
/// animator and clip player that comes first in a second run over them all. What the ticks
/// and routines asked of a player (a parameter, a cross-fade) shows in the same frame's pose.
/// </summary>
public sealed class PosePass : WorldSystem
{
    private const int Slice = 48;

    private readonly SlotList<Animator> _animators = new();
    private readonly SlotList<ClipPlayer> _players = new();
    // Players without a figure move their own transform, so they are stepped on this thread.
    private readonly SlotList<ClipPlayer> _alone = new();
    private readonly Action<int, int> _advance;
    private readonly Action<int, int> _apply;
    private float _dt;
    private int _frame;
    private long _tick;

    public PosePass()
    {
        _advance = Advance;
        _apply = Apply;
    }

    internal void Add(Animator a) => _animators.Add(a);

    internal void Remove(Animator a) => _animators.Remove(a);

    // A player is listed by whether it has a figure; it is listed again when it gets or loses one.
    internal void Add(ClipPlayer p) => (p.Figure is null ? _alone : _players).Add(p);

    internal void Remove(ClipPlayer p) => (p.Figure is null ? _alone : _players).Remove(p);

    public override void AfterRoutines()
    {
        _dt = Time.DeltaTime;
        _frame = Time.FrameCount;
        for (int i = 0; i < _alone.Count; i++)
        {
            try
            {
                if (_alone[i] is { Started: true } p)
                    p.TickAlone(_dt);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        int count = _animators.Count + _players.Count;
        if (count > 0)
        {
            WorkerPool.Shared.For(count, Slice, _advance);
            _tick = World.PoseClock.Tick();
            WorkerPool.Shared.For(count, Slice, _apply);
        }
        // The frame's last run: helpers watching for another would only take cores from the drawing and the next step.
        WorkerPool.Shared.Rest();
    }

    private void Advance(int from, int to)
    {
        int animators = _animators.Count;
        for (int i = from; i < to; i++)
        {
            try
            {
                if (i < animators)
                {
                    if (_animators[i] is { Started: true } a)
                        a.TickInPass(_dt, _frame);
                }
                else if (_players[i - animators] is { Started: true } p)
                    p.TickInPass(_dt, _frame);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    private void Apply(int from, int to)
    {
        int animators = _animators.Count;
        for (int i = from; i < to; i++)
        {
            try
            {
                Figure? f = i < animators ? _animators[i]?.PosedFigure(_frame) : _players[i - animators]?.PosedFigure(_frame);
                if (f is not null && f.JoinPass(_frame))
                    f.ApplyInPass(_frame, _tick);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
