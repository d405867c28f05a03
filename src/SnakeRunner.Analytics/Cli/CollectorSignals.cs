using System.Runtime.InteropServices;

namespace SnakeRunner.Analytics;

/// <summary>
/// Ctrl+C, SIGTERM (logout, shutdown, kill) and SIGHUP (the terminal closed) ask the collector to
/// stop: it stops taking connections, answers the batches under way, closes the store and exits 0.
/// </summary>
internal sealed class CollectorSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private readonly CancellationTokenSource _stop;

    public CollectorSignals(CancellationTokenSource stop)
    {
        _stop = stop;
        foreach (PosixSignal signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
            _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
    }

    /// <summary>The signal that asked for the stop, once one did.</summary>
    public PosixSignal? Received { get; private set; }

    private void OnSignal(PosixSignalContext context)
    {
        Received ??= context.Signal;
        context.Cancel = true;
        _stop.Cancel();
    }

    public void Dispose()
    {
        foreach (PosixSignalRegistration registration in _registrations)
            registration.Dispose();
    }
}
