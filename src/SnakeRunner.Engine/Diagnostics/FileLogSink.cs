using System.Text;

namespace SnakeRunner.Engine;

/// <summary>
/// Appends log lines to a file, each written through at once so a crash keeps what led up to it. A
/// line that cannot be written (a full disk, a vanished file) is reported once on the error stream;
/// the sink then stays quiet, and closing it never fails, so a full disk cannot crash the exit.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly FileStream _stream;
    private readonly TextWriter _failures;
    private bool _failed;

    /// <param name="failures">Where the first failed write is reported; the process's error stream unless a test gives another.</param>
    public FileLogSink(string path, TextWriter? failures = null)
    {
        Path = System.IO.Path.GetFullPath(path);
        _failures = failures ?? Console.Error;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        // No buffer of its own: a line is in the file or reported lost, never left to fail again on close.
        _stream = new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0);
    }

    public string Path { get; }

    /// <summary>True once a line could not be written; no line is written after that.</summary>
    public bool Failed => _failed;

    public void Write(LogSeverity severity, string message)
    {
        if (_failed)
            return;
        byte[] line = Encoding.UTF8.GetBytes($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {LogFormat.Line(severity, message)}{Environment.NewLine}");
        try
        {
            _stream.Write(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            _failed = true;
            try
            {
                _failures.WriteLine($"The log file '{Path}' cannot be written ({e.Message}); no more lines go to it in this run.");
            }
            catch (IOException)
            {
                // Nowhere left to say it.
            }
        }
    }

    public void Dispose()
    {
        try
        {
            _stream.Dispose();
        }
        catch (IOException)
        {
            // Nothing is buffered, so nothing is lost here; closing must not fail the exit.
        }
    }
}
