namespace SnakeRunner.Game.Paths;

/// <summary>What the layout does to each clone of a kind as it lays it; the draws come from the extras manager's random source.</summary>
public enum ExtraSetup
{
    None,

    /// <summary>The wall gets a number drawn from 1 to 19.</summary>
    NumberedWall,

    /// <summary>The group's three walls get three numbers drawn from 1 to 19, and the group the line's running multiplier 2, 4, 6, ...</summary>
    NumberedWallGroup,
}
