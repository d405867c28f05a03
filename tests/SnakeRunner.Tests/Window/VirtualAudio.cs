using System.Diagnostics;
using System.Globalization;

namespace SnakeRunner.Tests.Window;

/// <summary>
/// A PulseAudio server of the test's own with a null sink, so what the game plays can be recorded
/// (parec from the sink's monitor) and measured (sox). Tests skip with one line where PulseAudio,
/// parec or sox is missing or the server does not come up.
/// </summary>
public sealed class VirtualAudio : IDisposable
{
    public const int Rate = 44100;
    private const string Sink = "game";

    private readonly Process _server;
    private readonly string _runtimeDir;

    private VirtualAudio(Process server, string runtimeDir)
    {
        _server = server;
        _runtimeDir = runtimeDir;
    }

    /// <summary>What a client needs to find this server.</summary>
    public Dictionary<string, string> Environment => new()
    {
        ["XDG_RUNTIME_DIR"] = _runtimeDir,
        ["PULSE_SERVER"] = "unix:" + Path.Combine(_runtimeDir, "pulse", "native"),
    };

    public static VirtualAudio Start()
    {
        string[] tools = ["/usr/bin/pulseaudio", "/usr/bin/parec", "/usr/bin/pactl", "/usr/bin/sox"];
        string? missing = tools.FirstOrDefault(t => !File.Exists(t));
        Skip.If(missing is not null, $"{missing} is not installed (apt-get install pulseaudio pulseaudio-utils sox); the sound recording test needs a virtual audio device.");
        string dir = Directory.CreateTempSubdirectory("snakerunner-pulse-").FullName;
        var info = new ProcessStartInfo("/usr/bin/pulseaudio") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        info.Environment["XDG_RUNTIME_DIR"] = dir;
        foreach (string argument in new[] { "-n", "--daemonize=no", "--exit-idle-time=-1", "--disallow-exit", "--log-target=stderr",
                     $"--load=module-null-sink sink_name={Sink} rate={Rate} channels=1", "--load=module-native-protocol-unix" })
            info.ArgumentList.Add(argument);
        var server = Process.Start(info)!;
        server.OutputDataReceived += (_, _) => { };
        server.ErrorDataReceived += (_, _) => { };
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        var audio = new VirtualAudio(server, dir);
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            if (audio.Run("/usr/bin/pactl", "info").Code == 0)
                return audio;
            if (server.HasExited)
                break;
            Thread.Sleep(100);
        }
        audio.Dispose();
        Skip.If(true, "A PulseAudio server with a null sink could not be started here; the sound recording test needs one.");
        return null!;
    }

    /// <summary>Records the sink's monitor as raw 16-bit mono samples into <paramref name="path"/> until disposed.</summary>
    public Recording Record(string path)
    {
        var info = new ProcessStartInfo("/usr/bin/parec") { UseShellExecute = false };
        foreach (var (key, value) in Environment)
            info.Environment[key] = value;
        foreach (string argument in new[] { "-d", Sink + ".monitor", "--raw", "--format=s16le", $"--rate={Rate}", "--channels=1", "--latency-msec=10", path })
            info.ArgumentList.Add(argument);
        var process = Process.Start(info)!;
        // The first samples mark the recording's start: the sink's clock runs on from there, sound or not.
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(10) && (!File.Exists(path) || new FileInfo(path).Length == 0))
            Thread.Sleep(5);
        long bytes = File.Exists(path) ? new FileInfo(path).Length : 0;
        DateTime start = DateTime.UtcNow - TimeSpan.FromSeconds(bytes / 2.0 / Rate);
        return new Recording(process, path, start);
    }

    /// <summary>A recording under way; its measurements run sox over a stretch of it.</summary>
    public sealed class Recording(Process process, string path, DateTime start) : IDisposable
    {
        public DateTime Start { get; } = start;

        public string Path { get; } = path;

        public double Seconds => new FileInfo(Path).Length / 2.0 / Rate;

        /// <summary>The largest sample (0 to 1) and the RMS level between two moments, as sox's stat reports them.</summary>
        public (double Peak, double Rms) Measure(double from, double length)
        {
            from = Math.Max(0, from);
            var (code, output) = Sox(new[] { "-t", "raw", "-r", Rate.ToString(CultureInfo.InvariantCulture), "-e", "signed", "-b", "16", "-c", "1", Path, "-n",
                "trim", from.ToString("0.000", CultureInfo.InvariantCulture), length.ToString("0.000", CultureInfo.InvariantCulture), "stat" });
            Assert.True(code == 0, $"sox failed: {output}");
            return (Field(output, "Maximum amplitude") is var max && Field(output, "Minimum amplitude") is var min ? Math.Max(max, -min) : 0, Field(output, "RMS     amplitude"));
        }

        /// <summary>How many samples sit at full scale, where the sound was cut off.</summary>
        public int ClippedSamples()
        {
            byte[] raw = File.ReadAllBytes(Path);
            int clipped = 0;
            for (int i = 0; i + 1 < raw.Length; i += 2)
            {
                short s = (short)(raw[i] | raw[i + 1] << 8);
                if (s is short.MaxValue or short.MinValue)
                    clipped++;
            }
            return clipped;
        }

        public void Dispose()
        {
            if (!process.HasExited)
                process.Kill();
            process.WaitForExit();
            process.Dispose();
        }

        private static double Field(string output, string name)
        {
            string? line = output.Split('\n').FirstOrDefault(l => l.StartsWith(name, StringComparison.Ordinal));
            Assert.True(line is not null, $"sox printed no {name}: {output}");
            return double.Parse(line![(line.IndexOf(':') + 1)..].Trim(), CultureInfo.InvariantCulture);
        }

        private static (int Code, string Output) Sox(string[] arguments)
        {
            var info = new ProcessStartInfo("/usr/bin/sox") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (string argument in arguments)
                info.ArgumentList.Add(argument);
            using var process = Process.Start(info)!;
            string output = process.StandardError.ReadToEnd() + process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            return (process.ExitCode, output);
        }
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
        try
        {
            Directory.Delete(_runtimeDir, recursive: true);
        }
        catch (IOException)
        {
            // A socket the server left; the temporary folder is cleaned up with the others.
        }
    }

    private (int Code, string Output) Run(string tool, params string[] arguments)
    {
        var info = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var (key, value) in Environment)
            info.Environment[key] = value;
        foreach (string argument in arguments)
            info.ArgumentList.Add(argument);
        using var process = Process.Start(info)!;
        string output = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output);
    }
}
