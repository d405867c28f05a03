using SnakeRunner.Engine;

namespace SnakeRunner.Game.Paths;

/// <summary>An extra the layout numbers as it lays it (a wall, or a row of walls with its multiplier); the crowd's obstacles provide it.</summary>
public interface INumberedExtra
{
    /// <summary>
    /// Draws the extra's numbers from <paramref name="random"/> as <paramref name="numbers"/> says, for a
    /// crowd the cherries can have made <paramref name="crowdByThen"/> strong; a row also takes
    /// <paramref name="multiplier"/>, the line's running multiplier.
    /// </summary>
    void Number(RandomSource random, int multiplier, WallNumbers numbers, float crowdByThen);
}
