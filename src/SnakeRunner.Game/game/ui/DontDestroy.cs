using SnakeRunner.Engine;

namespace SnakeRunner.Game.Ui;

/// <summary>Keeps its object alive when scenes change.</summary>
[DesignerOnly]
public sealed class DontDestroy : Behaviour
{
    protected override void Awake() => Runtime.DontDestroyOnLoad(SceneObject);
}
