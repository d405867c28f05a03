using System.Globalization;
using SnakeRunner.Engine;
using SnakeRunner.Game.Paths;

namespace SnakeRunner.Game.Crowds;

/// <summary>Three numbered walls side by side across the final road, with the score multiplier of their group.</summary>
public sealed class WallObstacleX3 : Behaviour, INumberedExtra
{
    public WallObstacle? wallObstacle1;
    public WallObstacle? wallObstacle2;
    public WallObstacle? wallObstacle3;
    public TextLabel? textMultupleScore;
    public int _multipleScore;

    public int wallNumber1
    {
        get => wallObstacle1?.num ?? 0;
        set => SetNumber(wallObstacle1, value);
    }

    public int wallNumber2
    {
        get => wallObstacle2?.num ?? 0;
        set => SetNumber(wallObstacle2, value);
    }

    public int wallNumber3
    {
        get => wallObstacle3?.num ?? 0;
        set => SetNumber(wallObstacle3, value);
    }

    public int MultupleScore
    {
        get => _multipleScore;
        set
        {
            _multipleScore = value;
            if (textMultupleScore is not null)
                textMultupleScore.Text = "X" + value.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Three numbers from 1 to 19, left to right, and the row's multiplier.</summary>
    public void Number(RandomSource random, int multiplier)
    {
        wallNumber1 = random.Range(1, 20);
        wallNumber2 = random.Range(1, 20);
        wallNumber3 = random.Range(1, 20);
        MultupleScore = multiplier;
    }

    private void SetNumber(WallObstacle? wall, int value)
    {
        if (wall is null)
            Log.Warning($"WallObstacleX3 '{Name}': a wall of the group is missing.");
        else
            wall.num = value;
    }
}
