/*
 * Tests downloads of text, textures and content packages against a local server with pages that
 * succeed, fail, stall or break off. Request starts a download of the wanted kind, and Record
 * stores each callback's value with its thread and frame. RunUntilAnswered steps the harness until
 * enough responses are in, because callbacks are delivered by running frames. The time and size
 * limits are static defaults, lowered for the tests and restored in Dispose.
 */
using Engine.Core;
using Engine.Harness;
using Engine.Net;
using Engine.Rendering;
using Engine.Tests.Net;
using Framework.Networking;

namespace Framework.Tests.Networking;

public sealed class NetworkTests : IDisposable
{
    /// <summary>
    /// Read by field initializers, which run before the constructor body overwrites the defaults.
    /// </summary>
    private readonly TimeSpan _timeout = WebRequest.DefaultTimeout;
    private readonly long _maxBytes = WebRequest.DefaultMaxResponseBytes;
    private readonly LoopbackServer _server = new();
    private readonly Harness _harness = new();
    private readonly List<(object? Value, int Thread, int Frame)> _responses = new();

    public NetworkTests()
    {
        // Short enough that the 5-second /slow page times out quickly, yet longer than the 150
        // milliseconds of the /later page.
        WebRequest.DefaultTimeout = TimeSpan.FromMilliseconds(400);
        // The /big page sends 1001 bytes, one more than this.
        WebRequest.DefaultMaxResponseBytes = 1000;
        _server.Serve("/hello.txt", "hello")
            .Serve("/coin.png", TestImages.Png(TestImages.Quad), "image/png")
            .Serve("/level.zip", TestPackages.Zip(("Texts/a.txt", "a")), "application/zip")
            .Status("/broken", 500, "Internal Server Error")
            .Drop("/hang-up", midBody: false)
            .Drop("/cut", midBody: true)
            .Slow("/slow", TimeSpan.FromSeconds(5))
            .Serve("/big", new byte[1001], stateLength: false)
            .Serve("/page", "<html>not an image</html>", "text/html")
            .Serve("/escape.zip", TestPackages.Zip(("Texts/a.txt", "a"), ("Texts/../../../a.txt", "b")), "application/zip");
    }

    public void Dispose()
    {
        _harness.Dispose();
        _server.Dispose();
        WebRequest.DefaultTimeout = _timeout;
        WebRequest.DefaultMaxResponseBytes = _maxBytes;
    }

    private void Request(string kind, string url)
    {
        // The overload of Request is chosen by the callback's parameter type, which is why each
        // lambda spells its type out.
        switch (kind)
        {
            case "text":
                Network.Request(url, (string? text) => Record(text));
                break;
            case "texture":
                Network.Request(url, (Texture? texture) => Record(texture));
                break;
            default:
                Network.Request(url, (ContentPackage? package) => Record(package));
                break;
        }
    }

    /// <summary>
    /// Runs inside the callback, so the thread and frame are those of the delivery and not of the
    /// later check.
    /// </summary>
    private void Record(object? value) => _responses.Add((value, Environment.CurrentManagedThreadId, Time.FrameCount));

    private void RunUntilAnswered(int count = 1)
    {
        Assert.True(NetFrames.RunUntil(_harness, () => _responses.Count >= count), "no response came");
        // Three extra frames give a repeated callback the chance to show up, which the tests'
        // Assert.Single would then catch.
        _harness.Step(3); // and no second one follows
    }

