namespace Kestrel.Platform.Services;

/// <summary>Whether the network can be reached (mobile data or local network).</summary>
public interface INetworkReachability
{
    /// <summary>The current state; cheap enough to read every frame.</summary>
    NetworkReachability Reachability { get; }
}
