namespace SnakeRunner.Game;

/// <summary>What a win was made of: the diamonds collected, the multiplier they were multiplied by, and whether the crowd was used up on a wall.</summary>
public readonly record struct WinTally(int Diamonds, int Multiplier, bool CrowdUsedUp)
{
    public int Score => Diamonds * Multiplier;
}
