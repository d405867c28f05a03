using SnakeRunner.Engine;

namespace SnakeRunner.Game;

/// <summary>A layer of the user interface that shows and hides its own object.</summary>
public abstract class UiBaseLayer : Behaviour
{
    public virtual void OpenUi() => SceneObject.SetActive(true);

    public virtual void CloseUi() => SceneObject.SetActive(false);
}
