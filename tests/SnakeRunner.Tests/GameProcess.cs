using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using SnakeRunner.Cli;

namespace SnakeRunner.Tests;

/// <summary>The real game program in a process of its own, its output lines collected, and signals sent to it as the system would.</summary>
internal sealed class GameProcess : IDisposable
{
    public const int SIGHUP = 1;
    public const int SIGTERM = 15;
    public const int SIGCONT = 18;
    public const int SIGSTOP = 19;

    private readonly Process _process;
    private readonly List<string> _lines = [];
    private readonly List<string> _errorLines = [];

    private GameProcess(Process process) => _process = process;

    public int Id => _process.Id;

    public bool HasExited => _process.HasExited;

    public IReadOnlyList<string> Lines
    {
        get { lock (_lines) return [.. _lines]; }
    }

    public IReadOnlyList<string> ErrorLines
    {
        get { lock (_errorLines) return [.. _errorLines]; }
    }

    /// <summary>
    /// Every event the game sent, as its log line tells: type and time stamp. The line is written once
    /// a write of the store that holds the event has reached the disk.
    /// </summary>
    public List<(string Type, long Time)> SentEvents() =>
        [.. Lines.Select(l => EventLine.Match(l)).Where(m => m.Success).Select(m => (m.Groups[1].Value, long.Parse(m.Groups[2].Value)))];

    private static readonly Regex EventLine = new(@"^Telemetry: event (\S+) at (\d+) stored", RegexOptions.CultureInvariant);

    public static GameProcess Start(params string[] arguments) => StartUnder([], arguments);

    /// <summary>The game started by <paramref name="launcher"/> (a command and its arguments, such as one that changes the user), which then runs the dotnet host.</summary>
    public static GameProcess StartUnder(string[] launcher, params string[] arguments)
    {
        var info = new ProcessStartInfo(launcher is [var command, ..] ? command : DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (string part in launcher.Skip(1))
            info.ArgumentList.Add(part);
        if (launcher.Length > 0)
            info.ArgumentList.Add(DotnetHost());
        info.ArgumentList.Add(GameProgram());
        foreach (string argument in arguments)
            info.ArgumentList.Add(argument);
        // The tests read the game's whole commentary, which a quiet terminal leaves out.
        if (arguments is not ["collect", ..])
            info.ArgumentList.Add("--verbose");
        var game = new GameProcess(new Process { StartInfo = info });
        game._process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null)
                lock (game._lines)
                    game._lines.Add(e.Data);
        };
        game._process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
                lock (game._errorLines)
                    game._errorLines.Add(e.Data);
        };
        game._process.Start();
        game._process.BeginOutputReadLine();
        game._process.BeginErrorReadLine();
        return game;
    }

    /// <summary>Waits until a line of standard output contains <paramref name="text"/>; false when the process ends or the time is up first.</summary>
    public bool WaitForLine(string text, TimeSpan limit)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < limit)
        {
            lock (_lines)
            {
                if (_lines.Any(l => l.Contains(text, StringComparison.Ordinal)))
                    return true;
            }
            if (_process.HasExited)
            {
                // The last lines may still be on their way from the pipe.
                _process.WaitForExit();
                lock (_lines)
                    return _lines.Any(l => l.Contains(text, StringComparison.Ordinal));
            }
            Thread.Sleep(10);
        }
        return false;
    }

    public void Signal(int signal) => Assert.Equal(0, kill(_process.Id, signal));

    /// <summary>The exit code, once the process has ended within <paramref name="limit"/>; the process is killed and the test fails otherwise.</summary>
    public int WaitForExit(TimeSpan limit)
    {
        if (!_process.WaitForExit(limit))
        {
            _process.Kill();
            Assert.Fail($"the game did not end within {limit.TotalSeconds} s:\n{string.Join('\n', Lines.TakeLast(20))}");
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    private bool _disposed;

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        if (!_process.HasExited)
        {
            try
            {
                _process.Kill();
                _process.WaitForExit();
            }
            catch (InvalidOperationException)
            {
            }
        }
        _process.Dispose();
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    /// <summary>The dotnet host that runs these tests, so the game runs on the same runtime.</summary>
    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    /// <summary>The program is built beside the test assembly, with its runtime and dependency files.</summary>
    private static string GameProgram()
    {
        string program = typeof(GameLauncher).Assembly.Location;
        string config = Path.ChangeExtension(program, ".runtimeconfig.json");
        Assert.True(File.Exists(config), $"the game program {program} has no {Path.GetFileName(config)} beside it, so it cannot be started");
        return program;
    }
}
