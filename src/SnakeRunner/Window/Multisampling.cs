using System.Runtime.InteropServices;

namespace SnakeRunner.Window;

/// <summary>
/// Asks the current OpenGL context how many samples a pixel of the window has, since raylib only passes
/// the 4x request on and a driver may quietly give a plain window.
/// </summary>
internal static unsafe class Multisampling
{
    private const int GlSamples = 0x80A9;

    /// <summary>
    /// Whether to ask for a multisampled window. Not where OpenGL is drawn in software: there four
    /// samples a pixel about double the cost of a frame, which a large window cannot afford at 60 fps.
    /// On Linux, Mesa draws in software when it is told to, or when there is no GPU render node at all.
    /// </summary>
    public static bool Wanted(Func<string, string?> environment, Func<bool> hasRenderNode)
    {
        string? forced = environment("LIBGL_ALWAYS_SOFTWARE");
        if (forced is not null && forced != "0" && !forced.Equals("false", StringComparison.OrdinalIgnoreCase))
            return false;
        return !OperatingSystem.IsLinux() || hasRenderNode();
    }

    /// <summary>Whether this machine has a GPU render node (/dev/dri/renderD*).</summary>
    public static bool HasRenderNode()
    {
        try
        {
            return Directory.Exists("/dev/dri") && Directory.EnumerateFileSystemEntries("/dev/dri", "renderD*").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The window's samples per pixel, or null when the GL library cannot be asked.</summary>
    public static int? SamplesPerPixel()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out IntPtr handle))
            return null;
        if (!NativeLibrary.TryGetExport(handle, "glGetIntegerv", out IntPtr export))
            return null;
        var getIntegerv = (delegate* unmanaged<int, int*, void>)export;
        int samples = 0;
        getIntegerv(GlSamples, &samples);
        return samples;
    }
}
