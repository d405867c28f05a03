using Raylib_cs;
using SnakeRunner.Engine;

namespace SnakeRunner.Window;

/// <summary>
/// Reports the keys the game listens to and the characters typed, and switches full screen when the
/// game asks for it. The host also samples the keyboard while it waits for the next frame, so a key
/// tapped and let go within that wait still counts as held for one frame, and no typed character is
/// dropped when raylib empties its queue at the next poll.
/// </summary>
internal sealed class KeyboardBridge
{
    // Every key of the game has raylib's key of the same name.
    private static readonly (Key Key, KeyboardKey Raylib)[] Keys =
        [.. Enum.GetValues<Key>().Select(k => (k, Enum.Parse<KeyboardKey>(k.ToString())))];

    private readonly bool[] _seenDown = new bool[Keys.Length];

    /// <summary>Reports the keys for the coming frame: held at any input poll since the last frame.</summary>
    public void Deliver(KeyboardInput keyboard)
    {
        for (int i = 0; i < Keys.Length; i++)
        {
            keyboard.Report(Keys[i].Key, _seenDown[i]);
            _seenDown[i] = false;
        }
    }

    /// <summary>Takes what raylib's last input poll saw: keys held, and the characters typed since; true when there was any.</summary>
    public bool Sample(KeyboardInput keyboard)
    {
        bool any = false;
        for (int i = 0; i < Keys.Length; i++)
        {
            bool down = Raylib.IsKeyDown(Keys[i].Raylib);
            _seenDown[i] |= down;
            any |= down;
        }
        // A key pressed and let go within one poll is up again by now, but raylib still queued the press.
        int pressed;
        while ((pressed = (int)Raylib.GetKeyPressed()) != 0)
        {
            for (int i = 0; i < Keys.Length; i++)
            {
                if ((int)Keys[i].Raylib == pressed)
                    _seenDown[i] = true;
            }
            any = true;
        }
        // raylib queues typed text as code points; the text fields take what fits in one UTF-16 unit.
        int c;
        while ((c = Raylib.GetCharPressed()) != 0)
        {
            if (c <= char.MaxValue && !char.IsSurrogate((char)c))
                keyboard.ReportTyped((char)c);
            any = true;
        }
        return any;
    }

    /// <summary>
    /// Brings the window in line with the game's full-screen wish after a frame. Full screen is a
    /// borderless window at the monitor's size rather than a video-mode change, so the window's size
    /// follows and everything re-fits to it; leaving restores the former size and position.
    /// </summary>
    public static void ApplyFullScreen(Engine.Screen screen)
    {
        if (screen.FullScreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
            Raylib.ToggleBorderlessWindowed();
    }
}
