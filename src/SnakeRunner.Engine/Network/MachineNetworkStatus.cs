using System.Net.NetworkInformation;

namespace SnakeRunner.Engine;

/// <summary>
/// Reachability from the machine's own network interfaces: any working interface other than loopback
/// and tunnels counts. The answer is cached and refreshed when the system reports a change, so reading
/// it costs nothing in a frame.
/// </summary>
public sealed class MachineNetworkStatus : INetworkStatus
{
    private static readonly Lazy<MachineNetworkStatus> Shared = new(() => new MachineNetworkStatus());

    private volatile int _reachability;

    private MachineNetworkStatus()
    {
        Refresh();
        try
        {
            NetworkChange.NetworkAddressChanged += (_, _) => Refresh();
            NetworkChange.NetworkAvailabilityChanged += (_, _) => Refresh();
        }
        catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException)
        {
            // Without change notices the first answer stands for the whole run.
        }
    }

    public static MachineNetworkStatus Instance => Shared.Value;

    public NetworkReachability Reachability => (NetworkReachability)_reachability;

    /// <summary>What the interfaces say now; carrier data only when no local-network interface is up.</summary>
    public static NetworkReachability FromInterfaces()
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
        var best = NetworkReachability.NotReachable;
        foreach (NetworkInterface nic in interfaces)
        {
            if (nic.OperationalStatus != OperationalStatus.Up ||
                nic.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel)
                continue;
            if (nic.NetworkInterfaceType is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2 or NetworkInterfaceType.Ppp)
                best = best == NetworkReachability.NotReachable ? NetworkReachability.ReachableViaCarrierDataNetwork : best;
            else
                best = NetworkReachability.ReachableViaLocalAreaNetwork;
        }
        return best;
    }

    private void Refresh() => _reachability = (int)FromInterfaces();
}
