namespace SnakeRunner.Game;

/// <summary>Which of the level's surfaces a palette entry colours; the values are the stored ones.</summary>
public enum MatColorType
{
    pathRoad = 0,
    pathWalkSide = 1,
    doubleCherry = 2,
    diamond = 3,
}
