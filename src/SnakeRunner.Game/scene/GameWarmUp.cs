using SnakeRunner.Engine;

namespace SnakeRunner.Game.Scenes;

/// <summary>
/// Plays the game's first level headless on a worker thread, in a runtime of its own that saves
/// nothing, while the start-up screen shows. Whatever the compiled release still compiles at first
/// use (the scene's build, a layout, the first wall, block, cherry and level end) is then compiled
/// before the player meets it, instead of making those frames late.
/// </summary>
public static class GameWarmUp
{
    /// <summary>Enough frames for the first level to end and the next to be laid out (the first level takes about 1,700).</summary>
    public const int FrameLimit = 2_400;

    private const float StepSeconds = 1f / 30f;

    /// <summary>Starts the warm-up; the task ends when it is done and never faults (a failed warm-up only leaves first uses slower).</summary>
    public static Task Start(string contentDirectory, Log log) => Task.Run(() =>
    {
        try
        {
            Play(contentDirectory, FrameLimit);
        }
        catch (Exception e)
        {
            log.Info($"The warm-up stopped early ({e.GetType().Name}: {e.Message}); the first uses of the game compile as they come.");
        }
    });

    /// <summary>Plays until the first level has ended and the next is laid out, or <paramref name="frameLimit"/> frames; returns the frames played.</summary>
    public static int Play(string contentDirectory, int frameLimit)
    {
        // A folder of its own, read-only, so the warm-up's preferences, telemetry and log are never written anywhere.
        DirectoryInfo data = Directory.CreateTempSubdirectory("snakerunner-warm-up-");
        var runtime = new Runtime(new RuntimeOptions
        {
            DataDirectory = data.FullName,
            ReadOnlyData = true,
            ContentDirectory = contentDirectory,
            Seed = 1,
            Log = Log.Silent(),
        });
        try
        {
            runtime.Application.IsNetworkReachable = false;
            GameScene.Register(runtime, autoplay: true);
            runtime.Scenes.LoadScene(GameScene.Name);
            RunSummary? summary = runtime.FindObjectOfType<RunSummary>();
            Paths.PathsVertexManager? paths = runtime.FindObjectOfType<Paths.PathsVertexManager>();
            int layouts = 0;
            if (paths is not null)
                paths.onEndPathsCreated += () => layouts++;
            int frame = 0;
            while (frame < frameLimit && !runtime.QuitRequested && !(summary?.LevelsEnded > 0 && layouts > 1))
            {
                runtime.Step(StepSeconds);
                frame++;
            }
            return frame;
        }
        finally
        {
            runtime.NotifyQuit();
            foreach (SceneObject root in runtime.AllRootObjects().ToArray())
                runtime.DestroyImmediate(root);
            data.Delete(recursive: true);
            // The warm-up's runtime is garbage now, several times what a level leaves; collected here,
            // while the game's thread mostly waits for its next frame, it does not fall into a later frame's collection.
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        }
    }
}
