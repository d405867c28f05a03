/*
 * Checks where an application's reachability comes from: the machine's own status at first, then
 * whatever a host puts in its place.
 */
using SnakeRunner.Engine;

namespace SnakeRunner.Engine.Tests;

public class NetworkStatusTests
{
    [Fact]
    public void Reachability_comes_from_the_machine_until_a_host_pins_it()
    {
        var app = new AppInfo(Path.GetTempPath());
        Assert.Same(MachineNetworkStatus.Instance, app.Network);
        // Compared with a fresh reading because the answer depends on the machine running the
        // test.
        Assert.Equal(MachineNetworkStatus.FromInterfaces(), app.InternetReachability);

        app.IsNetworkReachable = false;
        Assert.Equal((NetworkReachability.NotReachable, false), (app.InternetReachability, app.IsNetworkReachable));
        var switchable = new FixedNetworkStatus(NetworkReachability.ReachableViaCarrierDataNetwork);
        app.Network = switchable;
        Assert.True(app.IsNetworkReachable);
        // The status changes after assignment, so the application must ask it again on each read.
        switchable.Reachability = NetworkReachability.NotReachable;
        Assert.False(app.IsNetworkReachable);
    }
}
