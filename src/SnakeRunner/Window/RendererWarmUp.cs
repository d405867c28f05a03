using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Scenes;

namespace SnakeRunner.Window;

/// <summary>
/// A small scene drawn once, unseen, before the first frame: a lit box opaque, textured and
/// see-through, a sprite and a label in the world, a picture and a label on the screen. Each of
/// those drawing paths costs tens of milliseconds the first time (the software renderer builds its
/// pipeline for each new kind of draw), which would otherwise land in the first frame of the game scene.
/// </summary>
internal static class RendererWarmUp
{
    private const string SceneName = "Renderer warm-up";

    public static void Draw(SceneRenderer renderer, int width, int height)
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        runtime.Scenes.Register(SceneName, _ => Build(runtime));
        runtime.Scenes.LoadScene(SceneName);
        renderer.Collect(runtime);
        renderer.Draw(runtime, width, height);
        foreach (SceneObject root in runtime.AllRootObjects().ToArray())
            runtime.DestroyImmediate(root);
    }

    private static void Build(Runtime runtime)
    {
        SceneObject camera = runtime.CreateObject("Camera");
        camera.Tag = "MainCamera";
        camera.AddComponent(new Camera());
        camera.Position = new Vector3(0f, 0f, -5f);
        runtime.CreateObject("Light").AddComponent(new Light());
        var picture = new ImageData("Warm-up picture", 4, 4, Enumerable.Repeat((byte)255, 64).ToArray());
        Mesh box = BoxMesh.Create(Vector3.One);
        var opaque = new Material("Warm-up opaque");
        var textured = new Material("Warm-up textured") { MainTexture = picture };
        var seeThrough = new Material("Warm-up see-through") { Color = new Color(1f, 1f, 1f, 0.5f), RenderQueue = 3000 };
        foreach (Material material in new[] { opaque, textured, seeThrough })
        {
            SceneObject o = runtime.CreateObject(material.Name);
            o.AddComponent(new MeshFilter { Mesh = box });
            o.AddComponent(new MeshRenderer { Material = material });
        }
        runtime.CreateObject("Sprite").AddComponent(new SpriteRenderer { Sprite = new Sprite("Warm-up sprite", picture) });
        runtime.CreateObject("World label").AddComponent(new TextLabel { InWorld = true, Text = "+1", FontSize = 50f });
        SceneObject image = runtime.CreateObject("Picture");
        image.AddComponent(new UiRect { Rect = new Rect(0, 0, 16, 16) });
        image.AddComponent(new UiImage { Sprite = new Sprite("Warm-up picture", picture) });
        runtime.CreateObject("Screen label").AddComponent(new TextLabel { Text = "1", FontSize = 28f, ScreenPosition = new Vector2(8, 8) });
    }
}
