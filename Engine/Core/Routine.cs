using System.Collections;

namespace Engine.Core;

/// <summary>A running deferred routine: a stack of step functions resumed by the engine once per frame.</summary>
public sealed class Routine : IWait
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal object? Waiting;     // what the top step yielded last
    internal int YieldFrame;      // frame in which it yielded
    internal double ResumeAt;     // for timed waits

    internal Routine(Behaviour owner) => Owner = owner;

    public Behaviour Owner { get; }

    /// <summary>True once the routine has finished or been stopped.</summary>
    public bool IsDone { get; internal set; }

    bool IWait.KeepWaiting => !IsDone;

    internal void Stop()
    {
        if (IsDone)
            return;
        IsDone = true;
        Stack.Clear();
        Waiting = null;
        Owner.Routines?.Remove(this);
    }
}
