/*
 * Tests the component that pings a host and reports through static calls whether the internet is
 * reachable. The constructor puts a fake network device in place of the current one, so tests
 * decide when an echo is answered and whether the link is up. A typical test spawns the component,
 * steps a frame to get the first echo, lets time pass, answers, and steps again so the reply is
 * taken in. Times are measured in unscaled seconds from the moment the echo was sent.
 */
using Engine.Core;
using Engine.Harness;
using Engine.Net;
using Engine.Tests.Net;
using Framework.Tests.Fixtures;
using Framework.Utils;

namespace Framework.Tests.Networking;

public sealed class InternetConnectionTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the device from before the
    /// fake is installed. Dispose puts it back for later tests.
    /// </summary>
    private readonly NetworkDevice _realDevice = NetworkDevice.Current;
    private readonly FakeNetworkDevice _device = new();
    private readonly Harness _harness = new();

    public InternetConnectionTests() => NetworkDevice.Current = _device;

    public void Dispose()
    {
        _harness.Dispose();
        NetworkDevice.Current = _realDevice;
    }

    private static SceneObject Spawn(string host = "10.1.2.3", float pingTimeout = 5f) =>
        Templates.FromJson("Connection", $$"""
            {"name":"Connection","components":[{"$type":"InternetConnection","_host":"{{host}}","_pingTimeout":{{pingTimeout}}}]}
            """).Instantiate();

    // Runs frames until the echo has been out for the given real seconds.
    private void StepUntilOut(FakeNetworkDevice.Echoed echo, float seconds)
    {
        // The small tolerance absorbs float rounding in the summed frame times, which could
        // otherwise cost one frame more than intended.
        while (Time.UnscaledTime - echo.SentAt < seconds - 1e-4f)
            _harness.Step();
    }

    private FakeNetworkDevice.Echoed FirstEcho()
    {
        // The first check goes out in the first frame after the spawn. Assert.Single fails if
        // there was none, or more than one.
        _harness.Step();
        return Assert.Single(_device.Echoes);
    }

    /// <summary>
    /// The times lie on both sides of Spawn's default timeout of 5 seconds; a reply at 5.1 comes
    /// too late and changes nothing.
    /// </summary>
    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(4.9f, true)]
    [InlineData(5.1f, false)]
    public void A_reply_counts_only_when_it_comes_within_the_ping_timeout(float replyAfter, bool available)
    {
        Spawn();
        FakeNetworkDevice.Echoed echo = FirstEcho();
        Assert.Equal("10.1.2.3", echo.Address);
        // Until a first reply has arrived the answer is false, even with the link up.
        Assert.False(InternetConnection.IsAvailable());

        StepUntilOut(echo, replyAfter);
        echo.Answer();
        _harness.Step();

        Assert.Equal(available, InternetConnection.IsAvailable());
    }

    [Fact]
    public void The_last_answer_holds_until_a_check_without_a_reply_ends()
    {
        Spawn();
        FakeNetworkDevice.Echoed first = FirstEcho();
        first.Answer();
        _harness.StepSeconds(0.1f);
        Assert.True(InternetConnection.IsAvailable());

        // Long enough for the next periodic check to send its echo, which is left unanswered.
        _harness.StepSeconds(5f);
        FakeNetworkDevice.Echoed second = _device.Echoes[1];
        // At 4.9 seconds the second check is still open and the earlier success stands. At 5.05
        // its 5-second timeout has passed and the answer turns false.
        StepUntilOut(second, 4.9f);
        Assert.True(InternetConnection.IsAvailable());
        StepUntilOut(second, 5.05f);

        Assert.False(InternetConnection.IsAvailable());
    }

    [Fact]
    public void Without_a_network_link_the_answer_is_false_at_once_whatever_the_last_ping_said()
    {
        Spawn();
        FirstEcho().Answer();
        _harness.Step();
        Assert.True(InternetConnection.IsAvailable());

        // No frame is stepped after switching the link, so IsAvailable must read it on each call.
        // The ping result is kept meanwhile and counts again once a link is back.
        _device.Link = NetworkReachability.NotReachable;
        Assert.False(InternetConnection.IsAvailable());

        _device.Link = NetworkReachability.ReachableViaCarrierDataNetwork;
        Assert.True(InternetConnection.IsAvailable());
    }

    [Fact]
    public void With_time_stopped_the_periodic_checks_stop_but_a_forced_check_runs_at_once()
    {
        Spawn();
        FakeNetworkDevice.Echoed first = FirstEcho();
        // Stops scaled time only. Unscaled time goes on, so StepUntilOut still ends, and 12
        // seconds later no second echo has been sent.
        Time.TimeScale = 0f;
        StepUntilOut(first, 12f);
        Assert.Single(_device.Echoes);
        Assert.False(InternetConnection.IsAvailable());

        InternetConnection.ForceCheck();
        // Counted without stepping a frame: ForceCheck sends its echo within the call.
        Assert.Equal(2, _device.Echoes.Count);
        _device.Echoes[1].Answer();
        _harness.Step();

        Assert.True(InternetConnection.IsAvailable());
    }

    [Fact]
    public void The_last_instance_to_start_serves_the_static_calls()
    {
        Spawn("10.0.0.1");
        Spawn("10.0.0.2");
        _harness.Step();
        Assert.Equal(new[] { "10.0.0.1", "10.0.0.2" }, _device.Echoes.Select(e => e.Address));

        // This answers the first instance, but the static calls belong to the second, whose own
        // echo is still open, so the result stays false.
        _device.Echoes[0].Answer();
        _harness.Step();
        Assert.False(InternetConnection.IsAvailable());
        InternetConnection.ForceCheck();

        Assert.Equal("10.0.0.2", _device.Echoes[^1].Address);
    }

    [Fact]
    public void Without_a_live_instance_the_answer_is_false_and_a_forced_check_only_warns()
    {
        Assert.False(InternetConnection.IsAvailable());
        InternetConnection.ForceCheck();
        Assert.True(_harness.LogLines.Contains("no InternetConnection has started", LogLevel.Warning));

        SceneObject connection = Spawn();
        FirstEcho().Answer();
        _harness.Step();
        Assert.True(InternetConnection.IsAvailable());
        EngineObject.Destroy(connection);
        // Destroy takes effect with the frame, so the instance is gone only after this step.
        _harness.Step();

        Assert.False(InternetConnection.IsAvailable());
        InternetConnection.ForceCheck();
        // Still just the first echo: the forced check found no instance and sent nothing.
        Assert.Single(_device.Echoes);
    }

    [Fact]
    public void Frames_with_a_check_and_a_download_pending_allocate_nothing()
    {
        // The slow page and the 60-second ping timeout keep a download and a check pending during
        // the measurement, so the frames measured are ones that wait.
        using var server = new LoopbackServer();
        server.Slow("/slow", TimeSpan.FromSeconds(5));
        Spawn(pingTimeout: 60f);
        Framework.Networking.Network.Request(server.Url("/slow"), (string? _) => { });
        // Runs one frame first, so that start-up work stays out of the measurement.
        _harness.Step();

        Allocations.AssertSteadyUseAllocatesNothing(() => _harness.Step());
    }

    [Fact]
    public void The_loopback_address_answers_a_real_echo()
    {
        // Replaces the fake installed by the constructor. LinkUp overrides only the reachability,
        // so Echo is the base class's own.
        NetworkDevice.Current = new LinkUp();
        Spawn("127.0.0.1");

        Assert.True(NetFrames.RunUntil(_harness, InternetConnection.IsAvailable, 3000));
    }

    // The machine's own echo, with a link reported up whatever the interfaces of the test machine say.
    private sealed class LinkUp : NetworkDevice
    {
        public override NetworkReachability Reachability => NetworkReachability.ReachableViaLocalAreaNetwork;
    }
}
