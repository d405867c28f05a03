using System.Numerics;
using System.Reflection;
using SnakeRunner.Engine;
using SnakeRunner.Game.Crowds;
using SnakeRunner.Game.Scenes;
using SnakeRunner.Game.Tests.Paths;

namespace SnakeRunner.Game.Tests;

/// <summary>
/// <see cref="DesignerOnlyAttribute"/> against what the game really builds: every scene the program
/// registers is played headless, and the type of every component on every object, hidden ones
/// included, is noted after each frame.
/// </summary>
public class DesignerOnlyTests
{
    private const float Step = 1f / 30f;

    [Fact]
    public void Exactly_the_components_that_no_scene_builds_are_marked_designer_only()
    {
        var built = new HashSet<Type>();
        // Two whole levels with the pilot, so the walls it breaks and the second level's layout count too.
        Play(built, r => GameScene.Register(r, autoplay: true), GameScene.Name, 4000, r =>
            Assert.True(r.FindObjectOfType<RunSummary>()!.LevelsEnded >= 2, "the pilot did not finish two levels"));
        // The pilot never loses, so a run of its own walks into a block: the crowd falls apart into falling bodies.
        // On a level whose band strews blocks: the first levels have none.
        Play(built, r => { r.Prefs.SetInt(GameManager.LevelKey, 10); GameScene.Register(r); }, GameScene.Name, 300, r =>
            Assert.Equal(1, r.FindObjectOfType<RunSummary>()!.Lost), BlockAhead);
        Play(built, r => { GameScene.Register(r); StartupScene.Register(r); }, StartupScene.Name, 90, r =>
            Assert.Equal(GameScene.Name, r.Scenes.ActiveScene.Name));
        Play(built, r => EarlierCrowdScene.Register(r, weave: true), EarlierCrowdScene.ColumnName, 300);
        Play(built, r => EarlierCrowdScene.Register(r, weave: true), EarlierCrowdScene.DelayedName, 300);
        Play(built, NoiseTuningScene.Register, NoiseTuningScene.Name, 30);

        Type[] components = typeof(GameManager).Assembly.GetTypes().Concat(typeof(Component).Assembly.GetTypes())
            .Where(t => t.IsSubclassOf(typeof(Component)) && !t.IsAbstract)
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .ToArray();
        string[] builtButMarked = components.Where(t => built.Contains(t) && IsMarked(t)).Select(t => t.FullName!).ToArray();
        string[] unbuiltButUnmarked = components.Where(t => !built.Contains(t) && !IsMarked(t)).Select(t => t.FullName!).ToArray();

        Assert.True(builtButMarked.Length == 0 && unbuiltButUnmarked.Length == 0,
            $"built by a scene, yet marked [DesignerOnly]: {string.Join(", ", builtButMarked)}; " +
            $"built by no scene, so they need [DesignerOnly]: {string.Join(", ", unbuiltButUnmarked)}");
    }

    private static bool IsMarked(Type type) => type.GetCustomAttribute<DesignerOnlyAttribute>(inherit: false) is not null;

    private static void Play(HashSet<Type> built, Action<Runtime> register, string scene, int frames,
        Action<Runtime>? check = null, Action<Runtime, int>? drive = null)
    {
        using var data = new TempDir();
        var log = new MemoryLogSink();
        using ContentFolder content = ContentFolder.Repository();
        var runtime = new Runtime(new RuntimeOptions { Seed = 3, DataDirectory = data.Path, ContentDirectory = content.Root, Log = new Log(log) });
        runtime.Application.IsNetworkReachable = false;
        register(runtime);
        runtime.Scenes.LoadScene(scene);
        try
        {
            for (int frame = 0; frame < frames; frame++)
            {
                drive?.Invoke(runtime, frame);
                runtime.Step(Step);
                foreach (Component component in runtime.FindObjectsOfType<Component>(includeInactive: true))
                    built.Add(component.GetType());
            }
            // A scene that broke on the way would leave its components out and blame the marks.
            Assert.Empty(log.Messages(LogSeverity.Error));
            check?.Invoke(runtime);
        }
        finally
        {
            runtime.NotifyQuit();
            foreach (SceneObject root in runtime.AllRootObjects().ToArray())
                runtime.DestroyImmediate(root);
        }
    }

    /// <summary>Starts the run with a press, then puts one of the level's blocks on the road just ahead of the head.</summary>
    private static void BlockAhead(Runtime runtime, int frame)
    {
        if (frame == 3)
        {
            runtime.Input.QueuePress(new Vector2(270, 480));
            runtime.Input.QueueRelease(new Vector2(270, 480));
        }
        if (frame != 30)
            return;
        Transform head = runtime.FindObjectOfType<CrowdRealSnake>()!.crowdMembers[0].Transform;
        var blocks = new List<SceneObject>();
        runtime.FindObjectsWithTag(ObjectTags.Block, blocks);
        blocks[0].Transform.Position = head.Position + head.Forward * 4f;
    }
}
