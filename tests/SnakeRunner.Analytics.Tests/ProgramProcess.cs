using System.Diagnostics;
using System.Runtime.InteropServices;
using SnakeRunner.Cli;

namespace SnakeRunner.Analytics.Tests;

/// <summary>The analytics program or the game run as a process of its own, its lines collected, and signals sent to it as the system would.</summary>
internal sealed class ProgramProcess : IDisposable
{
    public const int SIGHUP = 1;
    public const int SIGINT = 2;
    public const int SIGKILL = 9;
    public const int SIGTERM = 15;

    private readonly Process _process;
    private readonly List<string> _lines = [];
    private readonly List<string> _errorLines = [];

    private ProgramProcess(Process process) => _process = process;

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

    /// <summary>The analytics program with these arguments; with <paramref name="openFiles"/>, under that limit of open files.</summary>
    public static ProgramProcess Analytics(string[] arguments, int? openFiles = null) => Start(typeof(AnalyticsCommand).Assembly.Location, arguments, openFiles);

    /// <summary>The game program with these arguments.</summary>
    public static ProgramProcess Game(params string[] arguments) => Start(typeof(ProgramCommand).Assembly.Location, arguments, null);

    /// <summary>Runs the analytics program to its end; the exit code, both streams and how long it took.</summary>
    public static (int Exit, IReadOnlyList<string> Output, IReadOnlyList<string> Error, TimeSpan Took) RunAnalytics(params string[] arguments)
    {
        using ProgramProcess run = Analytics(arguments);
        var clock = Stopwatch.StartNew();
        int exit = run.WaitForExit(TimeSpan.FromSeconds(90));
        return (exit, run.Lines, run.ErrorLines, clock.Elapsed);
    }

    private static ProgramProcess Start(string program, string[] arguments, int? openFiles)
    {
        string config = Path.ChangeExtension(program, ".runtimeconfig.json");
        Assert.True(File.Exists(config), $"{program} has no {Path.GetFileName(config)} beside it, so it cannot be started");
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && File.Exists(h) ? h : "dotnet";
        var info = new ProcessStartInfo(openFiles is null ? host : "/bin/bash")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        if (openFiles is { } limit)
        {
            info.ArgumentList.Add("-c");
            info.ArgumentList.Add($"ulimit -n {limit} && exec \"$0\" \"$@\"");
            info.ArgumentList.Add(host);
        }
        info.ArgumentList.Add(program);
        foreach (string argument in arguments)
            info.ArgumentList.Add(argument);
        var run = new ProgramProcess(new Process { StartInfo = info });
        run._process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null)
                lock (run._lines)
                    run._lines.Add(e.Data);
        };
        run._process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
                lock (run._errorLines)
                    run._errorLines.Add(e.Data);
        };
        run._process.Start();
        run._process.BeginOutputReadLine();
        run._process.BeginErrorReadLine();
        return run;
    }

    /// <summary>Waits until a line of standard output contains <paramref name="text"/>; false when the process ends or the time is up first.</summary>
    public bool WaitForLine(string text, TimeSpan limit)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < limit)
        {
            if (Lines.Any(l => l.Contains(text, StringComparison.Ordinal)))
                return true;
            if (_process.HasExited)
            {
                // The last lines may still be on their way from the pipe.
                _process.WaitForExit();
                return Lines.Any(l => l.Contains(text, StringComparison.Ordinal));
            }
            Thread.Sleep(20);
        }
        return false;
    }

    /// <summary>The exit code, once the process and its output have ended; the process is killed past <paramref name="limit"/>.</summary>
    public int WaitForExit(TimeSpan limit)
    {
        if (!_process.WaitForExit(limit))
        {
            _process.Kill(entireProcessTree: true);
            Assert.Fail($"the program did not exit within {limit.TotalSeconds} s:\n" + string.Join('\n', Lines.TakeLast(20)));
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Signal(int signal) => Assert.Equal(0, Kill(_process.Id, signal));

    /// <summary>The resident memory of the process now, in bytes.</summary>
    public long ResidentBytes()
    {
        string line = File.ReadLines($"/proc/{_process.Id}/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
        return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) * 1024;
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
                _process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // It ended by itself meanwhile.
        }
        _process.Dispose();
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}
