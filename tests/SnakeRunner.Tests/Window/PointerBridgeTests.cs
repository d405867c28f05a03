using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Window;

namespace SnakeRunner.Tests.Window;

/// <summary>
/// Input polls as the window host takes them, fed through the pointer bridge into a real runtime
/// with a button: each poll is raylib's view of the left button plus the X server's count of
/// presses and releases for the same moment.
/// </summary>
public sealed class PointerBridgeTests
{
    private static readonly Vector2 OnButton = new(270, 480);
    private static readonly Vector2 OffButton = new(270, 900);

    private sealed class Rig
    {
        public readonly Runtime Runtime = new();
        public readonly PointerBridge Bridge = new();
        public int Clicks;

        public Rig()
        {
            SceneObject button = Runtime.CreateObject("Button");
            button.AddComponent(new UiRect { Rect = new Rect(170, 430, 200, 100) });
            button.AddComponent(new UiButton()).OnClick.Add(() => Clicks++);
        }

        /// <summary>The polls of one frame's wait, then the frame.</summary>
        public void Polls(params PointerPoll[] polls)
        {
            foreach (PointerPoll poll in polls)
                Bridge.Poll(Runtime.Input, poll);
            Runtime.Step(1f / 30f);
        }
    }

    private static PointerPoll Idle(Vector2 at, bool down = false) => new(at, down, false, false);

    public static TheoryData<string, PointerPoll[], int> Polls => new()
    {
        // raylib sees the press in one poll and the release in a later one.
        { "a slow click", [new(OnButton, true, true, false, 1, 0), Idle(OnButton, true), new(OnButton, false, false, true, 0, 1), Idle(OnButton), Idle(OnButton)], 1 },
        // Both arrive inside one poll: raylib's state never changes, the server counted both.
        { "press and release in one poll", [new(OnButton, false, false, false, 1, 1), Idle(OnButton), Idle(OnButton)], 1 },
        // The server's count reaches our connection a poll before raylib's edges reach GLFW's: no second click.
        { "the count a poll ahead of raylib", [new(OnButton, false, false, false, 1, 0), new(OnButton, true, true, false, 0, 1), new(OnButton, false, false, true), Idle(OnButton), Idle(OnButton)], 1 },
        // raylib a poll ahead of the count.
        { "raylib a poll ahead of the count", [new(OnButton, true, true, false), new(OnButton, false, false, true, 1, 1), Idle(OnButton), Idle(OnButton)], 1 },
        { "two quick clicks in two polls", [new(OnButton, false, false, false, 1, 1), new(OnButton, false, false, false, 1, 1), Idle(OnButton), Idle(OnButton)], 2 },
        // A quick click elsewhere on the desktop went to another window.
        { "a click off the window", [new(OnButton, false, false, false, 1, 1, OverWindow: false), Idle(OnButton), Idle(OnButton)], 0 },
        { "a quick click beside the button", [new(OffButton, false, false, false, 1, 1), Idle(OffButton), Idle(OffButton)], 0 },
        // No server count (no input extension): raylib's edges alone still make a slow click.
        { "raylib alone", [new(OnButton, true, true, false), new(OnButton, false, false, true), Idle(OnButton), Idle(OnButton)], 1 },
    };

    [Theory]
    [MemberData(nameof(Polls))]
    public void Presses_and_releases_of_every_poll_click_the_button_under_them_once(string why, PointerPoll[] polls, int clicks)
    {
        var rig = new Rig();
        // A frame after every two polls, the rest of the polls in the frame that follows.
        for (int i = 0; i < polls.Length; i += 2)
            rig.Polls(polls.Skip(i).Take(2).ToArray());
        rig.Polls(Idle(polls[^1].Cursor), Idle(polls[^1].Cursor));
        Assert.True(clicks == rig.Clicks, $"{why}: {rig.Clicks} clicks, expected {clicks}");
        Assert.False(rig.Runtime.Input.IsDown, $"{why}: the pointer is left down");
    }
}
