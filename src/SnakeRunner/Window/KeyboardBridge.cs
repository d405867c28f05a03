using Raylib_cs;
using SnakeRunner.Engine;

namespace SnakeRunner;

/// <summary>Reports the keys the game listens to and the characters typed, and switches full screen when the game asks for it.</summary>
internal sealed class KeyboardBridge
{
    private static readonly (Key Key, KeyboardKey Raylib)[] Keys =
    {
        (Key.Left, KeyboardKey.Left),
        (Key.Right, KeyboardKey.Right),
        (Key.Up, KeyboardKey.Up),
        (Key.Down, KeyboardKey.Down),
        (Key.Space, KeyboardKey.Space),
        (Key.Enter, KeyboardKey.Enter),
        (Key.Escape, KeyboardKey.Escape),
        (Key.M, KeyboardKey.M),
        (Key.F11, KeyboardKey.F11),
        (Key.Backspace, KeyboardKey.Backspace),
        (Key.Tab, KeyboardKey.Tab),
    };

    public void Poll(KeyboardInput keyboard)
    {
        foreach ((Key key, KeyboardKey raylib) in Keys)
            keyboard.Report(key, Raylib.IsKeyDown(raylib));
        // raylib queues typed text as code points; the text fields take what fits in one UTF-16 unit.
        int c;
        while ((c = Raylib.GetCharPressed()) != 0)
        {
            if (c <= char.MaxValue && !char.IsSurrogate((char)c))
                keyboard.ReportTyped((char)c);
        }
    }

    /// <summary>Brings the window in line with the game's full-screen wish after a frame.</summary>
    public static void ApplyFullScreen(Engine.Screen screen)
    {
        if (screen.FullScreen != Raylib.IsWindowFullscreen())
            Raylib.ToggleFullscreen();
    }
}
