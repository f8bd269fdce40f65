using System.Collections;
using Engine.Core;
using Engine.Net;

namespace Framework.Utils;

/// <summary>
/// Keeps a cached answer to whether the internet can be reached: it pings <c>_host</c> every <c>_pingTimeout</c>
/// seconds of game time, each ping having as many real seconds to get its reply, and combines the last answer
/// with the platform's own reachability flag. The last instance to start serves the static calls.
/// </summary>
public sealed class InternetConnection : Behaviour
{
    private static InternetConnection? _instance;

    // A public resolver that answers echo requests.
    [Authored] private string _host = "8.8.8.8";
    [Authored] private float _pingTimeout = 5f;

    private bool IsHostAvailable { get; set; }

    /// <summary>True when some network link is up and the last finished ping of the registered instance got its reply in time; false without an instance.</summary>
    public static bool IsAvailable() =>
        NetworkDevice.Current.Reachability != NetworkReachability.NotReachable && Registered() is { IsHostAvailable: true };

    /// <summary>Starts one extra check on the registered instance at once; without one it only warns.</summary>
    public static void ForceCheck()
    {
        if (Registered() is { } instance)
            instance.StartRoutine(instance.Check());
        else
            Log.Warning("InternetConnection.ForceCheck: no InternetConnection has started");
    }

    protected override void OnStart() => StartRoutine(CheckPeriodically());

    private IEnumerator CheckPeriodically()
    {
        _instance = this;
        var interval = new Engine.Core.WaitForSeconds(_pingTimeout);
        while (true)
        {
            StartRoutine(Check());
            yield return interval;
        }
    }

    private IEnumerator Check()
    {
        using var ping = new Ping(_host, _pingTimeout);
        float startTime = Time.UnscaledTime;
        while (!ping.IsDone && Time.UnscaledTime - startTime < _pingTimeout)
            yield return null;
        IsHostAvailable = ping.IsDone;
    }

    // A destroyed instance, or one left over from a world that has ended, counts as none.
    private static InternetConnection? Registered() =>
        EngineObject.Exists(_instance) && _instance!.SceneObject.World == World.Current ? _instance : null;
}
