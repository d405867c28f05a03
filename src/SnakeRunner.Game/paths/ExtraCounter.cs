namespace SnakeRunner.Game.Paths;

/// <summary>Which of the totals the level start reports a kind's extras are counted in, as laid and as taken.</summary>
public enum ExtraCounter
{
    None,
    Obstacles,
    Bonus,
}
