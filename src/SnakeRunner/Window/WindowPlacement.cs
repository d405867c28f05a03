using Raylib_cs;
using SnakeRunner.Engine;

namespace SnakeRunner.Window;

/// <summary>
/// Keeps the window's size and position in the preferences and puts the window back there at the next
/// start, moved and shrunk as needed onto a monitor that is there now (a saved spot on a monitor since
/// unplugged would open the game off screen); a first start, with no saved place, opens a window sized to
/// the monitor's work area. Full screen is the settings' window mode, kept there: here the windowed
/// size and position before it are.
/// </summary>
internal sealed class WindowPlacement(PreferenceStore prefs)
{
    public const string XKey = "windowX";
    public const string YKey = "windowY";
    public const string WidthKey = "windowWidth";
    public const string HeightKey = "windowHeight";

    /// <summary>How much of a window must lie on a monitor for it to count as visible there.</summary>
    public const int MinimumVisible = 120;

    /// <summary>The smallest window restored, so a saved sliver does not come back as one.</summary>
    public const int MinimumSize = 200;

    /// <summary>The share of the work area's height left free above and below a first window.</summary>
    public const float MarginShare = 0.04f;

    /// <summary>Room kept for a window manager's title bar above the window's own surface.</summary>
    public const int TitleBar = 32;

    private (int X, int Y, int Width, int Height) _kept = (int.MinValue, 0, 0, 0);

    /// <summary>
    /// A first window: the largest portrait 9:16 surface that fits the work area with a margin on
    /// every side (and room for the title bar), centred in it, so nothing of it is under a panel or off screen.
    /// </summary>
    public static (int X, int Y, int Width, int Height) FirstWindow((int X, int Y, int Width, int Height) workArea)
    {
        int margin = (int)MathF.Round(workArea.Height * MarginShare);
        int height = Math.Max(MinimumSize, workArea.Height - 2 * margin - TitleBar);
        int width = height * 9 / 16;
        int widest = Math.Max(MinimumSize, workArea.Width - 2 * margin);
        if (width > widest)
        {
            width = widest;
            height = width * 16 / 9;
        }
        int x = workArea.X + (workArea.Width - width) / 2;
        int y = workArea.Y + TitleBar + (workArea.Height - TitleBar - height) / 2;
        return (x, y, width, height);
    }

    /// <summary>Where a saved window goes on the monitors present: unchanged when enough of it shows on one, else onto the nearest one, shrunk to fit it.</summary>
    public static (int X, int Y, int Width, int Height) Clamp((int X, int Y, int Width, int Height) saved, IReadOnlyList<(int X, int Y, int Width, int Height)> monitors)
    {
        if (monitors.Count == 0)
            return saved;
        int width = Math.Max(MinimumSize, saved.Width), height = Math.Max(MinimumSize, saved.Height);
        int best = 0;
        long bestArea = -1;
        double nearest = double.MaxValue;
        for (int i = 0; i < monitors.Count; i++)
        {
            var m = monitors[i];
            int overlapW = Math.Min(saved.X + width, m.X + m.Width) - Math.Max(saved.X, m.X);
            int overlapH = Math.Min(saved.Y + height, m.Y + m.Height) - Math.Max(saved.Y, m.Y);
            // The top edge (where the title bar is) must be on the monitor, or the window cannot be grabbed.
            if (overlapW >= MinimumVisible && overlapH >= MinimumVisible && saved.Y >= m.Y && saved.Y < m.Y + m.Height)
                return (saved.X, saved.Y, width, height);
            long area = (long)Math.Max(0, overlapW) * Math.Max(0, overlapH);
            double dx = saved.X + width / 2.0 - (m.X + m.Width / 2.0), dy = saved.Y + height / 2.0 - (m.Y + m.Height / 2.0);
            double distance = dx * dx + dy * dy;
            if (area > bestArea || (area == bestArea && distance < nearest))
            {
                best = i;
                bestArea = area;
                nearest = distance;
            }
        }
        var target = monitors[best];
        width = Math.Min(width, target.Width);
        height = Math.Min(height, target.Height);
        int x = Math.Clamp(saved.X, target.X, target.X + target.Width - width);
        int y = Math.Clamp(saved.Y, target.Y, target.Y + target.Height - height);
        return (x, y, width, height);
    }

    /// <summary>
    /// Puts a freshly opened window where the last run left it, if it saved a place; at a first start,
    /// sizes it to the work area of its monitor (<paramref name="workArea"/>, or the whole monitor when unknown).
    /// </summary>
    public void Restore((int X, int Y, int Width, int Height)? workArea)
    {
        if (!prefs.HasKey(WidthKey) || !prefs.HasKey(HeightKey) || !prefs.HasKey(XKey) || !prefs.HasKey(YKey))
        {
            Place(FirstWindow(OnMonitor(workArea)));
            return;
        }
        var saved = (prefs.GetInt(XKey, 0), prefs.GetInt(YKey, 0), prefs.GetInt(WidthKey, WindowHost.DefaultWidth), prefs.GetInt(HeightKey, WindowHost.DefaultHeight));
        var monitors = new List<(int, int, int, int)>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            System.Numerics.Vector2 at = Raylib.GetMonitorPosition(i);
            monitors.Add(((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        Place(Clamp(saved, monitors));
    }

    private void Place((int X, int Y, int Width, int Height) place)
    {
        Raylib.SetWindowSize(place.Width, place.Height);
        Raylib.SetWindowPosition(place.X, place.Y);
        _kept = place;
    }

    /// <summary>The part of the work area on the window's monitor; a desktop's work area spans every monitor.</summary>
    private static (int X, int Y, int Width, int Height) OnMonitor((int X, int Y, int Width, int Height)? workArea)
    {
        int monitor = Raylib.GetCurrentMonitor();
        System.Numerics.Vector2 at = Raylib.GetMonitorPosition(monitor);
        (int X, int Y, int Width, int Height) screen = ((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (workArea is not { } area)
            return screen;
        int left = Math.Max(screen.X, area.X), top = Math.Max(screen.Y, area.Y);
        int right = Math.Min(screen.X + screen.Width, area.X + area.Width), bottom = Math.Min(screen.Y + screen.Height, area.Y + area.Height);
        return right - left >= MinimumSize && bottom - top >= MinimumSize ? (left, top, right - left, bottom - top) : screen;
    }

    /// <summary>Notes the window's place after a frame when it is an ordinary window; the preferences save it within a second.</summary>
    public void Track()
    {
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen() || Raylib.IsWindowMinimized())
            return;
        System.Numerics.Vector2 at = Raylib.GetWindowPosition();
        var now = ((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (now == _kept)
            return;
        _kept = now;
        prefs.SetInt(XKey, now.Item1);
        prefs.SetInt(YKey, now.Item2);
        prefs.SetInt(WidthKey, now.Item3);
        prefs.SetInt(HeightKey, now.Item4);
    }
}
