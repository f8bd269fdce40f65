/*
 * Carries out one HTTP GET off the main thread and turns every outcome, good or bad, into a
 * WebResponse value instead of an exception. Fetch checks the address, waits for the headers,
 * reads the body under a size limit and passes the bytes to Interpret, which builds what the
 * request kind asks for. WebRequest.Send supplies Fetch as a delegate and NetSystem runs it on a
 * worker, so nothing here touches the request object. Calls share only the client and keep their
 * other state in locals.
 */
using System.Net;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Net;

/// <summary>The worker side of web requests: one shared client, a deadline per request and a bounded read of the body.</summary>
internal static class Http
{
    /// <summary>
    /// Pooled connections are replaced after two minutes, so a long-running game picks up changed
    /// DNS records.
    /// </summary>
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.All,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    {
        // Each request carries its own deadline.
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    public static async Task<WebResponse> Fetch(string url, WebRequestKind kind, TimeSpan timeout, long maxBytes, CancellationToken abort)
    {
        // Relative or empty addresses and schemes such as file: stop here with code 0, before any
        // connection is made.
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return WebResponse.Failed(WebRequestResult.ConnectionError, 0, "Malformed URL");
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(abort);
        // The clock covers connecting, headers and body, but not the decoding in Interpret, which
        // takes no token.
        deadline.CancelAfter(timeout);
        // Stays 0 until headers arrive, so a failure while connecting reports 0 and one in
        // mid-body reports the status received.
        long code = 0;
        byte[]? body;
        string? charset;
        try
        {
            using HttpResponseMessage response = await Client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            code = (long)response.StatusCode;
            if (code >= 400)
                return WebResponse.Failed(WebRequestResult.ProtocolError, code, $"HTTP/{response.Version} {code} {response.ReasonPhrase}".TrimEnd());
            // A missing length is null and compares as false, so a chunked body passes here and is
            // limited by ReadAtMost.
            if (response.Content.Headers.ContentLength > maxBytes)
                return WebResponse.Failed(WebRequestResult.ConnectionError, code, TooLarge(maxBytes));
            Stream stream = await response.Content.ReadAsStreamAsync(deadline.Token).ConfigureAwait(false);
            await using (stream.ConfigureAwait(false))
                body = await ReadAtMost(stream, maxBytes, deadline.Token).ConfigureAwait(false);
            if (body is null)
                return WebResponse.Failed(WebRequestResult.ConnectionError, code, TooLarge(maxBytes));
            charset = response.Content.Headers.ContentType?.CharSet;
        }
        catch (Exception) when (abort.IsCancellationRequested)
        {
            // An abort cancels the linked deadline source too, so this filter must come before the
            // time-out one, or aborts would be reported as time-outs.
            return WebResponse.Failed(WebRequestResult.ConnectionError, code, "Request aborted");
        }
        catch (Exception) when (deadline.IsCancellationRequested)
        {
            return WebResponse.Failed(WebRequestResult.ConnectionError, code, "Request timeout");
        }
        catch (Exception e)
        {
            return WebResponse.Failed(WebRequestResult.ConnectionError, code, Describe(e));
        }
        return Interpret(kind, uri, code, body, charset);
    }

    // The outer message is often generic ("An error occurred while sending the request."); the inner ones say what happened.
    private static string Describe(Exception e)
    {
        string text = e.Message;
        for (Exception? inner = e.InnerException; inner is not null; inner = inner.InnerException)
            if (!text.Contains(inner.Message, StringComparison.Ordinal))
                text += " " + inner.Message;
        return text;
    }

    private static string TooLarge(long maxBytes) => $"Response is larger than {maxBytes} bytes";

    // The stated length is not trusted: reading stops one byte past the limit.
    private static async Task<byte[]?> ReadAtMost(Stream stream, long maxBytes, CancellationToken cancel)
    {
        using var copy = new MemoryStream();
        var buffer = new byte[81920];
        int read;
        while ((read = await stream.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
        {
            // Checked before copying, so the copy never exceeds the limit. With a limit of 100000,
            // reads of 81920 and then 20000 would make 101920 and give null; exactly 100000 is
            // accepted.
            if (copy.Length + read > maxBytes)
                return null;
            copy.Write(buffer, 0, read);
        }
        return copy.ToArray();
    }

    /// <summary>
    /// Has its own catch so that a body which arrived but cannot be decoded is a
    /// DataProcessingError, not a ConnectionError.
    /// </summary>
    private static WebResponse Interpret(WebRequestKind kind, Uri uri, long code, byte[] body, string? charset)
    {
        string name = NameOf(uri);
        try
        {
            switch (kind)
            {
                case WebRequestKind.Texture:
                    Texture? texture = Texture.Decode(body, name, out string? imageError);
                    return texture is null
                        ? WebResponse.Failed(WebRequestResult.DataProcessingError, code, $"Cannot decode the body as an image: {imageError}")
                        : new WebResponse(WebRequestResult.Success, code, null, Texture: texture);
                case WebRequestKind.ContentPackage:
                    ContentPackage? package = ContentPackage.Read(new MemoryStream(body, writable: false), name, out string? packageError);
                    return package is null
                        ? WebResponse.Failed(WebRequestResult.DataProcessingError, code, $"Cannot load the body as a content package: {packageError}")
                        : new WebResponse(WebRequestResult.Success, code, null, Package: package);
                default:
                    return new WebResponse(WebRequestResult.Success, code, null, Data: body, Charset: charset);
            }
        }
        catch (Exception e)
        {
            return WebResponse.Failed(WebRequestResult.DataProcessingError, code, e.Message);
        }
    }

    // The last segment of the path without its extension, else the host: what a downloaded asset is called.
    private static string NameOf(Uri uri)
    {
        // AbsolutePath leaves out the query: "/img/hero%20one.png?v=2" gives "hero one", while "/"
        // leaves nothing and falls back to the host.
        string last = Uri.UnescapeDataString(uri.AbsolutePath.TrimEnd('/'));
        last = last[(last.LastIndexOf('/') + 1)..];
        string name = Path.GetFileNameWithoutExtension(last);
        return name.Length > 0 ? name : uri.Host;
    }
}
