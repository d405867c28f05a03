/*
 * Passes the arguments to AnalyticsCommand.Run, whose result becomes the exit code.
 */
namespace SnakeRunner.Analytics;

internal static class Program
{
    private static int Main(string[] args) => AnalyticsCommand.Run(args);
}
