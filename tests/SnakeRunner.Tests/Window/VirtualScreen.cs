using System.Diagnostics;

namespace SnakeRunner.Tests.Window;

/// <summary>
/// A virtual X screen of the test's own (Xvfb picks a free display number), removed afterwards.
/// Tests that need one skip with one line when Xvfb is not installed.
/// </summary>
public sealed class VirtualScreen : IDisposable
{
    private readonly Process _server;

    private VirtualScreen(Process server, string display)
    {
        _server = server;
        Display = display;
    }

    /// <summary>The DISPLAY value of the screen, e.g. ":7".</summary>
    public string Display { get; }

    public static string? XvfbPath() =>
        new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);

    /// <summary>Starts a screen, or skips the test in one line when Xvfb is missing.</summary>
    public static VirtualScreen Start(string size = "540x960x24")
    {
        string? xvfb = XvfbPath();
        Skip.If(xvfb is null, "Xvfb is not installed (apt-get install xvfb); the window tests need a virtual X screen.");
        var info = new ProcessStartInfo(xvfb!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // -displayfd 1 makes Xvfb choose a free display and print its number once it is ready.
        foreach (string argument in new[] { "-displayfd", "1", "-screen", "0", size, "-nolisten", "tcp" })
            info.ArgumentList.Add(argument);
        var server = Process.Start(info)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        Task<string?> line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || line.Result is not { Length: > 0 } number)
        {
            server.Kill();
            server.Dispose();
            throw new InvalidOperationException("Xvfb did not report a display within 20 s.");
        }
        return new VirtualScreen(server, ":" + number.Trim());
    }

    public void Dispose()
    {
        try
        {
            _server.Kill();
            _server.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        _server.Dispose();
    }
}
