namespace SnakeRunner.Game.Crowds;

/// <summary>What the crowd asks of the level it runs in; the game's controller provides it.</summary>
public interface ILevelState
{
    /// <summary>The level was won or lost and is not yet laid out again: nothing may set the crowd running.</summary>
    bool LevelEnded { get; }
}
