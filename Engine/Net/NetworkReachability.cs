namespace Engine.Net;

/// <summary>What kind of network the machine has a link to, if any.</summary>
public enum NetworkReachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}
