/*
 * Registers a builder for a small fixed scene and creates its objects in code. Build sets up
 * camera and light, then passes every box through AddBox and both texts through AddLabel. Once
 * built, the only behaviour added here is the DragSpinner on one box.
 */
using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Game;

/// <summary>
/// The scene "Game" until the real game exists: a camera, a light, a ground slab, a few coloured
/// boxes, one of which turns while the pointer is dragged, and a title label.
/// </summary>
public static class PlaceholderScene
{
    public const string Name = "Game";

    public static void Register(Runtime runtime) => runtime.Scenes.Register(Name, _ => Build(runtime));

    private static void Build(Runtime runtime)
    {
        runtime.Time.TargetFrameRate = 30;

        SceneObject camera = runtime.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        Camera lens = camera.AddComponent<Camera>();
        lens.FieldOfView = 60f;
        lens.FarClip = 200f;
        camera.Position = new Vector3(0f, 5f, -7f);
        // The position must be set first, since the aim is taken from where the camera stands.
        camera.Transform.LookAt(new Vector3(0f, 0.5f, 3f));

        SceneObject light = runtime.CreateObject("Directional Light");
        light.AddComponent<Light>().Ambient = 0.35f;
        light.Transform.EulerAngles = new Vector3(50f, 30f, 0f);

        // Each height is matched to its centre so things meet at y = 0: the ground is 0.4 high at
        // -0.2, the blue box 2 high at 1. Change a height and its centre must change by half as
        // much.
        AddBox(runtime, "Ground", new Vector3(6f, 0.4f, 24f), new Vector3(0f, -0.2f, 8f), new Color(0.42f, 0.55f, 0.40f));
        AddBox(runtime, "Red Box", new Vector3(1f, 1f, 1f), new Vector3(-1.8f, 0.5f, 4f), new Color(0.85f, 0.22f, 0.2f));
        AddBox(runtime, "Blue Box", new Vector3(1.2f, 2f, 1.2f), new Vector3(1.8f, 1f, 7f), new Color(0.2f, 0.4f, 0.85f));
        AddBox(runtime, "Yellow Box", new Vector3(0.8f, 0.8f, 0.8f), new Vector3(-0.6f, 0.4f, 11f), new Color(0.95f, 0.8f, 0.2f));

        // One colour for each of the six sides, so a turn of the cube is easy to see.
        Color[] faces =
        {
            new(0.9f, 0.3f, 0.3f), new(0.3f, 0.8f, 0.4f), new(0.95f, 0.95f, 0.95f),
            new(0.3f, 0.3f, 0.3f), new(0.95f, 0.6f, 0.2f), new(0.6f, 0.4f, 0.9f),
        };
        SceneObject spinner = AddBox(runtime, "Spinner", new Vector3(1.3f, 1.3f, 1.3f), new Vector3(0f, 1.4f, 1f), Color.White, faces);
        spinner.Transform.EulerAngles = new Vector3(0f, 30f, 0f);
        spinner.AddComponent<DragSpinner>();

        AddLabel(runtime, "Title", "SnakeRunner", new Vector2(270f, 110f), 64f);
        AddLabel(runtime, "Hint", "Drag to turn the cube", new Vector2(270f, 900f), 28f);
    }

    /// <summary>
    /// One name labels the object, mesh and material. Each box gets its own material, so
    /// recolouring one leaves the others alone; the object is returned for callers that add more to
    /// it.
    /// </summary>
    private static SceneObject AddBox(Runtime runtime, string name, Vector3 size, Vector3 position, Color color, Color[]? faceColors = null)
    {
        SceneObject box = runtime.CreateObject(name);
        box.Position = position;
        box.AddComponent<MeshFilter>().Mesh = BoxMesh.Create(size, faceColors, name);
        box.AddComponent<MeshRenderer>().Material = new Material(name) { Color = color };
        return box;
    }

    private static void AddLabel(Runtime runtime, string name, string text, Vector2 position, float fontSize)
    {
        SceneObject label = runtime.CreateObject(name);
        TextLabel textLabel = label.AddComponent<TextLabel>();
        textLabel.Text = text;
        textLabel.ScreenPosition = position;
        textLabel.FontSize = fontSize;
    }
}
