/*
 * Steps iterator bodies over many frames. Start runs a body at once up to its first wait; later
 * the Resume passes copy the running list, ask Ready whether what each routine last yielded is
 * due, and let Advance step those that are. A routine that ends, throws or is stopped is only
 * marked done, and leaves the running list at the end of a pass.
 */
using System.Collections;

namespace Engine.Core;

/// <summary>Resumes the world's deferred routines in the routine, physics and end-of-frame passes.</summary>
internal sealed class RoutineRunner
{
    private readonly World _world;
    private readonly List<Routine> _running = new();
    private readonly List<Routine> _snapshot = new();

    public RoutineRunner(World world) => _world = world;

    public int Count => _running.Count;

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine(owner);
        routine.Stack.Push(body);
        (owner.Routines ??= new List<Routine>()).Add(routine);
        _running.Add(routine);
        // The first step runs inside this call, so the routine returned may already be done.
        Advance(routine);
        return routine;
    }

    public void ResumeFramePass() => Resume(Pass.Frame);
    public void ResumeEndOfFrame() => Resume(Pass.EndOfFrame);
    public void ResumeAfterPhysics() => Resume(Pass.Physics);

    private enum Pass { Frame, EndOfFrame, Physics }

    private void Resume(Pass pass)
    {
        if (_running.Count == 0)
            return;
        _snapshot.Clear();
        // Steps can call Start, which adds to _running, so the pass walks a copy; a routine
        // started during a pass is first resumed by a later one.
        _snapshot.AddRange(_running);
        int frame = _world.Clock.FrameCount;
        foreach (Routine r in _snapshot)
        {
            if (r.IsDone || !Ready(r, pass, frame))
                continue;
            Advance(r);
        }
        _running.RemoveAll(r => r.IsDone);
    }

    private bool Ready(Routine r, Pass pass, int frame)
    {
        switch (r.Waiting)
        {
            case WaitForEndOfFrame:
                return pass == Pass.EndOfFrame;
            case WaitForPhysicsStep:
                return pass == Pass.Physics;
            default:
                // A plain yield made in frame 10, in whichever pass, resumes no earlier than the
                // frame pass of frame 11.
                if (pass != Pass.Frame || frame <= r.YieldFrame)
                    return false;
                return r.Waiting switch
                {
                    WaitForSeconds => _world.Clock.Time >= r.ResumeAt,
                    WaitForSecondsRealtime => _world.Clock.UnscaledTime >= r.ResumeAt,
                    IWait wait => !wait.KeepWaiting,
                    _ => true,
                };
        }
    }

    private void Advance(Routine r)
    {
        while (!r.IsDone && r.Stack.Count > 0)
        {
            IEnumerator top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                // An exception in a nested body ends the whole routine; the bodies below it on the
                // stack don't get to catch it.
                Log.Exception(e);
                r.Stop();
                return;
            }
            // Stop has emptied the stack by now, so going on to Pop would throw.
            if (r.IsDone)
                return; // stopped from inside its own step
            if (!moved)
            {
                r.Stack.Pop();
                continue;
            }
            object? yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                // The nested body is stepped at once, and when it ends its caller goes on within
                // the same call, so nesting alone costs no frame.
                r.Stack.Push(nested);
                continue;
            }
            r.Waiting = yielded;
            r.YieldFrame = _world.Clock.FrameCount;
            // A two-second wait yielded at time 5 gives 7; other waits don't read ResumeAt.
            r.ResumeAt = yielded switch
            {
                WaitForSeconds s => _world.Clock.Time + s.Seconds,
                WaitForSecondsRealtime s => _world.Clock.UnscaledTime + s.Seconds,
                _ => 0,
            };
            return;
        }
        if (!r.IsDone)
            r.Stop();
    }
}
