using SnakeRunner.Cli;
using SnakeRunner.Engine;
using SnakeRunner.Game.Scenes;
using SnakeRunner.Window;

namespace SnakeRunner.Benchmarks;

/// <summary>
/// The real game with the pilot playing in the window host, offline, in a data folder of its own that
/// is deleted afterwards, with a bench's own behaviour on a persistent object to watch or steer it.
/// </summary>
public static class PilotedWindow
{
    /// <summary>Runs the window until it closes, <paramref name="stop"/> is requested or <paramref name="frames"/> have run, and returns the host's exit code.</summary>
    /// <param name="bench">The bench's command, which names the data folder.</param>
    /// <param name="firstScene">Registers any scene the run starts from before the game and returns its name; the game scene by default.</param>
    public static int Run(string bench, int seed, string watcherName, Behaviour watcher, StopSignal stop, Func<Runtime, string>? firstScene = null, int? frames = null)
    {
        string data = Path.Combine(Path.GetTempPath(), $"snakerunner-{bench}-{Environment.ProcessId}");
        var runtime = new Runtime(new RuntimeOptions
        {
            Seed = seed,
            DataDirectory = data,
            ContentDirectory = Path.Combine(AppContext.BaseDirectory, "content"),
        });
        runtime.Application.IsNetworkReachable = false;
        GameScene.Register(runtime, autoplay: true);
        runtime.Scenes.LoadScene(firstScene?.Invoke(runtime) ?? GameScene.Name);
        SceneObject holder = runtime.CreateObject(watcherName);
        holder.AddComponent(watcher);
        runtime.Scenes.MarkPersistent(holder);
        try
        {
            return new WindowHost(runtime).Run(frames, null, stop);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
