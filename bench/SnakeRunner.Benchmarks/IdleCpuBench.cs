using System.Diagnostics;
using System.Globalization;

namespace SnakeRunner.Benchmarks;

/// <summary>
/// Processor time of the game's window playing, paused and in the background beside the floor, a bare
/// raylib window of the same size: every state in a process of its own (<see cref="IdleCpuRun"/>),
/// the states taken in turn and the round repeated, so load from other work falls on all of them
/// alike. Prints one line per state with every run's figure, and the load average before and after.
/// Run: <c>xvfb-run -a -s "-screen 0 540x960x24" dotnet SnakeRunner.Benchmarks.dll window-idle [measure-s] [rounds]</c>
/// </summary>
public static class IdleCpuBench
{
    public const string Command = "window-idle";

    private const double WarmSeconds = 3;

    public static int Run(string[] args)
    {
        double measure = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 10;
        int rounds = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 3;
        var figures = IdleCpuRun.Modes.ToDictionary(m => m, _ => new List<string>());
        Console.WriteLine($"window-idle-load-start: {LoadAverage()}");
        for (int round = 0; round < rounds; round++)
        {
            foreach (string mode in IdleCpuRun.Modes)
            {
                string? figure = RunOne(mode, measure);
                if (figure is null)
                    return 1;
                figures[mode].Add(figure);
            }
        }
        foreach (string mode in IdleCpuRun.Modes)
            Console.WriteLine($"window-idle-{mode}: {string.Join(' ', figures[mode])}");
        Console.WriteLine($"window-idle-load-end: {LoadAverage()}");
        return 0;
    }

    private static string? RunOne(string mode, double measure)
    {
        var info = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (Path.GetFileNameWithoutExtension(info.FileName) == "dotnet")
            info.ArgumentList.Add(typeof(IdleCpuBench).Assembly.Location);
        foreach (string argument in new[] { IdleCpuRun.Command, mode, WarmSeconds.ToString(CultureInfo.InvariantCulture), measure.ToString(CultureInfo.InvariantCulture) })
            info.ArgumentList.Add(argument);
        using Process child = Process.Start(info)!;
        Task<string> errors = child.StandardError.ReadToEndAsync();
        string output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        string? line = output.Split('\n').FirstOrDefault(l => l.StartsWith("cpu: ", StringComparison.Ordinal));
        if (child.ExitCode != 0 || line is null)
        {
            Console.Error.WriteLine($"window-idle: the {mode} run failed (exit code {child.ExitCode}):\n{output}\n{errors.Result}");
            return null;
        }
        string figure = line["cpu: ".Length..].Split(' ')[0];
        Console.Error.WriteLine($"window-idle: {mode} {figure} % of a core");
        return figure;
    }

    private static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "not known";
}
