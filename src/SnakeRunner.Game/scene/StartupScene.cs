using System.Collections;
using System.Numerics;
using KPL.Core.StartApplication;
using SnakeRunner.Engine;

namespace SnakeRunner.Game.Scenes;

/// <summary>
/// The start-up screen: a title, a status line and a progress bar while the game's assets are made
/// ready one after the other, then a short fade into the game scene.
/// </summary>
public static class StartupScene
{
    public const string Name = "Startup";

    /// <param name="warmUp">Also play the first level headless on a worker meanwhile (<see cref="GameWarmUp"/>), as the window does for a player.</param>
    public static void Register(Runtime runtime, bool warmUp = false) => runtime.Scenes.Register(Name, _ => Build(runtime, warmUp));

    private static void Build(Runtime runtime, bool warmUp)
    {
        runtime.CreateObject("Camera").AddComponent(new Camera { Background = new Color(0.55f, 0.78f, 0.95f) }).SceneObject.Tag = "MainCamera";
        SceneObject screen = runtime.CreateObject("Start Screen");
        screen.CreateChild("Title").AddComponent(new TextLabel { Text = "SnakeRunner", ScreenPosition = new Vector2(270, 380), FontSize = 64f });
        TextLabel status = screen.CreateChild("Status").AddComponent(new TextLabel { ScreenPosition = new Vector2(270, 560), FontSize = 28f });
        SceneObject track = screen.CreateChild("Track");
        track.AddComponent(new UiRect { Rect = new Rect(120, 600, 300, 16) });
        track.AddComponent(new UiImage { Color = new Color(1f, 1f, 1f, 0.3f) });
        SceneObject fill = screen.CreateChild("Progress");
        fill.AddComponent(new UiRect { Rect = new Rect(120, 600, 0, 16) });
        fill.AddComponent(new UiImage { Color = new Color(0.98f, 0.72f, 0.18f) });
        BarUI bar = fill.AddComponent(new BarUI { minWidht = 0f, maxWidht = 300f });

        var loader = new RequiredResourceLoader { InternalStatusText = status };
        screen.AddComponent(loader);
        var switcher = screen.AddComponent(new LoadeSceneBar { sceneName = GameScene.Name, timeToStar = 0f, progressValue = bar });
        GameAssets assets = GameAssets.Of(runtime);
        // The work itself starts now, beside the window opening; each step below shows it and waits for its part.
        assets.PrepareInBackground();
        if (warmUp)
            _ = GameWarmUp.Start(runtime.ContentDirectory, runtime.Log);
        // The bar fills by steps while the assets are prepared; the scene switch then takes it on to full.
        IRequiredResource[] steps =
        {
            new AssetStep("Building the stickmen and the road pieces", () => assets.HasContent, () => _ = assets.Content, () => bar.value = 0.3f),
            new AssetStep("Reading the level", () => assets.HasDesign, () => _ = assets.Design, () => bar.value = 0.6f),
            new AssetStep("Loading the noise", () => assets.HasNoise, () => _ = assets.Noise, () => bar.value = 0.9f),
        };
        screen.AddComponent(new StartupFlow(loader, switcher, steps, status));
    }

    /// <summary>One asset made ready in a frame of its own, so the screen shows what is happening.</summary>
    private sealed class AssetStep(string label, Func<bool> ready, Action make, Action done) : IRequiredResource
    {
        public bool NeedToBeLoaded() => !ready();

        public IEnumerator Load(TextLabel statusText)
        {
            statusText.Text = label + "...";
            yield return null;
            make();
            done();
        }
    }

    /// <summary>Starts the loading pass once the screen is up, and moves on to the game when everything is ready.</summary>
    private sealed class StartupFlow(RequiredResourceLoader loader, LoadeSceneBar switcher, IRequiredResource[] steps, TextLabel status) : Behaviour
    {
        protected override void Start() => loader.Load(steps, ready =>
        {
            // The game builds whatever is still missing itself, so it starts either way.
            status.Text = ready ? "Ready" : "Starting with what could be prepared";
            switcher.LoadScene();
        });
    }
}
