using System.Collections;
using Assets.KPL.Core.Utils;
using KPL.GameEventProto.Settings;
using SnakeRunner.Engine;

namespace KPL.GameEventProto;

/// <summary>
/// Turns telemetry events into HTTP posts. Each event gets the standard fields and the interceptors'
/// fields and is written to the event store at once; online it also waits in memory for a batch
/// posted 1.5 seconds after the last online event, offline it waits for a later batch. An event
/// leaves the store only when the endpoint has accepted the batch it went with (or refused its
/// content, which moves it to the rejected-events file), so a crash or kill at any moment loses
/// none; the endpoint may then see the batch that was travelling twice. Posts that do not get
/// through are tried again after a growing wait.
/// </summary>
public sealed partial class GameEventSender : Behaviour, IGameEventSender
{
    public const int MaximumNumberOfEventsPersisted = 500;

    /// <summary>The most events one post carries.</summary>
    public const int MaximumEventsPerPost = 500;

    public const float SendJobDebounceTime = 1.5f;
    public const string VendorId = "android-vendor-id";

    /// <summary>The field that holds each event's own id, a random UUID; endpoints that do not know it keep it as any other field.</summary>
    public const string EventUuid = "event_uuid";
    public const string MissingDevKeyMessage = "AppsFlyer Dev Key is missing, check value into AppsFlyerSettings (ScripatableObject)";

    /// <summary>How long quitting waits for a post already under way before it keeps that post's events.</summary>
    public static readonly TimeSpan QuitWaitForPosts = TimeSpan.FromSeconds(2);

    private static readonly WaitForSeconds WaitDebounceTime = new(SendJobDebounceTime);

    private readonly List<EventInterceptor> _interceptors = new();
    private readonly List<(List<Event> Batch, HttpOperation Post)> _postsUnderWay = new();

    private InstallationIdProvider? _installationIdProvider;
    private EventQueue? _queue;
    private PostOutcomes? _outcomes;
    private Routine? _sendJobRoutine;
    private ProtoDataManager? _protoDataManager;
    private Uri? _endpoint;
    private bool _disabled = true;
    private bool _placeholderWarned;

    /// <summary>True from the moment this sender took the role in its runtime until it is destroyed.</summary>
    private bool _isTheSender;

    public GameEventSettings? InternalGameEventSettings { get; private set; }

    public string? InstallationId => _installationIdProvider?.GetInstallationId();

    /// <summary>The attribution SDK stand-in this sender started.</summary>
    public AttributionSdk Attribution { get; } = new();

    /// <summary>False when set-up found no usable settings or data folder, or the counters could not be read: every send is then ignored.</summary>
    public bool IsEnabled => !_disabled;

    /// <summary>The URL batches go to, once set-up has accepted one.</summary>
    public Uri? Endpoint => _endpoint;

    /// <summary>The most events the next post may carry: 500, halved by every "413 Content Too Large" and doubled back by every batch taken.</summary>
    public int BatchLimit => _outcomes?.BatchLimit ?? MaximumEventsPerPost;

    internal IReadOnlyList<Event> PendingEvents => _queue?.Pending ?? [];

    internal IReadOnlyList<Event> PersistedEvents => _queue?.Stored ?? [];

    internal bool IsSendJobWaiting => _sendJobRoutine is { IsDone: false };

    internal int PostsUnderWay => _postsUnderWay.Count;

    /// <summary>Whether every post under way has its answer, waiting only for the next frame to take it.</summary>
    internal bool PostsAnswered => _postsUnderWay.TrueForAll(p => p.Post.IsCompleted);

    /// <summary>The device clock's now in milliseconds since 1970, as events and batches carry it.</summary>
    private long UnixMillisNow => (Runtime.Clock.UtcNow - DateTime.UnixEpoch).Ticks / TimeSpan.TicksPerMillisecond;

    internal string? RejectedEventsPath => _outcomes?.RejectedEventsPath;

    /// <summary>How long one of this sender's posts may take before it counts as failed; tests shorten it.</summary>
    internal TimeSpan PostTimeout { get; set; } = Query.RequestTimeout;

    /// <summary>
    /// The live sender of the runtime's game; fails with "No GameEventSender has been attached to a
    /// scene." when there is none. Each runtime has its own, so games side by side in one process never
    /// see each other's.
    /// </summary>
    public static GameEventSender Of(Runtime runtime) =>
        Find(runtime) ?? throw new InvalidOperationException("No GameEventSender has been attached to a scene.");

