using System.Diagnostics;
using SnakeRunner.Cli;

namespace SnakeRunner.Tests.Window;

/// <summary>The real game process in a window on a test's virtual screen, with its output kept.</summary>
internal sealed class WindowProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = [];
    private readonly ManualResetEventSlim _gameShown = new();

    private WindowProcess(Process process) => _process = process;

    public Process Process => _process;

    public string Output
    {
        get { lock (_lines) return string.Join('\n', _lines); }
    }

    public IReadOnlyList<string> Lines
    {
        get { lock (_lines) return [.. _lines]; }
    }

    public static WindowProcess Start(VirtualScreen screen, params string[] arguments) => Start(screen, null, arguments);

    public static WindowProcess Start(VirtualScreen screen, IReadOnlyDictionary<string, string>? environment, params string[] arguments)
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.Environment["DISPLAY"] = screen.Display;
        foreach (var (key, value) in environment ?? new Dictionary<string, string>())
            info.Environment[key] = value;
        info.ArgumentList.Add(typeof(GameLauncher).Assembly.Location);
        foreach (string argument in arguments)
            info.ArgumentList.Add(argument);
        // The tests read the game's whole commentary, which a quiet terminal leaves out.
        info.ArgumentList.Add("--verbose");
        var run = new WindowProcess(new Process { StartInfo = info });
        void Keep(string? line)
        {
            if (line is null)
                return;
            lock (run._lines)
                run._lines.Add(line);
            if (line.Contains("window frame of the 'Game' scene", StringComparison.Ordinal))
                run._gameShown.Set();
        }
        run._process.OutputDataReceived += (_, e) => Keep(e.Data);
        run._process.ErrorDataReceived += (_, e) => Keep(e.Data);
        run._process.Start();
        run._process.BeginOutputReadLine();
        run._process.BeginErrorReadLine();
        return run;
    }

    /// <summary>Waits for the first frame of the game scene (after the start-up screen), failing with the output so far when it does not come.</summary>
    public void WaitForGameScene()
    {
        if (!_gameShown.Wait(TimeSpan.FromSeconds(60)))
            Assert.Fail($"The game scene showed no frame within 60 s:\n{Output}");
    }

    /// <summary>Waits until the window with the game's title is mapped on the screen.</summary>
    public ulong WaitForWindow(XClient x, string title = "SnakeRunner")
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(30))
        {
            ulong window = x.FindWindow(title);
            if (window != 0)
                return window;
            Assert.False(_process.HasExited, $"The game ended before its window appeared:\n{Output}");
            Thread.Sleep(20);
        }
        Assert.Fail($"No window titled {title} appeared within 30 s:\n{Output}");
        return 0;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            try
            {
                _process.Kill();
            }
            catch (InvalidOperationException)
            {
                // It ended between the check and the kill.
            }
        }
        _process.WaitForExit();
        _process.Dispose();
    }

    /// <summary>The dotnet host that runs these tests, so the game runs on the same runtime.</summary>
    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
}
