using System.Collections.Concurrent;
using Engine.Core;

namespace Engine.Net;

/// <summary>
/// Carries finished web requests from their workers to the main thread: at the start of each frame it hands every
/// result that has arrived to its request, in the order they arrived. A world that ends aborts what is still running.
/// </summary>
internal sealed class NetSystem : WorldSystem
{
    private readonly ConcurrentQueue<(WebRequest Request, WebResponse Response)> _arrived = new();
    private readonly HashSet<WebRequest> _running = new();

    public void Run(WebRequest request, Func<CancellationToken, Task<WebResponse>> fetch, CancellationToken abort)
    {
        _running.Add(request);
        _ = Task.Run(async () =>
        {
            WebResponse response;
            try
            {
                response = await fetch(abort).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                response = WebResponse.Failed(WebRequestResult.ConnectionError, 0, e.Message);
            }
            _arrived.Enqueue((request, response));
        }, CancellationToken.None);
    }

    public override void BeginFrame()
    {
        while (_arrived.TryDequeue(out (WebRequest Request, WebResponse Response) item))
        {
            if (_running.Remove(item.Request))
                item.Request.Complete(item.Response);
        }
    }

    public override void Shutdown()
    {
        foreach (WebRequest request in _running)
            request.Abort();
        _running.Clear();
    }
}
