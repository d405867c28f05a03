using System.Collections;
using Assets.KPL.Core.Utils;
using KPL.GameEventProto.Settings;
using SnakeRunner.Engine;

namespace KPL.GameEventProto;

/// <summary>
/// Turns telemetry events into HTTP posts. Each event gets the standard fields and the interceptors'
/// fields; online it waits in memory for a batch posted 1.5 seconds after the last online event,
/// offline it goes to the event store. Failed posts and quitting put events back into the store, so
/// nothing reported is lost. Stored events that leave with a batch stay on disk until the endpoint
/// has taken them, so a crash during the post cannot lose them (the endpoint may then see them twice).
/// </summary>
public sealed partial class GameEventSender : Behaviour, IGameEventSender
{
    public const int MaximumNumberOfEventsPersisted = 500;
    public const float SendJobDebounceTime = 1.5f;
    public const string VendorId = "android-vendor-id";
    public const string MissingDevKeyMessage = "AppsFlyer Dev Key is missing, check value into AppsFlyerSettings (ScripatableObject)";

    /// <summary>How long quitting waits for a post already under way before it keeps that post's events.</summary>
    public static readonly TimeSpan QuitWaitForPosts = TimeSpan.FromSeconds(2);

    private static readonly WaitForSeconds WaitDebounceTime = new(SendJobDebounceTime);
    private static readonly DateTime _epochDateTime = DateTime.UnixEpoch;
    private static GameEventSender? _instance;

    private readonly List<EventInterceptor> _interceptors = new();
    private readonly List<(List<Event> Batch, HttpOperation Post)> _postsUnderWay = new();

    /// <summary>Stored events that are in a post under way: still in the file, no longer in the store's list.</summary>
    private readonly List<Event> _storedInFlight = new();
    private InstallationIdProvider? _installationIdProvider;
    private EventStoreWriter? _storeWriter;
    private List<Event> _persistedEvents = new();
    private List<Event> _pendingEvents = new();
    private Routine? _sendJobRoutine;
    private ProtoDataManager? _protoDataManager;
    private Uri? _endpoint;
    private bool _disabled = true;
    private bool _placeholderWarned;

    public GameEventSettings? InternalGameEventSettings { get; private set; }

    public string? InstallationId => _installationIdProvider?.GetInstallationId();

    /// <summary>The attribution SDK stand-in this sender started.</summary>
    public AttributionSdk Attribution { get; } = new();

    /// <summary>False when set-up found no usable settings or data folder: every send is then ignored.</summary>
    public bool IsEnabled => !_disabled;

    /// <summary>The URL batches go to, once set-up has accepted one.</summary>
    public Uri? Endpoint => _endpoint;

    internal IReadOnlyList<Event> PendingEvents => _pendingEvents;

    internal IReadOnlyList<Event> PersistedEvents => _persistedEvents;

    internal bool IsSendJobWaiting => _sendJobRoutine is { IsDone: false };

    internal int PostsUnderWay => _postsUnderWay.Count;

    public static GameEventSender Instance() =>
        _instance is { IsDestroyed: false } live ? live : throw new InvalidOperationException("No GameEventSender has been attached to a scene.");

    /// <summary>Gives the sender the counters that the game's events report.</summary>
    public void Init(ProtoDataManager protoDataManager) => _protoDataManager = protoDataManager;

    public void SendEvent(string eventType, string value) => SendEvent(new Event.Builder(eventType, value));

    public void SendEvent(Event.Builder eventBuilder)
    {
        if (_disabled)
            return;
        bool online = Runtime.Application.IsNetworkReachable;
        eventBuilder.Put("installation_id", InstallationId!)
            .Put("local_ts_millis", (Runtime.Clock.UtcNow - _epochDateTime).Ticks / TimeSpan.TicksPerMillisecond)
            .Put("online", online)
            .Put("vendor_id", VendorId)
            .Put("apps_flyer_id", Attribution.GetAppsFlyerId() ?? "");
        for (int i = 0; i < _interceptors.Count; i++)
            _interceptors[i].Intercept(eventBuilder);
        Event built = eventBuilder.Build();
        if (online)
        {
            _pendingEvents.Add(built);
            ScheduleSendJob();
        }
        else
        {
            _persistedEvents.Add(built);
            TrimAndSaveStore();
        }
    }

    public void AddInterceptor(EventInterceptor interceptor)
    {
        if (!_interceptors.Contains(interceptor))
            _interceptors.Add(interceptor);
    }

    protected override void Awake()
    {
        // Only a sender of the same game stands in the way; one left behind by a finished game does not.
        if (_instance is { IsDestroyed: false } other && other != this && other.Runtime == Runtime)
        {
            Destroy(this);
            return;
        }
        _instance = this;
        if (InternalSetUp())
            Runtime.DontDestroyOnLoad(SceneObject);
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
            _instance = null;
        // Whoever tears the game down may remove the data folder next, so no write may still be on its way.
        _storeWriter?.Flush();
    }

    /// <summary>Waits until the store file holds the sender's newest list.</summary>
    internal void WaitForStore() => _storeWriter?.Flush();

