using System.Net.NetworkInformation;

namespace Engine.Net;

/// <summary>
/// The machine's network as the engine sees it: whether some link is up, and echo probes for <see cref="Ping"/>.
/// <see cref="Current"/> can be replaced, so tests and tools can play a network that is offline or slow.
/// </summary>
public class NetworkDevice
{
    private static NetworkDevice _current = new();
    private NetworkReachability _reachability;
    private long _checkedAt = long.MinValue;

    /// <summary>The device every <see cref="Ping"/> and reachability question goes to.</summary>
    public static NetworkDevice Current
    {
        get => Volatile.Read(ref _current);
        set => Volatile.Write(ref _current, value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>
    /// Whether a network interface other than loopback and tunnels is up, a local one counting before a dial-up or
    /// mobile one. Asked of the system at most once a second, since games poll it every frame.
    /// </summary>
    public virtual NetworkReachability Reachability
    {
        get
        {
            long now = Environment.TickCount64;
            if (now - _checkedAt >= 1000)
            {
                _reachability = ReadReachability();
                _checkedAt = now;
            }
            return _reachability;
        }
    }

    /// <summary>
    /// Sends one ICMP echo request to <paramref name="address"/> (an IP address or host name). The task ends with
    /// the round trip in milliseconds, or none when no reply came within <paramref name="timeout"/>, the address is
    /// unusable or the probe was cancelled; it never faults. Called on the main thread, so it returns at once and
    /// does its waiting elsewhere.
    /// </summary>
    public virtual Task<int?> Echo(string address, TimeSpan timeout, CancellationToken cancel) =>
        Task.Run(() => EchoNow(address, timeout, cancel), CancellationToken.None);

    // Sending may block (a fallback echo program, a name lookup), so it runs on a worker.
    private static async Task<int?> EchoNow(string address, TimeSpan timeout, CancellationToken cancel)
    {
        try
        {
            using var ping = new System.Net.NetworkInformation.Ping();
            PingReply reply = await ping.SendPingAsync(address, timeout, cancellationToken: cancel).ConfigureAwait(false);
            return reply.Status == IPStatus.Success ? (int)Math.Min(reply.RoundtripTime, int.MaxValue) : null;
        }
        catch (Exception e) when (e is PingException or ArgumentException or InvalidOperationException or OperationCanceledException or NotSupportedException or System.Net.Sockets.SocketException)
        {
            return null;
        }
    }

    private static NetworkReachability ReadReachability()
    {
        NetworkInterface[] interfaces;
        try
        {
            interfaces = NetworkInterface.GetAllNetworkInterfaces();
        }
        catch (NetworkInformationException)
        {
            return NetworkReachability.NotReachable;
        }
        var found = NetworkReachability.NotReachable;
        foreach (NetworkInterface link in interfaces)
        {
            if (link.OperationalStatus != OperationalStatus.Up)
                continue;
            switch (link.NetworkInterfaceType)
            {
                case NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel:
                    break;
                case NetworkInterfaceType.Ppp or NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2:
                    found = NetworkReachability.ReachableViaCarrierDataNetwork;
                    break;
                default:
                    return NetworkReachability.ReachableViaLocalAreaNetwork;
            }
        }
        return found;
    }
}
