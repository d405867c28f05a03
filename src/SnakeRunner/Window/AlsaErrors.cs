using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SnakeRunner.Engine;

namespace SnakeRunner.Window;

/// <summary>
/// ALSA prints a dozen lines of its own to the terminal when a machine has no sound card, before the
/// game can say in one line that it plays without sound. Its error handler is pointed at the game's
/// log instead, where the lines are kept as information.
/// </summary>
internal static unsafe partial class AlsaErrors
{
    private static Log? _log;

    /// <summary>Routes ALSA's messages to <paramref name="log"/>; nothing on a machine without ALSA.</summary>
    public static void Install(Log log)
    {
        _log = log;
        try
        {
            _ = snd_lib_error_set_handler(&OnError);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA here, so nothing of it can reach the terminal.
        }
    }

    // ALSA's handler is variadic; its fixed arguments say where and what, which is enough for the log.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnError(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        string where = Marshal.PtrToStringUTF8((nint)function) ?? "?";
        string what = Marshal.PtrToStringUTF8((nint)format) ?? "";
        _log?.Info($"ALSA: {where}: {what}");
    }

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);
}
