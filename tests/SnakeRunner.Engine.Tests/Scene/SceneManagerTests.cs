/*
 * Checks single, additive, deferred and asynchronous scene loads through what is left in the
 * runtime afterwards. Make registers two scenes whose builders each create one root object, and
 * Roots lists the root names to compare. Loads asked for outside a frame take effect at once,
 * while one asked for in an Update waits for the end of that frame.
 */
using SnakeRunner.Engine;

namespace SnakeRunner.Engine.Tests;

public class SceneManagerTests
{
    private sealed class Marker : Behaviour
    {
        public int Destroyed;
        protected override void OnDestroy() => Destroyed++;
    }

    /// <summary>
    /// The order of registration gives the scenes their index: Start is 0 and Game is 1.
    /// </summary>
    private static TestRuntime Make()
    {
        var t = new TestRuntime();
        t.Runtime.Scenes.Register("Start", s => t.Runtime.CreateObject("start").AddComponent<Marker>());
        t.Runtime.Scenes.Register("Game", s => t.Runtime.CreateObject("game").AddComponent<Marker>());
        return t;
    }

    private static string[] Roots(TestRuntime t) =>
        t.Runtime.AllRootObjects().Select(o => o.Name).ToArray();

    [Fact]
    public void A_single_load_replaces_the_open_scenes_and_an_additive_load_joins_them()
    {
        var t = Make();
        t.Runtime.Scenes.LoadScene("Start");
        Marker start = t.Runtime.FindObjectOfType<Marker>()!;
        // Joining does not change the active scene, which stays Start.
        t.Runtime.Scenes.LoadScene("Game", LoadSceneMode.Additive);
        Assert.Equal(new[] { "start", "game" }, Roots(t));
        Assert.Equal("Start", t.Runtime.Scenes.ActiveScene.Name);

        // Index 1 is Game. The Game already open goes as well, so a single "game" root remains,
        // the newly built one.
        t.Runtime.Scenes.LoadScene(1);
        Assert.Equal(new[] { "game" }, Roots(t));
        Assert.Equal(1, start.Destroyed);
        Assert.Equal("Game", t.Runtime.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void A_load_asked_during_a_frame_happens_at_its_end_and_persistent_objects_survive()
    {
        var t = Make();
        t.Runtime.Scenes.LoadScene("Game");
        SceneObject keeper = t.Runtime.CreateObject("keeper");
        t.Runtime.DontDestroyOnLoad(keeper);
        // Taken before the reload, since the new scene has a root of the same name and only the
        // reference tells them apart.
        SceneObject first = t.Runtime.Scenes.ActiveScene.RootObjects[0];

        // It lives in the scene it reloads and goes with it, so it asks only once.
        var reloader = t.Add<ReloadOnce>("reloader");
        t.Frames(1);
        Assert.True(reloader.Asked);
        Assert.True(reloader.SawOldSceneAfterAsking);
        Assert.True(first.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.Equal(new[] { "game", "keeper" }, Roots(t));
    }

    /// <summary>
    /// Asks for a reload in Update and looks in LateUpdate, later in the same frame, whether its
    /// own object is still alive. Its fields can still be read after the object is destroyed.
    /// </summary>
    private sealed class ReloadOnce : Behaviour
    {
        public bool Asked, SawOldSceneAfterAsking;
        protected override void Update()
        {
            Runtime.Scenes.ReloadActiveScene();
            Asked = true;
        }
        protected override void LateUpdate() => SawOldSceneAfterAsking = !SceneObject.IsDestroyed;
    }

    [Fact]
    public void An_async_load_reports_progress_and_waits_for_activation()
    {
        var t = Make();
        t.Runtime.Scenes.LoadScene("Start");
        SceneLoadOperation op = t.Runtime.Scenes.LoadSceneAsync("Game")!;
        op.AllowSceneActivation = false;
        bool completed = false;
        op.Completed += _ => completed = true;
        Assert.Equal(0f, op.Progress);
        t.Frames(5);
        // While activation is held back progress stops at 0.9, however many frames pass; the rest
        // comes with activation.
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal("Start", t.Runtime.Scenes.ActiveScene.Name);
        op.AllowSceneActivation = true;
        t.Frames(1);
        Assert.True(op.IsDone && completed);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Game", t.Runtime.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void An_unknown_scene_is_an_error_line_not_a_crash()
    {
        var t = Make();
        t.Runtime.Scenes.LoadScene("Nope");
        Assert.Null(t.Runtime.Scenes.LoadSceneAsync(9));
        // One error for the unknown name and one for index 9, as only 0 and 1 are registered.
        Assert.Equal(2, t.Log.Messages(LogSeverity.Error).Count());
    }
}
