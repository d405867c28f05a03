namespace SnakeRunner.Engine;

/// <summary>
/// The device vibration facility. On a desktop the motor is a gamepad's rumble, when the host found
/// one that can; without one each request only writes a log line, which is what tests can see of it.
/// </summary>
public sealed class DeviceVibration(Log log)
{
    public bool Initialized { get; private set; }

    public long LastDurationMs { get; private set; }

    public int Requests { get; private set; }

    /// <summary>The player's setting: while off, requests are dropped.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The motor the host found, or none: then requests are logged only. Set before <see cref="Init"/>.</summary>
    public IRumbleMotor? Motor { get; set; }

    // The game asks for a handful of fixed lengths, so each line is built once rather than on every pickup.
    private readonly Dictionary<long, string> _lines = new();

    public void Init()
    {
        if (Initialized)
            return;
        Initialized = true;
        log.Info(Motor is null
            ? "Vibration: no vibration motor on this device; requests are logged only."
            : $"Vibration: the gamepad '{Motor.Name}' rumbles.");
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
        Motor?.Rumble((int)Math.Clamp(milliseconds, 0, ushort.MaxValue));
    }
}
