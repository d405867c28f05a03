namespace SnakeRunner.Engine;

/// <summary>How the device can reach the internet, as mobile platforms report it.</summary>
public enum NetworkReachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}
