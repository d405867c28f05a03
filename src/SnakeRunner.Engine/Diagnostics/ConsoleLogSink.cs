namespace SnakeRunner.Engine;

/// <summary>
/// Writes normal lines to standard output and warnings and errors to standard error. A quiet sink
/// (the default) leaves out the running commentary of <see cref="LogSeverity.Info"/> lines, which
/// the log file still keeps; a verbose one writes every line.
/// </summary>
public sealed class ConsoleLogSink(bool verbose = true) : ILogSink
{
    public bool Verbose { get; } = verbose;

    public void Write(LogSeverity severity, string message)
    {
        if (severity == LogSeverity.Info && !Verbose)
            return;
        TextWriter writer = severity is LogSeverity.Info or LogSeverity.Notice ? Console.Out : Console.Error;
        writer.WriteLine(LogFormat.Line(severity, message));
    }
}
