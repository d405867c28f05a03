/*
 * Gives console and file sinks the same line text, tagging only warnings and errors.
 */
namespace SnakeRunner.Engine;

internal static class LogFormat
{
    public static string Line(LogSeverity severity, string message) => severity switch
    {
        LogSeverity.Warning => "[warning] " + message,
        LogSeverity.Error => "[error] " + message,
        _ => message,
    };
}
