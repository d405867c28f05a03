namespace SnakeRunner.Game;

/// <summary>The win layer.</summary>
public sealed class UiWin : UiBaseLayer;

/// <summary>The lose layer.</summary>
public sealed class UiLose : UiBaseLayer;
