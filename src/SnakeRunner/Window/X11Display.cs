using System.Runtime.InteropServices;

namespace SnakeRunner.Window;

/// <summary>
/// Opens the X server named by DISPLAY and keeps that connection while the window is made. An X
/// server resets when its last client leaves, and one being reset refuses new clients for a moment:
/// a check that closed its connection at once would, on an otherwise empty server (a fresh Xvfb),
/// set off exactly the reset that then fails GLFW's own connection, and raylib crashes instead of
/// failing when GLFW cannot connect. A held connection keeps the server from resetting under GLFW.
/// </summary>
internal sealed partial class X11Display : IDisposable
{
    /// <summary>How often, and how far apart, a refused connection is tried again: a reset is over within a few milliseconds.</summary>
    public const int Attempts = 10;
    public const int RetryMilliseconds = 100;

    private nint _display;

    private X11Display(nint display) => _display = display;

    /// <summary>The held connection, or null with the reason when the display cannot be reached after every attempt or takes no second client, as GLFW's will be.</summary>
    public static X11Display? Hold(out string reason)
    {
        string? name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            reason = "DISPLAY is not set";
            return null;
        }
        try
        {
            for (int attempt = 1; attempt <= Attempts; attempt++)
            {
                nint display = XOpenDisplay(0);
                if (display != 0)
                    return Admitting(new X11Display(display), out reason);
                if (attempt < Attempts)
                    Thread.Sleep(RetryMilliseconds);
            }
        }
        catch (DllNotFoundException)
        {
            reason = "the X11 library libX11.so.6 is missing";
            return null;
        }
        reason = $"the X display '{name}' cannot be opened";
        return null;
    }

    /// <summary>The held connection when a second client gets in now, as GLFW's will; none when the server refuses clients (full, or going away).</summary>
    private static X11Display? Admitting(X11Display held, out string reason)
    {
        nint second = XOpenDisplay(0);
        if (second == 0)
        {
            held.Dispose();
            reason = "the X server refuses new clients";
            return null;
        }
        // Closing it is safe: the held connection keeps the server from resetting.
        _ = XCloseDisplay(second);
        reason = "";
        return held;
    }

    /// <summary>
    /// The desktop's work area (the screen less panels and docks) as the window manager publishes it
    /// in _NET_WORKAREA, or null where none does (a bare X server, no window manager).
    /// </summary>
    public unsafe (int X, int Y, int Width, int Height)? WorkArea()
    {
        if (_display == 0)
            return null;
        ulong atom = XInternAtom(_display, "_NET_WORKAREA", 1);
        if (atom == 0)
            return null;
        const ulong XaCardinal = 6;
        int status = XGetWindowProperty(_display, XDefaultRootWindow(_display), atom, 0, 4, 0, XaCardinal,
            out _, out int format, out nuint count, out _, out nint data);
        try
        {
            // Format 32 items are C longs, whatever the platform's word size.
            if (status != 0 || data == 0 || format != 32 || count < 4)
                return null;
            long* area = (long*)data;
            return ((int)area[0], (int)area[1], (int)area[2], (int)area[3]);
        }
        finally
        {
            if (data != 0)
                _ = XFree(data);
        }
    }

    public void Dispose()
    {
        if (_display != 0)
            _ = XCloseDisplay(_display);
        _display = 0;
    }

    // A null name opens the display that DISPLAY names.
    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial ulong XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(nint display, ulong window, ulong property, long offset, long length, int delete,
        ulong type, out ulong actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);
}
