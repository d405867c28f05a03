namespace KPL.GameEventProto;

/// <summary>
/// One request on its way. The transfer runs off the main thread; the frame loop only looks at
/// <see cref="IsCompleted"/>, so a slow server never holds up a frame.
/// </summary>
internal sealed class HttpOperation
{
    private readonly CancellationTokenSource _cancel;
    private readonly Task<Result> _task;

    public HttpOperation(Func<CancellationToken, Task<Result>> send, TimeSpan timeout)
    {
        _cancel = new CancellationTokenSource(timeout);
        _task = Task.Run(() => send(_cancel.Token));
        // The time-out's timer is released as soon as the request is over.
        _task.ContinueWith(static (_, cancel) => ((CancellationTokenSource)cancel!).Dispose(), _cancel, TaskScheduler.Default);
    }

    public bool IsCompleted => _task.IsCompleted;

    /// <summary>The outcome; only read once <see cref="IsCompleted"/> is true.</summary>
    public Result Result => _task.Result;

    /// <summary>Waits at most <paramref name="timeout"/> of real time, for the one moment (quitting) when blocking is fine.</summary>
    public bool Wait(TimeSpan timeout) => ((IAsyncResult)_task).AsyncWaitHandle.WaitOne(timeout);

    public void Cancel()
    {
        try
        {
            _cancel.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // Already finished and cleaned up.
        }
    }
}
