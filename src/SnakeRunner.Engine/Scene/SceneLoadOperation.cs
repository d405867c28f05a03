namespace SnakeRunner.Engine;

/// <summary>
/// The progress of an asynchronous scene load. Progress climbs to 0.9 while the load is prepared and
/// holds there until <see cref="AllowSceneActivation"/> lets the scene replace the old one; then it is 1.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName, LoadSceneMode mode)
    {
        SceneName = sceneName;
        Mode = mode;
    }

    public string SceneName { get; }

    public LoadSceneMode Mode { get; }

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>Raised once, after the scene has been activated.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal int FramesWaited;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
