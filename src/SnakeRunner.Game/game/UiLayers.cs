using SnakeRunner.Engine;

namespace SnakeRunner.Game;

/// <summary>The win layer.</summary>
public sealed class UiWin : UiBaseLayer;

/// <summary>The lose layer.</summary>
public sealed class UiLose : UiBaseLayer;

/// <summary>The play layer, with the hint that asks for the first slide.</summary>
public sealed class UiPlay : UiBaseLayer
{
    public SceneObject? slideToPlay;
}
