namespace SnakeRunner.Game;

/// <summary>
/// What a win was made of: the diamonds collected, the multiplier they were multiplied by, whether
/// the crowd was used up on a wall, how the level ended, the number the wall that used the crowd up
/// had drawn (0 when none did) and the share of the road run by then.
/// </summary>
public readonly record struct WinTally(int Diamonds, int Multiplier, bool CrowdUsedUp, LevelEnd End = LevelEnd.Platform, int Wall = 0, float Progress = 1f)
{
    public int Score => Diamonds * Multiplier;
}