    /// <summary>Nothing may be lost on the way out: posts under way get a moment, then every event not delivered is stored.</summary>
    protected override void OnApplicationQuit()
    {
        if (_disabled)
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
            else if (post.Result.IsWorthRetrying)
                undelivered.AddRange(batch);
        }
        _postsUnderWay.Clear();
        _storedInFlight.Clear();
        undelivered.AddRange(_pendingEvents);
        _pendingEvents.Clear();
        if (undelivered.Count > 0)
            PutBackIntoStore(undelivered);
        else
            SaveStore();
        _storeWriter!.Flush();
    }

    private bool InternalSetUp()
    {
        if (!GameEventSettings.TryLoad(Runtime.Resources, out GameEventSettings? settings, out string? problem))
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
        try
        {
            bool canSave = Runtime.Application.CanSaveData;
            _installationIdProvider = new InstallationIdProvider(dataFolder, Log, canSave);
            var eventStorage = new GameEventStorage(dataFolder, Log, canSave);
            _persistedEvents = eventStorage.GetSavedEvents();
            _storeWriter = new EventStoreWriter(eventStorage, Log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Telemetry is off: the data folder {dataFolder} cannot be used: {e.Message}");
            return false;
        }
        _pendingEvents = new List<Event>();

        Attribution.SetIsDebug(false);
        // Without the key the set-up fails here, and the sender stays off rather than sending events
        // that no attribution stands behind.
        if (settings.AppsFlyerConfig?.AppsFlyerDevKey is not { } devKey)
        {
            Log.Error("Telemetry is off: " + MissingDevKeyMessage + ".");
            return false;
        }
        _disabled = false;
        Attribution.InitSDK(devKey, "");
        Attribution.SetCustomerUserId(InstallationId!);
        Attribution.StartSDK();

        AdvertisingIdUtils.Platform ??= new DesktopAdvertisingIdPlatform(Runtime.Routines);
        AdvertisingIdUtils.GetAsyncAdvertisingId(OnAdvertisingId);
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
        _sendJobRoutine = null;
        if (!Runtime.Application.IsNetworkReachable)
            yield break;
        var batch = new List<Event>(_pendingEvents.Count + _persistedEvents.Count);
        batch.AddRange(_pendingEvents);
        batch.AddRange(_persistedEvents);
        int fromStore = _persistedEvents.Count;
        _pendingEvents.Clear();
        _persistedEvents.Clear();
        if (batch.Count == 0)
            yield break;
        if (TelemetryEndpoint.IsPlaceholder(_endpoint!))
        {
            if (!_placeholderWarned)
                Log.Warning($"Telemetry: the endpoint host {_endpoint!.IdnHost} is a placeholder; events are kept on disk until a real endpoint is set.");
            _placeholderWarned = true;
            PutBackIntoStore(batch);
            yield break;
        }
        // The stored part of the batch stays in the file while it travels, so the file does not change now.
        for (int i = batch.Count - fromStore; i < batch.Count; i++)
            _storedInFlight.Add(batch[i]);
        // The batch list is ours alone and events never change, so its text can be written off the main thread.
        HttpOperation post = Query.StartPost(Runtime.Application, _endpoint!.AbsoluteUri, () => Event.ToJson(batch), InternalGameEventSettings!.XAppKey);
        _postsUnderWay.Add((batch, post));
        while (!post.IsCompleted)
            yield return null;
        if (!RemovePostUnderWay(post))
            yield break; // quitting has already dealt with this batch
        for (int i = batch.Count - fromStore; i < batch.Count; i++)
            _storedInFlight.Remove(batch[i]);
        Result result = post.Result;
        if (result.IsSuccess)
        {
            if (fromStore > 0)
                SaveStore();
            yield break;
        }
        if (result.IsWorthRetrying)
        {
            Log.Warning($"Telemetry: a post of {batch.Count} events failed ({result.ErrorString}); they are stored and leave with the next batch.");
            PutBackIntoStore(batch);
        }
        else
        {
            Log.Warning($"Telemetry: the endpoint refused a batch of {batch.Count} events ({result.ErrorString}); sending them again cannot help, so they are dropped.");
            if (fromStore > 0)
                SaveStore();
        }
    }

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

    /// <summary>
    /// Events that did not get through join the store oldest first by their time stamps, ahead of
    /// anything stored since, and the cap still holds.
    /// </summary>
    private void PutBackIntoStore(List<Event> undelivered)
    {
        var merged = new List<Event>(undelivered.Count + _persistedEvents.Count);
        merged.AddRange(undelivered.OrderBy(TimeStamp));
        merged.AddRange(_persistedEvents);
        _persistedEvents = merged;
        TrimAndSaveStore();
    }

    private static long TimeStamp(Event e) => e.LongFields.TryGetValue("local_ts_millis", out long ts) ? ts : 0L;

    private void TrimAndSaveStore()
    {
        if (_persistedEvents.Count > MaximumNumberOfEventsPersisted)
            _persistedEvents.RemoveRange(0, _persistedEvents.Count - MaximumNumberOfEventsPersisted);
        SaveStore();
    }

    private void SaveStore() => _storeWriter!.Save(_storedInFlight, _persistedEvents);
}
