namespace SnakeRunner.Engine;

/// <summary>
/// The device vibration facility. A desktop has no vibration motor, so this stand-in only writes a
/// log line for each request, which is what tests and players can see of it.
/// </summary>
public sealed class DeviceVibration(Log log)
{
    public bool Initialized { get; private set; }

    public long LastDurationMs { get; private set; }

    public int Requests { get; private set; }

    /// <summary>The player's setting: while off, requests are dropped.</summary>
    public bool Enabled { get; set; } = true;

    // The game asks for a handful of fixed lengths, so each line is built once rather than on every pickup.
    private readonly Dictionary<long, string> _lines = new();

    public void Init()
    {
        if (Initialized)
            return;
        Initialized = true;
        log.Info("Vibration: no vibration motor on this device; requests are logged only.");
    }

    public void Vibrate(long milliseconds)
    {
        if (!Enabled)
            return;
        if (!Initialized)
            Init();
        Requests++;
        LastDurationMs = milliseconds;
        if (!_lines.TryGetValue(milliseconds, out string? line))
            _lines[milliseconds] = line = $"Vibration: {milliseconds} ms";
        log.Info(line);
    }
}
