namespace SnakeRunner.Engine;

/// <summary>A network status someone decides: an offline run, or a test that switches the network on and off.</summary>
public sealed class FixedNetworkStatus(NetworkReachability reachability) : INetworkStatus
{
    public NetworkReachability Reachability { get; set; } = reachability;
}
