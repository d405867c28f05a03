namespace SnakeRunner;

/// <summary>
/// Turns the first Ctrl+C into a request to stop after the current frame, so the game still hears
/// that it quits; a second Ctrl+C ends the process as usual.
/// </summary>
public sealed class StopSignal : IDisposable
{
    private volatile bool _requested;

    public StopSignal() => Console.CancelKeyPress += OnCancelKeyPress;

    public bool IsRequested => _requested;

    public void Request() => _requested = true;

    public void Dispose() => Console.CancelKeyPress -= OnCancelKeyPress;

    private void OnCancelKeyPress(object? sender, ConsoleCancelEventArgs e)
    {
        if (_requested)
            return;
        _requested = true;
        e.Cancel = true;
    }
}
