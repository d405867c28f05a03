/*
 * Warms up a particle effect and a two-camera mixer, then measures what the same work allocates.
 * Simulate and Mix are called directly, so the rest of a frame stays out of the measurement.
 */
using System.Numerics;
using SnakeRunner.Testing;

namespace SnakeRunner.Engine.Tests;

public sealed class SteadyStateAllocationTests
{
    /// <summary>Once an effect has reached its cap and a mixer has seen its children, their per-frame work allocates nothing.</summary>
    [Fact]
    public void ParticlesAndTheCameraMixAllocateNothingPerFrame()
    {
        var world = new TestRuntime();
        ParticleEffect effect = world.Add<ParticleEffect>("fly");
        // At 600 a second for half a second 300 would be alive, so the cap of 260 is what limits
        // the count.
        effect.EmissionRate = 600f;
        effect.Lifetime = 0.5f;
        effect.MaxParticles = 260;
        effect.Play();
        VirtualCameraMixer mixer = world.Add<VirtualCameraMixer>("mixing camera");
        mixer.Output = world.Runtime.CreateObject("camera").Transform;
        for (int i = 0; i < 2; i++)
        {
            VirtualCamera child = mixer.SceneObject.CreateChild("vcam").AddComponent<VirtualCamera>();
            child.Follow = world.Runtime.CreateObject("pose").Transform;
            child.Follow.Position = new Vector3(i * 4f, 2f, 0f);
            child.LookAt = mixer.Transform;
            mixer.SetWeight(i, 0.5f);
        }
        for (int i = 0; i < 60; i++)
        {
            effect.MaxParticles = 260 - i;
            effect.Simulate(TestRuntime.Step);
            mixer.Mix(TestRuntime.Step);
        }

        Assert.Equal(0, Allocation.Fewest(() =>
        {
            for (int i = 0; i < 60; i++)
            {
                // The cap sinks from 200 to 141, below the 201 where the warm-up ended, so
                // dropping particles is measured too.
                effect.MaxParticles = 200 - i;
                effect.Simulate(TestRuntime.Step);
                mixer.Mix(TestRuntime.Step);
            }
        }));
        Assert.True(effect.ParticleCount > 0);
    }
}
