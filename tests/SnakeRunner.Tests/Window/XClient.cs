using System.Runtime.InteropServices;

namespace SnakeRunner.Tests.Window;

/// <summary>
/// A second X client on a test's screen that does to the game window what a window manager or
/// another program does: asks it to close as the close button and Alt+F4 do, destroys it, or cuts
/// the game's connection.
/// </summary>
internal sealed unsafe partial class XClient : IDisposable
{
    private const int ClientMessage = 33;
    private const int EventSize = 192;

    private readonly nint _display;

    public XClient(string display)
    {
        _display = XOpenDisplay(display);
        if (_display == 0)
            throw new InvalidOperationException($"Cannot open X display {display}.");
    }

    /// <summary>The top-level window with this title, or 0 while there is none.</summary>
    public ulong FindWindow(string title)
    {
        ulong root = XDefaultRootWindow(_display);
        if (XQueryTree(_display, root, out _, out _, out nint children, out uint count) == 0)
            return 0;
        try
        {
            for (int i = 0; i < count; i++)
            {
                ulong window = ((ulong*)children)[i];
                if (XFetchName(_display, window, out nint name) != 0 && name != 0)
                {
                    string? text = Marshal.PtrToStringUTF8(name);
                    _ = XFree(name);
                    if (text == title)
                        return window;
                }
            }
            return 0;
        }
        finally
        {
            if (children != 0)
                _ = XFree(children);
        }
    }

    /// <summary>Sends WM_DELETE_WINDOW, the close request of the close button and Alt+F4.</summary>
    public void RequestClose(ulong window)
    {
        byte* e = stackalloc byte[EventSize];
        new Span<byte>(e, EventSize).Clear();
        *(int*)e = ClientMessage;
        *(ulong*)(e + 32) = window;
        *(ulong*)(e + 40) = XInternAtom(_display, "WM_PROTOCOLS", 0);
        *(int*)(e + 48) = 32;
        *(long*)(e + 56) = (long)XInternAtom(_display, "WM_DELETE_WINDOW", 0);
        _ = XSendEvent(_display, window, 0, 0, e);
        _ = XFlush(_display);
    }

    /// <summary>Destroys the window under its owner, as <c>xdotool windowclose</c> does.</summary>
    public void Destroy(ulong window)
    {
        _ = XDestroyWindow(_display, window);
        _ = XSync(_display, 0);
    }

    /// <summary>Closes the owner's connection to the server, as <c>xdotool windowkill</c> does.</summary>
    public void KillOwner(ulong window)
    {
        _ = XKillClient(_display, window);
        _ = XSync(_display, 0);
    }

    /// <summary>Moves the pointer, then presses and releases the left button in one flush, so both reach the game together.</summary>
    public void QuickClick(int x, int y)
    {
        _ = XTestFakeMotionEvent(_display, -1, x, y, 0);
        _ = XSync(_display, 0);
        Thread.Sleep(100);
        _ = XTestFakeButtonEvent(_display, 1, 1, 0);
        _ = XTestFakeButtonEvent(_display, 1, 0, 0);
        _ = XFlush(_display);
    }

    /// <summary>Moves the pointer to a point on the screen, as a player's mouse does.</summary>
    public void MovePointer(int x, int y)
    {
        _ = XTestFakeMotionEvent(_display, -1, x, y, 0);
        _ = XSync(_display, 0);
    }

    /// <summary>Moves and resizes the window, as a player dragging it and its border does.</summary>
    public void MoveResize(ulong window, int x, int y, int width, int height)
    {
        _ = XMoveResizeWindow(_display, window, x, y, (uint)width, (uint)height);
        _ = XSync(_display, 0);
    }

    /// <summary>The window's top-left corner on the screen and its size.</summary>
    public (int X, int Y, int Width, int Height) Geometry(ulong window)
    {
        _ = XGetGeometry(_display, window, out _, out _, out _, out uint width, out uint height, out _, out _);
        _ = XTranslateCoordinates(_display, window, XDefaultRootWindow(_display), 0, 0, out int x, out int y, out _);
        return (x, y, (int)width, (int)height);
    }

    /// <summary>Presses and releases a key, named as X names it ("F11", "Escape").</summary>
    public void Key(string name)
    {
        uint code = XKeysymToKeycode(_display, XStringToKeysym(name));
        _ = XTestFakeKeyEvent(_display, code, 1, 0);
        _ = XSync(_display, 0);
        Thread.Sleep(60);
        _ = XTestFakeKeyEvent(_display, code, 0, 0);
        _ = XSync(_display, 0);
    }

    public void Dispose() => _ = XCloseDisplay(_display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XStringToKeysym(string name);

    [LibraryImport("libX11.so.6")]
    private static partial byte XKeysymToKeycode(nint display, ulong keysym);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeKeyEvent(nint display, uint keycode, int isPress, ulong delay);

    [LibraryImport("libX11.so.6")]
    private static partial int XMoveResizeWindow(nint display, ulong window, int x, int y, uint width, uint height);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetGeometry(nint display, ulong drawable, out ulong root, out int x, out int y, out uint width, out uint height, out uint border, out uint depth);

    [LibraryImport("libX11.so.6")]
    private static partial int XTranslateCoordinates(nint display, ulong source, ulong destination, int x, int y, out int destinationX, out int destinationY, out ulong child);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, ulong delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, ulong delay);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial ulong XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryTree(nint display, ulong window, out ulong root, out ulong parent, out nint children, out uint count);

    [LibraryImport("libX11.so.6")]
    private static partial int XFetchName(nint display, ulong window, out nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(nint display, ulong window, int propagate, long mask, byte* e);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(nint display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial int XDestroyWindow(nint display, ulong window);

    [LibraryImport("libX11.so.6")]
    private static partial int XKillClient(nint display, ulong resource);
}
