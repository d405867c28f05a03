using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace SnakeRunner.Window;

/// <summary>
/// Catches the X errors that would otherwise end the process on the spot. Xlib's default handlers
/// print a line and exit when the display connection breaks or when a request names a window that
/// another program destroyed; raylib and GLFW offer no hook for either. A broken connection cannot
/// be survived (Xlib exits when its handler returns), so its handler runs the quit path itself and
/// exits; an error about a destroyed window only marks the window lost, and the host quits after
/// the frame without drawing again. GLFW sets its own handler around a few calls and puts the one
/// it found back afterwards, so these stay in force.
/// </summary>
internal static unsafe partial class X11Errors
{
    /// <summary>The exit code of a run whose display went away under it.</summary>
    public const int DisplayLostExitCode = 1;

    private const byte BadWindow = 3;
    private const byte BadDrawable = 9;

    private static Action? _connectionLost;
    private static volatile bool _windowLost;

    /// <summary>Set once an X error said the window (or its drawable) no longer exists.</summary>
    public static bool WindowLost => _windowLost;

    /// <param name="connectionLost">Saves what can be saved without the display; called once, then the process exits.</param>
    public static void Install(Action connectionLost)
    {
        _connectionLost = connectionLost;
        _windowLost = false;
        _ = XSetIOErrorHandler(&OnConnectionLost);
        _ = XSetErrorHandler(&OnError);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnConnectionLost(nint display)
    {
        Action? save = Interlocked.Exchange(ref _connectionLost, null);
        try
        {
            save?.Invoke();
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Saving after the display was lost failed: {e.Message}");
        }
        // Returning would let Xlib exit with its own message; leave with ours instead.
        Environment.Exit(DisplayLostExitCode);
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnError(nint display, XErrorEvent* error)
    {
        if (error->ErrorCode is BadWindow or BadDrawable)
            _windowLost = true;
        return 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XErrorEvent
    {
        public int Type;
        public nint Display;
        public nuint ResourceId;
        public nuint Serial;
        public byte ErrorCode;
        public byte RequestCode;
        public byte MinorCode;
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XSetIOErrorHandler(delegate* unmanaged[Cdecl]<nint, int> handler);

    [LibraryImport("libX11.so.6")]
    private static partial nint XSetErrorHandler(delegate* unmanaged[Cdecl]<nint, XErrorEvent*, int> handler);
}
