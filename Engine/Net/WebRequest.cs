using System.Text;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Net;

/// <summary>
/// One HTTP GET. <see cref="Send"/> starts it on a worker and returns an operation that a deferred routine can
/// yield; the result is handed over on the main thread at the start of a later frame, and only then do
/// <see cref="Result"/> and the other results change. Every request ends: a status of 400 or above, a network
/// failure, the <see cref="Timeout"/>, a body over <see cref="MaxResponseBytes"/> or an <see cref="Abort"/>
/// each finish it with an <see cref="Error"/> and no content. Dispose it once its result has been read.
/// </summary>
public sealed class WebRequest : IDisposable
{
    private static TimeSpan _defaultTimeout = TimeSpan.FromSeconds(30);
    private static long _defaultMaxResponseBytes = 32L * 1024 * 1024;

    private readonly WebRequestKind _kind;
    private TimeSpan _timeout;
    private long _maxResponseBytes;
    private CancellationTokenSource? _abort;
    private AsyncOperation? _operation;
    private string? _charset;
    private string? _text;
    private bool _disposed;

    private WebRequest(string? url, WebRequestKind kind)
    {
        Url = url ?? "";
        _kind = kind;
        _timeout = DefaultTimeout;
        _maxResponseBytes = DefaultMaxResponseBytes;
    }

    /// <summary>The time-out new requests take: from sending until the whole body has arrived.</summary>
    public static TimeSpan DefaultTimeout
    {
        get => _defaultTimeout;
        set => _defaultTimeout = Positive(value);
    }

    /// <summary>The largest body new requests accept.</summary>
    public static long DefaultMaxResponseBytes
    {
        get => _defaultMaxResponseBytes;
        set => _defaultMaxResponseBytes = Positive(value);
    }

    /// <summary>A GET that keeps the body as bytes and text.</summary>
    public static WebRequest Get(string url) => new(url, WebRequestKind.Data);

    /// <summary>A GET that decodes the body as an image into <see cref="Texture"/>.</summary>
    public static WebRequest GetTexture(string url) => new(url, WebRequestKind.Texture);

    /// <summary>A GET that reads the body as a zip archive into <see cref="ContentPackage"/>.</summary>
    public static WebRequest GetContentPackage(string url) => new(url, WebRequestKind.ContentPackage);

    public string Url { get; }

    /// <summary>How long the request may take, from sending until the whole body has arrived; set before sending.</summary>
    public TimeSpan Timeout
    {
        get => _timeout;
        set => _timeout = Positive(value);
    }

    /// <summary>The largest body this request accepts; set before sending.</summary>
    public long MaxResponseBytes
    {
        get => _maxResponseBytes;
        set => _maxResponseBytes = Positive(value);
    }

    public WebRequestResult Result { get; private set; }

    public bool IsDone => Result != WebRequestResult.InProgress;

    /// <summary>The HTTP status of the answer; 0 when none came.</summary>
    public long ResponseCode { get; private set; }

    /// <summary>Why the request failed ("HTTP/1.1 404 Not Found", "Request timeout", ...); none on success.</summary>
    public string? Error { get; private set; }

    /// <summary>The body of a successful <see cref="Get"/>.</summary>
    public byte[]? Data { get; private set; }

    /// <summary>The body of a successful <see cref="Get"/> as text, in the charset the server named (UTF-8 if none).</summary>
    public string? Text => _text ??= Data is null ? null : Decode(Data, _charset);

    /// <summary>The image of a successful <see cref="GetTexture"/>.</summary>
    public Texture? Texture { get; private set; }

    /// <summary>The package of a successful <see cref="GetContentPackage"/>.</summary>
    public ContentPackage? ContentPackage { get; private set; }

    /// <summary>Starts the request in the current world (once; later calls return the same operation).</summary>
    public AsyncOperation Send()
    {
        if (_operation is not null)
            return _operation;
        ObjectDisposedException.ThrowIf(_disposed, this);
        NetSystem system = World.Require().GetSystem<NetSystem>();
        _operation = new AsyncOperation();
        _abort = new CancellationTokenSource();
        (string url, WebRequestKind kind, TimeSpan timeout, long maxBytes) = (Url, _kind, _timeout, _maxResponseBytes);
        system.Run(this, abort => Http.Fetch(url, kind, timeout, maxBytes, abort), _abort.Token);
        return _operation;
    }

    /// <summary>Stops a running request; it still finishes, on a later frame, with the error "Request aborted".</summary>
    public void Abort()
    {
        if (!IsDone)
            _abort?.Cancel();
    }

    /// <summary>Aborts the request if it still runs and lets go of its content.</summary>
    public void Dispose()
    {
        Abort();
        _disposed = true;
        Data = null;
        _text = null;
        Texture = null;
        ContentPackage = null;
    }

    internal void Complete(WebResponse response)
    {
        Result = response.Result;
        ResponseCode = response.Code;
        Error = response.Error;
        if (!_disposed)
        {
            Data = response.Data;
            _charset = response.Charset;
            Texture = response.Texture;
            ContentPackage = response.Package;
        }
        _abort?.Dispose();
        _abort = null;
        if (Error is null)
            _operation!.Finish();
        else
            _operation!.Fail(Error);
    }

    private static string Decode(byte[] data, string? charset)
    {
        Encoding encoding = Encoding.UTF8;
        if (!string.IsNullOrWhiteSpace(charset))
        {
            try
            {
                encoding = Encoding.GetEncoding(charset.Trim('"', ' '));
            }
            catch (ArgumentException)
            {
                // An unknown charset is read as UTF-8.
            }
        }
        using var reader = new StreamReader(new MemoryStream(data, writable: false), encoding, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    private static T Positive<T>(T value) where T : IComparable<T> =>
        value.CompareTo(default) > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "must be positive");

    public override string ToString() => $"GET {Url}";
}
