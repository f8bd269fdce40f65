using System.Collections;
using Engine.Core;
using Framework.Utils;

namespace Framework.Tasking;

/// <summary>
/// One deferred routine with completion callbacks, run on a host behaviour so that plain objects can start work
/// that spans frames. A task runs once; a stopped task started again continues where it stood.
/// </summary>
public sealed class Task
{
    private readonly Behaviour _host;
    private readonly IEnumerator _action;
    private Action? _callback;
    private Routine? _routine;

    public Task(Behaviour host, IEnumerator action)
    {
        _host = host ?? throw new ArgumentNullException(nameof(host));
        _action = action ?? throw new ArgumentNullException(nameof(action));
    }

    /// <summary>A task hosted by the shared <see cref="Scheduler"/>, which survives scene changes.</summary>
    public static Task Create(IEnumerator taskAction) => new(Scheduler.Instance, taskAction);

    /// <summary>Starts the work unless it was already started; its first step runs inside this call.</summary>
    public void Start()
    {
        if (_routine is null)
            _routine = _host.StartRoutine(Run());
    }

    /// <summary>Stops the work where it stands; its callbacks do not run.</summary>
    public void Stop()
    {
        if (_routine is null)
            return;
        _host.StopRoutine(_routine);
        _routine = null;
    }

    /// <summary>Adds a completion callback (the same one twice runs twice) and returns this task for chaining.</summary>
    public Task Subscribe(Action? callback)
    {
        _callback += callback;
        return this;
    }

    private IEnumerator Run()
    {
        yield return _action;
        _callback?.Invoke();
    }
}
