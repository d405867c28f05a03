using SnakeRunner.Engine;

namespace SnakeRunner.Game.Paths;

/// <summary>An authoring button on a component: pressing it runs <see cref="ClickButton"/>.</summary>
public abstract class InspectorButton : Behaviour
{
    public abstract void ClickButton();
}
