using System.Runtime.InteropServices;

namespace SnakeRunner.Window;

/// <summary>
/// Checks that the X server named by DISPLAY can be reached, because raylib crashes instead of
/// failing when GLFW cannot open it.
/// </summary>
internal static partial class X11Display
{
    public static bool CanOpen(out string reason)
    {
        string? name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            reason = "DISPLAY is not set";
            return false;
        }
        try
        {
            nint display = XOpenDisplay(0);
            if (display == 0)
            {
                reason = $"the X display '{name}' cannot be opened";
                return false;
            }
            _ = XCloseDisplay(display);
        }
        catch (DllNotFoundException)
        {
            reason = "the X11 library libX11.so.6 is missing";
            return false;
        }
        reason = "";
        return true;
    }

    // A null name opens the display that DISPLAY names.
    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
