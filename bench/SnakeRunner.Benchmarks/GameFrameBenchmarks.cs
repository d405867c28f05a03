using BenchmarkDotNet.Attributes;
using SnakeRunner.Engine;
using SnakeRunner.Game;
using SnakeRunner.Game.Crowds;
using SnakeRunner.Game.Scenes;

namespace SnakeRunner.Benchmarks;

/// <summary>
/// One headless frame of the whole game while the pilot plays, with the crowd held at 50, 200 or 1,000
/// members: placement, contacts, physics, themes, telemetry and screens together.
/// </summary>
[MemoryDiagnoser]
public class GameFrameBenchmarks
{
    private Runtime _runtime = null!;
    private CrowdRealSnake _crowd = null!;
    private string _data = null!;

    [Params(50, 200, 1000)]
    public int Members { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _data = Path.Combine(Path.GetTempPath(), "snakerunner-bench-" + Guid.NewGuid().ToString("N"));
        _runtime = new Runtime(new RuntimeOptions { Seed = 5, DataDirectory = _data, ContentDirectory = Path.Combine(AppContext.BaseDirectory, "content") });
        _runtime.Application.IsNetworkReachable = false;
        GameScene.Register(_runtime, autoplay: true);
        _runtime.Scenes.LoadScene(GameScene.Name);
        _crowd = _runtime.FindObjectOfType<CrowdRealSnake>()!;
        for (int i = 0; i < 30; i++)
            _runtime.Step(1f / 30f);
        TopUp();
        for (int i = 0; i < 60; i++)
            _runtime.Step(1f / 30f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.NotifyQuit();
        foreach (SceneObject root in _runtime.AllRootObjects().ToArray())
            _runtime.DestroyImmediate(root);
        Directory.Delete(_data, recursive: true);
    }

    [Benchmark]
    public void GameFrame()
    {
        _runtime.Step(1f / 30f);
        // Walls cost members; keep the crowd at its size so every frame carries the same load.
        if (_crowd.crowdMembers.Count < Members / 2)
            TopUp();
    }

    private void TopUp()
    {
        while (_crowd.crowdMembers.Count < Members)
            _crowd.AddStickman();
    }
}
