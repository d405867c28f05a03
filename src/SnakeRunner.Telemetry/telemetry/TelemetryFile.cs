using System.Diagnostics.CodeAnalysis;

namespace KPL.GameEventProto;

/// <summary>Reads the telemetry files whole, refusing what cannot be ours before it is loaded.</summary>
internal static class TelemetryFile
{
    /// <summary>The library our files name for their classes; only our own reader ever reads it back.</summary>
    public const string LibraryName = "SnakeRunner.Telemetry";

    /// <summary>
    /// False with no problem when the file does not exist; false with the problem when it exists but
    /// cannot be read or is larger than <paramref name="maxBytes"/>.
    /// </summary>
    public static bool TryReadExisting(string path, int maxBytes, [NotNullWhen(true)] out byte[]? content, out string? problem)
    {
        content = null;
        problem = null;
        if (!File.Exists(path))
            return false;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > maxBytes)
            {
                problem = $"{stream.Length} bytes, more than the {maxBytes} it may have";
                return false;
            }
            content = new byte[stream.Length];
            stream.ReadExactly(content);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
    }
}
