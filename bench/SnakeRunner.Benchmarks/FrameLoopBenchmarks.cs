/*
 * Times Runtime.Step on two runtimes: one to which nothing is added, as the baseline, and one
 * holding 1,000 children that each carry a Mover. Setup builds both and steps each ten times, so
 * the benchmarks, which go on advancing the same two runtimes, measure frames after the Movers
 * have started.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using SnakeRunner.Engine;

namespace SnakeRunner.Benchmarks;

/// <summary>The cost of one headless frame: empty, and with 1,000 behaviours that move and run routines.</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmarks
{
    private sealed class Mover : Behaviour
    {
        private float _phase;

        protected override void Start() => StartRoutine(Bob());

        protected override void Update()
        {
            _phase += Time.DeltaTime;
            Transform.LocalPosition = new Vector3(MathF.Sin(_phase), 0f, _phase);
        }

        protected override void LateUpdate() => Transform.Rotation = Rotation.LookRotation(Transform.Forward + Vector3.UnitX * 0.01f);

        private IEnumerator Bob()
        {
            // One instance is made per routine and yielded again on each pass, so the loop adds no
            // allocation of its own to the figures that MemoryDiagnoser reports for the busy
            // frame.
            var wait = new WaitForSeconds(0.1f);
            while (true)
            {
                yield return null;
                yield return wait;
            }
        }
    }

    private Runtime _empty = null!;
    private Runtime _busy = null!;

    [GlobalSetup]
    public void Setup()
    {
        _empty = new Runtime(new RuntimeOptions { Seed = 1 });
        _busy = new Runtime(new RuntimeOptions { Seed = 1 });
        SceneObject root = _busy.CreateObject("Crowd");
        for (int i = 0; i < 1000; i++)
            root.CreateChild("Member" + i).AddComponent<Mover>();
        // Warm up past the first Starts so the measured frames are steady state.
        for (int i = 0; i < 10; i++)
        {
            _empty.Step(1f / 30f);
            _busy.Step(1f / 30f);
        }
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => _empty.Step(1f / 30f);

    [Benchmark]
    public void FrameWith1000Behaviours() => _busy.Step(1f / 30f);
}
