/*
 * Checks that FrameFingerprint.Of gives equal values for an unchanged scene and a different value
 * after any of the listed edits. The nested Frame builds a small scene with a camera, a box, a
 * panel, a label and a modal pause object, and hands out the parts the edits need. Each theory
 * case takes a fingerprint, applies one edit and takes another.
 */
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Window;

namespace SnakeRunner.Tests.Window;

public sealed class FrameFingerprintTests
{
    /// <summary>
    /// Has to be public because the public Changes property names it in its type.
    /// </summary>
    public sealed class Frame
    {
        public readonly Runtime Runtime = new();
        public readonly Camera Camera;
        public readonly SceneObject Box;
        public readonly TextLabel Label;
        public readonly UiImage Image;
        public readonly TextLabel PauseLabel;
        public readonly UiImage PauseShade;
        /// <summary>
        /// Not part of the scene: Fingerprint passes it on as the picture width, so the resize case
        /// can change it without touching an object.
        /// </summary>
        public int Width = 540;

        public Frame()
        {
            SceneObject eye = Runtime.CreateObject("Main camera");
            eye.Tag = "MainCamera";
            Camera = eye.AddComponent<Camera>();
            Box = Runtime.CreateObject("Box");
            Box.AddComponent<MeshFilter>().Mesh = new Mesh("Box") { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY] };
            Box.AddComponent<MeshRenderer>().Materials = [new Material("Paint")];
            SceneObject panel = Runtime.CreateObject("Panel");
            panel.AddComponent<UiRect>().Rect = new Rect(10f, 10f, 100f, 50f);
            Image = panel.AddComponent<UiImage>();
            Label = Runtime.CreateObject("Score").AddComponent<TextLabel>();
            Label.Text = "12";
            SceneObject pause = Runtime.CreateObject("Pause");
            // The pause object is active from the start, so its shade and text belong to the
            // picture before and after an edit, and the two pause cases change only their content.
            pause.AddComponent<UiModal>();
            PauseShade = pause.AddComponent<UiImage>();
            PauseLabel = pause.AddComponent<TextLabel>();
            PauseLabel.Text = "Paused";
        }

        public ulong Fingerprint()
        {
            // Collects into a new list on each call, so a fingerprint reflects the scene as it is
            // now and owes nothing to an earlier call's list.
            var list = new RenderList();
            list.Collect(Runtime);
            return FrameFingerprint.Of(list, Width, 960, 1f, 96f);
        }
    }

    /// <summary>
    /// Each entry pairs a name, used only in the failure message, with one edit. The mesh case
    /// keeps the same Mesh object and three vertices and only moves the last from UnitY to UnitZ,
    /// so a fingerprint built from mesh identity or vertex count would miss it.
    /// </summary>
    public static TheoryData<string, Action<Frame>> Changes => new()
    {
        { "box moved", f => f.Box.Position = new Vector3(0f, 0f, 0.01f) },
        { "mesh edited in place", f => f.Box.GetComponent<MeshFilter>()!.Mesh!.Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ] },
        { "material recoloured", f => f.Box.GetComponent<MeshRenderer>()!.Materials[0].Color = new Color(1f, 0f, 0f) },
        { "box hidden", f => f.Box.SetActive(false) },
        { "camera turned", f => f.Camera.Transform.EulerAngles = new Vector3(0f, 1f, 0f) },
        { "camera zoomed", f => f.Camera.FieldOfView = 50f },
        { "label text", f => f.Label.Text = "13" },
        { "label fading", f => f.Label.Color = new Color(1f, 1f, 1f, 0.9f) },
        { "image fading", f => f.Image.Color = new Color(1f, 1f, 1f, 0.5f) },
        { "image filled less", f => f.Image.FillAmount = 0.5f },
        { "panel slid", f => f.Image.SceneObject.GetComponent<UiRect>()!.Rect = new Rect(12f, 10f, 100f, 50f) },
        { "pause screen text", f => f.PauseLabel.Text = "Paused!" },
        { "pause screen shade fading", f => f.PauseShade.Color = new Color(0f, 0f, 0f, 0.5f) },
        { "window resized", f => f.Width = 600 },
    };

    [Fact]
    public void The_same_scene_gives_the_same_fingerprint()
    {
        var frame = new Frame();
        Assert.Equal(frame.Fingerprint(), frame.Fingerprint());
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void Any_change_on_screen_changes_the_fingerprint(string change, Action<Frame> apply)
    {
        // A fresh scene for each case keeps one edit from hiding or causing the change seen in
        // another.
        var frame = new Frame();
        ulong before = frame.Fingerprint();
        apply(frame);
        Assert.True(before != frame.Fingerprint(), $"{change} left the fingerprint as it was");
    }
}
