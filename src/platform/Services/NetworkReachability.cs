namespace Kestrel.Platform.Services;

/// <summary>How the phone reaches the network right now.</summary>
public enum NetworkReachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}
