namespace SnakeRunner.Game;

/// <summary>How a level ended, as the end panels tell it and the level's end event reports it.</summary>
public enum LevelEnd
{
    /// <summary>The crowd passed every row of the finale and stood on the end platform.</summary>
    Platform,

    /// <summary>The crowd was used up on a row of the finale: a win with the row before's multiplier.</summary>
    Finale,

    /// <summary>The crowd was used up on a wall of a runner road, before the finale: a win with ×1.</summary>
    RunnerWall,

    /// <summary>A block broke the crowd: the level is lost.</summary>
    Block,

    /// <summary>The level was left unfinished: laid out anew or the scene reloaded while it ran.</summary>
    Abandoned,
}
