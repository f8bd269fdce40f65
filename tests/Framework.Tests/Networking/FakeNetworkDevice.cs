/*
 * Echo records each request and returns a task that stays open until Answer or a cancellation
 * completes it; the timeout argument is not applied here.
 */
using Engine.Core;
using Engine.Net;

namespace Framework.Tests.Networking;

/// <summary>A network whose link is switched by the test and whose echo replies come when the test says.</summary>
internal sealed class FakeNetworkDevice : NetworkDevice
{
    public readonly List<Echoed> Echoes = new();

    public NetworkReachability Link { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    public override NetworkReachability Reachability => Link;

    public override Task<int?> Echo(string address, TimeSpan timeout, CancellationToken cancel)
    {
        var echo = new Echoed(address, Time.UnscaledTime);
        // A cancelled echo ends as null, meaning no reply. TrySetResult lets whichever comes
        // second pass without throwing.
        cancel.Register(() => echo.Reply.TrySetResult(null));
        Echoes.Add(echo);
        return echo.Reply.Task;
    }

    internal sealed record Echoed(string Address, float SentAt)
    {
        /// <summary>
        /// Asynchronous continuations keep the awaiting code from running inside the test's Answer
        /// call.
        /// </summary>
        public TaskCompletionSource<int?> Reply { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public void Answer(int milliseconds = 20) => Reply.TrySetResult(milliseconds);
    }
}
