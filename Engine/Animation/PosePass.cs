using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// Advances every running animator and clip player after the frame's ticks and routines and before the late ticks,
/// and samples their poses, on the worker threads: each works on its own state and hands its figure its own half of
/// the pose. Then each figure so posed lays the poses on its bones, under one tick of the pose clock. What the ticks
/// and routines asked of a player (a parameter, a cross-fade) shows in the same frame's pose.
/// </summary>
public sealed class PosePass : WorldSystem
{
    private const int Slice = 48;

    private readonly SlotList<Animator> _animators = new();
    private readonly SlotList<ClipPlayer> _players = new();
    // Players without a figure move their own transform, so they are stepped on this thread.
    private readonly SlotList<ClipPlayer> _alone = new();
    private readonly List<Figure> _figures = new();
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
        WorkerPool.Shared.For(_animators.Count + _players.Count, Slice, _advance);

        foreach (Animator a in _animators)
            if (a.PosedFigure(_frame) is { } f && f.JoinPass(_frame))
                _figures.Add(f);
        foreach (ClipPlayer p in _players)
            if (p.PosedFigure(_frame) is { } f && f.JoinPass(_frame))
                _figures.Add(f);
        if (_figures.Count > 0)
        {
            _tick = World.PoseClock.Tick();
            WorkerPool.Shared.For(_figures.Count, Slice, _apply);
            _figures.Clear();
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
}
