using SnakeRunner.Engine;

namespace KPL.GameEventProto;

/// <summary>
/// What the answer to a post does with its batch. Only an answer in the 2xx range takes the batch off
/// the disk. A refusal of the content (400, 422) moves it to the rejected-events file; 413 halves the
/// batches; every other answer, no answer and no connection keep it for a later try after a growing
/// wait (<see cref="SendBackoff"/>). Each kind of failure is warned of once a run, not once per post.
/// </summary>
internal sealed class PostOutcomes(EventQueue queue, RejectedEventsFile rejected, Time time, Log log)
{
    private readonly SendBackoff _backoff = new();

    /// <summary>Never told of a success: each kind of failed post is warned of once a run.</summary>
    private readonly FailureWarning _failures = new(log, "Telemetry: posting events");

    /// <summary>The most events the next post may carry: 500, halved by every "413 Content Too Large" and doubled back by every batch taken.</summary>
    public int BatchLimit { get; private set; } = GameEventSender.MaximumEventsPerPost;

    /// <summary>Game time before which no post goes, after failed ones.</summary>
    public float RetryNotBefore { get; private set; } = float.NegativeInfinity;

    public string RejectedEventsPath => rejected.FilePath;

    /// <summary>The refused events kept for a look go too when the player withdraws their data.</summary>
    public void ForgetRejected() => rejected.Delete();

    /// <summary>Deals with the answer to a travelling batch: it leaves the file, moves to the rejected ones, or goes back to the store.</summary>
    public void Handle(List<Event> batch, Result result)
    {
        if (result.IsSuccess)
        {
            // A limit that a 413 halved grows back, so a passing hiccup does not slow the sender for good.
            BatchLimit = Math.Min(GameEventSender.MaximumEventsPerPost, BatchLimit * 2);
            _backoff.Reset();
            RetryNotBefore = float.NegativeInfinity;
            queue.PostsGetThrough = true;
            queue.Remove(batch);
        }
        else if (IsContentRefusal(result.StatusCode) || (result.StatusCode == 413 && batch.Count == 1))
        {
            bool kept = rejected.Add(batch);
            WarnOnce(result, $"the endpoint refused the content of a batch of {batch.Count} events ({result.ErrorString}); sending it again cannot help, so " +
                             (kept ? $"such batches are moved to {rejected.FilePath}" : "they are dropped"));
            queue.Remove(batch);
        }
        else if (result.StatusCode == 413)
        {
            BatchLimit = Math.Max(1, batch.Count / 2);
            queue.PostsGetThrough = false;
            WarnOnce(result, $"the endpoint found a batch of {batch.Count} events too large ({result.ErrorString}); batches are halved until one gets through");
            queue.PutBack(batch);
        }
        else
        {
            float delay = _backoff.NextDelay();
            RetryNotBefore = time.GameTime + delay;
            queue.PostsGetThrough = false;
            WarnOnce(result, $"a post of {batch.Count} events failed ({result.ErrorString}); they stay stored and are sent again after a wait that grows from {SendBackoff.FirstDelaySeconds} s to at most {SendBackoff.MaxDelaySeconds} s");
            queue.PutBack(batch);
        }
    }

    /// <summary>
    /// The answer to a post that ended while quitting, when no later try comes: a refused content still
    /// moves to the rejected-events file. True when the batch was not delivered and must be stored.
    /// </summary>
    public bool KeepAtQuit(List<Event> batch, Result result)
    {
        if (IsContentRefusal(result.StatusCode))
        {
            rejected.Add(batch);
            return false;
        }
        return !result.IsSuccess;
    }

    /// <summary>400 and 422: the server read the batch and will never take it.</summary>
    private static bool IsContentRefusal(int status) => status is 400 or 422;

    private void WarnOnce(Result result, string message)
    {
        string kind = result.StatusCode != 0 ? "HTTP " + result.StatusCode : result.ErrorString ?? "";
        if (result.StatusCode == 0 && kind.StartsWith(Query.NoAnswerPrefix, StringComparison.Ordinal))
            kind = Query.NoAnswerPrefix;
        _failures.Failed(kind, "Telemetry: " + message + ".");
    }
}