    /// <summary>Gives the sender the counters that the game's events report.</summary>
    public void Init(ProtoDataManager protoDataManager) => _protoDataManager = protoDataManager;

    /// <summary>Stops sending for the rest of the run, with one error naming why; events already taken stay where they are.</summary>
    public void TurnOff(string reason)
    {
        if (_disabled)
            return;
        _disabled = true;
        Log.Error("Telemetry is off for this run: " + reason + ".");
    }

    public void SendEvent(string eventType, string value) => SendEvent(new Event.Builder(eventType, value));

    public void SendEvent(Event.Builder eventBuilder)
    {
        if (_disabled || !_sharing)
            return;
        bool online = Runtime.Application.IsNetworkReachable;
        eventBuilder.Put("installation_id", InstallationId!)
            .Put("local_ts_millis", UnixMillisNow)
            .Put("online", online)
            .Put("vendor_id", VendorId)
            .Put("apps_flyer_id", Attribution.GetAppsFlyerId() ?? "")
            // Made with the event and kept with it on disk, so a resent event is known for the same one.
            .Put(EventUuid, InstallationIdProvider.NewInstallationId());
        for (int i = 0; i < _interceptors.Count; i++)
            _interceptors[i].Intercept(eventBuilder);
        _queue!.Add(eventBuilder.Build(), online);
        if (online)
            ScheduleSendJob();
    }

    public void AddInterceptor(EventInterceptor interceptor)
    {
        if (!_interceptors.Contains(interceptor))
            _interceptors.Add(interceptor);
    }

    protected override void Awake()
    {
        // One sender per game: a later one removes itself and the first goes on.
        if (Find(Runtime) is not null)
        {
            Destroy(this);
            return;
        }
        _isTheSender = true;
        if (InternalSetUp())
            Runtime.DontDestroyOnLoad(SceneObject);
    }

    protected override void OnDestroy()
    {
        _isTheSender = false;
        // Whoever tears the game down may remove the data folder next, so no write may still be on its way.
        _queue?.Flush();
    }

    /// <summary>Waits until the store file holds the sender's newest list.</summary>
    internal void WaitForStore() => _queue?.Flush();

    /// <summary>Nothing may be lost on the way out: posts under way get a moment, then every event not delivered is stored.</summary>
    protected override void OnApplicationQuit()
    {
        if (_queue is null)
            return;
        StopRoutine(_sendJobRoutine);
        _sendJobRoutine = null;
        DateTime giveUpAt = DateTime.UtcNow + QuitWaitForPosts;
        var undelivered = new List<Event>();
        foreach ((List<Event> batch, HttpOperation post) in _postsUnderWay)
        {
            TimeSpan left = giveUpAt - DateTime.UtcNow;
            if (!post.Wait(left > TimeSpan.Zero ? left : TimeSpan.Zero))
            {
                post.Cancel();
                undelivered.AddRange(batch);
            }
            else if (_outcomes!.KeepAtQuit(batch, post.Result))
            {
                undelivered.AddRange(batch);
            }
        }
        _postsUnderWay.Clear();
        _queue.StoreAtQuit(undelivered);
    }

    private bool InternalSetUp()
    {
        if (!GameEventSettings.TryLoad(Runtime.Resources, Log, out GameEventSettings? settings, out string? problem))
        {
            Log.Error("Telemetry is off: " + problem + ".");
            return false;
        }
        InternalGameEventSettings = settings;
        Uri? endpoint = TelemetryEndpointOverride.Get(Runtime);
        if (endpoint is null && !TelemetryEndpoint.TryParse(settings.EventEndPoint, out endpoint, out problem))
        {
            Log.Error("Telemetry is off: the settings asset's production endpoint is refused: " + problem + ".");
            return false;
        }
        _endpoint = endpoint;
        string dataFolder = Runtime.Application.PersistentDataPath;
        GameEventStorage eventStorage;
        List<Event> stored;
        bool canSave = Runtime.Application.CanSaveData;
        try
        {
            _installationIdProvider = new InstallationIdProvider(dataFolder, Log, canSave);
            eventStorage = new GameEventStorage(dataFolder, Log, canSave);
            stored = eventStorage.GetSavedEvents();
        }
        catch (StoredFileUnreadableException e)
        {
            Log.Error("Telemetry is off for this run: " + e.Message + ".");
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Telemetry is off: the data folder {dataFolder} cannot be used: {e.Message}");
            return false;
        }
        _queue = new EventQueue(new EventStoreWriter(eventStorage, Log), stored, Log);
        _outcomes = new PostOutcomes(_queue, new RejectedEventsFile(dataFolder, Log, canSave), Time, Log);
        _disabled = false;
        _deletions = new DeletionRequests(dataFolder, Log, canSave);
        StartDeletions();
        // A player who said no finds nothing of theirs kept, whatever an earlier run left.
        _sharing = Runtime.Prefs.GetInt(SharingPreference, 1) != 0;
        _counting = _sharing;
        if (!_sharing)
            ForgetEvents();

        Attribution.SetIsDebug(false);
        // Without the key there is no attribution: the two events that exist for it are skipped, every other event is sent.
        if (settings.AppsFlyerConfig?.AppsFlyerDevKey is not { Length: > 0 } devKey)
        {
            Log.Warning("Telemetry: " + MissingDevKeyMessage + "; the advertising_id and app_ids events are not sent.");
            return true;
        }
        Attribution.InitSDK(devKey, "");
        Attribution.SetCustomerUserId(InstallationId!);
        Attribution.StartSDK();

        AdvertisingIdUtils.GetAsyncAdvertisingId(Runtime, OnAdvertisingId);
        SendAppIdsEvent();
        return true;
    }

