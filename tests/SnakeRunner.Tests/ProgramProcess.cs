/*
 * Launches the game assembly under the dotnet host and gathers its two output streams in the
 * background, so a test can read them while the program runs or after it ends. The constructor
 * starts the process and its reader callbacks, which append to two locked buffers that Output and
 * Error copy out as text. Run drives one instance from start to exit code, while Start hands the
 * caller a live one to wait on, kill and dispose.
 */
using System.Diagnostics;
using System.Text;
using SnakeRunner.Cli;

namespace SnakeRunner.Tests;

/// <summary>The game program run as a process of its own, with an environment the test chooses.</summary>
internal sealed class ProgramProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private readonly StringBuilder _error = new();
    /// <summary>
    /// Set after each output line is stored, to wake WaitForOutput early; the text itself is looked
    /// up in the buffer.
    /// </summary>
    private readonly ManualResetEventSlim _outputLine = new();

    private ProgramProcess(IEnumerable<string> arguments, IReadOnlyDictionary<string, string?>? environment)
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(typeof(GameLauncher).Assembly.Location);
        foreach (string argument in arguments)
            info.ArgumentList.Add(argument);
        // The child inherits this process's environment, so a null value removes an inherited
        // variable, while a string adds or replaces one.
        foreach ((string name, string? value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
                info.Environment.Remove(name);
            else
                info.Environment[name] = value;
        }
        _process = new Process { StartInfo = info };
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
                return;
            // The line must be in the buffer before the event is set, or a woken waiter could
            // search without it.
            lock (_output)
                _output.AppendLine(e.Data);
            _outputLine.Set();
        };
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
                lock (_error)
                    _error.AppendLine(e.Data);
        };
        _process.Start();
        // Both streams are drained as they fill; a full pipe that nobody reads would block the
        // program.
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public static ProgramProcess Start(IEnumerable<string> arguments, IReadOnlyDictionary<string, string?>? environment = null) => new(arguments, environment);

    /// <summary>Runs the program to its end, killed after <paramref name="limit"/>; the exit code and both streams.</summary>
    public static (int Exit, string Output, string Error) Run(IEnumerable<string> arguments, IReadOnlyDictionary<string, string?>? environment = null, TimeSpan? limit = null)
    {
        using ProgramProcess run = Start(arguments, environment);
        if (!run._process.WaitForExit(limit ?? TimeSpan.FromMinutes(2)))
        {
            run.Kill();
            Assert.Fail("the program did not end in time; it printed:\n" + run.Output + run.Error);
        }
        // The timed wait can return before the last lines reach the callbacks. This one also waits
        // for both streams to end, so the texts returned are complete.
        run._process.WaitForExit();
        return (run._process.ExitCode, run.Output, run.Error);
    }

    public string Output
    {
        get { lock (_output) return _output.ToString(); }
    }

    public string Error
    {
        get { lock (_error) return _error.ToString(); }
    }

    public bool HasExited => _process.HasExited;

    /// <summary>Waits until the program has printed a line containing <paramref name="text"/>.</summary>
    public void WaitForOutput(string text, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (!Output.Contains(text, StringComparison.Ordinal))
        {
            if (clock.Elapsed > limit || _process.HasExited)
                Assert.Fail($"the program did not print '{text}'; it printed:\n{Output}{Error}");
            // The short timeout lets the loop notice an exit or the limit when nothing is printed.
            // A line that arrives before the reset is not missed, as the buffer is searched again
            // after it.
            _outputLine.Wait(TimeSpan.FromMilliseconds(100));
            _outputLine.Reset();
        }
    }

    public void Kill()
    {
        if (!_process.HasExited)
        {
            try
            {
                _process.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException)
            {
                // It ended by itself meanwhile.
            }
        }
        _process.WaitForExit();
    }

    public void Dispose()
    {
        // Kill also waits for the callbacks to finish, so it must come before the event they set
        // is disposed.
        Kill();
        _process.Dispose();
        _outputLine.Dispose();
    }

    /// <summary>The dotnet host that runs these tests, so the program runs on the same runtime.</summary>
    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
}
