using System.Net.NetworkInformation;
using System.Net.Sockets;
using Kestrel.Platform.Services;

namespace Kestrel.Platform.Desktop.Services;

/// <summary>
/// Reachability from the machine's network interfaces: reachable over the local network while an
/// interface other than loopback is up with an IP address. The answer is refreshed in the
/// background every couple of seconds, so reading it each frame costs nothing.
/// </summary>
public sealed class InterfaceReachability : INetworkReachability, IDisposable
{
    private readonly Timer _timer;
    private volatile int _state;

    public InterfaceReachability(TimeSpan? refresh = null)
    {
        _state = (int)Probe();
        var every = refresh ?? TimeSpan.FromSeconds(2);
        _timer = new Timer(_ => _state = (int)Probe(), null, every, every);
    }

    public NetworkReachability Reachability => (NetworkReachability)_state;

    public static NetworkReachability Probe()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up && nic.OperationalStatus != OperationalStatus.Unknown) continue;
                if (nic.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
                foreach (var address in nic.GetIPProperties().UnicastAddresses)
                {
                    var ip = address.Address;
                    if (System.Net.IPAddress.IsLoopback(ip)) continue;
                    if (ip.AddressFamily == AddressFamily.InterNetworkV6 && ip.IsIPv6LinkLocal) continue;
                    return NetworkReachability.ReachableViaLocalAreaNetwork;
                }
            }
        }
        catch (NetworkInformationException)
        {
            // No way to tell: count it as not reachable, as a phone with no radio would.
        }
        return NetworkReachability.NotReachable;
    }

    public void Dispose() => _timer.Dispose();
}
