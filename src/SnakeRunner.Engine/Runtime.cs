using System.Numerics;

namespace SnakeRunner.Engine;

/// <summary>
/// One running game: the scenes, the clock, the frame loop and the platform services. A frame runs
/// pointer input, time, pending Starts, physics and contacts, Update, routines, LateUpdate and
/// end-of-frame destruction, in that order; the host renders after it.
/// </summary>
public sealed class Runtime
{
    private bool _quitting;
    private int _lastInstanceId;
    private readonly UiEventSystem _ui;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Log = options.Log ?? Log.Silent();
        Clock = options.Clock ?? SystemClock.Instance;
        Random = options.Seed is { } seed ? new RandomSource(seed) : new RandomSource();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        Input = new PointerInput(Log);
        Vibration = new DeviceVibration(Log);
        _ui = new UiEventSystem(this);
        DataDirectory = options.DataDirectory;
        Application = new AppInfo(options.DataDirectory ?? AppInfo.DefaultDataPath(), canSaveData: !options.ReadOnlyData);
        Prefs = new PreferenceStore(options.DataDirectory is null ? null : Path.Combine(options.DataDirectory, "prefs.json"), Log, canSave: !options.ReadOnlyData);
        ContentDirectory = options.ContentDirectory ?? RuntimeOptions.DefaultContentDirectory();
        Resources = new ResourceStore(Path.Combine(ContentDirectory, "Resources"), Log);
    }

    public Time Time { get; } = new();

    public Log Log { get; }

    public IClock Clock { get; }

    public RandomSource Random { get; }

    public Layers Layers { get; } = new();

    public SceneManager Scenes { get; }

    public PointerInput Input { get; }

    public KeyboardInput Keyboard { get; } = new();

    public GamepadInput Gamepad { get; } = new();

    public Screen Screen { get; } = new();

    /// <summary>Where audio sources send their sound; silent until a host or a test sets one.</summary>
    public IAudioBackend Audio { get; set; } = SilentAudioBackend.Instance;

    public DeviceVibration Vibration { get; }

    /// <summary>The player's volumes, applied to every sound as it starts.</summary>
    public AudioMix Mix { get; } = new();

    /// <summary>The player's reduced-motion choices.</summary>
    public MotionComfort Motion { get; } = new();

    public PreferenceStore Prefs { get; }

    public ResourceStore Resources { get; }

    public AppInfo Application { get; }

    /// <summary>The data folder given at start-up, or null when the runtime writes no files.</summary>
    public string? DataDirectory { get; }

    public string ContentDirectory { get; }

    public RoutineScheduler Routines { get; }

    public TweenRunner Tweens { get; } = new();

    /// <summary>What the game registers for its far-apart parts to find, one per type, for this runtime alone.</summary>
    public ServiceRegistry Services { get; } = new();

    /// <summary>The physics stage; none until a physics world is attached.</summary>
    public IPhysicsStep? Physics { get; set; }

    /// <summary>True between the start and the end of <see cref="Step"/>.</summary>
    public bool InFrame { get; private set; }

    /// <summary>Set when the game asked to quit; the host closes after the frame.</summary>
    public bool QuitRequested { get; private set; }

    public bool IsPaused { get; private set; }

    public int LiveBehaviourCount => Lifecycle.LiveBehaviourCount;

    internal Lifecycle Lifecycle { get; }

    /// <summary>Runs one frame that lasted <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void Step(float realDeltaSeconds)
    {
        if (InFrame)
            throw new InvalidOperationException("A frame is already running.");
        InFrame = true;
        try
        {
            Input.BeginFrame();
            Keyboard.BeginFrame();
            Gamepad.BeginFrame();
            Time.Advance(realDeltaSeconds);
            Lifecycle.RunPendingStarts();
            if (Physics is { } physics)
                RunGuarded(physics, Time.DeltaTime);
            Lifecycle.RunUpdate();
            Tweens.Tick(Time.DeltaTime, Log);
            Routines.Tick();
            Lifecycle.RunLateUpdate();
            Lifecycle.RunEndOfFrame();
            Scenes.EndOfFrame();
            Prefs.Tick(Time.UnscaledTime);
        }
        finally
        {
            InFrame = false;
        }
    }

    /// <summary>Tells every live behaviour the application lost (true) or regained (false) focus.</summary>
    public void NotifyPause(bool paused)
    {
        if (IsPaused == paused)
            return;
        IsPaused = paused;
        Lifecycle.Broadcast(b => b.InvokeApplicationPause(paused), "OnApplicationPause");
        if (paused)
            Prefs.Save();
    }

    /// <summary>Asks the host to close after this frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>The application is closing: every live behaviour hears it once, then the preferences are saved.</summary>
    public void NotifyQuit()
    {
        if (_quitting)
            return;
        _quitting = true;
        Lifecycle.Broadcast(static b => b.InvokeApplicationQuit(), "OnApplicationQuit");
        Prefs.Save();
    }

    public SceneObject CreateObject(string name, Transform? parent = null) => new(this, name, parent);

    public SceneObject Instantiate(Prefab prefab, Transform? parent = null) => Build(prefab, parent, null, null, worldSpace: false);

    /// <summary>Builds a prefab at a world position and rotation, under an optional parent.</summary>
    public SceneObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Build(prefab, parent, position, rotation, worldSpace: true);

    public void Destroy(SceneObject target) => Lifecycle.Destroy(target);

    /// <summary>Destroys the object once <paramref name="delaySeconds"/> of game time have passed.</summary>
    public void Destroy(SceneObject target, float delaySeconds) => Lifecycle.Destroy(target, delaySeconds);

    public void Destroy(Component target) => Lifecycle.Destroy(target);

    public void DestroyImmediate(SceneObject target) => Lifecycle.DestroyNow(target);

    public void DestroyImmediate(Component target) => Lifecycle.DestroyNow(target);

    /// <summary>Keeps an object's whole hierarchy alive across scene loads.</summary>
    public void DontDestroyOnLoad(SceneObject target) => Scenes.MarkPersistent(target);

    /// <summary>The first component of type T in any loaded scene.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (Scene scene in Scenes.AllScenes())
        {
            foreach (SceneObject root in scene.RootObjects)
            {
                T? found = root.GetComponentInChildren<T>(includeInactive);
                if (found is not null)
                    return found;
            }
        }
        return null;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        foreach (Scene scene in Scenes.AllScenes())
        {
            foreach (SceneObject root in scene.RootObjects)
                root.GetComponentsInChildren(results, includeInactive);
        }
        return results.ToArray();
    }

    /// <summary>Adds every active object with the tag, in any loaded scene, to <paramref name="results"/>.</summary>
    public void FindObjectsWithTag(string tag, List<SceneObject> results) => FindObjectsWithTags(new ReadOnlySpan<string>(in tag), results);

    /// <summary>
    /// Adds every active object with one of the tags, in any loaded scene, to <paramref name="results"/>,
    /// oldest first. Looks only at tagged objects, never walks the scenes.
    /// </summary>
    public void FindObjectsWithTags(ReadOnlySpan<string> tags, List<SceneObject> results) => Tags.Find(tags, results);

    internal TagIndex Tags { get; } = new();

    /// <summary>Every loaded scene's root objects, the persistent ones last.</summary>
    public IEnumerable<SceneObject> AllRootObjects() => Scenes.AllScenes().SelectMany(s => s.RootObjects);

    internal int NextInstanceId() => ++_lastInstanceId;

    /// <summary>How many scene objects have been made so far; tools compare it across frames to see when something was built.</summary>
    public int ObjectsMade => _lastInstanceId;

    private SceneObject Build(Prefab prefab, Transform? parent, Vector3? position, Quaternion? rotation, bool worldSpace)
    {
        Lifecycle.BeginConstruction();
        try
        {
            return prefab.Build(this, parent, position, rotation, worldSpace);
        }
        finally
        {
            Lifecycle.EndConstruction();
        }
    }

    private void RunGuarded(IPhysicsStep physics, float deltaTime)
    {
        try
        {
            physics.Step(deltaTime);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Physics step");
        }
    }
}
