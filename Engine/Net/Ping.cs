namespace Engine.Net;

/// <summary>
/// One echo probe to an address, started when made and read once per frame on the main thread: it is done only
/// when a reply came. A probe that gets no reply within its time-out gives up by itself and stays not done.
/// </summary>
public sealed class Ping : IDisposable
{
    private readonly CancellationTokenSource _cancel = new();
    private readonly Task<int?> _reply;

    /// <summary>Sends the echo request through <see cref="NetworkDevice.Current"/>; <paramref name="timeoutSeconds"/> is real time.</summary>
    public Ping(string address, float timeoutSeconds = 5f)
    {
        Address = address ?? "";
        TimeSpan timeout = TimeSpan.FromSeconds(timeoutSeconds > 0.001f ? Math.Min(timeoutSeconds, 3600f) : 0.001f);
        try
        {
            _reply = NetworkDevice.Current.Echo(Address, timeout, _cancel.Token);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _reply = Task.FromResult<int?>(null); // a device that fails to send has no reply to give
        }
    }

    public string Address { get; }

    /// <summary>True once a reply has come.</summary>
    public bool IsDone => _reply.IsCompletedSuccessfully && _reply.Result is not null;

    /// <summary>The round trip in milliseconds; -1 until a reply has come.</summary>
    public int Time => IsDone ? _reply.Result!.Value : -1;

    /// <summary>Gives up waiting for a reply.</summary>
    public void Dispose() => _cancel.Cancel();
}
