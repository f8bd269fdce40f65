using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Engine.Tests.Net;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 and a free port, one connection per request, answering each path the way a
/// test set it up: a body, a status, a slow answer, a dropped connection. Unknown paths get 404.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentDictionary<string, Func<Stream, CancellationToken, Task>> _routes = new(StringComparer.Ordinal);
    private int _hangUps;
    private int _requests;

    public LoopbackServer()
    {
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>Answers with the body; without a stated length the end of the body is the end of the connection.</summary>
    public LoopbackServer Serve(string path, byte[] body, string contentType = "application/octet-stream", bool stateLength = true) =>
        Route(path, (s, c) => Answer(s, 200, "OK", contentType, body, stateLength ? body.Length : null, c));

    public LoopbackServer Serve(string path, string text, string contentType = "text/plain; charset=utf-8") =>
        Serve(path, Encoding.UTF8.GetBytes(text), contentType);

    public LoopbackServer Status(string path, int status, string reason) =>
        Route(path, (s, c) => Answer(s, status, reason, "text/plain", Encoding.UTF8.GetBytes(reason), null, c));

    /// <summary>Waits <paramref name="delay"/> before answering with the text, unless the client hangs up first (<see cref="HangUps"/>).</summary>
    public LoopbackServer Slow(string path, TimeSpan delay, string text = "late") =>
        Route(path, async (s, c) =>
        {
            Task<int> hangUp = s.ReadAsync(new byte[1], c).AsTask();
            if (await Task.WhenAny(hangUp, Task.Delay(delay, c)) == hangUp)
            {
                Interlocked.Increment(ref _hangUps);
                return;
            }
            await Answer(s, 200, "OK", "text/plain", Encoding.UTF8.GetBytes(text), null, c);
        });

    /// <summary>How many requests have arrived.</summary>
    public int Requests => Volatile.Read(ref _requests);

    /// <summary>How many clients closed their connection while a slow answer was pending.</summary>
    public int HangUps => Volatile.Read(ref _hangUps);

    /// <summary>Closes the connection after the request, having sent nothing, or headers that promise more body than follows.</summary>
    public LoopbackServer Drop(string path, bool midBody) =>
        Route(path, async (s, c) =>
        {
            if (midBody)
            {
                await s.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nContent-Length: 50\r\n\r\n0123456789"), c);
                await s.FlushAsync(c);
            }
        });

    private LoopbackServer Route(string path, Func<Stream, CancellationToken, Task> answer)
    {
        _routes[path] = answer;
        return this;
    }

    private static async Task Answer(Stream s, int status, string reason, string contentType, byte[] body, int? length, CancellationToken cancel)
    {
        var head = new StringBuilder($"HTTP/1.1 {status} {reason}\r\nContent-Type: {contentType}\r\nConnection: close\r\n");
        if (length is { } n)
            head.Append($"Content-Length: {n}\r\n");
        head.Append("\r\n");
        await s.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), cancel);
        await s.WriteAsync(body, cancel);
        await s.FlushAsync(cancel);
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception)
            {
                return;
            }
            _ = Task.Run(() => Handle(client));
        }
    }

    private async Task Handle(TcpClient client)
    {
        using (client)
        {
            try
            {
                NetworkStream stream = client.GetStream();
                string? path = await ReadRequestPath(stream, _stop.Token);
                if (path is null)
                    return;
                Interlocked.Increment(ref _requests);
                if (_routes.TryGetValue(path, out Func<Stream, CancellationToken, Task>? answer))
                    await answer(stream, _stop.Token);
                else
                    await Answer(stream, 404, "Not Found", "text/plain", Encoding.UTF8.GetBytes("none"), 4, _stop.Token);
            }
            catch (Exception)
            {
                // The client went away or the server stopped: nothing to tell.
            }
        }
    }

    private static async Task<string?> ReadRequestPath(Stream stream, CancellationToken cancel)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (head.Count < 16384)
        {
            if (await stream.ReadAsync(one, cancel) == 0)
                return null;
            head.Add(one[0]);
            int n = head.Count;
            if (n >= 4 && head[n - 4] == '\r' && head[n - 3] == '\n' && head[n - 2] == '\r' && head[n - 1] == '\n')
                break;
        }
        string[] requestLine = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n")[0].Split(' ');
        return requestLine.Length >= 2 ? requestLine[1] : null;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
