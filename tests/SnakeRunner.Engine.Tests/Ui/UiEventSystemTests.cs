/*
 * Drives pointer dispatch through queued input and checks which UI object receives each event. A
 * full-screen surface and a small button created after it sit under one canvas, and each records
 * what it is sent as text. Queued presses, moves and releases take effect when a frame runs, so
 * each block queues its input, runs one frame and then reads the lists, which keep growing through
 * the test.
 */
using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Engine.Tests;

public class UiEventSystemTests
{
    private sealed class Surface : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
    {
        public List<string> Events = new();
        public void OnPointerDown(PointerEvent e) => Events.Add($"down {e.Position.X}");
        public void OnDrag(PointerEvent e) => Events.Add($"drag {e.Delta.X}");
        public void OnPointerUp(PointerEvent e) => Events.Add("up");
    }

    [Fact]
    public void A_press_goes_to_the_topmost_rectangle_under_it_which_keeps_the_drag_and_release()
    {
        var t = new TestRuntime();
        t.Runtime.Screen.Width = 1080;
        t.Runtime.Screen.Height = 1920;
        SceneObject canvas = t.Runtime.CreateObject("Canvas");
        SceneObject steer = canvas.CreateChild("Steer");
        steer.AddComponent(new UiRect { FullScreen = true });
        var steering = steer.AddComponent(new Surface());
        SceneObject button = canvas.CreateChild("Button");
        button.AddComponent(new UiRect { Rect = new Rect(0, 0, 100, 100) }); // top-left corner
        var pressedButton = button.AddComponent(new Surface());

        t.Runtime.Input.QueuePress(new Vector2(540, 960));
        t.Runtime.Input.QueueMove(new Vector2(1080, 960));
        // This repeats the previous position, so it adds no second drag; the one recorded has a
        // delta of 1080 - 540 = 540.
        t.Runtime.Input.QueueMove(new Vector2(1080, 960));
        t.Runtime.Input.QueueRelease(new Vector2(100, 20));
        t.Frames(1);
        Assert.Equal(new[] { "down 540", "drag 540", "up" }, steering.Events);

        t.Runtime.Input.QueuePress(new Vector2(50, 20));
        t.Runtime.Input.QueueRelease(new Vector2(50, 20));
        t.Frames(1);
        Assert.Equal(new[] { "down 50", "up" }, pressedButton.Events);
        Assert.Equal(3, steering.Events.Count);

        // With the button inactive, the same corner press falls through to the full-screen
        // surface.
        button.SetActive(false);
        t.Runtime.Input.QueuePress(new Vector2(50, 20));
        t.Frames(1);
        Assert.Equal("down 50", steering.Events[^1]);
    }
}
