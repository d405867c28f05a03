using System.Collections;
using SnakeRunner.Engine;

namespace SnakeRunner.Game;

/// <summary>Switches to another scene by name after a delay, then runs the designer's callbacks.</summary>
[DesignerOnly]
public class LoadeScene : Behaviour
{
    public string sceneName = "";
    public LoadSceneMode mode = LoadSceneMode.Single;
    public float timeToStar = 2f;
    public bool loadOnstar;
    public List<Action> endAction = new();

    protected override void Awake()
    {
        if (loadOnstar)
            LoadScene();
    }

    public void LoadScene() => StartRoutine(LoadYourAsyncScene(sceneName));

    public virtual IEnumerator LoadYourAsyncScene(string sceneName)
    {
        yield return new WaitForSeconds(timeToStar);
        SceneLoadOperation? operation = Runtime.Scenes.LoadSceneAsync(sceneName, mode);
        if (operation is null)
            yield break;
        operation.Completed += _ => SceneLoaders.Finish(Runtime, endAction, Runtime.Scenes.GetSceneByName(sceneName));
        while (!operation.IsDone)
        {
            OnProgress(operation.Progress);
            yield return null;
        }
    }

    /// <summary>Called on every frame of the load with the engine's progress.</summary>
    protected virtual void OnProgress(float progress) { }
}
