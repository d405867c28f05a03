using SnakeRunner.Engine;

namespace SnakeRunner.Game;

/// <summary>The play layer: level, next level, score, members, the progress bar and the hint before the first touch.</summary>
public sealed class UiPlay : UiBaseLayer
{
    public TextLabel? txt_currentLevelText;
    public TextLabel? txt_nextLevelText;
    public BarUI? progressionLevel;
    public TextLabel? txt_diamondCount;
    public TextLabel? txt_stickmanCount;
    public SceneObject? slideToPlay;
}

/// <summary>The win layer.</summary>
public sealed class UiWin : UiBaseLayer;

/// <summary>The lose layer.</summary>
public sealed class UiLose : UiBaseLayer;

/// <summary>The menu layer.</summary>
[DesignerOnly]
public sealed class UiMenu : UiBaseLayer;
