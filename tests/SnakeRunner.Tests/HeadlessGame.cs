using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game;
using SnakeRunner.Game.Scenes;

namespace SnakeRunner.Tests;

/// <summary>
/// The real game scene stepped headless at 30 frames a second, with the run started by a press, or
/// played by the built-in pilot.
/// </summary>
internal sealed class HeadlessGame : IDisposable
{
    private const float Step = 1f / 30f;
    private readonly TempDir? _data;

    public HeadlessGame(string? dataFolder = null, bool startRun = true, int seed = 3, bool autoplay = false)
    {
        if (dataFolder is null)
            _data = new TempDir();
        DataFolder = dataFolder ?? _data!.Path;
        Runtime = new Runtime(new RuntimeOptions { Seed = seed, DataDirectory = DataFolder, Log = new Log(Log) });
        Runtime.Application.IsNetworkReachable = false;
        GameScene.Register(Runtime, autoplay);
        Runtime.Scenes.LoadScene(GameScene.Name);
        Frames(3);
        if (!startRun)
            return;
        // The first press starts the run.
        Runtime.Input.QueuePress(new Vector2(270, 480));
        Runtime.Input.QueueRelease(new Vector2(270, 480));
        Frames(10);
    }

    public string DataFolder { get; }

    public Runtime Runtime { get; }

    public MemoryLogSink Log { get; } = new();

    public GameManager Controller => GameManager.Of(Runtime)!;

    public SceneObject Cover => Runtime.FindObjectOfType<PauseScreen>()!.cover!;

    public Transform Leader => Controller.CrowdRealSnake!.stickmanLeader!;

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
            Runtime.Step(Step);
    }

    public void Esc() => Tap(Key.Escape);

    public void Tap(Key key)
    {
        Runtime.Keyboard.Report(key, true);
        Frames(1);
        Runtime.Keyboard.Report(key, false);
        Frames(1);
    }

    /// <summary>A press and release at a point of the 540 x 960 reference screen, which is the window here.</summary>
    public void Click(Vector2 reference)
    {
        Runtime.Input.QueuePress(reference);
        Runtime.Input.QueueRelease(reference);
        Frames(2);
    }

    public void Do(string action)
    {
        switch (action)
        {
            case "esc": Esc(); break;
            case "lose": Runtime.NotifyPause(true); Frames(2); break;
            case "regain": Runtime.NotifyPause(false); Frames(2); break;
            default: throw new ArgumentException(action);
        }
    }

    /// <summary>Paused or not, as the flag, the time scale and the overlay all say; fails when they disagree.</summary>
    public bool Paused()
    {
        bool flag = Controller.gamePause;
        Assert.True(flag == (Runtime.Time.TimeScale == 0f), $"the controller says paused={flag} at time scale {Runtime.Time.TimeScale}");
        Assert.True(flag == Cover.ActiveSelf, $"the controller says paused={flag}, the overlay shows={Cover.ActiveSelf}");
        return flag;
    }

    public void Dispose()
    {
        Runtime.NotifyQuit();
        foreach (SceneObject root in Runtime.AllRootObjects().ToArray())
            Runtime.DestroyImmediate(root);
        _data?.Dispose();
    }
}
