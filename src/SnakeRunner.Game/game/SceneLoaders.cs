using SnakeRunner.Engine;

namespace SnakeRunner.Game;

internal static class SceneLoaders
{
    /// <summary>The designer's callbacks first, then the loaded scene becomes the active one.</summary>
    public static void Finish(Runtime runtime, List<Action> endAction, Scene? loaded)
    {
        foreach (Action action in endAction)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                runtime.Log.Exception(e, "Scene load callback");
            }
        }
        if (loaded is not null)
            runtime.Scenes.SetActiveScene(loaded);
    }
}
