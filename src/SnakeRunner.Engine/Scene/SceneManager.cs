namespace SnakeRunner.Engine;

/// <summary>
/// The registered scenes (each a builder of its objects), the loaded ones and the active one.
/// A load asked for during a frame happens at the end of that frame.
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime _runtime;
    private readonly List<(string Name, Action<Scene> Build)> _registered = new();
    private readonly List<Scene> _loaded = new();
    private readonly List<Scene> _all = new();
    private readonly List<SceneLoadOperation> _asyncLoads = new();
    private (string Name, LoadSceneMode Mode)? _pendingLoad;

    internal SceneManager(Runtime runtime)
    {
        _runtime = runtime;
        PersistentScene = new Scene("DontDestroyOnLoad", -1);
        ActiveScene = new Scene("Untitled", -1);
        _loaded.Add(ActiveScene);
        RefreshAll();
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>Where objects marked to survive scene changes live.</summary>
    public Scene PersistentScene { get; }

    public ListView<Scene> LoadedScenes => new(_loaded);

    public int SceneCountInBuild => _registered.Count;

    /// <summary>Adds a scene to the list; its build index is its position.</summary>
    public void Register(string name, Action<Scene> build)
    {
        if (IndexOf(name) >= 0)
            throw new InvalidOperationException($"Scene '{name}' is registered already.");
        _registered.Add((name, build));
    }

    public string? NameOfBuildIndex(int index) => index >= 0 && index < _registered.Count ? _registered[index].Name : null;

    public void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (IndexOf(name) < 0)
        {
            _runtime.Log.Error($"Scene '{name}' couldn't be loaded because it is not registered.");
            return;
        }
        if (_runtime.InFrame)
            _pendingLoad = (name, mode);
        else
            LoadNow(name, mode);
    }

    public void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        string? name = NameOfBuildIndex(buildIndex);
        if (name is null)
            _runtime.Log.Error($"Scene with build index {buildIndex} couldn't be loaded because it is not registered.");
        else
            LoadScene(name, mode);
    }

    /// <summary>Loads a scene over the next frames, reporting progress; see <see cref="SceneLoadOperation"/>.</summary>
    public SceneLoadOperation? LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (IndexOf(name) < 0)
        {
            _runtime.Log.Error($"Scene '{name}' couldn't be loaded because it is not registered.");
            return null;
        }
        var op = new SceneLoadOperation(name, mode);
        _asyncLoads.Add(op);
        return op;
    }

    public SceneLoadOperation? LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        string? name = NameOfBuildIndex(buildIndex);
        if (name is not null)
            return LoadSceneAsync(name, mode);
        _runtime.Log.Error($"Scene with build index {buildIndex} couldn't be loaded because it is not registered.");
        return null;
    }

    /// <summary>Makes a loaded scene the one new objects go to; false when it is not loaded.</summary>
    public bool SetActiveScene(Scene scene)
    {
        if (!_loaded.Contains(scene))
            return false;
        ActiveScene = scene;
        return true;
    }

    public Scene? GetSceneByName(string name) => _loaded.Find(s => s.Name == name);

    public Scene? GetSceneByBuildIndex(int buildIndex) => _loaded.Find(s => s.BuildIndex == buildIndex);

    /// <summary>Loads the active scene again from its builder.</summary>
    public void ReloadActiveScene() => LoadScene(ActiveScene.Name);

    public void MarkPersistent(SceneObject o)
    {
        SceneObject root = o.Transform.Root.SceneObject;
        root.MoveToScene(PersistentScene);
    }

    internal void EndOfFrame()
    {
        for (int i = 0; i < _asyncLoads.Count; i++)
        {
            SceneLoadOperation op = _asyncLoads[i];
            op.FramesWaited++;
            // The builders run in one go, so "preparing" is a frame of grace at 0.9 before activation.
            if (op.FramesWaited == 1 || !op.AllowSceneActivation)
            {
                op.Progress = 0.9f;
                continue;
            }
            _asyncLoads.RemoveAt(i--);
            LoadNow(op.SceneName, op.Mode);
            op.Complete();
        }
        if (_pendingLoad is { } pending)
        {
            _pendingLoad = null;
            LoadNow(pending.Name, pending.Mode);
        }
    }

    /// <summary>The loaded scenes, then the persistent one; a list kept up to date, so walking it allocates nothing.</summary>
    internal List<Scene> AllScenes() => _all;

    private void RefreshAll()
    {
        _all.Clear();
        _all.AddRange(_loaded);
        _all.Add(PersistentScene);
    }

    private int IndexOf(string name) => _registered.FindIndex(r => r.Name == name);

    private void LoadNow(string name, LoadSceneMode mode)
    {
        int index = IndexOf(name);
        if (mode == LoadSceneMode.Single)
        {
            foreach (Scene old in _loaded)
            {
                foreach (SceneObject root in old.RootObjects.ToArray())
                    _runtime.Lifecycle.DestroyNow(root);
                old.IsLoaded = false;
            }
            _loaded.Clear();
        }
        var scene = new Scene(name, index);
        _loaded.Add(scene);
        RefreshAll();
        Scene previous = ActiveScene;
        ActiveScene = scene;
        _runtime.Lifecycle.BeginConstruction();
        try
        {
            _registered[index].Build(scene);
        }
        catch (Exception e)
        {
            _runtime.Log.Exception(e, $"Building scene '{name}'");
        }
        finally
        {
            _runtime.Lifecycle.EndConstruction();
        }
        if (mode == LoadSceneMode.Additive)
            ActiveScene = previous;
    }
}
