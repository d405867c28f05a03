/*
 * Waits timeToStar seconds in a routine, starts loading the scene at a build index, writes
 * progress to progressValue each frame, and passes endAction to SceneLoaders on completion.
 */
using System.Collections;
using SnakeRunner.Engine;

namespace SnakeRunner.Game;

/// <summary>Switches to another scene by build index after a delay, showing its progress on a bar.</summary>
[DesignerOnly]
public sealed class LoadSceneBarIndex : Behaviour
{
    public int indexScene;
    public LoadSceneMode mode = LoadSceneMode.Single;
    public float timeToStar = 2f;
    public bool loadOnstar;
    public FloatValue? progressValue;
    public List<Action> endAction = new();

    protected override void Awake()
    {
        if (loadOnstar)
            LoadScene();
    }

    public void LoadScene() => StartRoutine(LoadYourAsyncScene(indexScene));

    public IEnumerator LoadYourAsyncScene(int indexScene)
    {
        yield return new WaitForSeconds(timeToStar);
        SceneLoadOperation? operation = Runtime.Scenes.LoadSceneAsync(indexScene, mode);
        // Without an operation the routine ends here, so progressValue stays untouched and
        // endAction is not passed on.
        if (operation is null)
            yield break;
        operation.Completed += _ => SceneLoaders.Finish(Runtime, endAction, Runtime.Scenes.GetSceneByBuildIndex(indexScene));
        while (!operation.IsDone)
        {
            // Progress of 0.5 is written as 0.6; once IsDone is true the last value written stays.
            if (progressValue is not null)
                progressValue.value = operation.Progress + 0.1f;
            yield return null;
        }
    }
}
