namespace SnakeRunner.Game;

/// <summary>The names a level's end goes by in the end event's <c>level_end</c> member.</summary>
public static class LevelEndNames
{
    public static string EventName(this LevelEnd end) => end switch
    {
        LevelEnd.Platform => "platform",
        LevelEnd.Finale => "finale",
        LevelEnd.RunnerWall => "runner_wall",
        LevelEnd.Block => "block",
        _ => "abandoned",
    };
}
