/*
 * Checks that adding a component attaches and wakes it within the call, and that a component which
 * already has an owner is refused by another object.
 */
using SnakeRunner.Engine;

namespace SnakeRunner.Engine.Tests;

public class SceneObjectAddComponentTests
{
    private sealed class Probe : Behaviour
    {
        public int Awakes;

        protected override void Awake() => Awakes++;
    }

    [Fact]
    public void AFreshComponentIsAttachedAndWokenAtOnce()
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        SceneObject owner = runtime.CreateObject("owner");

        Probe probe = owner.AddComponent<Probe>();

        Assert.Same(owner, probe.SceneObject);
        Assert.Same(probe, owner.GetComponent<Probe>());
        // No frame has run, so this one call to Awake came from AddComponent itself.
        Assert.Equal(1, probe.Awakes);
    }

    [Fact]
    public void AComponentCannotBeAttachedTwice()
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        Probe probe = runtime.CreateObject("first").AddComponent<Probe>();

        Assert.Throws<InvalidOperationException>(() => runtime.CreateObject("second").AddComponent(probe));
    }
}