    private void OnAdvertisingId(string? advertisingId)
    {
        if (advertisingId is null)
        {
            Log.Info("Telemetry: the device has no advertising identifier, so no advertising_id event is sent.");
            return;
        }
        SendEvent(GameEventInfos.AdvertisingId, advertisingId);
    }

    private void ScheduleSendJob()
    {
        if (_sendJobRoutine is not null)
            StopRoutine(_sendJobRoutine);
        _sendJobRoutine = StartRoutine(SendJob());
    }

    private IEnumerator SendJob()
    {
        yield return WaitDebounceTime;
        // After failed posts the endpoint gets a growing rest, however many events arrive meanwhile.
        while (Time.GameTime < _outcomes!.RetryNotBefore)
            yield return null;
        _sendJobRoutine = null;
        if (!Runtime.Application.IsNetworkReachable)
            yield break;
        List<Event> batch = _queue!.Take(_outcomes.BatchLimit);
        if (batch.Count == 0)
            yield break;
        if (TelemetryEndpoint.IsPlaceholder(_endpoint!))
        {
            if (!_placeholderWarned)
                Log.Warning($"Telemetry: the endpoint host {_endpoint!.IdnHost} is a placeholder; events are kept on disk until a real endpoint is set.");
            _placeholderWarned = true;
            // Nothing ever gets through to a placeholder, so what waits is held to the cap.
            _queue.PostsGetThrough = false;
            _queue.PutBack(batch);
            yield break;
        }
        _queue.Travel(batch);
        // The batch list is ours alone and events never change, so its text can be written off the main thread.
        long sentAt = UnixMillisNow;
        HttpOperation post = Query.StartPost(Runtime.Application, _endpoint!.AbsoluteUri, () => Event.ToJson(batch, sentAt), InternalGameEventSettings!.XAppKey, PostTimeout);
        _postsUnderWay.Add((batch, post));
        while (!post.IsCompleted)
            yield return null;
        if (!RemovePostUnderWay(post))
            yield break; // quitting has already dealt with this batch
        _outcomes.Handle(batch, post.Result);
        // What is still waiting goes on its own, without waiting for the next event.
        if (_queue.Waiting > 0)
            ScheduleSendJob();
    }

    /// <summary>
    /// A sender that is set up sits on a persistent object, so the few of those are looked through
    /// before the scenes; one whose set-up failed stays in the scene that made it.
    /// </summary>
    private static GameEventSender? Find(Runtime runtime)
    {
        foreach (SceneObject root in runtime.Scenes.PersistentScene.RootObjects)
        {
            if (TheSender(root.GetComponentsInChildren<GameEventSender>(includeInactive: true)) is { } persistent)
                return persistent;
        }
        return TheSender(runtime.FindObjectsOfType<GameEventSender>(includeInactive: true));
    }

    private static GameEventSender? TheSender(GameEventSender[] senders) => Array.Find(senders, s => s._isTheSender);

    private bool RemovePostUnderWay(HttpOperation post)
    {
        for (int i = 0; i < _postsUnderWay.Count; i++)
        {
            if (_postsUnderWay[i].Post == post)
            {
                _postsUnderWay.RemoveAt(i);
                return true;
            }
        }
        return false;
    }
}
