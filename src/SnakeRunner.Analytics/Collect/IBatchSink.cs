namespace SnakeRunner.Collect;

/// <summary>
/// What becomes of a batch the collector accepted. The HTTP side answers 200 only once
/// <see cref="AcceptAsync"/> has returned, so a sink returns only when the batch is kept for good;
/// an exception is answered 500 and the game sends the batch again.
/// </summary>
public interface IBatchSink
{
    Task AcceptAsync(CollectedBatch batch, CancellationToken cancel);
}
