using SnakeRunner.Engine;

namespace KPL.GameEventProto;

/// <summary>What each outcome of a post does.</summary>
public sealed partial class GameEventSender
{
    private readonly SendBackoff _backoff = new();
    private readonly HashSet<string> _warnedFailures = new(StringComparer.Ordinal);
    private RejectedEventsFile? _rejected;
    private int _batchLimit = MaximumEventsPerPost;
    private float _retryNotBefore = float.NegativeInfinity;

    /// <summary>
    /// Only an answer in the 2xx range takes the batch off the disk. A refusal of the content (400,
    /// 422) moves it to the rejected-events file; 413 halves the batches; every other answer, no answer
    /// and no connection keep it for a later try after a growing wait.
    /// </summary>
    private void HandleOutcome(List<Event> batch, Result result)
    {
        if (result.IsSuccess)
        {
            // A limit that a 413 halved grows back, so a passing hiccup does not slow the sender for good.
            _batchLimit = Math.Min(MaximumEventsPerPost, _batchLimit * 2);
            _backoff.Reset();
            _retryNotBefore = float.NegativeInfinity;
            SaveStore();
        }
        else if (IsContentRefusal(result.StatusCode) || (result.StatusCode == 413 && batch.Count == 1))
        {
            bool kept = _rejected!.Add(batch);
            WarnOnce(result, $"the endpoint refused the content of a batch of {batch.Count} events ({result.ErrorString}); sending it again cannot help, so " +
                             (kept ? $"such batches are moved to {_rejected.FilePath}" : "they are dropped"));
            SaveStore();
        }
        else if (result.StatusCode == 413)
        {
            _batchLimit = Math.Max(1, batch.Count / 2);
            WarnOnce(result, $"the endpoint found a batch of {batch.Count} events too large ({result.ErrorString}); batches are halved until one gets through");
            PutBackIntoStore(batch);
        }
        else
        {
            float delay = _backoff.NextDelay();
            _retryNotBefore = Time.GameTime + delay;
            WarnOnce(result, $"a post of {batch.Count} events failed ({result.ErrorString}); they stay stored and are sent again after a wait that grows from {SendBackoff.FirstDelaySeconds} s to at most {SendBackoff.MaxDelaySeconds} s");
            PutBackIntoStore(batch);
        }
        // What is still waiting goes on its own, without waiting for the next event.
        if (_pendingEvents.Count + _persistedEvents.Count > 0)
            ScheduleSendJob();
    }

    /// <summary>400 and 422: the server read the batch and will never take it.</summary>
    private static bool IsContentRefusal(int status) => status is 400 or 422;

    /// <summary>One warning per kind of failure in a run, not one per post.</summary>
    private void WarnOnce(Result result, string message)
    {
        string kind = result.StatusCode != 0 ? "HTTP " + result.StatusCode : result.ErrorString ?? "";
        if (result.StatusCode == 0 && kind.StartsWith(Query.NoAnswerPrefix, StringComparison.Ordinal))
            kind = Query.NoAnswerPrefix;
        if (_warnedFailures.Add(kind))
            Log.Warning("Telemetry: " + message + ".");
    }
}
