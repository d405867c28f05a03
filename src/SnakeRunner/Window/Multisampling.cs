using System.Runtime.InteropServices;

namespace SnakeRunner;

/// <summary>
/// Asks the current OpenGL context how many samples a pixel of the window has, since raylib only passes
/// the 4x request on and a driver may quietly give a plain window.
/// </summary>
internal static unsafe class Multisampling
{
    private const int GlSamples = 0x80A9;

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
