namespace SnakeRunner.Engine;

/// <summary>Writes normal lines to standard output and warnings and errors to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogSeverity severity, string message)
    {
        TextWriter writer = severity == LogSeverity.Info ? Console.Out : Console.Error;
        writer.WriteLine(LogFormat.Line(severity, message));
    }
}
