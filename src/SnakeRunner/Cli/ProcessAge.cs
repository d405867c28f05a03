using System.Diagnostics;

namespace SnakeRunner.Cli;

/// <summary>How long ago the operating system started this process, for the start-up time the hosts log.</summary>
internal static class ProcessAge
{
    /// <summary>Milliseconds since the process started, or null where the system does not say when that was.</summary>
    public static double? Milliseconds()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return (DateTime.Now - self.StartTime).TotalMilliseconds;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    /// <summary>The log line for a first frame: "The first {what} was ready 412 ms after the process started."</summary>
    public static string FirstFrameLine(string what) =>
        Milliseconds() is { } ms
            ? $"The first {what} was ready {ms:0} ms after the process started."
            : $"The first {what} was ready; the system does not say when the process started.";
}
