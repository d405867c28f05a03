using System.Runtime.InteropServices;
using SnakeRunner.Engine;

namespace SnakeRunner.Window;

/// <summary>
/// Keeps Mesa's software renderer (llvmpipe) to a few threads. By default it starts one per processor,
/// and every frame wakes them all to share out a window this small, so on a many-core machine most of
/// the renderer's processor time goes to waking and waiting; four still keep a full-screen window well
/// above 60 fps. A value the player set in LP_NUM_THREADS is left alone, and with a GPU driver it means nothing.
/// </summary>
internal static partial class SoftwareRenderThreads
{
    public const string Variable = "LP_NUM_THREADS";

    public const int Threads = 4;

    /// <summary>Sets the limit in the process's own environment, which Mesa reads when the window's context is made.</summary>
    public static void Limit(Log log)
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(Variable) is not null)
            return;
        string threads = Threads.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (SetEnv(Variable, threads, 0) != 0)
            return;
        Environment.SetEnvironmentVariable(Variable, threads);
        log.Info($"OpenGL is drawn in software: its renderer is kept to {Threads} threads ({Variable} chooses otherwise).");
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
