using System.Runtime.InteropServices;

namespace SnakeRunner.Cli;

/// <summary>
/// Turns the first Ctrl+C, SIGTERM (logout, shutdown, kill) or SIGHUP (the terminal closed) into a
/// request to stop after the current frame, so the game still hears that it quits and saves what it
/// holds; a second signal of the same kind ends the process as usual.
/// </summary>
public sealed class StopSignal : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private readonly HashSet<PosixSignal> _seen = new();
    private volatile bool _requested;

    public StopSignal()
    {
        // SIGTERM and SIGHUP are POSIX signals; on Windows the runtime maps console close and shutdown onto them.
        foreach (PosixSignal signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
            _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
    }

    public bool IsRequested => _requested;

    /// <summary>The signal that asked for the stop, once one did.</summary>
    public PosixSignal? Signal { get; private set; }

    public void Request() => _requested = true;

    public void Dispose()
    {
        foreach (PosixSignalRegistration registration in _registrations)
            registration.Dispose();
        _registrations.Clear();
    }

    private void OnSignal(PosixSignalContext context)
    {
        lock (_seen)
        {
            if (!_seen.Add(context.Signal))
                return;
        }
        Signal ??= context.Signal;
        _requested = true;
        context.Cancel = true;
    }
}
