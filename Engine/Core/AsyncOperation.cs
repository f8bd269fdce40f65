namespace Engine.Core;

/// <summary>An engine operation that finishes on a later frame (scene loads and unloads); routines can yield it.</summary>
public sealed class AsyncOperation : IWait
{
    private Action<AsyncOperation>? _completed;

    public bool IsDone { get; private set; }

    /// <summary>0 to 1; 1 once done.</summary>
    public float Progress { get; internal set; }

    /// <summary>Raised once, when done; a handler added afterwards runs at once.</summary>
    public event Action<AsyncOperation> Completed
    {
        add
        {
            if (IsDone) value(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    bool IWait.KeepWaiting => !IsDone;

    /// <summary>Set when the operation ended without doing its work (a scene that could not be read or built).</summary>
    public string? Error { get; private set; }

    /// <summary>Done, and done without an error.</summary>
    public bool Succeeded => IsDone && Error is null;

    internal void Fail(string error)
    {
        Error = error;
        Finish();
    }

    internal void Finish()
    {
        if (IsDone)
            return;
        IsDone = true;
        Progress = 1f;
        Action<AsyncOperation>? handlers = _completed;
        _completed = null;
        try
        {
            handlers?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
