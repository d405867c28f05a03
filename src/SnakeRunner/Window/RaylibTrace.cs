using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using SnakeRunner.Engine;

namespace SnakeRunner.Window;

/// <summary>
/// raylib's own lines go to the game's log instead of straight to the terminal: its information
/// lines reach the log file (and the terminal with --verbose), its warnings and errors show as ours.
/// One of them is fatal: raylib goes on after GLFW failed to start and then crashes inside
/// InitWindow, so on that line the run ends here, with one clear line and exit code 1.
/// </summary>
internal static unsafe partial class RaylibTrace
{
    /// <summary>The exit code of a run whose window could not be started.</summary>
    public const int WindowFailedExitCode = 1;

    /// <summary>The line raylib writes just before it crashes on a failed GLFW start.</summary>
    public const string GlfwFailed = "GLFW: Failed to initialize GLFW";

    private static Log? _log;
    private static Action? _beforeExit;

    /// <param name="log">Where the lines go; none writes only the fatal one, to the error stream.</param>
    /// <param name="beforeExit">Saves what can be saved before a failed window start ends the process.</param>
    public static void Install(Log? log, Action? beforeExit)
    {
        _log = log;
        _beforeExit = beforeExit;
        // The fatal line is a warning, so warnings are always asked for.
        Raylib.SetTraceLogLevel(log is null ? TraceLogLevel.Warning : TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnLine);
    }

    /// <summary>What to do with one of raylib's lines: its severity in the game's log, and whether it ends the run.</summary>
    /// <remarks>The game warns about a missing sound device in words of its own, so raylib's audio warnings are kept as information.</remarks>
    public static (LogSeverity Severity, bool Fatal) Classify(int level, string text) =>
        (level switch
        {
            >= (int)TraceLogLevel.Error => LogSeverity.Error,
            (int)TraceLogLevel.Warning when !text.StartsWith("AUDIO:", StringComparison.Ordinal) => LogSeverity.Warning,
            _ => LogSeverity.Info,
        }, text.Contains(GlfwFailed, StringComparison.Ordinal));

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLine(int level, sbyte* format, sbyte* args)
    {
        const int Size = 512;
        byte* buffer = stackalloc byte[Size];
        _ = vsnprintf(buffer, Size, format, args);
        string text = Marshal.PtrToStringUTF8((nint)buffer) ?? "";
        (LogSeverity severity, bool fatal) = Classify(level, text);
        // Below a warning is raylib's running commentary; the game's own lines say what a player needs.
        if (!fatal)
        {
            _log?.Write(severity, "raylib: " + text);
            return;
        }
        const string Line = "The window could not be started: the graphics library could not connect to the X display (GLFW failed to start). Use --headless to run without a window.";
        if (_log is null)
            Console.Error.WriteLine(Line);
        else
            _log.Error(Line);
        try
        {
            _beforeExit?.Invoke();
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Saving before the exit failed: {e.Message}");
        }
        Console.Out.Flush();
        Console.Error.Flush();
        // raylib is in the middle of InitWindow and would crash on return; end the process from here.
        _exit(WindowFailedExitCode);
    }

    [LibraryImport("libc")]
    private static partial int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [LibraryImport("libc")]
    private static partial void _exit(int status);
}
