using Raylib_cs;

namespace SnakeRunner.Window;

/// <summary>
/// A small window that shows one short message for a few seconds, for a player who started the game
/// from a desktop and would never see a line on the error stream.
/// </summary>
internal static class WindowNotice
{
    private const int Width = 540;
    private const int Height = 180;
    private const double ShowSeconds = 4;

    /// <summary>Shows the notice until a click, a key, the window's close button or the time is up; nothing when there is no display.</summary>
    public static void Show(string title, string message)
    {
        using X11Display? display = OperatingSystem.IsLinux() ? X11Display.Hold(out _) : null;
        if (OperatingSystem.IsLinux() && display is null)
            return;
        RaylibTrace.Install(null, null);
        Raylib.InitWindow(Width, Height, title);
        if (!Raylib.IsWindowReady())
            return;
        try
        {
            Raylib.SetTargetFPS(30);
            string[] lines = Wrap(message, 46);
            double until = Raylib.GetTime() + ShowSeconds;
            while (!Raylib.WindowShouldClose() && Raylib.GetTime() < until)
            {
                if (Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.GetKeyPressed() != 0)
                    break;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(40, 44, 52, 255));
                for (int i = 0; i < lines.Length; i++)
                    Raylib.DrawText(lines[i], 20, 24 + i * 26, 20, Color.RayWhite);
                Raylib.EndDrawing();
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static string[] Wrap(string text, int width)
    {
        var lines = new List<string>();
        var line = new System.Text.StringBuilder();
        foreach (string word in text.Split(' '))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > width)
            {
                lines.Add(line.ToString());
                line.Clear();
            }
            if (line.Length > 0)
                line.Append(' ');
            line.Append(word);
        }
        if (line.Length > 0)
            lines.Add(line.ToString());
        return [.. lines];
    }
}
