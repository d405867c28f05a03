/*
 * Checks the placeholder scene and the box mesh builder without a window. The scene tests each
 * load a fresh runtime, advance it one step and then inspect its objects or feed it pointer input,
 * which takes effect in a later step. The mesh test needs no runtime and works on the raw vertex
 * and index arrays.
 */
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game;

namespace SnakeRunner.Tests;

public sealed class PlaceholderSceneTests
{
    private static (Runtime Runtime, MemoryLogSink Log) LoadScene()
    {
        // The sink is attached before the scene is registered, so an error logged at any point
        // from registration through the first step is there for the caller to check.
        var sink = new MemoryLogSink();
        var runtime = new Runtime(new RuntimeOptions { Log = new Log(sink) });
        PlaceholderScene.Register(runtime);
        runtime.Scenes.LoadScene(PlaceholderScene.Name);
        runtime.Step(HeadlessHost.StepSeconds);
        return (runtime, sink);
    }

    [Fact]
    public void The_scene_has_a_main_camera_a_light_lit_boxes_and_a_title_and_asks_for_30_fps()
    {
        (Runtime runtime, MemoryLogSink log) = LoadScene();

        Assert.Empty(log.Messages(LogSeverity.Error));
        Assert.Equal(30, runtime.Time.TargetFrameRate);
        Assert.NotNull(Camera.Main(runtime));
        Assert.Single(runtime.FindObjectsOfType<Light>());
        var list = new RenderList();
        list.Collect(runtime);
        Assert.True(list.Items.Count >= 4);
        Assert.Contains(list.ScreenLabels, l => l.Text == "SnakeRunner");
    }

    [Fact]
    public void Dragging_turns_the_spinner_and_moving_without_a_press_does_not()
    {
        (Runtime runtime, _) = LoadScene();
        Transform spinner = runtime.FindObjectOfType<DragSpinner>()!.Transform;
        Quaternion start = spinner.Rotation;

        // These two moves also span 60 pixels, so a spinner that ignored the missing press would
        // turn here and fail the exact comparison.
        runtime.Input.QueueMove(new Vector2(100f, 100f));
        runtime.Input.QueueMove(new Vector2(160f, 100f));
        runtime.Step(HeadlessHost.StepSeconds);
        Assert.Equal(start, spinner.Rotation);

        // The press lands where the last move ended, so only the 60 pixels from 160 to 220 count
        // as drag.
        runtime.Input.QueuePress(new Vector2(160f, 100f));
        runtime.Input.QueueMove(new Vector2(220f, 100f));
        runtime.Step(HeadlessHost.StepSeconds);

        // 60 pixels to the right at half a degree each turn the facing side 30 degrees to the right.
        Quaternion expected = Rotation.Euler(0f, -30f, 0f) * start;
        Assert.True(Rotation.Angle(expected, spinner.Rotation) < 0.01f, $"turned to {spinner.EulerAngles}");
    }

    [Fact]
    public void Box_faces_wind_clockwise_seen_from_outside_and_carry_their_face_colours()
    {
        Color[] faces = { Color.Red, Color.Green, Color.Blue, Color.Yellow, Color.White, Color.Black };

        Mesh mesh = BoxMesh.Create(new Vector3(2f, 1f, 3f), faces);

        // Six faces with four corners of their own, since corners shared between faces could not
        // hold separate normals and colours; two triangles per face give 36 indices.
        Assert.Equal(24, mesh.VertexCount);
        int[] t = mesh.Triangles;
        Assert.Equal(36, t.Length);
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = mesh.Vertices[t[i]], b = mesh.Vertices[t[i + 1]], c = mesh.Vertices[t[i + 2]];
            // The engine's front side: (b - a) x (c - a) points out of a clockwise triangle.
            Vector3 front = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            Assert.True(Vector3.Distance(front, mesh.Normals[t[i]]) < 1e-5f);
            // This works because the origin lies inside the box, so a triangle's centroid also
            // serves as its outward direction.
            Assert.True(Vector3.Dot(front, (a + b + c) / 3f) > 0f, "faces point away from the centre");
            // Vertices come in fours per face, in the order of the colours: index 9 gives 9 / 4 =
            // 2, blue.
            Assert.Equal(faces[t[i] / 4], mesh.Colors[t[i + 2]]);
        }
        Assert.Equal(new Vector3(2f, 1f, 3f), mesh.Bounds.Size);
    }
}
