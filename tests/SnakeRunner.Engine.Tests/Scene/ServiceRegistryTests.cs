/*
 * Checks that services are kept per runtime, one for each type, and that only the instance now
 * registered can be removed.
 */
using SnakeRunner.Engine;

namespace SnakeRunner.Engine.Tests;

public class ServiceRegistryTests
{
    private sealed class Controller;

    [Fact]
    public void A_service_is_found_by_its_type_in_its_own_runtime_and_a_successor_survives_its_predecessor_leaving()
    {
        var runtime = new Runtime();
        var other = new Runtime();
        var first = new Controller();
        var second = new Controller();

        Assert.Null(runtime.Services.Get<Controller>());
        runtime.Services.Set(first);
        Assert.Same(first, runtime.Services.Get<Controller>());
        Assert.Null(other.Services.Get<Controller>());
        // Lookup goes by the registered type, so a base type does not find the Controller.
        Assert.Null(runtime.Services.Get<object>());

        runtime.Services.Set(second);
        // The second Set replaced the first, so removing the first changes nothing.
        Assert.False(runtime.Services.Remove(first));
        Assert.Same(second, runtime.Services.Get<Controller>());

        Assert.True(runtime.Services.Remove(second));
        Assert.Null(runtime.Services.Get<Controller>());
        Assert.False(runtime.Services.Remove(second));
    }
}
