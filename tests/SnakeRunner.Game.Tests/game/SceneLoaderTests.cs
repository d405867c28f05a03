/*
 * Tests the timed scene loaders: when a load begins, what the progress bar is given and when the
 * new scene becomes active. Make registers a Start and a Game scene and loads Start, whose
 * callback builds the loader under test. The tests then count frames of 1/30 s against the
 * loader's waiting time.
 */
using SnakeRunner.Engine;
using SnakeRunner.Game;

namespace SnakeRunner.Game.Tests;

public class SceneLoaderTests
{
    /// <summary>
    /// Keeps each value it is given in order, so a test can check the whole sequence and not just
    /// the last one.
    /// </summary>
    private sealed class Bar : FloatValue
    {
        public List<float> Shown = new();
        public override float value
        {
            get => Shown.Count > 0 ? Shown[^1] : 0f;
            set => Shown.Add(value);
        }
    }

    private static Runtime Make(Action<Runtime> startScene)
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        // Registration order matters: Start gets index 0 and Game index 1, and the loader that
        // goes by index relies on that.
        runtime.Scenes.Register("Start", _ => startScene(runtime));
        runtime.Scenes.Register("Game", _ => runtime.CreateObject("GameRoot"));
        runtime.Scenes.LoadScene("Start");
        return runtime;
    }

    private static void Frames(Runtime runtime, int n)
    {
        for (int i = 0; i < n; i++)
            runtime.Step(1f / 30f);
    }

    [Fact]
    public void Without_self_start_or_a_call_nothing_loads()
    {
        // The waiting time is 0, so only the missing self-start holds the load back.
        Runtime runtime = Make(r => r.CreateObject("Loader").AddComponent(new LoadeScene { sceneName = "Game", timeToStar = 0f }));
        Frames(runtime, 90);
        Assert.Equal("Start", runtime.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void A_bar_loader_waits_then_shows_progress_plus_a_tenth_until_the_new_scene_is_active()
    {
        Bar? bar = null;
        Runtime runtime = Make(r =>
        {
            SceneObject o = r.CreateObject("Loader");
            bar = o.AddComponent(new Bar());
            o.AddComponent(new LoadeSceneBar { sceneName = "Game", timeToStar = 1f, loadOnstar = true, progressValue = bar });
        });
        // 29 frames are about 0.97 s, just short of the one second wait, so the bar must still be
        // untouched.
        Frames(runtime, 29);
        Assert.Empty(bar!.Shown);
        Frames(runtime, 10);
        // The bar shows progress plus 0.1, so the first entry stands for a progress of 0 and the
        // last for 0.9.
        Assert.Equal(new[] { 0.1f, 1f }, bar.Shown);
        Assert.Equal("Game", runtime.Scenes.ActiveScene.Name);
        Assert.Contains(runtime.AllRootObjects(), o => o.Name == "GameRoot");
    }

    [Fact]
    public void The_callbacks_run_before_an_added_scene_becomes_active()
    {
        LoadSceneBarIndex? loader = null;
        var seenActive = new List<string>();
        Runtime runtime = Make(r =>
        {
            loader = r.CreateObject("Loader").AddComponent(new LoadSceneBarIndex { indexScene = 1, mode = LoadSceneMode.Additive, timeToStar = 0f });
            // Records which scene is active at the moment of the callback, which could not be told
            // afterwards.
            loader.endAction.Add(() => seenActive.Add(r.Scenes.ActiveScene.Name));
        });
        loader!.LoadScene();
        Frames(runtime, 1);
        Assert.Equal(new[] { "Start" }, runtime.Scenes.LoadedScenes.Select(s => s.Name));
        Frames(runtime, 3);
        Assert.Equal(new[] { "Start" }, seenActive);
        Assert.Equal("Game", runtime.Scenes.ActiveScene.Name);
        // Additive mode keeps Start loaded beside Game.
        Assert.Equal(2, runtime.Scenes.LoadedScenes.Count);
    }
}
