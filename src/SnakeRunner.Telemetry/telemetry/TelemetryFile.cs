using System.Diagnostics.CodeAnalysis;
using SnakeRunner.Engine;

namespace KPL.GameEventProto;

/// <summary>Reads the telemetry files whole, refusing what cannot be ours before it is loaded.</summary>
internal static class TelemetryFile
{
    /// <summary>The library our files name for their classes; only our own reader ever reads it back.</summary>
    public const string LibraryName = "SnakeRunner.Telemetry";

    /// <summary>
    /// False with no problem when the file does not exist; false with the problem when it exists but
    /// cannot be read, is not a regular file or is larger than <paramref name="maxBytes"/>.
    /// </summary>
    public static bool TryReadExisting(string path, int maxBytes, [NotNullWhen(true)] out byte[]? content, out string? problem)
    {
        BoundedRead read = BoundedFile.Read(path, maxBytes);
        problem = read.Problem;
        if (read is { IsRead: true, Content: { } bytes })
        {
            content = bytes;
            return true;
        }
        content = null;
        return false;
    }
}
