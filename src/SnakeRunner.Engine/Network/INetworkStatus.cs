namespace SnakeRunner.Engine;

/// <summary>Answers whether the device has a network; read on the main thread, often, so it must be cheap.</summary>
public interface INetworkStatus
{
    NetworkReachability Reachability { get; }
}
