/*
 * Steps particle effects through headless frames and checks how many particles live, where they
 * are and which random source they draw from. The counts follow from the emission rate, the
 * lifetime and the cap, with a frame lasting a thirtieth of a second.
 */
using System.Numerics;

namespace SnakeRunner.Engine.Tests;

public sealed class ParticleEffectTests
{
    [Fact]
    public void APlayingEffectEmitsAtItsRateUpToItsCapAndStopsEmittingWhenStopped()
    {
        var world = new TestRuntime();
        ParticleEffect effect = world.Add<ParticleEffect>("fly");
        effect.EmissionRate = 30f;
        effect.Lifetime = 10f;
        effect.MaxParticles = 20;

        world.Frames(15);
        Assert.Equal(0, effect.ParticleCount);

        effect.Play();
        world.Frames(15); // half a second at 30 a second
        Assert.True(effect.IsPlaying);
        // The exact sum is 15; 14 is accepted because adding up fractions of a particle may fall
        // just short of a whole one.
        Assert.InRange(effect.ParticleCount, 14, 15);

        world.Frames(30);
        // Without the cap about 45 would be alive by now, as none reaches its 10 seconds.
        Assert.Equal(20, effect.ParticleCount);

        // Lowering the cap drops the surplus at once, with no frame in between.
        effect.MaxParticles = 5;
        Assert.Equal(5, effect.ParticleCount);

        effect.Stop();
        world.Frames(30);
        Assert.False(effect.IsPlaying);
        Assert.Equal(5, effect.ParticleCount);
    }

    /// <summary>An effect with a source of its own leaves the runtime's seeded draws as they would be without it.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnEffectWithItsOwnRandomnessDrawsNothingFromTheRuntimesSource(bool own)
    {
        var quiet = new TestRuntime();
        quiet.Frames(10);
        // The reference: what the seeded source gives after ten frames with no effect in the
        // world.
        float expected = quiet.Runtime.Random.Value;

        var world = new TestRuntime();
        ParticleEffect effect = world.Add<ParticleEffect>("sparks");
        if (own)
            effect.Randomness = new RandomSource(1);
        effect.Play();
        world.Frames(10);

        Assert.True(effect.ParticleCount > 0);
        // Sharing the runtime's source must shift its next value, so equality is expected only
        // when the effect has its own.
        Assert.Equal(own, world.Runtime.Random.Value == expected);
    }

    [Fact]
    public void ParticlesFlyFromTheObjectAndDieAtTheEndOfTheirLifetime()
    {
        var world = new TestRuntime();
        ParticleEffect effect = world.Add<ParticleEffect>("fly");
        effect.Transform.Position = new Vector3(3f, 0f, 0f);
        effect.EmissionRate = 30f;
        effect.Lifetime = 0.5f;
        effect.StartSpeed = 2f;
        effect.Play();
        world.Frames(1);
        Assert.Equal(1, effect.ParticleCount);
        Assert.Equal(new Vector3(3f, 0f, 0f), effect.Particles[0].Position);

        effect.Stop();
        world.Frames(3);
        Particle p = effect.Particles[0];
        // Three frames are 0.1 s, so at speed 2 the particle has gone 0.2 units.
        Assert.Equal(2f, (p.Position - new Vector3(3f, 0f, 0f)).Length() / (3 * TestRuntime.Step), 3);

        // With the three frames above this makes 15 since the particle appeared, its whole 0.5 s.
        world.Frames(12);
        Assert.Equal(0, effect.ParticleCount);
    }

    [Fact]
    public void AnEffectWithZeroCapEmitsNothing()
    {
        var world = new TestRuntime();
        ParticleEffect effect = world.Add<ParticleEffect>("fly");
        effect.MaxParticles = 0;
        effect.Play();
        world.Frames(10);
        Assert.Equal(0, effect.ParticleCount);
    }
}