    [Theory]
    [InlineData("text", "/hello.txt")]
    [InlineData("texture", "/coin.png")]
    [InlineData("package", "/level.zip")]
    public void Content_is_handed_once_on_the_main_thread_on_a_later_frame(string kind, string path)
    {
        int frame = Time.FrameCount;

        Request(kind, _server.Url(path));
        // Nothing may be delivered inside the Request call itself, however quick the server is.
        Assert.Empty(_responses);
        RunUntilAnswered();

        (object? value, int thread, int answeredFrame) = Assert.Single(_responses);
        // The test runs synchronously, so the current thread is the one that steps the harness.
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.True(answeredFrame > frame);
        // Each kind is checked by its content, since a value that is merely not null could still
        // be decoded wrongly.
        switch (value)
        {
            case string text:
                Assert.Equal("hello", text);
                break;
            case Texture texture:
                Assert.Equal(TestImages.Blue, texture.GetPixel(0, 1));
                break;
            default:
                Assert.Equal("a", Assert.IsType<ContentPackage>(value).LoadText("Texts/a.txt"));
                break;
        }
        Assert.Empty(_harness.LogLines.Messages(LogLevel.Error));
    }

    /// <summary>
    /// The last column is a part of the logged reason. /hang-up and /cut share one, though the
    /// first drops the connection before the body and the second in the middle of it. /page and
    /// /hello.txt arrive intact and fail only when decoded as the wrong kind.
    /// </summary>
    public static TheoryData<string, string, string> Failures => new()
    {
        { "text", "/missing", "HTTP/1.1 404 Not Found" },
        { "text", "/broken", "HTTP/1.1 500 Internal Server Error" },
        { "text", "/hang-up", "prematurely" },
        { "text", "/cut", "prematurely" },
        { "text", "/slow", "Request timeout" },
        { "text", "/big", "Response is larger than 1000 bytes" },
        { "text", "nowhere", "Malformed URL" },
        { "texture", "/page", "Cannot decode the body as an image: not a PNG, JPEG, BMP or GIF image" },
        { "texture", "/missing", "HTTP/1.1 404 Not Found" },
        { "package", "/escape.zip", "climbs out of its folder" },
        { "package", "/hello.txt", "Cannot load the body as a content package: not a readable zip archive" },
    };

    [Theory, MemberData(nameof(Failures))]
    public void Every_failure_logs_the_request_error_and_answers_with_nothing(string kind, string path, string reason)
    {
        // "nowhere" has no leading slash and is passed on as it stands, to be refused as a
        // malformed URL; the other paths get the server's address in front.
        string url = path.StartsWith('/') ? _server.Url(path) : path;

        Request(kind, url);
        RunUntilAnswered();

        // The callback still runs once on failure, with null, so a caller is not left waiting.
        Assert.Null(Assert.Single(_responses).Value);
        string line = Assert.Single(_harness.LogLines.Messages(LogLevel.Error));
        Assert.StartsWith($"Request error [{url}, ", line);
        Assert.EndsWith("]", line);
        Assert.Contains(reason, line);
        // The line must be longer than the same line with an empty reason, so some text has to
        // follow the URL.
        Assert.True(line.Length > $"Request error [{url}, ]".Length, line);
    }

    [Fact]
    public void Requests_started_in_the_same_frame_answer_in_the_order_they_finish()
    {
        // Added by this test alone: it answers after 150 milliseconds, so the request started
        // first finishes last.
        _server.Slow("/later", TimeSpan.FromMilliseconds(150), "later");

        Network.Request(_server.Url("/later"), (string? text) => Record(text));
        Network.Request(_server.Url("/hello.txt"), (string? text) => Record(text));
        RunUntilAnswered(2);

        Assert.Equal(new object?[] { "hello", "later" }, _responses.Select(r => r.Value));
    }

    [Fact]
    public void A_response_callback_must_be_given()
    {
        // A bare null would fit all three overloads, so the casts pick one each. The exception
        // must come from the call itself, before any frame runs.
        Assert.Throws<ArgumentNullException>(() => Network.Request("http://127.0.0.1/", (Action<string?>)null!));
        Assert.Throws<ArgumentNullException>(() => Network.Request("http://127.0.0.1/", (Action<Texture?>)null!));
        Assert.Throws<ArgumentNullException>(() => Network.Request("http://127.0.0.1/", (Action<ContentPackage?>)null!));
    }
}
