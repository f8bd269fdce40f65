/*
 * Checks pings against the real loopback address and against a device put in place through the
 * static NetworkDevice.Current. The first two tests wait in wall-clock time and step no frames, so
 * a ping has to finish without a frame loop. The last test swaps the shared device and puts the
 * real one back in a finally block, so a failed assertion does not leave the fake behind.
 */
using Engine.Net;

namespace Engine.Tests.Net;

public sealed class PingTests
{
    [Fact]
    public void An_echo_to_the_loopback_address_is_answered()
    {
        using var ping = new Ping("127.0.0.1", 2f);

        Assert.True(SpinWait.SpinUntil(() => ping.IsDone, 2000));
        Assert.InRange(ping.Time, 0, 2000);
        Assert.Equal("127.0.0.1", ping.Address);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void An_unusable_address_never_gets_a_reply_and_never_throws(string? address)
    {
        using var ping = new Ping(address!, 0.2f);

        // Waiting 300 ms outlasts the 0.2 s timeout, so the check also covers the time after it
        // has run out.
        Assert.False(SpinWait.SpinUntil(() => ping.IsDone, 300));
        Assert.Equal(-1, ping.Time);
    }

    [Fact]
    public void Disposing_a_ping_cancels_its_probe_and_a_device_that_throws_gives_no_reply()
    {
        NetworkDevice real = NetworkDevice.Current;
        var device = new HeldDevice();
        NetworkDevice.Current = device;
        try
        {
            var ping = new Ping("10.0.0.1", 30f);
            Assert.Equal(("10.0.0.1", TimeSpan.FromSeconds(30)), (device.Address, device.Timeout));
            ping.Dispose();
            Assert.True(device.Cancel.IsCancellationRequested);
            Assert.False(ping.IsDone);

            device.Throws = true;
            using var failed = new Ping("10.0.0.1");
            Assert.False(failed.IsDone);
        }
        finally
        {
            NetworkDevice.Current = real;
        }
    }

    private sealed class HeldDevice : NetworkDevice
    {
        public string? Address;
        public TimeSpan Timeout;
        public CancellationToken Cancel;
        public bool Throws;

        public override Task<int?> Echo(string address, TimeSpan timeout, CancellationToken cancel)
        {
            if (Throws)
                throw new InvalidOperationException("no network stack");
            (Address, Timeout, Cancel) = (address, timeout, cancel);
            // Nothing completes this task, so the ping stays pending and only its disposal can end
            // the probe.
            return new TaskCompletionSource<int?>().Task;
        }
    }
}
