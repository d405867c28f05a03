using System.Diagnostics;
using System.Runtime.InteropServices;

namespace SnakeRunner.Testing;

/// <summary>A server program from the system's packages run for a test, as an unprivileged user when the test runs as root.</summary>
public sealed class ServerProcess : IDisposable
{
    private const int SIGINT = 2;
    private const int SIGQUIT = 3;

    private readonly Process _process;
    private readonly List<string> _lines = [];

    private ServerProcess(Process process) => _process = process;

    public int Id => _process.Id;

    public bool HasExited => _process.HasExited;

    public string Output
    {
        get { lock (_lines) return string.Join('\n', _lines); }
    }

    public static bool IsRoot => Environment.UserName == "root" || GetEuid() == 0;

    /// <summary>Starts <paramref name="program"/>; as root, as <paramref name="user"/> through setpriv, which runs it in place, so signals reach it.</summary>
    public static ServerProcess Start(string program, IEnumerable<string> arguments, string? user = null)
    {
        var info = new ProcessStartInfo(user is not null && IsRoot ? "setpriv" : program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (user is not null && IsRoot)
        {
            foreach (string a in new[] { $"--reuid={user}", $"--regid={user}", "--init-groups", "--", program })
                info.ArgumentList.Add(a);
        }
        foreach (string a in arguments)
            info.ArgumentList.Add(a);
        var server = new ServerProcess(new Process { StartInfo = info });
        DataReceivedEventHandler keep = (_, e) =>
        {
            if (e.Data is not null)
                lock (server._lines)
                    server._lines.Add(e.Data);
        };
        server._process.OutputDataReceived += keep;
        server._process.ErrorDataReceived += keep;
        server._process.Start();
        server._process.BeginOutputReadLine();
        server._process.BeginErrorReadLine();
        return server;
    }

    /// <summary>Runs a program of the same kind to its end; its exit code and output.</summary>
    public static (int Exit, string Output) Run(string program, IEnumerable<string> arguments, string? user = null, int seconds = 120)
    {
        using ServerProcess run = Start(program, arguments, user);
        if (!run._process.WaitForExit(TimeSpan.FromSeconds(seconds)))
        {
            run._process.Kill(entireProcessTree: true);
            return (-1, run.Output + $"\n(did not end within {seconds} s)");
        }
        run._process.WaitForExit();
        return (run._process.ExitCode, run.Output);
    }

    /// <summary>Gives a uid and gid the folder and everything in it, so the unprivileged server may write there.</summary>
    public static void GiveTo(string folder, string user)
    {
        if (!IsRoot)
            return;
        (int exit, string output) = Run("chown", ["-R", $"{user}:{user}", folder]);
        Assert.True(exit == 0, $"chown of {folder} to {user} failed: {output}");
    }

    /// <summary>Asks the server to stop (SIGINT, or SIGQUIT for nginx's graceful stop) and kills it when it has not within ten seconds.</summary>
    public void Stop(bool quit = false)
    {
        if (_process.HasExited)
            return;
        _ = Kill(_process.Id, quit ? SIGQUIT : SIGINT);
        if (!_process.WaitForExit(TimeSpan.FromSeconds(10)))
            _process.Kill(entireProcessTree: true);
    }

    public void Dispose()
    {
        try
        {
            Stop();
        }
        catch (InvalidOperationException)
        {
            // It ended by itself meanwhile.
        }
        _process.Dispose();
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    [DllImport("libc", EntryPoint = "geteuid")]
    private static extern uint GetEuid();
}
