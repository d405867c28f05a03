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
        // A missing wall reads as 0, just like one whose count has run out.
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
            // The value is kept even without a label; 3 shows as "X3".
            _multipleScore = value;
            if (textMultupleScore is not null)
                textMultupleScore.Text = "X" + value.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Three numbers of the band's draw, left to right, and the row's multiplier.</summary>
    public void Number(RandomSource random, int multiplier, WallNumbers numbers, float crowdByThen)
    {
        foreach (WallObstacle? wall in new[] { wallObstacle1, wallObstacle2, wallObstacle3 })
        {
            if (wall is null)
            {
                // The draw is still made, so the walls after a missing one keep their numbers.
                numbers.Draw(random, crowdByThen);
                Log.Warning($"WallObstacleX3 '{Name}': a wall of the group is missing.");
            }
            else
                wall.Number(random, multiplier, numbers, crowdByThen);
        }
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
