/*
 * Runs web requests against a loopback server and steps the engine's frames until they finish. The
 * network work goes on outside the frames, but a request changes its visible state only during a
 * step, so a test that never steps never sees a result. Run sends a request and steps until it is
 * done; tests that look at the moment of completion call Send and NetFrames.RunUntil themselves.
 * Each test gets its own server and harness, while the request defaults are static and must be
 * restored by the test that changes them.
 */
using System.Text;
using Engine.Core;
using Engine.Net;

namespace Engine.Tests.Net;

public sealed class WebRequestTests : IDisposable
{
    private readonly LoopbackServer _server = new();
    private readonly Harness.Harness _harness = new();

    /// <summary>
    /// The harness goes first, so requests still running are aborted while the server is up. One
    /// test has already disposed the harness itself, so a second Dispose must do no harm.
    /// </summary>
    public void Dispose()
    {
        _harness.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Also fits a request that was sent before, because a second Send returns the same operation
    /// instead of starting another.
    /// </summary>
    private WebRequest Run(WebRequest request)
    {
        request.Send();
        Assert.True(NetFrames.RunUntil(_harness, () => request.IsDone), $"{request} never finished");
        return request;
    }

    /// <summary>
    /// The third body starts with a UTF-8 byte order mark, which stays in the bytes but is left out
    /// of the text. The fourth names an unknown charset and is read as UTF-8.
    /// </summary>
    public static TheoryData<string, byte[], string> Bodies => new()
    {
        { "text/plain; charset=utf-8", Encoding.UTF8.GetBytes("héllo"), "héllo" },
        { "text/plain; charset=iso-8859-1", Encoding.Latin1.GetBytes("héllo"), "héllo" },
        { "text/plain", [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("bom")], "bom" },
        { "text/plain; charset=no-such-charset", Encoding.UTF8.GetBytes("ü"), "ü" },
    };

    [Theory, MemberData(nameof(Bodies))]
    public void A_body_arrives_as_bytes_and_as_text_in_the_charset_the_server_names(string contentType, byte[] body, string text)
    {
        _server.Serve("/t", body, contentType);

        using WebRequest request = Run(WebRequest.Get(_server.Url("/t")));

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(200, request.ResponseCode);
        Assert.Null(request.Error);
        Assert.Equal(body, request.Data);
        Assert.Equal(text, request.Text);
    }

    [Fact]
    public void The_result_is_handed_over_on_the_main_thread_at_the_start_of_a_later_frame()
    {
        _server.Serve("/t", "x");
        int thread = Environment.CurrentManagedThreadId;
        int sentFrame = Time.FrameCount;
        using WebRequest request = WebRequest.Get(_server.Url("/t"));
        // Both start as null, so the checks below also fail if the callback never runs: a
        // comparison with null is false.
        int? doneFrame = null, doneThread = null;
        AsyncOperation operation = request.Send();
        operation.Completed += _ => (doneFrame, doneThread) = (Time.FrameCount, Environment.CurrentManagedThreadId);
        Assert.Same(operation, request.Send());

        Thread.Sleep(200); // the worker is long done, yet nothing changes between frames
        Assert.False(request.IsDone);
        Assert.Null(request.Data);
        Assert.True(NetFrames.RunUntil(_harness, () => request.IsDone));

        Assert.Equal(thread, doneThread);
        Assert.True(doneFrame > sentFrame);
        Assert.True(operation.Succeeded);
    }

    /// <summary>
    /// The code is 0 where no response status arrived, and 200 where the headers came through but
    /// the body was cut or too large. "/big" is one byte over the limit of 100 and states its
    /// length; "/big-unstated" does not, so its excess shows only while reading.
    /// </summary>
    public static TheoryData<string, WebRequestResult, long, string> Failures => new()
    {
        { "/missing", WebRequestResult.ProtocolError, 404, "HTTP/1.1 404 Not Found" },
        { "/broken", WebRequestResult.ProtocolError, 500, "HTTP/1.1 500 Internal Server Error" },
        { "/hang-up", WebRequestResult.ConnectionError, 0, "prematurely" },
        { "/cut", WebRequestResult.ConnectionError, 200, "prematurely" },
        { "/slow", WebRequestResult.ConnectionError, 0, "Request timeout" },
        { "/big", WebRequestResult.ConnectionError, 200, "Response is larger than 100 bytes" },
        { "/big-unstated", WebRequestResult.ConnectionError, 200, "Response is larger than 100 bytes" },
        { "not a url", WebRequestResult.ConnectionError, 0, "Malformed URL" },
        { "file:///etc/hostname", WebRequestResult.ConnectionError, 0, "Malformed URL" },
        { "closed-port", WebRequestResult.ConnectionError, 0, "refused" },
    };

    [Theory, MemberData(nameof(Failures))]
    public void Every_failure_finishes_with_its_reason_and_no_content(string path, WebRequestResult result, long code, string error)
    {
        _server.Status("/broken", 500, "Internal Server Error")
            .Drop("/hang-up", midBody: false)
            .Drop("/cut", midBody: true)
            .Slow("/slow", TimeSpan.FromSeconds(5))
            .Serve("/big", new byte[101])
            .Serve("/big-unstated", new byte[5000], stateLength: false);
        // Paths with a leading slash go to the loopback server, "closed-port" is turned into an
        // address at run time, and anything else is used as it stands.
        string url = path.StartsWith('/') ? _server.Url(path) : path == "closed-port" ? ClosedPortUrl() : path;

        using WebRequest request = WebRequest.Get(url);
        // Far below the 5 s the slow path takes, so the timeout is what ends that request.
        request.Timeout = TimeSpan.FromMilliseconds(300);
        request.MaxResponseBytes = 100;
        AsyncOperation operation = request.Send();
        // Run sends again and gets the same operation, so the one kept above is the one that
        // carries the error.
        Run(request);

        Assert.Equal(result, request.Result);
        Assert.Equal(code, request.ResponseCode);
        Assert.False(string.IsNullOrEmpty(request.Error));
        Assert.Contains(error, request.Error);
        Assert.Equal(request.Error, operation.Error);
        Assert.Null(request.Data);
        Assert.Null(request.Text);
    }

    /// <summary>
    /// Port 0 lets the system pick a free port. Stopping the listener leaves that port with nothing
    /// listening, so a connection to it is refused.
    /// </summary>
    private static string ClosedPortUrl()
    {
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return $"http://127.0.0.1:{port}/";
    }

    [Fact]
    public void Changed_defaults_apply_to_new_requests_and_limits_must_be_positive()
    {
        TimeSpan timeout = WebRequest.DefaultTimeout;
        long size = WebRequest.DefaultMaxResponseBytes;
        // The defaults are static and outlive this test, so the finally block restores them even
        // when an assertion fails.
        try
        {
            WebRequest.DefaultTimeout = TimeSpan.FromMilliseconds(200);
            WebRequest.DefaultMaxResponseBytes = 3;
            _server.Slow("/slow", TimeSpan.FromSeconds(5)).Serve("/four", "1234");

            using WebRequest slow = WebRequest.Get(_server.Url("/slow"));
            using WebRequest big = WebRequest.Get(_server.Url("/four"));
            // Both requests are created after the defaults changed. The body "1234" is four bytes,
            // one over the limit of 3.
            big.Send();
            Run(slow);
            Run(big);

            Assert.Equal("Request timeout", slow.Error);
            Assert.Equal("Response is larger than 3 bytes", big.Error);
            Assert.Throws<ArgumentOutOfRangeException>(() => WebRequest.DefaultTimeout = TimeSpan.Zero);
            Assert.Throws<ArgumentOutOfRangeException>(() => WebRequest.DefaultMaxResponseBytes = 0);
            Assert.Throws<ArgumentOutOfRangeException>(() => slow.Timeout = TimeSpan.FromSeconds(-1));
        }
        finally
        {
            WebRequest.DefaultTimeout = timeout;
            WebRequest.DefaultMaxResponseBytes = size;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_aborted_or_disposed_request_still_finishes_with_an_error_on_a_later_frame(bool dispose)
    {
        _server.Slow("/slow", TimeSpan.FromSeconds(5));
        var request = WebRequest.Get(_server.Url("/slow"));
        AsyncOperation operation = request.Send();
        _harness.Step();

        if (dispose)
            request.Dispose();
        else
            request.Abort();

        // The 1 s limit is shorter than the server's 5 s delay, so the request must finish through
        // the abort and not through a late answer.
        Assert.True(NetFrames.RunUntil(_harness, () => operation.IsDone, 1000));
        // The request's error and result must stay readable after Dispose.
        Assert.Equal("Request aborted", request.Error);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
    }

    [Fact]
    public void An_image_body_becomes_a_texture_named_after_the_file_and_a_zip_body_a_content_package()
    {
        _server.Serve("/img/coin.png", TestImages.Png(TestImages.Quad), "image/png")
            .Serve("/packs/level.zip", TestPackages.Zip(("Texts/a.txt", "a")), "application/zip");

        using WebRequest image = WebRequest.GetTexture(_server.Url("/img/coin.png"));
        using WebRequest package = WebRequest.GetContentPackage(_server.Url("/packs/level.zip"));
        package.Send();
        Run(image);
        Run(package);

        // Both names come from the last part of the address without its extension: "/img/coin.png"
        // gives "coin".
        Assert.Equal(("coin", 2, 2), (image.Texture!.Name, image.Texture.Width, image.Texture.Height));
        Assert.Equal(TestImages.Green, image.Texture.GetPixel(1, 0));
        Assert.Equal("level", package.ContentPackage!.Name);
        Assert.Equal("a", package.ContentPackage.LoadText("Texts/a.txt"));
        // An image request offers its body as a texture only, not as raw bytes as well.
        Assert.Null(image.Data);
    }

    [Fact]
    public void A_body_that_is_not_what_was_asked_for_is_a_data_processing_error()
    {
        // Both bodies are served normally, so the transfer succeeds and the failure arises only
        // when the body is processed. That is why the response code stays 200.
        _server.Serve("/page", "<html>moved</html>", "text/html")
            .Serve("/escape.zip", TestPackages.Zip(("../../outside.txt", "x")), "application/zip");

        using WebRequest image = Run(WebRequest.GetTexture(_server.Url("/page")));
        using WebRequest package = Run(WebRequest.GetContentPackage(_server.Url("/escape.zip")));

        Assert.Equal((WebRequestResult.DataProcessingError, 200L), (image.Result, image.ResponseCode));
        Assert.Equal("Cannot decode the body as an image: not a PNG, JPEG, BMP or GIF image", image.Error);
        Assert.Null(image.Texture);
        Assert.Equal(WebRequestResult.DataProcessingError, package.Result);
        Assert.Equal("Cannot load the body as a content package: the entry \"../../outside.txt\" climbs out of its folder", package.Error);
        Assert.Null(package.ContentPackage);
    }

    [Fact]
    public void Requests_still_running_when_the_world_ends_are_aborted()
    {
        _server.Slow("/slow", TimeSpan.FromSeconds(5));
        using WebRequest request = WebRequest.Get(_server.Url("/slow"));
        request.Send();
        // The server must have seen the request first, or there might be no open connection whose
        // end it could count.
        Assert.True(SpinWait.SpinUntil(() => _server.Requests == 1, 1000));

        _harness.Dispose();

        // The server counts the hang-up well before its 5 s delay is over, so the closed
        // connection must come from ending the world.
        Assert.True(SpinWait.SpinUntil(() => _server.HangUps == 1, 1000));
        // No frame follows the end of the world, so the result is never handed over and the
        // request stays unfinished.
        Assert.False(request.IsDone);
    }
}
