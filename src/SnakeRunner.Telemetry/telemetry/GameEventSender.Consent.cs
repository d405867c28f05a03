using System.Collections;
using SnakeRunner.Engine;

namespace KPL.GameEventProto;

/// <summary>
/// The player's say over their data: the "Share gameplay data" switch (the preference
/// <see cref="SharingPreference"/>, on unless the player turned it off) and "Delete my data".
/// </summary>
public sealed partial class GameEventSender
{
    /// <summary>The preference that holds the switch: 1 shares, 0 does not.</summary>
    public const string SharingPreference = "telemetry";

    /// <summary>The deletion endpoint's path below the event endpoint's.</summary>
    public const string DeletionPath = "/delete";

    private DeletionRequests? _deletions;
    private Routine? _deletionRoutine;
    private bool _sharing = true;
    private bool _counting = true;
    private float _deletionHoldUntil;

    /// <summary>Whether the player shares gameplay data: when not, no event is made, stored or sent.</summary>
    public bool IsSharing => _sharing;

    /// <summary>
    /// Whether the counters count: they stop with sharing, and start again with the next level once
    /// sharing is back, since a level they did not see begin cannot be counted.
    /// </summary>
    public bool IsCounting => _sharing && _counting;

    /// <summary>Hears whenever <see cref="IsCounting"/> changes.</summary>
    public event Action<bool>? CountingChanged;

    /// <summary>Installation ids whose deletion the collector has not yet confirmed.</summary>
    public int DeletionsWaiting => _deletions?.Count ?? 0;

    /// <summary>
    /// Turns sharing on or off. Off, every event waiting or travelling is dropped, the event files
    /// hold none, and the counters stop; the game plays on either way.
    /// </summary>
    public void SetSharing(bool on)
    {
        if (on == _sharing)
            return;
        _sharing = on;
        if (on)
            return;
        _counting = false;
        StopCountingLevel();
        CountingChanged?.Invoke(false);
        ForgetEvents();
    }

    /// <summary>
    /// The player asked for their data to go: what waits here is dropped, the collector is asked to
    /// delete everything of this installation id (asked again after a growing wait until it
    /// confirms, across restarts too), and from now on a new id is sent.
    /// </summary>
    public void DeleteMyData()
    {
        if (_installationIdProvider is null || _deletions is null)
            return;
        // A post cut off now may still have reached the collector, which keeps it a moment later: the
        // request waits the first back-off, so it arrives after that batch and deletes it too.
        _deletionHoldUntil = _postsUnderWay.Count > 0 ? Time.UnscaledTime + SendBackoff.FirstDelaySeconds : 0f;
        ForgetEvents();
        _deletions.Add(_installationIdProvider.GetInstallationId());
        try
        {
            _installationIdProvider.Renew();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Telemetry: the new installation id could not be stored ({e.Message}); it is used for this run.");
        }
        Attribution.SetCustomerUserId(InstallationId!);
        StartDeletions();
    }

    /// <summary>The counters' level is closed when counting stops, so that a later start of counting begins on a clean level.</summary>
    private void StopCountingLevel()
    {
        if (_protoDataManager is ProtoDataManagerImpl { Status: not TrackingLevelStatus.Stopped } counters)
            counters.StopLevel();
    }

    /// <summary>A level event while sharing starts the counters again.</summary>
    private void ResumeCountingAtLevelStart()
    {
        if (_counting == _sharing)
            return;
        _counting = _sharing;
        CountingChanged?.Invoke(_counting);
    }

    private void ForgetEvents()
    {
        StopRoutine(_sendJobRoutine);
        _sendJobRoutine = null;
        foreach ((_, HttpOperation post) in _postsUnderWay)
            post.Cancel();
        _postsUnderWay.Clear();
        _queue?.Forget();
        _outcomes?.ForgetRejected();
    }

    private void StartDeletions()
    {
        if (_deletions is not { Count: > 0 } || _deletionRoutine is { IsDone: false })
            return;
        _deletionRoutine = StartRoutine(DeletionJob());
    }

    /// <summary>
    /// Asks for each waiting deletion in turn until the collector answers 2xx, waiting between tries
    /// as event posts do; the wait runs in real time, so a request made from the pause screen goes at once.
    /// </summary>
    private IEnumerator DeletionJob()
    {
        var backoff = new SendBackoff();
        while (Time.UnscaledTime < _deletionHoldUntil)
            yield return null;
        while (_deletions!.Next is { } id)
        {
            if (Runtime.Application.IsNetworkReachable && !TelemetryEndpoint.IsPlaceholder(_endpoint!))
            {
                string body = "{\"installation_id\":\"" + id + "\"}";
                HttpOperation request = Query.StartPost(Runtime.Application, DeletionEndpoint(_endpoint!).AbsoluteUri, () => body, InternalGameEventSettings!.XAppKey, PostTimeout);
                while (!request.IsCompleted)
                    yield return null;
                if (request.Result.IsSuccess)
                {
                    _deletions.Confirmed(id);
                    backoff.Reset();
                    Log.Info("Telemetry: the collector confirmed a deletion request.");
                    continue;
                }
                Log.Info($"Telemetry: a deletion request did not get through ({request.Result.ErrorString}); it is sent again later.");
            }
            yield return new WaitForSecondsRealtime(backoff.NextDelay());
        }
        _deletionRoutine = null;
    }

    /// <summary>Where deletion requests go: the event endpoint's path followed by <see cref="DeletionPath"/>.</summary>
    public static Uri DeletionEndpoint(Uri eventEndpoint) =>
        new UriBuilder(eventEndpoint) { Path = eventEndpoint.AbsolutePath.TrimEnd('/') + DeletionPath, Query = "" }.Uri;
}
