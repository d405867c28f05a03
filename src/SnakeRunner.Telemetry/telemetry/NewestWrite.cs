namespace KPL.GameEventProto;

/// <summary>
/// Runs a file write on a worker thread, so the frame that asks for it never waits for the disk: a
/// write flushed to disk can take several milliseconds. Only the newest value matters, so values
/// handed over while a write is under way are combined (the newer one wins) and the last one is
/// always written, after every earlier one.
/// </summary>
/// <param name="write">Writes one value; it reports the failures it expects itself.</param>
/// <param name="combine">Joins a value still waiting with a newer one handed over.</param>
/// <param name="stopped">Hears an unexpected failure; the worker stops and the next hand-over starts a new one.</param>
internal sealed class NewestWrite<T>(Action<T> write, Func<T, T, T> combine, Action<Exception> stopped) where T : class
{
    private readonly object _gate = new();
    private T? _waiting;
    private Task _worker = Task.CompletedTask;
    private bool _writing;

    /// <summary>Called on the worker after it took a value and before it writes it; tests hold it there.</summary>
    internal Action? Taken;

    public void Hand(T value)
    {
        lock (_gate)
        {
            _waiting = _waiting is null ? value : combine(_waiting, value);
            if (_writing)
                return;
            _writing = true;
            _worker = Task.Run(WriteWaiting);
        }
    }

    /// <summary>Blocks until the newest value handed over is written, for quitting and tear-down.</summary>
    public void Flush()
    {
        while (true)
        {
            Task worker;
            lock (_gate)
            {
                if (!_writing)
                    return;
                worker = _worker;
            }
            worker.Wait();
        }
    }

    private void WriteWaiting()
    {
        while (true)
        {
            T value;
            lock (_gate)
            {
                if (_waiting is null)
                {
                    _writing = false;
                    return;
                }
                value = _waiting;
                _waiting = null;
            }
            try
            {
                Taken?.Invoke();
                write(value);
            }
            catch (Exception e)
            {
                // Nobody waits on this thread to hear of it, so it is told here, and the next value starts a new worker.
                lock (_gate)
                    _writing = false;
                stopped(e);
                return;
            }
        }
    }
}
